using Quillbloom.Platform;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Raylib;
using Quillbloom.Platform.Raylib.Automation;
using Quillbloom.Platform.Storage;
using Quillbloom.Demos;
using Quillbloom.Export;
using Quillbloom.Scenes;
using Quillbloom.Shell;

namespace Quillbloom.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before anything reads text rules (parsing a number does), or the runtime stops with a trace.
        if (AppHost.IcuProblem(Environment.GetEnvironmentVariable, AppHost.CanLoad) is { } noIcu)
        {
            // As bytes straight to file descriptor 2: the console picks its encoding by name as it
            // starts, and that needs ICU too.
            using var stderr = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(2, ownsHandle: false), FileAccess.Write);
            stderr.Write(System.Text.Encoding.UTF8.GetBytes(noIcu + "\n"));
            return 1;
        }
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Quillbloom: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            var defaults = DataFolders.Resolve(QuillbloomApp.Folders, null, null);
            Console.WriteLine(CommandLine.Help(defaults.DataFolder, defaults.GalleryFolder,
                QuillbloomApp.Folders.DataVariable, QuillbloomApp.Folders.GalleryVariable, Script.Usage));
            return 0;
        }

        if (options.ShowVersion)
        {
            Console.WriteLine(AppVersion.Current.Line);
            return 0;
        }

        IEnumerable<ScriptCommand>? script = null;
        // "-" reads the commands from standard input as they come, for a program that drives the app step by step.
        if (options.Script == "-") script = Script.ReadLive(Console.In, Console.Out);
        else if (options.Script != null)
        {
            try
            {
                script = Script.Load(options.Script);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"Quillbloom: {e.Message}");
                return 2;
            }
        }

        using var log = new Log();
        if (options.LogFile != null)
        {
            try
            {
                log.OpenFile(options.LogFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Console.Error.WriteLine($"Quillbloom: --log {options.LogFile}: cannot write it: {WriteFailure.Reason(e, options.LogFile)}");
                return 2;
            }
        }
        var folders = DataFolders.Resolve(QuillbloomApp.Folders, options.DataDir, options.GalleryDir);
        // A render only reads the store, so it runs beside an open window on the same folder.
        if (options.Render != null) return RenderCommand.Run(options, folders, log);
        // One window per data folder: a second start brings the running one forward instead of
        // opening a second copy of the store that would write over the first one's saves.
        using var guard = InstanceGuard.Claim(folders.DataFolder, log);
        if (guard.AnotherRuns)
        {
            if (InstanceGuard.AskToRaise(folders.DataFolder, TimeSpan.FromSeconds(5)))
            {
                Console.WriteLine($"Quillbloom is already open on {folders.DataFolder}; its window was brought forward.");
                return 0;
            }
            Console.Error.WriteLine($"Quillbloom: another copy is already open on {folders.DataFolder} and does not answer; close it first.");
            return 1;
        }
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        using var window = AppHost.CreateWindow(new WindowOptions
        {
            Title = QuillbloomApp.Name,
            Width = options.Size.Width,
            Height = options.Size.Height,
            PlainDrawing = options.PlainDrawing,
            IconFiles = [.. QuillbloomApp.IconSizes.Where(s => s <= QuillbloomApp.LargestWindowIcon).Select(s => QuillbloomApp.IconFile(assets, s))],
        }, log);
        if (window == null) return 1;
        // A slot whose picture is missing or damaged gets it drawn again beside the live portrait.
        var pictures = new SlotPictureProcess(folders);
        Storage.SlotPictures.Drawer = pictures.Draw;
        // Opening the window is most of a start and needs nothing of the app: the engine and the
        // scenes are built meanwhile on another thread, and the first frame's pictures set decoding.
        // Nothing touches the window until it is open and the build is done.
        var building = Task.Run(() => Build(window, options, folders, log, guard.Lock));
        var opened = AppHost.Open(window);
        var (built, known) = building.GetAwaiter().GetResult();
        using var engine = built;
        if (!opened) return 1;
        guard.Requested = () =>
        {
            log.Info("another start on this data folder: the window is brought forward");
            window.BringForward();
        };
        if (!known)
        {
            Console.Error.WriteLine($"Quillbloom: unknown demo '{options.Demo}' (try: {string.Join(", ", DemoScenes.Names)})");
            return 2;
        }
        var player = script != null ? new ScriptPlayer(script, engine, window) : null;
        var code = AppHost.Run(engine, window, player, options.FixedDeltaTime);
        pictures.Stop();
        return code;
    }

    /// <summary>The engine over the window (open or not yet), with the app's scenes loaded; false when the demo asked for is not one.</summary>
    private static (Engine Engine, bool KnownDemo) Build(RaylibWindow window, CommandLine options, DataFolders folders, Log log, FileStream? dataFolderLock)
    {
        var engine = new Engine(new EngineOptions
        {
            Backend = window,
            Folders = folders,
            Canvas = QuillbloomApp.Canvas,
            Decoder = ImageFiles.Decode,
            Seed = options.Seed,
            Language = options.Locale != null ? DeviceLanguages.FromLocaleName(options.Locale) : null,
            Log = log,
            ScratchFolders = [RecordingFolder.Name],
            FinishedExports = [RecordingFolder.FinishedGif],
            DataFolderLock = dataFolderLock,
            DrawWholePictures = options.PlainDrawing,
            FixedTimeStep = options.FixedDeltaTime != null,
        });
        try
        {
            if (!QuillbloomScenes.Start(engine, options.Demo)) return (engine, false);
            window.PrepareAhead(engine);
            return (engine, true);
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }
}
