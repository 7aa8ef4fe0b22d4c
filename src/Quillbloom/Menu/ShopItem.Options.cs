using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Strings;

namespace Quillbloom.Menu;

/// <summary>
/// The option panel's set-up per item kind, by name: the slider kinds, the particles, the pattern
/// backgrounds and the parts coloured apart are <see cref="ItemOptionPanels"/>'s, the shape
/// controls <see cref="ShapePanels"/>' and the screen effects <see cref="ScreenEffectPanels"/>'.
/// Below them, the item's state the panels read; the sliders' shared helpers are <see cref="OptionSliders"/>.
/// </summary>
public sealed partial class ShopItem
{
    /// <summary>The equipped marker's state: the item was on the portrait when its page was built.</summary>
    internal bool Worn => isEquipped();

    /// <summary>The equipped marker, handed to <c>colorPick</c>.</summary>
    internal Node? Marker => EquippedMarker;

    /// <summary>The UI language the labels are taken in ("Lang", 0 when absent).</summary>
    internal int Lang => Engine.Settings.GetInt("Lang");

    /// <summary>True when <paramref name="i"/>'s picture <paramref name="sprite"/> has shape controls (see <see cref="ShapePanels"/>).</summary>
    public static bool HasTransform(itemType i, Sprite? sprite) => ShapePanels.HasTransform(i, sprite);

    /// <summary>Turns the option panel into a colour tab and a transform tab for part <paramref name="i"/> (see <see cref="ShapePanels"/>).</summary>
    public void handleExclusive(ColorPicker cpa, Button x, FaceManager fm, itemType i, UndoInfo fs) =>
        new ShapePanels(this, fm).Open(cpa, x, i, fs);

    /// <summary>Sets up the panel for screen effect <paramref name="i"/> and opens it (see <see cref="ScreenEffectPanels"/>).</summary>
    public void SpecialFX(itemType i, DressManager dm, UndoInfo fs) => new ScreenEffectPanels(this, dm.fm).Open(i, dm, fs);

    /// <summary>Hides the colour picker, shows the two-slider group and returns its sliders <c>one</c> and <c>two</c>.</summary>
    public static Slider[] getSliders(ColorPicker cpa)
    {
        var panel = cpa.Panel!;
        cpa.Node.SetActive(false);
        panel.Sliders.SetActive(true);
        return [panel.One, panel.Two];
    }

    /// <summary>The option bar's opacity slider (child 1), made active and with no value handler left.</summary>
    public static Slider getOpacitySlider(Node cpa)
    {
        var slider = cpa.GetComponent<ColorPicker>()!.Panel!.Opacity;
        slider.Node.SetActive(true);
        slider.OnValueChanged.Clear();
        return slider;
    }

    /// <summary>
    /// Chin, head, body, nose, glitch and eyelids: the picker gives way to the two sliders (the
    /// eyelids also get the opacity slider), each slider drives one property from where it is now.
    /// </summary>
    public void handleSlidersOnly(ColorPicker cpa, DressManager dm, UndoInfo fs, itemType i) => new ItemOptionPanels(this, dm.fm).SlidersOnly(cpa, dm, fs, i);

    /// <summary>
    /// The particles, <paramref name="smth"/> being their sprite's name: worn ones start the picker
    /// on their emitter's colour; new ones come off again with a cancel.
    /// </summary>
    public void handleParticle(ColorPicker cpa, string? smth, DressManager dm) => new ItemOptionPanels(this, dm.fm).Particle(cpa, smth, dm);

    /// <summary>
    /// A pattern background: the side chooser offers the pattern and the scene behind it; the
    /// picker starts on the pattern's colour, which a cancel gives back.
    /// </summary>
    public void handleBackground(ColorPicker cpa, UndoInfo fs, Button x) => new ItemOptionPanels(this).Background(cpa, fs, x);

    /// <summary>
    /// The pairs coloured apart (extra ears, horns, eye whites): the side chooser offers left and
    /// right; until one is chosen the picker colours both. The colours go back with the undo.
    /// </summary>
    public void handleSeparateColors(ColorPicker cpa, UndoInfo fs, Button x) => new ItemOptionPanels(this).SeparateColors(cpa, fs, x);

    /// <summary>An angle read back in 0..360 as the turn it is, in (-180, 180] (see <see cref="OptionSliders.Signed"/>).</summary>
    internal static float Signed(float degrees) => OptionSliders.Signed(degrees);

    /// <summary>The post effect <typeparamref name="T"/> on the main camera.</summary>
    internal T? CameraEffect<T>() where T : Component => Engine.MainCamera?.Node.GetComponent<T>();
}
