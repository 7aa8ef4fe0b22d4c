using System.Globalization;

namespace Quillbloom.Shell;

/// <summary>The app's command-line options.</summary>
public sealed record CommandLine
{
    public string? Script { get; init; }
    public float? FixedDeltaTime { get; init; }
    public int? Seed { get; init; }
    public (int Width, int Height) Size { get; init; } = (540, 960);
    public string? DataDir { get; init; }
    public string? GalleryDir { get; init; }
    public string? LogFile { get; init; }

    /// <summary>A demo scene to show instead of the portrait: "drawing" or "widgets".</summary>
    public string? Demo { get; init; }

    /// <summary>A locale name (such as "zh-TW") that stands in for the device language.</summary>
    public string? Locale { get; init; }

    /// <summary>True to draw every picture whole and every layer every frame (a slower reference picture).</summary>
    public bool PlainDrawing { get; init; }
    /// <summary>A saved portrait (slot name or number) to draw into <see cref="RenderOut"/> instead of opening the app.</summary>
    public string? Render { get; init; }

    /// <summary>The PNG file --render writes.</summary>
    public string? RenderOut { get; init; }

    /// <summary>--render leaves the background out, transparent where it was.</summary>
    public bool Transparent { get; init; }

    /// <summary>
    /// --render draws the small picture a slot button shows instead of the whole portrait. The app
    /// itself asks for it, in a process of its own, when a slot's picture is missing; it is left
    /// out of the help, which lists what people type.
    /// </summary>
    public bool SlotPicture { get; init; }

    /// <summary>True when --size was given (a render is 1080 x 1920 unless it was).</summary>
    public bool SizeGiven { get; init; }

    /// <summary>The size of a render: --size, else the reference canvas's 1080 x 1920.</summary>
    public (int Width, int Height) RenderSize => SizeGiven ? Size : SlotPicture ? Storage.SlotPictures.WindowSize : (1080, 1920);

    /// <summary>True when --help or -h was given: print <see cref="Help"/> and do nothing else.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>True when --version was given: print the name and version and do nothing else.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>The shortest and longest time step --fixed-dt takes, in seconds.</summary>
    public const float MinFixedDeltaTime = 0.001f, MaxFixedDeltaTime = 1f;

    /// <summary>The options, one a line, as --help and a bad option show them.</summary>
    public const string Usage = """
        usage: Quillbloom [options]
          --help, -h         show this help and exit
          --version          show the name and version and exit
          --script FILE      play an automation script (one command a line), then exit;
                             "-" reads it from standard input, a command at a time
          --fixed-dt S       advance every frame by exactly S seconds (0.001 to 1), frames back to back
          --seed N           fix the random generator
          --size WxH         window size in pixels (default 540x960)
          --data-dir DIR     the data folder (settings store, temporary files)
          --gallery-dir DIR  where exported pictures go
          --log FILE         also write the log to FILE
          --locale NAME      use NAME (for example zh-TW) as the device language
          --demo NAME        show a demo scene: drawing, widgets, effects, wardrobe, particles
          --plain-drawing    draw every picture whole, every frame (slower; a reference to
                             compare screenshots with)
          --render SLOT --out FILE.png [--size WxH] [--transparent]
                             draw the saved portrait SLOT (its name or number) into
                             FILE.png, WxH pixels (default 1080x1920), without the
                             background with --transparent, and exit without showing the
                             app; it still needs a display for GL (xvfb-run on a server)
        """;

    /// <summary>
    /// The whole help: the options, the folders this run would use when none is given (with the
    /// environment variables that change them), and the script commands the window describes.
    /// </summary>
    public static string Help(string dataFolder, string galleryFolder, string dataVariable, string galleryVariable, string scriptCommands) =>
        $"""
        {Usage}

        folders (when --data-dir and --gallery-dir are not given):
          data folder     {dataFolder}
                          (from {dataVariable} when it is set, else the platform's data folder)
          gallery folder  {galleryFolder}
                          (from {galleryVariable} when it is set, else the pictures folder)
          log             standard error, and FILE with --log

        {scriptCommands}
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on a bad one.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value()
            {
                // "--locale --script s.txt" is a forgotten value, not a locale named "--script".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"{name} needs a value");
                return args[++i];
            }
            string PathValue()
            {
                var value = Value();
                // An empty folder would quietly become the current one, or the user's real one.
                if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException($"{name} needs a path, not an empty value");
                return value;
            }
            c = name switch
            {
                "--help" or "-h" => c with { ShowHelp = true },
                "--version" => c with { ShowVersion = true },
                "--script" => c with { Script = PathValue() },
                "--fixed-dt" => c with { FixedDeltaTime = TimeStep(name, Value()) },
                "--seed" => c with { Seed = Int(name, Value()) },
                "--size" => c with { Size = ParseSize(Value()), SizeGiven = true },
                "--render" => c with { Render = Value() },
                "--out" => c with { RenderOut = PathValue() },
                "--transparent" => c with { Transparent = true },
                "--slot-picture" => c with { SlotPicture = true },
                "--data-dir" => c with { DataDir = PathValue() },
                "--gallery-dir" => c with { GalleryDir = PathValue() },
                "--log" => c with { LogFile = PathValue() },
                "--demo" => c with { Demo = Value() },
                "--locale" => c with { Locale = Value() },
                "--plain-drawing" => c with { PlainDrawing = true },
                _ => throw new ArgumentException($"unknown option '{name}'"),
            };
        }
        if (c.ShowHelp) return c;
        if (c.Render != null)
        {
            if (c.RenderOut == null) throw new ArgumentException("--render needs --out FILE.png");
            if (!c.RenderOut.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new ArgumentException($"--out wants a .png file, not '{c.RenderOut}'");
            if (c.Script != null || c.Demo != null) throw new ArgumentException("--render draws a portrait and exits; it does not go with --script or --demo");
            if (c.SlotPicture && c.Transparent) throw new ArgumentException("--slot-picture draws the picture a slot button shows, on its background; it does not go with --transparent");
        }
        else if (c.RenderOut != null || c.Transparent || c.SlotPicture)
        {
            throw new ArgumentException((c.RenderOut != null ? "--out" : c.Transparent ? "--transparent" : "--slot-picture") + " goes with --render SLOT");
        }
        return c;
    }

    private static float TimeStep(string name, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= MinFixedDeltaTime && v <= MaxFixedDeltaTime
            ? v : throw new ArgumentException($"{name} wants a positive number of seconds from {MinFixedDeltaTime} to {MaxFixedDeltaTime}, not '{text}'");

    private static int Int(string name, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ArgumentException($"{name} wants an integer, not '{text}'");

    private static (int, int) ParseSize(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new ArgumentException($"--size wants WIDTHxHEIGHT, such as 540x960, not '{text}'");
    }
}
