using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Resources;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Scenes.Build;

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

    /// <summary>
    /// Makes <paramref name="node"/> a sliding switch: its image is the track and its
    /// <see cref="Toggle"/> the state, starting <paramref name="on"/> without a notice; child 0
    /// is the knob.
    /// </summary>
    public static Toggle Build(Node node, ResourceStore res, bool on)
    {
        var track = node.AddImage(res.LoadSprite("ui/toggle_track"));
        var toggle = node.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.Colors = new ColorBlock(Color.White, new Color(0.94f, 0.94f, 0.96f), new Color(0.82f, 0.82f, 0.86f), Color.White,
            new Color(1f, 1f, 1f, 0.5f), 1f, 0.08f);
        var look = node.AddComponent<ToggleSwitch>();
        var knob = node.CreateChild("knob").Place(new Vector2(on ? look.OnX : look.OffX, 0.5f), Anchor.Centre, new Vector2(62f, 62f), Vector2.Zero)
            .AddImage(res.LoadSprite("ui/toggle_knob")).Passive();
        look.toggle = toggle;
        look.knob = knob.Node.Rect;
        look.track = track;
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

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
