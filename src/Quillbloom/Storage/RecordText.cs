using System.Globalization;
using Quillbloom.Platform.Colour;

namespace Quillbloom.Storage;

/// <summary>
/// The notation inside a portrait record's text entries: numbers in the invariant culture with at
/// most seven significant digits, colour triples of three 8-bit channels joined by ",", fields
/// joined by "|". A German or French locale writes and reads exactly the same text.
/// </summary>
public static class RecordText
{
    /// <summary>Separates the fields of an entry.</summary>
    public const char Field = '|';

    /// <summary>Separates the channels of a triple and the two members of most sizes.</summary>
    public const char Member = ',';

    private static readonly char[] Separators = [Field, Member];

    /// <summary>A number: general format, seven significant digits, "." as decimal point, no grouping.</summary>
    public static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>A colour as "r,g,b", each channel clamped to 0..1, times 255, rounded half to even; alpha is not kept.</summary>
    public static string Triple(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"{Color.ToByte(c.R)},{Color.ToByte(c.G)},{Color.ToByte(c.B)}");

    /// <summary>A size as "w,h".</summary>
    public static string Size(System.Numerics.Vector2 size) => Number(size.X) + Member + Number(size.Y);

    /// <summary>The fields of an entry: split at every "|" and every ",", empty pieces dropped (a lone " " stays).</summary>
    public static string[] Fields(string text) => text.Split(Separators, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The fields of a colour-only text: split at "," alone, empty pieces dropped.</summary>
    public static string[] Channels(string text) => text.Split(Member, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>A finite number in the invariant culture; spaces around it are allowed, grouping is not.</summary>
    public static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>A colour channel: a whole number 0 to 255.</summary>
    public static bool TryChannel(string text, out byte value) =>
        byte.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value);
}
