using System.Numerics;

namespace Quillbloom.Platform.Input;

/// <summary>
/// What the user did in the current frame: touches, the pointer, the wheel, typed text and keys.
/// The window backend (or a test) fills the next frame's state; the engine makes it current at
/// the start of each frame.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new();
    private readonly HashSet<Key> _keysDown = new();

    /// <summary>Number of fingers on the screen this frame.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>The touch at <paramref name="index"/>.</summary>
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The touches this frame.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Where the pointer is, in window pixels (origin bottom left), or none when it is outside the window.</summary>
    public Vector2? PointerPosition { get; set; }

    /// <summary>Wheel movement this frame, positive away from the user.</summary>
    public float Wheel { get; set; }

    /// <summary>Text typed this frame (UTF-16, whole characters).</summary>
    public string TypedText { get; set; } = "";

    /// <summary>True when Control (or Command on macOS) is held.</summary>
    public bool Control { get; set; }

    /// <summary>True when Shift is held.</summary>
    public bool Shift { get; set; }

    /// <summary>Keys pressed this frame (with repeats while held).</summary>
    public IReadOnlyCollection<Key> KeysDown => _keysDown;

    /// <summary>True when <paramref name="key"/> was pressed this frame.</summary>
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    /// <summary>Adds a touch to this frame.</summary>
    public void AddTouch(Touch touch) => _touches.Add(touch);

    /// <summary>Marks a key as pressed this frame.</summary>
    public void PressKey(Key key) => _keysDown.Add(key);

    /// <summary>Copies <paramref name="other"/> into this state.</summary>
    public void CopyFrom(InputState other)
    {
        _touches.Clear();
        _touches.AddRange(other._touches);
        _keysDown.Clear();
        _keysDown.UnionWith(other._keysDown);
        PointerPosition = other.PointerPosition;
        Wheel = other.Wheel;
        TypedText = other.TypedText;
        Control = other.Control;
        Shift = other.Shift;
    }

    /// <summary>Forgets this frame's events, keeping the pointer position and modifiers.</summary>
    public void ClearEvents()
    {
        _touches.Clear();
        _keysDown.Clear();
        Wheel = 0f;
        TypedText = "";
    }
}
