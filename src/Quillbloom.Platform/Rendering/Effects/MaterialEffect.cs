namespace Quillbloom.Platform.Rendering.Effects;

/// <summary>
/// A post effect that draws the frame through one material made from its shader on first use;
/// each effect writes its own parameters into it.
/// </summary>
public abstract class MaterialEffect : PostEffect
{
    private readonly string _shaderName;
    private Material? _material;

    protected MaterialEffect(string shaderName) => _shaderName = shaderName;

    /// <summary>The material the frame is drawn through.</summary>
    public Material Material
    {
        get
        {
            if (_material != null) return _material;
            _material = new Material(_shaderName);
            WriteParameters(_material);
            return _material;
        }
    }

    // The material is the effect's own, not an asset: a copy makes its own on first use.
    protected internal override void OnCloned(Scene.CloneMap map) => _material = null;

    /// <summary>Writes the effect's parameters to its material.</summary>
    protected abstract void WriteParameters(Material material);

    public override void OnRenderImage(Graphics graphics, RenderTarget source, RenderTarget destination) =>
        graphics.Blit(source, destination, Material);
}
