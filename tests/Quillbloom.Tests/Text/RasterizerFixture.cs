using Quillbloom.Platform.Raylib.Text;

namespace Quillbloom.Tests.Text;

/// <summary>One rasteriser over the fonts the app ships, shared by a test class.</summary>
public sealed class RasterizerFixture : IDisposable
{
    public SkiaTextRasterizer Rasterizer { get; } = new();

    public void Dispose() => Rasterizer.Dispose();
}
