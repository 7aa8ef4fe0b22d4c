using Quillbloom.Platform.Ui;
using Quillbloom.Scenes.Build;
using Quillbloom.Strings;

namespace Quillbloom.Storage;

/// <summary>
/// The saved-portrait panel of one slot: load it, rewrite it with the portrait on screen, delete
/// it (a second press confirms), rename it, copy it as text, and show and edit its notes.
/// Children: 0 load, 1 update, 2 delete, 3 notes preview (its child 0 the notes label, child 1 the hint shown without notes),
/// 4 name field, 5 copy, last cancel.
/// </summary>
public sealed class LoadUI : SlotPanel
{
    /// <summary>The slot shown; -1 while none.</summary>
    public int profile = -1;

    /// <summary>The notes editor to open.</summary>
    public NotesUI? nU;

    private SaveManager? _sm;
    private bool _deleteArmed;
    private bool _wired;

    /// <summary>The panel's parts, set by its builder.</summary>
    public Button load = null!, update = null!, delete = null!, notes = null!, copy = null!, cancel = null!;
    public Label notesText = null!, notesHint = null!;
    public InputField nameField = null!;

    private Button LoadButton => load;
    private Button UpdateButton => update;

    /// <summary>The delete button (child 2).</summary>
    public Button DeleteButton => delete;

    /// <summary>The label of the notes preview.</summary>
    public Label NotesPreview => notesText;

    /// <summary>The name field (child 4).</summary>
    public InputField NameField => nameField;

    private Button CopyButton => copy;

    /// <summary>The cancel button (last child).</summary>
    public Button Cancel => cancel;

    /// <summary>Shows the panel for slot <paramref name="p"/>; <paramref name="caller"/> is the slot button pressed.</summary>
    public void TurnOn(int p, SaveManager sm, NotesUI notesU, Button caller)
    {
        nU = notesU;
        profile = -1;
        _sm = sm;
        if (!_wired)
        {
            _wired = true;
            Cancel.OnClick.Add(TurnOff);
            notes.OnClick.Add(StartNotesEditor);
        }
        var store = Engine.Settings;
        ShowNotes(store.GetString(SaveManager.NotesKey(p)));
        var field = NameField;
        field.SetTextWithoutNotify(store.GetString(SaveManager.NameKey(p)));
        if (field.Placeholder is Label hint) Write(hint, SlotTexts.NamePrompt);
        Write(LoadButton, SlotTexts.Load);
        Write(UpdateButton, SlotTexts.Update);
        Write(CopyButton, SlotTexts.Copy);
        Write(Cancel, SlotTexts.LoadCancel);
        DisarmDelete();
        setButtonColors(LoadButton, UpdateButton);
        removeAllListeners(LoadButton, UpdateButton, DeleteButton, field, notesU.Ok);
        CopyButton.OnClick.Clear();

        LoadButton.OnClick.Add(() =>
        {
            if (!IsOpen) return;
            sm.Load(p);
            // The panel steps aside so the portrait it loads shows.
            TurnOff();
        });
        UpdateButton.OnClick.Add(() =>
        {
            if (!IsOpen) return;
            Log.Info("update " + p);
            sm.UpdateSlot(p);
        });
        DeleteButton.OnClick.Add(() =>
        {
            if (!IsOpen) return;
            // One press is one step from losing a portrait: the first only asks.
            if (!_deleteArmed)
            {
                _deleteArmed = true;
                Write(DeleteButton, SlotTexts.ConfirmDelete);
                return;
            }
            sm.Delete(p);
            caller.Node.Destroy();
            sm.Notify?.Invoke(SlotTexts.Deleted[Lang]);
            TurnOff();
        });
        CopyButton.OnClick.Add(() =>
        {
            if (IsOpen) sm.CopyToClipboard(p);
        });
        notesU.Ok.OnClick.Add(notesU.TurnOff);
        notesU.Ok.OnClick.Add(() => ShowNotes(notesU.tmp.Text));
        field.OnEndEdit.Add(v =>
        {
            // An empty name would free the slot under a record that is still there: the old name stays.
            if (v.Trim().Length == 0)
            {
                field.SetTextWithoutNotify(store.GetString(SaveManager.NameKey(p)));
                return;
            }
            if (caller.Caption() is { } label) label.Text = v;
            SaveName(v);
        });
        profile = p;
        FadeIn();
    }

    /// <summary>Hides the panel and gives the menu back its input.</summary>
    public void TurnOff()
    {
        if (!IsOpen) return;
        if (NameField.IsFocused) Engine.Pointer.Select(null);
        if (_sm?.Dm is { } dm) dm.du.Interactable = true;
        DisarmDelete();
        FadeOut();
    }

    /// <summary>Opens the notes editor for the slot shown.</summary>
    public void StartNotesEditor()
    {
        if (profile != -1 && IsOpen) nU?.TurnOn(profile);
    }

    /// <summary>Stores <paramref name="name"/> as the slot's name and flushes; an empty name is refused.</summary>
    public void SaveName(string name)
    {
        if (profile == -1 || name.Trim().Length == 0) return;
        Engine.Settings.SetString(SaveManager.NameKey(profile), name);
        Engine.Settings.Flush();
    }

    /// <summary>The load and update buttons in the panel colours of the theme.</summary>
    public void setButtonColors(Button load, Button update) => ThemeButtons(load, update);

    /// <summary>Drops the press handlers of the three buttons and of <paramref name="n"/>, and the end-of-edit handlers of <paramref name="ifd"/>.</summary>
    public void removeAllListeners(Button load, Button update, Button delete, InputField ifd, Button n)
    {
        load.OnClick.Clear();
        update.OnClick.Clear();
        delete.OnClick.Clear();
        n.OnClick.Clear();
        ifd.OnEndEdit.Clear();
    }

    private void DisarmDelete()
    {
        _deleteArmed = false;
        Write(DeleteButton, SlotTexts.Delete);
    }

    private void ShowNotes(string notes)
    {
        var label = NotesPreview;
        // Notes are shown as typed: markup in them is text.
        label.RichText = false;
        label.Text = notes;
        label.Language = Languages.Code(Lang);
        // Without notes the preview says how to write some.
        notesHint.Node.SetActive(notes.Length == 0);
        Write(notesHint, SlotTexts.NoNotes);
    }
}
