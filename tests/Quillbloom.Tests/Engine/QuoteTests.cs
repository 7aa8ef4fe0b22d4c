using Quillbloom.Platform.Loop;

namespace Quillbloom.Tests.Engine;

/// <summary>Outside input as a log line shows it: one short line, escaped, its length named when cut.</summary>
public class QuoteTests
{
    [Theory]
    [InlineData("Ada", "'Ada'")]
    [InlineData("two\nlines\r\tand\\ 'quotes'", @"'two\nlines\r\tand\\ \'quotes\''")]
    [InlineData("\u001b[2J\u202eevil", @"'\u001b[2J\u202eevil'")]
    [InlineData("🌸 bloom", "'🌸 bloom'")]
    [InlineData(null, "(none)")]
    public void ShortTextIsQuotedWhole(string? text, string expected) => Assert.Equal(expected, Quote.Short(text));

    [Fact]
    public void LongTextShowsItsStartAndLength()
    {
        var quoted = Quote.Short(new string('x', 52_428_800), 10);
        Assert.Equal("'xxxxxxxxxx'… (52,428,800 characters)", quoted);
        Assert.Equal("plain entry|1,2,3", Quote.Brief("plain entry|1,2,3"));
        Assert.Equal("'a\\nb'", Quote.Brief("a\nb"));
        Assert.StartsWith("'yyyy", Quote.Brief(new string('y', 500)));
        // Half a surrogate pair is no character: shown by its code.
        Assert.Equal(@"'lone \ud800 half'", Quote.Short("lone " + '\ud800' + " half"));
    }
}
