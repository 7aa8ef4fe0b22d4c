using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Resources;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Scenes.Build;
using Quillbloom.Shell;
using Quillbloom.Strings;

namespace Quillbloom.Scenes;

/// <summary>
/// Lays out a pair of undo and redo controls: a node "history" (carrying the controls'
/// component, always active) whose child "pair" holds the round buttons "undo" and "redo", each
/// with its icon and, hidden until the pointer is over it, its tip "tip".
/// </summary>
public static class HistoryPair
{
    /// <summary>Each control's size, that of the sheet's close button.</summary>
    public static readonly Vector2 ButtonSize = new(104f, 104f);

    /// <summary>From one control's centre to the next.</summary>
    public const float Pitch = 120f;

    private static readonly Vector2 IconSize = new(60f, 60f);
    private static readonly Vector2 TipSize = new(330f, 64f);
    private static readonly Color TipPlate = new(0.12f, 0.12f, 0.14f, 0.92f);
    private static readonly Color Plate = new(0.95f, 0.95f, 0.96f);

    /// <summary>The icon's tint by state: lit on hover, deeper when pressed, faint while disabled.</summary>
    private static readonly ColorBlock IconColors = new(
        Color.White, new Color(0.3f, 0.45f, 0.85f), new Color(0.2f, 0.3f, 0.7f), Color.White, new Color(1f, 1f, 1f, 0.28f), 1f, 0.08f);

    /// <summary>
    /// The live portrait's pair, in a scene of its own above the portrait (so the portrait's own
    /// nodes stay as they are): at the top right corner, tips below.
    /// </summary>
    public static void BuildScene(Scene scene)
    {
        var res = scene.Engine.Resources;
        var lang = Languages.OrEnglish(scene.Engine.Settings.GetInt("Lang"));
        var root = scene.CreateRoot("controls").Fill();
        var controls = Build(root, res, lang, portrait: true, Anchor.TopRight, new Vector2(-76f - Pitch, -76f), tipsAbove: false);
        controls.Node.Tagged(HistoryControls.PortraitTag);
        controls.eyeSprites = () => MenuScene.EyeSprites(res);
    }

    /// <summary>
    /// Builds the pair under <paramref name="parent"/>: the undo control's centre at
    /// <paramref name="undoAt"/> from <paramref name="corner"/>, the redo control one pitch to its
    /// right; the tips hang below the controls, or above them with <paramref name="tipsAbove"/>.
    /// </summary>
    public static HistoryControls Build(Node parent, ResourceStore res, int lang, bool portrait, Vector2 corner, Vector2 undoAt, bool tipsAbove)
    {
        var holder = parent.CreateChild("history").Fill();
        var pair = holder.CreateChild("pair").Fill();
        var controls = holder.AddComponent<HistoryControls>();
        controls.portrait = portrait;
        controls.pair = pair;
        (controls.undo, controls.undoTip) = Control(pair, "undo", res, "ui/icon_undo", HistoryTexts.Undo, lang, corner, undoAt, tipsAbove);
        (controls.redo, controls.redoTip) = Control(pair, "redo", res, "ui/icon_redo", HistoryTexts.Redo, lang, corner, undoAt + new Vector2(Pitch, 0f), tipsAbove);
        return controls;
    }

    private static (Button, Node) Control(Node pair, string name, ResourceStore res, string icon, UiText tip, int lang, Vector2 corner, Vector2 at, bool tipsAbove)
    {
        var node = pair.CreateChild(name).Place(corner, Anchor.Centre, ButtonSize, at);
        node.AddImage(res.LoadSprite("ui/button_pill"), Plate);
        // The icon takes the button's states: it fades while there is nothing to undo or redo.
        var button = node.AddComponent<Button>();
        button.Image = node.CreateChild("icon").PlaceCentre(IconSize).AddImage(res.LoadSprite(icon), Menu.MenuColours.Ink).KeepAspect().Passive();
        button.Colors = IconColors;
        // Right-aligned with its control, so the pair's tips stay on the canvas at its right edge.
        var edge = tipsAbove ? Anchor.TopRight : Anchor.BottomRight;
        var pivot = tipsAbove ? Anchor.BottomRight : Anchor.TopRight;
        var plate = button.Node.CreateChild("tip").Place(edge, pivot, TipSize, new Vector2(0f, tipsAbove ? 12f : -12f));
        plate.AddImage(res.LoadSprite("ui/button_pill"), TipPlate).Passive();
        var label = plate.CreateChild("text").Fill(new Vector2(20f, 4f), new Vector2(-20f, -4f)).AddLabel(tip[lang], 34f, Color.White).OneLine().Fit(20f, 34f);
        label.Language = Languages.Code(lang);
        label.Passive();
        plate.Captioned(label);
        plate.SetActive(false);
        return (button, plate);
    }
}
