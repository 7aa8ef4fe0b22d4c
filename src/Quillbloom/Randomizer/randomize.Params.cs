using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Randomizer;

/// <summary>Random face proportions: iris, lash, head, bangs and nose sizes, and the eye, brow, nose and lip offsets.</summary>
public sealed partial class randomize
{
    /// <summary>
    /// How far each bangs picture may be stretched, by sprite name: the width moves with the head's
    /// width, the height on its own. Bangs not listed keep their own size.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (float Width, float Height)> BangsSizes = new Dictionary<string, (float, float)>(StringComparer.Ordinal)
    {
        ["b_0"] = (72f, 200f), ["b_01"] = (72f, 200f), ["b_1"] = (72f, 200f), ["b_2"] = (30f, 200f),
        ["b_3"] = (150f, 150f), ["b_4"] = (50f, 150f), ["b_5"] = (50f, 200f), ["b_6"] = (60f, 200f),
        ["b_7"] = (70f, 150f), ["b_8"] = (50f, 190f), ["b_9"] = (62f, 150f), ["b_91"] = (90f, 150f),
        ["b_911"] = (90f, 150f), ["b_912"] = (90f, 200f), ["b_920"] = (65f, 200f), ["b_923"] = (65f, 200f),
    };

    // The random proportions vary about the portrait's resting sizes.
    private static Vector2 HeadSize => RestingPose.HeadSize;
    private static Vector2 NoseSize => RestingPose.NoseSize;
    private static Vector2 IrisSize => RestingPose.IrisSize;

    /// <summary>
    /// Random face proportions on portrait <paramref name="fm"/>; every block gives the
    /// edit session of <paramref name="x"/> what puts back the values it changed. The offsets show
    /// through the face's next pose.
    /// </summary>
    public void randomizeParams(FaceManager fm, Button x)
    {
        var edit = EditSession.Of(x);
        var leftIris = fm.leftE[1].Node.Rect;
        var rightIris = fm.rightE[1].Node.Rect;
        var (irisBefore, rightIrisBefore) = (Before(leftIris), Before(rightIris));
        var r = Rand.Range(-0.4f, 0.3f);
        leftIris.SizeDelta = IrisSize + new Vector2(25f * r);
        rightIris.SizeDelta = leftIris.SizeDelta;
        edit.OnCancel(() =>
        {
            leftIris.SizeDelta = irisBefore;
            rightIris.SizeDelta = rightIrisBefore;
        });

        var leftLashes = fm.skin[2];
        var rightLashes = fm.skin[3].Node.Rect;
        var (lipBefore, eyeBefore, horzBefore) = (fm.VertLip, fm.VertEye, fm.HorzEye);
        var (lashesBefore, rightLashesBefore) = (Before(leftLashes.Node.Rect), Before(rightLashes));
        fm.VertLip = Rand.Range(-4f, 7f);
        var s = Rand.Range(-0.3f, 0.5f);
        if (leftLashes.Sprite is { } lash) leftLashes.Node.Rect.SizeDelta = lash.NaturalSize + new Vector2(14f * s);
        rightLashes.SizeDelta = leftLashes.Node.Rect.SizeDelta;
        fm.VertEye = 5.5f * Rand.Range(-0.5f, 0.5f);
        fm.HorzEye = 4f * Rand.Range(-0.5f, 1f);
        edit.OnCancel(() =>
        {
            fm.VertLip = lipBefore;
            fm.VertEye = eyeBefore;
            fm.HorzEye = horzBefore;
            leftLashes.Node.Rect.SizeDelta = lashesBefore;
            rightLashes.SizeDelta = rightLashesBefore;
        });

        var head = fm.skin[1].Node.Rect;
        var headBefore = Before(head);
        var b = Rand.Range(-0.4f, 0.1f);
        var d = Rand.Range(-0.1f, 0.3f);
        head.SizeDelta = new Vector2(HeadSize.X + 30f * b, HeadSize.Y + 35f * d);

        // The bangs widen with the head, so the hair still meets the face at the temples.
        if (fm.bangs.Sprite is { } bangs && BangsSizes.TryGetValue(bangs.Name, out var factor))
        {
            var rect = fm.bangs.Node.Rect;
            var bangsBefore = Before(rect);
            var e = Rand.Range(-0.6f, 0.6f);
            rect.SizeDelta = new Vector2(bangs.NaturalSize.X + b * factor.Width, bangs.NaturalSize.Y + e * factor.Height);
            edit.OnCancel(() => rect.SizeDelta = bangsBefore);
        }

        var (browBefore, noseOffsetBefore) = (fm.VertEB, fm.VertNose);
        fm.VertEB = 15f * Rand.Range(-1f, 1f);
        // Mostly the nose follows the mouth, so the face keeps its proportions.
        fm.VertNose = Rand.Value > 0.3f ? 3f * fm.VertLip : Rand.Range(-4, 4);

        var nose = fm.skin[0].Node.Rect;
        var noseBefore = Before(nose);
        var g = 15f * Rand.Range(-0.8f, 0.3f);
        nose.SizeDelta = NoseSize + new Vector2(g);
        edit.OnCancel(() =>
        {
            fm.VertEB = browBefore;
            fm.VertNose = noseOffsetBefore;
            nose.SizeDelta = noseBefore;
            head.SizeDelta = headBefore;
        });
    }

    // The sizes the face had when the button was pressed. The preview's new sprites have already
    // given some of these images their own natural size, and x runs the records' undo before
    // these restores: putting back the in-between size would undo the undo.
    private Dictionary<RectTransform, Vector2>? _sizesBefore;

    static randomize() => ClonedCollections.Dictionary<RectTransform, Vector2>();

    /// <summary>Remembers the sizes the proportions change, as they are before the preview puts anything on.</summary>
    private void RememberSizes(FaceManager fm) =>
        _sizesBefore = new[] { fm.leftE[1], fm.rightE[1], fm.skin[2], fm.skin[3], fm.skin[1], fm.bangs, fm.skin[0] }
            .Select(i => i.Node.Rect).Distinct().ToDictionary(r => r, r => r.SizeDelta);

    private Vector2 Before(RectTransform rect) => _sizesBefore?.GetValueOrDefault(rect, rect.SizeDelta) ?? rect.SizeDelta;
}
