/*
 * Runs the program twice from tap scripts on one data folder and checks what each run stored,
 * showed and logged. The first run saves two portraits; the second starts from the first run's
 * folder, so it has to find them there, and then loads, renames and deletes. Stored values are
 * read from settings.json through Entries, and what the window showed is read from node dumps
 * through TextOf and Nodes. The first run's entries must be read before the second starts, because
 * the second writes to the same store.
 */
using System.Text.Json;

namespace Quillbloom.Tests.Window;

/// <summary>The save slots in the real window: two portraits saved with names and notes survive a restart, then load, rename and delete.</summary>
public class SlotsWindowTests
{
    private static JsonElement[] Nodes(JsonDocument dump) => dump.RootElement.GetProperty("nodes").EnumerateArray().ToArray();

    /// <summary>
    /// Matches on the end of a node's path and takes the first match in dump order, whether or not
    /// the node is active. Null means either that no node matched or that the match has no text.
    /// </summary>
    private static string? TextOf(JsonDocument dump, string pathEnd) =>
        Nodes(dump).Where(n => n.GetProperty("path").GetString()!.EndsWith(pathEnd, StringComparison.Ordinal))
            .Select(n => n.TryGetProperty("text", out var t) ? t.GetString() : null).FirstOrDefault();

    /// <summary>
    /// Each call reads the file afresh, so a result is a snapshot: a dictionary taken before a
    /// later run keeps the older values for comparison.
    /// </summary>
    private static Dictionary<string, JsonElement> Entries(AppRun run)
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, "settings.json")));
        // Without Clone the elements would still belong to the document, which is disposed on
        // return, and reading them afterwards would throw.
        return settings.RootElement.GetProperty("entries").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetProperty("value").Clone());
    }

    /// <summary>
    /// The scripts tap fixed window pixels: 138 633 is slot 0's button and 398 633 is slot 1's. A
    /// change of layout means new coordinates here.
    /// </summary>
    [WindowFact]
    public void TwoSavedPortraitsSurviveARestartThenLoadRenameAndDelete()
    {
        // Save tab; new portrait; a name with markup; notes of two lines; OK. Then a second portrait.
        using var first = AppRun.Start("""
            frames 3
            doubletap 270 300
            wait 0.6
            tap 270 898
            wait 0.5
            tap 138 556
            wait 0.4
            tap 270 625
            type Ada <b>
            tap 270 722
            wait 0.4
            tap 270 590
            type likes tea
            key Enter
            type second line
            tap 270 762
            wait 0.5
            shot {dir}/new.png
            tap 417 722
            wait 0.6
            tap 138 556
            wait 0.4
            tap 270 625
            type Bo
            tap 417 722
            wait 0.6
            shot {dir}/saved.png
            dump {dir}/saved.json
            quit
            """);
        Assert.Equal(0, first.ExitCode);
        Assert.DoesNotContain(first.LogLines, l => l.StartsWith("warning:"));
        var stored = Entries(first);
        Assert.Equal(2, stored["SAVEn"].GetInt32());
        Assert.Equal("Ada <b>", stored["SAVE0"].GetString());
        Assert.Equal("Bo", stored["SAVE1"].GetString());
        // The Enter key between the two typed lines is stored as a newline in the notes.
        Assert.Equal("likes tea\nsecond line", stored["0NOTES"].GetString());
        Assert.True(stored.ContainsKey("0bh") && stored.ContainsKey("1bh") && stored.ContainsKey("1S"));
        using (var saved = first.Dump("saved.json"))
        {
            Assert.Equal("Ada <b>", TextOf(saved, "slot0/Label"));
            Assert.Equal("Bo", TextOf(saved, "slot1/Label"));
        }

        // A restart lists both; load the first (its panel steps aside), open it again and rename it,
        // then delete the second (asked, then done).
        using var second = AppRun.Start("""
            frames 3
            doubletap 270 300
            wait 0.6
            tap 270 898
            wait 0.5
            dump {dir}/list.json
            tap 138 633
            wait 0.4
            shot {dir}/slot.png
            tap 122 697
            wait 1
            shot {dir}/loaded.png
            tap 138 633
            wait 0.4
            tap 270 435
            key End
            type  Lovelace
            key Enter
            wait 0.1
            tap 390 762
            wait 0.4
            tap 398 633
            wait 0.4
            tap 417 697
            wait 0.1
            shot {dir}/confirm.png
            tap 417 697
            wait 0.6
            shot {dir}/final.png
            dump {dir}/final.json
            quit
            """, first);
        Assert.Equal(0, second.ExitCode);
        Assert.DoesNotContain(second.LogLines, l => l.StartsWith("warning:"));
        // Dumped before any slot is tapped, so these labels can only come from the store the first
        // run left.
        using (var list = second.Dump("list.json"))
        {
            Assert.Equal("Ada <b>", TextOf(list, "slot0/Label"));
            Assert.Equal("Bo", TextOf(list, "slot1/Label"));
        }
        Assert.Contains(second.LogLines, l => l.StartsWith("load slot 0 bh:", StringComparison.Ordinal));
        Assert.Contains(second.LogLines, l => l.Contains("deleting at ..SAVE1"));
        using (var final = second.Dump("final.json"))
        {
            // The script types a space before the surname after moving to the end of the field, so
            // "Ada <b>" becomes "Ada <b> Lovelace".
            Assert.Equal("Ada <b> Lovelace", TextOf(final, "slot0/Label"));
            Assert.DoesNotContain(Nodes(final), n => n.GetProperty("path").GetString()!.EndsWith("/slot1", StringComparison.Ordinal));
        }
        // The second run kept its store in the first run's data folder.
        var after = Entries(first);
        Assert.Equal("Ada <b> Lovelace", after["SAVE0"].GetString());
        Assert.Equal("likes tea\nsecond line", after["0NOTES"].GetString());
        Assert.False(after.ContainsKey("SAVE1"));
        // Per-slot keys begin with the slot's number, such as 1bh and 1S, so this covers whatever
        // else slot 1 stored; SAVE1 begins with a letter and needs the check above.
        Assert.DoesNotContain(after.Keys, k => k.StartsWith('1'));
        // SAVEn stays at 2 with one portrait left, so it is not a count of the slots in use.
        Assert.Equal(2, after["SAVEn"].GetInt32());
        // Loading and renaming slot 0 leave its saved portrait value as the first run wrote it.
        Assert.Equal(stored["0bh"].GetString(), after["0bh"].GetString());
    }
}
