using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;
using Quillbloom.Storage;

namespace Quillbloom.Scenes;

/// <summary>Scene 1, the dress-up menu laid over the portrait: for now a panel with the busy overlay.</summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        var res = scene.Engine.Resources;
        var root = scene.CreateRoot("menu");
        root.Tag = "Respawn";
        root.Rect.Stretch();
        var fader = root.AddComponent<PanelFader>();
        // Clicks on the bare portrait pass through: only the panel takes the pointer.
        fader.BlocksInput = true;

        var panel = root.CreateChild("panel");
        panel.Rect.AnchorMin = new Vector2(0.5f, 0f);
        panel.Rect.AnchorMax = new Vector2(0.5f, 0f);
        panel.Rect.Pivot = new Vector2(0.5f, 0f);
        panel.Rect.SizeDelta = new Vector2(960, 420);
        panel.Rect.AnchoredPosition = new Vector2(0, 60);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = res.LoadSprite("ui/panel");
        panelImage.Type = ImageType.Sliced;
        panelImage.Color = new Color(1f, 1f, 1f, 0.94f);

        Caption(panel, "title", "<b>dress-up</b>", 54, Color.FromBytes(35, 35, 35), new Vector2(40, 300), new Vector2(-40, -30));

        var icons = panel.CreateChild("categories");
        icons.Rect.AnchorMin = icons.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        icons.Rect.SizeDelta = new Vector2(880, 96);
        icons.Rect.AnchoredPosition = new Vector2(0, 10);
        var grid = icons.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(64, 64);
        grid.Spacing = new Vector2(8, 8);
        grid.Columns = 12;
        foreach (var page in new[] { "eye", "eyelash", "eyebrow", "lips", "nose", "body", "bangs", "hair", "clothes", "bg", "misc", "effects" })
        {
            var icon = icons.CreateChild("cat_" + page).AddComponent<Image>();
            icon.Sprite = res.LoadSprite("ui/cat_" + page);
            icon.PreserveAspect = true;
            icon.Color = Color.FromBytes(35, 35, 35);
        }

        Caption(panel, "hint", "click the portrait or press Escape to close", 34, Color.FromBytes(90, 90, 90), new Vector2(40, 30), new Vector2(-40, -300));

        var ringNode = root.CreateChild("loading");
        ringNode.Rect.AnchorMin = ringNode.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        ringNode.Rect.SizeDelta = new Vector2(230, 230);
        ringNode.Rect.AnchoredPosition = new Vector2(0, 200);
        var ring = ringNode.AddComponent<Image>();
        ring.Sprite = res.LoadSprite("ui/ring");
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigins.RadialTop;
        ring.FillClockwise = true;
        ring.PreserveAspect = true;
        ring.RaycastTarget = false;
        ringNode.SetActive(false);
        var loading = root.AddComponent<Loading>();
        loading.l = ring;

        var menu = root.AddComponent<MinimalMenu>();
        menu.fader = fader;
        menu.load = loading;
    }

    /// <summary>A centred label over the panel, inset by the offsets.</summary>
    private static void Caption(Node panel, string name, string text, float size, Color colour, Vector2 offsetMin, Vector2 offsetMax)
    {
        var node = panel.CreateChild(name);
        node.Rect.AnchorMin = Vector2.Zero;
        node.Rect.AnchorMax = Vector2.One;
        node.Rect.OffsetMin = offsetMin;
        node.Rect.OffsetMax = offsetMax;
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = colour;
    }
}
