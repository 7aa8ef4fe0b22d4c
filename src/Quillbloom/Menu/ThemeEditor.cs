using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Tweening;

namespace Quillbloom.Menu;

/// <summary>
/// The theme colour editor of the dress-up menu: the option panel's picker alone, with the menu
/// sheet lifted above it, previews a new theme on the themed buttons live; check stores it, <c>x</c>
/// puts the old one back.
/// </summary>
public sealed class ThemeEditor(DressManager dm)
{
    private Tween? _lift;
    private bool _themeEditing;
    private float _liftedBy;

    /// <summary>Starts the editor; a second press while it is coming up or open opens nothing more.</summary>
    public void Open()
    {
        // A second press while the editor is coming up or open (a double click) opens nothing more.
        if (_themeEditing) return;
        _themeEditing = true;
        dm.StartSequence(Run());
    }

    /// <summary>True from a press of "change theme" until its editor is closed by check or <c>x</c>.</summary>
    public bool IsOpen => _themeEditing;

    /// <summary>
    /// The theme editor: the option panel's picker previews a new theme on the buttons live;
    /// check stores it, <c>x</c> puts the old one back. Either way the two buttons are left with
    /// exactly the handlers an item panel expects.
    /// </summary>
    public IEnumerator<object?> Run()
    {
        if (dm.cpa == null)
        {
            dm.callSwitch();
            yield return Wait.Frame;
        }
        while (dm.cpa == null)
        {
            if (!dm.IsMasterLoading)
            {
                _themeEditing = false;
                yield break;
            }
            yield return Wait.Frame;
        }
        if (dm.IsClosing || dm.OptionPanel is not { } options)
        {
            _themeEditing = false;
            yield break;
        }
        var picker = options.Picker;
        var edit = EditSession.Of(options.X);
        var panel = options.Fader;
        var checkButton = options.Check;
        var bs = dm.GetButtons();
        var prev = dm.ResolvedTheme(bs);

        edit.BeginSettings(ThemeColour.RedKey, ThemeColour.GreenKey, ThemeColour.BlueKey);
        edit.OnCancel(() =>
        {
            // The preview stops with the editor, so no later use of the picker can recolour the menu.
            picker.clearUpdateColor();
            dm.SwitchButtonColor(bs, prev);
            LiftMenu(0f);
            dm.TurnOff(panel, true);
            edit.End();
            dm.RestoreCheckButton();
            _themeEditing = false;
        });
        checkButton.OnClick.Clear();
        checkButton.OnClick.Add(() =>
        {
            picker.clearUpdateColor();
            ThemeColour.Write(dm.Engine.Settings, picker.Color);
            dm.Engine.Settings.Flush();
            // What was stored is what the buttons keep: the 8-bit colour, not the picker's float.
            dm.SwitchButtonColor(bs, ThemeColour.Read(dm.Engine.Settings));
            LiftMenu(0f);
            dm.TurnOff(panel, true);
            dm.RestoreCheckButton();
            edit.End();
            _themeEditing = false;
        });

        picker.clearUpdateColor();
        picker.Color = prev;
        picker.Reset();
        picker.UpdateColorAction.Add(() => dm.SwitchButtonColor(bs, picker.Color));
        ShowOnlyPicker();
        picker.Node.SetActive(true);
        LiftMenu(DressManager.ThemeEditorLift);
        dm.TurnOn(panel, false);
        yield return Wait.Frame;
    }

    /// <summary>Slides the menu sheet to <paramref name="height"/> above its resting place, eased like the fades.</summary>
    private void LiftMenu(float height)
    {
        _lift?.Cancel();
        var rect = dm.MenuPanel.Rect;
        var restY = rect.AnchoredPosition.Y - _liftedBy;
        var from = _liftedBy;
        _lift = dm.Engine.Tweens.Value(dm.Node, from, height, DressManager.FadeInSeconds).SetEase(Ease.OutCubic).OnUpdate(v =>
        {
            _liftedBy = v;
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = restY + v };
        });
    }

    /// <summary>The theme editor needs the picker alone: the slider group and the option bar stay hidden.</summary>
    private void ShowOnlyPicker()
    {
        if (dm.OptionPanel is not { } panel) return;
        panel.Sliders.SetActive(false);
        var bar = panel.OptionBar;
        bar.Alpha = 0f;
        bar.Interactable = false;
        bar.BlocksInput = false;
    }
}
