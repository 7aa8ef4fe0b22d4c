using Quillbloom.Platform.Media;

namespace Quillbloom.Bench.Gif;

/// <summary>
/// A deterministic stand-in for a recorded portrait: a still background gradient, a glowing band
/// whose colours shift every frame, a shaded head that drifts and bobs, eyes that blink, and
/// shaded discs and a turning square that cross the picture. Rows go from the bottom up, as
/// textures read back.
/// </summary>
public static class GifScene
{
    /// <summary>Recording size of the app's crop window and its frame limit.</summary>
    public const int Width = 338, Height = 600, FrameCount = 61;

    private static readonly (float X, float Y, float Radius, float Speed, float Phase, float R, float G, float B)[] Discs =
    [
        (0.25f, 0.30f, 34f, 1.0f, 0.0f, 0.95f, 0.45f, 0.55f),
        (0.70f, 0.62f, 22f, 1.7f, 1.3f, 0.40f, 0.80f, 0.95f),
        (0.50f, 0.85f, 28f, 0.8f, 2.1f, 0.98f, 0.85f, 0.30f),
        (0.15f, 0.75f, 16f, 2.3f, 4.0f, 0.55f, 0.95f, 0.50f),
    ];

    /// <summary>All frames of the scene.</summary>
    public static List<RgbaImage> Frames(int width = Width, int height = Height, int count = FrameCount)
    {
        var frames = new List<RgbaImage>(count);
        for (var i = 0; i < count; i++) frames.Add(Frame(width, height, i / (float)count));
        return frames;
    }

    /// <summary>The scene at time t (0..1 over the recording).</summary>
    public static RgbaImage Frame(int width, int height, float t)
    {
        var pixels = new byte[width * height * 4];
        var angle = t * MathF.Tau;
        var headX = width * 0.5f + 6f * MathF.Sin(angle);
        var headY = height * 0.48f + 4f * MathF.Sin(angle * 2f);
        var blink = MathF.Abs(t - 0.5f) < 0.03f ? 0.15f : 1f;
        var squareTurn = angle * 0.5f;
        var squareX = width * (0.2f + 0.6f * t);
        var squareY = height * 0.12f;

        for (var y = 0; y < height; y++)
        {
            var row = (height - 1 - y) * width * 4;
            var v = y / (float)(height - 1);
            for (var x = 0; x < width; x++)
            {
                var u = x / (float)(width - 1);
                // Still background: a vertical gradient with a soft sideways tint.
                var r = 0.16f + 0.30f * v + 0.05f * MathF.Sin(u * 5f);
                var g = 0.10f + 0.25f * (1f - v);
                var b = 0.35f + 0.30f * v * (1f - u);

                // Top band: a glow whose hue drifts with time.
                if (v < 0.25f)
                {
                    var k = (0.25f - v) / 0.25f * (0.5f + 0.5f * MathF.Sin(u * 9f + angle * 2f));
                    r = Mix(r, 0.6f + 0.4f * MathF.Sin(angle + u * 3f), k * 0.6f);
                    g = Mix(g, 0.5f + 0.4f * MathF.Sin(angle + 2.1f), k * 0.6f);
                    b = Mix(b, 0.6f + 0.4f * MathF.Sin(angle + 4.2f + u), k * 0.6f);
                }

                // Head: a shaded ellipse with two eyes.
                var hx = (x - headX) / 95f;
                var hy = (y - headY) / 125f;
                var head = Cover(1f - MathF.Sqrt(hx * hx + hy * hy), 95f);
                if (head > 0f)
                {
                    var shade = 0.75f + 0.25f * (1f - hx - hy * 0.5f);
                    r = Mix(r, 0.98f * shade, head);
                    g = Mix(g, 0.80f * shade, head);
                    b = Mix(b, 0.70f * shade, head);
                    for (var side = -1; side <= 1; side += 2)
                    {
                        var ex = (x - (headX + side * 35f)) / 14f;
                        var ey = (y - (headY - 15f)) / (18f * blink);
                        var eye = Cover(1f - MathF.Sqrt(ex * ex + ey * ey), 14f);
                        r = Mix(r, 0.15f, eye);
                        g = Mix(g, 0.12f, eye);
                        b = Mix(b, 0.30f, eye);
                    }
                }

                // Discs crossing the picture on looping paths, lit from the upper left.
                foreach (var d in Discs)
                {
                    var cx = width * (d.X + 0.18f * MathF.Sin(angle * d.Speed + d.Phase));
                    var cy = height * (d.Y + 0.10f * MathF.Cos(angle * d.Speed * 0.7f + d.Phase));
                    var dx = x - cx;
                    var dy = y - cy;
                    var distance = MathF.Sqrt(dx * dx + dy * dy);
                    var cover = Cover((d.Radius - distance) / d.Radius, d.Radius);
                    if (cover <= 0f) continue;
                    var light = 0.55f + 0.45f * (1f - MathF.Sqrt((dx + 0.4f * d.Radius) * (dx + 0.4f * d.Radius) + (dy + 0.4f * d.Radius) * (dy + 0.4f * d.Radius)) / (1.6f * d.Radius));
                    r = Mix(r, d.R * light, cover);
                    g = Mix(g, d.G * light, cover);
                    b = Mix(b, d.B * light, cover);
                }

                // A turning square with a gradient fill.
                var sx = x - squareX;
                var sy = y - squareY;
                var qx = sx * MathF.Cos(squareTurn) + sy * MathF.Sin(squareTurn);
                var qy = -sx * MathF.Sin(squareTurn) + sy * MathF.Cos(squareTurn);
                var square = Math.Clamp(26f - MathF.Max(MathF.Abs(qx), MathF.Abs(qy)) + 0.5f, 0f, 1f);
                if (square > 0f)
                {
                    var f = (qx + 26f) / 52f;
                    r = Mix(r, 0.9f * f + 0.1f, square);
                    g = Mix(g, 0.3f, square);
                    b = Mix(b, 0.9f * (1f - f) + 0.1f, square);
                }

                var at = row + x * 4;
                pixels[at] = ToByte(r);
                pixels[at + 1] = ToByte(g);
                pixels[at + 2] = ToByte(b);
                pixels[at + 3] = 255;
            }
        }
        return new RgbaImage(width, height, pixels, RowOrder.BottomUp);
    }

    // Coverage of an edge given a signed distance in shape units and the shape's size in pixels.
    private static float Cover(float inside, float size) => Math.Clamp(inside * size + 0.5f, 0f, 1f);

    private static float Mix(float a, float b, float k) => a + (b - a) * k;

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
