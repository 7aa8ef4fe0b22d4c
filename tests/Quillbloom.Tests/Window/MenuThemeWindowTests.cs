using System.Text.Json;

namespace Quillbloom.Tests.Window;

/// <summary>The theme editor in the real window: the picked colour reaches the buttons, the store and the dump.</summary>
public class MenuThemeWindowTests
{
    private static JsonElement Node(JsonDocument dump, string name) =>
        dump.RootElement.GetProperty("nodes").EnumerateArray().First(n => n.GetProperty("name").GetString() == name);

    private static (byte, byte, byte) Hex(string hex) =>
        (Convert.ToByte(hex[1..3], 16), Convert.ToByte(hex[3..5], 16), Convert.ToByte(hex[5..7], 16));

    [WindowFact]
    public void PickingAThemeRecoloursTheMenuButtonsAndStoresIt()
    {
        // Help tab, its options, "change theme"; then hue to the right along the bar, the
        // saturation square's bright corner, and check.
        using var run = AppRun.Start("""
            frames 3
            doubletap 270 300
            wait 0.6
            tap 374 920
            wait 0.3
            tap 385 550
            wait 0.3
            tap 270 792
            wait 0.6
            drag 40 647 330 647 0.4
            wait 0.1
            tap 430 696
            wait 0.3
            shot {dir}/editing.png
            tap 488 597
            wait 0.6
            shot {dir}/saved.png
            dump {dir}/saved.json
            quit
            """);
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, "settings.json")));
        var entries = settings.RootElement.GetProperty("entries");
        var theme = ((byte)entries.GetProperty("themeR").GetProperty("value").GetInt32(),
            (byte)entries.GetProperty("themeG").GetProperty("value").GetInt32(),
            (byte)entries.GetProperty("themeB").GetProperty("value").GetInt32());
        // A saturated colour, far from the grey the menu started in.
        Assert.True(Math.Max(theme.Item1, Math.Max(theme.Item2, theme.Item3)) - Math.Min(theme.Item1, Math.Min(theme.Item2, theme.Item3)) > 100,
            $"stored theme {theme}");

        using var dump = run.Dump("saved.json");
        foreach (var name in new[] { "optionsButton", "aboutButton", "themeButton", "cat_eye", "cat_effects" })
            Assert.Equal(theme, Hex(Node(dump, name).GetProperty("drawColor").GetString()!));

        // On screen: the plates of the options and theme buttons, clear of their text.
        var shot = run.Shot("saved.png");
        Assert.True(shot.Is(300, 540, theme, 10), $"options button shows {shot.At(300, 540)}, stored {theme}");
        Assert.True(shot.Is(395, 792, theme, 10), $"theme button shows {shot.At(395, 792)}, stored {theme}");
        // While editing, the risen menu showed the colour live above the option panel.
        var editing = run.Shot("editing.png");
        Assert.True(editing.Is(300, 375, theme, 10), $"the preview shows {editing.At(300, 375)}");
    }
}
