using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Storage;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Scenes.Build;

namespace Quillbloom.Storage;

/// <summary>
/// The save slots, on the node whose children are the slot buttons: the slot counter "SAVEn",
/// the names "SAVE" + n, the portrait records (<see cref="PortraitRecord"/>), and the three panels
/// it opens over the menu (new portrait, saved portrait, notes).
/// </summary>
public sealed class SaveManager : Component
{
    /// <summary>The slot counter's key: one more than the highest slot ever taken.</summary>
    public const string CounterKey = "SAVEn";

    /// <summary>The side of a slot button's picture, in canvas units.</summary>
    public const float PictureSide = 104f;

    /// <summary>The slot button; cloned once per saved portrait.</summary>
    public Node SaveProfile = null!;

    /// <summary>The saved-portrait panel (carries <see cref="LoadUI"/>).</summary>
    public Node LoadProfile = null!;

    /// <summary>The new-portrait panel (carries <see cref="portraitUI"/>).</summary>
    public Node NewProfile = null!;

    /// <summary>The notes editor (carries <see cref="NotesUI"/>).</summary>
    public Node NoteEditor = null!;

    public LoadUI? lu;
    public NotesUI? nu;
    public portraitUI? pu;

    /// <summary>Shows a short message on the save page (what a copy or paste did); set by the scene, may be none.</summary>
    public Action<string>? Notify;

    private Sequence? _loading;
    private SlotPictures? _pictures;

    // Slots whose picture is missing or did not read: taken again the next time the slot is on screen.
    private readonly HashSet<int> _unpictured = new();

    static SaveManager() => ClonedCollections.Set<int>();

    /// <summary>The slot buttons' pictures.</summary>
    public SlotPictures Pictures => _pictures ??= new SlotPictures(Engine);
    private bool _fieldWasFocused;

    /// <summary>The name key of slot <paramref name="n"/>.</summary>
    public static string NameKey(int n) => "SAVE" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The notes key of slot <paramref name="n"/>.</summary>
    public static string NotesKey(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "NOTES";

    private SettingsStore Store => Engine.Settings;

    /// <summary>The menu's controller on the root of this node's hierarchy.</summary>
    public DressManager? Dm
    {
        get
        {
            var n = Node;
            while (n.Parent != null) n = n.Parent;
            return n.GetComponent<DressManager>();
        }
    }

    // The menu closes or the app quits: the picture files being written are finished first (a few milliseconds).
    protected override void OnDestroy() => _pictures?.Flush();

    protected override void OnApplicationQuit() => _pictures?.Flush();

    protected override void Start()
    {
        // What another version, a hand edit or a damaged file left is mended (and kept aside) before anything is listed.
        SlotIndex.Mend(Store, Log, Strings.SlotTexts.Untitled[Store.GetInt("Lang")]);
        populateButtons();
    }

    /// <summary>The slots as the store holds them now.</summary>
    public SlotIndex Slots() => SlotIndex.Read(Store, Strings.SlotTexts.Untitled[Store.GetInt("Lang")]);

    protected override void Update()
    {
        _pictures?.Collect(ShowPicture);
        // Escape closes the top slot panel, as its cancel button would; a field being typed in takes it first.
        var focused = Engine.Pointer.Selected is InputField { IsFocused: true };
        var fieldHadIt = focused || _fieldWasFocused;
        _fieldWasFocused = focused;
        if (fieldHadIt || !Engine.Input.GetKeyDown(Key.Escape)) return;
        CloseTopPanel();
    }

    /// <summary>Closes the slot panel on top, as its cancel button would; false when none is open.</summary>
    public bool CloseTopPanel()
    {
        if (nu is { IsOpen: true }) nu.TurnOff();
        else if (lu is { IsOpen: true }) lu.TurnOff();
        else if (pu is { IsOpen: true }) pu.TurnOff();
        else return false;
        return true;
    }

    /// <summary>True while one of the slot panels is open (or opening).</summary>
    public bool PanelOpen => nu is { IsOpen: true } || lu is { IsOpen: true } || pu is { IsOpen: true };

    // ----- The slot list -----

    /// <summary>Creates the slot buttons of every saved portrait, in slot order.</summary>
    public void populateButtons()
    {
        var theme = ThemeColour.Read(Store);
        var listed = SlotButtons().Select(b => b.Slot).ToHashSet();
        // From the slots that are stored, not from the counter: a counter of two billion costs nothing.
        foreach (var (i, name) in Slots().Listed)
        {
            if (listed.Contains(i)) continue;
            Theme(InstantiateButton(name, i), theme);
            // The picture is named by the record it shows: one of an older state is not this slot's.
            Pictures.Request(i, PortraitRecord.FromStore(Store, i).ToText());
        }
    }

    /// <summary>Puts a slot's picture on its button; without one the slot shows its name alone until it is next on screen.</summary>
    private void ShowPicture(int slot, Platform.Rendering.Sprite? sprite)
    {
        if (sprite == null) _unpictured.Add(slot);
        else _unpictured.Remove(slot);
        foreach (var (n, button) in SlotButtons())
        {
            if (n == slot && button.Node.HandlesOf<SlotButtonNodes>() is { } parts) parts.Picture.Sprite = sprite;
        }
    }

    /// <summary>Draws slot <paramref name="slot"/>'s picture from the portrait the last frame showed, for the record text <paramref name="record"/>.</summary>
    private void TakePicture(int slot, string record)
    {
        var sprite = Pictures.Take(slot, record);
        if (sprite != null) ShowPicture(slot, sprite);
    }

    /// <summary>Creates one slot button, at the end of the list, showing <paramref name="val"/> for slot <paramref name="i"/>.</summary>
    public Button InstantiateButton(string val, int i)
    {
        var node = SaveProfile.Clone(Node);
        node.Name = "slot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        node.SetAsLastSibling();
        node.SetActive(true);
        var label = node.HandlesOf<SlotButtonNodes>()!.Name;
        // A name is shown exactly as typed: markup in it is text, not formatting.
        label.RichText = false;
        label.Text = val;
        var button = node.GetComponent<Button>()!;
        button.OnClick.Add(() => LoadNotify(i, button));
        return button;
    }

    /// <summary>The slot buttons in list order, with their slot numbers.</summary>
    public IEnumerable<(int Slot, Button Button)> SlotButtons()
    {
        foreach (var child in Node.Children)
        {
            if (child.IsDestroying || !child.Name.StartsWith("slot", StringComparison.Ordinal)) continue;
            if (int.TryParse(child.Name.AsSpan(4), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
                && child.GetComponent<Button>() is { } b)
                yield return (n, b);
        }
    }

    /// <summary>The themed colour states of a slot button: resting, highlighted and disabled in the theme colour; the text black or white to read on it.</summary>
    private static void Theme(Button button, Color theme)
    {
        var c = button.Colors;
        button.Colors = new ColorBlock(theme, theme, c.Pressed, c.Selected, theme, c.ColorMultiplier, c.FadeDuration);
        if (button.Caption() is { } label) label.Color = DressManager.InkOn(theme);
    }

    /// <summary>The lowest free slot: one that holds no name, no record and no notes.</summary>
    public int getNext() => Slots().NextFree();

    /// <summary>Keeps the counter one past the highest slot in use once slot <paramref name="n"/> is taken; the caller flushes.</summary>
    public void setNext(int n)
    {
        var counter = Store.HasInt(CounterKey) ? Store.GetInt(CounterKey) : 0;
        if (n >= counter && n < int.MaxValue) Store.SetInt(CounterKey, n + 1);
    }

    // ----- Panels -----

    /// <summary>Opens the new-portrait panel for the next free slot.</summary>
    public void SaveNotify()
    {
        if (Dm is not { } dm || PanelOpen) return;
        var a = getNext();
        pu ??= NewProfile.Clone(dm.Node).GetComponent<portraitUI>();
        RaiseNotes(dm);
        pu!.TurnOn(this, nu!, a);
        dm.du.Interactable = false;
    }

    /// <summary>Opens the saved-portrait panel for slot <paramref name="p"/>; <paramref name="caller"/> is its slot button.</summary>
    public void LoadNotify(int p, Button caller)
    {
        if (Dm is not { } dm || PanelOpen) return;
        lu ??= LoadProfile.Clone(dm.Node).GetComponent<LoadUI>();
        RaiseNotes(dm);
        lu!.TurnOn(p, this, nu!, caller);
        dm.du.Interactable = false;
    }

    private void RaiseNotes(DressManager dm)
    {
        if (nu == null)
        {
            nu = NoteEditor.Clone(dm.Node).GetComponent<NotesUI>();
            return;
        }
        // Drawn above the other panels.
        nu.Node.SetAsLastSibling();
    }

    // ----- Saving, loading, deleting -----

    /// <summary>
    /// Saves the portrait on screen. With <paramref name="overwrite"/> -1 it goes into the next
    /// free slot under the name in <paramref name="t"/>; otherwise it replaces the record of slot
    /// <paramref name="n"/> and keeps its name and notes. The record is built whole before the
    /// store changes, and the store is flushed once.
    /// </summary>
    public void Save(InputField? t, int n, int overwrite) => Save(t, n, overwrite, null);

    /// <summary>
    /// As <see cref="Save(InputField?, int, int)"/>; a new portrait also takes <paramref name="notes"/>
    /// as its notes, written in the same flush (a new slot never takes over notes left in the store).
    /// When the store cannot be written, the slot is put back as it was on disk and the user is told.
    /// </summary>
    public void Save(InputField? t, int n, int overwrite, string? notes)
    {
        var isNew = overwrite == -1;
        var name = t?.Text ?? "";
        if (isNew)
        {
            if (name.Length == 0)
            {
                Log.Warning("A portrait is not saved without a name.");
                return;
            }
            n = getNext();
        }
        else if (n < 0)
        {
            return;
        }
        var dm = Dm;
        dm?.load.startLoading(true, 1.5f);
        PortraitRecord record;
        try
        {
            record = PortraitWriter.Capture(FaceOf(dm), line => Log.Info("save" + n + line));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"The portrait could not be read for slot {n} ({e.Message}); nothing was saved and the slot is as it was.");
            if (dm != null)
            {
                dm.load.check = false;
                dm.load.loaddd = false;
            }
            return;
        }
        var store = Store;
        var before = SlotState.Of(store, n);
        if (isNew)
        {
            Log.Info("saving at " + NameKey(n));
            store.SetString(NameKey(n), name);
            if (!string.IsNullOrEmpty(notes)) store.SetString(NotesKey(n), notes);
            else store.DeleteKey(NotesKey(n));
        }
        // A reused slot may still hold entries of what was there before: they go in the same step.
        record.ReplaceInStore(store, n);
        if (isNew) setNext(n);
        if (store.Flush())
        {
            if (isNew) Theme(InstantiateButton(name, n), ThemeColour.Read(store));
            TakePicture(n, record.ToText());
            Notify?.Invoke((isNew ? Strings.SlotTexts.Saved : Strings.SlotTexts.Updated)[store.GetInt("Lang")]);
        }
        else
        {
            // Nothing reached the disk: the slot goes back to what the disk holds, so the list shows
            // no portrait that a restart would not find, and a later flush writes no half-told save.
            before.Restore(store);
            Log.Warning($"The portrait for slot {n} could not be written; the slot is as it was.");
            Notify?.Invoke(Strings.SlotTexts.NotSaved[store.GetInt("Lang")]);
        }
        if (dm != null) dm.load.loaddd = false;
    }

    /// <summary>Replaces the record of slot <paramref name="p"/> with the portrait on screen; name and notes stay.</summary>
    public void UpdateSlot(int p) => Save(null, p, 1);

    /// <summary>Starts loading slot <paramref name="profile"/> onto the portrait and returns at once.</summary>
    public void Load(int profile) => StartLoad(() => PortraitRecord.FromStore(Store, profile), "slot " + profile, slot: profile);

    /// <summary>The timed sequence that reads slot <paramref name="profile"/> into the portrait.</summary>
    public IEnumerator<object?> Loading(int profile) => LoadRecord(() => PortraitRecord.FromStore(Store, profile), "slot " + profile, slot: profile);

    private void StartLoad(Func<PortraitRecord> record, string where, bool fromClipboard = false, int? slot = null)
    {
        _loading?.Stop();
        _loading = StartSequence(LoadRecord(record, where, fromClipboard, slot));
    }

    private IEnumerator<object?> LoadRecord(Func<PortraitRecord> read, string where, bool fromClipboard = false, int? slot = null)
    {
        if (Dm is not { } dm) yield break;
        dm.load.startLoading(false, 1.5f);
        dm.LoadAll();
        yield return Wait.Frame;
        while (dm.load.loaddd) yield return Wait.Frame;
        var parsed = PortraitReader.Parse(read(), where);
        var outside = RecordRanges.Check(parsed, dm, where);
        foreach (var w in parsed.Warnings) Log.Warning(w);
        // A load or a paste is one step of the history: an undo brings back the portrait it replaced.
        var portrait = dm.fm;
        var before = HistoryText.Capture(portrait);
        PortraitReader.Apply(parsed, dm, where, Log.Info);
        portrait.History.Record(before, HistoryText.Capture(portrait), where);
        if (outside > 0)
        {
            var lang = Store.GetInt("Lang");
            var note = Strings.SlotTexts.OutOfRange(lang, outside);
            Notify?.Invoke(fromClipboard ? Strings.SlotTexts.Pasted[lang] + ": " + note : note);
        }
        if (slot is not { } n || !_unpictured.Contains(n)) yield break;
        // A slot that lost its picture gets it back from the portrait it has just put on screen.
        yield return Wait.Frame;
        yield return Wait.EndOfFrame;
        if (!Store.HasKey(NameKey(n))) yield break;
        TakePicture(n, PortraitRecord.FromStore(Store, n).ToText());
    }

    /// <summary>Deletes slot <paramref name="p"/>: name, notes and record; the counter stays, so the number is free again.</summary>
    public void Delete(int p)
    {
        Log.Info("deleting at .." + NameKey(p));
        Store.DeleteKey(NameKey(p));
        Store.DeleteKey(NotesKey(p));
        DeleteSubstance(p);
        Store.Flush();
        _unpictured.Remove(p);
        Pictures.Delete(p);
    }

    /// <summary>Deletes every record entry of slot <paramref name="p"/> but its name and notes; does not flush.</summary>
    public void DeleteSubstance(int p) => PortraitRecord.DeleteFromStore(Store, p);

    /// <summary>Starts or recolours the particle effect of category <paramref name="it"/> in colour <paramref name="c"/>.</summary>
    public void checkParticles(Color c, DressManager dm, itemType it)
    {
        Log.Info(c.ToString());
        PortraitReader.Particles(c, dm, it);
    }

    // ----- The clipboard -----

    /// <summary>Copies a portrait to the clipboard as its record text: slot <paramref name="slot"/>'s, or the one on screen.</summary>
    public void CopyToClipboard(int? slot = null)
    {
        var lang = Store.GetInt("Lang");
        try
        {
            var record = slot is { } s ? PortraitRecord.FromStore(Store, s) : PortraitWriter.Capture(FaceOf(Dm));
            Engine.Backend.ClipboardText = record.ToText();
            Notify?.Invoke(Strings.SlotTexts.Copied[lang]);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"The portrait could not be copied ({e.Message}).");
        }
    }

    /// <summary>Puts the portrait whose record text is on the clipboard on the portrait, read as a slot is read.</summary>
    public bool PasteFromClipboard()
    {
        var lang = Store.GetInt("Lang");
        if (!PortraitRecord.TryParse(Engine.Backend.ClipboardText, out var record, out var reason))
        {
            Log.Info("nothing pasted: " + reason);
            Notify?.Invoke(Strings.SlotTexts.NotAPortrait[lang]);
            return false;
        }
        StartLoad(() => record, "the clipboard", fromClipboard: true);
        Notify?.Invoke(Strings.SlotTexts.Pasted[lang]);
        return true;
    }

    private FaceManager FaceOf(DressManager? dm) =>
        dm?.fm ?? Engine.FindWithTag("Player")?.GetComponent<FaceManager>() ?? throw new InvalidOperationException("there is no portrait");

    /// <summary>A slot's name, notes, record and the slot counter, as they were before a save, to put back when the save cannot be written.</summary>
    private sealed class SlotState
    {
        private int _slot;
        private string? _name, _notes;
        private int? _counter;
        private PortraitRecord _record = null!;

        public static SlotState Of(SettingsStore store, int slot) => new()
        {
            _slot = slot,
            _name = store.HasString(NameKey(slot)) ? store.GetString(NameKey(slot)) : null,
            _notes = store.HasString(NotesKey(slot)) ? store.GetString(NotesKey(slot)) : null,
            _counter = store.HasInt(CounterKey) ? store.GetInt(CounterKey) : null,
            _record = PortraitRecord.FromStore(store, slot),
        };

        public void Restore(SettingsStore store)
        {
            Put(store, NameKey(_slot), _name);
            Put(store, NotesKey(_slot), _notes);
            if (_counter is { } c) store.SetInt(CounterKey, c);
            else store.DeleteKey(CounterKey);
            _record.ReplaceInStore(store, _slot);
        }

        private static void Put(SettingsStore store, string key, string? value)
        {
            if (value is null) store.DeleteKey(key);
            else store.SetString(key, value);
        }
    }
}
