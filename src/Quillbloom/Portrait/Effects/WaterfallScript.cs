using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Portrait;

/// <summary>Draws its image as falling water lit by a coloured light.</summary>
public sealed class WaterfallScript : Component
{
    /// <summary>The resource the falling water's streaks are taken from.</summary>
    public const string TexturePath = "ui/WaterfallTexture";

    /// <summary>The name of the shader the image draws with.</summary>
    public string shader = "WaterfallScript";

    /// <summary>How opaque the waterfall is, 0..1.</summary>
    public float _Alpha = 1f;

    /// <summary>The picture of the streaks; the resource "WaterfallTexture" once created.</summary>
    public Texture? __MainTex2;

    /// <summary>How much the streaks wobble sideways.</summary>
    public float Liquid;

    /// <summary>How fast the water falls (negative is downwards).</summary>
    public float Speed = -0.2f;

    /// <summary>The streaks' contrast (negative is stronger).</summary>
    public float EValue = -0.46f;

    /// <summary>How much faster the far streaks fall than the near ones (negative is faster).</summary>
    public float TValue = -0.38f;

    /// <summary>The colour of the light on the water.</summary>
    public Color LightColor = new(0.2f, 0.5f, 1f, 1f);

    /// <summary>White sheen on the brightest streaks: -1 none, 0 full.</summary>
    public float Light = -0.62f;

    /// <summary>The image that draws the waterfall; the image on this node when not set.</summary>
    public Image? CanvasImage;

    protected override void Awake()
    {
        CanvasImage ??= GetComponent<Image>();
        if (CanvasImage == null) return;
        CanvasImage.Material = new Material(shader);
        if (Node.Engine?.Resources.LoadTexture(TexturePath) is not { } texture) return;
        __MainTex2 = texture;
        RepeatOutsideEdges(texture);
        CanvasImage.Material.SetTexture("_MainTex2", texture);
    }

    protected override void Update()
    {
        if (CanvasImage?.Material is not { } m) return;
        m.SetFloat("_Alpha", _Alpha);
        m.SetFloat("_Distortion", Liquid);
        m.SetFloat("_Speed", Speed);
        m.SetFloat("EValue", EValue);
        m.SetFloat("TValue", TValue);
        m.SetFloat("Light", Light);
        m.SetColor("Lightcolor", LightColor);
    }

    /// <summary>Makes <paramref name="texture"/> repeat outside its edges, even when it is already on the GPU.</summary>
    internal static void RepeatOutsideEdges(Texture texture)
    {
        if (texture.Wrap == WrapMode.Repeat) return;
        texture.Wrap = WrapMode.Repeat;
        // The window reads the wrap mode when it uploads; the texture may have been shown already.
        texture.Apply();
    }
}
