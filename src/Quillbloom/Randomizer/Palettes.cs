using Quillbloom.Platform.Colour;

namespace Quillbloom.Randomizer;

/// <summary>
/// The colour schemes a random portrait is painted from. Each palette starts with skin tones and
/// goes on with accents; a draw picks one of <see cref="Draws"/> entries, and the cool grey-blue
/// scheme fills six of them, so it comes up most often.
/// </summary>
public static class Palettes
{
    private static readonly Color[] CoolGrey = Hex("978681", "C2B5A8", "E5DFD7", "EFEFEE", "3C566C", "88AFC5");

    /// <summary>The palette of every draw 0 to 31, colours in order.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<Color>> Draws =
    [
        Hex("F1E2DB", "9E9999", "463E4A", "C1D4E3", "8399B5", "444F6B"),
        Hex("B0806A", "F1E9D8", "D0D3AA", "B0BA8D", "EED179", "6C585B"),
        CoolGrey,
        Hex("BFAD9A", "D7D5D8", "A5C0AA", "689280", "3B7268", "1C3834"),
        CoolGrey,
        Hex("EBDBB5", "C5B097", "E0B480", "41A6D2", "B7E3F0", "DBE4E3", "415459"),
        Hex("FEDBCB", "DBBFB9", "CDC3E6", "86B9C6", "1D4DAB", "A45897", "392C5A"),
        Hex("FDEFEF", "D2BCAB", "E5CED6", "FAE6EB", "9AAC82", "557256", "2B403D"),
        Hex("F0D8BB", "664C3E", "D98F5E", "373737", "6EB6BE", "387277"),
        Hex("DBCECD", "ECD6DC", "CECFDC", "AEBED1", "6A7D7A", "CF6C57", "4B4546"),
        Hex("DDA8A0", "F2DEBD", "A6A6A6", "121212", "FFFFFF", "595959"),
        Hex("DEC2B7", "E4D2D0", "7F8185", "34716D", "6BABAC", "C2D1DE"),
        Hex("F2EAE6", "E8D4D3", "9494A6", "E06D89", "202E29", "425C53"),
        Hex("F0D4BE", "E9D3D3", "3A3A3B", "69A5AB", "232B39", "6CFCFD"),
        Hex("D0A792", "E5CBBC", "CECBCE", "ECE1DA", "A0C8C9", "D3E9E7"),
        Hex("CFC4B2", "938677", "E6E6E7", "30353A", "212420", "D8B1D6", "30364D"),
        Hex("EAE5DB", "D0A792", "AFCDC7", "639998", "2B3E37", "642830", "ED495A"),
        Hex("C9B29A", "806256", "EBE4DD", "45343F", "566070", "BCCBD1"),
        Hex("FFFFFF", "E9E9E9", "1A191A", "4C5C6A", "95A7B0", "CECECE", "DEDFDF"),
        Hex("D1C0AF", "615753", "E3DFDA", "786878", "AABFBC", "D3D8E8"),
        CoolGrey,
        Hex("F4D9CB", "E9C9AD", "E0808F", "735567", "544542", "2681A3"),
        Hex("A8978F", "664C4D", "251F30", "CACACC", "E3E3E8", "7D2C38"),
        Hex("E6DED6", "75545F", "AEBAA0", "4A4340", "4F5878", "9BA3B5"),
        Hex("A8978F", "644947", "B2ACE2", "8A74B6", "533A5A", "2F2F2F"),
        Hex("EBE7D3", "DEC4AB", "C26C7F", "823E56", "383154", "95B4CF"),
        Hex("DBCEBB", "6C6070", "F0F4F1", "E1B6CC", "27213C", "472F71"),
        Hex("FFDCB2", "E1B899", "B2362C", "1E2032", "909EAF", "C3CDD6"),
        Hex("F0C8C9", "FFDFC4", "FFFFFF", "666F89", "262933", "D55E2D"),
        CoolGrey,
        CoolGrey,
        CoolGrey,
    ];

    /// <summary>Colours written RRGGBB, each component 0 to 255 divided by 255, fully opaque.</summary>
    private static Color[] Hex(params string[] colours) => Array.ConvertAll(colours, h =>
        Color.FromBytes(Convert.ToByte(h[..2], 16), Convert.ToByte(h[2..4], 16), Convert.ToByte(h[4..], 16)));
}
