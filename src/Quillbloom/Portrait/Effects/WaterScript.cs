using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Portrait;

/// <summary>Draws its image as a rippling water surface, tinted by the image's colour.</summary>
public sealed class WaterScript : Component
{
    /// <summary>The name of the shader the image draws with.</summary>
    public string shader = "WaterScript";

    /// <summary>How opaque the water is, 0..1.</summary>
    public float _Alpha = 0.57f;

    /// <summary>How much the ripples bend.</summary>
    public float Heat = 0.2f;

    /// <summary>How fast the water moves.</summary>
    public float Speed = 0.46f;

    /// <summary>Where the highlights begin on the ripples.</summary>
    public float EValue = 0.393f;

    /// <summary>How bright the highlights are.</summary>
    public float Light = 0.97f;

    /// <summary>The image that draws the water; the image on this node when not set.</summary>
    public Image? CanvasImage;

    protected override void Awake()
    {
        CanvasImage ??= GetComponent<Image>();
        if (CanvasImage != null) CanvasImage.Material = new Material(shader);
    }

    protected override void Update()
    {
        if (CanvasImage?.Material is not { } m) return;
        m.SetFloat("_Alpha", 1f - _Alpha);
        m.SetFloat("_Distortion", Heat);
        m.SetFloat("_Speed", Speed);
        m.SetFloat("EValue", EValue);
        m.SetFloat("Light", Light);
    }
}
