namespace Quillbloom.Portrait;

/// <summary>
/// The item categories. A category's item code is the first two characters of its value name,
/// case kept ("pa", "pA" and "Pa" are three codes), so the names are part of the contract.
/// </summary>
public enum itemType
{
    ebrow = 0, bh_air = 1, b_ngs = 2, e_ye = 3, bg = 4, CHIN = 5, HD = 6, BY_ODY = 7, w_hites = 8, iris = 9,
    se = 10, xe = 11, l_p = 12, n_se = 13, bronzer = 14, mUstache = 15, bEard = 16, ZLayered = 17, UEye = 18, t_clothes = 19,
    blush = 20, earing1 = 21, EARRING3 = 22, bDaid = 23, JBandage = 24, BOW = 25, chneckwear = 26, glasses = 27, freckles = 28, starfreckles = 29,
    lippiercing = 30, nosepiercing = 31, overalls = 32, sl1 = 33, sx_tears = 34, bubble = 35, EPatch = 36, hdphones = 37, ctetopband = 38, msk = 39,
    scar = 40, eear = 41, hesidehorn = 42, hrclip = 43, harts = 44, b0odnos = 45, bood = 46, flower = 47, particle_snow = 48, pArticle_sparkle = 49,
    Particle_petal = 50, wdEluxeScript = 51, wfFallScript = 52, GXlitch = 53, FRGradient = 54, BNry = 55, BMlm = 56, RPamp = 57, CXolor = 58, eyelid = 59,
    skin = 60,
}
