namespace Quillbloom.Portrait;

/// <summary>How a category's layer behaves on the portrait.</summary>
public enum ItemKind
{
    /// <summary>A permanent image slot, never removed, only given another sprite or colour.</summary>
    Base,
    /// <summary>No sprite of its own: recolours the chin, head or body.</summary>
    ColourOnly,
    /// <summary>A permanent image shown when equipped and hidden when removed.</summary>
    Switchable,
    /// <summary>An image cloned from a template on demand and destroyed when removed.</summary>
    Extra,
    /// <summary>A particle emitter; its registry entry holds no image.</summary>
    Particle,
    /// <summary>An effect on the whole picture.</summary>
    ScreenEffect,
}

/// <summary>Item codes, kinds of category and the accessory index table.</summary>
public static class ItemCodes
{
    /// <summary>The codes whose layers can never be taken off.</summary>
    public static readonly IReadOnlySet<string> CannotRemove = new HashSet<string>(StringComparer.Ordinal)
    {
        "sk", "b_", "ir", "w_", "ey", "bh", "e_", "eb", "l_", "n_", "bg", "BY", "CH", "HD",
    };

    private static readonly IReadOnlySet<string> BaseCodes = new HashSet<string>(StringComparer.Ordinal)
    {
        "eb", "bh", "b_", "e_", "bg", "w_", "ir", "l_", "n_", "ey", "sk",
    };

    private static readonly IReadOnlySet<string> SwitchableCodes = new HashSet<string>(StringComparer.Ordinal) { "t_", "bl", "bE" };

    private static readonly IReadOnlySet<itemType> Paired = new HashSet<itemType>
    {
        itemType.ebrow, itemType.e_ye, itemType.w_hites, itemType.iris, itemType.se, itemType.xe, itemType.bronzer,
        itemType.UEye, itemType.earing1, itemType.bDaid, itemType.hdphones, itemType.ctetopband, itemType.msk,
        itemType.eear, itemType.hesidehorn, itemType.eyelid,
    };

    private static readonly string[] Codes = Enum.GetNames<itemType>().Select(n => n[..2]).ToArray();

    /// <summary>
    /// The <c>xtra</c> positions of the accessory categories; the menu, the randomizer and the loader
    /// share this table. Categories 41 and 42 have several variants from the position given.
    /// </summary>
    private static readonly IReadOnlyDictionary<itemType, int> XtraPositions = new Dictionary<itemType, int>
    {
        [itemType.bronzer] = 4, [itemType.UEye] = 33, [itemType.blush] = 2, [itemType.bDaid] = 1, [itemType.JBandage] = 22,
        [itemType.freckles] = 13, [itemType.starfreckles] = 31, [itemType.lippiercing] = 23, [itemType.nosepiercing] = 25,
        [itemType.sl1] = 30, [itemType.sx_tears] = 32, [itemType.bubble] = 5, [itemType.EPatch] = 11, [itemType.hdphones] = 17,
        [itemType.ctetopband] = 6, [itemType.msk] = 24, [itemType.scar] = 29, [itemType.eear] = 7, [itemType.hesidehorn] = 18,
        [itemType.hrclip] = 21, [itemType.harts] = 15, [itemType.b0odnos] = 0, [itemType.bood] = 3, [itemType.flower] = 12,
        [itemType.particle_snow] = 27, [itemType.pArticle_sparkle] = 28, [itemType.Particle_petal] = 26,
        [itemType.GXlitch] = 14, [itemType.BMlm] = 27,
    };

    /// <summary>The <c>xtra</c> position of the heart particle picture that goes with the hearts.</summary>
    public const int HeartParticlePosition = 16;

    /// <summary>The item code of a category: the first two characters of its value name.</summary>
    public static string Code(this itemType it) => (int)it >= 0 && (int)it < Codes.Length ? Codes[(int)it] : it.ToString()[..2];

    /// <summary>The layer a sprite is worn on: the first two characters of its name.</summary>
    public static string CodeOfSprite(string spriteName) => spriteName.Length >= 2 ? spriteName[..2] : spriteName;

    /// <summary>True for a particle name: its lower-cased form starts with "pa".</summary>
    public static bool IsParticle(string name) => name.ToLowerInvariant().StartsWith("pa", StringComparison.Ordinal);

    /// <summary>True when the layer of <paramref name="code"/> can be taken off.</summary>
    public static bool IsRemovable(string code) => !CannotRemove.Contains(code);

    /// <summary>True when the category's layer has a left and a right image.</summary>
    public static bool IsPaired(this itemType it) => Paired.Contains(it);

    /// <summary>The kind of category.</summary>
    public static ItemKind Kind(this itemType it)
    {
        var code = it.Code();
        if (it is itemType.CHIN or itemType.HD or itemType.BY_ODY) return ItemKind.ColourOnly;
        if (BaseCodes.Contains(code)) return ItemKind.Base;
        if (SwitchableCodes.Contains(code)) return ItemKind.Switchable;
        if (it is itemType.particle_snow or itemType.pArticle_sparkle or itemType.Particle_petal) return ItemKind.Particle;
        if ((int)it is >= 51 and <= 58) return ItemKind.ScreenEffect;
        return ItemKind.Extra;
    }

    /// <summary>The category's position in the <c>xtra</c> list, or -1 (outside 14 to 56, or not in <c>xtra</c>).</summary>
    public static int XtraIndex(itemType it) =>
        (int)it is >= 14 and <= 56 && XtraPositions.TryGetValue(it, out var p) ? p : -1;
}
