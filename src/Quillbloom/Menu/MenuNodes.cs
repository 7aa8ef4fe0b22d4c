using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Menu;

/// <summary>
/// The dress-up menu's nodes that its components use, as the menu scene's builder names them;
/// the builder hangs them on the menu root. The child order they sit in is the builder's.
/// </summary>
public sealed class MenuNodes
{
    /// <summary>The sheet (menu root, child 0) with its fader and tab strip.</summary>
    public required Node Sheet { get; init; }

    /// <summary>The strip of the twelve category buttons.</summary>
    public required Node CategoryStrip { get; init; }

    /// <summary>The category buttons in page order: button i opens page i.</summary>
    public required Button[] CategoryButtons { get; init; }

    /// <summary>The content area under the strip (sheet, child 1).</summary>
    public required Node Content { get; init; }

    /// <summary>The scrolling item grid.</summary>
    public required RectTransform Items { get; init; }

    /// <summary>The grid's first button, the template the pool of item buttons is cloned from.</summary>
    public required ShopItem Template { get; init; }

    /// <summary>The welcome note in the content area, until the first category or tab press takes it away.</summary>
    public required Node Welcome { get; init; }

    /// <summary>The themed buttons outside the strip: the help page's about and options buttons and the theme button.</summary>
    public required Button[] ThemedButtons { get; init; }

    /// <summary>The options page's language list.</summary>
    public required Dropdown Language { get; init; }

    /// <summary>The options page's caption beside the motion switch.</summary>
    public required Label MotionLabel { get; init; }

    /// <summary>The help page's about text; the about row's items are added under it.</summary>
    public required Label About { get; init; }

    /// <summary>The options page's motion switch.</summary>
    public required Toggle Motion { get; init; }

    /// <summary>The save page's list of slot buttons.</summary>
    public required Node SlotList { get; init; }
}
