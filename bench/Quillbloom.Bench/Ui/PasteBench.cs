using System.Diagnostics;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Testing;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Bench.Ui;

/// <summary>
/// "paste": Ctrl+V of a long clipboard into a name field (limit 60) and a notes field (limit
/// 2000, several lines), headless, as the app's save panels have them: the time of the frame
/// that takes the paste, for clipboards from 40,000 characters to 10 MB.
/// </summary>
public static class PasteBench
{
    public static void Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0]) : 5;
        var unit = "Quillbloom portrait \u00e9\r\n\u0007e\u0301 👩🏽‍💻 ";
        foreach (var (limit, multiLine) in new[] { (60, false), (2000, true) })
        {
            foreach (var (length, what) in new[] { (40_000, unit), (200_000, unit), (1_000_000, unit), (10_000_000, unit), (10_000_000, "\u0007") })
            {
                // The last: nothing on it is printable, so every character is looked at once.
                var clip = string.Concat(Enumerable.Repeat(what, length / what.Length + 1))[..length];
                var times = new List<double>();
                var kept = 0;
                for (var r = 0; r < runs + 1; r++)
                {
                    using var host = new HeadlessHost(new HeadlessHostOptions
                    {
                        Canvas = QuillbloomApp.Canvas,
                        RegisterScenes = s => s.Register(0, "ui", _ => { }),
                    });
                    var root = host.Load(0).CreateRoot("root");
                    root.Rect.Stretch();
                    var node = root.CreateChild("field");
                    node.Rect.SizeDelta = new System.Numerics.Vector2(800, 100);
                    node.AddComponent<Image>();
                    var label = node.CreateChild("text").AddComponent<Label>();
                    label.Node.Rect.Stretch();
                    var field = node.AddComponent<InputField>();
                    field.TextLabel = label;
                    field.CharacterLimit = limit;
                    field.MultiLine = multiLine;
                    field.Focus();
                    host.Step();
                    host.Backend.ClipboardText = clip;
                    host.Backend.Pending.Control = true;
                    host.PressKey(Key.V);
                    var clock = Stopwatch.StartNew();
                    host.Step();
                    clock.Stop();
                    // The first run of each size warms the JIT up and is not counted.
                    if (r > 0) times.Add(clock.Elapsed.TotalMilliseconds);
                    kept = new System.Globalization.StringInfo(field.Text).LengthInTextElements;
                }
                times.Sort();
                Console.WriteLine($"limit {limit}{(multiLine ? ", multi-line" : "")}, clipboard {length:N0} {(what == unit ? "" : "control ")}characters: " +
                    $"frame with the paste {times[times.Count / 2]:0.000} ms median (min {times[0]:0.000}, max {times[^1]:0.000}) over {runs} runs; {kept} text elements kept");
            }
        }
    }
}
