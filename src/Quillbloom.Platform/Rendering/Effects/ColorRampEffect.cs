using Quillbloom.Platform.Colour;

namespace Quillbloom.Platform.Rendering.Effects;

/// <summary>
/// A two-colour ramp (gradient map) of the whole picture: dark parts take the first colour,
/// bright parts the second, blended by brightness and laid over the picture at
/// <see cref="Opacity"/>. Changed colours take effect after <see cref="UpdateColors"/>.
/// </summary>
public sealed class ColorRampEffect() : MaterialEffect(ShaderName)
{
    /// <summary>The shader's name (Assets/Shaders/ColorRamp.fs).</summary>
    public const string ShaderName = "ColorRamp";

    /// <summary>The colour of the darkest parts (the bottom of the ramp).</summary>
    public Color FirstColor = new(0f, 0f, 1f, 1f);

    /// <summary>The colour of the brightest parts (the top of the ramp).</summary>
    public Color SecondColor = new(1f, 0.85f, 0.9f, 1f);

    public float Opacity = 0.8f;

    /// <summary>Writes the colours and opacity to the material.</summary>
    public void UpdateColors() => WriteParameters(Material);

    protected override void WriteParameters(Material material)
    {
        material.SetColor("_First", FirstColor);
        material.SetColor("_Second", SecondColor);
        material.SetFloat("_Opacity", Opacity);
    }
}
