/*
 * Pins down the checks a monkey run relies on: which log lines count as problems, when a screen
 * dump says a copy succeeded, which names may lie in the data folder, whether a picture file
 * decodes, and how save slots are read back. Most tests feed a hand-made input to a static method
 * of Invariants, which answers with a value or throws FaultException. The tests that need files
 * build them in one temporary folder, made with the test object and deleted by Dispose.
 */
using Quillbloom.Monkey;
using Quillbloom.Platform.Media;
using Quillbloom.Platform.Storage;

namespace Quillbloom.Tests.Automation;

/// <summary>The monkey tester's checks catch what they are there to catch, and pass what is ours.</summary>
public sealed class MonkeyChecksTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees files left by another, and
    /// names such as "data" can be reused.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("qb-monkey-checks-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The position of a word matters, not just its presence: "warning:" counts at the start of the
    /// line but not after "a ", and an indented "at" marks a stack frame while "at bh_air" inside a
    /// sentence does not.
    /// </summary>
    [Theory]
    [InlineData("warning: The export failed: disk full", true)]
    [InlineData("Failed: System.InvalidOperationException: Collection was modified", true)]
    [InlineData("   at Quillbloom.Menu.DressManager.Update()", true)]
    [InlineData("set face with bh2 at bh_air", false)]
    [InlineData("saving at SAVE0", false)]
    [InlineData("a warning: not at the start", false)]
    public void ALogLineIsAProblemWhenItWarnsOrNamesAnException(string line, bool problem) =>
        Assert.Equal(problem, Invariants.IsProblem(line));

    /// <summary>
    /// Both the text and the active flag decide: the same English note gives true when shown and
    /// false when its node is inactive. The second row holds the note in another language, so
    /// matching English alone would fail.
    /// </summary>
    [Theory]
    [InlineData("copied to the clipboard as text", true, true)]
    [InlineData("คัดลอกไปยังคลิปบอร์ดแล้ว", true, true)]
    [InlineData("portrait saved", true, false)]
    [InlineData("copied to the clipboard as text", false, false)]
    [InlineData("", true, false)]
    public void OnlyTheCopysOwnNoteMakesTheMonkeyTrustTheClipboardAgain(string note, bool shown, bool copied)
    {
        // The double dollar sign makes {{ }} the interpolation holes and leaves single braces as
        // plain JSON. The note goes in unescaped, so a row with a quote or backslash would break
        // the parse.
        var dump = $$"""
            {"screen": [540, 960], "nodes": [
              {"scene": "master", "path": "menu/page/slotNote", "name": "slotNote", "active": {{(shown ? "true" : "false")}},
               "rect": [0, 900, 540, 40], "text": "{{note}}", "components": ["Label"]}]}
            """;
        using var doc = System.Text.Json.JsonDocument.Parse(dump);
        Assert.Equal(copied, Screen.From(doc).SaysCopied);
    }

    [Theory]
    // name, made as a folder, the live app's process id (0: ours; -1: no app runs), exporting, a fault expected
    [InlineData("settings.json", false, -1, false, false)]
    [InlineData("instance.lock", false, -1, false, false)]
    [InlineData("notes.txt", false, 0, true, true)]
    [InlineData("settings.json.corrupt-20260101-000000", false, 0, true, true)]
    [InlineData("settings.json.tmp-{pid}-0a1b2c3d", false, 0, false, false)]
    [InlineData("settings.json.tmp-{pid}-0a1b2c3d", false, -1, false, true)]
    [InlineData("RECORDING_QBW", true, 0, true, false)]
    [InlineData("RECORDING_QBW", true, 0, false, true)]
    [InlineData("RECORDING_QBW", true, -1, false, true)]
    [InlineData(".qb-gif-{pid}-0123456789abcdef0123456789abcdef.tmp", false, 0, true, false)]
    [InlineData(".qb-gif-999999-0123456789abcdef0123456789abcdef.tmp", false, 0, true, true)]
    [InlineData("QBW20261224-101010.gif", false, 0, true, false)]
    [InlineData("QBW20261224-101010.gif", false, 0, false, true)]
    [InlineData("QBW20261224-101010.apng", false, 0, true, false)]
    [InlineData("QBW20261224-101010.apng", false, 0, false, true)]
    [InlineData("QBP20261224-101010.png", false, 0, true, true)]
    public void TheDataFolderHoldsOnlyOurNamesAndTemporariesOnlyWhileTheirAppRuns(string name, bool folder, int pid, bool exporting, bool fault)
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        var live = Environment.ProcessId;
        // Attribute arguments must be constants, so rows write {pid} and the real process id goes
        // in here. The row with 999999 has no placeholder and so names a process other than the
        // live one.
        var path = Path.Combine(data, name.Replace("{pid}", live.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (folder) Directory.CreateDirectory(path);
        else File.WriteAllText(path, "x");
        // Only the sign of the column counts: -1 becomes null, for no running app, and 0 becomes
        // this test process's own id.
        int? livePid = pid < 0 ? null : live;
        var check = () => Invariants.CheckDataFolder(data, livePid, exporting);
        if (fault) Assert.Throws<FaultException>(check);
        else check();
    }

    [Fact]
    public void APictureReadsWholeOnlyWhenItIs()
    {
        // 4 pixels wide × 4 high × 4 bytes per pixel = 64 bytes, the size the encoders get for a
        // 4×4 RGBA picture.
        var pixels = new byte[4 * 4 * 4];
        Array.Fill(pixels, (byte)200);
        var png = PngCodec.Encode(4, 4, pixels, PngPixelFormat.Rgba32);
        var good = Write("good.png", png);
        var cut = Write("cut.png", png[..(png.Length / 2)]);
        var empty = Write("empty.gif", []);
        var gif = Path.Combine(_folder, "good.gif");
        // The block ends before the file is read back, so the encoder has been disposed and the
        // bytes read are the finished GIF.
        using (var encoder = new GifEncoder(0, 10))
        {
            encoder.Start(gif);
            encoder.AddFrame(new RgbaImage(4, 4, pixels));
            encoder.AddFrame(new RgbaImage(4, 4, pixels));
            encoder.Finish();
        }
        var gifBytes = File.ReadAllBytes(gif);
        // Dropping the last 8 bytes takes away the GIF's closing marker and some of what precedes
        // it, while the header and the start stay intact, so a check of the header alone would not
        // notice.
        var cutGif = Write("cut.gif", gifBytes[..(gifBytes.Length - 8)]);

        Assert.Null(Invariants.Undecodable(good));
        Assert.Null(Invariants.Undecodable(gif));
        Assert.NotNull(Invariants.Undecodable(cut));
        Assert.NotNull(Invariants.Undecodable(empty));
        Assert.NotNull(Invariants.Undecodable(cutGif));
    }

    [Fact]
    public void SlotsAndRecordsAreReadFromTheStoreAndOneSlotsRecordIsNotAnothers()
    {
        var data = Path.Combine(_folder, "store");
        var store = new SettingsStore(data);
        // Slot 10 is there because its keys also begin with "1": a plain prefix match would put
        // "10bh" into slot 1's record.
        store.SetString("SAVE1", "Ada");
        store.SetString("1bh", "bh2|1,2,3|4,5");
        store.SetFloat("1HE", 0.5f);
        store.SetString("1NOTES", "likes tea");
        store.SetString("SAVE10", "Bo");
        store.SetString("10bh", "bh7|1,2,3|4,5");
        // An empty name means no slot, and "SAVEn" has no number after SAVE, so neither may appear
        // among the slots read below.
        store.SetString("SAVE2", "");
        store.SetInt("SAVEn", 11);
        // ReadSlots is given the folder, not the store object, so the values must be on disk
        // first.
        Assert.True(store.Flush());

        var slots = Invariants.ReadSlots(data, out var entries);
        Assert.Equal([(1, "Ada"), (10, "Bo")], slots.Select(kv => (kv.Key, kv.Value)));
        // "1NOTES" belongs to slot 1 but is left out of its record. The keys are expected in
        // ordinal order, capital H before small b, although "1bh" was stored first.
        Assert.Equal(["1HE", "1bh"], Invariants.Record(entries, 1).Keys);
        Assert.Equal(["10bh"], Invariants.Record(entries, 10).Keys);

        // A store cut short is a fault, not an empty list.
        var file = Path.Combine(data, "settings.json");
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
        Assert.Throws<FaultException>(() => Invariants.ReadSlots(data, out _));
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
