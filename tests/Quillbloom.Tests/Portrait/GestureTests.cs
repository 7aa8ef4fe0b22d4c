/*
 * Checks how touches become single and double taps and how the dress-up menu takes the gestures
 * away and gives them back. Host starts the app past the tutorial, and the tests send touches,
 * step the clock and read the tap handlers and updateDelegate of the FaceManager.
 */
using Quillbloom.Tests.Shell;
using System.Numerics;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Testing;
using Quillbloom.Portrait;
using Quillbloom.Scenes;

namespace Quillbloom.Tests.Portrait;

public class GestureTests
{
    private static HeadlessHost Host(DeviceLanguage language = DeviceLanguage.English, string? dataFolder = null, Action<Platform.Storage.SettingsStore>? settings = null)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register, Language = language, DataFolder = dataFolder });
        host.PastTutorial();
        settings?.Invoke(host.Engine.Settings);
        host.Load(0);
        host.Step();
        return host;
    }

    private static FaceManager Face(HeadlessHost h) => h.FindWithTag("Player")!.GetComponent<FaceManager>()!;

    [Theory]
    [InlineData(0.2f, 1, 1)]
    [InlineData(0.4f, 2, 0)]
    public void TwoTapsCloseTogetherAreADoubleTapFartherApartTwoSingles(float gap, int singles, int doubles)
    {
        using var h = Host();
        var f = Face(h);
        // Clearing has to come before the counters are added, since it would drop them too.
        f.removeAll();
        f.setUpDelegates();
        var counts = new int[2];
        f.OnSingleTap.Add(() => counts[0]++);
        f.OnDoubleTap.Add(() => counts[1]++);
        // Tap count 1 both times: only the time since the last first tap tells them apart.
        h.Touch(TouchPhase.Began, 100, 100);
        h.Step();
        h.Touch(TouchPhase.Ended, 100, 100);
        // One step has already passed since the first touch, so it is taken off the gap. In the
        // 0.2 s case the first tap has already counted as a single when the second makes a double,
        // hence one of each.
        h.StepSeconds(gap - h.FixedDeltaTime);
        h.Touch(TouchPhase.Began, 300, 300);
        h.Step();
        Assert.Equal([singles, doubles], counts);
    }

    [Fact]
    public void ADoubleTapOpensTheMenuAndTapsWorkAgainOnlyAFifthOfASecondAfterItCloses()
    {
        using var h = Host();
        var f = Face(h);
        h.Tap(270, 480);
        h.Tap(270, 480, tapCount: 2);
        h.Step();
        Assert.True(h.Engine.Scenes.IsLoaded("dress-up"));
        Assert.NotNull(h.FindWithTag("Respawn"));
        Assert.Null(f.updateDelegate);
        Assert.Equal(0, f.OnSingleTap.Count);

        f.UnloadDressUp();
        h.StepSeconds(0.05f);
        Assert.Null(f.updateDelegate);
        // The handler is still off 0.05 s after closing and must be back by 0.15 s.
        h.StepSeconds(0.1f);
        Assert.NotNull(f.updateDelegate);
        Assert.Equal(1, f.OnDoubleTap.Count);
        Assert.Equal(1, f.OnSingleTap.Count);
    }

    [Fact]
    public void ASecondTapCountedByTheSystemIsADoubleTap()
    {
        using var h = Host();
        var f = Face(h);
        var doubles = 0;
        f.OnDoubleTap.Set(() => doubles++);
        h.Tap(100, 100);
        // After a full second the time between taps no longer makes a double, so only the tap
        // count of 2 can.
        h.StepSeconds(1f);
        h.Tap(100, 100, tapCount: 2);
        Assert.Equal(1, doubles);
    }
}
