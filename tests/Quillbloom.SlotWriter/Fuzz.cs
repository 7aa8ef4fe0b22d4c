/*
 * Stress-tests the portrait reader inside one headless App. Run has Corpus capture four portraits
 * at successive stages of dressing, then in each iteration lets Mutate damage a copy of one and
 * passes it to PortraitReader, collecting exceptions and slow records as text in a FuzzResult. A
 * single seeded Random is handed through Mutate and its helpers, so adding, removing or reordering
 * any draw changes all later records of a given seed.
 */
using System.Diagnostics;
using System.Text;
using Quillbloom.Portrait;
using Quillbloom.Storage;

namespace Quillbloom.SlotWriter;

/// <summary>What a fuzz run saw.</summary>
public sealed record FuzzResult(long Records, long Applied, TimeSpan Elapsed, TimeSpan Slowest, long Warnings, IReadOnlyList<string> Failures)
{
    /// <summary>
    /// Lists the first 20 faults only; the count itself stops at 50, because Run keeps no more than
    /// that.
    /// </summary>
    public override string ToString() =>
        $"{Records:N0} mutated records read ({Applied:N0} of them also put on a live portrait) in {Elapsed.TotalSeconds:F1} s, " +
        $"slowest {Slowest.TotalMilliseconds:F2} ms, {Warnings:N0} warnings, {Failures.Count} faults" +
        string.Concat(Failures.Take(20).Select(f => "\n  " + f));
}

/// <summary>
/// Reads mutated portrait records: real records (the example and portraits the app wrote) with
/// characters flipped, inserted and deleted, fields cut, numbers swapped for extreme ones,
/// entries moved to other categories and others made huge (up to a megabyte, as a store holds
/// at most 64 MB). No exception may escape the reader, and no record may take longer than a second.
/// </summary>
public static class Fuzz
{
    /// <summary>
    /// Some of these contain separators themselves, so putting one into a field also changes the
    /// number of fields: "||||" turns one field into five.
    /// </summary>
    private static readonly string[] Nasty =
    [
        "", " ", "|", ",", "||||", ",,,", "NaN", "-NaN", "Infinity", "-Infinity", "1e39", "-1e39", "3.4028235E+38", "1E-45", "-0",
        "256", "-1", "999999999999999999999", "0x10", "1,5", "١٢٣", "٫", "\u00a0", "\0", "\n", "🌸", "é\u0301", "<b>", "=", "\uFFFF", "9.999999E+37",
    ];

    /// <summary>
    /// Limit in characters for an entry grown by repetition. Mutate repeats only values shorter
    /// than 1,048,576 / 400 = 2,621, so the longest result is (2,620 + 1) * 400 = 1,048,400.
    /// </summary>
    private const int MaxEntry = 1 << 20;

    /// <summary>
    /// An applyEvery of 100 applies records 0, 100, 200 and so on to the live portrait; zero or
    /// less applies none. A count of zero returns an empty result.
    /// </summary>
    public static FuzzResult Run(long count, int seed, int applyEvery, TextWriter? progress = null)
    {
        using var app = new App(null);
        var corpus = Corpus(app);
        var random = new Random(seed);
        var failures = new List<string>();
        // Distinct keeps a code shared by several itemType values from being picked more often
        // than the others.
        var codes = Enum.GetValues<itemType>().Select(v => v.Code()).Distinct().ToArray();
        long warnings = 0, applied = 0;
        var slowest = TimeSpan.Zero;
        // Started after the app and corpus are built, so Elapsed covers only the fuzzing loop.
        var clock = Stopwatch.StartNew();
        var one = new Stopwatch();
        for (long i = 0; i < count; i++)
        {
            // Outside the try on purpose of blame: an exception in the mutator ends the run
            // instead of being counted as a reader fault.
            var record = Mutate(corpus[random.Next(corpus.Length)], random, codes);
            one.Restart();
            try
            {
                var parsed = PortraitReader.Parse(record, "slot 0");
                warnings += parsed.Warnings.Count;
                if (applyEvery > 0 && i % applyEvery == 0)
                {
                    // The same portrait is used for the whole run, so a fault here can depend on
                    // records applied earlier, not just on the one reported.
                    PortraitReader.Apply(parsed, app.Dm, "slot 0");
                    app.Host.Step();
                    // Reached only if both Apply and the host step returned, so records that threw
                    // are not counted as applied.
                    applied++;
                }
                // The clipboard form of the same record goes through the same reader.
                if (i % 16 == 0 && PortraitRecord.TryParse(record.ToText(), out var again, out _)) PortraitReader.Parse(again, "the clipboard");
            }
            catch (Exception e)
            {
                if (failures.Count < 50) failures.Add($"record {i}: {e.GetType().Name}: {e.Message}\n{record.ToText()}");
            }
            // The time covers parsing, any applying and host step, and the clipboard pass, so the
            // one-second limit holds for all of them together.
            var took = one.Elapsed;
            if (took > slowest) slowest = took;
            if (took > TimeSpan.FromSeconds(1) && failures.Count < 50) failures.Add($"record {i} took {took.TotalSeconds:F1} s:\n{record.ToText()}");
            if (progress != null && (i + 1) % 100_000 == 0) progress.WriteLine($"{i + 1:N0} records, {clock.Elapsed.TotalSeconds:F1} s");
        }
        return new FuzzResult(count, applied, clock.Elapsed, slowest, warnings, failures);
    }

    /// <summary>Records the app itself writes, from a fresh portrait and from portraits wearing much more.</summary>
    private static PortraitRecord[] Corpus(App app)
    {
        var records = new List<PortraitRecord> { PortraitWriter.Capture(app.Face) };
        app.Dress(true);
        records.Add(PortraitWriter.Capture(app.Face));
        // These kinds are put on without a sprite, as App.Dress does for the glitch and the snow.
        foreach (var it in new[] { itemType.BNry, itemType.BMlm, itemType.RPamp, itemType.CXolor, itemType.wfFallScript, itemType.wdEluxeScript })
            app.Face.faceSet(null, it);
        // Takes the first wardrobe item of each category code, so one item does not replace
        // another under the same code.
        foreach (var (sprite, it) in Demos.WardrobeDemoScene.Items(app.Host.Engine.Resources).DistinctBy(i => i.Category.Code()))
            app.Face.faceSet(sprite, it);
        // Dress steps the host itself, but the direct faceSet calls above do not, so the step is
        // made here before capturing.
        app.Host.Step();
        records.Add(PortraitWriter.Capture(app.Face));
        app.Dress(false);
        records.Add(PortraitWriter.Capture(app.Face));
        return records.ToArray();
    }

    private static PortraitRecord Mutate(PortraitRecord source, Random random, string[] codes)
    {
        // Works on a copy, because the corpus records are drawn again in later iterations and must
        // stay undamaged.
        var record = new PortraitRecord();
        foreach (var (code, value) in source.Entries) record.Set(code, value);
        foreach (var (k, v) in source.Floats) record.Floats[k] = v;
        record.Skin = source.Skin;
        var rounds = 1 + random.Next(4);
        for (var r = 0; r < rounds; r++)
        {
            // Drawn anew each round, as an earlier round may have removed or added entries. With
            // no entries it is -1, the guarded cases fail, and the switch falls to default, which
            // then does nothing.
            var e = record.Entries.Count == 0 ? -1 : random.Next(record.Entries.Count);
            switch (random.Next(12))
            {
                case 0 when e >= 0: record.Entries[e] = new(record.Entries[e].Key, Chars(record.Entries[e].Value, random)); break;
                case 1 when e >= 0: record.Entries[e] = new(record.Entries[e].Key, Field(record.Entries[e].Value, random)); break;
                case 2 when e >= 0: record.Entries[e] = new(record.Entries[e].Key, Cut(record.Entries[e].Value, random)); break;
                case 3 when e >= 0: record.Entries.RemoveAt(e); break;
                case 4 when e >= 0: record.Set(codes[random.Next(codes.Length)], record.Entries[e].Value); break;
                // Repeated fields, up to a megabyte an entry: the store holds at most 64 MB in all.
                case 5 when e >= 0 && record.Entries[e].Value.Length < MaxEntry / 400:
                    record.Entries[e] = new(record.Entries[e].Key, string.Concat(Enumerable.Repeat(record.Entries[e].Value + "|", 1 + random.Next(400))));
                    break;
                case 6: record.Floats[PortraitRecord.FloatKeys[random.Next(4)]] = Extreme(random); break;
                // One time in three the skin is dropped; otherwise a missing one starts as
                // "1,2,3", so that there are three fields to damage.
                case 7: record.Skin = random.Next(3) == 0 ? null : Field(record.Skin ?? "1,2,3", random); break;
                case 8: record.Set(codes[random.Next(codes.Length)], Nasty[random.Next(Nasty.Length)]); break;
                case 9 when e >= 0: record.Entries[e] = new(record.Entries[e].Key, Field(Field(record.Entries[e].Value, random), random)); break;
                case 10: record.Floats.Remove(PortraitRecord.FloatKeys[random.Next(4)]); break;
                // Takes 11 and also 5 when the value is too long to repeat, replacing the value
                // with a run of 1 to 19,999 copies of one character.
                default:
                    if (e >= 0) record.Entries[e] = new(record.Entries[e].Key, new string((char)random.Next(0x20, 0x3000), random.Next(1, 20000)));
                    break;
            }
        }
        return record;
    }

    private static float Extreme(Random random) => random.Next(6) switch
    {
        0 => float.NaN,
        1 => float.PositiveInfinity,
        2 => float.MaxValue,
        3 => -float.Epsilon,
        4 => (float)(random.NextDouble() * 2e6 - 1e6),
        _ => BitConverter.Int32BitsToSingle(random.Next()),
    };

    /// <summary>A few characters flipped, inserted or deleted.</summary>
    private static string Chars(string s, Random random)
    {
        var sb = new StringBuilder(s);
        var n = 1 + random.Next(4);
        for (var i = 0; i < n; i++)
        {
            var at = sb.Length == 0 ? 0 : random.Next(sb.Length);
            switch (random.Next(3))
            {
                // Covers the full 16-bit range, so it can leave half of a surrogate pair standing
                // alone.
                case 0 when sb.Length > 0: sb[at] = (char)random.Next(0, 0x10000); break;
                case 1: sb.Insert(at, "|,-.0e9 "[random.Next(8)]); break;
                default: if (sb.Length > 0) sb.Remove(at, 1); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>One field swapped for a nasty one.</summary>
    private static string Field(string s, Random random)
    {
        var fields = s.Split('|', ',');
        // Split returns at least one field even for an empty string, so the index is valid.
        fields[random.Next(fields.Length)] = Nasty[random.Next(Nasty.Length)];
        var sb = new StringBuilder();
        for (var i = 0; i < fields.Length; i++)
        {
            // Separators are drawn afresh, so "1,2,3" may come back as "1|NaN,3", with the
            // structure changed as well as the field.
            if (i > 0) sb.Append(random.Next(2) == 0 ? '|' : ',');
            sb.Append(fields[i]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The end is drawn below the length, so a non-empty value loses at least its last character
    /// and may become empty.
    /// </summary>
    private static string Cut(string s, Random random) => s.Length == 0 ? s : s[..random.Next(s.Length)];
}
