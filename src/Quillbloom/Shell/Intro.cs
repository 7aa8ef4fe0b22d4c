using System.Numerics;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Tweening;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Strings;

namespace Quillbloom.Shell;

/// <summary>
/// The first-run tutorial on the portrait's child 2: a mascot face with a speech bubble teaches
/// the single tap (look) and the double tap (open the menu), then says goodbye over the opened
/// menu. It advances on the portrait's taps by putting <see cref="Change"/> on its tap lists;
/// which list holds it decides which gesture moves it on.
/// </summary>
public sealed class Intro : Component, ITutorial
{
    /// <summary>The mascot face, rocked and bounced.</summary>
    public Image face = null!;

    /// <summary>The speech bubble; it pops open by scale and a quarter turn.</summary>
    public Image speechBbl = null!;

    /// <summary>The tapping finger; its child 0 holds the sparks, drawn filled.</summary>
    public Image pointer = null!;

    /// <summary>The sparks of a tap, the finger's first child, drawn filled.</summary>
    public Image sparks = null!;

    /// <summary>The text in the bubble.</summary>
    public Label speech = null!;

    /// <summary>The steps still to come.</summary>
    public Queue<Action> nextActions = new();

    /// <summary>The portrait.</summary>
    public FaceManager? d;

    /// <summary>The UI language, read from "Lang" at start.</summary>
    public int l;

    /// <summary>Where the face rests, and how high a bounce lifts it.</summary>
    public const float FaceRestY = 24.5f, FaceBounceY = 70f;

    /// <summary>The pointer's width at rest; pressed, it narrows by <see cref="PointerSquash"/>.</summary>
    public const float PointerWidth = 267.6f, PointerSquash = 27.6f;

    /// <summary>How far the pointer tips towards the screen when it presses, in degrees about x.</summary>
    public const float PointerTilt = -17.79f;

    private Sequence? _bounce, _tapTwice, _wait;
    private bool _ended;

    private PanelFader Fader => Node.GetComponent<PanelFader>()!;
    private Image Sparks => sparks;

    /// <summary>Starts the tutorial for the portrait <paramref name="fm"/>.</summary>
    public void Init(FaceManager fm)
    {
        d = fm;
        fm.OnSingleTap.Add(Change);
        Node.SetActive(true);
        happy();
        foreach (var step in new Action[] { hello, tapOnce, tap, tapTwice, tapT, thatsIt }) nextActions.Enqueue(step);
        l = Engine.Settings.GetInt("Lang");
        Change();
    }

    /// <summary>The tap handler: the next step, or the end once none is left.</summary>
    public void Change()
    {
        if (_ended) return;
        if (nextActions.TryDequeue(out var step))
        {
            step();
            return;
        }
        _ended = true;
        d?.OnSingleTap.Remove(Change);
        // The goodbye showed over the menu with the portrait reading taps; the menu owns them again.
        if (d != null && Engine.FindWithTag("Respawn") != null) d.updateDelegate = null;
        Pop(1f, 0.3f, 0.3f, Ease.InQuart).OnComplete(() =>
        {
            Engine.Tweens.Cancel(face.Node);
            Node.Destroy();
        });
    }

    /// <summary>Step 1: the greeting pops up with the fader.</summary>
    public void hello()
    {
        Say(StringTable.Tutorial.Hello);
        Pop(0.3f, 1f, 0.6f, Ease.OutQuart, fade: true).OnComplete(bounce);
    }

    /// <summary>Step 2: the bubble closes and opens again on "tap once"; taps meanwhile are not counted.</summary>
    public void tapOnce()
    {
        d?.OnSingleTap.Remove(Change);
        Pop(1f, 0.3f, 0.3f, Ease.InQuart).OnComplete(() =>
        {
            Say(StringTable.Tutorial.TapOnce);
            Pop(0.3f, 1f, 0.6f, Ease.OutQuart).OnComplete(() =>
            {
                d?.OnSingleTap.Add(Change);
                bounce();
            });
        });
    }

    /// <summary>Step 3: the bubble fades away, taps start to make the portrait look, and the finger shows a tap.</summary>
    public void tap()
    {
        Pop(1f, 0f, 0.4f, Ease.OutQuart, fade: true).OnComplete(() =>
        {
            d?.ChangeLook();
            Fader.Alpha = 0f;
            pointer.Node.SetActive(true);
            face.Node.SetActive(false);
            speechBbl.Node.SetActive(false);
            Fader.Alpha = 1f;
            Engine.Tweens.Value(pointer.Node, 0f, 1f, 0.7f).SetEase(Ease.InOutQuart).SetDelay(0.3f).SetPingPong()
                .OnUpdate(v => PointerPose(v));
        });
    }

    /// <summary>Step 4: the face comes back with "tap twice"; then a single or a double tap moves on.</summary>
    public void tapTwice()
    {
        d?.OnSingleTap.Remove(Change);
        Fader.Alpha = 0f;
        Engine.Tweens.Cancel(pointer.Node);
        pointer.Node.SetActive(false);
        face.Node.SetActive(true);
        speechBbl.Node.SetActive(true);
        Say(StringTable.Tutorial.TapTwice);
        Pop(0.3f, 1f, 0.4f, Ease.OutQuart, fade: true).OnComplete(() =>
        {
            d?.OnSingleTap.Add(Change);
            d?.OnDoubleTap.Add(Change);
            bounce();
        });
    }

    /// <summary>Step 5: the finger shows a double tap, and from now on only a double tap (which opens the menu) moves on.</summary>
    public void tapT()
    {
        d?.OnDoubleTap.Remove(Change);
        Pop(1f, 0f, 0.5f, Ease.OutQuart, fade: true).OnComplete(() =>
        {
            Fader.Alpha = 0f;
            pointer.Node.SetActive(true);
            face.Node.SetActive(false);
            speechBbl.Node.SetActive(false);
            Sparks.FillAmount = 0f;
            Fader.Alpha = 1f;
            _tapTwice = StartSequence(taptwice(Sparks));
            if (d == null) return;
            d.setUpDressListener();
            d.OnDoubleTap.Add(Change);
            d.OnSingleTap.Remove(Change);
        });
    }

    /// <summary>Step 6, run by the double tap that opened the menu: the goodbye, shown over the menu.</summary>
    public void thatsIt()
    {
        Fader.Alpha = 0f;
        Engine.Tweens.Cancel(pointer.Node);
        pointer.Node.SetActive(false);
        face.Node.SetActive(true);
        speechBbl.Node.SetActive(true);
        Say(StringTable.Tutorial.ThatsIt);
        d?.OnDoubleTap.Remove(Change);
        _wait = StartSequence(wait(Fader));
    }

    /// <summary>Rocks the face from side to side, for ever.</summary>
    public void happy()
    {
        var z = Signed(face.Node.Rect.LocalEulerAngles.Z);
        Engine.Tweens.Value(face.Node, z, -4.67f, 0.9f).SetEase(Ease.OutSine).OnUpdate(SetFaceAngle).OnComplete(() =>
            Engine.Tweens.Value(face.Node, -4.67f, 8.48f, 0.9f).SetEase(Ease.OutSine).SetPingPong().OnUpdate(SetFaceAngle));
    }

    /// <summary>A hop of the face, then back to rocking.</summary>
    public void bounce()
    {
        _bounce?.Stop();
        _bounce = StartSequence(Bounce());
    }

    private IEnumerator<object?> Bounce()
    {
        Engine.Tweens.Cancel(face.Node);
        yield return Wait.Frame;
        Engine.Tweens.Value(face.Node, FaceRestY, FaceBounceY, 0.5f).SetEase(Ease.OutBack).OnUpdate(SetFaceY).OnComplete(() =>
            Engine.Tweens.Value(face.Node, FaceBounceY, FaceRestY, 0.8f).SetEase(Ease.OutBounce).OnUpdate(SetFaceY).OnComplete(happy));
    }

    /// <summary>The finger's double-tap demonstration, repeated while the finger shows.</summary>
    public IEnumerator<object?> taptwice(Image sparks)
    {
        while (pointer.Node.ActiveSelf)
        {
            Engine.Tweens.Value(pointer.Node, 0f, 1f, 0.6f).SetEase(Ease.InOutQuart).OnUpdate(v => PointerPose(v));
            yield return Wait.Seconds(0.6f);
            Engine.Tweens.Value(pointer.Node, 1f, 0.5f, 0.05f).SetEase(Ease.InQuart).OnUpdate(v => PointerPose(v, 0.7f * v));
            yield return Wait.Seconds(0.05f);
            Engine.Tweens.Value(pointer.Node, 0.5f, 1f, 0.1f).SetEase(Ease.OutQuart).OnUpdate(v => PointerPose(v, 0.7f * v));
            yield return Wait.Seconds(0.1f);
            Engine.Tweens.Value(pointer.Node, 1f, 0f, 1f).SetEase(Ease.InOutQuart).OnUpdate(v => PointerPose(v));
            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>Moves the tutorial over the opened menu, lets the portrait read taps again, and shows the goodbye.</summary>
    public IEnumerator<object?> wait(PanelFader cg)
    {
        yield return Wait.Seconds(0.2f);
        // A node keeps its local position, scale and turn when it changes parent: the bubble
        // shows over the menu where it showed over the portrait.
        if (Engine.FindWithTag("Respawn") is { } menu) Node.SetParent(menu);
        d?.setUpDelegates();
        Pop(0.3f, 1f, 0.6f, Ease.OutQuart, fade: true).OnComplete(() =>
        {
            d?.OnSingleTap.Add(Change);
            bounce();
        });
    }

    protected override void OnDestroy()
    {
        // The menu can take the tutorial with it when it closes: leave no handler of ours behind.
        if (d != null)
        {
            while (d.OnSingleTap.Remove(Change)) { }
            while (d.OnDoubleTap.Remove(Change)) { }
        }
        _bounce?.Stop();
        _tapTwice?.Stop();
        _wait?.Stop();
        if (Engine is not { } engine) return;
        foreach (var n in new[] { face?.Node, speechBbl?.Node, pointer?.Node, Node })
        {
            if (n != null) engine.Tweens.Cancel(n);
        }
    }

    private void Say(UiText text)
    {
        speech.Text = text[l];
        speech.Language = Languages.Code(l);
    }

    /// <summary>A bubble pop from <paramref name="from"/> to <paramref name="to"/>; with <paramref name="fade"/> the fader's alpha follows it.</summary>
    private Tween Pop(float from, float to, float seconds, Ease ease, bool fade = false) =>
        Engine.Tweens.Value(speechBbl.Node, from, to, seconds).SetEase(ease).OnUpdate(v =>
        {
            BubblePop(v);
            if (fade) Fader.Alpha = v;
        });

    /// <summary>The bubble at pop value <paramref name="v"/>: scale v, turned from -90 degrees at 0 to upright at 1.</summary>
    public void BubblePop(float v)
    {
        var rect = speechBbl.Node.Rect;
        rect.LocalScale = new Vector3(v, v, v);
        rect.LocalEulerAngles = new Vector3(0f, 0f, -90f + 90f * v);
    }

    /// <summary>The finger at press value <paramref name="v"/>: tipped, narrowed, the sparks filled to <paramref name="fill"/> (v when not given).</summary>
    public void PointerPose(float v, float? fill = null)
    {
        var rect = pointer.Node.Rect;
        rect.LocalEulerAngles = new Vector3(PointerTilt * v, 0f, 0f);
        rect.SizeDelta = new Vector2(PointerWidth - PointerSquash * v, rect.SizeDelta.Y);
        Sparks.FillAmount = fill ?? v;
    }

    private void SetFaceAngle(float z) => face.Node.Rect.LocalEulerAngles = new Vector3(0f, 0f, z);

    private void SetFaceY(float y) => face.Node.Rect.AnchoredPosition = new Vector2(face.Node.Rect.AnchoredPosition.X, y);

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
