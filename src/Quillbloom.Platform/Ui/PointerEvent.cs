using System.Numerics;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui;

/// <summary>What the pointer did, as handed to a widget.</summary>
/// <param name="Position">Where the pointer is, in canvas units.</param>
/// <param name="ScreenPosition">Where the pointer is, in window pixels (origin bottom left).</param>
/// <param name="Delta">Movement since the last event of this press, in canvas units.</param>
/// <param name="PressPosition">Where the pointer went down, in canvas units.</param>
/// <param name="Hit">The node whose graphic the pointer went down on (or is over, for the wheel).</param>
/// <param name="ClickCount">1 for a single press, 2 for the second press of a double click.</param>
/// <param name="Wheel">Wheel movement, positive away from the user.</param>
public readonly record struct PointerEvent(
    Vector2 Position,
    Vector2 ScreenPosition,
    Vector2 Delta,
    Vector2 PressPosition,
    Node? Hit,
    int ClickCount = 1,
    float Wheel = 0f);
