/*
 * Checks that a SettingsStore keeps ints, floats and strings through a flush to settings.json and
 * a reopen. Values are set on one store, written with Flush and read by a second store on the same
 * folder, so the result comes from disk and not from the first store's memory. Further tests cover
 * damaged files, which are moved aside, and a writer process that is killed while it works. Each
 * test has a folder of its own, deleted in Dispose.
 */
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Storage;
using Quillbloom.StoreWriter;

namespace Quillbloom.Tests.Engine;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qb-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Not every test flushes, so the folder may not exist, and Directory.Delete would throw on
        // a missing one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The rows hold what can trip up a text format: separators, line breaks, emoji built from
    /// several code points, quotes and backslashes, and control characters.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "plain",
        "a|b,c;d=e",
        "line one\nline two\r\nthree\t",
        "🌸 emoji 👩‍🎨 and ✿",
        "名前 なまえ Имя ชื่อ Nombre ñ é ç",
        "\"quoted\" \\ back\\slash </script> <b>",
        "\u0000 nul and \u001f control",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void EveryTypeSurvivesAFlushAndReopen(string text)
    {
        var store = new SettingsStore(_folder);
        store.SetInt("Lang", 5);
        store.SetInt("big", int.MinValue);
        store.SetFloat("0HE", 0.1f);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("nan", float.NaN);
        store.SetString("SAVE1", text);
        store.SetString("1NOTES", text + text);
        Assert.True(store.Flush());

        var again = new SettingsStore(_folder);
        Assert.Equal(5, again.GetInt("Lang"));
        Assert.Equal(int.MinValue, again.GetInt("big"));
        Assert.Equal(0.1f, again.GetFloat("0HE"));
        Assert.Equal(float.Epsilon, again.GetFloat("tiny"));
        // NaN does not equal itself under ==, so it is checked with IsNaN.
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(text, again.GetString("SAVE1"));
        Assert.Equal(text + text, again.GetString("1NOTES"));
    }

    [Fact]
    public void ABrokenSurrogateInATextDoesNotStopTheFlush()
    {
        var store = new SettingsStore(_folder);
        // This is the first half of a surrogate pair without its second half, which has no valid
        // UTF-8 form. It comes back as the replacement character U+FFFD, and the other entry is
        // saved all the same.
        store.SetString("SAVE1", "half \ud83c of an emoji");
        store.SetInt("Lang", 3);
        Assert.True(store.Flush());
        var again = new SettingsStore(_folder);
        Assert.Equal(3, again.GetInt("Lang"));
        Assert.Equal("half \ufffd of an emoji", again.GetString("SAVE1"));
    }

    [Fact]
    public void KeysAreCaseSensitiveAndAKeyOfAnotherTypeGivesTheDefault()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("motion", 1);
        store.SetString("Motion", "x");
        Assert.Equal(1, store.GetInt("motion"));
        Assert.Equal(0, store.GetInt("Motion"));
        Assert.Equal(7, store.GetInt("Motion", 7));
        // The key holds an int, and the store does not convert it: the caller's 2.5 comes back,
        // not 1.
        Assert.Equal(2.5f, store.GetFloat("motion", 2.5f));
        Assert.Equal("fallback", store.GetString("motion", "fallback"));
        Assert.False(store.HasKey("MOTION"));
    }

    [Fact]
    public void DeleteAndDeleteAllAreKeptOnDisk()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        // This flush puts both keys on disk, so the later deletion has an entry to remove from the
        // file.
        store.Flush();
        store.DeleteKey("a");
        store.Flush();
        var reopened = new SettingsStore(_folder);
        Assert.False(reopened.HasKey("a"));
        Assert.True(reopened.HasKey("b"));
        reopened.DeleteAll();
        reopened.Flush();
        Assert.Empty(new SettingsStore(_folder).Keys);
    }

    [Fact]
    public void TheFileIsReadableJsonWithEachEntrysType()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("intro", 1);
        store.SetFloat("0VE", 2.5f);
        store.SetString("SAVE0", "Ada");
        store.Flush();
        var text = File.ReadAllText(Path.Combine(_folder, "settings.json"));
        // The text includes the space after the colon, so compact JSON would fail here even with
        // the same content.
        Assert.Contains("\"intro\": {", text);
        Assert.Contains("\"type\": \"int\"", text);
        Assert.Contains("\"type\": \"float\"", text);
        Assert.Contains("\"value\": \"Ada\"", text);
        // No temporary file with this name pattern may remain once Flush has returned.
        Assert.Empty(Directory.GetFiles(_folder, "settings.json.tmp-*"));
    }

    /// <summary>
    /// The third and fourth contents are valid JSON, an array and an object with only a format and
    /// a version, so the store has to check the structure as well as the syntax.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"format\": \"quillbloom-settings\", \"version\": 1}")]
    [InlineData("\u00ff\u00fe garbage")]
    public void AnUnreadableStoreIsMovedAsideAndDefaultsAreUsed(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "settings.json"), content);
        var warnings = new List<string>();
        var log = new Log { ToStandardError = false };
        log.LineWritten += (line, warning) => { if (warning) warnings.Add(line); };

        var store = new SettingsStore(_folder, log);

        Assert.Empty(store.Keys);
        Assert.False(File.Exists(Path.Combine(_folder, "settings.json")));
        var aside = Assert.Single(Directory.GetFiles(_folder, "settings.json.corrupt-*"));
        // The old content must survive unchanged under the new name, so moving the file loses
        // nothing.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(warnings);
        // The same store object must remain usable after the failed load and write a new file that
        // can be read.
        store.SetInt("Lang", 2);
        Assert.True(store.Flush());
        Assert.Equal(2, new SettingsStore(_folder).GetInt("Lang"));
    }

    [Fact]
    public void AProcessKilledWhileFlushingAlwaysLeavesAWholeStore()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Quillbloom.StoreWriter.dll");
        // The writer runs as a separate program from the test output folder; passing the path as
        // the message shows where it was expected.
        Assert.True(File.Exists(writer), writer);

        var result = KillTest.Run(writer, _folder, rounds: 25, seed: 20261223);

        Assert.Empty(result.Failures);
        // This count and the next guard against an empty pass: a run with hardly any kills, or a
        // writer that barely wrote, would report no failures either. Up to five of the 25 rounds
        // may go without a kill.
        Assert.True(result.Kills >= 20, $"only {result.Kills} kills");
        Assert.True(result.LastGeneration > 25, $"the writer only reached generation {result.LastGeneration}");
    }
}
