using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Testing;
using Quillbloom.Platform.Ui;
using Quillbloom.Demos;

namespace Quillbloom.Tests.Window;

/// <summary>The widget gallery in a real window: a script clicks, drags, types and picks, and the dump and the pixels show it.</summary>
public class WidgetGalleryWindowTests
{
    private const int Width = 540, Height = 960;

    /// <summary>
    /// Window positions (top-left origin) of the centres of gallery nodes, taken from the same
    /// scene built headless, so the script follows the layout wherever it moves. The options of
    /// the dropdown exist only while its list is open, so the headless copy opens it first.
    /// </summary>
    private static Dictionary<string, Vector2> Places(params string[] names)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            Canvas = QuillbloomApp.Canvas,
            Width = Width,
            Height = Height,
            RegisterScenes = s => s.Register(0, "widgets", WidgetGalleryScene.Build),
        });
        host.Load(0);
        host.Step();
        host.FindNode("Dropdown")!.GetComponent<Dropdown>()!.Show();
        var places = new Dictionary<string, Vector2>();
        foreach (var name in names)
        {
            var c = host.FindNode(name)!.Rect.GetWorldCorners();
            var centre = QuillbloomApp.Canvas.CanvasToScreen((c[0] + c[2]) / 2f, Width, Height);
            places[name] = new Vector2(centre.X, Height - centre.Y);
        }
        return places;
    }

    private static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0} {p.Y:0}");

    private static string TextOf(JsonDocument dump, string name) =>
        dump.RootElement.GetProperty("nodes").EnumerateArray()
            .First(n => n.GetProperty("name").GetString() == name && n.GetProperty("active").GetBoolean())
            .GetProperty("text").GetString()!;

    [WindowFact]
    public void AScriptedUserPressesDragsTypesAndPicksAndTheGalleryShowsIt()
    {
        var p = Places("Button", "Handle", "Slider", "Input Field", "Dropdown", "Option 0", "Option 2", "Cell 1");
        var sliderStart = p["Slider"] with { X = p["Slider"].X - 220f };
        var script = string.Join('\n',
            "frames 2",
            "shot {dir}/start.png",
            $"tap {At(p["Button"])}",
            $"tap {At(p["Button"])}",
            $"drag {At(p["Handle"])} {At(sliderStart)} 0.3",
            $"tap {At(p["Input Field"])}",
            "type Ada",
            "key Enter",
            $"tap {At(p["Dropdown"])}",
            "frames 2",
            "shot {dir}/open.png",
            $"tap {At(p["Option 2"])}",
            "frames 2",
            "shot {dir}/after.png",
            "dump {dir}/after.json",
            "quit");

        using var run = AppRun.Start(script, "--demo", "widgets");

        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));
        using var dump = run.Dump("after.json");
        Assert.Equal("Pressed 2 times", TextOf(dump, "Button Count"));
        Assert.Equal("Panel opacity 20%", TextOf(dump, "Slider Value"));
        Assert.Equal("Hello, Ada!", TextOf(dump, "Greeting"));
        Assert.Equal("Language: Français", TextOf(dump, "Dropdown Choice"));
        Assert.DoesNotContain(dump.RootElement.GetProperty("nodes").EnumerateArray(), n => n.GetProperty("name").GetString() == "Dropdown List");

        // The open list shows the chosen option on its highlight colour, over whatever lies below.
        var chosen = ((byte)199, (byte)222, (byte)255);
        var option0 = p["Option 0"];
        Assert.True(run.Shot("open.png").Is((int)option0.X + 150, (int)option0.Y, chosen, 16), "the chosen option is highlighted");
        Assert.False(run.Shot("after.png").Is((int)option0.X + 150, (int)option0.Y, chosen, 16), "the list is gone");

        // At 20 % opacity the grid's warm cells fade towards the paper behind them.
        var cell = p["Cell 1"];
        var (_, _, startBlue) = run.Shot("start.png").At((int)cell.X + 30, (int)cell.Y + 20);
        var (_, _, afterBlue) = run.Shot("after.png").At((int)cell.X + 30, (int)cell.Y + 20);
        Assert.True(startBlue < 185, $"an opaque cell is warm (blue {startBlue})");
        Assert.True(afterBlue > 205, $"a faded cell is close to the paper (blue {afterBlue})");
    }
}
