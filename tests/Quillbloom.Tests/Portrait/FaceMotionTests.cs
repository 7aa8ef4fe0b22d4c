/*
 * Checks how the portrait's face turns, drifts and blinks, and what a first start stores, using
 * the real scene in a headless host. Motion 0 lets the idle drift run, while motion 1 turns it off
 * so that a pose or a single blink can be watched undisturbed. Time passes only when a test steps
 * the host, so sequences are observed frame by frame. The lashes in skin[2] and skin[3] show the
 * state of a blink, and AnimateRoutine tells whether a turn or drift is running.
 */
using Quillbloom.Tests.Shell;
using System.Numerics;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Testing;
using Quillbloom.Portrait;
using Quillbloom.Scenes;

namespace Quillbloom.Tests.Portrait;

public class FaceMotionTests
{
    /// <summary>
    /// The settings are written before the scene loads, so the face manager finds them when it
    /// starts. Unless firstRun is set, the tutorial is marked as passed, since it would otherwise
    /// own the taps.
    /// </summary>
    private static HeadlessHost Host(DeviceLanguage language = DeviceLanguage.English, string? dataFolder = null, int motion = 0, bool firstRun = false)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register, Language = language, DataFolder = dataFolder });
        if (!firstRun) host.PastTutorial();
        if (motion != 0) host.Engine.Settings.SetInt("motion", motion);
        host.Load(0);
        host.Step();
        return host;
    }

    private static FaceManager Face(HeadlessHost h) => h.FindWithTag("Player")!.GetComponent<FaceManager>()!;

    private static void Near(float expected, float actual, float eps = 0.02f) =>
        Assert.True(MathF.Abs(expected - actual) < eps, $"expected {expected}, got {actual}");

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Brings a 0 to 360 reading into the signed range the tables use: 350 becomes -10, while 180
    /// stays 180.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    public static TheoryData<bool> Corners => new() { false, true };

    [Theory]
    [MemberData(nameof(Corners))]
    public void PosingAtTheScreenCornersGivesTheTablesEndValues(bool far)
    {
        using var h = Host(motion: 1);
        var f = Face(h);
        var w = h.Engine.ScreenWidth;
        var hh = h.Engine.ScreenHeight;
        // The bangs are turned before the head they hang from, so a pose settles on its second call,
        // as it does in the animation, which poses the face every frame.
        f.setFaceAtAngle(far ? new Vector2(w, hh) : Vector2.Zero, f.lips.Node.Parent!);
        f.setFaceAtAngle(far ? new Vector2(w, hh) : Vector2.Zero, f.lips.Node.Parent!);
        // Chooses the expected value for the corner under test: the first argument for (0, 0), the
        // second for (width, height).
        float Pick(float at0, float atEnd) => far ? atEnd : at0;

        Near(new Vector2(Pick(12f, -12f), Pick(984.8f, 922.8f)), f.hair.Node.Rect.AnchoredPosition);
        var head = f.skin[1].Node.Rect.EulerAngles;
        Near(Pick(10f, 0f), Signed(head.X));
        Near(Pick(-0.95f, 0.95f), Signed(head.Z));
        Near(Pick(9.94f, 0f), Signed(f.bangs.Node.Rect.EulerAngles.X));
        var rightWhite = f.rightE[0].Node.Rect;
        // Expected positions are offsets from the face's own HorzEye and VertEye, so the check
        // holds whatever those are set to.
        Near(new Vector2(f.HorzEye + Pick(168.5f, 172.5f), f.VertEye + Pick(-130f, -108f)), rightWhite.AnchoredPosition);
        Near(Pick(0f, 15f), Signed(rightWhite.EulerAngles.X));
        Near(Pick(-15f, 15f), Signed(rightWhite.EulerAngles.Y));
        var leftWhite = f.leftE[0].Node.Rect;
        Near(new Vector2(-rightWhite.AnchoredPosition.X, rightWhite.AnchoredPosition.Y), leftWhite.AnchoredPosition);
        // The left eye is the right one turned half round: 180 + 15 = 195 at the first corner, 180
        // - 15 = 165 at the other. The raw angle is compared because Signed would turn 195 into
        // -165.
        Near(Pick(195f, 165f), leftWhite.EulerAngles.Y, 0.05f);
        Near(new Vector2(Pick(-22.1f, 10.8f), Pick(3.8f, 18.6f)), f.rightE[1].Node.Rect.AnchoredPosition);
        // The horizontal ends are swapped against the right eye, -22.1 for 10.8, while the height
        // is shared.
        Near(new Vector2(Pick(10.8f, -22.1f), Pick(3.8f, 18.6f)), f.leftE[1].Node.Rect.AnchoredPosition);
        Near(Pick(-18.6f, 18.6f), Signed(f.rightE[1].Node.Rect.EulerAngles.Y));
        Near(f.VertEB + Pick(73.5f, 88.5f), f.rightE[2].Node.Rect.AnchoredPosition.Y);
        Assert.Equal(f.rightE[2].Node.Rect.AnchoredPosition.Y, f.leftE[2].Node.Rect.AnchoredPosition.Y);
        Near(new Vector2(Pick(-5f, 5f), f.VertLip + Pick(-452.3f, -425.3f)), f.lips.Node.Parent!.Rect.AnchoredPosition);
        Near(new Vector2(Pick(-7.68f, 7.68f), f.VertNose + Pick(-248f, -221f)), f.skin[0].Node.Rect.AnchoredPosition);
        Near(Pick(0f, 16.9f), Signed(f.skin[0].Node.Rect.EulerAngles.X));
        Near(Pick(-15f, 15f), Signed(f.ear1.EulerAngles.X));
        Near(180f, f.ear1.EulerAngles.Y, 0.05f);
        Near(Signed(f.ear1.EulerAngles.X), Signed(f.ear2.EulerAngles.X));
        Near(new Vector2(Pick(296f, 281f), Pick(287.7f, 256f)), f.ear1.AnchoredPosition);
        Near(new Vector2(Pick(-291f, -316f), Pick(287.7f, 256f)), f.ear2.AnchoredPosition);
    }

    /// <summary>
    /// 270 is halfway to 540, so the result must be halfway between -0.95 and 0.95, which is 0.
    /// </summary>
    [Fact]
    public void TurnRatioIsTheLinearMapOfTheTable() =>
        Assert.Equal(0f, FaceManager.turnRatio(270f, 540f, -0.95f, 0.95f), 5);

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void ATapTurnsTheFaceThenHandsBackToTheDriftOrStaysWithMotionOff(int motion, bool drifts)
    {
        using var h = Host(motion: motion);
        var f = Face(h);
        Assert.Equal(drifts, f.AnimateRoutine != null);
        h.StepSeconds(1f);
        var target = new Vector2(500, 900);
        h.Touch(TouchPhase.Began, target.X, target.Y);
        h.Step();
        // Kept in a local because AnimateRoutine is replaced when the drift takes over. The checks
        // below need the finished turn and the new routine side by side.
        var look = f.AnimateRoutine;
        Assert.NotNull(look);
        // The turn takes 0.4 to 1 s: by then the face looks where the tap was.
        h.StepSeconds(1.05f);
        Assert.True(Vector2.Distance(target, f.towards) < 30f, $"the face looks at {f.towards}");
        var settled = f.hair.Node.Rect.AnchoredPosition;
        // Then it holds for 0.7 s.
        h.StepSeconds(0.4f);
        Assert.Equal(settled, f.hair.Node.Rect.AnchoredPosition);
        // 1.05 + 0.4 + 0.5 = 1.95 s have now passed since the tap, more than the longest turn and
        // hold together (1 + 0.7 s).
        h.StepSeconds(0.5f);
        Assert.True(look!.IsDone);
        Assert.Equal(drifts, f.AnimateRoutine != null && !f.AnimateRoutine.IsDone);
        h.StepSeconds(1.5f);
        // With the drift back the hair has left its settled place; with motion off it must still
        // be exactly there.
        Assert.Equal(drifts, f.hair.Node.Rect.AnchoredPosition != settled);
    }

    [Theory]
    [InlineData("e_hpy")]
    [InlineData("e_sq")]
    [InlineData("closed")]
    public void NoBlinkOnClosedEyeLashes(string lashes)
    {
        using var h = Host(motion: 1);
        var f = Face(h);
        // "closed" stands for the face's own blink picture; the other names are loaded from the
        // "ey" folder.
        var sprite = lashes == "closed" ? f.blink! : h.Engine.Resources.LoadSprite("ey/" + lashes)!;
        f.skin[2].Sprite = f.skin[3].Sprite = sprite;
        f.StartSequence(f.blinkAnimate());
        // Forty frames are enough to catch a blink: the test after this one sees a whole one
        // within the same count.
        for (var i = 0; i < 40; i++)
        {
            h.Step();
            Assert.Same(sprite, f.skin[2].Sprite);
        }
    }

    [Fact]
    public void ABlinkClosesTheEyesBrieflyAndIsDroppedWhenTheHandlerIsCleared()
    {
        using var h = Host(motion: 1);
        var f = Face(h);
        var open = f.skin[2].Sprite;
        f.StartSequence(f.blinkAnimate());
        var seen = new List<string?>();
        for (var i = 0; i < 40; i++)
        {
            h.Step();
            var name = f.skin[2].Sprite?.Name;
            // Only changes are recorded, so the expected list does not depend on how many frames
            // each picture lasts.
            if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
        }
        Assert.Equal([open!.Name, f.half!.Name, f.blink!.Name, f.half.Name, open.Name], seen);

        f.StartSequence(f.blinkAnimate());
        // Cleared before the first step, so the blink just started must not change a single frame.
        f.removeAll();
        for (var i = 0; i < 40; i++)
        {
            h.Step();
            Assert.Same(open, f.skin[2].Sprite);
        }
    }

    /// <summary>The lashes shown frame after frame, each change once.</summary>
    private static List<string?> WatchLashes(HeadlessHost h, FaceManager f, float seconds)
    {
        var seen = new List<string?> { f.skin[2].Sprite?.Name };
        // Adds up engine time instead of counting frames, so the watch covers the given seconds at
        // any frame length.
        for (var t = 0f; t < seconds; t += h.Engine.Time.DeltaTime)
        {
            h.Step();
            // Both eyes must change in the same frame, which lets the list follow one of them.
            Assert.Same(f.skin[2].Sprite, f.skin[3].Sprite);
            var name = f.skin[2].Sprite?.Name;
            if (seen[^1] != name) seen.Add(name);
        }
        return seen;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDriftBlinksNowAndThenAndEveryBlinkOpensTheEyesAgain(bool stoppedMidway)
    {
        using var h = Host();
        var f = Face(h);
        var openSprite = f.skin[2].Sprite!;
        var open = openSprite.Name;
        // Forty seconds hold about 10 to 28 moves of 1.4 to 4 s, hence some 5 to 14 blinks; the 2
        // to 20 accepted below leaves room for chance.
        var seen = WatchLashes(h, f, 40f);
        if (stoppedMidway)
        {
            // Every sequence of the portrait stopped in the middle of a blink: the drift started
            // again still blinks, and its blinks end with the eyes open.
            while (f.skin[2].Sprite == openSprite) h.Step();
            f.StopAllSequences();
            // The stop leaves a half or fully closed picture in place. The open one is put back by
            // hand, because the second watch must begin with open eyes.
            f.skin[2].Sprite = f.skin[3].Sprite = openSprite;
            f.doMotion(true);
            seen = WatchLashes(h, f, 40f);
        }
        var blink = new[] { f.half!.Name, f.blink!.Name, f.half.Name, open };
        Assert.Equal(open, seen[0]);
        Assert.Equal(open, seen[^1]);
        // The first entry is the starting picture and each blink adds four: three blinks give 13
        // entries, and 12 divides by 4. A blink cut short leaves a remainder.
        Assert.Equal(0, (seen.Count - 1) % blink.Length);
        // Entry 1 is compared with the half-closed picture, entry 4 with the open one, and entry 5
        // starts the cycle again.
        for (var i = 1; i < seen.Count; i++) Assert.Equal(blink[(i - 1) % blink.Length], seen[i]);
        // A move lasts 1.4 to 4 s and half of them end in a blink.
        Assert.InRange((seen.Count - 1) / blink.Length, 2, 20);
        // Between blinks the window is to keep their pictures ready rather than make them again.
        Assert.True(f.half.Texture.KeepOnGpu && f.blink.Texture.KeepOnGpu);
        Assert.False(openSprite.Texture.KeepOnGpu);
    }

    [Fact]
    public void TheDriftDoesNotBlinkOnceTheHandlerIsCleared()
    {
        using var h = Host();
        var f = Face(h);
        var open = f.skin[2].Sprite;
        f.removeAll();
        // 720 frames, eighteen times the 40 in which a whole blink fits, so the drift has ample
        // time to show one.
        for (var i = 0; i < 24 * 30; i++)
        {
            h.Step();
            Assert.Same(open, f.skin[2].Sprite);
        }
    }

    /// <summary>
    /// Both Chinese variants share index 1, and German and Unknown alike store 0.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.ChineseTraditional, 1)]
    [InlineData(DeviceLanguage.ChineseSimplified, 1)]
    [InlineData(DeviceLanguage.Japanese, 2)]
    [InlineData(DeviceLanguage.Russian, 3)]
    [InlineData(DeviceLanguage.Spanish, 4)]
    [InlineData(DeviceLanguage.Thai, 5)]
    [InlineData(DeviceLanguage.French, 6)]
    [InlineData(DeviceLanguage.German, 0)]
    [InlineData(DeviceLanguage.Unknown, 0)]
    public void TheFirstRunStoresTheLanguageOfTheDeviceAndASecondStartChangesNothing(DeviceLanguage language, int index)
    {
        // A new folder for each row keeps settings left by one run from turning another's first
        // start into a second.
        var folder = Path.Combine(Path.GetTempPath(), "qb-first-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = Host(language, folder, firstRun: true))
            {
                Assert.Equal(index, first.Engine.Settings.GetInt("Lang"));
                Assert.Equal(1, first.Engine.Settings.GetInt("intro"));
                Assert.Equal([35, 35, 35], new[] { "themeR", "themeG", "themeB" }.Select(k => first.Engine.Settings.GetInt(k)));
                // The tutorial owns the gestures: a tap moves it on, a double tap does nothing yet.
                Assert.Equal(0, Face(first).OnDoubleTap.Count);
                Assert.Equal(1, Face(first).OnSingleTap.Count);
            }
            // Read only after the first host is disposed, so the text holds whatever that host
            // wrote up to its end.
            var file = File.ReadAllText(Path.Combine(folder, "settings.json"));
            // Started as a Thai device on purpose: in the other rows, storing the language again
            // would replace the index with 5.
            using (var second = Host(DeviceLanguage.Thai, folder, firstRun: true))
            {
                Assert.Equal(index, second.Engine.Settings.GetInt("Lang"));
                // No tutorial on a second start: its node is gone.
                Assert.Null(second.FindWithTag("Player")!.Find("Intro"));
                // Quitting is part of the comparison: whatever is saved at that point must leave
                // the file the same to the letter.
                second.Engine.NotifyQuit();
            }
            Assert.Equal(file, File.ReadAllText(Path.Combine(folder, "settings.json")));
        }
        finally
        {
            // A failure before the folder exists must reach the test report, not be hidden by an
            // exception from Delete.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
