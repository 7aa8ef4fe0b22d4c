using System.Numerics;
using Quillbloom.Platform;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Portrait;

/// <summary>
/// The face's animation: the idle drift between random points, looking at a tap, blinking, and
/// the one function that poses every part for a look target. It works on its portrait's parts
/// and offsets; the portrait owns the sequence that runs it.
/// </summary>
public sealed class FaceMotion(FaceManager face)
{
    private Engine Engine => face.Engine;

    /// <summary>The idle drift: eased moves between random points of the screen, now and then a blink.</summary>
    public IEnumerator<object?> Drift()
    {
        yield return null;
        var mouth = face.lips.Node.Parent!;
        while (true)
        {
            var duration = Engine.Random.Range(1.4f, 4f);
            var target = RandomScreenPoint();
            // The move is stepped here rather than through MoveTo's iterator: the drift runs all
            // the time the portrait is idle, and an iterator a move would be garbage every few seconds.
            for (var elapsed = 0f; elapsed < duration; elapsed += Engine.Time.DeltaTime)
            {
                PoseAlong(target, elapsed / duration, mouth);
                yield return null;
            }
            face.from = target;
            if (face.updateDelegate != null && Engine.Random.Value > 0.5f) StartBlink();
        }
    }

    /// <summary>Looks at the tap: a quick eased turn, a pause, then back to the drift.</summary>
    public IEnumerator<object?> Look()
    {
        var duration = Engine.Random.Range(0.4f, 1f);
        face.from = face.towards;
        var target = Engine.Input.TouchCount > 0 ? LookPoint(Engine.Input.GetTouch(0).Position) : face.towards;
        var mouth = face.lips.Node.Parent!;
        foreach (var step in MoveTo(target, duration, mouth)) yield return step;
        yield return Wait.Seconds(0.7f);
        face.from = target;
        if (face.updateDelegate != null && Engine.Random.Value > 0.7f) StartBlink();
        face.doMotion(Engine.Settings.GetInt("motion") != 1);
    }

    private IEnumerable<object?> MoveTo(Vector2 target, float duration, Node mouth)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            PoseAlong(target, elapsed / duration, mouth);
            yield return null;
            elapsed += Engine.Time.DeltaTime;
        }
    }

    /// <summary>Poses the face at <paramref name="u"/> (0 to 1) of an eased move from <c>from</c> to <paramref name="target"/>.</summary>
    private void PoseAlong(Vector2 target, float u, Node mouth)
    {
        var s = Math.Clamp(u * u * (3f - 2f * u), 0f, 1f);
        face.towards = face.from + s * (target - face.from);
        Pose(face.towards, mouth);
    }

    /// <summary>
    /// The window pixel a tap at <paramref name="screen"/> means for the pose: the point of the
    /// portrait under the tap, where the resting view shows it. The pose maps the whole window to
    /// its turns, so when the view frames the portrait elsewhere (larger, smaller, beside the
    /// menu) the face still turns to where the user sees it tapped.
    /// </summary>
    public Vector2 LookPoint(Vector2 screen)
    {
        var view = Engine.View;
        var (scale, offset) = view.Resting;
        return offset + view.ScreenToCanvas(screen) * scale;
    }

    private Vector2 RandomScreenPoint() => new(Engine.Random.Range(0, Engine.ScreenWidth), Engine.Random.Range(0, Engine.ScreenHeight));

    /// <summary>One blink: half-closed, closed for 0.15 s, half-closed, open; never on closed-eye lashes.</summary>
    public IEnumerator<object?> Blink()
    {
        var remembered = face.skin[2].Sprite;
        if (remembered == face.blink || remembered?.Name is "e_hpy" or "e_sq") yield break;
        yield return Wait.Seconds(Engine.Random.Range(0f, 0.9f));
        if (face.updateDelegate == null) yield break;
        ShowLashes(face.half);
        yield return null;
        ShowLashes(face.blink);
        yield return Wait.Seconds(0.15f);
        ShowLashes(face.half);
        yield return null;
        ShowLashes(remembered);
    }

    // The drift's and the look's blinks run through one sequence that lives as long as the
    // portrait: a sequence, its iterator and its waits started for every blink would be garbage
    // made every few seconds by a portrait that is only idling.
    private static readonly WaitSeconds Closed = Wait.Seconds(0.15f);
    private Sequence? _blinker;
    private WaitUntil? _blinkDue;
    private Platform.Rendering.Sprite? _blinkOpen;
    private bool _blinkPending, _blinking;
    private int _blinkAskedFrame;
    private double _blinkAt;

    /// <summary>
    /// Starts a blink as <see cref="Blink"/> does, drawing its random delay at once, through the
    /// portrait's one blinking sequence; a blink asked for while one is under way runs on its own.
    /// </summary>
    private void StartBlink()
    {
        if (_blinker is { IsDone: true })
        {
            // Stopped with its owner's other sequences, perhaps in the middle of a blink.
            _blinker = null;
            _blinkPending = _blinking = false;
        }
        if (_blinkPending || _blinking)
        {
            face.StartSequence(Blink());
            return;
        }
        var remembered = face.skin[2].Sprite;
        if (remembered == face.blink || remembered?.Name is "e_hpy" or "e_sq") return;
        KeepLoaded(face.half, face.blink);
        _blinkOpen = remembered;
        _blinkAt = Engine.Time.ElapsedPrecise + Engine.Random.Range(0f, 0.9f);
        _blinkAskedFrame = Engine.Time.FrameCount;
        _blinkPending = true;
        // Due as a wait of that many seconds would be: not before the next frame.
        _blinkDue ??= Wait.Until(() => _blinkPending && Engine.Time.FrameCount > _blinkAskedFrame && Engine.Time.ElapsedPrecise >= _blinkAt - 1e-9);
        _blinker ??= face.StartSequence(Blinking());
    }

    private Platform.Rendering.Texture? _keptHalf, _keptClosed;

    /// <summary>
    /// Keeps the blink's pictures ready on the GPU between blinks, seconds apart: given back and
    /// made again for every blink, each would cost a decode and an upload while the portrait idles.
    /// Pictures of lashes no longer worn are let go as any other.
    /// </summary>
    private void KeepLoaded(Platform.Rendering.Sprite? half, Platform.Rendering.Sprite? closed)
    {
        if (_keptHalf == half?.Texture && _keptClosed == closed?.Texture) return;
        if (_keptHalf != null) _keptHalf.KeepOnGpu = false;
        if (_keptClosed != null) _keptClosed.KeepOnGpu = false;
        (_keptHalf, _keptClosed) = (half?.Texture, closed?.Texture);
        if (_keptHalf != null) _keptHalf.KeepOnGpu = true;
        if (_keptClosed != null) _keptClosed.KeepOnGpu = true;
    }

    private IEnumerator<object?> Blinking()
    {
        while (true)
        {
            yield return _blinkDue;
            _blinkPending = false;
            if (face.updateDelegate == null) continue;
            _blinking = true;
            ShowLashes(face.half);
            yield return null;
            ShowLashes(face.blink);
            yield return Closed;
            ShowLashes(face.half);
            yield return null;
            ShowLashes(_blinkOpen);
            _blinking = false;
        }
    }

    private void ShowLashes(Platform.Rendering.Sprite? sprite)
    {
        face.skin[2].Sprite = sprite;
        face.skin[3].Sprite = sprite;
    }

    /// <summary>The linear map the pose uses: min2 + (max2 - min2) / max * a.</summary>
    public static float TurnRatio(float a, float max, float min2, float max2) => min2 + (max2 - min2) / max * a;

    /// <summary>
    /// Poses the face for the look target <paramref name="target"/> (screen pixels from the bottom
    /// left): every value goes linearly from its value at 0 to its value at the screen's width or
    /// height. The steps run in order because later ones copy earlier ones. Angles are world rotations.
    /// </summary>
    public void Pose(Vector2 target, Node lip)
    {
        float w = Engine.ScreenWidth, h = Engine.ScreenHeight;
        float X(float at0, float atW) => TurnRatio(target.X, w, at0, atW);
        float Y(float at0, float atH) => TurnRatio(target.Y, h, at0, atH);

        var (skin, rightE, leftE, ear1, ear2) = (face.skin, face.rightE, face.leftE, face.ear1, face.ear2);
        var rightWhite = rightE[0].Node.Rect;
        var rightIris = rightE[1].Node.Rect;
        var rightBrow = rightE[2].Node.Rect;
        var leftWhite = leftE[0].Node.Rect;
        var leftIris = leftE[1].Node.Rect;
        var leftBrow = leftE[2].Node.Rect;

        face.hair.Node.Rect.AnchoredPosition = new(X(12f, -12f), Y(984.8f, 922.8f));
        face.bangs.Node.Rect.EulerAngles = new(Y(9.94f, 0f), 0f, 0f);
        skin[1].Node.Rect.EulerAngles = new(Y(10f, 0f), 0f, X(-0.95f, 0.95f));
        rightWhite.AnchoredPosition = new(face.HorzEye + X(168.5f, 172.5f), face.VertEye + Y(-130f, -108f));
        rightWhite.EulerAngles = new(Y(0f, 15f), X(-15f, 15f), 0f);
        rightIris.AnchoredPosition = new(X(-22.1f, 10.8f), Y(3.8f, 18.6f));
        rightIris.EulerAngles = new(0f, X(-18.6f, 18.6f), 0f);
        rightBrow.AnchoredPosition = new(rightBrow.AnchoredPosition.X, face.VertEB + Y(73.5f, 88.5f));
        leftWhite.AnchoredPosition = new(-rightWhite.AnchoredPosition.X, rightWhite.AnchoredPosition.Y);
        leftWhite.EulerAngles = new(rightWhite.EulerAngles.X, X(195f, 165f), 0f);
        leftIris.AnchoredPosition = new(X(10.8f, -22.1f), rightIris.AnchoredPosition.Y);
        leftIris.EulerAngles = new(0f, rightIris.EulerAngles.Y, 0f);
        leftBrow.AnchoredPosition = new(leftBrow.AnchoredPosition.X, rightBrow.AnchoredPosition.Y);
        lip.Rect.AnchoredPosition = new(X(-5f, 5f), face.VertLip + Y(-452.3f, -425.3f));
        lip.Rect.EulerAngles = new(Y(18f, 0f), X(-15f, 15f), 0f);
        skin[0].Node.Rect.AnchoredPosition = new(X(-7.68f, 7.68f), face.VertNose + Y(-248f, -221f));
        skin[0].Node.Rect.EulerAngles = new(Y(0f, 16.9f), X(5f, -5f), 0f);
        ear1.EulerAngles = new(Y(-15f, 15f), 180f, 0f);
        ear2.EulerAngles = new(ear1.EulerAngles.X, 0f, 0f);
        ear1.AnchoredPosition = new(X(296f, 281f), Y(287.7f, 256f));
        ear2.AnchoredPosition = new(X(-291f, -316f), ear1.AnchoredPosition.Y);
    }
}
