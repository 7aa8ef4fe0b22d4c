/*
 * Pins the positions through which other code reaches into the menu's node tree. Each row of the
 * contract pairs a path with a description; the theory walks the path, picks the check for it in a
 * switch and puts the description in the failure message. A separate test fixes the order of the
 * list returned by GetButtons. One menu, opened once, serves all the tests of the class.
 */
using Quillbloom.Export;
using Quillbloom.Items;
using Quillbloom.Menu;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Randomizer;
using Quillbloom.Shell;
using Quillbloom.Storage;

namespace Quillbloom.Tests.Menu;

/// <summary>
/// The menu scene's node tree as the menu, the pages, the tab strip, the slot list, the language
/// and the about row reach into it by position. Paths are child positions from the menu root,
/// "/"-separated; a name segment ("optMotion") is a child found by name.
/// </summary>
public class MenuTreeContractTests : IClassFixture<MenuTreeContractTests.OpenMenu>
{
    /// <summary>
    /// xUnit creates and disposes the fixture itself, so this wrapper builds the menu with its
    /// default arguments: no settings written, already opened and faded in.
    /// </summary>
    public sealed class OpenMenu : IDisposable
    {
        public MenuFixture Menu { get; } = new();
        public void Dispose() => Menu.Dispose();
    }

    /// <summary>
    /// Shared between tests, so they may only read it. Pressing a category, for example, would
    /// remove the welcome note and leave "0/1" with two children instead of three.
    /// </summary>
    private readonly MenuFixture _menu;

    public MenuTreeContractTests(OpenMenu fixture) => _menu = fixture.Menu;

    private static bool Has<T>(Node n) where T : class => n.GetComponent<T>() != null;
    /// <summary>
    /// The count is tested first, so a node without children gives false and GetChild(0) is not
    /// called on it.
    /// </summary>
    private static bool LabelAtChild0(Node n) => n.ChildCount > 0 && Has<Label>(n.GetChild(0));
    private static bool ThemedButton(Node n) => Has<Button>(n) && LabelAtChild0(n);

    /// <summary>
    /// A new row also needs its own arm in the switch of the theory below; without one it falls to
    /// the default and fails.
    /// </summary>
    public static readonly TheoryData<string, string> Contract = new()
    {
        { "", "root: tagged Respawn, with DressManager, LanguageSupport, Settings and the busy overlay" },
        { "0", "menu panel: fader and TabManager" },
        { "0/0/0", "category strip: twelve buttons, each with its label at child 0" },
        { "0/1", "content area: exactly three children at start" },
        { "0/1/0/0", "actualContent, its child 0 the item-button template" },
        { "0/1/2", "welcome note: a label" },
        { "0/2", "the camera tab's node: CamSaverHelper" },
        { "0/3", "help/about: a button with its label at child 0" },
        { "0/4", "options: a button with its label at child 0" },
        { "0/5", "language dropdown, English first" },
        { "0/6", "the motion label" },
        { "0/7", "change theme: a button with its label at child 0" },
        { "0/8", "the about text: a label" },
        { "0/9", "the randomize page: randomize and its button" },
        { "0/10/0/0", "the slot list: SaveManager; its children themed buttons" },
        { "0/optMotion/0", "the motion toggle" },
        { "1", "the busy ring, hidden" },
        { "tabs", "five tabs, the last children of the panel: cust, random, save, help (button 3), camera" },
    };

    [Theory]
    [MemberData(nameof(Contract))]
    public void TheMenuTreeHoldsWhatItsReadersFindThere(string path, string what)
    {
        var root = _menu.Root;
        var dm = _menu.Dm;
        // These two keys are not walkable paths: splitting "" yields one empty segment, and "tabs"
        // names a group of nodes. Both start from the root, and the tabs check goes on to the
        // panel itself.
        var node = path is "" or "tabs" ? root : Walk(root, path);
        // Several arms compare the manager's own references with the node found by position, so
        // they fail if either the tree or the lookup moves.
        var ok = path switch
        {
            "" => root.Tag == "Respawn" && Has<DressManager>(root) && Has<LanguageSupport>(root) && Has<Quillbloom.Shell.Settings>(root)
                && dm.load == root.GetComponent<Loading>(),
            "0" => Has<PanelFader>(node) && Has<TabManager>(node) && dm.du == node.GetComponent<PanelFader>(),
            "0/0/0" => node.ChildCount == 12 && node.Children.All(ThemedButton),
            "0/1" => node.ChildCount == 3,
            "0/1/0/0" => dm.actualContent == node.Rect && Has<ShopItem>(node.GetChild(0)) && dm.items.Count == 1
                && dm.items[0] == node.GetChild(0).GetComponent<ShopItem>() && node.GetChild(0).ChildCount > 0,
            "0/1/2" => Has<Label>(node),
            "0/2" => Has<CamSaverHelper>(node),
            "0/3" or "0/4" or "0/7" => ThemedButton(node),
            "0/5" => node.GetComponent<Dropdown>() is { Options.Count: 7 } d && d.Options[0] == "English",
            "0/6" => node.GetComponent<Label>()?.Text == "motion",
            "0/8" => Has<Label>(node),
            "0/9" => Has<randomize>(node) && node.GetComponentInChildren<Button>(includeInactive: true) != null,
            "0/10/0/0" => Has<SaveManager>(node) && node.Children.All(ThemedButton),
            "0/optMotion/0" => Has<Toggle>(node),
            "1" => node.GetComponent<Image>() is { Type: ImageType.Filled } ring && dm.load.l == ring && !node.ActiveSelf,
            "tabs" => TabsAreLast(root.GetChild(0)),
            _ => false,
        };
        Assert.True(ok, $"{path}: {what}");
    }

    /// <summary>
    /// Positions are counted from the end, so children may be added before the tabs but not after
    /// them: in a panel of 17 children the tabs must sit at 12 to 16, in button order. Each must
    /// also carry its image on child 0.
    /// </summary>
    private static bool TabsAreLast(Node panel)
    {
        var tabs = panel.GetComponent<TabManager>()!.buttons;
        var n = panel.ChildCount;
        return tabs.Length == 5
            && tabs.Select((b, i) => b.Node == panel.GetChild(n - 5 + i) && Has<Image>(b.Node.GetChild(0))).All(x => x)
            && tabs.Select(b => b.Node.Name).SequenceEqual(["cust", "random", "save", "help", "camera"]);
    }

    /// <summary>
    /// A numeric segment is a child position, anything else a child name: "0/optMotion/0" takes the
    /// first child, then the one named optMotion, then its first child. The throw belongs to the
    /// name branch only.
    /// </summary>
    private static Node Walk(Node from, string path)
    {
        var node = from;
        foreach (var part in path.Split('/'))
            node = int.TryParse(part, out var i) ? node.GetChild(i) : node.Find(part) ?? throw new InvalidOperationException($"no child {part}");
        return node;
    }

    [Fact]
    public void TheThemedButtonsAreTheStripTheSlotListTheThreePanelButtonsAndTheTabsLast()
    {
        var dm = _menu.Dm;
        var panel = _menu.Panel;
        // The comparison is element by element, so order counts as well as membership: the
        // category strip, the slot list, panel children 3, 4 and 7, then the tabs.
        var bs = dm.GetButtons();
        var expected = panel.GetChild(0).GetChild(0).Children.Select(c => c.GetComponent<Button>()!)
            .Concat(panel.GetChild(10).GetChild(0).GetChild(0).Children.Select(c => c.GetComponent<Button>()!))
            .Concat(new[] { 3, 4, 7 }.Select(i => panel.GetChild(i).GetComponent<Button>()!))
            .Concat(dm.Tabs.buttons);
        Assert.Equal(expected, bs);
    }
}
