using Quillbloom.Platform.Tweening;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Menu;

/// <summary>
/// The menu's panel fades: a panel fades in and then takes input, stops taking input and fades
/// out, or closes the whole menu; closing wins over any later fade.
/// </summary>
public sealed class PanelFades(DressManager dm)
{
    // One running fade per fader: a new fade replaces the old one, so a short late fade can never
    // finish first and leave a panel invisible yet taking input.
    private readonly Dictionary<PanelFader, Tween> _fades = new();
    private bool _closing;

    /// <summary>The portrait the menu dresses, which gets its gestures back when the menu closes; none in a menu without one.</summary>
    private FaceManager? Portrait => dm.fm;

    /// <summary>
    /// While set, <see cref="TurnOn"/> and <see cref="TurnOff"/> leave the panels as they are: a
    /// random preview rolled again swaps the portrait under panels that are already where it wants them.
    /// </summary>
    public bool Hold { get; set; }

    /// <summary>True once <see cref="TurnOffEnd"/> has started closing the menu.</summary>
    public bool IsClosing => _closing;

    /// <summary>Fades <paramref name="turn"/> in; then it takes input and the menu's <c>check</c> becomes <paramref name="checkUpdate"/>.</summary>
    public void TurnOn(PanelFader turn, bool checkUpdate)
    {
        if (_closing || Hold) return;
        Fade(turn, 0f, 1f, DressManager.FadeInSeconds, () =>
        {
            turn.Interactable = true;
            turn.BlocksInput = true;
            dm.check = checkUpdate;
        });
    }

    /// <summary>Stops <paramref name="turn"/> taking input at once and fades it out; the menu's <c>check</c> becomes <paramref name="checkUpdate"/> at once.</summary>
    public void TurnOff(PanelFader turn, bool checkUpdate)
    {
        if (_closing || Hold) return;
        dm.check = checkUpdate;
        turn.Interactable = false;
        turn.BlocksInput = false;
        Fade(turn, 1f, 0f, DressManager.FadeOutSeconds, null);
    }

    /// <summary>
    /// Closes the whole menu: <paramref name="turn"/> stops taking input and fades out, then the
    /// portrait gets its gestures back and the option panel's scene (loaded or still loading) and
    /// the menu's scene are unloaded. Later fades are ignored: closing wins.
    /// </summary>
    public void TurnOffEnd(PanelFader turn)
    {
        if (_closing) return;
        _closing = true;
        dm.check = false;
        turn.Interactable = false;
        turn.BlocksInput = false;
        Fade(turn, 1f, 0f, DressManager.CloseSeconds, () =>
        {
            Portrait?.UnloadDressUp();
            dm.UnloadMaster();
            dm.Engine.Scenes.UnloadAsync(dm.Node.Scene);
        });
    }

    private void Fade(PanelFader turn, float from, float to, float seconds, Action? done)
    {
        if (_fades.Remove(turn, out var running)) running.Cancel();
        // The tween belongs to the menu root, so its ending runs even if the faded panel is gone.
        var tween = dm.Engine.Tweens.Value(dm.Node, from, to, seconds).SetEase(Ease.OutCubic).OnUpdate(v =>
        {
            if (!turn.Node.IsDestroyed) turn.Alpha = v;
        });
        tween.OnComplete(() =>
        {
            if (_fades.TryGetValue(turn, out var t) && t == tween) _fades.Remove(turn);
            done?.Invoke();
        });
        _fades[turn] = tween;
    }
}
