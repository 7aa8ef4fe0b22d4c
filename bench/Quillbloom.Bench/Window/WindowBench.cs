/*
 * Measures what drawing through the engine's window costs, next to plain Raylib-cs loops that draw
 * comparable pictures. Run picks one mode by its name. Engine and Bare share Picture, Place and
 * LabelPlace, so both loops show the same moving scene, and they subtract readings taken after the
 * warm-up frames before calling Report. Portrait and BareQuads hand a frame action to Measure,
 * which paces it at 24 frames per second and returns a Figures record. PortraitItems prints
 * coverage instead of times, and Idle watches a child process from outside. The CPU readings of
 * the in-process modes come from ThreadCpu and Process, so frames must run on the thread that
 * takes the readings.
 */
using System.Diagnostics;
using System.Numerics;
using Quillbloom.Platform;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Raylib;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Storage;
using Quillbloom.Platform.Ui;
using Raylib_cs;
using EngineImage = Quillbloom.Platform.Ui.Image;
using Color = Quillbloom.Platform.Colour.Color;
using EngineTexture = Quillbloom.Platform.Rendering.Texture;

namespace Quillbloom.Bench.Window;

/// <summary>
/// Whole-process window benchmarks, run under a display (Xvfb here):
/// "window-sprites" draws 300 sprites of 256 x 256 that move every frame through the engine,
/// "window-bare" draws the same quads with plain Raylib-cs calls, both without frame pacing;
/// "window-idle" runs the drawing demo at 24 frames per second and reports its CPU use.
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// Engine and Bare both loop to this count, so a change keeps their workloads equal. With 12
    /// textures picked by i % Textures, 25 sprites share each picture.
    /// </summary>
    private const int Sprites = 300;
    private const int Textures = 12;
    /// <summary>
    /// Frames run before the baseline readings in Engine and Bare. They are added to the requested
    /// count, so 600 asked for means 660 drawn and 600 reported.
    /// </summary>
    private const int Warmup = 60;
    private const int Labels = 30;

    /// <summary>
    /// Lower left corner of label i in canvas units, in two columns with y growing upwards. Label 0
    /// is at (40, 100), label 1 at (560, 100) and label 29 at (560, 1710). The 520 step leaves 40
    /// units between labels 480 wide.
    /// </summary>
    private static Vector2 LabelPlace(int i) => new(40 + (i % 2) * 520, 100 + (i / 2) * 115);

    /// <summary>
    /// The first entry of args is the value after the mode name, and its meaning depends on the
    /// mode: a frame count, seconds, a quad count or a window size. An unknown mode throws.
    /// </summary>
    public static void Run(string mode, string[] args)
    {
        // Parsed before the mode is known, so text that is not an integer, such as "540x960", has
        // to fall back to 600 without throwing. The modes that take seconds or a size ignore this
        // value and read args again.
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 600;
        switch (mode)
        {
            case "window-sprites": Engine(frames); break;
            case "window-bare": Bare(frames); break;
            case "window-idle": Idle(args.Length > 0 ? double.Parse(args[0]) : 10); break;
            case "window-portrait": Portrait(args.Length > 0 ? double.Parse(args[0]) : 10, args.Length > 1 ? int.Parse(args[1]) : 3, args.Length > 2 ? args[2] : "540x960"); break;
            case "window-portrait-items": PortraitItems(args.Length > 0 ? args[0] : "540x960"); break;
            case "window-bare-quads": BareQuads(args.Length > 0 ? int.Parse(args[0]) : 40, args.Length > 1 ? double.Parse(args[1]) : 10); break;
            default: throw new ArgumentException("unknown mode " + mode);
        }
    }

    /// <summary>The same pictures for both loops: soft discs of different colours, straight alpha.</summary>
    private static byte[] Picture(int k)
    {
        // Four bytes a pixel in the order red, green, blue, alpha, with the top row first: 262,144
        // bytes. Flip and the texture uploads rely on this exact size and order.
        var px = new byte[256 * 256 * 4];
        // Steps evenly round the colour circle, so k = 3 of 12 gives hue 0.25.
        var hue = new Hsb(k / (float)Textures, 0.6f, 1f).ToColor();
        for (var y = 0; y < 256; y++)
        {
            for (var x = 0; x < 256; x++)
            {
                // Distance from the centre in units of 128 pixels: near 0 in the middle, about 1
                // at the middle of an edge and about 1.41 in a corner.
                var d = Vector2.Distance(new Vector2(x, y), new Vector2(127.5f)) / 128f;
                // Opaque up to d = 0.75 (96 pixels out), then fading to nothing at d = 1. At d =
                // 0.9 it gives 0.4, and in the corners the negative value is clamped to 0.
                var a = Math.Clamp((1f - d) * 4f, 0f, 1f);
                var i = (y * 256 + x) * 4;
                // The colour darkens towards the rim, to 70% at d = 1, and is not multiplied by
                // alpha.
                px[i] = Color.ToByte(hue.R * (1 - d * 0.3f));
                px[i + 1] = Color.ToByte(hue.G * (1 - d * 0.3f));
                px[i + 2] = Color.ToByte(hue.B * (1 - d * 0.3f));
                px[i + 3] = Color.ToByte(a);
            }
        }
        return px;
    }

    /// <summary>
    /// Centre of sprite i in canvas units, y upwards. It depends on nothing but the index and the
    /// frame number, so both loops trace the same paths. x stays within 120 to 960 and y within 140
    /// to 1780.
    /// </summary>
    private static Vector2 Place(int i, int frame) =>
        new(540 + 420 * MathF.Sin(i * 0.37f + frame * 0.01f), 960 + 820 * MathF.Cos(i * 0.23f + frame * 0.013f));

    /// <summary>
    /// Turns totals into figures per frame. The frames passed in must be the counted ones, without
    /// the warm-up: 1.2 s of CPU over 600 frames prints as 2.000 ms/frame.
    /// </summary>
    private static void Report(string what, int frames, TimeSpan cpu, TimeSpan wall, double mainThreadSeconds)
    {
        Console.WriteLine($"{what}: {frames} frames, main thread CPU {mainThreadSeconds * 1000 / frames:0.000} ms/frame, " +
            $"whole process CPU {cpu.TotalMilliseconds / frames:0.000} ms/frame, wall {wall.TotalMilliseconds / frames:0.000} ms/frame");
    }

    /// <summary>
    /// clock_gettime writes straight into this struct, so the order and the 64-bit width of the two
    /// fields must match the C timespec of a 64-bit Linux system.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU seconds the calling thread has used (the GL driver's own threads excluded).</summary>
    private static double ThreadCpu()
    {
        // The id Linux gives its per-thread CPU clock. The reading belongs to the calling thread,
        // so a difference means something only when both readings come from the same thread.
        const int threadCpuClock = 3;
        // A failed call gives NaN, which carries through the subtraction and shows in the printed
        // main thread figure, where a zero would look like a real result.
        return ClockGetTime(threadCpuClock, out var t) == 0 ? t.Seconds + t.Nanoseconds / 1e9 : double.NaN;
    }

    /// <summary>
    /// Draws the sprites and labels through the engine as fast as it will go. The step of 1/60 s
    /// passed to RunFrame is the scene's time, not a wait.
    /// </summary>
    private static void Engine(int frames)
    {
        var log = new Log();
        // Declared before the engine that draws into it, so at the end of the method the engine is
        // disposed first, while its window still exists.
        using var window = new RaylibWindow(new WindowOptions { Title = "bench" }, log);
        var data = Path.Combine(Path.GetTempPath(), "qb-bench-" + Environment.ProcessId);
        using var engine = new Engine(new EngineOptions { Backend = window, Folders = new DataFolders(data, data), Canvas = QuillbloomApp.Canvas, Decoder = ImageFiles.Decode, Seed = 1, Log = log });
        // Picture writes its top row first, and Flip turns the rows over before they go into the
        // engine's texture. Mipmaps are asked for because Bare generates them too.
        var sprites = Enumerable.Range(0, Textures).Select(k => new Sprite("disc" + k, new EngineTexture(256, 256, Flip(Picture(k))) { Mipmaps = true })).ToArray();
        // Filled by the scene's builder below with the sprites but not the labels, so the frame
        // loop moves the sprites and leaves the labels still.
        var nodes = new List<Node>();
        engine.Scenes.Register(0, "bench", scene =>
        {
            var root = scene.CreateRoot("root");
            root.Rect.Stretch();
            var cam = root.CreateChild("camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.1f, 0.15f);
            for (var i = 0; i < Sprites; i++)
            {
                var n = root.CreateChild("s" + i);
                // With both anchors at zero, AnchoredPosition counts from the parent's corner,
                // which is what Place returns.
                n.Rect.AnchorMin = n.Rect.AnchorMax = Vector2.Zero;
                n.Rect.SizeDelta = new Vector2(256);
                n.AddComponent<EngineImage>().Sprite = sprites[i % Textures];
                nodes.Add(n);
            }
            for (var i = 0; i < Labels; i++)
            {
                var n = root.CreateChild("label" + i);
                n.Rect.AnchorMin = n.Rect.AnchorMax = Vector2.Zero;
                // A zero pivot makes the position the label's corner, not its middle, as
                // LabelPlace expects.
                n.Rect.Pivot = Vector2.Zero;
                n.Rect.SizeDelta = new Vector2(480, 60);
                n.Rect.AnchoredPosition = LabelPlace(i);
                var label = n.AddComponent<Label>();
                label.Text = $"<b>label {i}</b> with some text";
                label.FontSize = 40;
            }
        });
        // Must come before the loop, which moves the nodes the builder has put in the list.
        engine.Scenes.LoadNow(0);
        var p = Process.GetCurrentProcess();
        TimeSpan cpu0 = default;
        var thread0 = 0.0;
        var wall = new Stopwatch();
        for (var f = 0; f < frames + Warmup; f++)
        {
            // Takes the baselines once the warm-up is over. Process keeps the values it has read,
            // so without Refresh the later difference would be wrong.
            if (f == Warmup) { p.Refresh(); cpu0 = p.TotalProcessorTime; thread0 = ThreadCpu(); wall.Start(); }
            for (var i = 0; i < nodes.Count; i++)
            {
                nodes[i].Rect.AnchoredPosition = Place(i, f);
                // Sprite i starts at 7 times i degrees and turns one degree a frame: sprite 10 in
                // frame 300 stands at 370 % 360 = 10 degrees.
                nodes[i].Rect.LocalEulerAngles = new Vector3(0, 0, (i * 7 + f) % 360);
            }
            engine.RunFrame(1f / 60f);
        }
        wall.Stop();
        p.Refresh();
        Report($"engine ({window.DrawnLastFrame} graphics)", frames, p.TotalProcessorTime - cpu0, wall.Elapsed, ThreadCpu() - thread0);
    }

    /// <summary>
    /// Reverses the order of the rows of a 256 x 256 picture. A row is 256 pixels of 4 bytes, 1024
    /// in all, and row 0 lands in row 255. Other sizes do not fit these constants.
    /// </summary>
    private static byte[] Flip(byte[] topDown)
    {
        var flipped = new byte[topDown.Length];
        for (var y = 0; y < 256; y++) Buffer.BlockCopy(topDown, y * 1024, flipped, (255 - y) * 1024, 1024);
        return flipped;
    }

    private static unsafe void Bare(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when it creates the window, so they have to be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(540, 960, "bench");
        var textures = new Texture2D[Textures];
        for (var k = 0; k < Textures; k++)
        {
            var px = Picture(k);
            // The array is pinned while Raylib reads it through the raw pointer. The upload copies
            // the pixels, so the pin can end with the block.
            fixed (byte* ptr = px)
            {
                var image = new Raylib_cs.Image { Data = ptr, Width = 256, Height = 256, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                textures[k] = Raylib.LoadTextureFromImage(image);
            }
            // The smaller levels must exist before the trilinear filter can blend between them;
            // the sprites are drawn at half size.
            Raylib.GenTextureMipmaps(ref textures[k]);
            Raylib.SetTextureFilter(textures[k], TextureFilter.Trilinear);
        }
        // Labels as the engine draws them: one texture each, 240 x 30 pixels on screen.
        var labelPixels = new byte[240 * 30 * 4];
        // Touches alpha bytes alone, leaving the colour black. i takes the values 3, 7, 11 and so
        // on, and is divisible by 7 at 7, 35 and 63, so one pixel in seven is opaque.
        for (var i = 3; i < labelPixels.Length; i += 4) labelPixels[i] = (byte)(i % 7 == 0 ? 255 : 0);
        var labelTextures = new Texture2D[Labels];
        for (var i = 0; i < Labels; i++)
        {
            fixed (byte* ptr = labelPixels)
                labelTextures[i] = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = ptr, Width = 240, Height = 30, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        var p = Process.GetCurrentProcess();
        TimeSpan cpu0 = default;
        var thread0 = 0.0;
        var wall = new Stopwatch();
        // Window pixels per canvas unit: the middle of Place's paths, (540, 960), lands at (270,
        // 480), the middle of the 540 x 960 window.
        const float scale = 0.5f;
        for (var f = 0; f < frames + Warmup; f++)
        {
            if (f == Warmup) { p.Refresh(); cpu0 = p.TotalProcessorTime; thread0 = ThreadCpu(); wall.Start(); }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(25, 25, 38, 255));
            for (var i = 0; i < Sprites; i++)
            {
                var pos = Place(i, f);
                // Raylib's y grows downwards, hence the subtraction from 960. The rectangle's
                // position is where the origin point goes, and the origin of (64, 64) is the
                // middle of the 128 pixel square.
                var dest = new Rectangle(pos.X * scale, 960 - pos.Y * scale, 256 * scale, 256 * scale);
                // The angle is negated because, with y pointing down, Raylib turns the other way
                // round from the engine.
                Raylib.DrawTexturePro(textures[i % Textures], new Rectangle(0, 0, 256, 256), dest, new Vector2(64, 64), -((i * 7 + f) % 360), Raylib_cs.Color.White);
            }
            for (var i = 0; i < Labels; i++)
            {
                var at = LabelPlace(i);
                // DrawTexture wants the top left corner, so the label's height of 60 is added
                // before y is turned over. Label 0 goes to (20, 880).
                Raylib.DrawTexture(labelTextures[i], (int)(at.X * scale), (int)(960 - (at.Y + 60) * scale), Raylib_cs.Color.White);
            }
            Raylib.EndDrawing();
        }
        wall.Stop();
        p.Refresh();
        foreach (var t in labelTextures) Raylib.UnloadTexture(t);
        Report("bare Raylib-cs", frames, p.TotalProcessorTime - cpu0, wall.Elapsed, ThreadCpu() - thread0);
        // Textures belong to the window's graphics context, so they are released before
        // CloseWindow ends it.
        foreach (var t in textures) Raylib.UnloadTexture(t);
        Raylib.CloseWindow();
    }

    /// <summary>
    /// The live portrait (drifting and blinking) at its own 24 frames per second, as drawn and
    /// with every picture drawn whole; then bare Raylib-cs loops replaying the quads of one frame
    /// of each. The four runs take turns for <paramref name="rounds"/> rounds and the medians are
    /// printed with the ratios against the bare replay of the whole pictures.
    /// </summary>
    private static void Portrait(double seconds, int rounds, string size)
    {
        var log = new Log { ToStandardError = false };
        var wh = size.Split('x');
        using var window = new RaylibWindow(new WindowOptions { Title = "bench", Width = int.Parse(wh[0]), Height = int.Parse(wh[1]) }, log);
        Console.WriteLine($"window {window.ScreenSize.Width} x {window.ScreenSize.Height}, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"}");
        var data = Path.Combine(Path.GetTempPath(), "qb-bench-portrait-" + Environment.ProcessId);
        using var engine = new Engine(new EngineOptions { Backend = window, Folders = new DataFolders(data, data), Canvas = QuillbloomApp.Canvas, Decoder = ImageFiles.Decode, Seed = 1, Log = log });
        Quillbloom.Scenes.QuillbloomScenes.Start(engine, null);
        // Ten seconds of the portrait's own time first, so that every picture it shows while idle
        // (the blink's) has been decoded and uploaded once: what is measured is the steady frame.
        for (var i = 0; i < 240; i++) engine.RunFrame(1f / 24f);

        // Recorded once, before the timed runs, so the replay submits an unchanging list. The
        // quads hold texture ids, which have to stay valid for as long as Replay uses them.
        var whole = Record(engine, window, trim: false);
        var face = engine.FindWithTag("Player")!.GetComponent<Quillbloom.Portrait.FaceManager>()!;
        var runs = new (string Name, Action Frame, Action? Before, Action? After)[]
        {
            ("portrait", () => Frame(trim: true, layers: true), null, null),
            ("portrait, trimmed, no still layers", () => Frame(trim: true, layers: false), null, null),
            ("portrait, every picture whole, no still layers", () => Frame(trim: false, layers: false), null, null),
            ($"bare Raylib-cs replaying the portrait's {whole.Count} whole quads", () => Replay(whole), null, null),
            ("menu open and idle over the portrait", () => Frame(trim: true, layers: true), () =>
            {
                // Opened as a double tap does, then left to finish fading in and loading its page.
                face.DressUp();
                // Three seconds of portrait time at 24 frames per second, outside the measurement.
                for (var i = 0; i < 72; i++) Frame(trim: true, layers: true);
            }, () =>
            {
                var dm = engine.FindWithTag("Respawn")!.GetComponent<Quillbloom.Menu.DressManager>()!;
                // Closes the menu again and lets two seconds pass, so that the next round's first
                // run does not start with the menu still showing.
                dm.TurnOffEnd(dm.du);
                for (var i = 0; i < 48; i++) Frame(trim: true, layers: true);
            }),
        };
        void Frame(bool trim, bool layers)
        {
            // The runs share one engine and one window, so both switches are set on each frame;
            // otherwise a run would inherit the settings of the one before it.
            engine.DrawListBuilder.TrimToVisible = trim;
            window.ComposeStillLayers = layers;
            engine.RunFrame(1f / 24f);
        }
        // One list per entry of runs, at the same index. The summary below picks entries 0 and 3
        // by number, so reordering runs changes what the ratios are measured against.
        var figures = runs.Select(_ => new List<Figures>()).ToArray();
        for (var r = 0; r < rounds; r++)
        {
            // Going through the runs within each round spreads a slow change in the machine's load
            // over them, where finishing one run before the next would charge it to a single one.
            for (var k = 0; k < runs.Length; k++)
            {
                runs[k].Before?.Invoke();
                var m = Measure(seconds, runs[k].Frame);
                runs[k].After?.Invoke();
                figures[k].Add(m);
                Console.WriteLine($"round {r + 1}: {runs[k].Name}: {Describe(m)}");
            }
        }
        // The counters printed next describe recent drawing, so the normal settings are put back
        // and a second's worth of frames is drawn first.
        engine.DrawListBuilder.TrimToVisible = true;
        window.ComposeStillLayers = true;
        for (var i = 0; i < 24; i++) engine.RunFrame(1f / 24f);
        Console.WriteLine($"portrait: {window.DrawnLastFrame} graphics, {window.ItemsFromStillLayers} of them from still layers, {window.SkippedFrames} frames not redrawn");
        // Entry 3 is the bare replay of the whole quads. A run at 6 ms against a replay at 4 ms
        // prints as 1.50 x.
        var reference = Median(figures[3].Select(f => f.ProcessMs));
        var portrait = Median(figures[0].Select(f => f.ProcessMs));
        for (var k = 0; k < runs.Length; k++)
        {
            var process = Median(figures[k].Select(f => f.ProcessMs));
            Console.WriteLine($"median of {rounds}: {runs[k].Name}: whole process CPU {process:0.00} ms/frame ({process / reference:0.00} x the whole-quad replay), " +
                $"main thread {Median(figures[k].Select(f => f.MainMs)):0.000} ms/frame, {Median(figures[k].Select(f => f.BytesPerFrame)):0.0} bytes allocated/frame");
        }
        // A folder that is missing or still in use raises an IOException, which is ignored so that
        // cleaning up cannot spoil a finished benchmark. Other exceptions still pass through.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// "window-portrait-items [WxH]": what the idle portrait and the open menu draw, item by item,
    /// with the share of the window each item's quads cover (what the software rasteriser pays
    /// for), how many items come from composed pictures and how much of the window those cover
    /// opaquely (nothing is drawn under that).
    /// </summary>
    private static void PortraitItems(string size)
    {
        var log = new Log { ToStandardError = false };
        var wh = size.Split('x');
        using var window = new RaylibWindow(new WindowOptions { Title = "bench", Width = int.Parse(wh[0]), Height = int.Parse(wh[1]) }, log);
        var data = Path.Combine(Path.GetTempPath(), "qb-bench-items-" + Environment.ProcessId);
        using var engine = new Engine(new EngineOptions { Backend = window, Folders = new DataFolders(data, data), Canvas = QuillbloomApp.Canvas, Decoder = ImageFiles.Decode, Seed = 1, Log = log });
        Quillbloom.Scenes.QuillbloomScenes.Start(engine, null);
        for (var i = 0; i < 240; i++) engine.RunFrame(1f / 24f);
        void Dump(string what)
        {
            // Draws one more frame so that the list and the window's counters belong to the state
            // being described.
            engine.RunFrame(1f / 24f);
            var list = engine.DrawList;
            // A double, so the divisions below give fractions and not whole numbers.
            var area = (double)list.Width * list.Height;
            Console.WriteLine($"{what}: {list.Width} x {list.Height}, {list.Items.Length} items, {window.ItemsFromStillLayers} of them from composed pictures, " +
                $"{window.PixelsUnderOpaquePictures / area:0.00} of the window covered opaquely by composed pictures");
            for (var i = 0; i < list.Items.Length; i++)
            {
                var item = list.Items[i];
                double covered = 0;
                foreach (ref readonly var q in list.QuadsOf(item))
                {
                    // Starts inside out, so the first corner sets all four bounds. The result is
                    // the upright box around the quad, which is larger than the quad itself when
                    // that is rotated.
                    float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                    for (var k = 0; k < 4; k++)
                    {
                        var c = list.CanvasOffset + q.Corner(k) * list.CanvasScale;
                        (x0, x1, y0, y1) = (MathF.Min(x0, c.X), MathF.Max(x1, c.X), MathF.Min(y0, c.Y), MathF.Max(y1, c.Y));
                    }
                    // Counts just the part of the box inside the window: one from x = -50 to 100
                    // adds a width of 100, and one wholly outside adds nothing. Overlapping quads
                    // are added up separately, so an item's share can exceed 1.
                    covered += Math.Max(0f, MathF.Min(x1, list.Width) - MathF.Max(x0, 0)) * (double)Math.Max(0f, MathF.Min(y1, list.Height) - MathF.Max(y0, 0));
                }
                Console.WriteLine($"{i,4} {item.Source?.Node?.Name ?? "?",-20} {item.QuadCount,2} quads, {covered / area:0.000} of the window" +
                    (item.Material != null ? $", material {item.Material.ShaderName}" : "") + (item.SoftMask >= 0 ? ", soft mask" : "") + (item.Clip >= 0 ? ", clipped" : ""));
            }
        }
        Dump("idle portrait");
        engine.FindWithTag("Player")!.GetComponent<Quillbloom.Portrait.FaceManager>()!.DressUp();
        // Four seconds of frames between opening the menu and listing it, so that the list shows
        // it at rest.
        for (var i = 0; i < 96; i++) engine.RunFrame(1f / 24f);
        Dump("menu open and idle");
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Sorts a copy and takes the middle value, or the mean of the middle two: 4 and 6 give 5. An
    /// empty sequence gives NaN, as happens when Portrait is asked for zero rounds.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>The quads one frame of the portrait submits, in window pixels.</summary>
    private static List<(uint Texture, Vector2[] Corners, Vector2[] Uvs, Vector4 Tint)> Record(Engine engine, RaylibWindow window, bool trim)
    {
        // This setting stays in force after the method returns; callers that draw further frames
        // have to set it themselves, as Portrait's Frame does.
        engine.DrawListBuilder.TrimToVisible = trim;
        var quads = new List<(uint Texture, Vector2[] Corners, Vector2[] Uvs, Vector4 Tint)>();
        // The recorder is attached for a single frame and then removed, so later frames do not add
        // to the returned list.
        window.QuadRecorder = quads;
        engine.RunFrame(1f / 24f);
        window.QuadRecorder = null;
        return quads;
    }

    /// <summary>
    /// Submits the recorded quads in their recorded order, which matters because they are blended
    /// over one another. The engine is not run, so the portrait's own time stands still meanwhile.
    /// </summary>
    private static void Replay(List<(uint Texture, Vector2[] Corners, Vector2[] Uvs, Vector4 Tint)> quads)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(219, 224, 237, 255));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var q in quads) Platform.Raylib.Quads.Draw(q.Texture, q.Corners, q.Uvs, q.Tint);
        Raylib.EndBlendMode();
        Raylib.EndDrawing();
    }

    /// <summary>A bare Raylib-cs loop at 24 frames per second drawing <paramref name="quads"/> soft 300 x 300 quads.</summary>
    private static unsafe void BareQuads(int quads, double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(540, 960, "bench");
        var px = Picture(3);
        Texture2D texture;
        fixed (byte* ptr = px)
        {
            texture = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = ptr, Width = 256, Height = 256, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        // Captured by the lambda and counted up across Measure's warm-up as well, so the first
        // timed frame shows the positions of frame 24.
        var frame = 0;
        Paced(seconds, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(219, 224, 237, 255));
            for (var i = 0; i < quads; i++)
            {
                var pos = Place(i, frame);
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 256, 256), new Rectangle(pos.X * 0.5f, 960 - pos.Y * 0.5f, 150, 150), new Vector2(75, 75), 0, Raylib_cs.Color.White);
            }
            Raylib.EndDrawing();
            frame++;
        }, () => $"bare Raylib-cs, {quads} quads");
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Measure does the pacing; this adds the name and prints the line.
    /// </summary>
    private static void Paced(double seconds, Action frame, Func<string> what)
    {
        Console.WriteLine($"{what()}: {Describe(Measure(seconds, frame))}");
    }

    /// <summary>
    /// The share of a core is CPU time over wall time: 10 ms a frame over 240 frames in 10 s is 2.4
    /// s, or 24.0%. Work on several threads can take it above 100.
    /// </summary>
    private static string Describe(Figures m) =>
        $"{m.Frames} frames in {m.Seconds:0.0} s, main thread CPU {m.MainMs:0.000} ms/frame, {m.BytesPerFrame:0} bytes allocated/frame " +
        $"({m.AllocatingFrames} frames allocating, largest {m.LargestBytes} bytes), " +
        $"whole process CPU {m.ProcessMs:0.000} ms/frame ({100 * m.ProcessMs * m.Frames / 1000 / m.Seconds:0.0}% of a core), " +
        $"wall a frame: median {m.MedianWallMs:0.0} ms, slowest {m.SlowestWallMs:0.0} ms, {m.LateFrames} over 1/24 s";

    /// <summary>What <see cref="Measure"/> found: per frame, the main thread's and the whole process's CPU and the bytes allocated.</summary>
    internal readonly record struct Figures(int Frames, double Seconds, double MainMs, double ProcessMs, double BytesPerFrame, int AllocatingFrames = 0, long LargestBytes = 0,
        double MedianWallMs = 0, double SlowestWallMs = 0, int LateFrames = 0);

    /// <summary>Runs <paramref name="frame"/> at 24 frames per second for <paramref name="seconds"/> (after a second of warm-up) and measures it.</summary>
    internal static Figures Measure(double seconds, Action frame)
    {
        var p = Process.GetCurrentProcess();
        // These frames are neither timed nor followed by Pace. They let compilation and first-use
        // work happen before the baselines are read.
        for (var i = 0; i < 24; i++) frame();
        // Each frame's wall time, drawing included (the software rasteriser finishes the frame
        // before the swap returns): a frame over 1/24 s is a dropped frame.
        var walls = new double[(int)(seconds * 24) + 64];
        // Baselines are read just before the clock starts, so that setting up, including the array
        // above, stays out of the figures.
        p.Refresh();
        var cpu0 = p.TotalProcessorTime;
        var thread0 = ThreadCpu();
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var frames = 0;
        var allocating = 0;
        long largest = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var start = clock.Elapsed.TotalSeconds;
            // Counts what this thread allocates; allocations on other threads do not show up in
            // the byte figures.
            var before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated > 0) allocating++;
            largest = Math.Max(largest, allocated);
            // The array has 64 places beyond the expected count, 304 for 10 s. Frames past its end
            // are still counted and paced, but their wall time is not kept.
            if (frames < walls.Length) walls[frames] = (clock.Elapsed.TotalSeconds - start) * 1000;
            frames++;
            // Comes after the wall time is stored, so waiting for the next frame does not count as
            // part of this one.
            AppHost.Pace(clock, start, 24);
        }
        // Read before the process's figures, whose reading allocates.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var main = ThreadCpu() - thread0;
        p.Refresh();
        var cpu = p.TotalProcessorTime - cpu0;
        // Cuts off the unused places, whose zeros would otherwise pull the median down.
        var wall = walls.AsSpan(0, Math.Min(frames, walls.Length)).ToArray();
        // Uses the clock's own reading for the length, since the last frame and its pacing can run
        // past the requested seconds. Max throws on an empty array, hence the test; a frame counts
        // as late above 41.67 ms.
        return new Figures(frames, clock.Elapsed.TotalSeconds, main * 1000 / frames, cpu.TotalMilliseconds / frames, bytes / (double)frames, allocating, largest,
            Median(wall), wall.Length > 0 ? wall.Max() : 0, wall.Count(w => w > 1000.0 / 24));
    }

    /// <summary>
    /// Runs the desktop program as a separate process, so its CPU time contains nothing of the
    /// benchmark's own.
    /// </summary>
    private static void Idle(double seconds)
    {
        // The program is looked for beside the benchmark's own binaries, so it has to be built
        // into that folder.
        var app = Path.Combine(AppContext.BaseDirectory, "Quillbloom.Desktop.dll");
        var data = Path.Combine(Path.GetTempPath(), "qb-idle-" + Environment.ProcessId);
        var started = Stopwatch.StartNew();
        // Uses the host named in DOTNET_HOST_PATH if that is set, and otherwise the dotnet command
        // on the path. The arguments go over as a list, so a folder with spaces needs no quoting.
        using var child = Process.Start(new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", [app, "--demo", "drawing", "--data-dir", data])
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        // Keeps emptying the redirected pipe. If nobody read it, the child would block once the
        // pipe was full, and its CPU use would look too low.
        _ = child.StandardError.ReadToEndAsync();
        // Leaves the program two seconds to start, so that its start-up work falls before the
        // first reading.
        Thread.Sleep(TimeSpan.FromSeconds(2));
        child.Refresh();
        var cpu0 = child.TotalProcessorTime;
        var t0 = started.Elapsed;
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        // Read while the child is still running, before Kill. Refresh drops the value kept from
        // the first reading.
        child.Refresh();
        var cpu = child.TotalProcessorTime - cpu0;
        var wall = started.Elapsed - t0;
        child.Kill();
        // Processor time adds up the child's threads, so 1.2 s over 10 s prints 12.0%, and more
        // than one busy thread can exceed 100%.
        Console.WriteLine($"idle drawing demo at 24 fps: {100 * cpu.TotalSeconds / wall.TotalSeconds:0.0}% of one core over {wall.TotalSeconds:0.0} s");
    }
}
