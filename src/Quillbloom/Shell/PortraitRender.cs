using System.Globalization;
using System.Numerics;
using Quillbloom.Export;
using Quillbloom.Menu;
using Quillbloom.Platform;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Storage;
using Quillbloom.Portrait;
using Quillbloom.Scenes.Build;
using Quillbloom.Storage;

namespace Quillbloom.Shell;

/// <summary>
/// Puts a saved portrait on screen for a picture drawn from the command line, without the UI:
/// the portrait scene comes up still (no drift, no tutorial), the menu is loaded just long enough
/// to read the slot through the same loader the save page uses, and then goes, and the watermark
/// sits where the camera puts it in a photo. Nothing is written to the settings store.
/// </summary>
public static class PortraitRender
{
    /// <summary>Seconds the scene runs after the menu has gone, so that particles and fades settle.</summary>
    public const float SettleSeconds = 2f;

    // Far beyond any real load (the catalogue is read in a frame or two); only a guard against a hang.
    private const int MaxLoadFrames = 24 * 60;

    /// <summary>
    /// The slot that <paramref name="slot"/> names: a slot number that holds a portrait, else the
    /// slot whose name is exactly that (the lowest such number), else the one whose name matches
    /// ignoring case and surrounding spaces when only one does; none when nothing matches.
    /// </summary>
    public static int? FindSlot(SettingsStore store, string slot)
    {
        var taken = new SortedDictionary<int, string>();
        foreach (var key in store.Keys)
        {
            if (key.Length <= 4 || !key.StartsWith("SAVE", StringComparison.Ordinal)) continue;
            if (!int.TryParse(key.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) continue;
            // "SAVE07" is not how a slot's key is written, so it is not slot 7.
            if (SaveManager.NameKey(n) != key) continue;
            var name = store.GetString(key);
            if (name.Length > 0) taken[n] = name;
        }
        if (int.TryParse(slot, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && taken.ContainsKey(number)) return number;
        foreach (var (n, name) in taken)
        {
            if (name == slot) return n;
        }
        var loose = taken.Where(t => string.Equals(t.Value.Trim(), slot.Trim(), StringComparison.OrdinalIgnoreCase)).ToList();
        return loose.Count == 1 ? loose[0].Key : null;
    }

    /// <summary>
    /// Before any scene loads: the store stays as it is on disk, and the portrait is still and past
    /// its first run. Then the caller registers the app's scenes and loads the portrait's.
    /// </summary>
    public static void Prepare(Engine engine)
    {
        var settings = engine.Settings;
        settings.KeepInMemory();
        settings.SetInt("intro", 1);
        settings.SetInt("motion", 1);
    }

    /// <summary>
    /// Runs frames through <paramref name="step"/> until slot <paramref name="slot"/> is on the
    /// portrait, the menu has gone and the scene has settled; returns why it could not, or none.
    /// </summary>
    public static string? Show(Engine engine, int slot, Action step)
    {
        step();
        engine.Scenes.LoadAdditive(FaceManagerMenuScene);
        DressManager? dm = null;
        for (var i = 0; i < MaxLoadFrames && dm?.fm == null; i++)
        {
            step();
            dm = engine.FindWithTag("Respawn")?.GetComponent<DressManager>();
        }
        // The menu has started once it holds the portrait.
        if (dm?.fm == null) return "the menu did not start";
        if (dm.Node.GetComponentInChildren<SaveManager>(includeInactive: true) is not { } saves) return "the save page is missing";
        var loading = engine.Sequences.Start(saves, saves.Loading(slot));
        for (var i = 0; i < MaxLoadFrames && !loading.IsDone; i++) step();
        if (!loading.IsDone) return "the portrait did not finish loading";

        // The portrait looks at the viewer: at the middle of the picture, as it does after a tap there.
        var fm = dm.fm;
        fm.doMotion(false);
        // A picture without the UI: the menu button stays hidden when the gestures come back.
        fm.offersMenuButton = false;
        fm.ShowMenuButton(false);
        fm.from = fm.towards = new Vector2(engine.ScreenWidth / 2f, engine.ScreenHeight / 2f);
        // Twice: the pose sets world angles of parts whose parents it turns later in the same call
        // (the bangs before the head), which the live face catches up with from one frame to the next.
        fm.setFaceAtAngle(fm.towards, fm.lips.Node.Parent!);
        fm.setFaceAtAngle(fm.towards, fm.lips.Node.Parent!);

        engine.Scenes.UnloadAsync(DressManager.MasterSceneName);
        engine.Scenes.UnloadAsync(FaceManagerMenuScene);
        step();
        PlaceWatermark(engine);
        var frames = (int)MathF.Ceiling(SettleSeconds * engine.Time.TargetFrameRate);
        for (var i = 0; i < frames; i++) step();
        return null;
    }

    private const int FaceManagerMenuScene = Portrait.FaceManager.MenuScene;

    /// <summary>The watermark at the picture's lower-right corner, as the camera's crop window holds it.</summary>
    private static void PlaceWatermark(Engine engine)
    {
        if (engine.FindWithTag("Top") is not { } top || top.HandlesOf<PortraitNodes>()?.Watermark is not { } watermark || watermark.Parent != top) return;
        watermark.Place(Anchor.BottomRight, Anchor.BottomRight, CamSaverHelper.WatermarkSize, CamSaverHelper.WatermarkPosition);
    }
}
