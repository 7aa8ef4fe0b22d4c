namespace Quillbloom.Menu;

/// <summary>The menu's scenes as the window layout and the random portrait's preview place them.</summary>
public static class MenuLayout
{
    /// <summary>Height of the dress-up menu's sheet above the canvas's bottom edge.</summary>
    public const float MenuSheetHeight = 912f;

    /// <summary>Height of the option panel's visible sheet (a little under half the canvas, so the face stays in view).</summary>
    public const float OptionSheetHeight = 820f;

    /// <summary>The name of the root drawn behind the menu when it is docked beside the portrait: a full-height column the sheet stands in.</summary>
    public const string DockName = "dock";
}
