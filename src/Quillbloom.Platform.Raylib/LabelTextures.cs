using System.Numerics;
using System.Runtime.CompilerServices;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;
using EngineTexture = Quillbloom.Platform.Rendering.Texture;

namespace Quillbloom.Platform.Raylib;

/// <summary>
/// One texture per label, rendered by the text rasteriser at the label's on-screen pixel size
/// and kept until its text, style, colour or size change.
/// </summary>
internal sealed class LabelTextures
{
    private sealed class Entry
    {
        public int Version = int.MinValue;
        public int Width, Height;
        public EngineTexture? Texture;
    }

    private readonly ConditionalWeakTable<Graphic, Entry> _entries = new();
    private readonly ITextRasterizer _rasterizer;

    public LabelTextures(ITextRasterizer rasterizer) => _rasterizer = rasterizer;

    /// <summary>How many label textures were rendered since start (a cache miss each).</summary>
    public int Renders { get; private set; }

    /// <summary>The label's texture for a rectangle of <paramref name="size"/> canvas units at <paramref name="scale"/> pixels a unit.</summary>
    public EngineTexture? Get(Graphic graphic, Vector2 size, float scale)
    {
        if (UiLookup.TextAndStyle(graphic) is not { } text) return null;
        var w = TextBitmap.PixelSize(size.X, scale);
        var h = TextBitmap.PixelSize(size.Y, scale);
        if (w <= 0 || h <= 0) return null;
        var e = _entries.GetOrCreateValue(graphic);
        if (e.Texture != null && e.Version == graphic.Version && e.Width == w && e.Height == h) return e.Texture;
        var bitmap = _rasterizer.Render(text.Markup, text.Style, size.X, size.Y, scale);
        e.Texture?.Destroy();
        e.Texture = ToTexture(bitmap);
        e.Version = graphic.Version;
        e.Width = w;
        e.Height = h;
        Renders++;
        return e.Texture;
    }

    private static EngineTexture? ToTexture(TextBitmap bitmap)
    {
        if (bitmap.Width == 0 || bitmap.Height == 0) return null;
        // The rasteriser hands over a fresh array: turn it bottom-up in place rather than copying it.
        Quillbloom.Platform.Media.RgbaImage.FlipRows(bitmap.Pixels, bitmap.Width * 4, bitmap.Height);
        return new EngineTexture(bitmap.Width, bitmap.Height, bitmap.Pixels) { Name = "label" };
    }
}
