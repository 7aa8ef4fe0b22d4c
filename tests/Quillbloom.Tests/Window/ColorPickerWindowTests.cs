using System.Globalization;
using System.Text.Json;

namespace Quillbloom.Tests.Window;

/// <summary>The option panel's colour picker in a real window, opened through the theme editor.</summary>
public class ColorPickerWindowTests
{
    private static JsonElement Node(JsonDocument dump, string path) =>
        dump.RootElement.GetProperty("nodes").EnumerateArray().First(n => n.GetProperty("path").GetString() == path);

    /// <summary>The rectangle of a node in window pixels: left, top, width, height.</summary>
    private static (float X, float Y, float W, float H) Rect(JsonDocument dump, string path)
    {
        var r = Node(dump, path).GetProperty("rect");
        return (r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle());
    }

    private static string At((float X, float Y, float W, float H) r, float fx, float fy) =>
        string.Create(CultureInfo.InvariantCulture, $"{r.X + r.W * fx:0} {r.Y + r.H * fy:0}");

    private static (byte, byte, byte) Hex(string colour) =>
        (Convert.ToByte(colour[1..3], 16), Convert.ToByte(colour[3..5], 16), Convert.ToByte(colour[5..7], 16));

    [WindowFact]
    public void TheSquareAndTheHueBarPickAColourThatTheSwatchTheSquareAndTheDumpAgreeOn()
    {
        // Where everything is: the menu's buttons first, then the panel the theme editor opens.
        string help, options, theme, square, hueMiddle;
        using (var probe = AppRun.Start("""
            frames 3
            doubletap 270 300
            wait 1.5
            dump {dir}/menu.json
            quit
            """))
        using (var menu = probe.Dump("menu.json"))
        {
            help = At(Rect(menu, "menu/panel/help"), 0.5f, 0.5f);
            options = At(Rect(menu, "menu/panel/optionsButton"), 0.5f, 0.5f);
            theme = At(Rect(menu, "menu/panel/themeButton"), 0.5f, 0.5f);
        }
        var openEditor = $"""
            frames 3
            doubletap 270 300
            wait 1.5
            tap {help}
            wait 0.6
            tap {options}
            wait 0.6
            tap {theme}
            wait 1
            """;
        using (var probe = AppRun.Start(openEditor + """

            dump {dir}/panel.json
            quit
            """))
        using (var panel = probe.Dump("panel.json"))
        {
            // Just inside the square's top-right corner: full saturation, full brightness.
            square = At(Rect(panel, "master/panel/picker/satu"), 0.99f, 0.02f);
            hueMiddle = At(Rect(panel, "master/panel/picker/hue"), 0.5f, 0.5f);
        }

        using var run = AppRun.Start(openEditor + $"""

            tap {square}
            wait 0.3
            press {hueMiddle}
            release
            wait 0.5
            shot {"{dir}"}/picked.png
            dump {"{dir}"}/picked.json
            key Escape
            wait 1
            dump {"{dir}"}/cancelled.json
            quit
            """);
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));

        using var picked = run.Dump("picked.json");
        var shot = run.Shot("picked.png");
        var cyan = ((byte)0, (byte)255, (byte)255);
        // Hue one half at full saturation and brightness is cyan: in the dump, on the swatch, in the square's corner.
        var swatch = Hex(Node(picked, "master/panel/picker/img").GetProperty("color").GetString()!);
        Assert.True(Math.Abs(swatch.Item1 - 0) <= 12 && Math.Abs(swatch.Item2 - 255) <= 12 && Math.Abs(swatch.Item3 - 255) <= 12, $"the swatch is {swatch}");
        var img = Rect(picked, "master/panel/picker/img");
        Assert.True(shot.Is((int)(img.X + img.W / 2), (int)(img.Y + img.H / 2), cyan, 16), $"swatch on screen {shot.At((int)(img.X + img.W / 2), (int)(img.Y + img.H / 2))}");
        var pad = Rect(picked, "master/panel/picker/satu");
        Assert.Equal("satu", Node(picked, "master/panel/picker/satu").GetProperty("sprite").GetString());
        // Along the top row the hue is at full saturation, darkened to the left as brightness falls.
        var (tx, ty) = ((int)(pad.X + pad.W * 0.6f), (int)pad.Y + 2);
        Assert.True(shot.Is(tx, ty, (0, 153, 153), 20), $"top of the square at 0.6 {shot.At(tx, ty)}");
        // The saturation strip beside it shows the same picture: half way up, half saturated.
        var strip = Rect(picked, "master/panel/picker/saturation");
        var (sx, sy) = ((int)(strip.X + strip.W / 2), (int)(strip.Y + strip.H / 2));
        Assert.True(shot.Is(sx, sy, (128, 255, 255), 20), $"middle of the saturation strip {shot.At(sx, sy)}");
        Assert.True(shot.Is((int)(pad.X + pad.W) - 3, (int)(pad.Y + pad.H) - 2, (255, 255, 255), 16), "white at the bottom right");
        Assert.True(shot.Is((int)pad.X + 2, (int)(pad.Y + pad.H / 2), (0, 0, 0), 16), "black at the left");
        // The ring sits where the square was pressed.
        var ring = Rect(picked, "master/panel/picker/satu/ring");
        Assert.InRange(ring.X + ring.W / 2, pad.X + pad.W * 0.9f, pad.X + pad.W + 1);
        Assert.InRange(ring.Y + ring.H / 2, pad.Y - 1, pad.Y + pad.H * 0.1f);
        // The theme previews live on the menu's buttons.
        Assert.Equal(Node(picked, "master/panel/picker/img").GetProperty("color").GetString(),
            Node(picked, "menu/panel/themeButton").GetProperty("drawColor").GetString());

        // Escape is the visible x: the old theme comes back.
        using var cancelled = run.Dump("cancelled.json");
        Assert.Equal("#232323ff", Node(cancelled, "menu/panel/themeButton").GetProperty("drawColor").GetString());
    }
}
