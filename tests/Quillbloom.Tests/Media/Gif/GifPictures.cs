using Quillbloom.Platform.Media;

namespace Quillbloom.Tests.Media.Gif;

/// <summary>Frames to encode, drawn top row first and stored bottom row first as the app's textures are.</summary>
public static class GifPictures
{
    /// <summary>A frame whose pixel (x, y), y counted from the top, has the colour <paramref name="paint"/> gives.</summary>
    public static RgbaImage Draw(int width, int height, Func<int, int, (byte R, byte G, byte B)> paint)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var row = (height - 1 - y) * width * 4;
            for (var x = 0; x < width; x++)
            {
                var (r, g, b) = paint(x, y);
                pixels[row + x * 4] = r;
                pixels[row + x * 4 + 1] = g;
                pixels[row + x * 4 + 2] = b;
                pixels[row + x * 4 + 3] = 255;
            }
        }
        return new RgbaImage(width, height, pixels, RowOrder.BottomUp);
    }

    /// <summary>A frame of one colour.</summary>
    public static RgbaImage Solid(int width, int height, byte r, byte g, byte b) => Draw(width, height, (_, _) => (r, g, b));

    /// <summary>
    /// Frame <paramref name="index"/> of <paramref name="count"/> of a small animation: a still
    /// diagonal gradient, a band at the top whose colours shift, a shaded disc that circles and a
    /// square that slides across.
    /// </summary>
    public static RgbaImage Animation(int width, int height, int index, int count)
    {
        var angle = index * MathF.Tau / count;
        var discX = width * (0.5f + 0.3f * MathF.Cos(angle));
        var discY = height * (0.55f + 0.25f * MathF.Sin(angle));
        var radius = width * 0.18f;
        var squareX = (int)(width * index / (float)count);
        return Draw(width, height, (x, y) =>
        {
            float u = x / (float)width, v = y / (float)height;
            float r = 40 + 150 * u, g = 30 + 170 * v, b = 200 - 120 * u * v;
            if (v < 0.2f)
            {
                r = 128 + 100 * MathF.Sin(angle + u * 6);
                b = 128 + 100 * MathF.Cos(angle * 2 + u * 3);
            }
            var dx = x - discX;
            var dy = y - discY;
            var distance = MathF.Sqrt(dx * dx + dy * dy);
            if (distance < radius)
            {
                var light = 1f - distance / radius * 0.6f;
                r = 250 * light;
                g = 120 * light;
                b = 90 * light;
            }
            if (x >= squareX && x < squareX + width / 6 && y > height * 0.8f) (r, g, b) = (20f, 20f, 60f + x % 40);
            return ((byte)Math.Clamp(r, 0, 255), (byte)Math.Clamp(g, 0, 255), (byte)Math.Clamp(b, 0, 255));
        });
    }

    /// <summary>All frames of <see cref="Animation"/>.</summary>
    public static List<RgbaImage> Animation(int width, int height, int count) =>
        Enumerable.Range(0, count).Select(i => Animation(width, height, i, count)).ToList();

    /// <summary>Encodes the frames to bytes.</summary>
    public static byte[] Encode(IReadOnlyList<RgbaImage> frames, int repeat = 0, int quality = 5, int delay = 70)
    {
        using var encoder = new GifEncoder(repeat, quality, delay);
        using var stream = new MemoryStream();
        encoder.Start(stream);
        encoder.AddFrames(frames);
        encoder.Finish();
        return stream.ToArray();
    }
}
