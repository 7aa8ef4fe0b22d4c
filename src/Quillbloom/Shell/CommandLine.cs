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

    public const string Usage = """
        usage: Quillbloom [options]
          --script FILE      play an automation script (one command a line)
          --fixed-dt S       advance every frame by exactly S seconds, frames back to back
          --seed N           fix the random generator
          --size WxH         window size in pixels (default 540x960)
          --data-dir DIR     the data folder (settings store, temporary files)
          --gallery-dir DIR  where exported pictures go
          --log FILE         also write the log to FILE
          --locale NAME      use NAME (for example zh-TW) as the device language
          --demo NAME        show a demo scene: drawing, widgets, effects, wardrobe, particles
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
                if (i + 1 >= args.Count) throw new ArgumentException($"{name} needs a value");
                return args[++i];
            }
            c = name switch
            {
                "--script" => c with { Script = Value() },
                "--fixed-dt" => c with { FixedDeltaTime = PositiveFloat(name, Value()) },
                "--seed" => c with { Seed = Int(name, Value()) },
                "--size" => c with { Size = ParseSize(Value()) },
                "--data-dir" => c with { DataDir = Value() },
                "--gallery-dir" => c with { GalleryDir = Value() },
                "--log" => c with { LogFile = Value() },
                "--demo" => c with { Demo = Value() },
                "--locale" => c with { Locale = Value() },
                _ => throw new ArgumentException($"unknown option '{name}'"),
            };
        }
        return c;
    }

    private static float PositiveFloat(string name, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && float.IsFinite(v)
            ? v : throw new ArgumentException($"{name} wants a positive number of seconds, not '{text}'");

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
