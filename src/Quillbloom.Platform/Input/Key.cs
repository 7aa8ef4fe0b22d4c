namespace Quillbloom.Platform.Input;

/// <summary>The keys the app reacts to.</summary>
public enum Key
{
    Backspace, Delete, Enter, Escape, Tab, Left, Right, Up, Down, Home, End,
    A, C, V, X, Y, Z,
}
