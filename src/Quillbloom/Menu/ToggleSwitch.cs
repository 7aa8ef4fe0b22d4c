using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Menu;

/// <summary>
/// Draws a toggle as a sliding switch: the knob glides to the right and the track takes the
/// "on" colour while the toggle is on. It follows the toggle's state, however that was set.
/// </summary>
public sealed class ToggleSwitch : Component
{
    /// <summary>Seconds the knob takes to cross.</summary>
    public const float SlideSeconds = 0.12f;

    public Toggle toggle = null!;
    public RectTransform knob = null!;
    public Image track = null!;
    public Color OnColour = new(0.36f, 0.52f, 0.94f);
    public Color OffColour = new(0.78f, 0.78f, 0.82f);

    /// <summary>Where the knob's centre sits across the track when off and when on (0..1).</summary>
    public float OffX = 0.27f, OnX = 0.73f;

    private float _t = -1f;

    protected override void Update()
    {
        var target = toggle.IsOn ? 1f : 0f;
        _t = _t < 0f ? target : MoveTowards(_t, target, Time.DeltaTime / SlideSeconds);
        var x = OffX + (OnX - OffX) * _t;
        if (knob.AnchorMin.X != x)
        {
            knob.AnchorMin = knob.AnchorMin with { X = x };
            knob.AnchorMax = knob.AnchorMax with { X = x };
        }
        track.Color = Color.Lerp(OffColour, OnColour, _t);
    }

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
}
