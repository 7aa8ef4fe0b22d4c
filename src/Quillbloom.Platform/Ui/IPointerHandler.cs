namespace Quillbloom.Platform.Ui;

/// <summary>
/// A component that takes presses. The dispatcher gives a press to the nearest handler on the hit
/// node or above it; a click counts only when the pointer is released over the same handler.
/// </summary>
public interface IPointerHandler
{
    /// <summary>False while the handler ignores the pointer (it still stops it from reaching what lies below).</summary>
    bool AcceptsPointer => true;

    /// <summary>The pointer went down on this handler.</summary>
    void OnPointerDown(PointerEvent e) { }

    /// <summary>The pointer that went down on this handler came up (anywhere), or the press was taken over by a drag.</summary>
    void OnPointerUp(PointerEvent e) { }

    /// <summary>The pointer went down and came up on this handler.</summary>
    void OnPointerClick(PointerEvent e) { }
}
