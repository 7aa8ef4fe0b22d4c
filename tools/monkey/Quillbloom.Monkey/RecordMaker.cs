using System.Globalization;
using System.Text;

namespace Quillbloom.Monkey;

/// <summary>
/// Portraits as text for the clipboard, as another program or a careless edit leaves them: the
/// app's own format with sizes and offsets far out of range (±1e30, negative, zero), fields that
/// are no numbers, values tens of thousands of characters long, a byte-order mark, CRLF ends.
/// </summary>
public static class RecordMaker
{
    private static readonly string[] Absurd = ["1e30", "-1e30", "-5", "0", "3.4e38", "-0.000001", "99999999", "NaN", "oops"];

    public static string Make(Random random)
    {
        string Pick(string[] items) => items[random.Next(items.Length)];
        string Value() => random.NextDouble() < 0.6 ? Pick(Absurd) : (random.NextDouble() * 800).ToString("0.#", CultureInfo.InvariantCulture);
        string Long() => new string((char)('a' + random.Next(26)), random.Next(1_000, 120_000));

        var lines = new List<string> { "Quillbloom portrait" };
        if (random.NextDouble() < 0.7) lines.Add($"CH={Value()}");
        if (random.NextDouble() < 0.7) lines.Add($"HD={Value()}|{Value()}");
        if (random.NextDouble() < 0.7) lines.Add($"BY={Value()}|{Value()}");
        if (random.NextDouble() < 0.5) lines.Add($"bh=bh1|92,60,48|{Value()},{Value()}");
        if (random.NextDouble() < 0.5) lines.Add($"b_=b_1|92,60,48|{Value()},{Value()}");
        if (random.NextDouble() < 0.4) lines.Add($"ey=eyelid|255|{Value()}|2");
        if (random.NextDouble() < 0.4) lines.Add($"l_=l_1|214,120,130|{Value()},{Value()}|{Value()}");
        foreach (var f in new[] { "HE", "VE", "VN", "SN" })
        {
            if (random.NextDouble() < 0.5) lines.Add($"{f}={Value()}");
        }
        // Long texts: as a sprite name, as a number, as a key of no meaning.
        if (random.NextDouble() < 0.4) lines.Add($"n_={Long()}|255,219,196");
        if (random.NextDouble() < 0.3) lines.Add($"CH={Long()}");
        if (random.NextDouble() < 0.3) lines.Add($"{Long()}={Long()}");
        if (random.NextDouble() < 0.5) lines.Add("S=255,219,196");
        var text = string.Join(random.NextDouble() < 0.5 ? "\r\n" : "\n", lines) + "\n";
        return random.NextDouble() < 0.3 ? "\uFEFF" + text : text;
    }

    /// <summary>Writes a new record into <paramref name="folder"/> and returns the script line that puts it on the clipboard.</summary>
    public static string ClipboardLine(Random random, string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "clipboard.txt");
        File.WriteAllText(path, Make(random), new UTF8Encoding(false));
        return "clipboard " + path;
    }
}
