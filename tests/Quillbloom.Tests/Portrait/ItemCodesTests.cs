/*
 * Pins the lookups that turn an itemType into its two-character code, its ItemKind and its
 * accessory position, plus the string tests for particles and removable codes. The codes come from
 * the enum's names and the positions are checked against its numbers, so renaming or reordering a
 * member shows up as a failure. The tests call the static helpers directly and share no state.
 */
using Quillbloom.Portrait;

namespace Quillbloom.Tests.Portrait;

public class ItemCodesTests
{
    [Fact]
    public void ThereAreSixtyOneCategoriesNumberedInOrder()
    {
        var values = Enum.GetValues<itemType>();
        Assert.Equal(61, values.Length);
        // GetValues sorts by number and repeats aliases, so equality with 0 to 60 rules out both
        // gaps and two names on one number.
        Assert.Equal(Enumerable.Range(0, 61), values.Select(v => (int)v));
    }

    /// <summary>
    /// The three particle names yield pa, pA and Pa, so a lookup that folded case would merge them.
    /// </summary>
    [Theory]
    [InlineData(itemType.CHIN, "CH")]
    [InlineData(itemType.eyelid, "ey")]
    [InlineData(itemType.e_ye, "e_")]
    [InlineData(itemType.particle_snow, "pa")]
    [InlineData(itemType.pArticle_sparkle, "pA")]
    [InlineData(itemType.Particle_petal, "Pa")]
    [InlineData(itemType.bood, "bo")]
    [InlineData(itemType.BOW, "BO")]
    [InlineData(itemType.earing1, "ea")]
    [InlineData(itemType.EARRING3, "EA")]
    [InlineData(itemType.b0odnos, "b0")]
    [InlineData(itemType.b_ngs, "b_")]
    [InlineData(itemType.BY_ODY, "BY")]
    [InlineData(itemType.wdEluxeScript, "wd")]
    [InlineData(itemType.skin, "sk")]
    public void TheCodeIsTheFirstTwoCharactersOfTheNameWithCaseKept(itemType it, string code) => Assert.Equal(code, it.Code());

    [Fact]
    public void NoTwoCategoriesShareACode()
    {
        var codes = Enum.GetValues<itemType>().Select(v => v.Code()).ToList();
        // The comparison has to be ordinal: bo and BO are two codes here, where a case-insensitive
        // comparer would report a clash.
        Assert.Equal(codes.Count, codes.Distinct(StringComparer.Ordinal).Count());
    }

    [Theory]
    [InlineData(itemType.ebrow, ItemKind.Base)]
    [InlineData(itemType.skin, ItemKind.Base)]
    [InlineData(itemType.eyelid, ItemKind.Base)]
    [InlineData(itemType.HD, ItemKind.ColourOnly)]
    [InlineData(itemType.CHIN, ItemKind.ColourOnly)]
    [InlineData(itemType.t_clothes, ItemKind.Switchable)]
    [InlineData(itemType.blush, ItemKind.Switchable)]
    [InlineData(itemType.bEard, ItemKind.Switchable)]
    [InlineData(itemType.se, ItemKind.Extra)]
    [InlineData(itemType.flower, ItemKind.Extra)]
    [InlineData(itemType.Particle_petal, ItemKind.Particle)]
    [InlineData(itemType.GXlitch, ItemKind.ScreenEffect)]
    [InlineData(itemType.wfFallScript, ItemKind.ScreenEffect)]
    public void EachCategoryHasItsKind(itemType it, ItemKind kind) => Assert.Equal(kind, it.Kind());

    [Fact]
    public void TheAccessoryIndexTableGivesItsPositionsAndMinusOneElsewhere()
    {
        var expected = new Dictionary<int, int>
        {
            [14] = 4, [18] = 33, [20] = 2, [23] = 1, [24] = 22, [28] = 13, [29] = 31, [30] = 23, [31] = 25, [33] = 30,
            [34] = 32, [35] = 5, [36] = 11, [37] = 17, [38] = 6, [39] = 24, [40] = 29, [41] = 7, [42] = 18, [43] = 21,
            [44] = 15, [45] = 0, [46] = 3, [47] = 12, [48] = 27, [49] = 28, [50] = 26, [53] = 14, [56] = 27,
        };
        // The range runs past both ends of the enum, so undefined numbers such as -3 and 63 must
        // give -1 rather than throw. Position 27 is the only one listed twice, at 48 and 56.
        for (var v = -3; v < 64; v++)
            Assert.Equal(expected.GetValueOrDefault(v, -1), ItemCodes.XtraIndex((itemType)v));
        // Bloom is offered with the snow picture.
        Assert.Equal(ItemCodes.XtraIndex(itemType.particle_snow), ItemCodes.XtraIndex(itemType.BMlm));
    }

    /// <summary>
    /// A name shorter than two characters must give false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("particle_snow", true)]
    [InlineData("pArticle_sparkle", true)]
    [InlineData("Particle_petal", true)]
    [InlineData("PA", true)]
    [InlineData("p", false)]
    [InlineData("bh2", false)]
    public void TheParticleTestLowerCasesTheName(string name, bool particle) => Assert.Equal(particle, ItemCodes.IsParticle(name));

    [Fact]
    public void FourteenCodesCannotBeRemoved()
    {
        Assert.Equal(14, ItemCodes.CannotRemove.Count);
        // The whole string is matched: CH is protected but CHIN is not, so a caller has to pass
        // the code and not the enum name.
        Assert.False(ItemCodes.IsRemovable("CH"));
        Assert.True(ItemCodes.IsRemovable("CHIN"));
        Assert.True(ItemCodes.IsRemovable("t_"));
        Assert.True(ItemCodes.IsRemovable("ey2"));
    }
}
