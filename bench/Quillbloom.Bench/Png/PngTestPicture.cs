namespace Quillbloom.Bench.Png;

/// <summary>A sprite-like RGBA picture: a shaded, softly edged, lightly textured shape on a transparent ground.</summary>
internal static class PngTestPicture
{
    /// <summary>Straight-alpha RGBA bytes, top row first.</summary>
    public static byte[] Create(int width, int height)
    {
        var random = new Random(1234);
        var pixels = new byte[width * height * 4];
        double cx = width / 2.0, cy = height * 0.45, rx = width * 0.42, ry = height * 0.4;
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var dx = (x - cx) / rx;
            var dy = (y - cy) / ry;
            var d = Math.Sqrt((dx * dx) + (dy * dy));
            // About two pixels of anti-aliased edge.
            var coverage = Math.Clamp((1 - d) * Math.Min(rx, ry) / 2, 0, 1);
            if (coverage <= 0) continue;
            var shade = 0.6 + (0.4 * (1 - (y / (double)height))) - (0.15 * dx);
            var grain = random.Next(-3, 4);
            var i = ((y * width) + x) * 4;
            pixels[i] = (byte)Math.Clamp((235 * shade) + grain, 0, 255);
            pixels[i + 1] = (byte)Math.Clamp((180 * shade) + grain, 0, 255);
            pixels[i + 2] = (byte)Math.Clamp((150 * shade) + grain, 0, 255);
            pixels[i + 3] = (byte)Math.Round(coverage * 255);
        }
        return pixels;
    }
}
