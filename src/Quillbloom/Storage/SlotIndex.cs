using System.Globalization;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Storage;
using Quillbloom.Portrait;

namespace Quillbloom.Storage;

/// <summary>
/// Which save slots the store holds, read from the keys that are there rather than from the
/// slot counter alone: a counter that is missing, of the wrong type, negative or too low never
/// hides a slot, and a slot that holds a record is never taken as free. Costs time in the number
/// of keys, not in the counter's value.
/// </summary>
public sealed class SlotIndex
{
    /// <summary>Every slot that has a name or a record, with the name to show; in slot order.</summary>
    public SortedDictionary<int, string> Listed { get; } = new();

    /// <summary>Slots that hold anything at all (name key, record entries or notes).</summary>
    public HashSet<int> Occupied { get; } = new();

    /// <summary>Slots that hold notes and nothing else: notes typed for a portrait that was never saved.</summary>
    public List<int> OrphanNotes { get; } = new();

    /// <summary>Slots whose record has no usable name (missing, empty, or not a text).</summary>
    public List<int> Unnamed { get; } = new();

    /// <summary>What was unexpected, in words, for the warning.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>One more than the highest slot in use, or the stored counter if that is higher and sound.</summary>
    public int Counter { get; private set; }

    /// <summary>True when the stored counter is not the sound integer <see cref="Counter"/>.</summary>
    public bool CounterNeedsMending { get; private set; }

    private static readonly HashSet<string> RecordSuffixes = BuildSuffixes();

    private static HashSet<string> BuildSuffixes()
    {
        var set = new HashSet<string>(StringComparer.Ordinal) { PortraitRecord.SkinKey, "lI", "rI", "W", "Wr" };
        foreach (var f in PortraitRecord.FloatKeys) set.Add(f);
        foreach (var it in PortraitRecord.Categories) set.Add(it.Code());
        return set;
    }

    /// <summary>Reads the slots of <paramref name="store"/>.</summary>
    public static SlotIndex Read(SettingsStore store, string unnamed = "untitled")
    {
        var index = new SlotIndex();
        var names = new Dictionary<int, string?>();
        var records = new HashSet<int>();
        var notes = new HashSet<int>();
        foreach (var key in store.Keys)
        {
            if (key == SaveManager.CounterKey) continue;
            if (key.StartsWith("SAVE", StringComparison.Ordinal) && SlotNumber(key.AsSpan(4), out var named))
            {
                names[named] = store.HasString(key) ? store.GetString(key) : null;
                if (!store.HasString(key)) index.Problems.Add($"the name of slot {named} is not a text ({Quote.Short(store.Describe(key))})");
                continue;
            }
            var digits = 0;
            while (digits < key.Length && char.IsAsciiDigit(key[digits])) digits++;
            if (digits == 0 || !SlotNumber(key.AsSpan(0, digits), out var slot)) continue;
            var suffix = key[digits..];
            if (suffix == "NOTES") notes.Add(slot);
            else if (RecordSuffixes.Contains(suffix)) records.Add(slot);
        }

        foreach (var (slot, name) in names)
        {
            // An empty name is a free slot, unless a record says otherwise (below).
            if (name == "") continue;
            index.Occupied.Add(slot);
            if (name != null) index.Listed[slot] = name;
            else
            {
                // A name stored as a number is still the user's slot: it is shown as that text.
                index.Listed[slot] = store.Describe(SaveManager.NameKey(slot)) is { Length: > 0 } text ? text : unnamed + " " + slot.ToString(CultureInfo.InvariantCulture);
                index.Unnamed.Add(slot);
            }
        }
        foreach (var slot in records)
        {
            index.Occupied.Add(slot);
            if (index.Listed.ContainsKey(slot)) continue;
            index.Unnamed.Add(slot);
            index.Listed[slot] = unnamed + " " + slot.ToString(CultureInfo.InvariantCulture);
            index.Problems.Add($"slot {slot} holds a portrait without a name");
        }
        foreach (var slot in notes)
        {
            index.Occupied.Add(slot);
            if (names.ContainsKey(slot) || records.Contains(slot)) continue;
            index.OrphanNotes.Add(slot);
            index.Problems.Add($"slot {slot} holds notes of a portrait that was never saved");
        }
        index.OrphanNotes.Sort();
        index.Unnamed.Sort();

        var highest = index.Occupied.Count == 0 ? -1 : index.Occupied.Max();
        var counterKey = SaveManager.CounterKey;
        var stored = store.Describe(counterKey);
        var soundStored = store.HasInt(counterKey) ? store.GetInt(counterKey) : (int?)null;
        // The counter may only ever name a slot past the last one used; a higher sound value is kept.
        var needed = highest == int.MaxValue ? int.MaxValue : highest + 1;
        index.Counter = Math.Max(needed, soundStored is >= 0 ? soundStored.Value : 0);
        if (soundStored is null && stored != null) index.Problems.Add($"the slot counter is not stored as a whole number ({Quote.Short(stored)})");
        else if (soundStored is < 0) index.Problems.Add($"the slot counter is negative ({soundStored})");
        else if (soundStored is null && highest >= 0) index.Problems.Add("the slot counter is missing");
        else if (soundStored is { } s && s < needed) index.Problems.Add($"the slot counter ({s}) is below the slots in use (up to {highest})");
        index.CounterNeedsMending = soundStored != index.Counter && (highest >= 0 || stored != null);
        return index;
    }

    /// <summary>The lowest slot that holds nothing.</summary>
    public int NextFree()
    {
        var i = 0;
        while (Occupied.Contains(i) && i < int.MaxValue) i++;
        return i;
    }

    /// <summary>
    /// Mends what <see cref="Read"/> found unexpected, after copying the store aside with a warning:
    /// the counter becomes the sound integer, a record without a usable name gets a name to show,
    /// and notes with no portrait are cleared. Flushes when anything changed; returns the index as it now is.
    /// </summary>
    public static SlotIndex Mend(SettingsStore store, Log log, string unnamed)
    {
        var index = Read(store, unnamed);
        if (index.Problems.Count == 0 && !index.CounterNeedsMending) return index;
        var kept = index.Problems.Count == 0 || store.KeepCopyAside("held save slots in a state the app does not write: " + string.Join("; ", index.Problems.Take(6))
            + (index.Problems.Count > 6 ? $"; and {index.Problems.Count - 6} more" : "") + ". Every slot is kept and listed");
        if (index.CounterNeedsMending) store.SetInt(SaveManager.CounterKey, index.Counter);
        foreach (var slot in index.Unnamed) store.SetString(SaveManager.NameKey(slot), index.Listed[slot]);
        // Without a copy aside, the notes stay where they are: nothing is dropped that is not kept somewhere.
        if (kept)
        {
            foreach (var slot in index.OrphanNotes) store.DeleteKey(SaveManager.NotesKey(slot));
        }
        store.Flush();
        return Read(store, unnamed);
    }

    /// <summary>A slot number as the app writes it: decimal digits, no sign, no leading zeros, within the integer range.</summary>
    private static bool SlotNumber(ReadOnlySpan<char> text, out int slot)
    {
        slot = -1;
        if (text.Length == 0 || (text.Length > 1 && text[0] == '0')) return false;
        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c)) return false;
        }
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out slot);
    }
}
