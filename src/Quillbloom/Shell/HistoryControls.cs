using Quillbloom.Menu;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Scenes.Build;
using Quillbloom.Storage;
using Quillbloom.Strings;

namespace Quillbloom.Shell;

/// <summary>
/// A pair of small undo and redo controls over the portrait's history, each with a tip in the
/// stored language that shows while the pointer is over it. The live portrait has one pair (it
/// shows while the menu is closed, and it also takes Ctrl+Z, Ctrl+Shift+Z and Ctrl+Y); the menu's
/// sheet has the other. Stepping puts the kept text of the portrait back as a whole, so an undo
/// shows exactly the portrait of before; the save slots and the settings store are never touched.
/// </summary>
public sealed class HistoryControls : Component
{
    /// <summary>The tag of the portrait's pair, which the sheet's pair hands its presses to.</summary>
    public const string PortraitTag = "History";

    public Button undo = null!, redo = null!;

    /// <summary>The tips, shown while the pointer is over their control.</summary>
    public Node undoTip = null!, redoTip = null!;

    /// <summary>The node that holds both controls; the portrait's pair hides it while the menu is open.</summary>
    public Node pair = null!;

    /// <summary>True for the live portrait's pair: it takes the keys and puts the portrait back.</summary>
    public bool portrait;

    /// <summary>The menu's fixed eye pictures, for reading a kept portrait while the menu is closed; set by the scene.</summary>
    public Func<Sprite[]>? eyeSprites;

    private FaceManager? _fm;
    private DressManager? _menu;
    private int _scenes = -1;

    // An undo (true) or redo (false) asked for while the menu's catalogue was still being read.
    private bool? _pending;

    // A menu controller that is never started: while the menu is closed it holds the catalogue and
    // the recolouring the portrait's reader needs.
    private DressManager? _catalogue;

    protected override void Start()
    {
        undo.OnClick.Add(() => Ask(back: true));
        redo.OnClick.Add(() => Ask(back: false));
    }

    protected override void Update()
    {
        if (Face() is not { } fm) return;
        var menu = Menu();
        if (portrait)
        {
            // While the menu is open its sheet has the controls; the portrait's would sit under it.
            // The first-run tutorial has the screen to itself.
            var show = menu == null && !TutorialShowing(fm);
            if (pair.ActiveSelf != show) pair.SetActive(show);
            ReadKeys(fm, menu);
            if (_pending is { } back && Ready(menu) == Readiness.Now) Step(back);
        }
        var history = fm.History;
        if (undo.Interactable != history.CanUndo) undo.Interactable = history.CanUndo;
        if (redo.Interactable != history.CanRedo) redo.Interactable = history.CanRedo;
        if (!pair.ActiveInHierarchy) return;
        var pointer = Engine.Pointer;
        Show(undoTip, HistoryTexts.Undo, pointer.IsPointerInside(undo.Node));
        Show(redoTip, HistoryTexts.Redo, pointer.IsPointerInside(redo.Node));
    }

    protected override void OnDestroy()
    {
        if (_catalogue is { Node.IsDestroyed: false } catalogue) catalogue.Node.Destroy();
    }

    /// <summary>Takes one step back (<paramref name="back"/>) or forward, now or as soon as the catalogue is read.</summary>
    public void Ask(bool back)
    {
        if (!portrait)
        {
            // The portrait's pair outlives the menu and owns the stepping.
            Engine.FindWithTag(PortraitTag)?.GetComponent<HistoryControls>()?.Ask(back);
            return;
        }
        if (Face() is not { } fm || !(back ? fm.History.CanUndo : fm.History.CanRedo)) return;
        switch (Ready(Menu()))
        {
            case Readiness.Now:
                Step(back);
                break;
            case Readiness.Soon:
                _pending = back;
                break;
        }
    }

    private enum Readiness { Never, Soon, Now }

    /// <summary>
    /// Whether the portrait can be put back now: not while an option panel, a slot panel or a text
    /// field has the keys, nor while the menu fades, closes or loads.
    /// </summary>
    private Readiness Ready(DressManager? menu)
    {
        if (menu == null) return Face()?.updateDelegate != null ? Readiness.Now : Readiness.Never;
        if (menu.IsClosing || !menu.du.Interactable || menu.Edit is { IsOpen: true }) return Readiness.Never;
        if (TextFieldFocused()) return Readiness.Never;
        if (menu.load.loaddd) return Readiness.Soon;
        if (!menu.CatalogueLoaded)
        {
            menu.LoadAll();
            return menu.CatalogueLoaded ? Readiness.Now : Readiness.Soon;
        }
        return Readiness.Now;
    }

    private void Step(bool back)
    {
        _pending = null;
        if (Face() is not { } fm) return;
        var history = fm.History;
        var step = back ? history.NextUndo : history.NextRedo;
        if (step == null) return;
        var menu = Menu();
        var restorer = menu ?? Catalogue(fm);
        var text = back ? step.Before : step.After;
        if (!HistoryText.Restore(restorer, text, out var warnings, back ? "the undo" : "the redo"))
        {
            Log.Warning($"The portrait could not be put back ({string.Join("; ", warnings)}); the history stays where it was.");
            return;
        }
        foreach (var w in warnings) Log.Warning(w);
        if (back) history.Undo();
        else history.Redo();
        Log.Info((back ? "undo " : "redo ") + step.What);
        // The page's buttons show what is worn: after a step they show it again.
        if (menu != null && menu.actualContent.Node.ActiveInHierarchy && menu.items.Exists(i => i.Node.ActiveSelf)) menu.Tabs.RefreshClothes();
    }

    private void ReadKeys(FaceManager fm, DressManager? menu)
    {
        var input = Engine.Input;
        if (!input.Control) return;
        var redoKey = input.GetKeyDown(Key.Y) || (input.Shift && input.GetKeyDown(Key.Z));
        var undoKey = !input.Shift && input.GetKeyDown(Key.Z);
        if (!undoKey && !redoKey) return;
        // A text field takes Ctrl+Z for its own text; an option panel has x.
        if (menu != null && (TextFieldFocused() || menu.Edit is { IsOpen: true })) return;
        if (undoKey) Ask(back: true);
        else Ask(back: false);
    }

    private bool TextFieldFocused()
    {
        foreach (var scene in Engine.Scenes.Loaded)
        {
            foreach (var root in scene.Roots)
            {
                foreach (var field in root.GetComponentsInChildren<InputField>())
                {
                    if (field.IsFocused) return true;
                }
            }
        }
        return false;
    }

    private static bool TutorialShowing(FaceManager fm) =>
        fm.Nodes?.Intro is { IsDestroying: false, IsDestroyed: false } intro && intro.Parent == fm.Node && intro.GetComponent<Intro>() != null;

    private FaceManager? Face() => _fm is { Node.IsDestroyed: false } ? _fm : _fm = Engine.FindWithTag("Player")?.GetComponent<FaceManager>();

    /// <summary>The open menu, or none; looked for again only when a scene comes or goes.</summary>
    private DressManager? Menu()
    {
        var scenes = Engine.Scenes.Loaded.Count;
        if (scenes != _scenes || _menu is { Node: null or { IsDestroyed: true } })
        {
            _scenes = scenes;
            _menu = Engine.FindWithTag("Respawn")?.GetComponent<DressManager>();
        }
        return _menu is { Node.IsDestroying: false, Node.IsDestroyed: false } ? _menu : null;
    }

    /// <summary>The never-started controller that reads a kept portrait while there is no menu; its lists come from the resources.</summary>
    private DressManager Catalogue(FaceManager fm)
    {
        if (_catalogue is { Node.IsDestroyed: false } known) return known;
        var node = new Node("history catalogue");
        node.SetActive(false);
        node.SetParent(Node);
        var dm = node.AddComponent<DressManager>();
        var res = Engine.Resources;
        dm.fm = fm;
        dm.brows = res.LoadAll("ebrows");
        dm.lips = res.LoadAll("l_ps");
        dm.xtra = res.LoadAll("xtra");
        dm.guy = res.LoadAll("guy");
        dm.nose = res.LoadAll("n_se");
        dm.bangs = res.LoadAll("b_");
        dm.hair = res.LoadAll("bh");
        dm.clothes = res.LoadAll("clothes");
        dm.bg = res.LoadAll("bg");
        dm.eyes = res.LoadAll("ey");
        dm.eye = eyeSprites?.Invoke() ?? [];
        return _catalogue = dm;
    }

    /// <summary>Shows or hides a tip; a tip shown speaks the language stored now, which the options page may have changed.</summary>
    private void Show(Node tip, UiText text, bool on)
    {
        if (tip.ActiveSelf != on) tip.SetActive(on);
        if (!on || tip.CaptionOf() is not { } label) return;
        var lang = Languages.OrEnglish(Engine.Settings.GetInt("Lang"));
        if (label.Text != text[lang]) label.Text = text[lang];
        var code = Languages.Code(lang);
        if (label.Language != code) label.Language = code;
    }
}
