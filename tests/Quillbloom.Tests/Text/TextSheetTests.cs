/*
 * Draws a column of text cells, a few for each language followed by mixed samples, and saves it as
 * a PNG. Cells supplies markup, style and height; the test sizes the sheet from those heights,
 * renders each cell and copies it below the previous one. Automatic checks only cover that each
 * cell has ink and that the saved file decodes to the sheet's size, so legibility is left to the
 * viewer.
 */
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Raylib.Text;
using Quillbloom.Platform.Ui.Text;
using SkiaSharp;

namespace Quillbloom.Tests.Text;

/// <summary>
/// Renders every UI language's texts onto one sheet, written to TextSheet/text-sheet.png in the
/// test output folder, so that a person can check that each script reads correctly.
/// </summary>
public class TextSheetTests : IClassFixture<RasterizerFixture>
{
    private const float CellWidth = 520f;
    private const float Scale = 2f;
    private readonly SkiaTextRasterizer _text;

    public TextSheetTests(RasterizerFixture fixture) => _text = fixture.Rasterizer;

    private static IEnumerable<(string Markup, TextStyle Style, float Height)> Cells()
    {
        var white = new TextStyle { FontSize = 26f, Color = Color.White, Wrap = true };
        foreach (var language in UiStrings.All)
        {
            var style = white with { Language = language.Hint };
            yield return (language.Welcome, style, 110f);
            yield return (string.Join("  ·  ", language.Labels) + "  ·  " + language.Remove, style with { FontSize = 20f }, 150f);
            yield return (language.About, style with { FontSize = 18f }, 260f);
        }
        // Mixes tags, a bare "<3" that is not a tag, an emoji, a combining accent and several
        // scripts in one cell.
        yield return ("<b>bold</b> <i>italic</i> <u>under</u> <color=#ffd4d1>pink</color> <color=#00ff0080>half</color> "
            + "<size=60%>small</size> <3 😀 a \u0301 <b>ตัวหนา</b> <i>ตัวเอียง</i> <b>粗体字</b> <i>斜体</i>", white, 90f);
        yield return ("<size=160%>คิ้ว ร่างกาย เปลี่ยนธีม ช่วยเหลือ อื่น ๆ สร้างสรรค์ พาณิชย์</size>", white, 110f);
    }

    [Fact]
    public void Every_language_renders_onto_one_sheet()
    {
        var cells = Cells().ToList();
        // Each height is rounded to pixels before summing, just as the bitmaps are, so the cells
        // fill the sheet exactly; a height of 110 adds 220 rows.
        var sheetHeight = cells.Sum(c => TextBitmap.PixelSize(c.Height, Scale));
        using var sheet = new SKBitmap(TextBitmap.PixelSize(CellWidth, Scale), sheetHeight);
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(new SKColor(35, 35, 35));
            using var frame = new SKPaint { Color = new SKColor(90, 90, 90), Style = SKPaintStyle.Stroke };
            var y = 0;
            foreach (var (markup, style, height) in cells)
            {
                var bitmap = _text.Render(markup, style, CellWidth, height, Scale);
                Assert.True(new Ink(bitmap).Bounds is not null, $"no ink for '{markup}'");
                // This must describe the rasterizer's bytes as they are, RGBA with straight alpha,
                // or translucent text would blend wrongly onto the sheet.
                var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                using var image = SKImage.FromPixelCopy(info, bitmap.Pixels);
                canvas.DrawImage(image, 0, y);
                // One pixel less each way keeps the outline inside its own cell.
                canvas.DrawRect(0, y, bitmap.Width - 1, bitmap.Height - 1, frame);
                y += bitmap.Height;
            }
        }
        var folder = Path.Combine(AppContext.BaseDirectory, "TextSheet");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "text-sheet.png");
        // Both streams are disposed at the end of this block, so the file is complete and closed
        // before it is decoded below.
        using (var data = sheet.Encode(SKEncodedImageFormat.Png, 100))
        using (var file = File.Create(path))
        {
            data.SaveTo(file);
        }
        using var decoded = SKBitmap.Decode(path);
        Assert.Equal((sheet.Width, sheet.Height), (decoded.Width, decoded.Height));
    }
}
