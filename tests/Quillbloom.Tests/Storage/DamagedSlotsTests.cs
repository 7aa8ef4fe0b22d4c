using System.Text;
using Quillbloom.Platform.Ui;
using Quillbloom.Storage;

namespace Quillbloom.Tests.Storage;

/// <summary>
/// Stores whose slot counter or slot names are missing, of the wrong type or out of range, as a
/// hand edit or another program leaves them: every stored portrait is listed and survives the
/// next saves, and the unexpected state is mended only after a copy of the file is kept aside.
/// </summary>
[Collection("slots")]
public sealed class DamagedSlotsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qb-damaged-slots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>Three saved portraits (slots 0, 1, 2), each with a chin height of its own, and the counter and name entries given.</summary>
    private void WriteStore(string counter, string? name1 = "\"type\":\"string\",\"value\":\"Bo\"")
    {
        Directory.CreateDirectory(_folder);
        var entries = new List<string>();
        if (counter.Length > 0) entries.Add($"\"SAVEn\":{{{counter}}}");
        entries.Add("\"SAVE0\":{\"type\":\"string\",\"value\":\"Ada\"}");
        if (name1 != null) entries.Add($"\"SAVE1\":{{{name1}}}");
        entries.Add("\"SAVE2\":{\"type\":\"string\",\"value\":\"Cy\"}");
        for (var i = 0; i < 3; i++)
        {
            entries.Add($"\"{i}CH\":{{\"type\":\"string\",\"value\":\"{230 + i}\"}}");
            entries.Add($"\"{i}HE\":{{\"type\":\"float\",\"value\":{i}}}");
        }
        File.WriteAllText(Path.Combine(_folder, "settings.json"),
            "{\"format\":\"quillbloom-settings\",\"version\":1,\"entries\":{" + string.Join(",", entries) + "}}", new UTF8Encoding(false));
    }

    private string[] AsideCopies() => Directory.GetFiles(_folder, "settings.json.corrupt-*");

    [Theory]
    [InlineData("\"type\":\"string\",\"value\":\"3\"", "Bo")]
    [InlineData("", "Bo")]
    [InlineData("\"type\":\"int\",\"value\":-5", "Bo")]
    [InlineData("\"type\":\"int\",\"value\":1", "Bo")]
    [InlineData("\"type\":\"int\",\"value\":3000000000", "Bo")]
    [InlineData("\"type\":\"float\",\"value\":3.5", "Bo")]
    public void ABrokenCounterHidesNoSlotAndTheNextSavesOverwriteNone(string counter, string second)
    {
        WriteStore(counter);
        Check(second);
    }

    [Theory]
    [InlineData("\"type\":\"int\",\"value\":7", "7")]
    [InlineData("\"type\":\"string\",\"value\":null", "untitled 1")]
    [InlineData(null, "untitled 1")]
    public void ASlotWhoseNameIsMissingOrNotATextIsListedAndKept(string? name1, string shown)
    {
        WriteStore("\"type\":\"int\",\"value\":3", name1);
        Check(shown);
    }

    private void Check(string second)
    {
        using var f = new SlotFixture(dataFolder: _folder);
        f.OpenSavePage();
        var before = Enumerable.Range(0, 3).Select(f.Slot).ToList();
        Assert.Equal([0, 1, 2], f.Sm.SlotButtons().Select(b => b.Slot));
        Assert.Equal(["Ada", second, "Cy"], f.Sm.SlotButtons().Select(b => b.Button.Node.GetChild(0).GetComponent<Label>()!.Text));
        Assert.Contains(f.Warnings, w => w.Contains("settings.json"));
        Assert.NotEmpty(AsideCopies());

        Assert.Equal(3, f.SaveNew("Di"));
        Assert.Equal(4, f.SaveNew("Ed"));
        for (var i = 0; i < 3; i++) Assert.Equal(before[i], f.Slot(i));
        Assert.Equal(5, f.Store.GetInt(SaveManager.CounterKey));

        // A menu opened again on what is now on disk lists all five, and has nothing more to mend.
        using var again = new SlotFixture(dataFolder: _folder);
        again.OpenSavePage();
        Assert.Equal([0, 1, 2, 3, 4], again.Sm.SlotButtons().Select(b => b.Slot));
        Assert.Empty(again.Warnings);
    }

    [Fact]
    public async Task AHugeCounterCostsNothingToListAndTheNextSaveFillsTheFirstFreeSlot()
    {
        WriteStore("\"type\":\"int\",\"value\":2147483647");
        // The old listing walked every number up to the counter: more than a minute for this one.
        var open = Task.Run(() =>
        {
            using var f = new SlotFixture(dataFolder: _folder);
            f.OpenSavePage();
            var listed = f.Sm.SlotButtons().Select(b => b.Slot).ToArray();
            var next = f.SaveNew("Di");
            return (listed, next, counter: f.Store.GetInt(SaveManager.CounterKey), f.Warnings);
        });
        var (listed, next, counter, warnings) = await open.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal([0, 1, 2], listed);
        Assert.Equal(3, next);
        // A counter that is high but sound is the user's (slots were deleted): it is kept, with no warning.
        Assert.Equal(int.MaxValue, counter);
        Assert.Empty(warnings);
    }

    [Fact]
    public void NotesOfAPortraitNeverSavedAreClearedAtStartAndKeptAside()
    {
        WriteStore("\"type\":\"int\",\"value\":3");
        var path = Path.Combine(_folder, "settings.json");
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"SAVE0\"", "\"3NOTES\":{\"type\":\"string\",\"value\":\"typed, then cancelled\"},\"SAVE0\""));
        using var f = new SlotFixture(dataFolder: _folder);
        f.OpenSavePage();
        Assert.False(f.Store.HasKey("3NOTES"));
        Assert.Contains(f.Warnings, w => w.Contains("notes"));
        Assert.Contains(AsideCopies(), p => File.ReadAllText(p).Contains("typed, then cancelled"));
        Assert.Equal(3, f.SaveNew("Di"));
        Assert.False(f.Store.HasKey("3NOTES"));
    }

    [Fact]
    public void JunkAfterTheStoresEndIsKeptAsideBeforeTheNextFlushDropsIt()
    {
        WriteStore("\"type\":\"int\",\"value\":3");
        var path = Path.Combine(_folder, "settings.json");
        File.AppendAllText(path, "\nmy own list of favourite portraits");
        using var f = new SlotFixture(dataFolder: _folder);
        Assert.Contains(f.Warnings, w => w.Contains("closing brace"));
        Assert.Contains(AsideCopies(), p => File.ReadAllText(p).Contains("favourite portraits"));
        Assert.Equal("Ada", f.Store.GetString("SAVE0"));
    }

    [Fact]
    public void ASaveTheDiskRefusesLeavesNoButtonAndNothingForALaterFlushToWrite()
    {
        WriteStore("\"type\":\"int\",\"value\":3");
        using var f = new SlotFixture(dataFolder: _folder);
        f.OpenSavePage();
        var told = new List<string>();
        f.Sm.Notify = told.Add;
        // A folder where the store's file should be: every write of the store fails from here on, as on a full disk.
        var path = Path.Combine(_folder, "settings.json");
        File.Delete(path);
        Directory.CreateDirectory(path);

        f.SaveNew("Di");
        Assert.Equal([0, 1, 2], f.Sm.SlotButtons().Select(b => b.Slot));
        Assert.Equal(["could not write to the disk: the portrait is not kept"], told);
        Assert.False(f.Store.HasKey("SAVE3"));
        Assert.Empty(f.Slot(3));

        // Once the disk takes writes again, what a later flush writes holds no trace of the refused save.
        Directory.Delete(path);
        f.Store.SetInt("motion", 1);
        Assert.True(f.Store.Flush());
        Assert.DoesNotContain("SAVE3", File.ReadAllText(path));
        Assert.Equal(3, f.SaveNew("Ed"));
        Assert.Equal([0, 1, 2, 3], f.Sm.SlotButtons().Select(b => b.Slot));
    }
}
