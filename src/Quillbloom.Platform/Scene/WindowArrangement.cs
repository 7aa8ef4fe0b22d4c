using System.Numerics;

namespace Quillbloom.Platform.Scene;

/// <summary>Whether a window is laid out with its panel over the picture (tall) or beside it (wide).</summary>
public enum WindowShape
{
    /// <summary>The panel is a sheet over the lower part of the window; the picture takes the whole window.</summary>
    Tall,

    /// <summary>The panel is docked at the window's right edge, full height; the picture takes the rest.</summary>
    Wide,
}

/// <summary>The numbers a side panel layout follows; the app chooses them.</summary>
public sealed record PanelRules
{
    /// <summary>The panel's reference width in its own units; it keeps it at every window shape.</summary>
    public float PanelWidth { get; init; } = 1080f;

    /// <summary>The reference height the panel is scaled to the window's height against.</summary>
    public float ReferenceHeight { get; init; } = 1920f;

    /// <summary>Width over height from which a window counts as wide.</summary>
    public float WideAspect { get; init; } = 1.1f;

    /// <summary>Docked, the fewest window pixels a panel unit gets (keeps text legible in short windows).</summary>
    public float MinDockScale { get; init; } = 0.42f;

    /// <summary>Docked, the most window pixels a panel unit gets (keeps the panel from taking over large windows).</summary>
    public float MaxDockScale { get; init; } = 0.6f;

    /// <summary>Docked, the least height in panel units its canvas keeps, shrinking its scale below the minimum if it must.</summary>
    public float MinDockHeight { get; init; } = 1150f;

    /// <summary>Width over height of the picture that must fit whole beside the docked panel, or the window stays tall.</summary>
    public float PictureAspect { get; init; } = 0.5625f;
}

/// <summary>
/// Where a side panel and the picture go in a window of a given size: on a tall window the
/// panel's canvas is the window's width at the reference canvas's fit, bottom-aligned, over the
/// picture; on a wide one it is docked at the right edge, full height, scaled to the window's
/// height within the rules' bounds, and the picture is framed in the rest. Pure geometry.
/// </summary>
public readonly record struct WindowArrangement(WindowShape Shape, float PanelScale, Vector2 PanelCanvas, Vector2 PanelOffset, Rect PictureArea)
{
    /// <summary>The panel's rectangle in window pixels from the lower left.</summary>
    public Rect PanelRect => new(PanelOffset.X, PanelOffset.Y, PanelCanvas.X * PanelScale, PanelCanvas.Y * PanelScale);

    /// <summary>The arrangement for a window of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static WindowArrangement For(int width, int height, PanelRules rules)
    {
        float w = Math.Max(1, width), h = Math.Max(1, height);
        var dock = Math.Clamp(h / rules.ReferenceHeight, rules.MinDockScale, rules.MaxDockScale);
        dock = MathF.Min(dock, h / rules.MinDockHeight);
        var dockWidth = rules.PanelWidth * dock;
        if (w / h >= rules.WideAspect && w - dockWidth >= rules.PictureAspect * h)
        {
            return new WindowArrangement(WindowShape.Wide, dock, new Vector2(rules.PanelWidth, h / dock),
                new Vector2(w - dockWidth, 0f), new Rect(0f, 0f, w - dockWidth, h));
        }
        var fit = MathF.Min(w / rules.PanelWidth, h / rules.ReferenceHeight);
        return new WindowArrangement(WindowShape.Tall, fit, new Vector2(rules.PanelWidth, h / fit),
            new Vector2((w - rules.PanelWidth * fit) / 2f, 0f), new Rect(0f, 0f, w, h));
    }
}
