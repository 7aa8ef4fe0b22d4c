/*
 * Checks how PanelFader settings combine along the path from a node up to its ancestors. The
 * static queries are asked about a node that need not have a fader, and they multiply the alphas
 * and require every enabled fader on the way to allow interaction and blocking. They read the
 * current settings directly, so no frame is run between setting and asking.
 */
using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Ui;

public class PanelFaderTests
{
    [Theory]
    [InlineData(1f, true, true, 1f, true, true, 1f, true, true)]
    [InlineData(0.5f, true, true, 0.4f, true, true, 0.2f, true, true)]
    [InlineData(1f, false, true, 1f, true, true, 1f, false, true)]
    [InlineData(1f, true, true, 1f, false, true, 1f, false, true)]
    [InlineData(1f, true, false, 1f, true, true, 1f, true, false)]
    [InlineData(1f, true, true, 1f, true, false, 1f, true, false)]
    [InlineData(0f, false, false, 1f, true, true, 0f, false, false)]
    public void NestedFadersMultiplyAlphaAndTheLeastInteractiveOneWins(
        float outerAlpha, bool outerInteractable, bool outerBlocks,
        float innerAlpha, bool innerInteractable, bool innerBlocks,
        float alpha, bool interactable, bool blocks)
    {
        using var f = new UiFixture();
        var outer = f.Root.CreateChild("outer");
        var o = outer.AddComponent<PanelFader>();
        (o.Alpha, o.Interactable, o.BlocksInput) = (outerAlpha, outerInteractable, outerBlocks);
        // The node in between has no fader, which shows that the search passes over such nodes and
        // goes on to the outer one.
        var inner = outer.CreateChild("between").CreateChild("inner");
        var i = inner.AddComponent<PanelFader>();
        (i.Alpha, i.Interactable, i.BlocksInput) = (innerAlpha, innerInteractable, innerBlocks);
        var leaf = inner.CreateChild("leaf");

        // For 0.5 and 0.4 the leaf gets 0.2, compared to five decimals because of float rounding.
        // The two flags combine as a logical AND, whichever level turns them off.
        Assert.Equal(alpha, PanelFader.EffectiveAlpha(leaf), 5);
        Assert.Equal(interactable, PanelFader.IsInteractable(leaf));
        Assert.Equal(blocks, PanelFader.BlocksInputAt(leaf));
        // What lies above the inner fader knows nothing of it.
        Assert.Equal(outerAlpha, PanelFader.EffectiveAlpha(outer), 5);
    }

    /// <summary>
    /// NaN needs its own case, since comparisons with it are false and a plain range check would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void AlphaIsKeptBetweenZeroAndOne(float set, float expected)
    {
        var fader = new PanelFader { Alpha = set };
        Assert.Equal(expected, fader.Alpha);
    }

    [Fact]
    public void ADisabledFaderChangesNothing()
    {
        using var f = new UiFixture();
        var fader = f.Root.AddComponent<PanelFader>();
        (fader.Alpha, fader.Interactable, fader.BlocksInput) = (0.3f, false, false);
        // With its only fader disabled, the leaf gets the neutral answers: full alpha,
        // interactable and blocking.
        fader.Enabled = false;
        var leaf = f.Root.CreateChild("leaf");
        Assert.Equal(1f, PanelFader.EffectiveAlpha(leaf));
        Assert.True(PanelFader.IsInteractable(leaf));
        Assert.True(PanelFader.BlocksInputAt(leaf));
    }
}
