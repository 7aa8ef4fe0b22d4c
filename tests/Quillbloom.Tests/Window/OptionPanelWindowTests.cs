using System.Text;
using Quillbloom.Platform.Storage;

namespace Quillbloom.Tests.Window;

/// <summary>
/// Every screen effect pressed on the effects page in the real window: switched on, its controls
/// moved to both ends (the two ends look different on screen), and cancelled with Escape, which
/// does what the panel's x does: the window then shows exactly the picture it showed before.
/// </summary>
public class OptionPanelWindowTests
{
    // Window pixels at 540 x 960: the effects category, the item grid's columns and two visible
    // rows, and the option panel's controls.
    private const int EffectsX = 488, EffectsY = 609;
    private static readonly int[] ItemX = [81, 207, 333, 459];
    private const int FirstRowY = 711, SecondRowY = 837;
    private const int HueY = 648, SideButtonY = 855, OpacityY = 916, SliderOneY = 655, SliderTwoY = 701;

    /// <summary>The effects in page order from the gradient on (the three particles come first), and how each is tuned.</summary>
    private static readonly (string Name, int Column, int Row, string Controls)[] Effects =
    [
        ("gradient", 3, 0, "side+opacity"),
        ("tint", 0, 1, "opacity"),
        ("dither", 1, 1, "side+opacity"),
        ("ramp", 2, 1, "side+opacity"),
        ("water", 3, 1, "hue"),
        ("waterfall", 0, 2, "hue"),
        ("glitch", 1, 2, "sliders"),
        ("bloom", 2, 2, "sliders"),
    ];

    private static string Script()
    {
        var s = new StringBuilder();
        s.AppendLine("frames 3");
        s.AppendLine("doubletap 270 300");
        s.AppendLine("wait 0.6");
        s.AppendLine($"tap {EffectsX} {EffectsY}");
        s.AppendLine("wait 0.4");
        var scrolled = false;
        foreach (var (name, column, row, controls) in Effects)
        {
            if (row == 2 && !scrolled)
            {
                // The third row comes into view dragged up by one row; the page keeps its scroll across panels.
                s.AppendLine($"drag {ItemX[1]} {SecondRowY} {ItemX[1]} {FirstRowY} 0.2");
                s.AppendLine("wait 0.3");
                scrolled = true;
            }
            var y = scrolled ? (row == 2 ? SecondRowY : FirstRowY) : (row == 0 ? FirstRowY : SecondRowY);
            // The pointer rests over the portrait for every shot, so no button shows hover.
            s.AppendLine("move 270 100");
            s.AppendLine("wait 0.2");
            s.AppendLine($"shot {{dir}}/{name}-before.png");
            s.AppendLine($"tap {ItemX[column]} {y}");
            s.AppendLine("wait 0.5");
            switch (controls)
            {
                case "sliders":
                    s.AppendLine($"drag 270 {SliderOneY} 5 {SliderOneY} 0.2");
                    s.AppendLine($"drag 270 {SliderTwoY} 5 {SliderTwoY} 0.2");
                    s.AppendLine("wait 0.2");
                    s.AppendLine($"shot {{dir}}/{name}-low.png");
                    s.AppendLine($"drag 270 {SliderOneY} 535 {SliderOneY} 0.2");
                    s.AppendLine($"drag 270 {SliderTwoY} 535 {SliderTwoY} 0.2");
                    break;
                case "hue":
                    s.AppendLine($"tap 120 {HueY}");
                    s.AppendLine("wait 0.2");
                    s.AppendLine($"shot {{dir}}/{name}-low.png");
                    s.AppendLine($"tap 400 {HueY}");
                    break;
                default:
                    if (controls.StartsWith("side", StringComparison.Ordinal))
                    {
                        // The first side takes the picker's colour from here on.
                        s.AppendLine($"tap 90 {SideButtonY}");
                        s.AppendLine($"tap 300 {HueY}");
                    }
                    s.AppendLine($"drag 360 {OpacityY} 205 {OpacityY} 0.2");
                    s.AppendLine("wait 0.2");
                    s.AppendLine($"shot {{dir}}/{name}-low.png");
                    s.AppendLine($"drag 360 {OpacityY} 535 {OpacityY} 0.2");
                    break;
            }
            s.AppendLine("wait 0.2");
            s.AppendLine($"shot {{dir}}/{name}-high.png");
            s.AppendLine("key Escape");
            s.AppendLine("wait 0.6");
            s.AppendLine("move 270 100");
            s.AppendLine("wait 0.2");
            s.AppendLine($"shot {{dir}}/{name}-after.png");
        }
        s.AppendLine("quit");
        return s.ToString();
    }

    /// <summary>The post effects whose only control moved between the low and the high shot is the opacity.</summary>
    private static readonly string[] OverThePanel = ["tint", "dither", "ramp"];

    /// <summary>The option panel's top edge in window pixels.</summary>
    private const int PanelTop = 556;

    private static int Differing(Shot a, Shot b, int top, int bottom)
    {
        var count = 0;
        for (var y = top; y < bottom; y++)
            for (var x = 0; x < a.Width; x++)
                if (a.At(x, y) != b.At(x, y)) count++;
        return count;
    }

    private static int Differing(Shot a, Shot b)
    {
        var count = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if (a.At(x, y) != b.At(x, y)) count++;
        return count;
    }

    [WindowFact]
    public void EveryEffectTunedToBothEndsAndCancelledLeavesTheWindowAsItWas()
    {
        // A still portrait (no idle drift), so the picture before and after can be compared pixel for pixel.
        using var first = AppRun.Start("quit\n");
        var settings = new SettingsStore(first.DataDir);
        settings.SetInt("motion", 1);
        settings.Flush();

        using var run = AppRun.Start(Script(), first);

        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("warning:"));
        foreach (var (name, _, _, _) in Effects)
        {
            var before = run.Shot($"{name}-before.png");
            var low = run.Shot($"{name}-low.png");
            var high = run.Shot($"{name}-high.png");
            var after = run.Shot($"{name}-after.png");
            // On: the picture changes, and the two ends of its controls look different.
            Assert.True(Differing(before, high) > 10_000, $"{name} did not show at the top of its controls");
            Assert.True(Differing(low, high) > 1_000, $"{name}'s controls did not change the picture");
            Assert.True(Differing(before, after) == 0, $"{name}: {Differing(before, after)} pixels differ after the cancel");
            if (OverThePanel.Contains(name))
            {
                // The screen effects change the picture, not the interface laid over it: between the
                // two ends of the opacity the panel above its opacity slider stays exactly as it was.
                var moved = Differing(low, high, PanelTop, OpacityY - 30);
                Assert.True(moved == 0, $"{name} changed {moved} pixels of the option panel");
                Assert.True(Differing(low, high, 0, PanelTop - 20) > 10_000, $"{name} did not change the portrait between its ends");
            }
        }
    }
}
