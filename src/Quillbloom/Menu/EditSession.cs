using System.Runtime.CompilerServices;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Menu;

/// <summary>
/// One opening of the option panel, from the press that opens it to the check, remove or
/// <c>x</c> that closes it. Whatever an opening lets the user change registers here what puts it
/// back: those actions go onto <c>x</c>'s press list in the order they come, a cancel runs them in
/// that order, and <see cref="End"/> drops them all. The session knows which layers and settings
/// the opening may change; when the result is kept, the portrait as it was at the start and as
/// it is now become one step of the portrait's history.
/// </summary>
public sealed class EditSession
{
    private static readonly ConditionalWeakTable<Button, EditSession> Sessions = new();

    private readonly Button _x;
    private readonly List<string> _layers = new();
    private readonly List<string> _settings = new();
    private FaceManager? _fm;
    private string? _before;

    private EditSession(Button x) => _x = x;

    /// <summary>The session of the option panel whose cancel button is <paramref name="x"/>.</summary>
    public static EditSession Of(Button x) => Sessions.GetValue(x, b => new EditSession(b));

    /// <summary>The option panel's cancel button, for the controls that take part in every cancel (the side chooser).</summary>
    public Button CancelButton => _x;

    /// <summary>True from <see cref="Begin"/> until the opening is kept or closed.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The item codes of the layers this opening may change.</summary>
    public IReadOnlyList<string> Layers => _layers;

    /// <summary>The settings-store keys this opening may change.</summary>
    public IReadOnlyList<string> Settings => _settings;

    /// <summary>
    /// Starts an opening that may change the layers <paramref name="layers"/> of portrait
    /// <paramref name="fm"/>: the portrait is taken as it is now, before anything changes.
    /// </summary>
    public void Begin(FaceManager? fm, params string[] layers)
    {
        Reset();
        IsOpen = true;
        _fm = fm;
        _layers.AddRange(layers);
        _before = fm?.History.Snapshot?.Invoke();
    }

    /// <summary>Starts an opening that changes no portrait, only the settings <paramref name="keys"/>.</summary>
    public void BeginSettings(params string[] keys)
    {
        Reset();
        IsOpen = true;
        _settings.AddRange(keys);
    }

    /// <summary>Adds to the cancel what puts back one thing this opening lets the user change; it runs after those added before it.</summary>
    public void OnCancel(Action undo) => _x.OnClick.Add(undo);

    /// <summary>Takes back a cancel action added with <see cref="OnCancel"/> that no longer applies.</summary>
    public void Withdraw(Action undo) => _x.OnClick.Remove(undo);

    /// <summary>
    /// The result is kept (check or remove): the portrait before and after becomes one step of
    /// its history, unless nothing changed. The opening ends.
    /// </summary>
    public void Keep()
    {
        if (IsOpen && _fm != null && _before != null && _fm.History.Snapshot?.Invoke() is { } after)
            _fm.History.Record(_before, after, string.Join(",", _layers));
        Reset();
    }

    /// <summary>The opening closes without a step: every cancel action is dropped from <c>x</c>.</summary>
    public void End()
    {
        _x.OnClick.Clear();
        Reset();
    }

    private void Reset()
    {
        IsOpen = false;
        _fm = null;
        _before = null;
        _layers.Clear();
        _settings.Clear();
    }
}
