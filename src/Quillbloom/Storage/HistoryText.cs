using System.Globalization;
using System.Text;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Particles;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Storage;

/// <summary>
/// The portrait as a history step keeps it: its record text, then a few lines of what the record
/// leaves to the portrait and an undo must still give back: the bangs' shine, which the bangs'
/// colour dims, and each particle effect's faint upper colour. A record reader skips these lines.
/// </summary>
public static class HistoryText
{
    private const string Shine = "~shine";
    private const string Emitter = "~emitter ";

    /// <summary>The portrait <paramref name="fm"/> shows, whole.</summary>
    public static string Capture(FaceManager fm)
    {
        var sb = new StringBuilder(PortraitSnapshot.Capture(fm));
        if (ShineOf(fm) is { } shine) sb.Append(Shine).Append('=').Append(Bytes(shine.Color)).Append('\n');
        if (fm.Engine.FindWithTag("Finish") is { } holder)
        {
            foreach (var node in holder.Children)
            {
                if (node.IsDestroying || node.GetComponent<ParticleEmitter>() is not { } emitter) continue;
                sb.Append(Emitter).Append(node.Name).Append('=').Append(Bytes(emitter.StartColor.Min)).Append('|').Append(Bytes(emitter.StartColor.Max)).Append('\n');
            }
        }
        return sb.ToString();
    }

    /// <summary>Puts <paramref name="text"/> back on the portrait of <paramref name="dm"/>; false, with the reasons, when the portrait could not be read.</summary>
    public static bool Restore(DressManager dm, string text, out IReadOnlyList<string> warnings, string where)
    {
        if (!PortraitSnapshot.Restore(dm, text, out warnings, where)) return false;
        var fm = dm.fm;
        foreach (var line in text.Split('\n'))
        {
            var eq = line.IndexOf('=');
            if (eq < 0) continue;
            var key = line[..eq];
            var value = line[(eq + 1)..];
            if (key == Shine && ShineOf(fm) is { } shine && Colour(value) is { } c) shine.Color = c;
            else if (key.StartsWith(Emitter, StringComparison.Ordinal)
                && fm.LiveEffect(key[Emitter.Length..])?.GetComponent<ParticleEmitter>() is { } emitter
                && value.Split('|') is [var min, var max] && Colour(min) is { } low && Colour(max) is { } high)
                emitter.StartColor = new MinMaxColor(low, high);
        }
        return true;
    }

    private static Image? ShineOf(FaceManager fm) => fm.Nodes?.Shine;

    private static string Bytes(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"{r},{g},{b},{a}");
    }

    private static Color? Colour(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 4) return null;
        Span<byte> v = stackalloc byte[4];
        for (var i = 0; i < 4; i++)
        {
            if (!RecordText.TryChannel(parts[i], out v[i])) return null;
        }
        return Color.FromBytes(v[0], v[1], v[2], v[3]);
    }
}
