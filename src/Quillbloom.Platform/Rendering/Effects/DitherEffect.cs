using Quillbloom.Platform.Colour;

namespace Quillbloom.Platform.Rendering.Effects;

/// <summary>
/// A two-colour dither of the whole picture: each pixel becomes the dark or the light colour by
/// an ordered-dither threshold of its brightness, laid over the picture at <see cref="Opacity"/>.
/// Changed colours take effect after <see cref="UpdateColors"/>.
/// </summary>
public sealed class DitherEffect() : MaterialEffect(ShaderName)
{
    /// <summary>The shader's name (Assets/Shaders/Dither.fs).</summary>
    public const string ShaderName = "Dither";

    public Color DarkColor = new(0.1f, 0.1f, 0.25f, 1f);
    public Color LightColor = new(0.95f, 0.92f, 0.8f, 1f);
    public float Opacity = 1f;

    /// <summary>Writes the colours and opacity to the material.</summary>
    public void UpdateColors() => WriteParameters(Material);

    protected override void WriteParameters(Material material)
    {
        material.SetColor("_Dark", DarkColor);
        material.SetColor("_Light", LightColor);
        material.SetFloat("_Opacity", Opacity);
    }
}
