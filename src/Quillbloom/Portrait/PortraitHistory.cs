namespace Quillbloom.Portrait;

/// <summary>
/// The kept changes of the portrait, oldest first, for undo and redo. A step holds the whole
/// portrait before and after the change as text, so stepping back or forth is putting one text
/// on, never replaying a change. The history lives with the portrait, so it outlasts every visit
/// to the menu; it never writes to the settings store.
/// </summary>
public sealed class PortraitHistory
{
    /// <summary>How many steps are kept; the oldest go first.</summary>
    public const int Capacity = 200;

    /// <summary>One kept change: the portrait before and after it, and what it changed.</summary>
    public sealed record Step(string Before, string After, string What);

    private readonly List<Step> _steps = new();

    // Steps below this index are done; the rest are undone and can be redone.
    private int _done;

    /// <summary>
    /// Writes the portrait as the text a step keeps. The portrait knows nothing of record text:
    /// whoever installs it with the app's storage sets this; without it no step is recorded.
    /// </summary>
    public Func<string>? Snapshot { get; set; }

    /// <summary>Runs after every change of what can be undone or redone.</summary>
    public event Action? Changed;

    /// <summary>True when there is a step to undo.</summary>
    public bool CanUndo => _done > 0;

    /// <summary>True when there is an undone step to redo.</summary>
    public bool CanRedo => _done < _steps.Count;

    /// <summary>How many steps can be undone.</summary>
    public int UndoCount => _done;

    /// <summary>How many steps can be redone.</summary>
    public int RedoCount => _steps.Count - _done;

    /// <summary>
    /// Adds a kept change. A change that leaves the portrait as it was is no step. The undone
    /// steps are dropped: after a new change there is nothing to redo.
    /// </summary>
    public bool Record(string before, string after, string what)
    {
        if (before == after) return false;
        // Back-to-back steps share the portrait between them: keep one copy of that text.
        if (_done > 0 && _steps[_done - 1].After == before) before = _steps[_done - 1].After;
        _steps.RemoveRange(_done, _steps.Count - _done);
        _steps.Add(new Step(before, after, what));
        if (_steps.Count > Capacity) _steps.RemoveAt(0);
        _done = _steps.Count;
        Changed?.Invoke();
        return true;
    }

    /// <summary>The step that an undo takes back, or none.</summary>
    public Step? NextUndo => CanUndo ? _steps[_done - 1] : null;

    /// <summary>The step that a redo makes again, or none.</summary>
    public Step? NextRedo => CanRedo ? _steps[_done] : null;

    /// <summary>Moves one step back and returns the portrait to put on, or none when there is nothing to undo.</summary>
    public string? Undo()
    {
        if (!CanUndo) return null;
        _done--;
        Changed?.Invoke();
        return _steps[_done].Before;
    }

    /// <summary>Moves one step forward and returns the portrait to put on, or none when there is nothing to redo.</summary>
    public string? Redo()
    {
        if (!CanRedo) return null;
        _done++;
        Changed?.Invoke();
        return _steps[_done - 1].After;
    }

    /// <summary>Forgets every step.</summary>
    public void Clear()
    {
        _steps.Clear();
        _done = 0;
        Changed?.Invoke();
    }

    /// <summary>The characters the kept steps hold, for measuring what the history costs.</summary>
    public long TextLength => _steps.Sum(s => (long)s.Before.Length + s.After.Length + s.What.Length);
}
