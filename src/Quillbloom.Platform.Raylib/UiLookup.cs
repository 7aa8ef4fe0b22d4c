using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Raylib;

/// <summary>What the drawing needs to know of the UI widgets on a node: fader alpha and clipping.</summary>
internal static class UiLookup
{
    /// <summary>The alpha the node's own panel fader applies (1 without one).</summary>
    public static float FaderAlpha(Node node) => 1f;

    /// <summary>True when the node clips what is drawn below it to its rectangle.</summary>
    public static bool IsMask(Node node) => false;

    /// <summary>The text a node's label shows, or none.</summary>
    public static string? TextOf(Node node) => null;

    /// <summary>The markup and style a text graphic shows, or none for other graphics.</summary>
    public static (string Markup, Ui.Text.TextStyle Style)? TextAndStyle(Ui.Graphic graphic) => null;
}
