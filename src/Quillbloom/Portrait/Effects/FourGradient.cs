using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Portrait;

/// <summary>
/// Colours the image on its node with a gradient between four corner colours, all drawn at the
/// same strength <see cref="opacity"/>.
/// </summary>
public sealed class FourGradient : Component
{
    /// <summary>The shader the gradient draws with.</summary>
    public const string ShaderName = "4Gradient";

    /// <summary>The top-left corner colour.</summary>
    public Color _Color1 = new(0f, 0f, 0f, 1f);

    /// <summary>The top-right corner colour.</summary>
    public Color _Color2 = new(0.54f, 0f, 0f, 1f);

    /// <summary>The bottom-left corner colour.</summary>
    public Color _Color3 = new(1f, 0.54f, 0.68f, 1f);

    /// <summary>The bottom-right corner colour.</summary>
    public Color _Color4 = new(0.69f, 0.91f, 1f, 1f);

    /// <summary>The strength of the gradient, written as the alpha of every corner colour.</summary>
    public float opacity = 0.55f;

    /// <summary>The material the image draws with.</summary>
    public Material? m;

    private Image? _image;

    private static readonly string[] CornerNames = ["_Color1", "_Color2", "_Color3", "_Color4"];

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        if (_image == null) return;
        _image.Material = new Material(ShaderName);
        m = _image.Material;
        updateParams();
    }

    protected override void OnDestroy()
    {
        // A page rebuilt in the same frame may already have given the image a new gradient.
        if (_image != null && m != null && _image.Material == m) _image.Material = null;
    }

    /// <summary>Writes all four corner colours to the material.</summary>
    public void updateParams()
    {
        for (var i = 1; i <= 4; i++) updateSingleParam(i);
    }

    /// <summary>Writes corner <paramref name="i"/> (1 to 4) to the material; any other value does nothing.</summary>
    public void updateSingleParam(int i)
    {
        if (m == null || i < 1 || i > 4) return;
        m.SetColor(CornerNames[i - 1], withOpacity(Corner(i)));
    }

    /// <summary><paramref name="input"/> with its alpha replaced by <see cref="opacity"/>.</summary>
    public Color withOpacity(Color input) => input.WithAlpha(opacity);

    private Color Corner(int i) => i switch
    {
        1 => _Color1,
        2 => _Color2,
        3 => _Color3,
        _ => _Color4,
    };
}
