using System.Text.Json;

namespace Quillbloom.Tests.Window;

/// <summary>The app as a user starts it: the portrait, a double click for the menu, Escape to close it.</summary>
public class PortraitWindowTests
{
    private static readonly (byte, byte, byte) Skin = (255, 226, 211);
    private static readonly (byte, byte, byte) HairColour = (120, 84, 79);
    private static readonly (byte, byte, byte) Sky = (219, 224, 237);

    private static bool HasTag(JsonDocument dump, string tag) =>
        dump.RootElement.GetProperty("nodes").EnumerateArray().Any(n => n.GetProperty("tag").GetString() == tag && n.GetProperty("active").GetBoolean());

    [WindowFact]
    public void TheAppStartsOnThePortraitAndADoubleClickOpensTheMenuThatEscapeCloses()
    {
        using var run = AppRun.Start("""
            frames 3
            shot {dir}/portrait.png
            dump {dir}/portrait.json
            doubletap 270 480
            wait 0.5
            dump {dir}/menu.json
            shot {dir}/menu.png
            key Escape
            wait 1
            dump {dir}/closed.json
            quit
            """);
        Assert.Equal(0, run.ExitCode);

        // The neutral face: skin in the middle of the face, hair beside it, the backdrop above.
        var portrait = run.Shot("portrait.png");
        Assert.True(portrait.Is(270, 400, Skin, 16), "skin at the centre of the face");
        Assert.True(portrait.Is(100, 600, HairColour, 24), "back hair beside the face");
        Assert.True(portrait.Is(30, 100, Sky, 8), "backdrop above the shoulder");
        using (var dump = run.Dump("portrait.json"))
        {
            Assert.True(HasTag(dump, "Player"));
            Assert.False(HasTag(dump, "Respawn"));
        }

        using (var menu = run.Dump("menu.json")) Assert.True(HasTag(menu, "Respawn"), "the double click opened the menu");
        // The menu's panel covers the lower part of the picture (window y 720 to 930); over the
        // white clothes, its dark icons and texts are what changes.
        var menuShot = run.Shot("menu.png");
        var changed = 0;
        for (var y = 740; y < 910; y += 4)
            for (var x = 50; x < 490; x += 4)
                if (!menuShot.Is(x, y, portrait.At(x, y), 24)) changed++;
        Assert.True(changed > 200, $"the menu panel changed only {changed} sampled pixels");
        using (var closed = run.Dump("closed.json")) Assert.False(HasTag(closed, "Respawn"), "Escape closed the menu");

        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));
        // The menu decoded the catalogue while it faded in.
        Assert.Contains("done!", run.LogLines);
        // The first run stored its settings.
        Assert.Contains("\"intro\"", File.ReadAllText(Path.Combine(run.DataDir, "settings.json")));
    }
}
