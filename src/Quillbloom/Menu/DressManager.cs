using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Storage;
using Quillbloom.Scenes.Build;

namespace Quillbloom.Menu;

/// <summary>
/// The dress-up menu's controller, on the menu root: the sprite catalogue, the pool of item
/// buttons, the option panel it borrows from the "master" scene, the one-shot page-change list
/// <see cref="Switch"/>, and the ways out of the menu (<see cref="MenuExits"/>). The panel fades
/// and the theme colour are in DressManager.Panels.cs; the option panel's colour wiring and the
/// particle items live in their own partial files.
/// </summary>
public sealed partial class DressManager : Component
{
    /// <summary>Name of the option panel's scene, loaded at the first page change.</summary>
    public const string MasterSceneName = "master";

    /// <summary>The item-button pool; element 0 is the scene's template, the rest clones made on demand.</summary>
    public List<ShopItem> items = new();

    /// <summary>The fixed eye sprites from the scene: 0 iris, 1 eye whites, 2 eyelid, 3 to 7 <c>se</c>, 8 and 9 <c>xe</c>.</summary>
    public Sprite[] eye = [];

    /// <summary>Catalogue lists, each loaded whole from its resource folder when empty.</summary>
    public Sprite[] eyes = [], brows = [], lips = [], nose = [], bangs = [], hair = [], clothes = [], bg = [], xtra = [], guy = [];

    /// <summary>The option panel's colour picker; none until the "master" scene is bound.</summary>
    public ColorPicker? cpa;

    /// <summary>The option panel's cancel button; none until the "master" scene is bound.</summary>
    public Button? x;

    /// <summary>The option panel's edit session, which owns what <c>x</c> puts back; none until the panel is bound.</summary>
    public EditSession? Edit => x is { } cancel ? EditSession.Of(cancel) : null;

    /// <summary>The scrolling content that holds the item buttons.</summary>
    public RectTransform actualContent = null!;

    /// <summary>The portrait.</summary>
    public FaceManager fm = null!;

    /// <summary>When true, a tap that lands on no UI element closes the menu.</summary>
    public bool check;

    /// <summary>The press handler that takes the welcome note away; on every category and tab button until the first press.</summary>
    public Action? welcome;

    /// <summary>Actions run once at the next page change, then forgotten.</summary>
    public CallbackList Switch = new();

    /// <summary>The category page shown last, 0 to 11.</summary>
    public int lastTab;

    /// <summary>Closes the slot panel open over the menu, as its cancel would; false when none is open. The save page sets it.</summary>
    public Func<bool>? CloseSlotPanel;

    /// <summary>The busy overlay.</summary>
    public Loading load = null!;

    /// <summary>The option panel's binding (see <see cref="OptionPanelBinding"/>).</summary>
    public OptionPanelBinding Binding => field ??= new OptionPanelBinding(this);

    /// <summary>The menu's nodes as its builder names them.</summary>
    public MenuNodes Menu => _menu ??= Node.HandlesOf<MenuNodes>() ?? throw new InvalidOperationException("the menu root carries no menu nodes");

    private MenuNodes? _menu;

    /// <summary>The menu panel (menu root, child 0).</summary>
    public Node MenuPanel => Menu.Sheet;

    /// <summary>The menu panel's fader.</summary>
    public PanelFader du => MenuPanel.GetComponent<PanelFader>()!;

    /// <summary>The option panel's fader (on the "master" scene's first root); none until bound.</summary>
    public PanelFader? cp { get; internal set; }

    /// <summary>The option panel's master node (child 0 of the "master" scene's first root); none until bound.</summary>
    public Node? MasterNode { get; internal set; }

    /// <summary>The option panel's nodes as its builder names them; none until bound.</summary>
    public OptionPanelNodes? OptionPanel { get; internal set; }

    /// <summary>The option panel's check button (master node, child 1); none until bound.</summary>
    public Button? CheckButton => OptionPanel?.Check;

    /// <summary>The category strip: the twelve category buttons in page order.</summary>
    public Node CategoryStrip => Menu.CategoryStrip;

    /// <summary>The tab strip's manager, on the menu panel.</summary>
    public TabManager Tabs => MenuPanel.GetComponent<TabManager>()!;

    protected override void Start()
    {
        SwitchButtonColor(GetButtons(), ThemeColour.Read(Engine.Settings));
        fm = Engine.FindWithTag("Player")?.GetComponent<FaceManager>()!;
        items = new List<ShopItem>();
        actualContent = Menu.Items;
        items.Add(Menu.Template);
        Menu.Motion.SetIsOnWithoutNotify(Engine.Settings.GetInt("motion") != 1);
        InitMasterColor();
        dressUp();
        // Only a language the menu speaks is applied: any other stored value shows English and stays as stored.
        var lang = Engine.Settings.GetInt("Lang");
        if (lang is >= 1 and < Strings.Languages.Count && GetComponent<LanguageSupport>() is { } language)
        {
            language.ChangeLanguage(lang);
            language.setLanguageDropdown(lang);
        }
        ItemCatalogue.Preload();
    }

    protected override void Update() => Exits.Poll();

    protected override void OnDestroy()
    {
        // However the menu goes, its option panel goes with it, so the next visit binds a fresh one.
        UnloadMaster();
        FreePageArt();
    }

    /// <summary>
    /// Escape does what the visible control does: the option panel's <c>x</c> while that panel is
    /// open, otherwise it closes the menu as a tap on the bare portrait would. Mid-fade it does nothing.
    /// </summary>
    public void Escape() => Exits.Escape();

    /// <summary>Escape and the tap on the bare portrait (see <see cref="MenuExits"/>).</summary>
    public MenuExits Exits => field ??= new MenuExits(this);

    /// <summary>Fades the menu in and puts the welcome note's remover on every category and tab button.</summary>
    public void dressUp()
    {
        TurnOn(du, true);
        Welcome.Arm();
    }

    /// <summary>Takes the welcome handler off <paramref name="butts"/> and destroys the welcome note.</summary>
    public void TurnOffWelcome(Button[] butts) => Welcome.Remove(butts);

    /// <summary>The welcome note of the first visit (see <see cref="WelcomeNote"/>).</summary>
    public WelcomeNote Welcome => field ??= new WelcomeNote(this);

    /// <summary>Runs the page-change actions once, in the order they were added, and forgets them.</summary>
    public void callSwitch() => Pages.RunPageChange();

    /// <summary>Queues the lazy load of the option panel for the first page change.</summary>
    public void InitMasterColor() => Switch.Add(Binding.Load);

    /// <summary>Waits for the "master" scene, then binds the picker, <c>x</c> and the check button.</summary>
    public IEnumerator<object?> waitForMaster() => Binding.Bind();

    /// <summary>True while the "master" scene has been asked for and not yet bound.</summary>
    public bool IsMasterLoading => Binding.IsLoading;

    /// <summary>Gives the check button back exactly its usual handler: keep the changes and leave the menu.</summary>
    public void RestoreCheckButton() => Binding.RestoreCheckButton();

    internal void UnloadMaster() => Binding.Unload();

    /// <summary>The item catalogue (see <see cref="MenuCatalogue"/>).</summary>
    public MenuCatalogue ItemCatalogue => field ??= new MenuCatalogue(this);

    /// <summary>True once every catalogue folder the pages and the loader look sprites up in is read.</summary>
    public bool CatalogueLoaded => ItemCatalogue.IsLoaded;

    /// <summary>
    /// Makes sure the whole catalogue is loaded; callers then wait while <c>load.loaddd</c> is
    /// true. The folders are decoded off the main thread while the busy ring turns.
    /// </summary>
    public void LoadAll() => ItemCatalogue.LoadAll();

    /// <summary>
    /// Waits for the folders to be decoded and fills every empty list; when <paramref name="busy"/>,
    /// the busy flag is cleared at the end.
    /// </summary>
    public IEnumerator<object?> loadFromResourcesFolder(Task<Sprite[][]> work, bool busy = false) => ItemCatalogue.Fill(work, busy);

    /// <summary>
    /// The sprite of kind <paramref name="it"/> named <paramref name="name"/>, or none. Kinds with
    /// one fixed picture (irises, eye whites, eyelids, the accessories at fixed places) ignore the
    /// name; the blank " " that a saved portrait keeps for an empty layer gives none.
    /// </summary>
    public Sprite? getSpriteFromString(itemType it, string name) => ItemCatalogue.SpriteOf(it, name);

    /// <summary>The fixed <c>xtra</c> position of an accessory kind, or -1.</summary>
    public int getXtraIndex(itemType i) => ItemCodes.XtraIndex(i);

    /// <summary>True when the portrait wears exactly <paramref name="r"/> on its layer.</summary>
    public bool isEquipped(Sprite r) => fm.Layers.Wears(r);

    /// <summary>True when the layer registry has <paramref name="key"/>.</summary>
    public bool isEquipped(string key) => fm.Layers.HasLayer(key);
}
