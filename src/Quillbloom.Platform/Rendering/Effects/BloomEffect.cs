namespace Quillbloom.Platform.Rendering.Effects;

/// <summary>
/// A glow around the bright parts of the picture: light above a threshold is spread over
/// <see cref="Radius"/> (in thousandths of the picture's height, so the glow looks the same at
/// every window size) and screened back over the picture at <see cref="Intensity"/>. Changed
/// values take effect after <see cref="UpdateParameters"/>.
/// </summary>
public sealed class BloomEffect() : MaterialEffect(ShaderName)
{
    /// <summary>The shader's name (Assets/Shaders/Bloom.fs).</summary>
    public const string ShaderName = "Bloom";

    public float Radius = 4f;
    public float Intensity = 0.15f;

    /// <summary>Brightness above which a pixel glows.</summary>
    public float Threshold = 0.75f;

    /// <summary>Writes radius, intensity and threshold to the material.</summary>
    public void UpdateParameters() => WriteParameters(Material);

    protected override void WriteParameters(Material material)
    {
        material.SetFloat("_Radius", Radius);
        material.SetFloat("_Intensity", Intensity);
        material.SetFloat("_Threshold", Threshold);
    }

    public override void OnRenderImage(Graphics graphics, RenderTarget source, RenderTarget destination)
    {
        Material.SetVector("_TexelSize", new System.Numerics.Vector4(1f / Math.Max(1, source.Width), 1f / Math.Max(1, source.Height), source.Width, source.Height));
        base.OnRenderImage(graphics, source, destination);
    }
}
