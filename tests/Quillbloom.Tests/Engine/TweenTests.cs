/*
 * Checks the easing functions by themselves and then whole tweens driven by engine frames.
 * Easing.Evaluate is called directly with a progress from 0 to 1. The tween tests create a tween
 * with Tweens.Value on a target node, chain its delay, easing, loops and handlers, and step the
 * host, with a fixed frame time where exact values matter. What the handlers recorded then shows
 * when the tween moved, completed or stopped.
 */
using Quillbloom.Platform.Tweening;

namespace Quillbloom.Tests.Engine;

public class TweenTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Filling the data from the enum means that a newly added ease is tested without a change
        // here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    /// <summary>
    /// The values can be worked out by hand: OutCubic at 0.5 is 1 - 0.5^3 = 0.875, and InOutQuart
    /// at 0.25 is 8 * 0.25^4 = 0.03125. OutBack goes past 1 on its way, so results are not limited
    /// to the range 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    public void EasesFollowTheirEquations(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void ATweenWaitsForItsDelayThenReachesItsEndAndCompletesOnce()
    {
        using var f = new EngineFixture();
        f.Host.FixedDeltaTime = 0.1f;
        var values = new List<float>();
        var completed = 0;
        f.Engine.Tweens.Value(f.Root, 0f, 10f, 0.4f).SetDelay(0.25f).OnUpdate(values.Add).OnComplete(() => completed++);
        f.Host.Step(2);
        // After two frames 0.2 s have passed, still within the delay of 0.25 s, and OnUpdate is
        // not called while waiting.
        Assert.Empty(values);
        f.Host.Step(10);
        // The part of the frame left after the delay already moves the value.
        Assert.Equal([1.25f, 3.75f, 6.25f, 8.75f, 10f], values.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1, completed);
    }

    [Fact]
    public void APingPongWithOneLoopGoesThereAndBackAndCompletesAtTheStart()
    {
        using var f = new EngineFixture();
        // A 32nd of a second is exact in binary, so no rounding builds up. Each leg of 0.125 s
        // takes four frames, and both legs end at 0.25 s.
        f.Host.FixedDeltaTime = 1f / 32f;
        var values = new List<float>();
        var completedAt = -1f;
        f.Engine.Tweens.Value(f.Root, 0f, 0.5f, 0.125f).SetEase(Ease.InQuad).SetPingPong(1)
            .OnUpdate(values.Add).OnComplete(() => completedAt = f.Engine.Time.Elapsed);
        f.Host.Step(12);
        Assert.Equal(0.25f, completedAt, 4);
        // The way back mirrors the way out: one frame in, 0.5 * 0.25^2 = 0.03125, the same value
        // as one frame before the end.
        Assert.Equal([0.03125f, 0.125f, 0.28125f, 0.5f, 0.28125f, 0.125f, 0.03125f, 0f], values.Select(v => MathF.Round(v, 5)));
    }

    [Fact]
    public void APingPongForeverKeepsGoing()
    {
        using var f = new EngineFixture();
        var completed = false;
        var tween = f.Engine.Tweens.Value(f.Root, -4.67f, 8.48f, 0.9f).SetPingPong().OnComplete(() => completed = true);
        f.Host.StepSeconds(10f);
        Assert.False(completed);
        Assert.False(tween.IsDone);
        Assert.InRange(tween.Value, -4.67f, 8.48f);
    }

    [Fact]
    public void CancellingByTargetStopsWithoutHandlers()
    {
        using var f = new EngineFixture();
        var a = f.Root.CreateChild("a");
        var b = f.Root.CreateChild("b");
        var calls = new List<string>();
        f.Engine.Tweens.Value(a, 0, 1, 1).OnUpdate(_ => calls.Add("a")).OnComplete(() => calls.Add("a-done"));
        f.Engine.Tweens.Value(b, 0, 1, 0.1f).OnComplete(() => calls.Add("b-done"));
        f.Engine.Tweens.Cancel(a);
        f.Host.Step(5);
        Assert.Equal(["b-done"], calls);
    }

    [Fact]
    public void AFailingHandlerStopsItsTweenWithAWarningAndTheOthersGoOn()
    {
        using var f = new EngineFixture();
        var other = 0f;
        f.Engine.Tweens.Value(f.Root, 0, 1, 1).OnUpdate(_ => throw new InvalidOperationException("boom"));
        f.Engine.Tweens.Value(f.Root, 0, 1, 0.5f).OnUpdate(v => other = v);
        f.Host.StepSeconds(1f);
        Assert.Equal(1f, other);
        // Exactly one warning proves that the failing tween was dropped, since its handler would
        // otherwise throw again in every frame.
        Assert.Single(f.Host.LogLines, l => l.StartsWith("warning: A tween's handler failed"));
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyedStopsWithoutTouchingIt()
    {
        using var f = new EngineFixture();
        var a = f.Root.CreateChild("a");
        var touched = 0;
        // Completion adds 100 so that it could not be mistaken for one more update.
        f.Engine.Tweens.Value(a, 0, 1, 1).OnUpdate(_ => touched++).OnComplete(() => touched += 100);
        f.Host.Step();
        Assert.Equal(1, touched);
        a.Destroy();
        f.Host.Step(48);
        // The node is removed only at the end of a frame, yet the tween must not call its handler
        // even in the frame right after Destroy.
        Assert.Equal(1, touched);
        Assert.Equal(0, f.Engine.Tweens.Count);
    }
}
