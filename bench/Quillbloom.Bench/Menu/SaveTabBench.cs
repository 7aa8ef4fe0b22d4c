using System.Diagnostics;
using Quillbloom.Menu;
using Quillbloom.Platform;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Raylib;
using Quillbloom.Platform.Storage;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Scenes;
using Quillbloom.Storage;

namespace Quillbloom.Bench.Menu;

/// <summary>
/// "save-tab": a store of 200 saved portraits, each with its picture, made in a real window by
/// saving 200 recoloured portraits. Then, over and over: the menu opens (its slot list builds the
/// 200 buttons and asks for their pictures), the save tab is pressed, and frames run at the app's
/// 24 per second until every button shows its picture. Reported: the frame the menu opens in, the
/// frame the tab opens in, the longest frame until the last picture shows, and how long that took;
/// beside it, what reading the 200 pictures on the main thread in one frame would cost that frame.
/// </summary>
public static class SaveTabBench
{
    private static int Slots = 200;

    public static void Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5;
        // "slots=N" fills another number of slots, to see how the cost grows with the list.
        if (args.FirstOrDefault(a => a.StartsWith("slots=", StringComparison.Ordinal)) is { } count) Slots = int.Parse(count[6..]);
        var log = new Log { ToStandardError = false };
        using var window = new RaylibWindow(new WindowOptions { Title = "bench", Width = 540, Height = 960 }, log);
        var data = Path.Combine(Path.GetTempPath(), $"qb-bench-savetab-{Environment.ProcessId}");
        var results = new List<Result>();
        var inline = new List<double>();
        var names = new List<double>();
        try
        {
            using (var engine = NewEngine(window, data, log))
            {
                Open(engine);
                Fill(engine);
                Close(engine);
            }
            // "save-tab N bare": the same slots without pictures, for the cost of the list itself.
            if (args.Contains("bare")) Directory.Delete(Path.Combine(data, SlotPictures.FolderName), true);
            var pictures = args.Contains("bare") ? [] : Directory.GetFiles(Path.Combine(data, SlotPictures.FolderName), "*.png");
            Console.WriteLine($"{pictures.Length} slot pictures, {pictures.Sum(p => new FileInfo(p).Length) / 1024} KiB on disk");
            for (var run = 0; run < runs; run++)
            {
                using var engine = NewEngine(window, data, log);
                results.Add(Measure(engine));
                var clock = Stopwatch.StartNew();
                foreach (var p in pictures) PngCodec.Decode(File.ReadAllBytes(p), RowOrder.BottomUp);
                inline.Add(clock.Elapsed.TotalMilliseconds);
                clock.Restart();
                for (var i = 0; i < Slots; i++) SlotPictures.FileName(i, PortraitRecord.FromStore(engine.Settings, i).ToText());
                names.Add(clock.Elapsed.TotalMilliseconds);
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        Console.WriteLine($"main-thread processor time of a frame (wall time in brackets), with {Slots} slots:");
        Console.WriteLine($"menu opening frame ({Slots} slot buttons made, their pictures asked for): {Median(results.Select(r => r.OpenFrameMs)):0.0} ms ({Median(results.Select(r => r.OpenWallMs)):0.0})");
        Console.WriteLine($"save tab frame: {Median(results.Select(r => r.TabFrameMs)):0.0} ms, worst {results.Max(r => r.TabFrameMs):0.0} ({Median(results.Select(r => r.TabWallMs)):0.0})");
        Console.WriteLine($"longest frame until every picture shows: {Median(results.Select(r => r.LongestMs)):0.0} ms, worst {results.Max(r => r.LongestMs):0.0}");
        Console.WriteLine($"every picture shown {Median(results.Select(r => r.AllShownMs)):0} ms after the menu opened, {Median(results.Select(r => (double)r.Frames)):0} frames");
        Console.WriteLine($"a frame of the open save tab after that: {Median(results.Select(r => r.SteadyMs)):0.0} ms");
        Console.WriteLine($"the pictures read and decoded on the main thread instead: {Median(inline):0.0} ms in one frame");
        Console.WriteLine($"of the opening frame, naming the pictures by their records: {Median(names):0.0} ms");
        Console.WriteLine($"frame budget at 24 fps: {1000.0 / 24:0.0} ms (medians of {results.Count} runs)");
    }

    private readonly record struct Result(double OpenFrameMs, double TabFrameMs, double LongestMs, double AllShownMs, int Frames, double SteadyMs, double OpenWallMs, double TabWallMs);

    private static Engine NewEngine(RaylibWindow window, string data, Log log)
    {
        var engine = new Engine(new EngineOptions { Backend = window, Folders = new DataFolders(data, data), Canvas = QuillbloomApp.Canvas, Decoder = ImageFiles.Decode, Seed = 1, Log = log });
        engine.Settings.SetInt("intro", 1);
        engine.Settings.SetInt("motion", 1);
        QuillbloomScenes.Start(engine, null);
        for (var i = 0; i < 24; i++) engine.RunFrame(1f / 24f);
        return engine;
    }

    private static DressManager Dm(Engine engine) => engine.FindWithTag("Respawn")!.GetComponent<DressManager>()!;

    private static SaveManager Sm(Engine engine) => engine.FindWithTag("Respawn")!.GetComponentInChildren<SaveManager>(includeInactive: true)!;

    private static void Open(Engine engine)
    {
        engine.FindWithTag("Player")!.GetComponent<FaceManager>()!.DressUp();
        var clock = Stopwatch.StartNew();
        while (!(engine.FindWithTag("Respawn")?.GetComponent<DressManager>() is { check: true, CatalogueLoaded: true } dm && dm.du.Alpha >= 1f))
        {
            engine.RunFrame(1f / 24f);
            if (clock.Elapsed.TotalSeconds > 60) throw new TimeoutException("the menu never opened");
        }
    }

    private static void Close(Engine engine)
    {
        var dm = Dm(engine);
        dm.TurnOffEnd(dm.du);
        for (var i = 0; i < 24; i++) engine.RunFrame(1f / 24f);
    }

    /// <summary>Saves 200 portraits, each another hair and background colour, each drawn before it is saved.</summary>
    private static void Fill(Engine engine)
    {
        var dm = Dm(engine);
        var sm = Sm(engine);
        var face = dm.fm;
        var field = dm.Node.CreateChild("benchName").AddComponent<InputField>();
        for (var i = 0; i < Slots; i++)
        {
            var colour = new Hsb(i / (float)Slots, 0.6f, 0.7f).ToColor();
            face.hair.Color = face.bangs.Color = colour;
            engine.MainCamera!.BackgroundColor = new Hsb((i * 7 % Slots) / (float)Slots, 0.2f, 0.9f).ToColor();
            engine.RunFrame(1f / 24f);
            field.Text = "portrait " + i;
            sm.Save(field, 0, -1);
        }
        sm.Pictures.Flush();
    }

    private static Result Measure(Engine engine)
    {
        var clock = Stopwatch.StartNew();
        engine.FindWithTag("Player")!.GetComponent<FaceManager>()!.DressUp();
        var openFrame = Frame(engine, clock);
        var openWall = LastWallMs;
        while (!(engine.FindWithTag("Respawn")?.GetComponent<DressManager>() is { check: true } dm && dm.du.Alpha >= 1f)) Frame(engine, clock);
        var menu = Dm(engine);
        var sm = Sm(engine);
        menu.Tabs.buttons[2].OnClick.Invoke();
        var tabFrame = Frame(engine, clock);
        var tabWall = LastWallMs;
        var longest = tabFrame;
        var frames = 1;
        var bare = !Directory.Exists(sm.Pictures.Folder);
        while (!bare && sm.SlotButtons().Any(b => b.Button.Node.GetChild(1).GetComponent<Image>()!.Sprite == null))
        {
            longest = Math.Max(longest, Frame(engine, clock));
            frames++;
            if (clock.Elapsed.TotalSeconds > 60) throw new TimeoutException("the pictures never all showed");
        }
        var all = clock.Elapsed.TotalMilliseconds;
        var steady = Enumerable.Range(0, 24).Select(_ => Frame(engine, clock)).Order().ElementAt(12);
        Close(engine);
        return new Result(openFrame, tabFrame, longest, all, frames, steady, openWall, tabWall);
    }

    /// <summary>
    /// Runs one frame paced at 24 per second; what the frame itself took, in milliseconds: the
    /// main thread's processor time, which a machine busy with other work does not inflate as it
    /// does the wall time (kept in <see cref="LastWallMs"/>).
    /// </summary>
    private static double Frame(Engine engine, Stopwatch clock)
    {
        var start = clock.Elapsed.TotalSeconds;
        var cpu = Gif.CpuClock.CallingThread();
        engine.RunFrame(1f / 24f);
        var took = (Gif.CpuClock.CallingThread() - cpu).TotalMilliseconds;
        LastWallMs = (clock.Elapsed.TotalSeconds - start) * 1000;
        AppHost.Pace(clock, start, 24);
        return took;
    }

    private static double LastWallMs;

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
