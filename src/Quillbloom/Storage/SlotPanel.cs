using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Tweening;
using Quillbloom.Platform.Ui;
using Quillbloom.Scenes.Build;
using Quillbloom.Strings;

namespace Quillbloom.Storage;

/// <summary>
/// What the three slot panels share: a fader that fades over 0.2 s, one fade at a time, and the
/// rule that a panel takes no input from the moment its fade-out starts (so a double click on
/// OK saves once).
/// </summary>
public abstract class SlotPanel : Component
{
    /// <summary>Seconds a slot panel takes to fade in or out.</summary>
    public const float FadeSeconds = 0.2f;

    private Tween? _fade;

    /// <summary>The panel's fader, on its own node.</summary>
    public PanelFader Fader => GetComponent<PanelFader>()!;

    /// <summary>True from the start of the fade-in until the fade-out starts.</summary>
    public bool IsOpen => Fader.Interactable && Node.ActiveInHierarchy;

    /// <summary>Makes the panel take input and fades it in.</summary>
    protected void FadeIn()
    {
        Node.SetActive(true);
        Node.SetAsLastSibling();
        var fader = Fader;
        fader.Interactable = true;
        fader.BlocksInput = true;
        Fade(0f, 1f, 0f, null);
    }

    /// <summary>Stops the panel taking input at once, then fades it out after <paramref name="delay"/> seconds.</summary>
    protected void FadeOut(float delay = 0f)
    {
        var fader = Fader;
        fader.Interactable = false;
        Fade(fader.Alpha, 0f, delay, () => fader.BlocksInput = false);
    }

    private void Fade(float from, float to, float delay, Action? done)
    {
        _fade?.Cancel();
        var fader = Fader;
        _fade = Engine.Tweens.Value(Node, from, to, FadeSeconds).SetDelay(delay).SetEase(Ease.OutCubic)
            .OnUpdate(v => fader.Alpha = v);
        if (done != null) _fade.OnComplete(done);
    }

    /// <summary>The stored language.</summary>
    protected int Lang => Engine.Settings.GetInt("Lang");

    /// <summary>Writes <paramref name="text"/> in the stored language onto <paramref name="button"/>'s caption.</summary>
    protected void Write(Button button, UiText text) => Write(button.Caption(), text);

    /// <summary>Writes <paramref name="text"/> in the stored language onto <paramref name="label"/>.</summary>
    protected void Write(Label? label, UiText text)
    {
        if (label == null) return;
        label.Text = text[Lang];
        label.Language = Languages.Code(Lang);
    }

    /// <summary>The panel button colours: the theme clamped into a soft range, for both buttons; the rest of the first button's block for both.</summary>
    protected void ThemeButtons(Button first, Button second)
    {
        var s = Engine.Settings;
        var c = Platform.Colour.Color.FromBytes(
            (byte)Math.Clamp(s.GetInt(Menu.ThemeColour.RedKey), 160, 200),
            (byte)Math.Clamp(s.GetInt(Menu.ThemeColour.GreenKey), 100, 200),
            (byte)Math.Clamp(s.GetInt(Menu.ThemeColour.BlueKey), 90, 200));
        var b = first.Colors;
        first.Colors = new ColorBlock(c, c, b.Pressed, b.Selected, b.Disabled, b.ColorMultiplier, b.FadeDuration);
        second.Colors = first.Colors;
        // The clamped theme can be dark or light: the captions take whichever of black and white reads.
        foreach (var button in new[] { first, second })
        {
            if (button.Caption() is { } label) label.Color = Menu.DressManager.InkOn(c);
        }
    }
}
