using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;

namespace Quillbloom.Platform.Raylib;

/// <summary>What the drawing needs to know of the UI widgets on a node: fader alpha, clipping and text.</summary>
internal static class UiLookup
{
    /// <summary>The alpha the node's own panel fader applies (1 without one).</summary>
    public static float FaderAlpha(Node node) => node.GetComponent<PanelFader>() is { Enabled: true } f ? f.Alpha : 1f;

    /// <summary>True when the node clips what is drawn below it to its rectangle.</summary>
    public static bool IsMask(Node node) => RectMask.Clips(node);

    /// <summary>True when the node's picture softly masks what is drawn below it.</summary>
    public static bool IsSoftMask(Node node) => node.GetComponent<SoftMask>() is { Enabled: true };

    /// <summary>The text a node's label shows, or none.</summary>
    public static string? TextOf(Node node) => node.GetComponent<Label>()?.Text;

    /// <summary>The markup and style a text graphic shows, or none for other graphics.</summary>
    public static (string Markup, TextStyle Style)? TextAndStyle(Graphic graphic) =>
        graphic is Label label ? (label.Markup, label.BuildStyle()) : null;
}
