namespace Quillbloom.Tests.Menu;

/// <summary>
/// The tests of the category pages, the item buttons and the tabs run one after another, not
/// side by side: each of their menus holds the whole catalogue decoded.
/// </summary>
[CollectionDefinition(Name)]
public sealed class MenuPagesCollection
{
    public const string Name = "menu pages";
}
