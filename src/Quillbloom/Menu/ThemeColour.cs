using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Storage;

namespace Quillbloom.Menu;

/// <summary>
/// The user's theme colour as the settings store keeps it: three integers under "themeR",
/// "themeG" and "themeB". Every reader goes through <see cref="Read"/>, so a value that a hand
/// edit or an older file left outside 0..255 means the same to the menu and to the slot list.
/// </summary>
public static class ThemeColour
{
    public const string RedKey = "themeR", GreenKey = "themeG", BlueKey = "themeB";

    /// <summary>A stored channel as a byte: values outside 0..255 are clamped to the nearer end.</summary>
    public static byte Channel(int stored) => (byte)Math.Clamp(stored, 0, 255);

    /// <summary>The stored theme colour with alpha 1; missing keys read as 0.</summary>
    public static Color Read(SettingsStore settings) => Color.FromBytes(
        Channel(settings.GetInt(RedKey)), Channel(settings.GetInt(GreenKey)), Channel(settings.GetInt(BlueKey)));

    /// <summary>Stores a colour as three 8-bit channels (each clamped to 0..1, times 255, rounded); the caller flushes.</summary>
    public static void Write(SettingsStore settings, Color colour)
    {
        settings.SetInt(RedKey, Color.ToByte(colour.R));
        settings.SetInt(GreenKey, Color.ToByte(colour.G));
        settings.SetInt(BlueKey, Color.ToByte(colour.B));
    }
}
