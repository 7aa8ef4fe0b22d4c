/*
 * Copies pixels one by one on the CPU, through the Cpu texture each render target carries. Both
 * Blit overloads end in the texture one, which stretches the source over the whole destination and
 * ignores the material. ReadPixels copies a rectangle unscaled instead.
 */
namespace Quillbloom.Platform.Rendering;

/// <summary>Graphics without a GPU: render targets are CPU pictures, copies are nearest-pixel, shaders are skipped.</summary>
public sealed class CpuGraphics : Graphics
{
    /// <summary>
    /// Asked again at each ReadPixels without a source, so the texture it returns may change
    /// between calls.
    /// </summary>
    private readonly Func<Texture> _screen;

    /// <summary>Creates CPU graphics whose "window" picture is given by <paramref name="screen"/>.</summary>
    public CpuGraphics(Func<Texture> screen) => _screen = screen;

    public override RenderTarget CreateRenderTarget(int width, int height) => new(width, height);

    public override void Release(RenderTarget target) => target.IsReleased = true;

    public override void Blit(RenderTarget source, RenderTarget destination, Material? material = null) => Blit(source.Cpu, destination, material);

    public override void Blit(Texture source, RenderTarget destination, Material? material = null)
    {
        var dst = destination.Cpu;
        // An empty source leaves the destination as it was; going on would clamp the sample index
        // to -1.
        if (source.Width == 0 || source.Height == 0) return;
        for (var y = 0; y < dst.Height; y++)
        {
            // Integer division rounds down: 2 source rows over 4 destination rows give 0, 0, 1, 1.
            var sy = Math.Min(source.Height - 1, y * source.Height / Math.Max(1, dst.Height));
            for (var x = 0; x < dst.Width; x++)
            {
                var sx = Math.Min(source.Width - 1, x * source.Width / Math.Max(1, dst.Width));
                dst.SetPixel(x, y, source.GetPixel(sx, sy));
            }
        }
        dst.Apply();
    }

    public override void ReadPixels(RenderTarget? source, RectInt rect, Texture into, int destX = 0, int destY = 0)
    {
        var src = source?.Cpu ?? _screen();
        for (var y = 0; y < rect.Height; y++)
        {
            for (var x = 0; x < rect.Width; x++)
            {
                var sx = rect.X + x;
                var sy = rect.Y + y;
                // As uint, -1 becomes 4294967295, so one comparison rejects both ends; pixels
                // outside the source read as black.
                var c = (uint)sx < (uint)src.Width && (uint)sy < (uint)src.Height ? src.GetPixel(sx, sy) : Colour.Color.Black;
                into.SetPixel(destX + x, destY + y, c);
            }
        }
    }

    public override void Discard(RenderTarget target) => Array.Clear(target.Cpu.Pixels);
}
