using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Menu;

/// <summary>
/// The option panel's colour wiring and its undo: <see cref="Open(UndoInfo, itemType, Node?)"/> opens the panel for
/// what a press (or the random portrait) just changed, connects the picker to it, and gives the
/// opening's <see cref="EditSession"/> everything that takes the portrait back exactly as it was.
/// </summary>
public sealed class ColorPick(DressManager dm)
{
    /// <summary>The name of the hearts accessory's sprite; wearing it starts the heart particles.</summary>
    private const string HeartItem = "hart";

    /// <summary>Where the heart-particle sprite sits in <see cref="DressManager.xtra"/>.</summary>
    private const int HeartParticleIndex = 16;

    /// <summary>The portrait the menu dresses, which the panel's changes and undos apply to.</summary>
    private FaceManager Portrait => dm.fm;

    /// <summary>
    /// Opens the option panel for one applied item: the menu fades out, the picker is connected
    /// to what changed, <c>x</c> gets the undo, and an item that was already worn (its button's
    /// <paramref name="equipped"/> marker showing) of a removable kind gets the remove button.
    /// </summary>
    public void Open(UndoInfo ui, itemType it, Node? equipped)
    {
        if (dm.OptionPanel is not { } options) return;
        var edit = EditSession.Of(options.X);
        var panel = options.Fader;
        var remove = options.Remove;
        var bar = options.OptionBar;
        dm.TurnOff(dm.du, false);
        edit.OnCancel(() =>
        {
            Undo(ui);
            if (equipped is { IsDestroyed: false }) options.Sliders.SetActive(false);
            dm.TurnOff(panel, false);
            dm.TurnOn(dm.du, true);
            edit.End();
            remove.OnClick.Clear();
            Clean();
        });
        Connect(ui);

        var code = it.Code();
        if (equipped is { ActiveSelf: true, IsDestroyed: false } && ItemCodes.IsRemovable(code))
        {
            Show(bar, true);
            remove.Node.SetActive(true);
            remove.OnClick.Add(() =>
            {
                equipped.SetActive(false);
                Portrait.Remove(code);
                edit.Keep();
                edit.End();
                dm.TurnOff(panel, false);
                dm.TurnOn(dm.du, true);
                remove.Node.SetActive(false);
                remove.OnClick.Clear();
                Show(bar, false);
                Clean();
            });
            edit.OnCancel(() => Show(bar, false));
        }
        else
        {
            // Nothing to take off: the button left from another item must not show.
            remove.OnClick.Clear();
            remove.Node.SetActive(false);
        }
        dm.TurnOn(panel, false);
    }

    /// <summary>
    /// Opens the option panel after several changes at once (the random portrait): <c>x</c> undoes
    /// them all, in list order. The picker is not connected and nothing can be removed.
    /// </summary>
    public void Open(IReadOnlyList<UndoInfo> uiArr)
    {
        if (dm.OptionPanel is not { } options) return;
        var edit = EditSession.Of(options.X);
        var panel = options.Fader;
        var records = uiArr.ToArray();
        dm.TurnOff(dm.du, false);
        edit.OnCancel(() =>
        {
            foreach (var ui in records) Undo(ui);
            dm.TurnOff(panel, false);
            dm.TurnOn(dm.du, true);
            edit.End();
            Clean();
        });
        options.Remove.OnClick.Clear();
        options.Remove.Node.SetActive(false);
        dm.TurnOn(panel, false);
    }

    /// <summary>Connects the colour picker to the image <paramref name="ui"/> changed, by what that image is.</summary>
    public void Connect(UndoInfo ui)
    {
        if (dm.cpa is not { } picker) return;
        if (ui.set is { } set)
        {
            picker.clearUpdateColor();
            switch (set.Node.Name)
            {
                case "bg":
                    if (set.Sprite is { } picture && !(picture.Name.Length > 2 && picture.Name[2] == 'p'))
                        picker.UpdateColorAction.Add(() => set.Color = new Color(1f, 1f, 1f, 1f - picker.B));
                    picker.UpdateColorAction.Add(() =>
                    {
                        if (dm.Engine.MainCamera is { } camera) camera.BackgroundColor = picker.Color;
                    });
                    break;
                case "head":
                    var lips = ui.beforeC2;
                    picker.UpdateColorAction.Add(() => ChangeSkin(new Hsb(picker.H, picker.S, picker.B), 1f, lips));
                    break;
                case "wf":
                    picker.UpdateColorAction.Add(() =>
                    {
                        if (set.GetComponent<WaterfallScript>() is { } fall) fall.LightColor = picker.Color;
                    });
                    break;
                default:
                    picker.UpdateColorAction.Add(() => set.Color = picker.Color);
                    if (ui.set2 is { } set2) picker.UpdateColorAction.Add(() => set2.Color = picker.Color);
                    if (set.Sprite?.Name == HeartItem && HeartParticle() is { } hearts) dm.setUpParticles(hearts, 1, Color.White, false);
                    if (set.Node.Name == "bangs" && Portrait?.Nodes?.Shine is { } shine && shine.Node.Parent == set.Node)
                    {
                        picker.UpdateColorAction.Add(() => shine.Color = shine.Color.WithAlpha(1f + (0.35f - 1f) * Math.Clamp(picker.B, 0f, 1f)));
                    }
                    break;
            }
            return;
        }
        if (ui.before is { } particle && ItemCodes.IsParticle(particle.Name))
        {
            picker.clearUpdateColor();
            dm.setUpParticles(particle, 0, Color.White, false);
        }
    }

    /// <summary>Undoes one record: the first case that fits what it holds.</summary>
    public void Undo(UndoInfo ui)
    {
        if (ui.set is { } set && set.Node.Name == "bg")
        {
            if (dm.Engine.MainCamera is { } camera) camera.BackgroundColor = ui.beforeC2;
            set.Color = ui.beforeC;
            set.Sprite = ui.before;
            return;
        }
        if (ui.set is { } changed && ui.before != null)
        {
            if (changed.Node.Name == "head")
            {
                changed.Sprite = ui.before;
                // The colours as they were at the press: deriving them again from the old skin
                // colour would not give back hand-set lashes or blush, nor the lips exactly.
                if (ui.skinBefore is { } skin) skin.Restore(Portrait);
                else ChangeSkin(ui.beforeC, ui.beforeC2, true);
                RestoreSize(changed, ui.beforeSize);
            }
            else
            {
                RestoreImages(ui);
            }
            return;
        }
        if (ui.set is { } added)
        {
            // The layer is taken off under the key it was put on: the sprite's name does not always
            // begin with its layer's code (the eye overlay "Se" is worn on "se").
            if (added.Sprite is { } shown) Portrait.Remove(KeyOf(added) ?? ItemCodes.CodeOfSprite(shown.Name));
            else if (added.Node.Name == "wf" && added.GetComponent<WaterfallScript>() is { } fall) fall.LightColor = ui.beforeC;
            else added.Color = ui.beforeC;
            return;
        }
        // The glitch's sprite is "GXlitch": its panel decides itself whether a cancel switches it
        // off (only when the press switched it on), so the undo leaves it alone.
        if (ui.before is { } effect && ItemCodes.CodeOfSprite(effect.Name) != "GX" && !ItemCodes.IsParticle(effect.Name))
            Portrait.Remove(ItemCodes.CodeOfSprite(effect.Name));
    }

    /// <summary>The registry key <paramref name="image"/> is worn under (a pair's left image, not its "2" key), or none.</summary>
    private string? KeyOf(Image image)
    {
        foreach (var (key, slot) in Portrait.XtraStuff)
        {
            if (slot == image && !(key.Length > 2 && key.EndsWith('2') && Portrait.XtraStuff.ContainsKey(key[..^1]))) return key;
        }
        return null;
    }

    /// <summary>Gives the changed images their sprite, colour and size from before the press.</summary>
    public void RestoreImages(UndoInfo ui)
    {
        if (ui.set is not { } set) return;
        set.Sprite = ui.before;
        set.Color = ui.beforeC;
        SetNative(set);
        RestoreSize(set, ui.beforeSize);
        if (ui.set2 is { } set2)
        {
            set2.Sprite = ui.before;
            set2.Color = ui.beforeC2;
            SetNative(set2);
            RestoreSize(set2, ui.beforeSize2);
        }
    }

    /// <summary>Sizes <paramref name="i"/> to its sprite's natural size, unless the sprite is a beard.</summary>
    public void SetNative(Image i)
    {
        if (i.Sprite is { } s && s.Name.StartsWith("bE", StringComparison.Ordinal)) return;
        i.SetNativeSize();
    }

    /// <summary>
    /// Recolours the whole skin with <paramref name="change"/>: the head, body and chin take it, the
    /// nose a shade of it; with <paramref name="changeMore"/> also the lashes, the blush and the
    /// lips (blended from <paramref name="lips"/> towards the skin's grey).
    /// </summary>
    public void ChangeSkin(Color change, Color lips, bool changeMore)
    {
        if (Portrait == null) return;
        var (r, g, b) = (change.R, change.G, change.B);
        var k = Math.Clamp((r - 0.1f) / 5.5f, 0f, 0.15f);
        var m = Math.Clamp(2f - 2f * r, 1f, 5f);
        var d = 0.15f - k;
        var shade = new Color(d + m * r, d + m * g, d + m * b, 1f);
        var skin = Portrait.skin;
        if (skin.Length > 0) skin[0].Color = shade;
        if (skin.Length > 1) skin[1].Color = change;
        for (var i = 4; i < skin.Length; i++)
        {
            if (i is 5 or 6 or 7) continue;
            skin[i].Color = change;
        }
        if (!changeMore) return;
        var lash = new Color(shade.R + d, shade.G, shade.B, 1f);
        if (skin.Length > 2) skin[2].Color = lash;
        if (skin.Length > 3) skin[3].Color = lash;
        if (skin.Length > 6) skin[6].Color = Color.Lerp(Color.White, new Color(r + 0.1f, g, b, 1f), 0.8f);
        var a = (r + g + b) / 3f;
        Portrait.lips.Color = Color.Lerp(lips, new Color(a + 0.1f, a, a, 1f), (1f - a) * 0.6f);
    }

    /// <summary>The picker's form of <see cref="ChangeSkin(Color, Color, bool)"/>: saturation damped to 70 %, brightness lifted a tenth towards 1.</summary>
    public void ChangeSkin(Hsb change, float alpha, Color lips) =>
        ChangeSkin(new Hsb(change.H, change.S * 0.7f, change.B + (1f - change.B) * 0.1f).ToColor(alpha), lips, true);

    /// <summary>
    /// Leaves the option panel as a fresh press expects it: no remove button, option bar faded
    /// out, slider group and opacity slider hidden and unwired with their handles as built, the
    /// side chooser back to two plain buttons and hidden, and no picker listener.
    /// </summary>
    public void Clean()
    {
        if (dm.RemoveButton is { } remove)
        {
            remove.OnClick.Clear();
            remove.Node.SetActive(false);
        }
        if (dm.cg is { } bar) Show(bar, false);
        if (dm.OptionPanel is { Sliders: var group } sliders)
        {
            Slider[] own = [sliders.One, sliders.Two];
            foreach (var child in group.Children.ToArray())
            {
                if (own.FirstOrDefault(s => s.Node == child) is not { } slider)
                {
                    // Extra sliders are made per kind; only the group's own two stay.
                    child.Destroy();
                    continue;
                }
                child.SetActive(true);
                CleanSlider(slider);
            }
            group.SetActive(false);
        }
        if (dm.OptionPanel is { } panel)
        {
            CleanSlider(panel.Opacity);
            panel.Opacity.Node.SetActive(false);
            panel.Iris.ResetButtons();
            panel.Iris.Node.SetActive(false);
        }
        dm.cpa?.clearUpdateColor();
    }

    private void CleanSlider(Slider slider)
    {
        slider.OnValueChanged.Clear();
        if (slider.Handle is not { } handle) return;
        handle.Rect.LocalEulerAngles = System.Numerics.Vector3.Zero;
        handle.Rect.SizeDelta = ColorPicker.HandleSize;
        if (handle.GetComponent<Image>() is { } picture) picture.Sprite = dm.Engine.Resources.LoadSprite("ui/slider_handle");
    }

    private static void Show(PanelFader fader, bool on)
    {
        fader.Alpha = on ? 1f : 0f;
        fader.Interactable = on;
        fader.BlocksInput = on;
    }

    private static void RestoreSize(Image image, System.Numerics.Vector2? size)
    {
        if (size is { } s) image.Node.Rect.SizeDelta = s;
    }

    /// <summary>The heart-particle sprite (xtra position 16), loading the accessories when the page has not.</summary>
    private Sprite? HeartParticle()
    {
        if (dm.xtra.Length == 0) dm.xtra = dm.Engine.Resources.LoadAll("xtra");
        return dm.xtra.Length > HeartParticleIndex ? dm.xtra[HeartParticleIndex] : null;
    }
}
