using System.Globalization;
using Quillbloom.Menu;
using Quillbloom.Platform.Rendering;
using Quillbloom.Portrait;
using Quillbloom.Scenes;

namespace Quillbloom.Storage;

/// <summary>
/// The sizes and offsets a portrait record may hold, from what the option panel's sliders, the
/// random portrait and the catalogue's pictures give. A record from the clipboard or a
/// hand-edited store can hold anything (a head 1e30 wide, a negative chin); a value outside its
/// range is not applied, so the portrait keeps what it shows for that one value, and each such
/// value gives one warning naming it.
/// </summary>
/// <remarks>
/// Each range is what the app makes, widened: a size from a quarter of the smallest to four times
/// the largest, an offset ten slider steps either way. Portraits kept by earlier versions, or
/// written by hand with sizes of their own, still load as they were; what is refused is what no
/// portrait could look right with (a part gone, a part far off the head, a second head).
/// </remarks>
public static class RecordRanges
{
    /// <summary>A closed range, with a little room for the seven digits a record keeps.</summary>
    public readonly record struct Range(float Min, float Max)
    {
        public bool Contains(float v) => float.IsFinite(v) && v >= Min - Slack && v <= Max + Slack;

        private const float Slack = 0.01f;

        public override string ToString() =>
            Min.ToString("0.##", CultureInfo.InvariantCulture) + " to " + Max.ToString("0.##", CultureInfo.InvariantCulture);
    }

    // The sliders move each value by step × v about its base, v from -1 to 1 (see the option panel).
    private static Range About(float centre, float step) => new(centre - step, centre + step);

    /// <summary>How far a size range reaches beyond what the app makes, as a factor either way.</summary>
    private const float SizeReach = 4f;

    /// <summary>How far an offset range reaches beyond its slider, in slider steps either way.</summary>
    private const float OffsetReach = 10f;

    private static Range Size(Range made) => new(made.Min / SizeReach, made.Max * SizeReach);

    private static Range Offset(float centre, float step) => About(centre, OffsetReach * step);

    public static readonly Range ChinHeight = Size(About(244.4f, 25f));
    public static readonly Range HeadWidth = Size(About(RestingPose.HeadSize.X, 30f)), HeadHeight = Size(About(RestingPose.HeadSize.Y, 35f));
    public static readonly Range BodyWidth = Size(About(RestingPose.BodySize.X, 30f)), BodyHeight = Size(About(RestingPose.BodySize.Y, 35f));
    public static readonly Range EyeSpacing = Offset(0f, 15f), EyeHeight = Offset(0f, 15f);

    // The nose's slider moves it by 20 (the random portrait up to 21: three times the mouth's height).
    public static readonly Range NoseHeight = Offset(0f, 21f);

    /// <summary>The stored nose size: its height minus the resting 304; the size slider moves the height by 35.</summary>
    public static readonly Range NoseSize = new(Size(About(RestingPose.NoseSize.Y, 35f)).Min - RestingPose.NoseSize.Y,
        Size(About(RestingPose.NoseSize.Y, 35f)).Max - RestingPose.NoseSize.Y);

    public static readonly Range LipHeight = Offset(0f, 13f), BrowHeight = Offset(0f, 15f);
    public static readonly Range EyelidY = Offset(34f, 14f);

    /// <summary>The irises' slider sizes both about the resting iris by 25.</summary>
    private static readonly Range IrisWidth = About(RestingPose.IrisSize.X, 25f), IrisHeight = About(RestingPose.IrisSize.Y, 25f);

    /// <summary>
    /// Checks the sizes and offsets of <paramref name="parsed"/> against what the app can make, with
    /// the catalogue of <paramref name="dm"/>; a value outside keeps what the portrait shows.
    /// Adds one warning per such value to the parsed record's warnings and returns how many there were.
    /// </summary>
    public static int Check(PortraitReader.Parsed parsed, DressManager dm, string where)
    {
        var outside = 0;
        var fm = dm.fm;
        foreach (var c in parsed.Entries.Values)
        {
            foreach (var (field, what, range) in Fields(c, dm))
            {
                if (c.Number(field) is not { } v || range.Contains(v)) continue;
                c.Numbers.Remove(field);
                outside++;
                parsed.Warnings.Add($"The portrait in {where}: {c.It} ({c.Code}) field {field}, the {what}, is {Number(v)}, outside {range}; that value stays as the portrait shows it.");
            }
        }

        float Face(string key, string what, float value, Range range, float current)
        {
            if (range.Contains(value)) return value;
            outside++;
            parsed.Warnings.Add($"The portrait in {where}: entry {key}, the {what}, is {Number(value)}, outside {range}; that value stays as the portrait shows it.");
            return current;
        }

        parsed.HorzEye = Face("HE", "eyes' spacing", parsed.HorzEye, EyeSpacing, fm.HorzEye);
        parsed.VertEye = Face("VE", "eyes' height", parsed.VertEye, EyeHeight, fm.VertEye);
        parsed.VertNose = Face("VN", "nose's height", parsed.VertNose, NoseHeight, fm.VertNose);
        parsed.NoseSize = Face("SN", "nose's size", parsed.NoseSize, NoseSize, fm.skin[0].Node.Rect.Size.Y - RestingPose.NoseSize.Y);
        return outside;
    }

    /// <summary>The fields of <paramref name="c"/> that are sizes or offsets, with what each is and its range.</summary>
    private static IEnumerable<(int Field, string What, Range Range)> Fields(PortraitReader.Category c, DressManager dm)
    {
        switch (c.Code)
        {
            case "CH":
                yield return (0, "chin's height", ChinHeight);
                yield break;
            case "HD":
                yield return (0, "head's width", HeadWidth);
                yield return (1, "head's height", HeadHeight);
                yield break;
            case "BY":
                yield return (0, "body's width", BodyWidth);
                yield return (1, "body's height", BodyHeight);
                yield break;
            case "bh":
            {
                // Back hair is always its picture's own size.
                var (w, h) = Naturals(dm, "bh", 0f, 0f);
                yield return (4, "back hair's width", Size(w));
                yield return (5, "back hair's height", Size(h));
                yield break;
            }
            case "b_":
            {
                // The random portrait stretches bangs with the head, by at most 150 across and 200 down.
                var (w, h) = Naturals(dm, "b_", 150f, 200f);
                yield return (4, "bangs' width", Size(w));
                yield return (5, "bangs' height", Size(h));
                yield break;
            }
            case "l_":
            {
                var (w, h) = Naturals(dm, "l_", 30f, 15f);
                yield return (4, "lips' width", Size(w));
                yield return (5, "lips' height", Size(Union(h, About(132f, 15f))));
                yield return (6, "mouth's height", LipHeight);
                yield break;
            }
            case "eb" when c.Fields.Length == 6:
                yield return (5, "brows' height", BrowHeight);
                yield break;
            case "e_":
            {
                var (w, h) = Naturals(dm, "e_", 25f, 25f);
                yield return (4, "lashes' width", Size(w));
                yield return (5, "lashes' height", Size(h));
                yield break;
            }
            case "ir" when c.Fields.Length == 9:
            {
                var (w, h) = Naturals(dm, "ir", 25f, 25f);
                yield return (7, "irises' width", Size(Union(w, IrisWidth)));
                yield return (8, "irises' height", Size(Union(h, IrisHeight)));
                yield break;
            }
            case "ey":
                yield return (2, "eyelids' height", EyelidY);
                yield break;
        }
    }

    /// <summary>The widths and heights of the catalogue's pictures of <paramref name="code"/>, widened by the slack given; never below 0.</summary>
    private static (Range Width, Range Height) Naturals(DressManager dm, string code, float widthSlack, float heightSlack)
    {
        float minW = float.MaxValue, maxW = float.MinValue, minH = float.MaxValue, maxH = float.MinValue;
        foreach (var list in new[] { dm.eye, dm.eyes, dm.brows, dm.lips, dm.nose, dm.bangs, dm.hair, dm.clothes, dm.bg, dm.xtra, dm.guy })
        {
            foreach (var s in list)
            {
                if (s == null || ItemCodes.CodeOfSprite(s.Name) != code) continue;
                var size = s.NaturalSize;
                minW = Math.Min(minW, size.X);
                maxW = Math.Max(maxW, size.X);
                minH = Math.Min(minH, size.Y);
                maxH = Math.Max(maxH, size.Y);
            }
        }
        // Without the catalogue (it did not load) only what no picture could be is refused.
        if (minW > maxW) return (new Range(1f, 1024f), new Range(1f, 1024f));
        return (new Range(Math.Max(0f, minW - widthSlack), maxW + widthSlack), new Range(Math.Max(0f, minH - heightSlack), maxH + heightSlack));
    }

    private static Range Union(Range a, Range b) => new(Math.Min(a.Min, b.Min), Math.Max(a.Max, b.Max));

    private static string Number(float v) => v.ToString("G7", CultureInfo.InvariantCulture);
}
