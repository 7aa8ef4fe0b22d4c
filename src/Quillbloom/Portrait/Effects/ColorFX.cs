using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Portrait;

/// <summary>Tints the whole picture towards a colour, like an old toned photograph.</summary>
public sealed class ColorFX : PostEffect
{
    /// <summary>The shader the tint draws with.</summary>
    public const string ShaderName = "SepiaFX";

    /// <summary>The colour the tint starts with.</summary>
    public static readonly Color StartColor = new(0.4f, 0.4f, 0.4f, 1f);

    /// <summary>Strength of the tint, 0 (none) to 1 (full).</summary>
    public float Amount = 1f;

    /// <summary>The tint colour.</summary>
    public Color color = StartColor;

    /// <summary>The material the frame is copied through; made on first use, dropped when switched off.</summary>
    public Material? curMaterial;

    /// <summary>The tint's material, made on first use.</summary>
    public Material material => curMaterial ??= new Material(ShaderName);

    // The start colour is set when the component is created rather than before its first update:
    // the effect is often switched on just after a saved tint colour has been put back, and a
    // later reset would overwrite that colour.
    protected override void Awake() => color = StartColor;

    protected override void OnDisable() => curMaterial = null;

    // The material is the effect's own: a copy makes its own on first use.
    protected override void OnCloned(CloneMap map) => curMaterial = null;

    /// <summary>Writes the amount and the tint colour to the material.</summary>
    public void updateColor()
    {
        var mat = material;
        mat.SetFloat("_EffectAmount", Amount);
        mat.SetFloat("_r", color.R);
        mat.SetFloat("_g", color.G);
        mat.SetFloat("_b", color.B);
    }

    public override void OnRenderImage(Graphics graphics, RenderTarget source, RenderTarget destination) =>
        graphics.Blit(source, destination, material);
}
