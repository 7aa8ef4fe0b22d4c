namespace Quillbloom.Platform.Ui;

/// <summary>A component that takes the mouse wheel while the pointer is over it (the nearest one above the hit node).</summary>
public interface IScrollHandler
{
    /// <summary>The wheel turned; <see cref="PointerEvent.Wheel"/> is positive away from the user.</summary>
    void OnScroll(PointerEvent e);
}
