using System.Numerics;
using Quillbloom.Export;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;
using Quillbloom.Randomizer;
using Quillbloom.Scenes.Build;
using Quillbloom.Shell;
using Quillbloom.Storage;
using Quillbloom.Strings;
using static Quillbloom.Menu.MenuColours;

namespace Quillbloom.Scenes;

/// <summary>
/// Scene 1, the dress-up menu: an opaque sheet over the lower part of the canvas, its children in
/// the order the menu's components address them by position. The menu root is tagged "Respawn"
/// and carries the controller, the language and the settings; its child 0 is the sheet (fader and
/// tab strip), child 1 the busy ring. The sheet's children:
/// <list type="number">
/// <item>0 "categories": child 0 "strip", the twelve category buttons in page order (label at child 0, icon "icon")</item>
/// <item>1 "content": child 0 "viewport" / child 0 "items" (the item grid, template at child 0), child 1 a divider, child 2 the welcome note</item>
/// <item>2 "camera", the node of the camera tab</item>
/// <item>3 "help/about" and 4 "options", themed buttons with their label at child 0</item>
/// <item>5 the language dropdown, 6 the "motion" label, 7 the "change theme" button, 8 the about text</item>
/// <item>9 "random", the randomize page; 10 "saves" / 0 "slots" / 0 "slotList", the slot buttons</item>
/// <item>11 "optMotion", its child 0 the motion toggle; 12 the close button; 13 "credits", the release under the about text</item>
/// <item>14 to 18 the five tabs: "cust", "random", "save", "help", "camera"</item>
/// </list>
/// </summary>
public static class MenuScene
{
    /// <summary>The category pages' icons in strip order (their labels are the string table's categories).</summary>
    public static readonly string[] PageIcons = ["eye", "eyelash", "eyebrow", "lips", "nose", "body", "bangs", "hair", "clothes", "bg", "misc", "effects"];

    /// <summary>The tabs in order: node name and icon. The help tab is button 3.</summary>
    public static readonly (string Name, string Icon)[] Tabs =
    [
        ("cust", "tab_customize"), ("random", "tab_random"), ("save", "tab_save"), ("help", "tab_help"), ("camera", "tab_camera"),
    ];

    /// <summary>The languages in the dropdown's own order, as language indices: English, Spanish, French, Chinese, Japanese, Russian, Thai.</summary>
    public static readonly int[] DropdownLanguages = Languages.ListOrder;

    /// <summary>The scene's index, as the portrait loads it.</summary>
    public const int Index = Portrait.FaceManager.MenuScene;

    /// <summary>The name of the root drawn behind the menu when it is docked beside the portrait: a full-height column the sheet stands in.</summary>
    public const string DockName = MenuLayout.DockName;

    /// <summary>The docked column's colour, a shade under the white sheet so the sheet reads as a card standing in it.</summary>
    public static readonly Color DockColour = new(0.93f, 0.93f, 0.95f);

    /// <summary>Height of the sheet above the canvas's bottom edge.</summary>
    public const float SheetHeight = MenuLayout.MenuSheetHeight;

    // The sheet is drawn this far below the canvas, so only its top corners are rounded.
    private const float SheetOverhang = 48f;
    private const float TabBarHeight = 150f;
    private const float StripTop = 30f, StripHeight = 236f;
    private const float ContentTop = StripTop + StripHeight + 16f;

    // The help page's about box: its inset from the sheet's sides, its foot above the tab bar, and
    // the strip at its foot that the release line takes, below the about text.
    private const float AboutSide = 40f, AboutFoot = TabBarHeight + SheetOverhang + 12f, AboutTop = 156f;
    private const float CreditsHeight = 46f;

    // Item thumbnails: the side of one, the margin to its outline, the gap between outlines, and the
    // grid's side padding that centres four columns in the viewport.
    private const float ItemSize = 212f, ItemMargin = 14f, ItemGap = 12f;
    private const float ItemEdge = (1020f - 4f * (ItemSize + 2f * ItemMargin) - 3f * ItemGap) / 2f + ItemMargin;

    private static readonly Color Tray = new(0.84f, 0.85f, 0.89f), Slot = new(0.97f, 0.97f, 0.98f);
    private static readonly Color HoverOutline = new(0.47f, 0.62f, 0.95f), PressedOutline = new(0.3f, 0.45f, 0.85f);

    /// <summary>
    /// The column behind the docked menu, over its whole canvas: it takes the taps that miss the
    /// sheet, so that they do not count as taps on the portrait. The window layout shows it on
    /// wide windows and fades it with the menu.
    /// </summary>
    private static void BuildDock(Scene scene)
    {
        var dock = scene.CreateRoot(DockName).Fill();
        dock.AddFader(alpha: 0f);
        dock.AddPanel(DockColour);
        // A hairline on the side that faces the portrait.
        var edge = dock.CreateChild("edge");
        edge.Rect.AnchorMin = Anchor.BottomLeft;
        edge.Rect.AnchorMax = Anchor.TopLeft;
        edge.Rect.Pivot = Anchor.Left;
        edge.Rect.SizeDelta = new Vector2(3f, 0f);
        edge.AddPanel(Separator).Passive();
        dock.Hidden();
    }

    public static void Build(Scene scene)
    {
        var res = scene.Engine.Resources;
        // The menu is laid out in the stored language; the language component relabels it when that changes.
        var lang = Languages.OrEnglish(scene.Engine.Settings.GetInt("Lang"));
        BuildDock(scene);
        var root = scene.CreateRoot("menu").Tagged("Respawn").Fill();
        var dm = root.AddComponent<DressManager>();
        var languages = root.AddComponent<LanguageSupport>();
        var settings = root.AddComponent<Shell.Settings>();

        var panel = root.CreateChild("panel");
        var rect = panel.Rect;
        rect.AnchorMin = Anchor.BottomLeft;
        rect.AnchorMax = Anchor.BottomRight;
        rect.Pivot = Anchor.Bottom;
        // A little wider than the canvas, so the sprite's soft outer edge never shows at the sides.
        rect.SizeDelta = new Vector2(8f, SheetHeight + SheetOverhang);
        rect.AnchoredPosition = new Vector2(0f, -SheetOverhang);
        panel.AddImage(res.LoadSprite("ui/panel"), Color.White);
        var du = panel.AddFader(alpha: 0f);
        du.Interactable = false;
        var tabs = panel.AddComponent<TabManager>();

        var pageButtons = BuildCategories(panel, res, lang);
        var strip = pageButtons.GetChild(0);
        var pages = dm.PageOperations();
        for (var i = 0; i < pages.Length && i < strip.ChildCount; i++) strip.GetChild(i).GetComponent<Button>()!.OnClick.Add(pages[i]);
        var (content, items, template, welcome) = BuildContent(panel, res, lang);
        var camera = panel.CreateChild("camera").Fill();
        CameraTabBuilder.Build(camera, res, ThemedColors, lang);
        var help = BuildHelp(panel, res, dm, lang);
        var random = BuildRandom(panel, res, lang);
        var (saves, slotList) = BuildSaves(panel, res, dm);
        var (optMotion, motion) = BuildMotionToggle(panel, res, settings);
        help.Options.Add(optMotion);
        help.Language.OnValueChanged.Add(languages.languageWrapper);
        // Above the sheet's top edge, clear of the category strip's last button at every window shape.
        var close = panel.CreateChild("close").Place(Anchor.TopRight, Anchor.Centre, new Vector2(104f, 104f), new Vector2(-76f, 64f))
            .AddButton(res.LoadSprite("ui/button_pill"), Color.White, CloseColors);
        close.Node.CreateChild("icon").PlaceCentre(new Vector2(52f, 52f)).AddImage(res.LoadSprite("ui/icon_x"), Ink).KeepAspect().Passive();
        close.OnClick.Add(() => dm.Escape());
        help.AboutSection.Add(BuildCredits(panel));
        // Undo and redo sit beside the close button, their tips above them over the portrait.
        var history = HistoryPair.Build(panel, res, lang, portrait: false, Anchor.TopRight, new Vector2(-76f - 2f * HistoryPair.Pitch, 64f), tipsAbove: true);

        (tabs.buttons, tabs.image) = BuildTabs(panel, res);
        var always = new[] { close.Node, history.Node };
        BindTab(tabs, 0, [.. always, pageButtons, content]);
        BindTab(tabs, 1, [.. always, random]);
        BindTab(tabs, 2, [.. always, saves]);
        BindTab(tabs, 3, [.. always, .. help.Page, .. help.AboutSection]);
        // The help page opens on its about section; the options section hides with the page.
        BindTab(tabs, 4, [.. always, camera]);
        // The randomize and camera tabs open the option panel themselves; its x goes back to the tab before.
        tabs.buttons[1].OnClick.Add(tabs.InvokeLast);
        tabs.buttons[4].OnClick.Add(tabs.InvokeLast);
        help.ShowAbout();
        foreach (var n in new[] { camera, random, saves }.Concat(help.Page).Concat(help.AboutSection).Concat(help.Options)) n.SetActive(false);

        var ring = root.CreateChild("loading").PlaceCentre(new Vector2(230f, 230f), new Vector2(0f, SheetHeight / 2f - 960f + 140f))
            .AddImage(res.LoadSprite("ui/ring"))
            .Filled(FillMethod.Radial360, FillOrigins.RadialTop)
            .KeepAspect().Passive();
        ring.Node.Hidden();
        // After the busy ring, which the menu finds at root child 1.
        BuildAgain(root, res, lang);
        var loading = root.AddComponent<Loading>();
        loading.l = ring;

        dm.load = loading;
        dm.eye = EyeSprites(res);
        root.Attach(new MenuNodes
        {
            Sheet = panel, CategoryStrip = strip, CategoryButtons = [.. Enumerable.Range(0, strip.ChildCount).Select(i => strip.GetChild(i).GetComponent<Button>()!)],
            Content = content, Items = items.Rect, Template = template, Welcome = welcome,
            ThemedButtons = help.ThemedButtons, Language = help.Language, MotionLabel = help.MotionLabel, About = help.About,
            Motion = motion, SlotList = slotList,
        });
    }

    private static readonly ColorBlock CloseColors = new(
        new Color(0.95f, 0.95f, 0.96f), new Color(0.88f, 0.88f, 0.9f), new Color(0.75f, 0.75f, 0.78f), new Color(0.95f, 0.95f, 0.96f),
        new Color(0.95f, 0.95f, 0.96f, 0.5f), 1f, 0.08f);

    /// <summary>The fixed eye sprites in the controller's order: iris, whites, eyelid, five <c>se</c>, two <c>xe</c>.</summary>
    public static Sprite[] EyeSprites(Platform.Resources.ResourceStore res) =>
        new[] { "iris", "w_hites", "eyelid", "Se", "se1", "se4", "se5", "se6", "xe", "xe2" }
            .Select(n => res.LoadSprite("eye/" + n)).OfType<Sprite>().ToArray();

    /// <summary>Menu panel child 0: the category strip, two rows of six buttons with an icon over a label.</summary>
    private static Node BuildCategories(Node panel, Platform.Resources.ResourceStore res, int lang)
    {
        var categories = panel.CreateChild("categories").PlaceTop(StripTop, 1032f, StripHeight);
        var strip = categories.CreateChild("strip").Fill();
        strip.AddGrid(new Vector2(160f, 110f), new Vector2(14.4f, 16f), columns: 6);
        var sprite = res.LoadSprite("ui/button");
        for (var i = 0; i < PageIcons.Length; i++)
        {
            var icon = PageIcons[i];
            var node = strip.CreateChild("cat_" + icon);
            var button = node.AddButton(sprite, Color.White, ThemedColors);
            node.CreateChild("Label").Fill(new Vector2(8f, 6f), new Vector2(-8f, -62f))
                .AddLabel(StringTable.Categories[i][lang], 32f, Color.White).OneLine().Fit(30f, 34f).InLanguage(Languages.Code(lang));
            node.CreateChild("icon").PlaceTop(10f, 54f, 54f).AddImage(res.LoadSprite("ui/cat_" + icon), Color.White).KeepAspect().Passive();
            Deselecting(button);
        }
        return categories;
    }

    /// <summary>Menu panel child 1: the scrolling item grid, a divider and the welcome note.</summary>
    private static (Node Content, Node Items, ShopItem Template, Node Welcome) BuildContent(Node panel, Platform.Resources.ResourceStore res, int lang)
    {
        var height = SheetHeight + SheetOverhang - ContentTop - TabBarHeight - SheetOverhang;
        var content = panel.CreateChild("content").PlaceTop(ContentTop, 1080f, height);
        var viewport = content.CreateChild("viewport").Fill(new Vector2(30f, 0f), new Vector2(-30f, 0f));
        var scroll = viewport.AddScrollArea("items");
        scroll.ScrollSensitivity = 120f;
        // A grey tray: most pictures are drawn white to be tinted, and must show on it.
        viewport.GetComponent<Image>()!.Color = Tray;
        var items = scroll.Content!;
        // Each thumbnail sits inside its outline with a margin: the outline reaches past the cell.
        items.AddGrid(new Vector2(ItemSize, ItemSize), new Vector2(ItemGap + 2f * ItemMargin, ItemGap + 2f * ItemMargin), columns: 4,
            padding: new Padding(ItemEdge, ItemMargin + 8f, ItemEdge, ItemMargin + 16f));

        var template = items.CreateChild("item");
        var thumbnail = template.AddImage(null, Color.White).KeepAspect().HiddenWithoutSprite();
        // The picture is cut to what it draws, so small items (a nose, a piercing) fill the tile;
        // the tile under it takes a tone that sets the item apart (the item button chooses it).
        thumbnail.CropToDrawn = true;
        thumbnail.Backing = res.LoadSprite("ui/button");
        thumbnail.BackingOutset = ItemMargin - 4f;
        thumbnail.BackingColor = ShopItem.LightTile;
        var button = template.AddComponent<Button>();
        var item = template.AddComponent<ShopItem>();
        item.EquippedMarker = template.CreateChild("equipped").Place(Anchor.TopRight, Anchor.TopRight, new Vector2(56f, 56f), new Vector2(ItemMargin - 6f, ItemMargin - 6f))
            .AddImage(res.LoadSprite("ui/equipped")).Passive().Node.Hidden();
        var frame = template.CreateChild("frame").Fill(-ItemMargin).AddImage(res.LoadSprite("ui/panel_outline"), Color.White).Passive();
        // The outline shows hover and press, so the thumbnail itself keeps exactly the item's colour.
        button.TargetGraphic = frame;
        button.Colors = new ColorBlock(Slot, HoverOutline, PressedOutline, Slot, Slot.WithAlpha(0.5f), 1f, 0.06f);
        template.Hidden();

        content.CreateChild("divider").TopBar(3f, -8f).AddPanel(Separator).Passive();
        var welcome = content.CreateChild("welcome").Fill(new Vector2(60f, 40f), new Vector2(-60f, -40f));
        welcome.AddLabel(StringTable.Welcome[lang], 44f, new Color(0.35f, 0.35f, 0.4f)).Fit(30f, 44f).InLanguage(Languages.Code(lang));
        return (content, items, item, welcome);
    }

    /// <summary>The help tab's page: two section buttons and the about text, what else shows with the about text, and the options.</summary>
    private sealed record HelpPage(Node[] Page, List<Node> AboutSection, List<Node> Options, Action ShowAbout, Button[] ThemedButtons,
        Dropdown Language, Label MotionLabel, Label About);

    /// <summary>Menu panel children 3 to 8 and "optMotion": the help and options page.</summary>
    private static HelpPage BuildHelp(Node panel, Platform.Resources.ResourceStore res, DressManager dm, int lang)
    {
        var pill = res.LoadSprite("ui/button_pill");
        var code = Languages.Code(lang);
        var aboutButton = panel.CreateChild("aboutButton").PlaceTop(40f, 420f, 104f, -230f)
            .AddButton(pill, Color.White, ThemedColors, StringTable.HelpAbout[lang], 40f, Color.White);
        aboutButton.Caption()!.Fit(30f, 40f).InLanguage(code);
        var optionsButton = panel.CreateChild("optionsButton").PlaceTop(40f, 420f, 104f, 230f)
            .AddButton(pill, Color.White, ThemedColors, StringTable.Options[lang], 40f, Color.White);
        optionsButton.Caption()!.Fit(30f, 40f).InLanguage(code);

        var field = res.LoadSprite("ui/button");
        var fieldColors = new ColorBlock(new Color(0.95f, 0.95f, 0.96f), new Color(0.9f, 0.9f, 0.92f), new Color(0.8f, 0.8f, 0.84f),
            new Color(0.95f, 0.95f, 0.96f), new Color(0.95f, 0.95f, 0.96f, 0.5f), 1f, 0.08f);
        var language = panel.CreateChild("language").PlaceTop(200f, 640f, 110f)
            .AddDropdown(field, res.LoadSprite("ui/panel"), DropdownLanguages.Select(Languages.NativeName), Ink, fieldColors, 40f);
        DropArrow(language.Node);
        // The list starts on English: the menu's start sets it to a stored language, and setting it
        // runs its handler, which applies that language once more.

        var motionLabel = panel.CreateChild("motion").PlaceTop(360f, 440f, 110f, -100f)
            .AddLabel(StringTable.Motion[lang], 44f, Ink, TextAnchor.MiddleLeft).OneLine().Fit(30f, 44f).InLanguage(code);

        var themeButton = panel.CreateChild("themeButton").PlaceTop(520f, 640f, 110f)
            .AddButton(pill, Color.White, ThemedColors, StringTable.ChangeTheme[lang], 40f, Color.White);
        // Inset past the drop icon at its left.
        themeButton.Caption()!.Fit(30f, 40f).InLanguage(code).Node.Fill(new Vector2(100f, 0f), new Vector2(-40f, 0f));
        themeButton.Node.CreateChild("icon").Place(Anchor.Left, Anchor.Centre, new Vector2(56f, 56f), new Vector2(56f, 0f))
            .AddImage(res.LoadSprite("ui/icon_theme"), Color.White).KeepAspect().Passive();
        themeButton.OnClick.Add(dm.changeColorTheme);

        var about = panel.CreateChild("about").Fill(new Vector2(AboutSide, AboutFoot), new Vector2(-AboutSide, -AboutTop));
        about.AddImage(res.LoadSprite("ui/panel"), new Color(0.17f, 0.16f, 0.2f)).Passive();
        // Hung from the top: the blank lines under the greeting leave room for the row of tab icons the help tab adds.
        // Inset from the backdrop's rounded sides and bottom; the greeting keeps the top, above the row.
        // Its foot is left to the release line under it.
        var aboutText = about.AddLabel(StringTable.About[lang], 34f, Color.White, TextAnchor.UpperCenter).Fit(22f, 40f).InLanguage(code);
        aboutText.Padding = new TextInsets(20f, 0f, 20f, 18f + CreditsHeight);

        var aboutSection = new List<Node>();
        var optionsPage = new List<Node> { language.Node, motionLabel.Node, themeButton.Node };
        // A bar under the shown section's caption says which of the two is open.
        var aboutMark = SectionMark(aboutButton, res);
        var optionsMark = SectionMark(optionsButton, res);
        void Show(bool aboutShown)
        {
            aboutMark.SetActive(aboutShown);
            optionsMark.SetActive(!aboutShown);
            about.SetActive(aboutShown);
            foreach (var n in aboutSection) n.SetActive(aboutShown);
            foreach (var n in optionsPage) n.SetActive(!aboutShown);
        }
        aboutButton.OnClick.Add(() => Show(true));
        optionsButton.OnClick.Add(() => Show(false));
        Deselecting(aboutButton);
        Deselecting(optionsButton);
        return new HelpPage([aboutButton.Node, optionsButton.Node, about], aboutSection, optionsPage, () => Show(true), [aboutButton, optionsButton, themeButton],
            language, motionLabel, aboutText);
    }

    /// <summary>
    /// Menu panel child "credits" (after the close button): the app's name and release in the
    /// about box's foot, under the about text's credits. The same in every language, so the
    /// language switch leaves it alone.
    /// </summary>
    private static Node BuildCredits(Node panel)
    {
        var credits = panel.CreateChild("credits").BottomBar(CreditsHeight, AboutFoot + 10f);
        credits.AddLabel(AppVersion.Current.Credits, 30f, new Color(0.78f, 0.77f, 0.82f)).OneLine().Passive();
        return credits;
    }

    /// <summary>A chevron at the right end of a dropdown's field, two bars meeting below: the field opens a list.</summary>
    private static void DropArrow(Node field)
    {
        var arrow = field.CreateChild("arrow").Place(Anchor.Right, Anchor.Centre, new Vector2(48f, 48f), new Vector2(-56f, 0f));
        arrow.CreateChild("left").PlaceCentre(new Vector2(30f, 7f), new Vector2(-10f, 0f)).Turn(z: -45f).AddImage(null, Ink).Passive();
        arrow.CreateChild("right").PlaceCentre(new Vector2(30f, 7f), new Vector2(10f, 0f)).Turn(z: 45f).AddImage(null, Ink).Passive();
    }

    /// <summary>The mark of the open section: a short light bar along the foot of its button (after the label at child 0).</summary>
    private static Node SectionMark(Button button, Platform.Resources.ResourceStore res) =>
        button.Node.CreateChild("shown").PlaceBottom(10f, 140f, 14f).AddImage(res.LoadSprite("ui/button_pill"), TabManager.ActiveColour).Passive().Node;

    /// <summary>Menu panel child "optMotion" (after the save page): its child 0 is the motion toggle.</summary>
    private static (Node OptMotion, Toggle Toggle) BuildMotionToggle(Node panel, Platform.Resources.ResourceStore res, Shell.Settings settings)
    {
        var optMotion = panel.CreateChild("optMotion").PlaceTop(375f, 150f, 80f, 230f);
        var toggle = ToggleSwitch.Build(optMotion.CreateChild("toggle").Fill(), res, on: true);
        toggle.OnValueChanged.Add(settings.Motion);
        return (optMotion, toggle);
    }

    /// <summary>Menu panel child 9: the randomize page, the node of <c>randomize</c> with its button.</summary>
    private static Node BuildRandom(Node panel, Platform.Resources.ResourceStore res, int lang)
    {
        var page = panel.CreateChild("random").Fill(new Vector2(40f, TabBarHeight + SheetOverhang), new Vector2(-40f, -40f));
        var randomizer = page.AddComponent<randomize>();
        var button = page.CreateChild("randomButton").PlaceCentre(new Vector2(620f, 150f), new Vector2(0f, 60f))
            .AddButton(res.LoadSprite("ui/button_pill"), Color.White, ThemedColors, StringTable.AboutRow[1][lang], 48f, Color.White);
        button.Caption()!.Fit(30f, 48f).InLanguage(Languages.Code(lang)).Node.Fill(new Vector2(150f, 0f), new Vector2(-60f, 0f));
        button.Node.CreateChild("icon").Place(Anchor.Left, Anchor.Centre, new Vector2(80f, 80f), new Vector2(80f, 0f))
            .AddImage(res.LoadSprite("ui/tab_random"), Color.White).KeepAspect().Passive();
        button.OnClick.Add(randomizer.random);
        return page;
    }

    /// <summary>
    /// The roll-again button of a random preview, on the menu root (the sheet fades out under the
    /// preview): the randomize button's twin, at the very place that button has on the sheet.
    /// </summary>
    private static void BuildAgain(Node root, Platform.Resources.ResourceStore res, int lang)
    {
        // The sheet's foot, the random page's inset within it, then the button's own offset.
        var pageBottom = -SheetOverhang + TabBarHeight + SheetOverhang;
        var pageTop = SheetHeight - 40f;
        var centre = (pageBottom + pageTop) / 2f + 60f;
        var button = root.CreateChild(randomize.AgainName).Place(Anchor.Bottom, Anchor.Centre, new Vector2(620f, 150f), new Vector2(0f, centre))
            .AddButton(res.LoadSprite("ui/button_pill"), Color.White, ThemedColors, StringTable.AboutRow[1][lang], 48f, Color.White);
        button.Caption()!.Fit(30f, 48f).InLanguage(Languages.Code(lang)).Node.Fill(new Vector2(150f, 0f), new Vector2(-60f, 0f));
        button.Node.CreateChild("icon").Place(Anchor.Left, Anchor.Centre, new Vector2(80f, 80f), new Vector2(80f, 0f))
            .AddImage(res.LoadSprite("ui/tab_random"), Color.White).KeepAspect().Passive();
        Deselecting(button);
        button.Node.Hidden();
    }

    /// <summary>Menu panel child 10 (and 11, "optMotion"): the save page, its slot list under "slots".</summary>
    private static (Node Page, Node SlotList) BuildSaves(Node panel, Platform.Resources.ResourceStore res, DressManager dm)
    {
        var page = panel.CreateChild("saves").Fill(new Vector2(40f, TabBarHeight + SheetOverhang), new Vector2(-40f, -40f));
        var scroll = page.CreateChild("slots").Fill().AddScrollArea("slotList");
        var list = scroll.Content!;
        var slots = list.AddComponent<SaveManager>();
        dm.CloseSlotPanel = slots.CloseTopPanel;
        list.AddGrid(new Vector2(480f, 130f), new Vector2(40f, 24f), columns: 2, padding: new Padding(0f, 0f, 0f, 16f));
        var add = list.CreateChild("newPortrait").AddButton(res.LoadSprite("ui/button_pill"), Color.White, ThemedColors, "new portrait", 40f, Color.White);
        add.Caption()!.Fit(30f, 40f);
        SlotPanelsBuilder.Build(list);
        return (page, list);
    }

    /// <summary>The five tabs along the sheet's foot, and their icons; each tab's icon is its child 0.</summary>
    private static (Button[] Buttons, Image[] Icons) BuildTabs(Node panel, Platform.Resources.ResourceStore res)
    {
        var sprite = res.LoadSprite("ui/button");
        var buttons = new Button[Tabs.Length];
        var icons = new Image[Tabs.Length];
        for (var i = 0; i < Tabs.Length; i++)
        {
            var (name, icon) = Tabs[i];
            var node = panel.CreateChild(name).PlaceBottom(SheetOverhang + 14f, 196f, 122f, (i - 2) * 208f);
            // A translucent resting colour gives way to the theme's accent when the menu starts;
            // the active tab rests in its own opaque light blue.
            var rest = i == 0 ? TabManager.ActiveColour : Color.Clear;
            var colors = new ColorBlock(rest, rest, rest, rest, rest, 1f, 0.08f);
            var button = node.AddButton(sprite, Color.White, colors);
            icons[i] = node.CreateChild("icon").PlaceCentre(new Vector2(76f, 76f)).AddImage(res.LoadSprite("ui/" + icon), i == 0 ? Color.Black : Color.White)
                .KeepAspect().Passive();
            buttons[i] = button;
        }
        return (buttons, icons);
    }

    /// <summary>A tab's press: switch the highlight, then show the nodes of its page.</summary>
    private static void BindTab(TabManager tabs, int index, Node[] shows)
    {
        var tab = tabs.buttons[index];
        Deselecting(tab);
        tab.OnClick.Add(() =>
        {
            tabs.SwitchTab(tab);
            foreach (var n in shows) n.SetActive(true);
        });
    }

    /// <summary>
    /// A pressed button takes the keyboard, and a button with the keyboard shows its selected
    /// colour; these buttons are not typed into, so a press hands the keyboard straight back and
    /// the button shows its resting (or lit) colour.
    /// </summary>
    private static void Deselecting(Button button) =>
        button.OnClick.Add(() =>
        {
            if (button.Node.Engine?.Pointer.Selected == button) button.Node.Engine.Pointer.Select(null);
        });
}
