/*
 * Checks what CommandLine.Parse and Script.Parse accept, and the exact wording they refuse bad
 * input with. Both take an array of strings, arguments in one case and script lines in the other,
 * so the tests need no process and no script file. Bad options raise ArgumentException, bad script
 * lines ScriptException.
 */
using Quillbloom.Platform.Raylib.Automation;
using Quillbloom.Shell;

namespace Quillbloom.Tests.Shell;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var c = CommandLine.Parse(["--script", "s.txt", "--fixed-dt", "0.04", "--seed", "9", "--size", "360x640",
            "--data-dir", "/d", "--gallery-dir", "/g", "--log", "l.txt", "--locale", "zh-TW", "--demo", "drawing"]);
        // Compared as a whole by value, so a property not set here must also keep its default in
        // the parsed result.
        Assert.Equal(new CommandLine
        {
            Script = "s.txt", FixedDeltaTime = 0.04f, Seed = 9, Size = (360, 640), SizeGiven = true, DataDir = "/d", GalleryDir = "/g",
            LogFile = "l.txt", Locale = "zh-TW", Demo = "drawing",
        }, c);
    }

    /// <summary>
    /// Range counts as well as form: 10x10 is well formed yet gets the same message as 540.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("--size 540", "--size wants WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "--size wants WIDTHxHEIGHT")]
    [InlineData("--fixed-dt -1", "--fixed-dt wants a positive number")]
    [InlineData("--fixed-dt NaN", "--fixed-dt wants a positive number")]
    [InlineData("--seed x", "--seed wants an integer")]
    [InlineData("--script", "--script needs a value")]
    public void ABadOptionIsAClearError(string args, string message)
    {
        // Splitting turns "--size 540" into two arguments, while "--script" stays alone and so
        // lacks its value.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.StartsWith(message, e.Message);
    }

    [Theory]
    [InlineData("wait", "script:1: 'wait' takes 1 number(s), got 0")]
    [InlineData("tap 1", "script:1: 'tap' takes 2 number(s), got 1")]
    [InlineData("frames -2", "script:1: 'frames' cannot be negative")]
    [InlineData("drag 0 0 10 10 x", "script:1: 'x' is not a number")]
    [InlineData("key Hyper", "script:1: unknown key 'Hyper'")]
    [InlineData("shot", "script:1: 'shot' needs an argument")]
    public void ABadScriptLineNamesItsLine(string line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse([line]));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void ScriptsSkipCommentsAndKeepTypedTextExactly()
    {
        var commands = Script.Parse(["# a comment", "", "type  two  spaces ✿", "key ctrl+a", "quit"]);
        Assert.Equal(["type", "key", "quit"], commands.Select(c => c.Name));
        Assert.Equal(" two  spaces ✿", commands[0].Text);
        Assert.Equal(3, commands[0].Line);
        Assert.Equal((Platform.Input.Key.A, true, false), Script.ParseKey(commands[1].Text));
    }
}
