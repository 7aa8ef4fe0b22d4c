using System.Numerics;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Rendering;

/// <summary>
/// A named picture: a rectangle of a texture, a pivot and nine-slice borders. Sprites loaded
/// from resources are shared: the same path gives the same sprite, so sprites compare by reference.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect? rect = null, Vector2? pivot = null, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f);
        Border = border;
    }

    /// <summary>
    /// A picture made to be shown whole (a thumbnail already cut to what it draws): its drawn
    /// part is its whole rectangle, even where downscaling left its edges fainter than the haze
    /// that <see cref="DrawnRect"/> otherwise cuts away.
    /// </summary>
    internal Sprite(string name, Texture texture, bool drawnWhole) : this(name, texture) => _drawnWhole = drawnWhole;

    private readonly bool _drawnWhole;

    /// <summary>The sprite's name (its file name without extension for loaded sprites).</summary>
    public string Name { get; }

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture Texture { get; }

    /// <summary>The part of the texture, in pixels from the bottom left.</summary>
    public Rect Rect { get; }

    /// <summary>The sprite's pivot as a fraction of its rectangle.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>The sprite's natural size on the canvas: one pixel per canvas unit.</summary>
    public Vector2 NaturalSize => new(Rect.Width, Rect.Height);

    private Rect? _drawn;
    private Vector4 _drawnColour;

    /// <summary>
    /// The part of <see cref="Rect"/> that holds drawn pixels (alpha above a faint haze), in the
    /// same texture pixels; the whole rectangle when nothing shows or the texture has no pixels.
    /// Worked out once from the pixels, on first use.
    /// </summary>
    public Rect DrawnRect
    {
        get
        {
            if (_drawn is null) Measure();
            return _drawn!.Value;
        }
    }

    /// <summary>
    /// The mean colour of the drawn pixels (straight, not premultiplied; alpha 1), weighted by
    /// their coverage: what a tint multiplies to give the picture's overall tone. White for a
    /// picture with nothing drawn.
    /// </summary>
    public Vector4 DrawnColour
    {
        get
        {
            if (_drawn is null) Measure();
            return _drawnColour;
        }
    }

    private float[]? _luminance;

    /// <summary>
    /// The relative luminance (0 black to 1 white) below which <paramref name="fraction"/> of the
    /// drawn pixels lie, weighted by their coverage: 0.1 gives the picture's dark strokes, 0.9 its
    /// light fills. 1 for a picture with nothing drawn.
    /// </summary>
    public float DrawnLuminance(float fraction)
    {
        if (_drawn is null) Measure();
        if (_luminance is not { } bins) return 1f;
        var total = 0f;
        foreach (var v in bins) total += v;
        var goal = Math.Clamp(fraction, 0f, 1f) * total;
        var sum = 0f;
        for (var i = 0; i < bins.Length; i++)
        {
            sum += bins[i];
            if (sum >= goal && sum > 0f) return (i + 0.5f) / bins.Length;
        }
        return 1f;
    }

    private static readonly float[] LinearOfByte = Enumerable.Range(0, 256)
        .Select(v => v / 255f <= 0.04045f ? v / 255f / 12.92f : MathF.Pow((v / 255f + 0.055f) / 1.055f, 2.4f)).ToArray();

    private void Measure()
    {
        var t = Texture;
        var x0 = Math.Clamp((int)Rect.X, 0, t.Width);
        var y0 = Math.Clamp((int)Rect.Y, 0, t.Height);
        var x1 = Math.Clamp((int)MathF.Ceiling(Rect.XMax), x0, t.Width);
        var y1 = Math.Clamp((int)MathF.Ceiling(Rect.YMax), y0, t.Height);
        _drawn = Rect;
        _drawnColour = Vector4.One;
        if (t.Format != TextureFormat.Rgba32 || t.IsDestroyed || x1 <= x0 || y1 <= y0) return;
        var px = t.Pixels;
        if (px.Length < t.Width * t.Height * 4) return;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        double r = 0, g = 0, b = 0, weight = 0;
        float[]? bins = null;
        for (var y = y0; y < y1; y++)
        {
            var row = y * t.Width * 4;
            for (var x = x0; x < x1; x++)
            {
                var i = row + x * 4;
                var a = px[i + 3];
                if (a <= 24) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
                bins ??= new float[64];
                var l = 0.2126f * LinearOfByte[px[i]] + 0.7152f * LinearOfByte[px[i + 1]] + 0.0722f * LinearOfByte[px[i + 2]];
                bins[Math.Min(63, (int)(l * 64f))] += a;
                r += px[i] * a;
                g += px[i + 1] * a;
                b += px[i + 2] * a;
                weight += a;
            }
        }
        if (maxX < 0) return;
        _drawn = _drawnWhole ? Rect : new Rect(minX, minY, maxX + 1 - minX, maxY + 1 - minY);
        _luminance = bins;
        _drawnColour = new Vector4((float)(r / weight / 255.0), (float)(g / weight / 255.0), (float)(b / weight / 255.0), 1f);
    }

    public override string ToString() => $"Sprite '{Name}'";
}
