namespace Quillbloom.Platform.Ui;

/// <summary>
/// A component that follows a pointer dragged from it. The drag goes to the nearest drag handler
/// on the pressed node or above it once the pointer has moved past a small threshold (at once
/// for handlers that ask so); a drag taken by another handler than the pressed one cancels the press.
/// </summary>
public interface IDragHandler
{
    /// <summary>False while the handler ignores drags.</summary>
    bool AcceptsDrag => true;

    /// <summary>True to follow the pointer from the first pixel it moves (sliders, text selection).</summary>
    bool DragsAtOnce => false;

    /// <summary>The drag starts.</summary>
    void OnBeginDrag(PointerEvent e) { }

    /// <summary>The pointer moved during the drag.</summary>
    void OnDrag(PointerEvent e);

    /// <summary>The pointer came up or the drag was cancelled.</summary>
    void OnEndDrag(PointerEvent e) { }
}
