/*
 * Checks the undo records that faceSet returns, without opening the panel. Each test changes the
 * portrait, calls faceSet and looks at what the record holds, or restores from it. A record must
 * describe the portrait as it was before the call.
 */
using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Portrait;
using Quillbloom.Tests.Portrait;
using Xunit;

namespace Quillbloom.Tests.Menu;

/// <summary>What faceSet records for the option panel's cancel, beyond sprites and colours.</summary>
public sealed class ColorPickUndoRecordTests : IDisposable
{
    private readonly PortraitFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AShowingBlushOrBeardRecordsItsSpriteAndAHiddenOneNone()
    {
        var blush = _f.Face.skin[6];
        var was = blush.Sprite;
        var shown = _f.Face.faceSet(_f.Sprite("xtra", "blush"), itemType.blush);
        Assert.True(blush.Node.ActiveSelf);
        Assert.Same(was, shown.before);

        // Removing the blush hides it, so the next record has no earlier sprite, which tells a
        // cancel that nothing was showing.
        _f.Face.Remove("bl");
        var hidden = _f.Face.faceSet(_f.Sprite("xtra", "blush"), itemType.blush);
        Assert.Null(hidden.before);

        var first = _f.Face.faceSet(_f.Sprite("guy", "bEard"), itemType.bEard);
        Assert.Null(first.before);
        var again = _f.Face.faceSet(_f.Sprite("guy", "bEard"), itemType.bEard);
        Assert.Equal("bEard", again.before?.Name);
    }

    [Fact]
    public void TheSizesBeforeThePressAreRecorded()
    {
        var lashes = _f.Face.skin[2];
        // An unusual size, set before the call, so the record can match it only by reading the
        // node before faceSet changes anything.
        lashes.Node.Rect.SizeDelta = new Vector2(333f, 111f);
        var fs = _f.Face.faceSet(_f.At("ey", 1), itemType.e_ye);
        Assert.Equal(new Vector2(333f, 111f), fs.beforeSize);
        Assert.Equal(_f.Face.skin[3].Node.Rect.SizeDelta, fs.set2!.Node.Rect.SizeDelta);
        Assert.NotNull(fs.beforeSize2);
    }

    [Fact]
    public void TheSkinRecordsEveryColourARecolourTouches()
    {
        _f.Face.skin[6].Color = new Color(0.9f, 0.2f, 0.9f, 1f);
        var lips = _f.Face.lips.Color;
        var fs = _f.Face.faceSet(null, itemType.skin);
        // Blackens every skin image and the lips, so the colours checked below can come only from
        // the record.
        foreach (var image in _f.Face.skin) image.Color = Color.Black;
        _f.Face.lips.Color = Color.Black;

        fs.skinBefore!.Restore(_f.Face);

        Assert.Equal(new Color(0.9f, 0.2f, 0.9f, 1f), _f.Face.skin[6].Color);
        Assert.Equal(lips, _f.Face.lips.Color);
    }
}
