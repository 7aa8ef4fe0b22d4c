using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Scenes.Build;

namespace Quillbloom.Menu;

/// <summary>
/// The menu's theme colour on its buttons: which buttons are themed, how the theme tints them
/// (text and icons in whichever of black and white reads better, the tabs in a warm accent), the
/// highlight of the page on show, which survives a change of theme, and the ramp picture.
/// </summary>
public sealed class MenuTheme(DressManager dm)
{
    private readonly List<LitButton> _highlights = new();

    /// <summary>
    /// The themed buttons, in order: the category strip's, those of the group at menu panel child
    /// 10 / 0 / 0, menu panel children 3, 4 and 7, then the tab buttons (always the last five).
    /// </summary>
    public List<Button> Buttons()
    {
        var list = new List<Button>();
        AddChildButtons(dm.CategoryStrip, list);
        var group = dm.Menu.SlotList;
        dm.Engine.Log.Info(group.Name);
        AddChildButtons(group, list);
        list.AddRange(dm.Menu.ThemedButtons);
        list.AddRange(dm.Tabs.buttons);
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
    public void Apply(IReadOnlyList<Button> bs, Color prev)
    {
        var n = bs.Count;
        if (n < DressManager.TabCount) return;
        // A lit first button shows its highlight; the theme's hover and press colours are in its resting block.
        var first = _highlights.Find(h => h.Button == bs[0])?.Block ?? bs[0].Colors;
        var ink = InkOn(prev);
        for (var i = 0; i < n - DressManager.TabCount; i++)
        {
            bs[i].Colors = new ColorBlock(prev, first.Highlighted, first.Pressed, first.Selected, prev, first.ColorMultiplier, first.FadeDuration);
            SetInk(bs[i], ink);
        }
        var p = Accent(prev);
        var last = bs[n - 1].Colors;
        for (var i = n - DressManager.TabCount; i < n; i++)
        {
            var own = bs[i].Colors.Normal;
            var normal = own.A >= 1f ? own : p;
            bs[i].Colors = new ColorBlock(normal, p, p, last.Selected, p, last.ColorMultiplier, last.FadeDuration);
        }
        dm.Tabs.InkIcons();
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

    /// <summary>The theme in force: the first themed button's resting colour, or its pre-highlight one while it is lit.</summary>
    public Color Resolved(List<Button> bs) => (_highlights.Find(h => h.Button == bs[0])?.Block ?? bs[0].Colors).Normal;

    /// <summary>
    /// Lights <paramref name="b"/> (the button of the page on show): light grey with black text on
    /// a dark theme, a darker shade with white text on a light one. Returns the action that unlights
    /// it, back to the theme in force at that moment.
    /// </summary>
    public Action Highlight(Button b)
    {
        var label = b.Caption();
        var icon = b.Node.Find("icon")?.GetComponent<Image>();
        var h = new LitButton(b, b.Colors, label, label?.Color ?? Color.White, icon);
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

    private static void Light(LitButton h)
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
    public static Sprite Ramp(Color one, Color two)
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

    private sealed class LitButton(Button button, ColorBlock block, Label? label, Color ink, Image? icon)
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
