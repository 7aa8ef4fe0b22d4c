namespace Quillbloom.Platform.Rendering;

/// <summary>An off-screen picture that frames and post effects are drawn into.</summary>
public sealed class RenderTarget
{
    private Texture? _cpu;

    internal RenderTarget(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The CPU copy of the contents, used where no GPU draws (headless runs) and for read-back.</summary>
    internal Texture Cpu => _cpu ??= new Texture(Width, Height);

    /// <summary>The window backend's own handle for this target.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>True once released.</summary>
    public bool IsReleased { get; internal set; }
}
