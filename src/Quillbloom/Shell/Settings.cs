using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;
using Quillbloom.Strings;
using Quillbloom.Scenes.Build;

namespace Quillbloom.Shell;

/// <summary>
/// The menu's settings, on the menu root: the motion switch, and the about row of four captioned
/// tab icons that the help tab's first press in each menu visit builds under the about text.
/// </summary>
public sealed class Settings : Component
{
    /// <summary>Position of the about text among the menu panel's children.</summary>
    public const int AboutChild = 8;

    /// <summary>The help tab among the tab buttons.</summary>
    public const int HelpTab = 3;

    /// <summary>The tabs whose icons the about row shows, left to right: customize, randomize, save/load, help.</summary>
    private static readonly int[] RowTabs = [0, 1, 2, 3];

    /// <summary>Where the row's icons sit on the about text (x of each; anchors and y are shared).</summary>
    private static readonly float[] RowX = [-375f, -125f, 125f, 375f];

    private static readonly Vector2 RowAnchor = new(0.5f, 0.89f);
    private const float RowY = -45.5f;

    private Action? _loadAbout;

    protected override void Start()
    {
        if (Node.HandlesOf<MenuNodes>()?.Sheet.GetComponent<TabManager>() is not { } tabs || tabs.buttons.Length <= HelpTab) return;
        var help = tabs.buttons[HelpTab];
        _loadAbout = () => LoadAbout(help);
        help.OnClick.Add(_loadAbout);
    }

    /// <summary>The motion toggle's handler: stores "motion" (1 = still), flushes, and starts or stops the drift at once.</summary>
    public void Motion(bool on)
    {
        Engine.Settings.SetInt("motion", on ? 0 : 1);
        Engine.Settings.Flush();
        GetComponent<DressManager>()?.fm?.doMotion(on);
    }

    /// <summary>
    /// Builds the about row under the about text in the stored language, then takes its own
    /// handler off the help tab <paramref name="remove"/>, so the row is built once a visit.
    /// </summary>
    public void LoadAbout(Button remove)
    {
        if (_loadAbout != null) remove.OnClick.Remove(_loadAbout);
        _loadAbout = null;

        if (Node.HandlesOf<MenuNodes>() is not { } menu) return;
        var tabs = menu.Sheet.GetComponent<TabManager>();
        if (tabs == null || tabs.buttons.Length <= RowTabs[^1]) return;
        var aboutText = menu.About;
        var about = aboutText.Node;
        var lang = Engine.Settings.GetInt("Lang");
        var captions = StringTable.AboutRowCaptions;

        Node? caption = null;
        for (var i = 0; i < RowTabs.Length; i++)
        {
            if (tabs.image is not { } icons || RowTabs[i] >= icons.Length) continue;
            var icon = icons[RowTabs[i]].Node.Clone(about);
            icon.SetActive(true);
            if (icon.GetComponent<Image>() is { } image) image.Color = Color.White;
            icon.Rect.AnchorMin = RowAnchor;
            icon.Rect.AnchorMax = RowAnchor;
            icon.Rect.AnchoredPosition = new Vector2(RowX[i], RowY);

            caption = caption == null ? FirstCaption(aboutText, icon) : caption.Clone(icon);
            var label = icon.Captioned(caption.GetComponent<Label>()!);
            label.Text = captions[i][lang];
            label.Language = Languages.Code(lang);
        }
        if (about.GetComponent<AboutRowSpace>() == null) about.AddComponent<AboutRowSpace>();
    }

    /// <summary>The first caption: a label styled as the about text's, restyled for the row and hung under the first icon.</summary>
    private static Node FirstCaption(Label aboutText, Node icon)
    {
        // A label of its own rather than a copy of the about node, which also carries the page's backdrop.
        var caption = icon.CreateChild(aboutText.Node.Name);
        var label = caption.AddComponent<Label>();
        label.Color = aboutText.Color;
        label.Language = aboutText.Language;
        label.Styles = aboutText.Styles | FontStyles.Underline;
        // Each caption hangs just under its icon, one line or two.
        label.Alignment = TextAnchor.UpperCenter;
        label.AutoSize = false;
        label.FontSize = 38.5f;
        // A word a little wider than the box (Russian "рандомизации") draws a shade smaller rather than split in two.
        label.KeepWordsWhole = true;
        // No extra space between lines: the natural line pitch.
        label.LineSpacing = 1f;
        caption.Rect.AnchorMin = CaptionAnchor;
        caption.Rect.AnchorMax = CaptionAnchor;
        caption.Rect.SizeDelta = new Vector2(248.6f, 143.1f);
        caption.Rect.AnchoredPosition = new Vector2(0f, -97.5f);
        return caption;
    }

    private static readonly Vector2 CaptionAnchor = new(0.5f, 0f);
}
