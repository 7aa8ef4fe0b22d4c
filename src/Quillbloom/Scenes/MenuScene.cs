using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Scenes.Build;
using Quillbloom.Storage;

namespace Quillbloom.Scenes;

/// <summary>Scene 1, the dress-up menu laid over the portrait: for now a panel with the busy overlay.</summary>
public static class MenuScene
{
    private static readonly string[] Pages = ["eye", "eyelash", "eyebrow", "lips", "nose", "body", "bangs", "hair", "clothes", "bg", "misc", "effects"];

    public static void Build(Scene scene)
    {
        var res = scene.Engine.Resources;
        var ink = Color.FromBytes(35, 35, 35);
        var root = scene.CreateRoot("menu").Tagged("Respawn").Fill();
        // Clicks on the bare portrait pass through: only the panel takes the pointer.
        var fader = root.AddFader();

        var panel = root.CreateChild("panel").PlaceBottom(60, 960, 420);
        panel.AddImage(res.LoadSprite("ui/panel"), new Color(1f, 1f, 1f, 0.94f));

        panel.CreateChild("title").Fill(new Vector2(40, 300), new Vector2(-40, -30)).AddLabel("<b>dress-up</b>", 54, ink);

        var icons = panel.CreateChild("categories").PlaceCentre(new Vector2(880, 96), new Vector2(0, 10));
        icons.AddGrid(new Vector2(64, 64), new Vector2(8, 8), columns: Pages.Length);
        foreach (var page in Pages)
            icons.CreateChild("cat_" + page).AddImage(res.LoadSprite("ui/cat_" + page), ink).KeepAspect();

        panel.CreateChild("hint").Fill(new Vector2(40, 30), new Vector2(-40, -300))
            .AddLabel("click the portrait or press Escape to close", 34, Color.FromBytes(90, 90, 90));

        var ring = root.CreateChild("loading").PlaceCentre(new Vector2(230, 230), new Vector2(0, 200))
            .AddImage(res.LoadSprite("ui/ring"))
            .Filled(FillMethod.Radial360, FillOrigins.RadialTop)
            .KeepAspect().Passive();
        ring.Node.Hidden();
        var loading = root.AddComponent<Loading>();
        loading.l = ring;

        var menu = root.AddComponent<MinimalMenu>();
        menu.fader = fader;
        menu.load = loading;
    }
}
