using Quillbloom.Platform;
using Quillbloom.Platform.Loop;

namespace Quillbloom.Portrait;

/// <summary>
/// The portrait's gestures: telling a single tap from a double tap on the first touch, and the
/// single-tap handler that makes the face look at the tap. It works on its portrait's tap state
/// and handler lists; the portrait runs it every frame while it owns the gestures.
/// </summary>
public sealed class PortraitGestures(FaceManager face)
{
    private Engine Engine => face.Engine;

    /// <summary>
    /// Tells single taps from double taps on touch 0: a touch that begins as the second tap, or
    /// within the portrait's tap threshold of the last first tap, is a double tap; any other is a
    /// single tap at once.
    /// </summary>
    public void ReadTouch()
    {
        var input = Engine.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        if (touch.Phase == Platform.Input.TouchPhase.Began)
        {
            // A press on a control over the portrait (undo, redo) is that control's, not a tap to
            // look; two quick presses on it must not open the menu either.
            if (OnControl())
            {
                face.tap = false;
                return;
            }
            if (touch.TapCount == 2 || Engine.Time.Elapsed < face.tapTimer + face.tapThreshold)
            {
                face.OnDoubleTap.Invoke();
                face.tap = false;
                return;
            }
            face.tap = true;
            face.tapTimer = Engine.Time.Elapsed;
        }
        if (face.tap)
        {
            face.tap = false;
            face.OnSingleTap.Invoke();
        }
    }

    private bool OnControl()
    {
        for (var n = Engine.Pointer.Hovered; n != null; n = n.Parent)
        {
            if (n.GetComponent<Platform.Ui.Selectable>() != null) return true;
        }
        return false;
    }

    /// <summary>Adds the single-tap handler that makes the face look at the tap.</summary>
    public void AddLook() => face.OnSingleTap.Add(() =>
    {
        face.StopSequence(face.AnimateRoutine);
        face.AnimateRoutine = face.StartSequence(face.look());
    });
}
