/*
 * Builds small scenes through UiFixture and checks the quads, texture coordinates, tints, clips
 * and masks that the engine puts in its draw list. Each test makes its own fixture, adds nodes,
 * sets their properties, runs a frame and only then reads the list, because the list describes the
 * last frame drawn. The helpers of DrawListFixture look up a graphic's item and quads and round
 * coordinates to three decimals. Positions count from the parent's lower-left corner with y
 * upwards, and a graphic that drew nothing has index -1.
 */
using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Particles;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Tests.Ui;
using static Quillbloom.Tests.Rendering.DrawListFixture;

namespace Quillbloom.Tests.Rendering;

/// <summary>What the frame's draw list holds for each image mode, the faders and both masks, in canvas units.</summary>
public class DrawListGeometryTests
{
    /// <summary>
    /// The sprite's part (16, 8, 32, 16) of a 64 x 32 texture gives u from 16/64 = 0.25 to 48/64 =
    /// 0.75 and v from 8/32 = 0.25 to 24/32 = 0.75. The fader sits on the parent panel, so the tint
    /// also proves that alpha is inherited down the tree.
    /// </summary>
    [Fact]
    public void ASimpleImageIsOneQuadOverItsRectangleShowingItsSpritesPartOfTheTexture()
    {
        using var f = new UiFixture();
        var texture = Texture(64, 32);
        var sprite = new Sprite("part", texture, new Rect(16, 8, 32, 16));
        var panel = UiFixture.Box(f.Root, "panel", 0, 0, 1080, 1920);
        panel.AddComponent<PanelFader>().Alpha = 0.5f;
        var image = AddImage(panel, "image", 100, 200, 300, 100, sprite);
        // The panel's 0.5 halves this alpha to 0.25, which then scales the colour: red 1 x 0.25 =
        // 0.25 and green 0.5 x 0.25 = 0.125.
        image.Color = new Color(1f, 0.5f, 0f, 0.5f);
        f.Host.Step();

        var list = f.Engine.DrawList;
        var item = ItemOf(list, image);
        var q = Assert.Single(QuadsOf(list, image));
        // Corners run lower left, upper left, upper right, lower right, and the texture
        // coordinates follow the same order, so a changed winding fails both checks.
        Assert.Equal([new(100, 200), new(100, 300), new(400, 300), new(400, 200)], Corners(q));
        Assert.Equal([new(0.25f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f), new(0.75f, 0.25f)], Uvs(q));
        // Colour alpha times fader alpha, and the colour premultiplied by it.
        Assert.Equal(new Vector4(0.25f, 0.125f, 0f, 0.25f), q.Tint);
        Assert.Same(texture, item.Texture.Texture);
        // An index of -1 means that no clip or soft mask applies, so it must not be used to read
        // the lists.
        Assert.Equal(-1, item.Clip);
        Assert.Equal(-1, item.SoftMask);
    }

    [Fact]
    public void AnImageWithoutASpriteIsPlainColourUnlessItDrawsNothingWithoutOne()
    {
        using var f = new UiFixture();
        var plain = AddImage(f.Root, "plain", 0, 0, 100, 100);
        var hidden = AddImage(f.Root, "hidden", 0, 0, 100, 100);
        hidden.DrawWithoutSprite = false;
        f.Host.Step();

        var item = ItemOf(f.Engine.DrawList, plain);
        Assert.Null(item.Texture.Texture);
        Assert.Equal([new(0, 0), new(0, 1), new(1, 1), new(1, 0)], Uvs(QuadsOf(f.Engine.DrawList, plain)[0]));
        // ItemOf fails the test for a graphic without an item, so absence has to be checked
        // through IndexOf.
        Assert.Equal(-1, f.Engine.DrawList.IndexOf(hidden));
    }

    [Fact]
    public void ATurnedNodesQuadIsTurnedOnTheCanvas()
    {
        using var f = new UiFixture();
        var image = AddImage(f.Root, "turned", 500, 500, 200, 100);
        image.Node.Rect.LocalEulerAngles = new Vector3(0, 0, 90);
        f.Host.Step();

        // Turned a quarter counter-clockwise about its pivot, the lower-left corner.
        var q = Assert.Single(QuadsOf(f.Engine.DrawList, image));
        // Measured from the pivot at (500, 500), a point (x, y) goes to (-y, x): the upper-left
        // corner (0, 100) lands on (400, 500) and the upper-right (200, 100) on (400, 700). The
        // corners keep the order they had before the turn.
        Assert.Equal([new(500, 500), new(400, 500), new(400, 700), new(500, 700)], Corners(q));
    }

    /// <summary>
    /// The sprite is 2:1 and takes the largest size that fits, with the spare space split evenly.
    /// In a 300 x 300 box it is 300 x 150 and starts at y = (300 - 150) / 2 = 75; in a 600 x 100
    /// box it is 200 x 100 and starts at x = 200.
    /// </summary>
    [Theory]
    [InlineData(300, 300, 0, 75, 300, 150)]   // wider box than the sprite: bars above and below
    [InlineData(100, 300, 0, 125, 100, 50)]
    [InlineData(600, 100, 200, 0, 200, 100)]  // taller sprite than the box: bars left and right
    public void PreserveAspectCentresTheSpriteAtItsOwnAspect(float w, float h, float x, float y, float fw, float fh)
    {
        using var f = new UiFixture();
        var image = AddImage(f.Root, "image", 0, 0, w, h, Sprite(200, 100));
        image.PreserveAspect = true;
        f.Host.Step();

        Assert.Equal(new Rect(x, y, fw, fh), Bounds(Assert.Single(QuadsOf(f.Engine.DrawList, image))));
    }

    [Fact]
    public void ASlicedImageKeepsItsCornersAndStretchesItsEdgesAndMiddle()
    {
        using var f = new UiFixture();
        var image = AddImage(f.Root, "sliced", 0, 0, 100, 50, Sprite(30, 30, new Vector4(10, 10, 10, 10)));
        image.Type = ImageType.Sliced;
        f.Host.Step();

        var quads = QuadsOf(f.Engine.DrawList, image);
        Assert.Equal(9, quads.Length);
        // Borders keep their 10 units at each end while the middle takes the rest, 80 units across
        // and 30 up. In the texture the same cuts fall at 10/30 and 20/30, whatever the size of
        // the box.
        float[] xs = [0, 10, 90, 100], ys = [0, 10, 40, 50], uvs = [0, 1 / 3f, 2 / 3f, 1];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                // Quads come row by row from the bottom, left to right within a row, so this index
                // relies on the order in the list as well as on the shapes.
                var q = quads[j * 3 + i];
                Assert.Equal(new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]), Bounds(q));
                Assert.Equal(Round(new Vector2(uvs[i], uvs[j])), Round(q.UvA));
                Assert.Equal(Round(new Vector2(uvs[i + 1], uvs[j + 1])), Round(q.UvC));
            }
        }
    }

    /// <summary>
    /// Shrinking applies per axis: the width of 15 is too small for the 10 + 20 borders, while the
    /// height of 50 still has room for 10 + 10.
    /// </summary>
    [Fact]
    public void ASlicedImageNarrowerThanItsBordersShrinksThemInProportion()
    {
        using var f = new UiFixture();
        var image = AddImage(f.Root, "sliced", 0, 0, 15, 50, Sprite(30, 30, new Vector4(10, 10, 20, 10)));
        image.Type = ImageType.Sliced;
        f.Host.Step();

        // Borders 10 + 20 over 15 units: halved to 5 and 10, and the middle column is gone.
        var quads = QuadsOf(f.Engine.DrawList, image);
        // Two columns by three rows remain, as a column without width adds no quads instead of
        // empty ones.
        Assert.Equal(6, quads.Length);
        Assert.Equal([0f, 5f], quads.Select(q => Bounds(q).X).Distinct().Order());
        Assert.Equal(15f, quads.Max(q => Bounds(q).XMax));
    }

    /// <summary>
    /// Tiles of 40 start at the lower-left corner: the 100 units across take 40 + 40 + 20 and the
    /// 60 units up take 40 + 20, which makes 3 x 2 = 6 quads.
    /// </summary>
    [Fact]
    public void ATiledImageRepeatsTheSpriteAtItsSizeAndCutsTheLastRowAndColumn()
    {
        using var f = new UiFixture();
        var image = AddImage(f.Root, "tiled", 0, 0, 100, 60, Sprite(40, 40));
        image.Type = ImageType.Tiled;
        f.Host.Step();

        var quads = QuadsOf(f.Engine.DrawList, image);
        Assert.Equal(6, quads.Length);
        Assert.Equal([0f, 40f, 80f], quads.Select(q => Bounds(q).X).Distinct().Order());
        Assert.Equal([0f, 40f], quads.Select(q => Bounds(q).Y).Distinct().Order());
        var corner = quads.Single(q => Bounds(q).X == 80 && Bounds(q).Y == 40);
        Assert.Equal(new Rect(80, 40, 20, 20), Bounds(corner));
        // The cut tile shows the matching part of the sprite, not a squeezed whole one.
        Assert.Equal(new Vector2(0.5f, 0.5f), Round(corner.UvC));
        // The sum equals 100 x 60, which together with the tile positions above rules out gaps and
        // overlaps. The integer 2 is a number of decimals here, whereas the 1f in other area
        // checks is a tolerance.
        Assert.Equal(6000f, quads.Sum(q => Area(q)), 2);
    }

    /// <summary>
    /// At its own size the 2 x 2 sprite would need 540 x 960 = 518,400 quads for this box.
    /// </summary>
    [Fact]
    public void TinyTilesOverAHugeRectangleGrowSoThatTheListStaysBounded()
    {
        using var f = new UiFixture();
        var image = AddImage(f.Root, "tiled", 0, 0, 1080, 1920, Sprite(2, 2));
        image.Type = ImageType.Tiled;
        f.Host.Step();

        var quads = QuadsOf(f.Engine.DrawList, image);
        Assert.InRange(quads.Length, 1, 4096 + 200);
        // The full area must still be covered, so the limit has to be met by larger tiles and not
        // by leaving tiles out.
        Assert.Equal(1080f * 1920f, quads.Sum(q => Area(q)), 1f);
    }

    /// <summary>
    /// The amount is a share of the side along the fill. A quarter of 200 is 50 units, which from
    /// the right starts at 200 - 50 = 150; 0.4 of 100 is 40 units, which from the top starts at 100
    /// - 40 = 60.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigins.Left, 0.25f, 0, 0, 50, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigins.Right, 0.25f, 150, 0, 50, 100)]
    [InlineData(FillMethod.Vertical, FillOrigins.Bottom, 0.4f, 0, 0, 200, 40)]
    [InlineData(FillMethod.Vertical, FillOrigins.Top, 0.4f, 0, 60, 200, 40)]
    public void ALinearFillShowsItsAmountFromItsOrigin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        var image = AddImage(f.Root, "filled", 0, 0, 200, 100, Sprite(20, 10));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        f.Host.Step();

        var q = Assert.Single(QuadsOf(f.Engine.DrawList, image));
        Assert.Equal(new Rect(x, y, w, h), Bounds(q));
        // The texture is cut as the rectangle is, not squeezed into it.
        var uv = Rect.Bounding([q.UvA, q.UvB, q.UvC, q.UvD]);
        // The sprite covers its whole texture, so the share of the box and the share of the
        // texture are the same number: a start at 150 of 200 must read from u = 0.75.
        Assert.Equal(x / 200f, uv.X, 3);
        Assert.Equal(w / 200f, uv.Width, 3);
        Assert.Equal(y / 100f, uv.Y, 3);
        Assert.Equal(h / 100f, uv.Height, 3);
    }

    /// <summary>
    /// One eighth from the top runs from the middle of the top side to a corner: a triangle of base
    /// 100 and height 50, so 2,500 units, exactly 0.125 of 200 x 100. Other amounts would not match
    /// the area this way, because equal angles do not cut equal areas from a rectangle.
    /// </summary>
    [Theory]
    [InlineData(FillOrigins.RadialTop, true, 0.125f)]
    [InlineData(FillOrigins.RadialTop, true, 0.25f)]
    [InlineData(FillOrigins.RadialTop, false, 0.625f)]
    [InlineData(FillOrigins.RadialBottom, true, 0.875f)]
    [InlineData(FillOrigins.RadialLeft, false, 0.375f)]
    [InlineData(FillOrigins.RadialRight, true, 0.5f)]
    public void ARadialFillByEighthsCoversThatPartOfTheRectangleFromTheCentre(int origin, bool clockwise, float amount)
    {
        using var f = new UiFixture();
        var image = AddImage(f.Root, "pie", 100, 100, 200, 100, Sprite(20, 10));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        f.Host.Step();

        var quads = QuadsOf(f.Engine.DrawList, image);
        // A fan: every triangle starts at the centre, and together they cover the amount (the
        // rim passes the corners at every odd eighth, so eighths are exact parts of the area).
        Assert.All(quads, q => Assert.Equal(new Vector2(200, 150), Round(q.A)));
        // A triangle is stored as a quad whose last corner is repeated, which Area counts
        // correctly because the repeated edge adds nothing.
        Assert.All(quads, q => Assert.Equal(Round(q.C), Round(q.D)));
        Assert.Equal(amount * 200 * 100, quads.Sum(q => Area(q)), 1f);
    }

    /// <summary>
    /// Degrees run counter-clockwise from the right, so a clockwise fill subtracts its turn. An
    /// amount of 0.1 is 36 degrees, ending at 54 or 126 from the top; 0.6 clockwise from the bottom
    /// is -90 - 216 = -306, the same direction as 54. FillMethod is not set, so these cases also
    /// depend on the default being a radial fill.
    /// </summary>
    [Theory]
    [InlineData(FillOrigins.RadialTop, true, 0.1f, 90 - 36)]
    [InlineData(FillOrigins.RadialTop, false, 0.1f, 90 + 36)]
    [InlineData(FillOrigins.RadialRight, false, 0.3f, 108)]
    [InlineData(FillOrigins.RadialBottom, true, 0.6f, -90 - 216 + 360)]
    public void ARadialFillStartsAtItsOriginAndEndsAtItsAmountOfATurn(int origin, bool clockwise, float amount, float endDegrees)
    {
        using var f = new UiFixture();
        var image = AddImage(f.Root, "pie", 0, 0, 200, 100, Sprite(10, 10));
        image.Type = ImageType.Filled;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        f.Host.Step();

        // Angles are measured on the image's own square, whatever its aspect.
        static float Degrees(Vector2 p) => MathF.Atan2((p.Y - 50) / 50, (p.X - 100) / 100) * 180 / MathF.PI;
        var quads = QuadsOf(f.Engine.DrawList, image);
        // Indexed by the origin's value, so the order of these angles must follow the FillOrigins
        // constants for bottom, right, top and left.
        float[] starts = [-90, 0, 90, 180];
        // In each triangle A is the centre, so B of the first one is where the rim starts and C of
        // the last one is where it ends.
        var start = Degrees(quads[0].B);
        // Both sides are normalized because one direction can be written as several angles, such
        // as -90 and 270.
        Assert.Equal(RectTransform.Normalize(starts[origin]), RectTransform.Normalize(start), 2);
        Assert.Equal(RectTransform.Normalize(endDegrees), RectTransform.Normalize(Degrees(quads[^1].C)), 2);
    }

    /// <summary>
    /// The two ends are special cases: zero gives no item at all, and a full turn gives one plain
    /// quad instead of a fan of triangles.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    public void AnEmptyFillDrawsNothingAndAFullOneIsTheWholeQuad(float amount, int quads)
    {
        using var f = new UiFixture();
        var image = AddImage(f.Root, "pie", 0, 0, 100, 100, Sprite(10, 10));
        image.Type = ImageType.Filled;
        image.FillAmount = amount;
        f.Host.Step();

        var index = f.Engine.DrawList.IndexOf(image);
        // A missing item counts as zero quads, since reading Items with -1 would throw.
        Assert.Equal(quads, index < 0 ? 0 : f.Engine.DrawList.Items[index].QuadCount);
    }

    /// <summary>
    /// The inner box is placed relative to the outer one, so it spans 300 to 700 on both axes while
    /// the outer spans 100 to 500. Their overlap is 300 to 500, a clip of 200 x 200 for what lies
    /// under both.
    /// </summary>
    [Fact]
    public void RectMasksClipTheirSubtreeToTheirRectanglesIntersected()
    {
        using var f = new UiFixture();
        var outer = UiFixture.Box(f.Root, "outer", 100, 100, 400, 400);
        outer.AddComponent<RectMask>();
        var inner = UiFixture.Box(outer, "inner", 200, 200, 400, 400);
        inner.AddComponent<RectMask>();
        var deep = AddImage(inner, "deep", 0, 0, 50, 50);
        var shallow = AddImage(outer, "shallow", 0, 0, 50, 50);
        var outside = AddImage(f.Root, "outside", 0, 0, 50, 50);
        f.Host.Step();

        var list = f.Engine.DrawList;
        Assert.Equal(new Rect(100, 100, 400, 400), list.Clips[ItemOf(list, shallow).Clip]);
        // The inner mask reaches past the outer one; the clip is what both let through.
        Assert.Equal(new Rect(300, 300, 200, 200), list.Clips[ItemOf(list, deep).Clip]);
        Assert.Equal(-1, ItemOf(list, outside).Clip);
    }

    /// <summary>
    /// The mask spans y from 100 to 500. The rows lie at 400 to 450 (inside), 80 to 130 (across its
    /// lower edge) and -100 to -50 (below), so only the last is dropped.
    /// </summary>
    [Fact]
    public void WhatAMaskHidesWhollyIsLeftOutOfTheDrawingUntilItScrollsBackIn()
    {
        using var f = new UiFixture();
        var mask = UiFixture.Box(f.Root, "mask", 100, 100, 400, 400);
        mask.AddComponent<RectMask>();
        // Rows of a list scrolled partly out of its mask: one inside, one across the edge, one wholly below.
        var inside = AddImage(mask, "inside", 10, 300, 50, 50);
        var across = AddImage(mask, "across", 10, -20, 50, 50);
        var below = AddImage(mask, "below", 10, -200, 50, 50);
        // The caption is a graphic of its own below the hidden row, so it has to be left out and
        // come back separately from the row's image.
        var belowText = UiFixture.Box(below.Node, "caption", 0, 0, 50, 50).AddComponent<Label>();
        belowText.Text = "slot";
        var beside = AddImage(f.Root, "beside", 600, -200, 50, 50);
        f.Host.Step();

        var list = f.Engine.DrawList;
        Assert.True(list.IndexOf(inside) >= 0);
        Assert.True(list.IndexOf(across) >= 0);
        Assert.Equal(-1, list.IndexOf(below));
        Assert.Equal(-1, list.IndexOf(belowText));
        // Outside any mask nothing is left out, wherever it is.
        Assert.True(list.IndexOf(beside) >= 0);
        // Scrolled back in, it draws again.
        below.Node.Rect.AnchoredPosition += new System.Numerics.Vector2(0f, 400f);
        // The move shows in the list only after another frame. The row now spans y from 300 to
        // 350, well inside the mask.
        f.Host.Step();
        Assert.True(f.Engine.DrawList.IndexOf(below) >= 0);
        Assert.True(f.Engine.DrawList.IndexOf(belowText) >= 0);
    }

    /// <summary>
    /// The child would lie within the mask either way, so its clip index is what tells an ignored
    /// mask from a working one.
    /// </summary>
    [Fact]
    public void ARectMaskSwitchedOffClipsNothing()
    {
        using var f = new UiFixture();
        var mask = UiFixture.Box(f.Root, "mask", 100, 100, 400, 400).AddComponent<RectMask>();
        var child = AddImage(mask.Node, "child", 0, 0, 50, 50);
        mask.Enabled = false;
        f.Host.Step();

        Assert.Equal(-1, ItemOf(f.Engine.DrawList, child).Clip);
    }

    /// <summary>
    /// A soft mask works through its node's own image: graphics below it get an index into
    /// SoftMasks, whose entry holds the mask's texture, its part of that texture and its place on
    /// the canvas.
    /// </summary>
    [Fact]
    public void ImagesBelowASoftMaskCarryItsPictureAndRectangle()
    {
        using var f = new UiFixture();
        var maskSprite = new Sprite("hair", Texture(200, 100), new Rect(50, 0, 100, 50));
        var hair = AddImage(f.Root, "hair", 100, 200, 400, 300, maskSprite);
        hair.Node.AddComponent<SoftMask>();
        var shine = AddImage(hair.Node, "shine", 10, 10, 50, 50);
        var own = AddImage(hair.Node, "own material", 10, 10, 50, 50);
        own.Material = new Material("Additive");
        var label = UiFixture.Box(hair.Node, "label", 0, 0, 100, 40).AddComponent<Label>();
        label.Text = "x";
        var beside = AddImage(f.Root, "beside", 0, 0, 50, 50);
        f.Host.Step();

        var list = f.Engine.DrawList;
        var mask = list.SoftMasks[ItemOf(list, shine).SoftMask];
        Assert.Same(maskSprite.Texture, mask.Texture.Texture);
        // The rectangle holds a start and a size, not two corners: 50/200 = 0.25 and 0/100 = 0,
        // then 100/200 = 0.5 and 50/100 = 0.5.
        Assert.Equal(new Vector4(0.25f, 0f, 0.5f, 0.5f), mask.UvRect);
        // The origin is the lower-left corner, and the two edges are vectors from it along the
        // bottom and left sides.
        Assert.Equal(new Vector2(100, 200), Round(mask.Origin));
        Assert.Equal(new Vector2(400, 0), Round(mask.EdgeX));
        Assert.Equal(new Vector2(0, 300), Round(mask.EdgeY));
        // The mask itself, an image with its own shader, text and what lies outside are not masked.
        Assert.Equal(-1, ItemOf(list, hair).SoftMask);
        Assert.Equal(-1, ItemOf(list, own).SoftMask);
        Assert.Equal(-1, ItemOf(list, label).SoftMask);
        Assert.Equal(-1, ItemOf(list, beside).SoftMask);
    }

    /// <summary>
    /// Covers five ways to vanish: the node's own flag, an inactive parent, a disabled component, a
    /// parent faded to zero and a colour without alpha.
    /// </summary>
    [Fact]
    public void WhatIsInactiveDisabledOrFadedOutDrawsNothing()
    {
        using var f = new UiFixture();
        var inactive = AddImage(f.Root, "inactive", 0, 0, 50, 50);
        var belowInactive = AddImage(inactive.Node, "below inactive", 0, 0, 50, 50);
        inactive.Node.SetActive(false);
        var disabled = AddImage(f.Root, "disabled", 0, 0, 50, 50);
        disabled.Enabled = false;
        var faded = UiFixture.Box(f.Root, "faded", 0, 0, 50, 50);
        faded.AddComponent<PanelFader>().Alpha = 0f;
        var belowFaded = AddImage(faded, "below faded", 0, 0, 50, 50);
        var clear = AddImage(f.Root, "clear", 0, 0, 50, 50);
        clear.Color = new Color(1, 1, 1, 0);
        // This control lies at the same place and size as the others, so neither position nor an
        // empty list can explain their absence.
        var shown = AddImage(f.Root, "shown", 0, 0, 50, 50);
        f.Host.Step();

        var list = f.Engine.DrawList;
        foreach (var g in new Graphic[] { inactive, belowInactive, disabled, belowFaded, clear }) Assert.Equal(-1, list.IndexOf(g));
        Assert.True(list.IndexOf(shown) >= 0);
    }

    /// <summary>
    /// Later items paint over earlier ones, so this order decides what ends up on top: a subtree is
    /// finished before the next sibling starts, and a scene before the one loaded over it.
    /// </summary>
    [Fact]
    public void GraphicsAreListedInDrawOrderScenesThenRootsThenEachNodeBeforeItsChildren()
    {
        using var f = new UiFixture();
        var a = AddImage(f.Root, "a", 0, 0, 50, 50);
        var aChild = AddImage(a.Node, "a child", 0, 0, 50, 50);
        var b = AddImage(f.Root, "b", 0, 0, 50, 50);
        var overlay = f.Engine.Scenes.LoadNow(1)!.CreateRoot("overlay");
        var top = AddImage(overlay, "top", 0, 0, 50, 50);
        f.Host.Step();

        var order = f.Engine.DrawList.Items.ToArray().Select(i => i.Source.Node.Name).ToArray();
        Assert.Equal(["a", "a child", "b", "top"], order);
    }

    /// <summary>
    /// Pixels per unit is the screen's scale times the node's scale of 2. At 1600 x 900 the height
    /// limits the fit: 900/1920 = 0.46875, doubled to 0.9375, so 400 x 100 units become 375 x 93.75
    /// pixels, the latter rounded up to 94.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f, 400, 100)]
    [InlineData(1080, 1920, 2f, 800, 200)]
    [InlineData(1600, 900, 0.9375f, 375, 94)]
    public void ALabelIsRenderedAtItsOnScreenPixelSize(int width, int height, float pixelsPerUnit, int pw, int ph)
    {
        using var f = new UiFixture(width, height);
        var node = UiFixture.Box(f.Root, "label", 100, 100, 400, 100);
        // Scaled up twice: its text is rendered at twice the pixels, so it stays sharp.
        node.Rect.LocalScale = new Vector3(2, 2, 1);
        var label = node.AddComponent<Label>();
        label.Text = "hello";
        f.Host.Step();

        var item = ItemOf(f.Engine.DrawList, label);
        Assert.Same(label, item.Label);
        // The text is laid out in the label's own unscaled box; the scale enters through the pixel
        // density here and through the 800 x 200 quad below.
        Assert.Equal(new Vector2(400, 100), item.Text.Size);
        Assert.Equal(pixelsPerUnit, item.Text.PixelsPerUnit, 4);
        Assert.Equal((pw, ph), (item.Text.PixelWidth, item.Text.PixelHeight));
        Assert.Equal(new Rect(100, 100, 800, 200), Bounds(Assert.Single(QuadsOf(f.Engine.DrawList, label))));
    }

    /// <summary>
    /// Zero speed and a cone of zero radius keep each particle on the emitter's node, so the
    /// expected place does not depend on chance or on the particle's age.
    /// </summary>
    [Fact]
    public void AParticleIsAQuadOfItsSizeAtItsPlaceTintedByItsColour()
    {
        using var f = new UiFixture();
        var node = UiFixture.Box(f.Root, "emitter", 500, 500, 0, 0);
        var emitter = node.AddComponent<ParticleEmitter>();
        emitter.RateOverTime = 0f;
        emitter.StartSpeed = 0f;
        emitter.StartSize = 0.5f;
        emitter.StartColor = new Color(1, 0, 0, 0.5f);
        emitter.Shape = new ConeShape { Radius = 0f };
        emitter.MaxParticles = 10;
        emitter.RateOverTime = 24f;
        f.Host.Step();

        var quads = QuadsOf(f.Engine.DrawList, emitter);
        // One quad per live particle. The frame must have emitted at least one, or reading the
        // first quad below would throw.
        Assert.Equal(emitter.ParticleCount, quads.Length);
        var q = quads[0];
        // Half an emitter unit of 240 canvas units, centred on the emitter's node.
        Assert.Equal(new Rect(440, 440, 120, 120), Bounds(q));
        Assert.Equal(new Vector4(0.5f, 0, 0, 0.5f), q.Tint);
    }
}
