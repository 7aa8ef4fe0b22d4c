using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Storage;
using Quillbloom.Tests.Menu;

namespace Quillbloom.Tests.Storage;

/// <summary>The save slots: numbering across saves, deletes and reuse, the slot list, and updates that never mix records.</summary>
[Collection("slots")]
public class SaveSlotTests
{
    private static string[] Names(SlotFixture f) =>
        f.Sm.SlotButtons().Select(b => b.Button.Node.GetChild(0).GetComponent<Label>()!.Text).ToArray();

    private static int[] Slots(SlotFixture f) => f.Sm.SlotButtons().Select(b => b.Slot).ToArray();

    [Fact]
    public void SlotsAreNumberedFromZeroAndAFreedNumberIsTakenAgain()
    {
        using var f = new SlotFixture();
        Assert.False(f.Store.HasKey("SAVEn"));
        Assert.Empty(f.Sm.SlotButtons());

        Assert.Equal(0, f.SaveNew("Ada"));
        Assert.Equal(1, f.Store.GetInt("SAVEn"));
        Assert.Equal(1, f.SaveNew("Bo"));
        Assert.Equal(2, f.SaveNew("Cy"));
        Assert.Equal(3, f.Store.GetInt("SAVEn"));

        f.Sm.Delete(1);
        Assert.False(f.Store.HasKey("SAVE1"));
        Assert.Empty(f.Slot(1));
        Assert.Equal(1, f.Sm.getNext());
        Assert.Equal(1, f.SaveNew("Di"));
        Assert.Equal(3, f.Store.GetInt("SAVEn"));
        // The new button goes to the end of the list (the deleted one is the caller's to remove).
        Assert.Equal([0, 1, 2, 1], Slots(f));

        // The highest number freed is reused too; the counter never goes back.
        f.Sm.Delete(2);
        Assert.Equal(3, f.Store.GetInt("SAVEn"));
        Assert.Equal(2, f.SaveNew("Ed"));
        Assert.Equal(3, f.Store.GetInt("SAVEn"));

        // A menu opened again lists the slots in slot order, each name once.
        using var again = new SlotFixture(dataFolder: f.Store.Folder);
        again.OpenSavePage();
        Assert.Equal(["Ada", "Di", "Ed"], Names(again));
        Assert.Equal([0, 1, 2], Slots(again));
    }

    [Fact]
    public void ASlotWithAnEmptyNameButARecordIsListedAndNeverSavedOver()
    {
        // Slot 0 was left with an empty name but its glitch and snow are still stored.
        using var f = new SlotFixture(s =>
        {
            s.SetInt("SAVEn", 1);
            s.SetString("SAVE0", "");
            s.SetString("0GX", " |0.9|0.9");
            s.SetString("0pa", " |1,2,3");
            s.SetString("0NOTES", "its notes");
        });
        f.OpenSavePage();
        Assert.Equal([0], f.Sm.SlotButtons().Select(b => b.Slot));
        Assert.Equal(1, f.SaveNew("new"));
        var slot = f.Slot(0);
        Assert.Equal(" |0.9|0.9", slot["GX"]);
        Assert.Equal(" |1,2,3", slot["pa"]);
        Assert.Equal("its notes", f.Store.GetString("0NOTES"));
        Assert.Equal("new", f.Store.GetString("SAVE1"));
        Assert.False(f.Store.HasKey("1NOTES"));
    }

    [Fact]
    public void AnUpdateReplacesTheRecordAndKeepsNameAndNotes()
    {
        using var f = new SlotFixture();
        f.Face.faceSet(null, itemType.GXlitch);
        f.SaveNew("Ada");
        f.Store.SetString("0NOTES", "line one\nline two");
        Assert.True(f.Slot(0).ContainsKey("GX"));

        f.Face.Remove("GX");
        f.Sm.UpdateSlot(0);

        Assert.False(f.Slot(0).ContainsKey("GX"));
        Assert.Equal("Ada", f.Store.GetString("SAVE0"));
        Assert.Equal("line one\nline two", f.Store.GetString("0NOTES"));
        // What the update wrote is on disk.
        var disk = new Platform.Storage.SettingsStore(f.Store.Folder);
        Assert.False(disk.HasKey("0GX"));
        Assert.Equal(f.Store.GetString("0bh"), disk.GetString("0bh"));
    }

    [Fact]
    public void AnUpdateThatCannotReadThePortraitLeavesTheSlotAsItWas()
    {
        using var f = new SlotFixture();
        f.SaveNew("Ada");
        var before = f.Slot(0);
        var skin = f.Face.skin;
        f.Face.faceSet(null, itemType.GXlitch);
        // A portrait missing an image the record reads: the writer fails part-way.
        f.Face.skin = skin[..3];
        try
        {
            f.Sm.UpdateSlot(0);
        }
        finally
        {
            f.Face.skin = skin;
        }
        Assert.Equal(before, f.Slot(0));
        Assert.False(f.Dm.load.loaddd);
        Assert.Contains(f.Warnings, w => w.Contains("slot 0") && w.Contains("nothing was saved"));
        Assert.Equal(before, f.Slot(0));
    }

    [Fact]
    public void ANameWithSeparatorsOrMarkupIsStoredAndShownAsTyped()
    {
        using var f = new SlotFixture();
        const string name = "<b>Ada</b> | 1,2 <color=red>x";
        f.SaveNew(name);
        Assert.Equal(name, f.Store.GetString("SAVE0"));
        var label = f.Sm.SlotButtons().Single().Button.Node.GetChild(0).GetComponent<Label>()!;
        Assert.Equal(name, label.Text);
        Assert.False(label.RichText);
        Assert.Equal(Label.Defuse(name), label.Markup);
        // The record keeps its own keys; nothing of the name reaches them.
        Assert.DoesNotContain(f.Slot(0).Values, v => v.Contains("Ada"));
    }

    [Fact]
    public void APortraitCopiedAsTextPastesBackWithTheSameReader()
    {
        using var f = new SlotFixture();
        f.Face.faceSet(null, itemType.GXlitch);
        f.Face.hair.Color = Platform.Colour.Color.FromBytes(12, 34, 56);
        f.SaveNew("shared");
        f.Sm.CopyToClipboard(0);
        var text = f.Menu.Host.Backend.ClipboardText;
        Assert.StartsWith(PortraitRecord.TextHeader + "\n", text);
        Assert.Contains("bh=", text);
        Assert.Contains("GX= |", text);

        f.Face.Remove("GX");
        f.Face.hair.Color = Platform.Colour.Color.White;
        // A shared text may come back with other line ends and a damaged field.
        f.Menu.Host.Backend.ClipboardText = text.Replace("\n", "\r\n").Replace("HE=0", "HE=oops");
        var lines = f.Menu.Host.LogLines.Count;
        Assert.True(f.Sm.PasteFromClipboard());
        f.WaitForLoad(lines);
        Assert.Equal(Platform.Colour.Color.FromBytes(12, 34, 56), f.Face.hair.Color);
        Assert.True(f.Face.XtraStuff.ContainsKey("GX"));
        Assert.Equal(0f, f.Face.HorzEye);

        // Text that is no portrait changes nothing.
        f.Menu.Host.Backend.ClipboardText = "bh=bh1|1,2,3|4,5\nhello";
        Assert.False(f.Sm.PasteFromClipboard());
        f.Menu.Host.Step(5);
        Assert.Equal(Platform.Colour.Color.FromBytes(12, 34, 56), f.Face.hair.Color);
    }
}
