using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quillbloom.Platform.Storage;

internal enum SettingsKind { Int, Float, String }

/// <summary>One stored value: its type and the value of that type.</summary>
internal readonly record struct SettingsEntry(SettingsKind Kind, int Int, float Float, string? Text);

/// <summary>What reading a store file gave: the entries that read, and what did not.</summary>
internal sealed class SettingsFileContents
{
    public Dictionary<string, SettingsEntry> Entries { get; } = new(StringComparer.Ordinal);

    /// <summary>Entries left out or replaced, each with its key and why.</summary>
    public List<(string Key, string Reason)> Dropped { get; } = [];

    /// <summary>Set when the file is not a store at all (not JSON, no entries object, ...).</summary>
    public string? Unreadable { get; set; }

    /// <summary>Set when the file stops being readable part-way; the entries before that point are kept.</summary>
    public string? BrokenOff { get; set; }

    /// <summary>The format version the file claims; null when it names none.</summary>
    public string? Version { get; set; }

    /// <summary>True when the file's version is one this code writes (or it names none).</summary>
    public bool VersionKnown => Version is null or "1";

    /// <summary>True when the entries differ from what the file holds.</summary>
    public bool Damaged => Dropped.Count > 0 || BrokenOff is not null;
}

/// <summary>
/// The store file's format: a JSON object with "format", "version" and an "entries" object of
/// { "type": "int" | "float" | "string", "value": ... } per key. Non-finite floats are written
/// as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class SettingsFile
{
    public const int Version = 1;
    private const string FormatName = "quillbloom-settings";

    public static byte[] Serialize(IReadOnlyDictionary<string, SettingsEntry> entries)
    {
        using var ms = new MemoryStream();
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var w = new Utf8JsonWriter(ms, options))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", Version);
            w.WriteStartObject("entries");
            foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
            {
                var e = entries[key];
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case SettingsKind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", e.Int);
                        break;
                    case SettingsKind.Float:
                        w.WriteString("type", "float");
                        if (float.IsFinite(e.Float)) w.WriteNumber("value", e.Float);
                        else w.WriteString("value", e.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>
    /// Reads a store file entry by entry: an entry that does not read is dropped with its reason
    /// and the others are kept; a file that breaks off keeps the entries before the break.
    /// </summary>
    public static SettingsFileContents Parse(ReadOnlySpan<byte> bytes)
    {
        var contents = new SettingsFileContents();
        // A byte-order mark is how some editors save UTF-8; it says nothing about the content.
        if (bytes is [0xEF, 0xBB, 0xBF, ..]) bytes = bytes[3..];
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var entriesSeen = 0;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                contents.Unreadable = "it is not a JSON object";
                return contents;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString();
                reader.Read();
                switch (name)
                {
                    case "entries" when reader.TokenType == JsonTokenType.StartObject:
                        entriesSeen++;
                        ReadEntries(ref reader, contents);
                        break;
                    case "version":
                        contents.Version = reader.TokenType switch
                        {
                            JsonTokenType.Number or JsonTokenType.String => Encoding.UTF8.GetString(reader.ValueSpan),
                            _ => "(" + reader.TokenType + ")",
                        };
                        reader.Skip();
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            var where = $"it breaks off at line {LineOf(bytes, (int)reader.BytesConsumed)}";
            if (contents.Entries.Count == 0 && contents.Dropped.Count == 0) contents.Unreadable = where + $" ({e.Message})";
            else contents.BrokenOff = where + "; the entries after that point are lost";
            return contents;
        }
        // Whatever follows the closing brace is no entry, but it is the user's: the next flush would drop it.
        var rest = bytes[(int)reader.BytesConsumed..];
        var blank = rest.Length - rest.TrimStart(" \t\r\n"u8).Length;
        if (blank < rest.Length) contents.Dropped.Add(("(after the end)", $"{rest.Length - blank:N0} bytes follow the store's closing brace"));
        if (entriesSeen == 0) contents.Unreadable = "it has no entries object";
        else if (entriesSeen > 1) contents.Dropped.Add(("entries", $"the file holds {entriesSeen} entries objects; they were read in order, a key given again keeps its last value"));
        return contents;
    }

    private static void ReadEntries(ref Utf8JsonReader reader, SettingsFileContents contents)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key;
            try
            {
                key = reader.GetString()!;
            }
            catch (InvalidOperationException)
            {
                reader.Read();
                reader.Skip();
                contents.Dropped.Add(("(a key)", "its name is not valid UTF-8"));
                continue;
            }
            reader.Read();
            var entry = ReadEntry(ref reader, out var reason);
            if (entry is { } e)
            {
                if (contents.Entries.ContainsKey(key)) contents.Dropped.Add((key, "given twice; the last value is kept"));
                contents.Entries[key] = e;
            }
            else
            {
                contents.Dropped.Add((key, reason!));
            }
        }
    }

    private static SettingsEntry? ReadEntry(ref Utf8JsonReader reader, out string? reason)
    {
        reason = null;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            reason = "it is not an object";
            return null;
        }
        string? type = null;
        var value = default(Utf8JsonReader);
        var hasValue = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var property = reader.GetString();
            reader.Read();
            if (property == "type" && reader.TokenType == JsonTokenType.String) type = reader.GetString();
            else if (property == "value")
            {
                value = reader;
                hasValue = true;
            }
            reader.Skip();
        }
        if (type is null) reason = "it has no type";
        else if (!hasValue) reason = "it has no value";
        if (reason is not null) return null;
        return type switch
        {
            "int" => ReadInt(ref value, out reason),
            "float" => ReadFloat(ref value, out reason),
            "string" => ReadString(ref value, out reason),
            _ => Fail($"its type {Loop.Quote.Short(type)} is unknown", out reason),
        };
    }

    private static SettingsEntry? ReadInt(ref Utf8JsonReader value, out string? reason)
    {
        reason = null;
        if (value.TokenType != JsonTokenType.Number) return Fail("its value is not a number", out reason);
        if (value.TryGetInt32(out var i)) return new SettingsEntry(SettingsKind.Int, i, 0f, null);
        var text = Encoding.UTF8.GetString(value.ValueSpan);
        // Wrapping 3000000000 round to a negative number would change the value without a word.
        return value.TryGetInt64(out _) || IsWholeNumber(text)
            ? Fail($"its value {Loop.Quote.Escaped(text)} is outside the 32-bit range", out reason)
            : Fail($"its value {Loop.Quote.Escaped(text)} is not a whole number", out reason);
    }

    private static SettingsEntry? ReadFloat(ref Utf8JsonReader value, out string? reason)
    {
        reason = null;
        float f;
        string text;
        if (value.TokenType == JsonTokenType.Number)
        {
            text = Encoding.UTF8.GetString(value.ValueSpan);
            if (!value.TryGetSingle(out f)) return Fail($"its value {Loop.Quote.Escaped(text)} is not a float", out reason);
        }
        else if (value.TokenType == JsonTokenType.String)
        {
            text = value.GetString()!;
            // The writer spells the non-finite values the app stored this way; they read back as they were.
            if (text is "NaN" or "Infinity" or "-Infinity") return new SettingsEntry(SettingsKind.Float, 0, float.Parse(text, CultureInfo.InvariantCulture), null);
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return Fail($"its value {Loop.Quote.Short(text)} is not a number", out reason);
        }
        else
        {
            return Fail("its value is not a number", out reason);
        }
        // A finite number too large for a float would read as Infinity: a different value.
        if (!float.IsFinite(f)) return Fail($"its value {Loop.Quote.Escaped(text)} overflows a float", out reason);
        return new SettingsEntry(SettingsKind.Float, 0, f, null);
    }

    private static SettingsEntry? ReadString(ref Utf8JsonReader value, out string? reason)
    {
        reason = null;
        if (value.TokenType == JsonTokenType.Null) return new SettingsEntry(SettingsKind.String, 0, 0f, "");
        if (value.TokenType != JsonTokenType.String) return Fail("its value is not a string", out reason);
        try
        {
            return new SettingsEntry(SettingsKind.String, 0, 0f, value.GetString() ?? "");
        }
        catch (InvalidOperationException)
        {
            return Fail("its value is not valid UTF-8", out reason);
        }
    }

    private static SettingsEntry? Fail(string why, out string? reason)
    {
        reason = why;
        return null;
    }

    private static bool IsWholeNumber(string text)
    {
        var digits = text.StartsWith('-') ? text[1..] : text;
        return digits.Length > 0 && digits.All(char.IsAsciiDigit);
    }

    private static int LineOf(ReadOnlySpan<byte> bytes, int offset)
    {
        offset = Math.Clamp(offset, 0, bytes.Length);
        return bytes[..offset].Count((byte)'\n') + 1;
    }
}
