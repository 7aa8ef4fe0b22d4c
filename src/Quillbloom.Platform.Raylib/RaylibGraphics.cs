/*
 * Implements the engine's render-target operations on raylib: creating and releasing targets,
 * copying textures into them through an optional material, and reading their pixels back to the
 * CPU. Both copy entry points resolve their source to a GL texture id and meet in one routine that
 * draws a full-target quad. Read-back copies a whole target into a managed array, from which the
 * requested rectangle is cut. The array read from the current screen target is kept, so further
 * reads of the same frame need no new GPU transfer.
 */
using System.Runtime.InteropServices;
using Quillbloom.Platform.Rendering;
using Raylib_cs;
using Material = Quillbloom.Platform.Rendering.Material;
using EngineTexture = Quillbloom.Platform.Rendering.Texture;

namespace Quillbloom.Platform.Raylib;

/// <summary>Render targets, copies through materials and read-back on the GPU.</summary>
internal sealed class RaylibGraphics : Graphics, IDisposable
{
    private readonly GpuTextures _textures;
    private readonly GpuShaders _shaders;
    private readonly Func<float> _time;
    private readonly Func<RenderTarget?> _shownFrame;

    /// <summary>Draws the last frame's list off-screen (set by the window, which keeps that list).</summary>
    internal Func<Scene.Rect, float, bool, bool, EngineTexture?>? CanvasRenderer { get; set; }
    /// <summary>
    /// Targets handed out by CreateRenderTarget and not yet released; Dispose frees these. A target
    /// from a direct MakeTarget call is not listed, so its caller must release it.
    /// </summary>
    private readonly List<RenderTarget> _targets = new();
    private RenderTarget? _screen;
    /// <summary>
    /// RGBA bytes of _screen, filled by the first ReadPixels on it; null means they must be read
    /// again.
    /// </summary>
    private byte[]? _screenPixels;

    /// <param name="shownFrame">The last frame shown as a picture, drawn into one first when it went straight to the window.</param>
    public RaylibGraphics(GpuTextures textures, GpuShaders shaders, Func<float> time, Func<RenderTarget?> shownFrame)
    {
        _shownFrame = shownFrame;
        _textures = textures;
        _shaders = shaders;
        _time = time;
    }

    /// <summary>The composed frame that reached the window last, or none while it went straight to the window.</summary>
    internal RenderTarget? Screen
    {
        get => _screen;
        // Drops the cached pixels even when the same target is set again, since its content may be
        // a new frame.
        set { _screen = value; _screenPixels = null; }
    }

    internal static RenderTexture2D Handle(RenderTarget t) => (RenderTexture2D)t.BackendHandle!;

    public override RenderTarget CreateRenderTarget(int width, int height)
    {
        var target = MakeTarget(width, height);
        _targets.Add(target);
        return target;
    }

    internal static RenderTarget MakeTarget(int width, int height)
    {
        var t = new RenderTarget(width, height);
        // A GL texture needs at least one pixel each way, so a 0 x 0 target gets a 1 x 1 texture
        // while its own Width and Height stay 0.
        var rt = Rl.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        Rl.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        t.BackendHandle = rt;
        return t;
    }

    public override void Release(RenderTarget target)
    {
        if (target.IsReleased) return;
        // The handle stays in BackendHandle after the unload, so this flag is what stops a second
        // call from freeing it twice.
        target.IsReleased = true;
        _targets.Remove(target);
        if (target.BackendHandle is RenderTexture2D rt) Rl.UnloadRenderTexture(rt);
    }

    public override void Blit(RenderTarget source, RenderTarget destination, Material? material = null) =>
        Copy(Handle(source).Texture.Id, destination, material);

    public override void Blit(EngineTexture source, RenderTarget destination, Material? material = null) =>
        Copy(_textures.Get(source).Id, destination, material);

    private void Copy(uint textureId, RenderTarget destination, Material? material)
    {
        var rt = Handle(destination);
        // Draws queued earlier belong to the target bound until now, so they are flushed before
        // the switch.
        Rlgl.DrawRenderBatchActive();
        Rl.BeginTextureMode(rt);
        // Over transparent black, premultiplied blending adds nothing from below, so the source
        // arrives unchanged. The clear comes before sampling, so source and destination must
        // differ.
        Rl.ClearBackground(new Color(0, 0, 0, 0));
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        var shader = material != null ? _shaders.Get(material.ShaderName) : null;
        if (shader is { } s)
        {
            Rl.BeginShaderMode(s);
            _shaders.Apply(s, material!, _textures, _time());
        }
        Quads.FullTarget(textureId, destination.Width, destination.Height);
        // The quad is only queued until this flush, which must run while the shader, blend mode
        // and target are still bound.
        Rlgl.DrawRenderBatchActive();
        if (shader != null) Rl.EndShaderMode();
        Rl.EndBlendMode();
        Rl.EndTextureMode();
        if (destination == _screen) _screenPixels = null;
    }

    public override void ReadPixels(RenderTarget? source, RectInt rect, EngineTexture into, int destX = 0, int destY = 0)
    {
        var target = source ?? _shownFrame();
        if (target == null) return;
        var pixels = target == _screen && _screenPixels != null ? _screenPixels : ReadAll(target);
        if (target == _screen) _screenPixels = pixels;
        var bpp = into.BytesPerPixel;
        var dst = into.Pixels;
        for (var y = 0; y < rect.Height; y++)
        {
            var sy = rect.Y + y;
            var dy = destY + y;
            // The unsigned casts turn negative coordinates into huge values, so one comparison
            // rejects both ends: -2 becomes 4294967294. Pixels outside either image are skipped
            // and leave the destination as it was.
            if ((uint)sy >= (uint)target.Height || (uint)dy >= (uint)into.Height) continue;
            for (var x = 0; x < rect.Width; x++)
            {
                var sx = rect.X + x;
                var dx = destX + x;
                if ((uint)sx >= (uint)target.Width || (uint)dx >= (uint)into.Width) continue;
                // Four bytes per source pixel: in a target 100 wide, x = 3, y = 2 starts at byte
                // 812.
                var si = (sy * target.Width + sx) * 4;
                var di = (dy * into.Width + dx) * bpp;
                dst[di] = pixels[si];
                dst[di + 1] = pixels[si + 1];
                dst[di + 2] = pixels[si + 2];
                if (bpp == 4) dst[di + 3] = pixels[si + 3];
            }
        }
    }

    /// <summary>Every pixel of a target, RGBA, rows from the bottom up (as GL stores them).</summary>
    internal static unsafe byte[] ReadAll(RenderTarget target)
    {
        Rlgl.DrawRenderBatchActive();
        var rt = Handle(target);
        var ptr = Rlgl.ReadTexturePixels(rt.Texture.Id, rt.Texture.Width, rt.Texture.Height, PixelFormat.UncompressedR8G8B8A8);
        var n = rt.Texture.Width * rt.Texture.Height * 4;
        var bytes = new byte[n];
        // The pixels arrive in native memory, so they are copied to a managed array before that
        // memory is freed.
        Marshal.Copy((IntPtr)ptr, bytes, 0, n);
        Rl.MemFree(ptr);
        return bytes;
    }

    public override EngineTexture? RenderCanvas(Scene.Rect canvasArea, float pixelsPerUnit, bool transparent = false, bool sceneOnly = false) =>
        CanvasRenderer?.Invoke(canvasArea, pixelsPerUnit, transparent, sceneOnly);

    public override void Discard(RenderTarget target)
    {
        Rlgl.DrawRenderBatchActive();
        Rl.BeginTextureMode(Handle(target));
        Rl.ClearBackground(new Color(0, 0, 0, 0));
        Rl.EndTextureMode();
    }

    public void Dispose()
    {
        // Iterates over a copy because Release removes each target from the list.
        foreach (var t in _targets.ToArray()) Release(t);
    }
}
