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
        if (args is ["--help"] or ["-h"])
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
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

        IReadOnlyList<ScriptCommand>? script = null;
        if (options.Script != null)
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
        if (options.LogFile != null) log.OpenFile(options.LogFile);
        var folders = DataFolders.Resolve(QuillbloomApp.Folders, options.DataDir, options.GalleryDir);
        using var window = new RaylibWindow(new WindowOptions { Title = QuillbloomApp.Name, Width = options.Size.Width, Height = options.Size.Height }, log);
        using var engine = new Engine(new EngineOptions
        {
            Backend = window,
            Folders = folders,
            Canvas = QuillbloomApp.Canvas,
            Decoder = ImageFiles.Decode,
            Seed = options.Seed,
            Language = options.Locale != null ? DeviceLanguages.FromLocaleName(options.Locale) : null,
            Log = log,
            ScratchFolders = [RecordingFolder.Name],
        });

        if (!QuillbloomScenes.Start(engine, options.Demo))
        {
            Console.Error.WriteLine($"Quillbloom: unknown demo '{options.Demo}' (try: {string.Join(", ", DemoScenes.Names)})");
            return 2;
        }
        var player = script != null ? new ScriptPlayer(script, engine, window) : null;
        return AppHost.Run(engine, window, player, options.FixedDeltaTime);
    }
}
