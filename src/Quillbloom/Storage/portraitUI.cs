using Quillbloom.Platform.Ui;
using Quillbloom.Strings;

namespace Quillbloom.Storage;

/// <summary>
/// The new-portrait panel: asks for a name and saves the portrait on screen into the next free
/// slot; it can open the notes editor first. Children: 0 OK, 1 notes, 2 title, 3 name field, last cancel.
/// </summary>
public sealed class portraitUI : SlotPanel
{
    /// <summary>The title's colour while it says that a name is needed.</summary>
    private static readonly Platform.Colour.Color NeedsNameInk = Platform.Colour.Color.FromBytes(178, 31, 38);

    private SaveManager? _sm;
    private Platform.Colour.Color? _titleInk;
    private bool _wired;

    /// <summary>The notes typed for the portrait this panel is about to save; stored only with it.</summary>
    public string PendingNotes { get; private set; } = "";

    /// <summary>The panel's parts, set by its builder.</summary>
    public Button ok = null!, notes = null!, cancel = null!;
    public Label title = null!;
    public InputField nameField = null!;

    private Button Ok => ok;
    private Button NotesButton => notes;

    /// <summary>The name field (child 3).</summary>
    public InputField NameField => nameField;

    /// <summary>The cancel button (last child).</summary>
    public Button Cancel => cancel;

    /// <summary>Shows the panel for saving the portrait on screen as slot <paramref name="p"/>.</summary>
    public void TurnOn(SaveManager sm, NotesUI nu, int p)
    {
        _sm = sm;
        if (!_wired)
        {
            _wired = true;
            Cancel.OnClick.Add(TurnOff);
        }
        Write(Ok, SlotTexts.Ok);
        Write(NotesButton, SlotTexts.AddNotes);
        Write(title, SlotTexts.SaveAs);
        title.Color = _titleInk ??= title.Color;
        Write(Cancel, SlotTexts.NewCancel);
        var field = NameField;
        field.SetTextWithoutNotify("");
        PendingNotes = "";
        if (field.Placeholder is Label hint) Write(hint, SlotTexts.NamePrompt);
        setButtonColors(Ok, NotesButton);
        removeAllListeners(Ok, NotesButton);
        field.OnSubmit.Clear();
        field.OnValueChanged.Clear();
        void Confirm()
        {
            // A press that lands as the panel fades out (the second click of a double click) does nothing.
            if (!IsOpen) return;
            if (field.Text.Trim().Length == 0)
            {
                field.Text = SlotTexts.NamePrompt[Lang];
                // The title says why nothing was saved, until the name is changed.
                Write(title, SlotTexts.NeedsName);
                title.Color = NeedsNameInk;
                return;
            }
            sm.Save(field, p, -1, PendingNotes);
            TurnOff();
        }
        Ok.OnClick.Add(Confirm);
        // Enter in the name field is the OK button.
        field.OnSubmit.Add(_ => Confirm());
        field.OnValueChanged.Add(_ =>
        {
            if (title.Color != NeedsNameInk) return;
            Write(title, SlotTexts.SaveAs);
            title.Color = _titleInk ?? title.Color;
        });
        NotesButton.OnClick.Add(() =>
        {
            if (IsOpen) nu.TurnOnDraft(PendingNotes, text => PendingNotes = text);
        });
        FadeIn();
    }

    /// <summary>Hides the panel and gives the menu back its input.</summary>
    public void TurnOff()
    {
        if (!IsOpen) return;
        if (_sm?.Dm is { } dm) dm.du.Interactable = true;
        FadeOut();
    }

    /// <summary>Both buttons in the panel colours of the theme.</summary>
    public void setButtonColors(Button load, Button update) => ThemeButtons(load, update);

    /// <summary>Drops the press handlers of both buttons.</summary>
    public void removeAllListeners(Button load, Button update)
    {
        load.OnClick.Clear();
        update.OnClick.Clear();
    }
}
