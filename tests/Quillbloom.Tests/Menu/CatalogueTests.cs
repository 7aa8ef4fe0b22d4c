/*
 * Runs the menu's catalogue loading and its sprite lookups on a headless host. The first two tests
 * empty some or all of the sprite lists and call LoadAll by hand, to tell the loading that shows
 * the busy ring from the loading that is over when the call returns. The others let the menu load
 * by itself and step the host until the backgrounds are there, since lookups and equipped checks
 * need filled lists.
 */
using Quillbloom.Platform.Rendering;
using Quillbloom.Portrait;

namespace Quillbloom.Tests.Menu;

/// <summary>Loading the catalogue with the busy overlay, and finding sprites by kind and name.</summary>
public class CatalogueTests
{
    /// <summary>
    /// Reads the fields afresh on each call, so it has to be called again after a load. The
    /// separate eye array is not among these ten and is checked by its length instead.
    /// </summary>
    private static Sprite[][] Lists(Quillbloom.Menu.DressManager dm) =>
        [dm.eyes, dm.brows, dm.lips, dm.nose, dm.bangs, dm.hair, dm.clothes, dm.bg, dm.xtra, dm.guy];

    [Fact]
    public void LoadAllFillsEveryListBehindTheBusyRing()
    {
        using var m = new MenuFixture(open: false);
        m.Host.Tap(270, 300);
        m.Host.Tap(270, 300, tapCount: 2);
        var dm = m.Dm;
        (dm.eyes, dm.brows, dm.lips, dm.nose, dm.bangs, dm.hair, dm.clothes, dm.bg, dm.xtra, dm.guy) = ([], [], [], [], [], [], [], [], [], []);
        // With every list emptied above, this call only starts the load: the flag and the ring are
        // up when it returns, and the host must be stepped for the lists to fill.
        dm.LoadAll();
        Assert.True(dm.load.loaddd);
        Assert.True(dm.load.l.Node.ActiveSelf);
        m.StepUntil(() => !dm.load.loaddd);
        m.Host.Step();
        Assert.All(Lists(dm), list => Assert.NotEmpty(list));
        Assert.Equal(10, dm.eye.Length);
        Assert.Equal(17, dm.clothes.Length);
        Assert.Equal(10, dm.guy.Length);
        Assert.False(dm.load.l.Node.ActiveSelf);
        Assert.Contains("done!", m.Host.LogLines);
    }

    [Fact]
    public void WithTheEightMainListsFullLoadAllReturnsAtOnceButStillFillsEyelashesAndAccessories()
    {
        using var m = new MenuFixture();
        var dm = m.Dm;
        m.StepUntil(() => dm.bg.Length > 0);
        // Only these two lists are emptied and the other eight stay full, so LoadAll must refill
        // both before it returns, as no step follows it.
        dm.eyes = [];
        dm.guy = [];
        dm.LoadAll();
        Assert.False(dm.load.loaddd);
        Assert.False(dm.load.l.Node.ActiveSelf);
        Assert.NotEmpty(dm.eyes);
        Assert.NotEmpty(dm.guy);
    }

    [Fact]
    public void TheMenuDecodesTheCatalogueWhileItOpensWithoutShowingTheRing()
    {
        using var m = new MenuFixture();
        m.StepUntil(() => m.Dm.bg.Length > 0);
        Assert.All(Lists(m.Dm), list => Assert.NotEmpty(list));
        Assert.False(m.Dm.load.l.Node.ActiveSelf);
    }

    [Fact]
    public void SpritesAreFoundByKindAndNameAndFixedKindsIgnoreTheName()
    {
        using var m = new MenuFixture();
        var dm = m.Dm;
        m.StepUntil(() => dm.bg.Length > 0);
        // Fixed kinds such as iris give the same sprite for an unknown or empty name, yet a single
        // space gives null even for them.
        var cases = new (itemType Kind, string Name, Sprite? Expected)[]
        {
            (itemType.iris, "anything", dm.eye[0]),
            (itemType.w_hites, "", dm.eye[1]),
            (itemType.eyelid, "xe", dm.eye[2]),
            (itemType.xe, dm.eye[9].Name, dm.eye[9]),
            (itemType.blush, "no such name", dm.xtra[2]),
            (itemType.harts, "", dm.xtra[15]),
            (itemType.bEard, dm.guy[0].Name, dm.guy[0]),
            (itemType.glasses, dm.clothes[6].Name, dm.clothes[6]),
            (itemType.bg, dm.bg[3].Name, dm.bg[3]),
            (itemType.e_ye, dm.eyes[1].Name, dm.eyes[1]),
            (itemType.bh_air, "bh_none", null),
            (itemType.iris, " ", null),
            // A head band from the accessories is looked up among the extras, so it is not found by name.
            (itemType.ctetopband, dm.guy[2].Name, null),
            (itemType.GXlitch, dm.xtra[14].Name, dm.xtra[14]),
        };
        foreach (var (kind, name, expected) in cases)
            Assert.True(ReferenceEquals(expected, dm.getSpriteFromString(kind, name)), $"{kind} '{name}'");
    }

    [Fact]
    public void IsEquippedWantsTheVerySpriteOnItsLayer()
    {
        using var m = new MenuFixture();
        var dm = m.Dm;
        m.StepUntil(() => dm.bg.Length > 0);
        var worn = m.Face.bg.Sprite;
        var other = dm.bg.First(s => s != worn);
        m.Face.faceSet(other, itemType.bg);
        Assert.True(dm.isEquipped(other));
        Assert.False(dm.isEquipped(dm.bg.First(s => s != other)));
        // The string overload takes a registry key: "bg" is worn by now, while no glitch was put
        // on under "GX".
        Assert.True(dm.isEquipped("bg"));
        Assert.False(dm.isEquipped("GX"));
    }
}
