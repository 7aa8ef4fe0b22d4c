using Quillbloom.Platform.Storage;
using Quillbloom.Portrait;

namespace Quillbloom.Storage;

/// <summary>
/// One portrait as the settings store keeps it, apart from any slot: a text entry per worn
/// category (by item code), the whole-face floats "HE", "VE", "VN", "SN" and the skin colour "S".
/// A slot's keys are these with the slot number in front ("3bh", "3HE", "3S"). The same entries
/// also travel as one text on the clipboard (<see cref="ToText"/>, <see cref="TryParse"/>).
/// </summary>
public sealed class PortraitRecord
{
    /// <summary>The whole-face float entries, in the order they are written.</summary>
    public static readonly string[] FloatKeys = ["HE", "VE", "VN", "SN"];

    /// <summary>The skin colour's key.</summary>
    public const string SkinKey = "S";

    /// <summary>Keys a slot may hold that no portrait writes any more; deleting a slot's record removes them too.</summary>
    private static readonly string[] OldKeys = ["lI", "rI", "W", "Wr"];

    /// <summary>The first line of a portrait copied as text.</summary>
    public const string TextHeader = "Quillbloom portrait";

    /// <summary>Every item category in ascending order of its value, the order records are written and read in.</summary>
    internal static readonly itemType[] Categories = Enum.GetValues<itemType>().OrderBy(v => (int)v).ToArray();

    /// <summary>The category entries by item code, in the order they were added.</summary>
    public List<KeyValuePair<string, string>> Entries { get; } = new();

    /// <summary>The whole-face floats by key; a key left out reads as 0.</summary>
    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    /// <summary>The skin colour triple, or none.</summary>
    public string? Skin { get; set; }

    /// <summary>The entry of item code <paramref name="code"/>, or none.</summary>
    public string? Entry(string code)
    {
        foreach (var e in Entries)
        {
            if (e.Key == code) return e.Value;
        }
        return null;
    }

    /// <summary>Adds or replaces the entry of <paramref name="code"/>.</summary>
    public void Set(string code, string value)
    {
        for (var i = 0; i < Entries.Count; i++)
        {
            if (Entries[i].Key != code) continue;
            Entries[i] = new(code, value);
            return;
        }
        Entries.Add(new(code, value));
    }

    /// <summary>The store key of <paramref name="code"/> in slot <paramref name="slot"/>.</summary>
    public static string Key(int slot, string code) => slot.ToString(System.Globalization.CultureInfo.InvariantCulture) + code;

    /// <summary>The record kept in slot <paramref name="slot"/>; categories without an entry are left out.</summary>
    public static PortraitRecord FromStore(SettingsStore store, int slot)
    {
        var record = new PortraitRecord();
        foreach (var it in Categories)
        {
            var key = Key(slot, it.Code());
            if (store.HasKey(key)) record.Set(it.Code(), store.GetString(key));
        }
        foreach (var f in FloatKeys)
        {
            var key = Key(slot, f);
            if (store.HasKey(key)) record.Floats[f] = store.GetFloat(key);
        }
        var skin = Key(slot, SkinKey);
        if (store.HasKey(skin)) record.Skin = store.GetString(skin);
        return record;
    }

    /// <summary>
    /// Makes slot <paramref name="slot"/> hold exactly this record: its old record entries go and
    /// these are written, in one step that cannot fail half-way. Name and notes stay; the caller flushes.
    /// </summary>
    public void ReplaceInStore(SettingsStore store, int slot)
    {
        DeleteFromStore(store, slot);
        foreach (var (code, value) in Entries) store.SetString(Key(slot, code), value);
        foreach (var f in FloatKeys)
        {
            if (Floats.TryGetValue(f, out var v)) store.SetFloat(Key(slot, f), v);
        }
        if (Skin != null) store.SetString(Key(slot, SkinKey), Skin);
    }

    /// <summary>Deletes every record entry of slot <paramref name="slot"/>, keeping its name and notes. Does not flush.</summary>
    public static void DeleteFromStore(SettingsStore store, int slot)
    {
        foreach (var it in Categories) store.DeleteKey(Key(slot, it.Code()));
        foreach (var f in FloatKeys) store.DeleteKey(Key(slot, f));
        foreach (var f in OldKeys) store.DeleteKey(Key(slot, f));
        store.DeleteKey(Key(slot, SkinKey));
    }

    /// <summary>The record as text to share: a header line, then one "key=value" line per entry.</summary>
    public string ToText()
    {
        var sb = new System.Text.StringBuilder(TextHeader).Append('\n');
        foreach (var (code, value) in Entries) sb.Append(code).Append('=').Append(value).Append('\n');
        foreach (var f in FloatKeys)
        {
            if (Floats.TryGetValue(f, out var v)) sb.Append(f).Append('=').Append(RecordText.Number(v)).Append('\n');
        }
        if (Skin != null) sb.Append(SkinKey).Append('=').Append(Skin).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Reads a record shared as text. False, with the reason, when the text is not a portrait at
    /// all; lines it does not know are skipped, and the fields are read as tolerantly as a slot's.
    /// </summary>
    public static bool TryParse(string? text, out PortraitRecord record, out string reason)
    {
        record = new PortraitRecord();
        reason = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            reason = "the clipboard holds no text";
            return false;
        }
        // A text saved by an editor may start with a byte-order mark; the store's reader takes one too.
        var lines = text.TrimStart('\uFEFF').Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        var first = Array.FindIndex(lines, l => l.Trim().Length > 0);
        if (first < 0 || lines[first].Trim() != TextHeader)
        {
            reason = "the text is not a portrait";
            return false;
        }
        var codes = new HashSet<string>(Categories.Select(c => c.Code()), StringComparer.Ordinal);
        for (var i = first + 1; i < lines.Length; i++)
        {
            var line = lines[i];
            var eq = line.IndexOf('=');
            if (eq <= 0) continue;
            var key = line[..eq].Trim();
            var value = line[(eq + 1)..];
            if (codes.Contains(key)) record.Set(key, value);
            else if (Array.IndexOf(FloatKeys, key) >= 0)
            {
                // A float that does not read is left out, as a missing entry in the store would be.
                if (RecordText.TryNumber(value.Trim(), out var v)) record.Floats[key] = v;
            }
            else if (key == SkinKey) record.Skin = value;
        }
        return true;
    }
}
