using System.Numerics;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui;

/// <summary>
/// Sends the pointer to the topmost interactable UI element under it, once a frame after input.
/// Touch 0 presses, drags and releases; with no button held the pointer position hovers; the
/// wheel scrolls what the pointer is over. The topmost element is the last one in draw order
/// (scenes in load order, each scene's roots in order, a node before its children) whose active
/// raycast-target graphic holds the point, skipping subtrees of faders that let input through and
/// parts of masked subtrees outside their mask. The order comes from the frame's draw list
/// (<see cref="DrawListBuilder"/>), so drawing and hitting follow one set of rules.
/// </summary>
public sealed class PointerDispatcher
{
    /// <summary>How far, in window pixels, the pointer moves before a press turns into a drag.</summary>
    public const float DragThresholdPixels = 8f;

    private readonly Engine _engine;
    private readonly DrawList _hits = new();
    private Node? _hovered;
    private Selectable? _selected;

    private bool _pressActive;
    private IPointerHandler? _pressHandler;
    private Node? _pressHit;
    private bool _pressCancelled;
    private IDragHandler? _dragHandler;
    private bool _dragging;
    private Vector2 _pressCanvas;
    private Vector2 _pressScreen;
    private Vector2 _lastCanvas;
    private int _clickCount = 1;

    internal PointerDispatcher(Engine engine) => _engine = engine;

    /// <summary>The node whose graphic is topmost under the pointer this frame, or none.</summary>
    public Node? Hovered => _hovered;

    /// <summary>The widget that has the keyboard: the last interactable one pressed, or the one selected from code.</summary>
    public Selectable? Selected => _selected is { IsActiveAndEnabled: true } ? _selected : null;

    /// <summary>True while touch 0 is down (from the press until its release).</summary>
    public bool IsPressActive => _pressActive;

    /// <summary>True while a drag is under way.</summary>
    public bool IsDragging => _dragging;

    /// <summary>A window position (pixels, origin bottom left) in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => _engine.View.ScreenToCanvas(screen);

    /// <summary>True when a raycast-target graphic is under <paramref name="screenPosition"/> (window pixels, origin bottom left).</summary>
    public bool IsPointerOverUi(Vector2 screenPosition) => Raycast(ScreenToCanvas(screenPosition)) != null;

    /// <summary>True when the pointer is over <paramref name="node"/> or a node below it.</summary>
    public bool IsPointerInside(Node node)
    {
        for (var n = _hovered; n != null; n = n.Parent)
        {
            if (n == node) return true;
        }
        return false;
    }

    /// <summary>True while <paramref name="handler"/> holds a press that has not been cancelled.</summary>
    public bool IsPressing(IPointerHandler handler) => _pressActive && !_pressCancelled && ReferenceEquals(_pressHandler, handler);

    /// <summary>True while any handler holds a press that has not been cancelled.</summary>
    public bool IsPressingAny => _pressActive && !_pressCancelled && _pressHandler != null;

    /// <summary>Gives the keyboard to <paramref name="selectable"/> (none: to nobody); the one that had it is told first.</summary>
    public void Select(Selectable? selectable)
    {
        if (ReferenceEquals(_selected, selectable)) return;
        var previous = _selected;
        _selected = selectable;
        if (previous is { IsActiveAndEnabled: true }) Guard(previous, previous.OnDeselect);
        if (selectable != null && ReferenceEquals(_selected, selectable)) Guard(selectable, selectable.OnSelect);
    }

    /// <summary>The topmost node whose raycast-target graphic holds <paramref name="canvasPoint"/>, or none.</summary>
    /// <remarks>
    /// The hit order is the one the last frame's walk wrote with its draw list, so the pointer hits
    /// what the user sees. When the scenes changed since (between frames, or earlier in this
    /// frame), the same walk runs again for the hit order alone.
    /// </remarks>
    public Node? Raycast(Vector2 canvasPoint) => HitOrder().Raycast(canvasPoint);

    private DrawList HitOrder()
    {
        var stamp = SceneChanges.Stamp;
        var drawn = _engine.DrawList;
        if (drawn.Stamp == stamp && drawn.Width > 0) return drawn;
        if (_hits.Stamp != stamp || _hits.Width == 0) _engine.DrawListBuilder.Build(_engine, _hits, hitsOnly: true);
        return _hits;
    }

    /// <summary>
    /// The point of <paramref name="rect"/>'s own space (relative to its pivot) that lies under
    /// <paramref name="canvasPoint"/>; false when the node is turned edge-on.
    /// </summary>
    public static bool TryCanvasToLocal(RectTransform rect, Vector2 canvasPoint, out Vector2 local)
    {
        // The canvas is the orthographic projection of the node's plane: solve the 2x2 system.
        var m = rect.WorldMatrix;
        var det = m.M11 * m.M22 - m.M21 * m.M12;
        if (MathF.Abs(det) < 1e-8f)
        {
            local = default;
            return false;
        }
        var dx = canvasPoint.X - m.M41;
        var dy = canvasPoint.Y - m.M42;
        local = new Vector2((dx * m.M22 - dy * m.M21) / det, (m.M11 * dy - m.M12 * dx) / det);
        return true;
    }

    internal void Process()
    {
        var input = _engine.Input;
        Touch? touch = null;
        for (var i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).FingerId != 0) continue;
            touch = input.GetTouch(i);
            break;
        }
        if (_pressActive && _pressHandler is Component { IsActiveAndEnabled: false }) _pressCancelled = true;
        if (_dragging && _dragHandler is Component { IsActiveAndEnabled: false }) _dragging = false;

        var screen = touch?.Position ?? input.PointerPosition;
        var canvas = screen is { } s ? ScreenToCanvas(s) : Vector2.Zero;
        _hovered = screen.HasValue ? Raycast(canvas) : null;

        if (touch is { } touch0)
        {
            switch (touch0.Phase)
            {
                case TouchPhase.Began:
                    if (_pressActive) EndPress(canvas, touch0.Position, click: false);
                    BeginPress(canvas, touch0.Position, touch0.TapCount);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (_pressActive) Move(canvas, touch0.Position);
                    break;
                case TouchPhase.Ended:
                    if (_pressActive)
                    {
                        Move(canvas, touch0.Position);
                        EndPress(canvas, touch0.Position, click: true);
                    }
                    break;
                case TouchPhase.Canceled:
                    if (_pressActive) EndPress(canvas, touch0.Position, click: false);
                    break;
            }
        }

        if (input.Wheel != 0f && screen is { } wheelAt && _hovered != null)
        {
            var scroller = Nearest<IScrollHandler>(_hovered);
            if (scroller != null && IsInteractable(scroller))
            {
                var e = new PointerEvent(canvas, wheelAt, Vector2.Zero, canvas, _hovered, 1, input.Wheel);
                Guard(scroller, () => scroller.OnScroll(e));
            }
        }
    }

    private void BeginPress(Vector2 canvas, Vector2 screen, int tapCount)
    {
        var hit = _hovered;
        var handler = Nearest<IPointerHandler>(hit);
        if (handler != null && !(handler.AcceptsPointer && IsInteractable(handler))) handler = null;
        var drag = Nearest<IDragHandler>(hit);
        if (drag != null && !(drag.AcceptsDrag && IsInteractable(drag))) drag = null;

        _pressActive = true;
        _pressHandler = handler;
        _pressHit = hit;
        _pressCancelled = false;
        _dragHandler = drag;
        _dragging = false;
        _pressCanvas = canvas;
        _pressScreen = screen;
        _lastCanvas = canvas;
        _clickCount = Math.Max(1, tapCount);

        Select(handler as Selectable);
        if (handler != null)
        {
            var e = Event(canvas, screen, Vector2.Zero);
            Guard(handler, () => handler.OnPointerDown(e));
        }
    }

    private void Move(Vector2 canvas, Vector2 screen)
    {
        var delta = canvas - _lastCanvas;
        if (!_dragging && _dragHandler is { } candidate && delta != Vector2.Zero
            && (candidate.DragsAtOnce || Vector2.Distance(screen, _pressScreen) >= DragThresholdPixels))
        {
            _dragging = true;
            if (_pressHandler is { } pressed && !ReferenceEquals(pressed, candidate) && !_pressCancelled)
            {
                // Whoever takes the drag takes the press: a list scrolled by dragging a button must not press it.
                _pressCancelled = true;
                var up = Event(canvas, screen, delta);
                Guard(pressed, () => pressed.OnPointerUp(up));
            }
            var begin = Event(_pressCanvas, _pressScreen, Vector2.Zero);
            Guard(candidate, () => candidate.OnBeginDrag(begin));
        }
        if (_dragging && _dragHandler is { } drag && delta != Vector2.Zero)
        {
            var e = Event(canvas, screen, delta);
            Guard(drag, () => drag.OnDrag(e));
        }
        _lastCanvas = canvas;
    }

    private void EndPress(Vector2 canvas, Vector2 screen, bool click)
    {
        var e = Event(canvas, screen, Vector2.Zero);
        var handler = _pressHandler;
        var cancelled = _pressCancelled;
        var drag = _dragging ? _dragHandler : null;
        _pressActive = false;
        _pressHandler = null;
        _pressHit = null;
        _dragHandler = null;
        _dragging = false;

        if (drag is Component { IsActiveAndEnabled: true }) Guard(drag, () => drag.OnEndDrag(e));
        if (handler == null || cancelled || handler is Component { IsActiveAndEnabled: false }) return;
        Guard(handler, () => handler.OnPointerUp(e));
        if (click && ReferenceEquals(Nearest<IPointerHandler>(_hovered), handler) && handler.AcceptsPointer && IsInteractable(handler))
        {
            Guard(handler, () => handler.OnPointerClick(e));
        }
    }

    private PointerEvent Event(Vector2 canvas, Vector2 screen, Vector2 delta) =>
        new(canvas, screen, delta, _pressCanvas, _pressHit, _clickCount);

    private static T? Nearest<T>(Node? hit) where T : class
    {
        for (var n = hit; n != null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled) return handler;
            }
        }
        return null;
    }

    private static bool IsInteractable(object handler) => handler is not Component c || PanelFader.IsInteractable(c.Node);

    private void Guard(object handler, Action step) =>
        _engine.Log.Guard((Handler: handler, Step: step), static s => s.Step(), static s => Loop.Log.Describe(s.Handler) + " failed");
}
