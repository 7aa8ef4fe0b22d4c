using System.Numerics;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Portrait;

/// <summary>
/// A digital glitch over the whole picture: scan lines that tear sideways, a picture that rolls
/// vertically, a horizontal shake and colour channels that drift apart.
/// </summary>
public sealed class Glitch : PostEffect
{
    /// <summary>The shader the glitch draws with.</summary>
    public const string ShaderName = "Glitch";

    /// <summary>How fast the colour drift's phase turns, per second.</summary>
    public float time = 1f;

    /// <summary>Strength of the scan-line jitter, 0..1.</summary>
    public float _scanLineJitter;

    /// <summary>Speed and amount of the vertical roll, 0..1.</summary>
    public float _verticalJump;

    /// <summary>Strength of the horizontal shake, 0..1.</summary>
    public float _horizontalShake;

    /// <summary>Strength of the colour channel drift, 0..1.</summary>
    public float _colorDrift;

    /// <summary>The material the frame is copied through; made on first use.</summary>
    public Material? _material;

    /// <summary>The roll's phase, accumulated frame by frame.</summary>
    public float _verticalJumpTime;

    /// <summary>Strength of the scan-line jitter.</summary>
    public float scanLineJitter { get => _scanLineJitter; set => _scanLineJitter = value; }

    /// <summary>Speed and amount of the vertical roll.</summary>
    public float verticalJump { get => _verticalJump; set => _verticalJump = value; }

    /// <summary>Strength of the horizontal shake.</summary>
    public float horizontalShake { get => _horizontalShake; set => _horizontalShake = value; }

    /// <summary>Strength of the colour channel drift.</summary>
    public float colorDrift { get => _colorDrift; set => _colorDrift = value; }

    // The material is the effect's own: a copy makes its own on first use.
    protected override void OnCloned(CloneMap map) => _material = null;

    public override void OnRenderImage(Graphics graphics, RenderTarget source, RenderTarget destination)
    {
        _material ??= new Material(ShaderName);
        _verticalJumpTime += Time.DeltaTime * _verticalJump * 11.3f;

        var displacement = 0.002f + MathF.Pow(_scanLineJitter, 3) * 0.05f;
        var threshold = Math.Clamp(1f - _scanLineJitter * 1.2f, 0f, 1f);
        _material.SetVector("_ScanLineJitter", new Vector4(displacement, threshold, 0f, 0f));
        _material.SetVector("_VerticalJump", new Vector4(_verticalJump, _verticalJumpTime, 0f, 0f));
        _material.SetFloat("_HorizontalShake", _horizontalShake * 0.2f);
        _material.SetVector("_ColorDrift", new Vector4(_colorDrift * 0.04f, Time.Elapsed * time, 0f, 0f));

        graphics.Blit(source, destination, _material);
    }
}
