using Quillbloom.Platform;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Raylib;
using Quillbloom.Platform.Raylib.Automation;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Storage;
using Quillbloom.Scenes;
using Quillbloom.Shell;
using Quillbloom.Storage;

namespace Quillbloom.Desktop;

/// <summary>
/// --render: draws a saved portrait into a PNG file off-screen and exits; the window never shows.
/// Every failure is one line on standard error: exit 2 for what the user can put right (no such
/// slot, a file that cannot be written), 1 when there is no display or the drawing failed.
/// </summary>
internal static class RenderCommand
{
    private const float FrameTime = 1f / 24f;

    public static int Run(CommandLine options, DataFolders folders, Log log)
    {
        var slotName = options.Render!;
        var output = Path.GetFullPath(options.RenderOut!);
        // Said before any work, so a typo in the path costs nothing.
        if (CannotWrite(output) is { } why) return Fail($"--out {options.RenderOut}: cannot write it: {why}", 2);

        // The store as it is on disk; this run writes nothing back to it.
        var store = new SettingsStore(folders.DataFolder, log);
        if (PortraitRender.FindSlot(store, slotName) is not { } slot)
            return Fail($"--render: no saved portrait is named or numbered '{slotName}' in {folders.DataFolder}", 2);

        // Only warnings reach the terminal; the rest of the log goes to --log when given.
        log.ToStandardError = false;
        log.LineWritten += (line, warning) =>
        {
            if (warning) Console.Error.WriteLine("warning: " + line);
        };
        var size = options.RenderSize;
        using var window = AppHost.OpenWindow(new WindowOptions { Title = QuillbloomApp.Name, OffScreen = size }, log);
        if (window == null) return 1;
        using var engine = new Engine(new EngineOptions
        {
            Backend = window,
            Folders = folders,
            Canvas = QuillbloomApp.Canvas,
            Decoder = ImageFiles.Decode,
            Seed = options.Seed ?? 1,
            Log = log,
        });
        PortraitRender.Prepare(engine);
        QuillbloomScenes.Register(engine.Scenes);
        engine.Scenes.LoadNow(0);
        if (PortraitRender.Show(engine, slot, () => engine.RunFrame(FrameTime)) is { } problem)
            return Fail($"--render: {problem}", 1);
        // A slot picture goes through the very call that draws one when a slot is saved, so the two agree.
        var picture = options.SlotPicture
            ? engine.Graphics.RenderCanvas(SlotPictures.Area, SlotPictures.Side / SlotPictures.Area.Width, sceneOnly: true)
            : window.RenderPicture(options.Transparent);
        if (picture == null)
            return Fail($"--render: the picture could not be drawn at {size.Width}x{size.Height}", 1);

        var format = picture.Format == TextureFormat.Rgb24 ? PngPixelFormat.Rgb24 : PngPixelFormat.Rgba32;
        var png = PngCodec.Encode(picture.Width, picture.Height, picture.Pixels, format, bottomUp: true);
        try
        {
            WriteWhole(output, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"--out {options.RenderOut}: cannot write it: {WriteFailure.Reason(e, output)}", 2);
        }
        log.Info($"rendered slot {slot} into {output}");
        return 0;
    }

    private static int Fail(string message, int code)
    {
        Console.Error.WriteLine($"Quillbloom: {message}");
        return code;
    }

    /// <summary>Why <paramref name="path"/> cannot be written, found by making and removing a file beside it; none when it can.</summary>
    private static string? CannotWrite(string path)
    {
        if (Directory.Exists(path)) return "it is a folder";
        var probe = TemporaryBeside(path);
        try
        {
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WriteFailure.Reason(e, path);
        }
    }

    /// <summary>Writes the file beside its place and moves it there in one step, so no half-written picture is ever at the path.</summary>
    private static void WriteWhole(string path, byte[] bytes)
    {
        var temporary = TemporaryBeside(path);
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            try { File.Delete(temporary); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static string TemporaryBeside(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? ".", "." + Path.GetFileName(path) + ".tmp-" + Environment.ProcessId);
}
