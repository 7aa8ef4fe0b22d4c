using System.Buffers.Binary;
using Quillbloom.Platform.Media;

namespace Quillbloom.Tests.Art;

/// <summary>The app's icon as the window and the desktop's icon theme take it: one picture a size, each at its size and not empty.</summary>
public sealed class AppIconTests
{
    [Fact]
    public void EveryIconSizeIsAPictureOfThatSizeWithAFaceOnATile()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        Assert.Contains(16, QuillbloomApp.IconSizes);
        Assert.Contains(512, QuillbloomApp.IconSizes);
        foreach (var size in QuillbloomApp.IconSizes)
        {
            var file = QuillbloomApp.IconFile(assets, size);
            var bytes = File.ReadAllBytes(file);
            Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20))));
            var image = PngCodec.Decode(bytes);
            byte Alpha(int x, int y) => image.Pixels[(y * size + x) * 4 + 3];
            // The tile fills the square (its corners are rounded off), and the face gives it many colours.
            Assert.True(Alpha(size / 2, size / 2) == 255, $"{file}: the middle is not opaque");
            Assert.True(Alpha(0, 0) < 128, $"{file}: the corner is not rounded off");
            var colours = new HashSet<int>();
            for (var i = 0; i < image.Pixels.Length; i += 4) colours.Add(BinaryPrimitives.ReadInt32LittleEndian(image.Pixels.AsSpan(i)));
            Assert.True(colours.Count >= Math.Min(40, size * 2), $"{file}: only {colours.Count} colours");
        }
    }
}
