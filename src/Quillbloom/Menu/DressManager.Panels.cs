using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Tweening;
using Quillbloom.Platform.Ui;
using Quillbloom.Scenes.Build;

namespace Quillbloom.Menu;

/// <summary>Panel fades, the theme colour and its editor, the page highlight and the ramp picture; the work is <see cref="PanelFades"/>'s, <see cref="MenuTheme"/>'s and <see cref="Menu.ThemeEditor"/>'s.</summary>
public sealed partial class DressManager
{
    /// <summary>Seconds a panel takes to fade in, to fade out, and to fade out when the whole menu closes.</summary>
    public const float FadeInSeconds = 0.25f, FadeOutSeconds = 0.3f, CloseSeconds = 0.4f;

    /// <summary>How many of the themed buttons, at the end of the list, are the tabs.</summary>
    public const int TabCount = 5;

    /// <summary>
    /// How far the menu sheet rises while the theme editor is open, so that its category strip
    /// shows above the option panel and the new theme can be seen on it.
    /// </summary>
    public const float ThemeEditorLift = 330f;

    /// <summary>The panel fades (see <see cref="PanelFades"/>).</summary>
    public PanelFades Fades => field ??= new PanelFades(this);

    /// <summary>
    /// While set, <see cref="TurnOn"/> and <see cref="TurnOff"/> leave the panels as they are: a
    /// random preview rolled again swaps the portrait under panels that are already where it wants them.
    /// </summary>
    public bool HoldFades
    {
        get => Fades.Hold;
        set => Fades.Hold = value;
    }

    /// <summary>True once <see cref="TurnOffEnd"/> has started closing the menu.</summary>
    public bool IsClosing => Fades.IsClosing;

    /// <summary>Fades <paramref name="turn"/> in over 0.25 s; then it takes input and <see cref="check"/> becomes <paramref name="checkUpdate"/>.</summary>
    public void TurnOn(PanelFader turn, bool checkUpdate) => Fades.TurnOn(turn, checkUpdate);

    /// <summary>Stops <paramref name="turn"/> taking input at once and fades it out over 0.3 s; <see cref="check"/> becomes <paramref name="checkUpdate"/> at once.</summary>
    public void TurnOff(PanelFader turn, bool checkUpdate) => Fades.TurnOff(turn, checkUpdate);

    /// <summary>
    /// Closes the whole menu: <paramref name="turn"/> stops taking input and fades out over 0.4 s,
    /// then the portrait gets its gestures back and the option panel's scene (loaded or still
    /// loading) and the menu's scene are unloaded. Later fades are ignored: closing wins.
    /// </summary>
    public void TurnOffEnd(PanelFader turn) => Fades.TurnOffEnd(turn);

    /// <summary>
    /// The themed buttons, in order: the category strip's, those of the group at menu panel child
    /// 10 / 0 / 0, menu panel children 3, 4 and 7, then the tab buttons (always the last five).
    /// </summary>
    public List<Button> GetButtons() => Theme.Buttons();

    /// <summary>
    /// Tints the themed buttons <paramref name="bs"/> with <paramref name="prev"/>: every button but
    /// the last five rests in it (their text and icons turn black or white, whichever reads
    /// better), while the five tabs keep an opaque resting colour of their own and take the warm
    /// translucent accent when touched.
    /// </summary>
    public void SwitchButtonColor(IReadOnlyList<Button> bs, Color prev) => Theme.Apply(bs, prev);

    /// <summary>The accent the tabs show when touched: warm and translucent, from the theme colour.</summary>
    public static Color Accent(Color prev) => MenuTheme.Accent(prev);

    /// <summary>Black or white, whichever contrasts more with <paramref name="background"/>.</summary>
    public static Color InkOn(Color background) => MenuTheme.InkOn(background);

    /// <summary>The theme colour on the menu's buttons and the page highlight (see <see cref="MenuTheme"/>).</summary>
    public MenuTheme Theme => field ??= new MenuTheme(this);

    /// <summary>Starts the theme colour editor (bound to the "change theme" button).</summary>
    public void changeColorTheme() => ThemeEditor.Open();

    /// <summary>True from a press of "change theme" until its editor is closed by check or <c>x</c>.</summary>
    public bool IsEditingTheme => ThemeEditor.IsOpen;

    /// <summary>The theme editor's run (see <see cref="Menu.ThemeEditor"/>).</summary>
    public IEnumerator<object?> colorThemeHelp() => ThemeEditor.Run();

    /// <summary>The theme colour editor of this menu.</summary>
    public ThemeEditor ThemeEditor => field ??= new ThemeEditor(this);

    /// <summary>The theme in force: the first themed button's resting colour, or its pre-highlight one while it is lit.</summary>
    internal Color ResolvedTheme(List<Button> bs) => Theme.Resolved(bs);

    /// <summary>
    /// Lights <paramref name="b"/> (the button of the page on show): light grey with black text on
    /// a dark theme, a darker shade with white text on a light one. Returns the action that unlights
    /// it, back to the theme in force at that moment.
    /// </summary>
    public Action highlightButton(Button b) => Theme.Highlight(b);

    /// <summary>
    /// A new 256 x 256 picture of a vertical ramp, <paramref name="two"/> at the bottom row and
    /// <paramref name="one"/> at the top, point filtered; it belongs to the caller.
    /// </summary>
    public static Sprite CreateRamp(Color one, Color two) => MenuTheme.Ramp(one, two);
}
