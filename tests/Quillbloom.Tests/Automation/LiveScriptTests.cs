using Quillbloom.Platform.Raylib.Automation;

namespace Quillbloom.Tests.Automation;

/// <summary>Commands read from standard input one at a time: checked as they come, each answered once carried out.</summary>
public sealed class LiveScriptTests
{
    [Fact]
    public void ALineIsReadOnlyWhenThePlayerAsksAndAnsweredWhenItAsksForTheNext()
    {
        var input = new StepReader(["frames 2", "", "# a comment", "tap 10 20", "quit"]);
        var answers = new StringWriter();
        using var commands = Script.ReadLive(input, answers).GetEnumerator();

        Assert.True(commands.MoveNext());
        Assert.Equal(("frames", 1), (commands.Current.Name, commands.Current.Line));
        Assert.Equal(1, input.LinesRead);
        Assert.Equal("", answers.ToString());

        // Asking for the next command means the first is done; the blank line and the comment are answered as read.
        Assert.True(commands.MoveNext());
        Assert.Equal(("tap", 4), (commands.Current.Name, commands.Current.Line));
        Assert.Equal([10f, 20f], commands.Current.Numbers);
        Assert.Equal(["ok 1", "ok 2", "ok 3"], Lines(answers));

        Assert.True(commands.MoveNext());
        Assert.Equal("quit", commands.Current.Name);
        Assert.Equal(["ok 1", "ok 2", "ok 3", "ok 4"], Lines(answers));
        Assert.Equal("stdin:5", commands.Current.Where);

        // The end of the input ends the run, after answering the last command.
        Assert.False(commands.MoveNext());
        Assert.Equal("ok 5", Lines(answers)[^1]);
    }

    [Theory]
    [InlineData("jump 1", "stdin:2: unknown command 'jump'")]
    [InlineData("wait 601", "stdin:2: 'wait' takes at most 600 seconds, not 601")]
    [InlineData("resize 63 900", "stdin:2: 'resize' takes two whole numbers of pixels from 64 to 16384, not 63 900")]
    [InlineData("resize 540.5 900", "stdin:2: 'resize' takes two whole numbers of pixels from 64 to 16384, not 540.5 900")]
    [InlineData("resize 540 99999", "stdin:2: 'resize' takes two whole numbers of pixels from 64 to 16384, not 540 99999")]
    [InlineData("resize 540", "stdin:2: 'resize' takes 2 number(s), got 1")]
    [InlineData("key hyper", "stdin:2: unknown key 'hyper'")]
    public void ABadLineStopsTheRunWhenItArrivesWithTheSameRulesAsAFile(string bad, string message)
    {
        var answers = new StringWriter();
        using var commands = Script.ReadLive(new StringReader($"frames 1\n{bad}\nframes 1\n"), answers).GetEnumerator();
        Assert.True(commands.MoveNext());
        var e = Assert.Throws<ScriptException>(() => commands.MoveNext());
        Assert.Equal(message, e.Message);
        // The first command was carried out; the bad one is not answered.
        Assert.Equal(["ok 1"], Lines(answers));
        // A file with the same line fails the same way, before it runs.
        Assert.Equal(message.Replace("stdin:", "f:"), Assert.Throws<ScriptException>(() => Script.Parse(["frames 1", bad], "f")).Message);
    }

    [Fact]
    public void ResizeTakesWholePixelsWithinTheWindowLimits()
    {
        var c = Assert.Single(Script.Parse(["resize 64 16384"]));
        Assert.Equal("resize", c.Name);
        Assert.Equal([64f, 16384f], c.Numbers);
    }

    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>Hands out lines one by one and counts how many were taken.</summary>
    private sealed class StepReader(string[] lines) : TextReader
    {
        public int LinesRead { get; private set; }

        public override string? ReadLine() => LinesRead < lines.Length ? lines[LinesRead++] : null;
    }
}
