namespace Quillbloom.Platform.Raylib.Automation;

/// <summary>One line of an automation script, parsed.</summary>
/// <param name="Line">The line number in the file, from 1.</param>
/// <param name="Name">The command: wait, frames, tap, doubletap, press, move, release, drag, wheel, type, key, shot, dump, quit.</param>
/// <param name="Numbers">Its numeric arguments.</param>
/// <param name="Text">Its text argument (type, key, shot, dump).</param>
public sealed record ScriptCommand(int Line, string Name, float[] Numbers, string Text)
{
    /// <summary>The script file it came from, as errors name it.</summary>
    public string Source { get; init; } = "script";

    /// <summary>"file:line", where errors about this command point.</summary>
    public string Where => $"{Source}:{Line}";
}

/// <summary>A script that cannot be run, with the line at fault.</summary>
public sealed class ScriptException(string message) : Exception(message);
