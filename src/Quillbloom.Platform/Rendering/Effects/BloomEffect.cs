namespace Quillbloom.Platform.Rendering.Effects;

/// <summary>
/// A glow around the bright parts of the picture: light above a threshold is spread over
/// <see cref="Radius"/> (in thousandths of the picture's height, so the glow looks the same at
/// every window size) and screened back over the picture at <see cref="Intensity"/>. Changed values take effect after
/// <see cref="UpdateParameters"/>.
/// </summary>
public sealed class BloomEffect : PostEffect
{
    /// <summary>The shader's name (Assets/Shaders/Bloom.fs).</summary>
    public const string ShaderName = "Bloom";

    private Material? _material;

    public float Radius = 4f;
    public float Intensity = 0.15f;

    /// <summary>Brightness above which a pixel glows.</summary>
    public float Threshold = 0.75f;

    /// <summary>The material the frame is drawn through.</summary>
    public Material Material => _material ??= MakeMaterial();

    /// <summary>Writes radius, intensity and threshold to the material.</summary>
    public void UpdateParameters()
    {
        Material.SetFloat("_Radius", Radius);
        Material.SetFloat("_Intensity", Intensity);
        Material.SetFloat("_Threshold", Threshold);
    }

    private Material MakeMaterial()
    {
        _material = new Material(ShaderName);
        UpdateParameters();
        return _material;
    }

    public override void OnRenderImage(Graphics graphics, RenderTarget source, RenderTarget destination)
    {
        Material.SetVector("_TexelSize", new System.Numerics.Vector4(1f / Math.Max(1, source.Width), 1f / Math.Max(1, source.Height), source.Width, source.Height));
        graphics.Blit(source, destination, Material);
    }
}
