/*
 * Drives the whole app headlessly through a seeded mix of random taps, menu openings and Escape
 * presses, one draw per frame, then closes the menu and checks that the face is back in its
 * resting state. The fixed seed makes a failure repeat with the same sequence.
 */
using Quillbloom.Tests.Shell;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Testing;
using Quillbloom.Portrait;
using Quillbloom.Scenes;

namespace Quillbloom.Tests.Portrait;

public class AppRunTests
{
    [Fact]
    public void TheWholeAppRunsAThousandFramesOfTapsAndMenuVisitsWithoutAWarning()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register }).PastTutorial();
        host.Load(0);
        host.Step();
        var face = host.FindWithTag("Player")!.GetComponent<FaceManager>()!;
        var random = new Random(11);
        var opened = 0;
        for (var frame = 0; frame < 1000; frame++)
        {
            var menu = host.FindWithTag("Respawn");
            // Of the 40 equally likely draws only 0, 1 and 2 act, and 1 and 2 only in the matching
            // menu state, so the other frames just step.
            switch (random.Next(40))
            {
                case 0:
                    host.Tap(random.Next(540), random.Next(960));
                    break;
                case 1 when menu == null:
                    host.Tap(270, 480);
                    host.Tap(270, 480, tapCount: 2);
                    host.Step();
                    if (host.FindWithTag("Respawn") != null) opened++;
                    break;
                case 2 when menu != null:
                    host.PressKey(Key.Escape);
                    break;
            }
            host.Step();
        }
        // The loop can end with the menu open, so it is closed here and given a second before the
        // handlers are counted.
        host.PressKey(Key.Escape);
        host.StepSeconds(1f);

        Assert.True(opened >= 3, $"the menu opened {opened} times");
        Assert.Null(host.FindWithTag("Respawn"));
        Assert.NotNull(face.updateDelegate);
        Assert.Equal(1, face.OnDoubleTap.Count);
        Assert.Equal(1, face.OnSingleTap.Count);
        Assert.Equal(20, face.XtraStuff.Count);
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("warning:"));
    }
}
