using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Tweening;
using Quillbloom.Platform.Ui;
using Quillbloom.Scenes.Build;

namespace Quillbloom.Menu;

/// <summary>Panel fades, the theme colour and its editor, the page highlight and the ramp picture.</summary>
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

    private readonly List<Highlight> _highlights = new();

    /// <summary>The panel fades (see <see cref="PanelFades"/>).</summary>
    public PanelFades Fades => _panelFades ??= new PanelFades(this);

    private PanelFades? _panelFades;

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
    public List<Button> GetButtons()
    {
        var list = new List<Button>();
        AddChildButtons(CategoryStrip, list);
        var group = Menu.SlotList;
        Log.Info(group.Name);
        AddChildButtons(group, list);
        list.AddRange(Menu.ThemedButtons);
        list.AddRange(Tabs.buttons);
        return list;

        static void AddChildButtons(Node parent, List<Button> into)
        {
            foreach (var c in parent.Children)
            {
                if (c.GetComponent<Button>() is { } b) into.Add(b);
            }
        }
    }

    /// <summary>
    /// Tints the themed buttons <paramref name="bs"/> with <paramref name="prev"/>: every button but
    /// the last five rests in it (their text and icons turn black or white, whichever reads
    /// better), while the five tabs keep an opaque resting colour of their own and take the warm
    /// translucent accent when touched.
    /// </summary>
    public void SwitchButtonColor(IReadOnlyList<Button> bs, Color prev)
    {
        var n = bs.Count;
        if (n < TabCount) return;
        // A lit first button shows its highlight; the theme's hover and press colours are in its resting block.
        var first = _highlights.Find(h => h.Button == bs[0])?.Block ?? bs[0].Colors;
        var ink = InkOn(prev);
        for (var i = 0; i < n - TabCount; i++)
        {
            bs[i].Colors = new ColorBlock(prev, first.Highlighted, first.Pressed, first.Selected, prev, first.ColorMultiplier, first.FadeDuration);
            SetInk(bs[i], ink);
        }
        var p = Accent(prev);
        var last = bs[n - 1].Colors;
        for (var i = n - TabCount; i < n; i++)
        {
            var own = bs[i].Colors.Normal;
            var normal = own.A >= 1f ? own : p;
            bs[i].Colors = new ColorBlock(normal, p, p, last.Selected, p, last.ColorMultiplier, last.FadeDuration);
        }
        Tabs.InkIcons();
        // A lit page button stays lit in the new theme, and will rest in the new theme once unlit.
        foreach (var h in _highlights)
        {
            if (!bs.Contains(h.Button)) continue;
            h.Block = h.Button.Colors;
            h.Ink = ink;
            Light(h);
        }
    }

    /// <summary>The accent the tabs show when touched: warm and translucent, from the theme colour.</summary>
    public static Color Accent(Color prev) => new(prev.R * 1.009f, prev.G * 0.791f, prev.B * 0.6009f, 0.6705f);

    /// <summary>Black or white, whichever contrasts more with <paramref name="background"/>.</summary>
    public static Color InkOn(Color background)
    {
        var luminance = 0.2126f * Linear(background.R) + 0.7152f * Linear(background.G) + 0.0722f * Linear(background.B);
        // Contrast ratios against white and black; pick the larger.
        return 1.05f / (luminance + 0.05f) >= (luminance + 0.05f) / 0.05f ? Color.White : Color.Black;

        static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    /// <summary>Colours a themed button's text (a label at child 0) and its icon (a child named "icon").</summary>
    private static void SetInk(Button b, Color ink)
    {
        if (b.Caption() is { } label) label.Color = ink;
        if (b.Node.Find("icon")?.GetComponent<Image>() is { } icon) icon.Color = ink;
    }

    /// <summary>Starts the theme colour editor (bound to the "change theme" button).</summary>
    public void changeColorTheme() => ThemeEditor.Open();

    /// <summary>True from a press of "change theme" until its editor is closed by check or <c>x</c>.</summary>
    public bool IsEditingTheme => ThemeEditor.IsOpen;

    /// <summary>The theme editor's run (see <see cref="Menu.ThemeEditor"/>).</summary>
    public IEnumerator<object?> colorThemeHelp() => ThemeEditor.Run();

    /// <summary>The theme colour editor of this menu.</summary>
    public ThemeEditor ThemeEditor => _themeEditor ??= new ThemeEditor(this);

    private ThemeEditor? _themeEditor;

    /// <summary>The theme in force: the first themed button's resting colour, or its pre-highlight one while it is lit.</summary>
    internal Color ResolvedTheme(List<Button> bs) => (_highlights.Find(h => h.Button == bs[0])?.Block ?? bs[0].Colors).Normal;

    /// <summary>
    /// Lights <paramref name="b"/> (the button of the page on show): light grey with black text on
    /// a dark theme, a darker shade with white text on a light one. Returns the action that unlights
    /// it, back to the theme in force at that moment.
    /// </summary>
    public Action highlightButton(Button b)
    {
        var label = b.Caption();
        var icon = b.Node.Find("icon")?.GetComponent<Image>();
        var h = new Highlight(b, b.Colors, label, label?.Color ?? Color.White, icon);
        _highlights.Add(h);
        Light(h);
        return () =>
        {
            if (!_highlights.Remove(h)) return;
            var rest = h.Block.Normal;
            b.Colors = h.Block with { Normal = rest, Highlighted = rest };
            if (label != null) label.Color = h.Ink;
            if (icon != null) icon.Color = h.Ink;
        };
    }

    private static void Light(Highlight h)
    {
        var n = h.Block.Normal;
        var a = (n.R + n.G + n.B) / 3f;
        Color lit, ink;
        if (a > 0.5f)
        {
            lit = new Color((a - 0.3f) * n.R, (a - 0.3f) * n.G, (a - 0.3f) * n.B, 1f);
            ink = Color.White;
        }
        else
        {
            lit = new Color(1f - 0.7f * n.R, 1f - 0.7f * n.G, 1f - 0.7f * n.B, 1f);
            ink = Color.Black;
        }
        h.Button.Colors = h.Block with { Normal = lit, Highlighted = lit };
        if (h.Label != null) h.Label.Color = ink;
        if (h.Icon != null) h.Icon.Color = ink;
    }

    /// <summary>
    /// A new 256 x 256 picture of a vertical ramp, <paramref name="two"/> at the bottom row and
    /// <paramref name="one"/> at the top, point filtered; it belongs to the caller.
    /// </summary>
    public static Sprite CreateRamp(Color one, Color two)
    {
        const int size = 256;
        var texture = new Texture(size, size) { Filter = FilterMode.Point, Name = "ramp" };
        var pixels = texture.Pixels;
        for (var y = 0; y < size; y++)
        {
            var (r, g, b, a) = Color.Lerp(two, one, y / 255f).ToBytes();
            // Rows are kept bottom-up, so row y is the y-th from the bottom.
            for (var xx = 0; xx < size; xx++)
            {
                var o = (y * size + xx) * 4;
                pixels[o] = r;
                pixels[o + 1] = g;
                pixels[o + 2] = b;
                pixels[o + 3] = a;
            }
        }
        texture.Apply();
        return new Sprite("RP", texture, pivot: new System.Numerics.Vector2(0f, 1f));
    }

    private sealed class Highlight(Button button, ColorBlock block, Label? label, Color ink, Image? icon)
    {
        public Button Button { get; } = button;
        /// <summary>The button's block as it rests when unlit (updated when the theme changes).</summary>
        public ColorBlock Block { get; set; } = block;
        public Label? Label { get; } = label;
        /// <summary>The colour the text and icon go back to when unlit.</summary>
        public Color Ink { get; set; } = ink;
        public Image? Icon { get; } = icon;
    }
}
