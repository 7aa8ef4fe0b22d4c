using System.Numerics;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Export;

/// <summary>
/// The crop window's drag: one finger sets the window's corners while the bar is faded away, and
/// the full-screen button gives the whole window back.
/// </summary>
internal sealed class CropDrag(CameraSave cs)
{
    private Sequence? _crop;
    private Vector2 _dragAnchorMin, _dragAnchorMax;

    /// <summary>The crop button's press handler, kept so that it can be taken off again.</summary>
    public Action? CropHandler { get; private set; }

    /// <summary>Puts the crop and full-screen handlers on their buttons.</summary>
    public void Bind(Button crop, Button full)
    {
        CropHandler = () =>
        {
            if (cs.State != CameraState.Ready) return;
            cs.view.RaycastTarget = true;
            _crop = cs.StartSequence(Follow());
            cs.Dm?.TurnOff(cs.Dm.cp!, false);
        };
        Action fullHandler = () =>
        {
            if (cs.State != CameraState.Ready) return;
            cs.view.Node.Rect.AnchorMin = Vector2.Zero;
            cs.view.Node.Rect.AnchorMax = Vector2.One;
        };
        crop.OnClick.Add(CropHandler);
        full.OnClick.Add(fullHandler);
    }

    /// <summary>
    /// Follows one finger: where it goes down is one corner of the window, where it is now the
    /// other, so a drag in any direction gives a proper rectangle. Ends when the finger lifts.
    /// </summary>
    public IEnumerator<object?> Follow()
    {
        cs.State = CameraState.Dragging;
        var rect = cs.view.Node.Rect;
        _dragAnchorMin = rect.AnchorMin;
        _dragAnchorMax = rect.AnchorMax;
        var input = cs.Engine.Input;
        while (input.TouchCount == 0 || input.GetTouch(0).Phase != TouchPhase.Began) yield return Wait.Frame;
        foreach (var step in FollowFrom(input.GetTouch(0).Position)) yield return step;
    }

    // A press on the bare viewfinder, not yet far enough from where it went down to be a drag.
    private Vector2? _viewfinderPress;

    /// <summary>
    /// A drag that starts on the viewfinder itself (not on a control) drags out a crop, as the
    /// crop button's does: the bar fades away while it lasts. A tap there leaves the crop as it is.
    /// </summary>
    public void Watch()
    {
        var input = cs.Engine.Input;
        if (cs.State != CameraState.Ready || cs.view == null || input.TouchCount == 0)
        {
            if (input.TouchCount == 0) _viewfinderPress = null;
            return;
        }
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _viewfinderPress = OnControl() ? null : touch.Position;
                break;
            case TouchPhase.Moved when _viewfinderPress is { } from && Vector2.Distance(from, touch.Position) >= PointerDispatcher.DragThresholdPixels:
                _viewfinderPress = null;
                cs.State = CameraState.Dragging;
                _dragAnchorMin = cs.view.Node.Rect.AnchorMin;
                _dragAnchorMax = cs.view.Node.Rect.AnchorMax;
                cs.view.RaycastTarget = true;
                cs.Dm?.TurnOff(cs.Dm.cp!, false);
                _crop = cs.StartSequence(FollowFrom(from, touch.Position).GetEnumerator());
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                _viewfinderPress = null;
                break;
        }
    }

    /// <summary>True when the pointer is over a control (a button, the switch) rather than the bare picture.</summary>
    private bool OnControl()
    {
        for (var n = cs.Engine.Pointer.Hovered; n != null; n = n.Parent)
        {
            if (n.GetComponent<Selectable>() != null) return true;
        }
        return false;
    }

    /// <summary>The drag itself: from where it went down (window pixels) to where the finger is, until it lifts.</summary>
    private IEnumerable<object?> FollowFrom(Vector2 down, Vector2? now = null)
    {
        var rect = cs.view.Node.Rect;
        var input = cs.Engine.Input;
        var start = ToWindowFraction(down);
        rect.AnchorMin = rect.AnchorMax = start;
        if (now is { } p0) Move(p0);
        while (true)
        {
            if (input.TouchCount > 0)
            {
                var touch = input.GetTouch(0);
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    Move(touch.Position);
                    break;
                }
                if (touch.Phase == TouchPhase.Moved) Move(touch.Position);
            }
            yield return Wait.Frame;
        }
        cs.view.RaycastTarget = false;
        yield return Wait.Frame;
        EndDrag();

        void Move(Vector2 p)
        {
            var at = ToWindowFraction(p);
            rect.AnchorMin = Vector2.Min(at, start);
            rect.AnchorMax = Vector2.Max(at, start);
        }
    }

    /// <summary>Ends a drag at once with the crop it started from, and brings the bar back.</summary>
    public void Cancel()
    {
        if (cs.State != CameraState.Dragging) return;
        _crop?.Stop();
        cs.view.Node.Rect.AnchorMin = _dragAnchorMin;
        cs.view.Node.Rect.AnchorMax = _dragAnchorMax;
        cs.view.RaycastTarget = false;
        EndDrag();
    }

    private void EndDrag()
    {
        _crop = null;
        cs.State = CameraState.Ready;
        if (cs.Dm is { cp: { } cp } dm) dm.TurnOn(cp, false);
    }

    /// <summary>A window pixel as a fraction of the area the crop window spans (the whole window), clamped to it.</summary>
    private Vector2 ToWindowFraction(Vector2 pixel)
    {
        var area = CameraSave.RectToScreenSpace(cs.view.Node.Parent!.Rect, cs.Engine, clampToScreen: false);
        var x = area.Width > 0 ? (pixel.X - area.X) / area.Width : 0f;
        var y = area.Height > 0 ? (pixel.Y - area.Y) / area.Height : 0f;
        return new Vector2(Math.Clamp(x, 0f, 1f), Math.Clamp(y, 0f, 1f));
    }
}
