using System.Globalization;
using Quillbloom.Platform.Input;

namespace Quillbloom.Platform.Raylib.Automation;

/// <summary>
/// An automation script: one command a line, coordinates in window pixels from the top-left
/// corner (as in the screenshots it takes). Blank lines and lines starting with "#" are skipped.
/// The whole file is checked before anything runs, so a bad line fails at once with its number;
/// commands read live from standard input are checked one by one as they arrive.
/// </summary>
public static class Script
{
    private static readonly Dictionary<string, (int Numbers, bool Text)> Shapes = new(StringComparer.Ordinal)
    {
        ["wait"] = (1, false), ["frames"] = (1, false), ["tap"] = (2, false), ["doubletap"] = (2, false),
        ["press"] = (2, false), ["move"] = (2, false), ["release"] = (0, false), ["drag"] = (5, false),
        ["type"] = (0, true), ["key"] = (0, true), ["shot"] = (0, true), ["dump"] = (0, true), ["quit"] = (0, false),
        ["resize"] = (2, false), ["clipboard"] = (0, true), ["wheel"] = (3, false),
    };

    /// <summary>Key names the "key" command takes (case-insensitive), with an optional "ctrl+" or "shift+" prefix.</summary>
    public static readonly IReadOnlyDictionary<string, Key> KeyNames = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase)
    {
        ["backspace"] = Key.Backspace, ["delete"] = Key.Delete, ["enter"] = Key.Enter, ["return"] = Key.Enter,
        ["escape"] = Key.Escape, ["esc"] = Key.Escape, ["tab"] = Key.Tab, ["left"] = Key.Left, ["right"] = Key.Right,
        ["up"] = Key.Up, ["down"] = Key.Down, ["home"] = Key.Home, ["end"] = Key.End,
        ["a"] = Key.A, ["c"] = Key.C, ["v"] = Key.V, ["x"] = Key.X, ["y"] = Key.Y, ["z"] = Key.Z,
    };

    /// <summary>The longest a "wait" or a "drag" may take, in seconds.</summary>
    public const float MaxSeconds = 600f;

    /// <summary>The most frames one "frames" command may run.</summary>
    public const int MaxFrames = 100_000;

    /// <summary>The smallest and largest window side "resize" takes, as --size does.</summary>
    public const int MinSide = 64, MaxSide = 16384;

    /// <summary>What a script read from standard input writes to standard output once a command is carried out: "ok LINE".</summary>
    public const string Done = "ok";

    /// <summary>The commands, one a line, for --help.</summary>
    public static string Usage => $"""
        script commands (one a line; coordinates in window pixels from the top-left corner; "#" starts a comment):
          wait S               run frames for S seconds (0 to {MaxSeconds})
          frames N             run N frames (0 to {MaxFrames})
          tap X Y              press and release at X, Y
          doubletap X Y        two taps at X, Y
          press X Y            press at X, Y and hold
          move X Y             move the pointer to X, Y
          release              let go of the pointer
          drag X1 Y1 X2 Y2 S   press at X1, Y1, move to X2, Y2 over S seconds (0 to {MaxSeconds}), let go
          wheel X Y DY         turn the mouse wheel by DY notches with the pointer at X, Y (positive away from the user)
          resize W H           resize the window to W x H pixels ({MinSide} to {MaxSide})
          type TEXT            type TEXT
          key NAME             press a key: {string.Join(", ", KeyNames.Keys.Order(StringComparer.Ordinal))}; with ctrl+ or shift+ before it
          shot FILE.png        save a screenshot of the last frame drawn
          dump FILE.json       save the node tree: paths, rectangles, sprites, colours, texts
          clipboard FILE       put the text of FILE (UTF-8) on the clipboard, as another program's copy would
          quit                 end the run (so does the end of the script)
        a bad line stops the run before it starts, and a shot or dump that cannot be written stops it
        where it is; both with the file and line and exit code 2.
        --script - reads the commands from standard input as they come, each line checked as it
        arrives (a bad one stops the run there, with exit code 2), and answers every command carried
        out with "{Done} LINE" on standard output, so a driving program can wait for a dump before it
        chooses the next step; the end of the input ends the run.
        """;

    /// <summary>Parses a script file; throws <see cref="ScriptException"/> naming the file and line of the first bad line.</summary>
    public static IReadOnlyList<ScriptCommand> Load(string path)
    {
        if (!File.Exists(path)) throw new ScriptException($"{path}: no such script file");
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"{path}: cannot read the script: {WriteFailure.Reason(e, path)}");
        }
        return Parse(lines, path);
    }

    /// <summary>Parses script lines; <paramref name="source"/> names them in errors.</summary>
    public static IReadOnlyList<ScriptCommand> Parse(IReadOnlyList<string> lines, string source = "script")
    {
        var commands = new List<ScriptCommand>();
        for (var i = 0; i < lines.Count; i++)
        {
            if (ParseLine(lines[i], i + 1, source) is { } command) commands.Add(command);
        }
        return commands;
    }

    /// <summary>
    /// Reads commands from <paramref name="input"/> one line at a time, only when the player asks
    /// for the next one, so a program at the other end can look at what the last one did first.
    /// Once a command has been carried out (the player asks for the one after it), "ok LINE" goes to
    /// <paramref name="answers"/>. A bad line throws <see cref="ScriptException"/> when it is reached.
    /// </summary>
    public static IEnumerable<ScriptCommand> ReadLive(TextReader input, TextWriter answers, string source = "stdin")
    {
        var number = 0;
        ScriptCommand? last = null;
        while (true)
        {
            if (last is not null)
            {
                answers.WriteLine($"{Done} {last.Line}");
                answers.Flush();
            }
            var line = input.ReadLine();
            if (line is null) yield break;
            number++;
            last = ParseLine(line, number, source);
            if (last is not null) yield return last;
            else
            {
                // A blank line or a comment is answered at once: the other end may be waiting on it.
                answers.WriteLine($"{Done} {number}");
                answers.Flush();
            }
        }
    }

    /// <summary>Parses one line (numbered from 1); null for a blank line or a comment.</summary>
    public static ScriptCommand? ParseLine(string text, int number, string source = "script")
    {
        var line = text.Trim();
        if (line.Length == 0 || line.StartsWith('#')) return null;
        var space = line.IndexOfAny([' ', '\t']);
        var name = space < 0 ? line : line[..space];
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var where = $"{source}:{number}";
        if (!Shapes.TryGetValue(name, out var shape)) throw new ScriptException($"{where}: unknown command '{name}'");
        if (shape.Text)
        {
            if (rest.Length == 0) throw new ScriptException($"{where}: '{name}' needs an argument");
            if (name == "key") CheckKey(rest, where);
            if (name == "type") rest = text.TrimStart()[(name.Length + 1)..];
            return new ScriptCommand(number, name, [], rest) { Source = source };
        }
        var parts = rest.Length == 0 ? [] : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != shape.Numbers)
            throw new ScriptException($"{where}: '{name}' takes {shape.Numbers} number(s), got {parts.Length}");
        var numbers = new float[parts.Length];
        for (var k = 0; k < parts.Length; k++)
        {
            if (!float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[k]) || !float.IsFinite(numbers[k]))
                throw new ScriptException($"{where}: '{parts[k]}' is not a number");
        }
        if (name is "wait" or "frames" && numbers[0] < 0) throw new ScriptException($"{where}: '{name}' cannot be negative");
        if (name == "drag" && numbers[4] < 0) throw new ScriptException($"{where}: a drag cannot take negative time");
        // A run that would never end is a mistake in the script, not a long test.
        if (name == "wait" && numbers[0] > MaxSeconds) throw new ScriptException($"{where}: 'wait' takes at most {MaxSeconds} seconds, not {parts[0]}");
        if (name == "drag" && numbers[4] > MaxSeconds) throw new ScriptException($"{where}: a drag takes at most {MaxSeconds} seconds, not {parts[4]}");
        if (name == "frames" && numbers[0] > MaxFrames) throw new ScriptException($"{where}: 'frames' runs at most {MaxFrames} frames, not {parts[0]}");
        if (name == "resize" && (numbers[0] != MathF.Floor(numbers[0]) || numbers[1] != MathF.Floor(numbers[1])
                                 || numbers[0] < MinSide || numbers[1] < MinSide || numbers[0] > MaxSide || numbers[1] > MaxSide))
            throw new ScriptException($"{where}: 'resize' takes two whole numbers of pixels from {MinSide} to {MaxSide}, not {parts[0]} {parts[1]}");
        return new ScriptCommand(number, name, numbers, "") { Source = source };
    }

    /// <summary>The key and modifiers of a "key" argument such as "ctrl+a" or "Enter".</summary>
    public static (Key Key, bool Control, bool Shift) ParseKey(string text)
    {
        var control = false;
        var shift = false;
        var name = text.Trim();
        while (true)
        {
            if (name.StartsWith("ctrl+", StringComparison.OrdinalIgnoreCase)) { control = true; name = name[5..]; }
            else if (name.StartsWith("shift+", StringComparison.OrdinalIgnoreCase)) { shift = true; name = name[6..]; }
            else break;
        }
        return (KeyNames[name], control, shift);
    }

    private static void CheckKey(string text, string where)
    {
        try { ParseKey(text); }
        catch (KeyNotFoundException) { throw new ScriptException($"{where}: unknown key '{text}'"); }
    }
}
