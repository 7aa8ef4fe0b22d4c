using System.Numerics;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Portrait;

/// <summary>Taps, which <see cref="PortraitGestures"/> tells apart, and the face's animation, which <see cref="FaceMotion"/> does.</summary>
public sealed partial class FaceManager
{
    protected override void Update() => updateDelegate?.Invoke();

    /// <summary>Makes the touch routine the per-frame input routine.</summary>
    public void setUpDelegates() => updateDelegate = UpdateAndroid;

    /// <summary>
    /// Tells single taps from double taps on touch 0: a touch that begins as the second tap, or
    /// within <see cref="tapThreshold"/> of the last first tap, is a double tap; any other is a
    /// single tap at once.
    /// </summary>
    public void UpdateAndroid() => Gestures.ReadTouch();

    /// <summary>Adds the single-tap handler that makes the face look at the tap.</summary>
    public void ChangeLook() => Gestures.AddLook();

    /// <summary>Telling taps apart and looking at them; the two members above forward to it.</summary>
    public PortraitGestures Gestures => field ??= new PortraitGestures(this);

    /// <summary>Starts the idle drift, or with <paramref name="on"/> false stops what is running.</summary>
    public void doMotion(bool on)
    {
        StopSequence(AnimateRoutine);
        AnimateRoutine = on ? StartSequence(animate()) : null;
    }

    /// <summary>The face's animation, which the drift, the look and the blink below run.</summary>
    public FaceMotion Motion => field ??= new FaceMotion(this);

    /// <summary>The idle drift: eased moves between random points of the screen, now and then a blink.</summary>
    public IEnumerator<object?> animate() => Motion.Drift();

    /// <summary>Looks at the tap: a quick eased turn, a pause, then back to the drift.</summary>
    public IEnumerator<object?> look() => Motion.Look();

    /// <summary>The window pixel a tap at <paramref name="screen"/> means for the pose (see <see cref="FaceMotion.LookPoint"/>).</summary>
    public Vector2 LookPoint(Vector2 screen) => Motion.LookPoint(screen);

    /// <summary>One blink: half-closed, closed for 0.15 s, half-closed, open; never on closed-eye lashes.</summary>
    public IEnumerator<object?> blinkAnimate() => Motion.Blink();

    /// <summary>The linear map the pose uses: min2 + (max2 - min2) / max * a.</summary>
    public static float turnRatio(float a, float max, float min2, float max2) => FaceMotion.TurnRatio(a, max, min2, max2);

    /// <summary>Poses the face for the look target <paramref name="target"/> (see <see cref="FaceMotion.Pose"/>).</summary>
    public void setFaceAtAngle(Vector2 target, Node lip) => Motion.Pose(target, lip);
}
