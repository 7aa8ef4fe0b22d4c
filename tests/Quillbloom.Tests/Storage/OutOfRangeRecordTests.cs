using System.Globalization;
using Quillbloom.Storage;

namespace Quillbloom.Tests.Storage;

/// <summary>
/// A portrait record with sizes or offsets no control of the app can give (a head 1e30 wide, a
/// negative chin), pasted or stored: each such value is left as the portrait shows it, with a
/// warning naming it and a note that says how many; every value in range still goes on.
/// </summary>
[Collection("slots")]
public class OutOfRangeRecordTests
{
    /// <summary>The portrait on screen as a record, with category <paramref name="code"/>'s fields from <paramref name="from"/> on replaced.</summary>
    private static void Replace(PortraitRecord record, string code, int from, params string[] values)
    {
        var fields = record.Entry(code)!.Split('|', ',');
        for (var i = 0; i < values.Length; i++) fields[from + i] = values[i];
        // Rebuilt in the writer's layout: name | triple | w , h | ...
        record.Set(code, code switch
        {
            "CH" => fields[0],
            "HD" or "BY" => fields[0] + "|" + fields[1],
            "bh" or "b_" => $"{fields[0]}|{fields[1]},{fields[2]},{fields[3]}|{fields[4]},{fields[5]}",
            "ey" => string.Join("|", fields),
            _ => throw new ArgumentException(code),
        });
    }

    public static TheoryData<string, int, string[]> Damage => new()
    {
        { "CH=1e30", 1, ["chin's height"] },
        { "CH=-40", 1, ["chin's height"] },
        { "HD=1e30|-1e30", 2, ["head's width", "head's height"] },
        { "BY=-5|1e30", 2, ["body's width", "body's height"] },
        { "bh=1e30|-1e30", 2, ["back hair's width", "back hair's height"] },
        { "b_=-1|1e30", 2, ["bangs' width", "bangs' height"] },
        { "ey=1e30", 1, ["eyelids' height"] },
        { "HE=1e30 VE=-1e30 VN=1e30 SN=-1e30", 4, ["HE", "VE", "VN", "SN"] },
    };

    private static void Apply(PortraitRecord record, string damage)
    {
        foreach (var part in damage.Split(' '))
        {
            var (key, value) = (part[..part.IndexOf('=')], part[(part.IndexOf('=') + 1)..].Split('|'));
            if (PortraitRecord.FloatKeys.Contains(key)) record.Floats[key] = float.Parse(value[0], CultureInfo.InvariantCulture);
            else if (key == "ey") Replace(record, key, 2, value);
            else Replace(record, key, key is "bh" or "b_" ? 4 : 0, value);
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void APastedRecordKeepsThePortraitsOwnValueForEachOneOutOfRange(string damage, int count, string[] named)
    {
        using var f = new SlotFixture();
        var record = PortraitWriter.Capture(f.Face);
        // The portrait as its own record puts it on (a loaded nose is a little narrower than the resting one).
        Paste(f, record);
        var look = f.Look();
        Apply(record, damage);
        var told = new List<string>();
        f.Sm.Notify = told.Add;
        Paste(f, record);

        Assert.Equal(look, f.Look());
        var warnings = f.Warnings;
        Assert.Equal(count, warnings.Count);
        foreach (var what in named) Assert.Contains(warnings, w => w.Contains(what) && w.Contains("outside"));
        var note = count == 1 ? "1 value was out of range and left as it was" : $"{count} values were out of range and left as they were";
        Assert.Equal(["portrait pasted", "portrait pasted: " + note], told);

        // Saved now, the portrait is whole again: it reloads with no warning.
        var slot = f.SaveNew("mended");
        var before = f.Warnings.Count;
        f.Load(slot);
        Assert.Equal(before, f.Warnings.Count);
        Assert.Equal(look, f.Look());
    }

    private static void Paste(SlotFixture f, PortraitRecord record)
    {
        f.Menu.Host.Backend.ClipboardText = record.ToText();
        var lines = f.Menu.Host.LogLines.Count;
        Assert.True(f.Sm.PasteFromClipboard());
        f.WaitForLoad(lines);
    }

    [Fact]
    public void AStoredRecordIsCheckedTooAndTheNoteSpeaksTheStoredLanguage()
    {
        using var f = new SlotFixture(s => s.SetInt("Lang", 5));
        var record = PortraitWriter.Capture(f.Face);
        Paste(f, record);
        var look = f.Look();
        Apply(record, "HD=1e30|-1e30");
        f.Put(0, "broken", record);
        var told = new List<string>();
        f.Sm.Notify = told.Add;
        f.Load(0);
        Assert.Equal(look, f.Look());
        Assert.Equal(["ค่าที่เกินช่วง 2 ค่า คงไว้ตามเดิม"], told);
    }

    [Fact]
    public void ValuesInRangeGoOnAsStored()
    {
        using var f = new SlotFixture();
        var record = PortraitWriter.Capture(f.Face);
        Apply(record, "HD=402|455 BY=610|380 CH=118.5 HE=-14 VN=21 SN=-40");
        Paste(f, record);
        Assert.Empty(f.Warnings);
        Assert.Equal(new System.Numerics.Vector2(402, 455), f.Face.skin[1].Node.Rect.Size);
        Assert.Equal(new System.Numerics.Vector2(610, 380), f.Face.skin[4].Node.Rect.Size);
        Assert.Equal(118.5f, f.Face.skin[8].Node.Rect.Size.Y);
        Assert.Equal((-14f, 21f), (f.Face.HorzEye, f.Face.VertNose));
        Assert.Equal(264f, f.Face.skin[0].Node.Rect.Size.Y);
    }

    [Fact]
    public void APastedValueOfMegabytesGivesLogLinesOfAFewHundredCharacters()
    {
        using var f = new SlotFixture();
        var record = PortraitWriter.Capture(f.Face);
        var huge = new string('7', 5_000_000);
        record.Set("bh", record.Entry("bh")! + huge);
        record.Set("CH", huge + "\u001b[2J");
        var lines = f.Menu.Host.LogLines.Count;
        Paste(f, record);
        var written = f.Menu.Host.LogLines.Skip(lines).ToList();
        Assert.All(written, l => Assert.True(l.Length < 600, l[..Math.Min(l.Length, 200)]));
        // The value is named by its start and its length, with the escape sequence never reaching a terminal.
        Assert.Contains(written, l => l.Contains("5,000,000") || l.Contains("5,000,004"));
        Assert.DoesNotContain(written, l => l.Contains('\u001b'));
    }

    [Fact]
    public void ATextSavedByAnEditorWithAByteOrderMarkAndCrlfEndsPastesAsItsPortrait()
    {
        using var f = new SlotFixture();
        var record = PortraitWriter.Capture(f.Face);
        Apply(record, "HD=700|750");
        f.Menu.Host.Backend.ClipboardText = "\uFEFF" + record.ToText().Replace("\n", "\r\n");
        var lines = f.Menu.Host.LogLines.Count;
        Assert.True(f.Sm.PasteFromClipboard());
        f.WaitForLoad(lines);
        Assert.Equal(new System.Numerics.Vector2(700, 750), f.Face.skin[1].Node.Rect.Size);
        Assert.Empty(f.Warnings);
    }
}
