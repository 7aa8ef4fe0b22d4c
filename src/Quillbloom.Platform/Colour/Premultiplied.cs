namespace Quillbloom.Platform.Colour;

/// <summary>
/// Conversions between premultiplied pixels (as the GPU blends them: colour already scaled by
/// alpha) and straight ones (as PNG stores them).
/// </summary>
public static class Premultiplied
{
    /// <summary>
    /// Turns premultiplied RGBA pixels into straight ones in place. A transparent pixel becomes
    /// transparent black; a channel brighter than its alpha (light added over nothing, as a glow
    /// does) is clamped, since straight alpha cannot hold it.
    /// </summary>
    public static void ToStraight(Span<byte> rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            if (a == 0)
            {
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 0;
                continue;
            }
            // Rounded to the nearest level, so that compositing the pixel back gives what was drawn.
            rgba[i] = (byte)Math.Min(255, (rgba[i] * 255 + a / 2) / a);
            rgba[i + 1] = (byte)Math.Min(255, (rgba[i + 1] * 255 + a / 2) / a);
            rgba[i + 2] = (byte)Math.Min(255, (rgba[i + 2] * 255 + a / 2) / a);
        }
    }

    /// <summary>One straight channel <paramref name="c"/> at alpha <paramref name="a"/> over an opaque <paramref name="backdrop"/> channel, rounded to a level.</summary>
    public static byte Over(byte c, byte a, byte backdrop) => (byte)((c * a + backdrop * (255 - a) + 127) / 255);
}
