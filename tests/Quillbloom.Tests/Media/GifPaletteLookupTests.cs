/*
 * Checks PaletteLookup against a plain scan of the whole palette, one probe colour at a time.
 * Colours supplies the same probes to both tests, and BruteForce gives the index expected for
 * each. Colours and palette entries are packed alike, one channel in each of the low three bytes.
 * Random data comes from fixed seeds, so a failing colour fails again on the next run.
 */
using Quillbloom.Platform.Media.Gif;

namespace Quillbloom.Tests.Media;

/// <summary>
/// The encoder's nearest-colour search must give exactly what comparing with every palette entry
/// gives: the nearest entry by squared RGB distance, the lowest index among entries as near.
/// </summary>
public sealed class GifPaletteLookupTests
{
    public static TheoryData<string, uint[]> Palettes() => new()
    {
        { "one entry", [0x336699] },
        { "two far apart", [0x000000, 0xFFFFFF] },
        { "seven", Random(7, 1) },
        { "eight", Random(8, 2) },
        { "nine", Random(9, 3) },
        { "255", Random(255, 4) },
        { "256", Random(256, 5) },
        // Many entries crowded into a few cells: long candidate lists.
        { "256 within eight levels of grey", Crowded(256, 6) },
        // Repeated entries and entries at equal distances: the lowest index must win.
        { "duplicates", [0x102030, 0x102030, 0x808080, 0x102030, 0x808080, 0xFFFFFF, 0x000000, 0x000000, 0x7F7F7F, 0x818181] },
        { "corners of the cube", [0x000000, 0x0000FF, 0x00FF00, 0x00FFFF, 0xFF0000, 0xFF00FF, 0xFFFF00, 0xFFFFFF] },
    };

    [Theory]
    [MemberData(nameof(Palettes))]
    public void NearestIsTheFirstClosestEntry(string because, uint[] palette)
    {
        var lookup = new PaletteLookup();
        lookup.Reset(palette);
        foreach (var colour in Colours())
            Assert.True(lookup.Nearest(colour) == BruteForce(palette, colour), $"{because}: colour {colour:X6}");
    }

    /// <summary>
    /// The first palette is queried with the full probe set before the second Reset, so whatever
    /// the lookup keeps from answering is there to go stale. The second palette is shorter, 40
    /// entries against 256, so a leftover index could even lie outside it.
    /// </summary>
    [Fact]
    public void AResetForgetsThePaletteBefore()
    {
        var lookup = new PaletteLookup();
        var first = Random(256, 7);
        var second = Random(40, 8);
        lookup.Reset(first);
        foreach (var colour in Colours()) lookup.Nearest(colour);
        lookup.Reset(second);
        foreach (var colour in Colours())
            Assert.True(lookup.Nearest(colour) == BruteForce(second, colour), $"colour {colour:X6}");
    }

    // Every cell of the cube at its corners and centre, plus random colours.
    private static IEnumerable<uint> Colours()
    {
        for (var r = 0; r < 256; r += 17)
            for (var g = 0; g < 256; g += 17)
                for (var b = 0; b < 256; b += 17)
                    yield return (uint)(r | g << 8 | b << 16);
        var random = new Random(11);
        for (var i = 0; i < 20000; i++) yield return (uint)random.Next(1 << 24);
        // Greys beside multiples of 8, such as 7 and 8 or 127 and 128, where a search that divides
        // channels into cells could slip.
        foreach (var edge in new[] { 0u, 7u, 8u, 15u, 16u, 127u, 128u, 248u, 255u })
            yield return edge | edge << 8 | edge << 16;
    }

    private static int BruteForce(uint[] palette, uint colour)
    {
        var best = 0;
        var bestDistance = int.MaxValue;
        for (var i = 0; i < palette.Length; i++)
        {
            // The casts come before the subtraction because in uint 0 - 1 would wrap instead of
            // giving -1.
            int dr = (int)(palette[i] & 0xFF) - (int)(colour & 0xFF);
            int dg = (int)((palette[i] >> 8) & 0xFF) - (int)((colour >> 8) & 0xFF);
            int db = (int)((palette[i] >> 16) & 0xFF) - (int)((colour >> 16) & 0xFF);
            var distance = dr * dr + dg * dg + db * db;
            // An equal distance does not replace the earlier entry: with 0x808080 at indexes 2 and
            // 4, that colour gives 2.
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = i;
        }
        return best;
    }

    private static uint[] Random(int count, int seed)
    {
        var random = new Random(seed);
        return Enumerable.Range(0, count).Select(_ => (uint)random.Next(1 << 24)).ToArray();
    }

    private static uint[] Crowded(int count, int seed)
    {
        var random = new Random(seed);
        return Enumerable.Range(0, count).Select(_ =>
        {
            // Each channel is drawn separately from 120 to 127, so only 512 colours are possible
            // and 256 draws can repeat.
            uint Channel() => (uint)(120 + random.Next(8));
            return Channel() | Channel() << 8 | Channel() << 16;
        }).ToArray();
    }
}
