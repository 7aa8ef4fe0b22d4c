using System.Numerics;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Tests.Ui;
using static Quillbloom.Tests.Rendering.DrawListFixture;

namespace Quillbloom.Tests.Rendering;

/// <summary>A picture loaded from a file is drawn only over its visible pixels, with a margin for filtering; its node and hit area keep their size.</summary>
public class VisiblePartTests
{
    /// <summary>RGBA pixels, rows bottom-up, transparent but for an opaque block [x0, x1) x [y0, y1).</summary>
    private static byte[] Block(int w, int h, int x0, int y0, int x1, int y1)
    {
        var px = new byte[w * h * 4];
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                px[(y * w + x) * 4 + 3] = 255;
        return px;
    }

    public static TheoryData<int, int, int, int, RectInt> Areas => new()
    {
        { 0, 0, 0, 0, new RectInt(0, 0, 0, 0) },              // nothing visible
        { 0, 0, 40, 30, new RectInt(0, 0, 40, 30) },           // all of it
        { 7, 3, 8, 4, new RectInt(7, 3, 1, 1) },               // one pixel
        { 39, 29, 40, 30, new RectInt(39, 29, 1, 1) },         // the last pixel, past every vector-wide step
        { 5, 10, 33, 11, new RectInt(5, 10, 28, 1) },          // one row
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void TheVisibleAreaIsTheSmallestRectangleHoldingEveryPixelThatIsNotFullyTransparent(int x0, int y0, int x1, int y1, RectInt expected)
    {
        Assert.Equal(expected, Platform.Rendering.Texture.VisibleArea(Block(40, 30, x0, y0, x1, y1), 40, 30));
    }

    [Fact]
    public void AFaintPixelCountsAsVisible()
    {
        var px = new byte[16 * 16 * 4];
        px[(9 * 16 + 2) * 4 + 3] = 1;
        Assert.Equal(new RectInt(2, 9, 1, 1), Platform.Rendering.Texture.VisibleArea(px, 16, 16));
    }

    [Fact]
    public void ALoadedPictureIsDrawnOverItsVisiblePixelsAndAMarginWhileItsHitAreaStaysWhole()
    {
        using var f = new UiFixture();
        var texture = new Texture(200, 100, () => Block(200, 100, 50, 20, 70, 40)) { Name = "loaded", Mipmaps = true };
        texture.Prepare();
        var image = AddImage(f.Root, "picture", 100, 200, 200, 100, new Sprite("loaded", texture));
        f.Host.Step();

        var list = f.Engine.DrawList;
        var q = Assert.Single(QuadsOf(list, image));
        var b = Bounds(q);
        // The canvas is drawn at half size (540 of 1080), so a texel covers half a pixel and the
        // filter reaches several texels out: the quad holds the block with a margin of a few texels...
        Assert.InRange(b.X, 100 + 50 - 16, 100 + 50 - 2);
        Assert.InRange(b.Y, 200 + 20 - 16, 200 + 20 - 2);
        Assert.InRange(b.XMax, 100 + 70 + 2, 100 + 70 + 16);
        Assert.InRange(b.YMax, 200 + 40 + 2, 200 + 40 + 16);
        // ...and shows the same texels at each place as the whole quad would.
        Assert.Equal(Round(new Vector2((b.X - 100) / 200, (b.Y - 200) / 100)), Round(q.UvA));
        Assert.Equal(Round(new Vector2((b.XMax - 100) / 200, (b.YMax - 200) / 100)), Round(q.UvC));

        var hit = list.HitTargets.ToArray().Single(h => h.Node == image.Node);
        Span<Vector2> corners = hit.Corners;
        Assert.Equal(new Rect(100, 200, 200, 100), Rect.Bounding(corners));
        Assert.Equal(new Vector2(200, 100), image.Node.Rect.Rect.Size);
    }

    [Fact]
    public void APictureCutToItsDrawnPixelsShowsAllOfThemFillingItsRectangle()
    {
        // A loaded picture whose drawing (a 20 x 20 block) sits off-centre on a large clear sheet,
        // as an item button shows it: cut to the block and kept square, the whole block shows.
        using var f = new UiFixture();
        var texture = new Texture(200, 100, () => Block(200, 100, 50, 20, 70, 40)) { Name = "item", Mipmaps = true };
        texture.Prepare();
        var image = AddImage(f.Root, "thumbnail", 100, 200, 200, 200, new Sprite("item", texture));
        image.PreserveAspect = true;
        image.CropToDrawn = true;
        f.Host.Step();

        var q = Assert.Single(QuadsOf(f.Engine.DrawList, image));
        Assert.Equal(new Rect(100, 200, 200, 200), Bounds(q));
        Assert.Equal(Round(new Vector2(50f / 200, 20f / 100)), Round(q.UvA));
        Assert.Equal(Round(new Vector2(70f / 200, 40f / 100)), Round(q.UvC));
    }

    [Fact]
    public void APictureWhosePixelsWereChangedOrNotYetReadOrThatHasAMaterialIsDrawnWhole()
    {
        using var f = new UiFixture();
        Texture Loaded() => new(100, 100, () => Block(100, 100, 40, 40, 60, 60)) { Name = "loaded" };
        var changed = Loaded();
        changed.Prepare();
        changed.SetPixel(0, 0, Platform.Colour.Color.White);
        changed.Apply();
        var unread = Loaded();
        var shaded = Loaded();
        shaded.Prepare();
        var a = AddImage(f.Root, "changed", 0, 0, 100, 100, new Sprite("changed", changed));
        var b = AddImage(f.Root, "unread", 200, 0, 100, 100, new Sprite("unread", unread));
        var c = AddImage(f.Root, "shaded", 400, 0, 100, 100, new Sprite("shaded", shaded));
        c.Material = new Material("Grayscale");
        f.Host.Step();

        var list = f.Engine.DrawList;
        Assert.Equal(new Rect(0, 0, 100, 100), Bounds(QuadsOf(list, a)[0]));
        Assert.Equal(new Rect(200, 0, 100, 100), Bounds(QuadsOf(list, b)[0]));
        Assert.Equal(new Rect(400, 0, 100, 100), Bounds(QuadsOf(list, c)[0]));
    }

    [Fact]
    public void ALoadedPictureWithNoVisiblePixelDrawsNothingButStillTakesHits()
    {
        using var f = new UiFixture();
        var empty = new Texture(64, 64, () => new byte[64 * 64 * 4]) { Name = "empty" };
        empty.Prepare();
        var image = AddImage(f.Root, "empty", 0, 0, 64, 64, new Sprite("empty", empty));
        f.Host.Step();

        Assert.Equal(-1, f.Engine.DrawList.IndexOf(image));
        Assert.Contains(f.Engine.DrawList.HitTargets.ToArray(), h => h.Node == image.Node);
    }
}
