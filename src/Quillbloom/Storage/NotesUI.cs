using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Ui;
using Quillbloom.Strings;

namespace Quillbloom.Storage;

/// <summary>
/// The notes editor of one slot: a multi-line field whose line breaks are kept. Children: 0 OK,
/// 2 title, last the notes field. Turning it off stores the notes.
/// </summary>
public sealed class NotesUI : SlotPanel
{
    /// <summary>The slot whose notes are edited; -1 while none.</summary>
    public int profile = -1;

    /// <summary>The notes field (the editor's last child).</summary>
    public InputField tmp = null!;

    /// <summary>The OK button and the title, set by the editor's builder.</summary>
    public Button ok = null!;
    public Label title = null!;

    /// <summary>The OK button (child 0).</summary>
    public Button Ok => ok;

    private bool _wired;

    // Set while the notes belong to a portrait not saved yet: they go to it, not to the store.
    private Action<string>? _draft;

    /// <summary>Shows the editor for slot <paramref name="p"/>.</summary>
    public void TurnOn(int p)
    {
        profile = -1;
        _draft = null;
        if (!_wired)
        {
            _wired = true;
            Ok.OnClick.Add(TurnOff);
        }
        tmp.SetTextWithoutNotify(Engine.Settings.GetString(SaveManager.NotesKey(p)));
        Write(Ok, SlotTexts.Ok);
        Write(title, SlotTexts.Notes);
        ThemeButtons(Ok, Ok);
        profile = p;
        FadeIn();
    }

    /// <summary>
    /// Shows the editor for the notes of a portrait that is not saved yet, starting from
    /// <paramref name="text"/>; turning it off hands the text to <paramref name="keep"/> and writes
    /// nothing, so notes of a portrait that is then cancelled are never stored.
    /// </summary>
    public void TurnOnDraft(string text, Action<string> keep)
    {
        TurnOn(-1);
        tmp.SetTextWithoutNotify(text);
        profile = -1;
        _draft = keep;
    }

    /// <summary>Stores the text of the field as the slot's notes and flushes (for a draft, hands it back).</summary>
    public void SaveNotes()
    {
        if (_draft is { } keep)
        {
            keep(tmp.Text);
            return;
        }
        if (profile == -1) return;
        Engine.Settings.SetString(SaveManager.NotesKey(profile), tmp.Text);
        Engine.Settings.Flush();
    }

    /// <summary>Stores the notes, then fades the editor out.</summary>
    public void TurnOff()
    {
        if (!IsOpen) return;
        SaveNotes();
        StartSequence(waitForSave());
    }

    /// <summary>Stops taking input at once; after 0.1 s fades out over 0.2 s.</summary>
    public IEnumerator<object?> waitForSave()
    {
        FadeOut(delay: 0.1f);
        yield break;
    }
}
