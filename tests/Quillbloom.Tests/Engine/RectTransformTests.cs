/*
 * Checks the layout and rotation rules of RectTransform, the mapping between window and canvas,
 * and the Version number that tells when a rectangle may have changed. Nodes hang below the
 * fixture's root, which covers the canvas of 1080 by 1920 units, with y pointing up. Expected
 * positions are read as world corners in the order lower left, upper left, upper right, lower
 * right. Rotations are compared as quaternions where different angles can mean the same turn.
 */
using System.Numerics;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Tests.Engine;

public class RectTransformTests
{
    private const float Eps = 1e-3f;

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The parent spans (200, 400) to (800, 1500). In the first row its centre (500, 950) less half
    /// of (100, 50) gives the corner (450, 925). In the last row the anchors span the top edge: the
    /// width is 600 + 0, the top lies at 1500 - 10 = 1490, and the height of 80 puts the lower edge
    /// at 1410.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPos, sizeDelta -> world lower-left corner, world size
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), new(450, 925), new(100, 50) },
        { new(0f), new(0f), new(0f), new(10, 20), new(100, 50), new(210, 420), new(100, 50) },
        { new(1f), new(1f), new(1f), Vector2.Zero, new(100, 50), new(700, 1450), new(100, 50) },
        { new(0f), new(1f), new(0.5f), Vector2.Zero, Vector2.Zero, new(200, 400), new(600, 1100) },
        { new(0f), new(1f), new(0.5f), Vector2.Zero, new(-20, -40), new(210, 420), new(580, 1060) },
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0, -10), new(0, 80), new(200, 1410), new(600, 80) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsPivotAndOffsetsPlaceTheRectangleInItsParent(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 sizeDelta, Vector2 corner, Vector2 size)
    {
        using var f = new EngineFixture();
        var parent = f.Root.CreateChild("parent");
        // With anchors and pivot at zero, the anchored position is the parent's lower-left corner
        // in world units.
        parent.Rect.AnchorMin = parent.Rect.AnchorMax = Vector2.Zero;
        parent.Rect.Pivot = Vector2.Zero;
        parent.Rect.AnchoredPosition = new(200, 400);
        parent.Rect.SizeDelta = new(600, 1100);
        var n = parent.CreateChild("n");
        n.Rect.AnchorMin = aMin;
        n.Rect.AnchorMax = aMax;
        n.Rect.Pivot = pivot;
        n.Rect.AnchoredPosition = pos;
        n.Rect.SizeDelta = sizeDelta;

        var c = n.Rect.GetWorldCorners();
        Near(corner, c[0]);
        Near(corner + size, c[2]);
        Near(size, n.Rect.Size);
    }

    [Fact]
    public void OffsetsRoundTripAndMoveOnlyTheirEdge()
    {
        using var f = new EngineFixture();
        var n = f.Root.CreateChild("n");
        n.Rect.AnchorMin = Vector2.Zero;
        n.Rect.AnchorMax = Vector2.One;
        // An off-centre pivot makes the test stricter, since changing one offset must hold the
        // opposite edge still wherever the pivot lies.
        n.Rect.Pivot = new(0.25f, 0.75f);
        n.Rect.OffsetMin = new(10, 20);
        n.Rect.OffsetMax = new(-30, -40);
        Assert.Equal(new Vector2(10, 20), n.Rect.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), n.Rect.OffsetMax);
        var c = n.Rect.GetWorldCorners();
        Near(new(10, 20), c[0]);
        // The upper-right corner is the canvas size plus OffsetMax: 1080 - 30 = 1050 and 1920 - 40
        // = 1880.
        Near(new(1050, 1880), c[2]);
    }

    [Fact]
    public void SizeSetterHonoursStretchedAnchors()
    {
        using var f = new EngineFixture();
        var n = f.Root.CreateChild("n");
        n.Rect.AnchorMin = new(0, 0);
        n.Rect.AnchorMax = new(0.5f, 1);
        n.Rect.Size = new(300, 1000);
        // SizeDelta is the size less the span of the anchors, here half the width (540) and the
        // full height (1920), giving (-240, -920).
        Assert.Equal(new Vector2(300 - 540, 1000 - 1920), n.Rect.SizeDelta);
        Assert.Equal(new Vector2(300, 1000), n.Rect.Size);
    }

    [Fact]
    public void AHalfTurnAboutTheVerticalAxisMirrorsTheCornersAboutThePivot()
    {
        using var f = new EngineFixture();
        var n = f.Root.CreateChild("ear");
        n.Rect.AnchorMin = n.Rect.AnchorMax = Vector2.Zero;
        // The pivot sits on the left edge, so the turn swings the rectangle to the other side: x =
        // 600 lies 100 right of the pivot at 500 and lands at 400.
        n.Rect.Pivot = new(0f, 0.5f);
        n.Rect.AnchoredPosition = new(500, 900);
        n.Rect.SizeDelta = new(100, 40);
        var before = n.Rect.GetWorldCorners();
        Near(new(500, 880), before[0]);
        Near(new(600, 920), before[2]);

        n.Rect.LocalEulerAngles = new(0, 180, 0);
        var after = n.Rect.GetWorldCorners();
        // The lower-left corner of the rectangle now lies at the pivot and the far edge to the left.
        Near(new(500, 880), after[0]);
        // Corner indices stay with the rectangle's own corners, so index 2 is now the upper left
        // in the world.
        Near(new(400, 920), after[2]);
        Near(new(400, 880), after[3]);
    }

    /// <summary>
    /// Depth is dropped from the corners, so a height of 200 tilted by 60 degrees shows as 200 *
    /// 0.5 = 100, while the width along the tilt axis stays 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 200f)]
    [InlineData(60f, 100f)]
    [InlineData(10f, 196.9616f)]
    public void ATiltAboutXShortensTheHeightByTheCosine(float degrees, float height)
    {
        using var f = new EngineFixture();
        var n = f.Root.CreateChild("head");
        n.Rect.SizeDelta = new(100, 200);
        n.Rect.LocalEulerAngles = new(degrees, 0, 0);
        var c = n.Rect.GetWorldCorners();
        Assert.Equal(height, c[1].Y - c[0].Y, 2);
        Assert.Equal(100f, c[3].X - c[0].X, 3);
    }

    /// <summary>
    /// Angles are brought into the range from 0 up to but not including 360: -90 + 360 = 270, and
    /// 725 - 720 = 5.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-0.5f, 359.5f)]
    [InlineData(195f, 195f)]
    public void EulerAnglesAreNormalisedAndReadBackAsSet(float set, float read)
    {
        using var f = new EngineFixture();
        var n = f.Root.CreateChild("n");
        n.Rect.LocalEulerAngles = new(set, set, set);
        Assert.Equal(new Vector3(read), n.Rect.LocalEulerAngles);
        n.Rect.EulerAngles = new(set, 0, 0);
        // World angles may pass through a rotation conversion, so they are compared with a
        // tolerance instead of exactly.
        Assert.Equal(read, n.Rect.EulerAngles.X, 3);
    }

    [Fact]
    public void WorldRotationUnderATurnedParentComposesToTheRequestedAngles()
    {
        using var f = new EngineFixture();
        var head = f.Root.CreateChild("head");
        head.Rect.LocalEulerAngles = new(10, 0, 0.95f);
        var eye = head.CreateChild("eye");
        // Setting world angles has to cancel the head's own turn when the local rotation is worked
        // out.
        eye.Rect.EulerAngles = new(12, 195, 0);
        var world = eye.Rect.EulerAngles;
        var expected = RectTransform.EulerToQuaternion(new(12, 195, 0));
        var actual = RectTransform.EulerToQuaternion(world);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // used; 1 means identical.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"world angles {world}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 195f, 0.95f)]
    [InlineData(80f, 100f, 200f)]
    [InlineData(300f, 170f, 45f)]
    public void EulerAnglesSurviveAQuaternionRoundTrip(float x, float y, float z)
    {
        var q = RectTransform.EulerToQuaternion(new(x, y, z));
        // Converting back may return a different angle triple for the same rotation, hence the
        // comparison of quaternions and not of x, y and z.
        var back = RectTransform.EulerToQuaternion(RectTransform.QuaternionToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void ScreenAndCanvasCoordinatesMapThroughTheLetterbox()
    {
        // A wide window: the canvas is scaled to the height and centred horizontally.
        var (scale, offset) = QuillbloomApp.Canvas.Fit(1920, 960);
        Assert.Equal(0.5f, scale);
        Assert.Equal(new Vector2(690, 0), offset);
        Near(new(540, 960), QuillbloomApp.Canvas.ScreenToCanvas(new(960, 480), 1920, 960));
        Near(new(960, 480), QuillbloomApp.Canvas.CanvasToScreen(new(540, 960), 1920, 960));
    }

    [Fact]
    public void TheVersionChangesWhenTheNodeMovesToAParentOfAnotherSizeWhateverEitherParentsHistory()
    {
        // Between the two parents' histories there is one where the old and the new chain add up
        // to the same count; the version must change for every one of them.
        for (var extra = 0; extra < 8; extra++)
        {
            using var f = new EngineFixture();
            var wide = f.Root.CreateChild("wide");
            wide.Rect.SizeDelta = new(400, 400);
            var narrow = f.Root.CreateChild("narrow");
            narrow.Rect.SizeDelta = new(100, 100);
            for (var i = 0; i < extra; i++)
            {
                wide.Rect.AnchoredPosition = new(i, 0);
                narrow.Rect.AnchoredPosition = new(i, 0);
                // An additional write on even rounds makes the two histories drift apart as extra
                // grows.
                if (i % 2 == 0) wide.Rect.AnchoredPosition = new(i, 1);
            }
            var n = wide.CreateChild("n");
            // Stretched, so its size follows the parent and must drop from 400 to 100 on the move.
            n.Rect.Stretch();
            // Reads the version while still under the first parent; anyone who cached a layout
            // under that number must see it as outdated after the move.
            var before = (n.Rect.Version, n.Rect.Size);

            n.SetParent(narrow);

            Assert.Equal(new Vector2(100, 100), n.Rect.Size);
            Assert.NotEqual(before.Version, n.Rect.Version);
            Assert.Equal(new Vector2(400, 400), before.Size);
        }
    }

    [Fact]
    public void TheVersionChangesWithAnyAncestorAndOnlyThen()
    {
        using var f = new EngineFixture();
        var grandparent = f.Root.CreateChild("grandparent");
        var parent = grandparent.CreateChild("parent");
        var n = parent.CreateChild("n");
        var sibling = parent.CreateChild("sibling");
        // Collects the versions seen so far, since a number that came back could make an old
        // cached layout look current.
        var seen = new HashSet<int> { n.Rect.Version };

        // Covers the node itself, its parent, grandparent and root, and last a move of the
        // grandparent to a new parent.
        var changes = new Action[]
        {
            () => grandparent.Rect.SizeDelta = new(300, 300),
            () => f.Root.Rect.AnchoredPosition = new(5, 5),
            () => parent.Rect.LocalEulerAngles = new(0, 0, 30),
            () => n.Rect.Pivot = Vector2.Zero,
            () => grandparent.SetParent(f.Root.CreateChild("elsewhere")),
        };
        foreach (var change in changes)
        {
            var before = n.Rect.Version;
            // A change to a sibling is no change to this node's own chain of ancestors, so the
            // version must stay put.
            sibling.Rect.SizeDelta = new(1, 1);
            Assert.Equal(before, n.Rect.Version);
            change();
            Assert.True(seen.Add(n.Rect.Version), "the version came back to one it had before");
        }
    }
}
