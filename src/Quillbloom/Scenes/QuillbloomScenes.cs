using Quillbloom.Demos;
using Quillbloom.Platform;

namespace Quillbloom.Scenes;

/// <summary>The app's scenes by index and name, and what the app shows first.</summary>
public static class QuillbloomScenes
{
    /// <summary>Registers every scene and loads the first one (or the demo); false for an unknown demo.</summary>
    public static bool Start(Engine engine, string? demo)
    {
        Register(engine.Scenes);
        if (demo == null)
        {
            engine.WindowLayout = new Shell.EditorLayout();
            // Slot pictures that a killed run left half-written, or whose slot is gone, go at once.
            Storage.SlotPictures.SweepLeftovers(engine);
            engine.Scenes.LoadNow(0);
            engine.Scenes.LoadNow(HistoryScene);
            return true;
        }
        if (!DemoScenes.Builders.TryGetValue(demo, out var build)) return false;
        engine.Scenes.Register(100, "demo-" + demo, build);
        engine.Scenes.LoadNow(100);
        return true;
    }

    /// <summary>The scene of the live portrait's undo and redo controls, loaded with the portrait and kept as long.</summary>
    public const int HistoryScene = 3;

    /// <summary>Registers the app's scenes.</summary>
    public static void Register(Platform.Scene.SceneManager scenes)
    {
        scenes.Register(0, "portrait", scene =>
        {
            var fm = Portrait.FaceManager.Install(PortraitScene.Build(scene));
            // A history step keeps the portrait as the same record text a save slot keeps.
            fm.History.Snapshot = () => Storage.HistoryText.Capture(fm);
        });
        scenes.Register(MenuScene.Index, "dress-up", MenuScene.Build);
        scenes.Register(2, MasterScene.Name, MasterScene.Build);
        scenes.Register(HistoryScene, "history", HistoryPair.BuildScene);
    }
}
