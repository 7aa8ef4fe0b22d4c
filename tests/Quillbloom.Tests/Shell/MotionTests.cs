/*
 * Checks that the menu's motion switch stops and restarts the face's drift at once, and that the
 * choice outlives the app. Start brings up a headless app on a given data folder with the tutorial
 * done and scene 0 loaded, and OpenMenu taps its way to the switch. The test runs two such hosts
 * in turn on one folder, so the second can learn of the choice only from what the first stored
 * there.
 */
using Quillbloom.Platform.Testing;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Scenes;

namespace Quillbloom.Tests.Shell;

public class MotionTests
{
    private static HeadlessHost Start(string folder)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register, DataFolder = folder })
            .PastTutorial();
        host.Load(0);
        host.Step();
        return host;
    }

    /// <summary>
    /// Both taps land on the same point, and half a second passes before the lookup. The
    /// null-forgiving lookups make a missing node fail right here.
    /// </summary>
    private static Toggle OpenMenu(HeadlessHost host)
    {
        host.Tap(270, 300);
        host.Tap(270, 300, tapCount: 2);
        host.StepSeconds(0.5f);
        return host.FindWithTag("Respawn")!.GetChild(0).Find("optMotion")!.GetChild(0).GetComponent<Toggle>()!;
    }

    [Fact]
    public void TheSwitchStopsTheDriftAtOnceAndTheNextStartIsStillUntilTurnedBackOn()
    {
        var folder = Path.Combine(Path.GetTempPath(), "qb-motion-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = Start(folder))
            {
                var face = first.FindWithTag("Player")!.GetComponent<FaceManager>()!;
                var toggle = OpenMenu(first);
                Assert.True(toggle.IsOn);
                Assert.NotNull(face.AnimateRoutine);
                toggle.IsOn = false;
                // The stored number is the reverse of the switch: 1 when motion is off, 0 when it
                // is on.
                Assert.Equal(1, first.Engine.Settings.GetInt("motion"));
                Assert.Null(face.AnimateRoutine);
                var still = face.hair.Node.Rect.AnchoredPosition;
                first.StepSeconds(2f);
                Assert.Equal(still, face.hair.Node.Rect.AnchoredPosition);
            }
            using (var second = Start(folder))
            {
                var face = second.FindWithTag("Player")!.GetComponent<FaceManager>()!;
                Assert.Null(face.AnimateRoutine);
                var settingsFile = Path.Combine(folder, "settings.json");
                // Read before the menu opens, so anything that opening it writes shows up as a
                // difference below.
                var before = File.ReadAllText(settingsFile);
                var toggle = OpenMenu(second);
                // Shown off without telling anyone: opening the menu neither stores nor restarts the
                // drift (the tap that opened it only looks, then the face stays).
                Assert.False(toggle.IsOn);
                second.StepSeconds(2f);
                Assert.True(face.AnimateRoutine is null or { IsDone: true });
                Assert.Equal(before, File.ReadAllText(settingsFile));

                toggle.IsOn = true;
                Assert.Equal(0, second.Engine.Settings.GetInt("motion"));
                Assert.NotNull(face.AnimateRoutine);
                var from = face.hair.Node.Rect.AnchoredPosition;
                second.StepSeconds(2f);
                Assert.NotEqual(from, face.hair.Node.Rect.AnchoredPosition);
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
