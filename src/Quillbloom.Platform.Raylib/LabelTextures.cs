using System.Runtime.CompilerServices;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;
using EngineTexture = Quillbloom.Platform.Rendering.Texture;

namespace Quillbloom.Platform.Raylib;

/// <summary>
/// One texture per label, rendered by the text rasteriser at the size the draw list gives
/// and kept until the label's text, style or colour, or that size, change.
/// </summary>
internal sealed class LabelTextures
{
    private sealed class Entry
    {
        public int Version = int.MinValue;
        public TextLayout Layout;
        public EngineTexture? Texture;
    }

    private readonly ConditionalWeakTable<Label, Entry> _entries = new();
    private readonly ITextRasterizer _rasterizer;

    public LabelTextures(ITextRasterizer rasterizer) => _rasterizer = rasterizer;

    /// <summary>How many label textures were rendered since start (a cache miss each).</summary>
    public int Renders { get; private set; }

    /// <summary>The label's texture at <paramref name="layout"/>, rendered first when its text or size changed; none when it has no pixels.</summary>
    public EngineTexture? Get(Label label, in TextLayout layout)
    {
        if (layout.PixelWidth <= 0 || layout.PixelHeight <= 0) return null;
        var e = _entries.GetOrCreateValue(label);
        if (e.Texture != null && e.Version == label.Version && e.Layout.PixelWidth == layout.PixelWidth && e.Layout.PixelHeight == layout.PixelHeight) return e.Texture;
        var bitmap = _rasterizer.Render(label.Markup, label.BuildStyle(), layout.Size.X, layout.Size.Y, layout.PixelsPerUnit);
        e.Texture?.Destroy();
        e.Texture = ToTexture(bitmap);
        e.Version = label.Version;
        e.Layout = layout;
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
