using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Portrait;

/// <summary>Lays a repeating picture over its image, shifted by an offset.</summary>
public sealed class Pattern : Component
{
    /// <summary>The shader the pattern draws with.</summary>
    public const string ShaderName = "Pattern";

    /// <summary>How opaque the pattern is, 0..1.</summary>
    public float _Alpha = 1f;

    /// <summary>The repeating picture.</summary>
    public Texture? __MainTex2;

    /// <summary>Horizontal shift of the pattern, in tiles.</summary>
    public float _OffsetX;

    /// <summary>Vertical shift of the pattern, in tiles.</summary>
    public float _OffsetY;

    /// <summary>The image that draws the pattern: the image on this node.</summary>
    public Image? CanvasImage;

    protected override void Awake()
    {
        CanvasImage = GetComponent<Image>();
        if (CanvasImage != null) CanvasImage.Material = new Material(ShaderName);
    }

    /// <summary>Writes the offsets and the opacity to the material.</summary>
    public void updateParams()
    {
        if (CanvasImage?.Material is not { } m) return;
        m.SetFloat("_OffsetY", _OffsetY);
        m.SetFloat("_OffsetX", _OffsetX);
        m.SetFloat("_Alpha", 1f - _Alpha);
    }

    /// <summary>Makes the repeating picture repeat and writes it to the material.</summary>
    public void setTexture()
    {
        if (__MainTex2 == null || CanvasImage?.Material is not { } m) return;
        WaterfallScript.RepeatOutsideEdges(__MainTex2);
        m.SetTexture("_MainTex2", __MainTex2);
    }
}
