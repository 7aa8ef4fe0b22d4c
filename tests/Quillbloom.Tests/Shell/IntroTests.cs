/*
 * Plays the first-start tutorial in a headless host, with simulated taps and stepped time. Each
 * test builds a FirstStart, which loads the scene with its own data folder and gives access to the
 * tutorial and the portrait's face; the test then taps, steps, and reads the speech, the handler
 * lists or the node poses. The waits matter, because a tap that comes while the bubble is still
 * moving does not advance the tutorial. The data folder remembers that the tutorial was finished,
 * so a test that needs a first start uses a new folder and deletes it at the end.
 */
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Testing;
using Quillbloom.Portrait;
using Quillbloom.Scenes;
using Quillbloom.Shell;

namespace Quillbloom.Tests.Shell;

public class IntroTests
{
    /// <summary>
    /// Owns one headless run of the app. Whether it really is a first start depends on the folder
    /// passed in: with a folder from a finished run the tutorial does not appear and Intro is null.
    /// </summary>
    private sealed class FirstStart : IDisposable
    {
        public FirstStart(DeviceLanguage language, string folder)
        {
            Host = new HeadlessHost(new HeadlessHostOptions
            {
                Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register, Language = language, DataFolder = folder,
            });
            // The scene is loaded and stepped once before the portrait is looked up, so Face is
            // ready for use as soon as the constructor returns.
            Host.Load(0);
            Host.Step();
            Face = Host.FindWithTag("Player")!.GetComponent<FaceManager>()!;
        }

        public HeadlessHost Host { get; }
        public FaceManager Face { get; }
        /// <summary>
        /// Searched anew at each read, because the tutorial changes its parent: it starts under the
        /// portrait and hangs under the menu once the goodbye shows. The menu may not exist yet,
        /// hence the empty fallback. The result is null when neither holds a tutorial.
        /// </summary>
        public Intro? Intro => Host.FindWithTag("Player")!.Children.Concat(Host.FindWithTag("Respawn")?.Children ?? [])
            .Select(n => n.GetComponent<Intro>()).FirstOrDefault(i => i != null);

        /// <summary>
        /// Needs a living tutorial; after it has been destroyed there is no Intro to read from.
        /// </summary>
        public string Speech => Intro!.speech.Text;

        /// <summary>Taps the portrait's bare middle, or with <paramref name="twice"/> double-taps it.</summary>
        public void Tap(bool twice = false)
        {
            // A double tap is sent as a plain tap followed by one with a tap count of 2, so
            // single-tap handlers run in that case too. The x of 270 is half of the 540 wide
            // screen.
            Host.Tap(270, 600);
            if (twice) Host.Tap(270, 600, tapCount: 2);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Recognises the tutorial's handlers by the object they are bound to, so it finds them without
    /// naming the method and ignores those of the menu and the portrait.
    /// </summary>
    private static bool HoldsIntro(Platform.Loop.CallbackList list)
    {
        foreach (var h in list.Snapshot)
            if (h.Target is Intro) return true;
        return false;
    }

    [Fact]
    public void AFirstStartInFrenchWalksThroughEveryStepToTheMenuAndASecondStartShowsNoTutorial()
    {
        // Both runs below share this folder. The GUID keeps it apart from folders of tests running
        // at the same time.
        var folder = Path.Combine(Path.GetTempPath(), "qb-intro-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This host is disposed at the end of the block, before the second one opens the same
            // folder.
            using (var s = new FirstStart(DeviceLanguage.French, folder))
            {
                var intro = s.Intro!;
                Assert.True(intro.Node.ActiveInHierarchy);
                Assert.Equal(6, intro.l);
                s.Host.StepSeconds(1.5f);
                Assert.Equal("bonjour~", s.Speech);
                // With no double-tap handler in the list, a double tap cannot open the menu during
                // the greeting.
                Assert.Equal(0, s.Face.OnDoubleTap.Count);

                // Step 2: the bubble closes and reopens; taps meanwhile do not skip it.
                s.Tap();
                // The length of nextActions shows how far the tutorial has come. This tap brings
                // it to 4, the two taps sent during the bubble's motion must leave it there, and
                // by step 5 it is down to 1.
                Assert.Equal(4, intro.nextActions.Count);
                s.Host.StepSeconds(0.15f);
                s.Tap();
                s.Host.StepSeconds(0.5f);
                s.Tap();
                Assert.Equal(4, intro.nextActions.Count);
                s.Host.StepSeconds(1.5f);
                Assert.Equal("Appuyez sur pour rechercher", s.Speech);

                // Step 3: the finger shows, and from now on a tap also makes the portrait look.
                s.Tap();
                s.Host.StepSeconds(1f);
                Assert.True(intro.pointer.Node.ActiveSelf);
                Assert.False(intro.face.Node.ActiveSelf);
                // A look replaces the face's running routine, so a different object after the tap
                // proves that the portrait reacted. The same tap also moves the tutorial on to its
                // next text.
                var looked = s.Face.AnimateRoutine;
                s.Tap();
                Assert.NotSame(looked, s.Face.AnimateRoutine);
                s.Host.StepSeconds(1f);
                Assert.Equal("Appuyez deux fois sur pour ouvrir le menu!", s.Speech);
                Assert.False(intro.pointer.Node.ActiveSelf);

                // Step 5: the finger shows a double tap; single taps now do nothing for the tutorial.
                s.Tap();
                s.Host.StepSeconds(1f);
                Assert.True(intro.pointer.Node.ActiveSelf);
                Assert.Single(intro.nextActions);
                s.Tap();
                s.Host.StepSeconds(0.5f);
                Assert.Single(intro.nextActions);
                // The menu must stay closed as well: the single tap neither advances the tutorial
                // nor opens anything.
                Assert.Null(s.Host.FindWithTag("Respawn"));

                // A double tap opens the menu, and the goodbye shows over it.
                s.Tap(twice: true);
                s.Host.StepSeconds(1.2f);
                var menu = s.Host.FindWithTag("Respawn");
                Assert.NotNull(menu);
                // The tutorial has moved under the menu node, which is why it later goes away when
                // that menu is closed.
                Assert.Same(menu, intro.Node.Parent);
                Assert.Equal("c'est tout; s'amuser! :D", s.Speech);
                Assert.NotNull(s.Face.updateDelegate);

                // The last tap (on the bubble, so the menu stays) closes it and hands the taps back to the menu.
                var bubble = QuillbloomApp.Canvas.CanvasToScreen(intro.speechBbl.Node.Rect.WorldPosition, 540, 960);
                // Host.Tap wants screen coordinates, so the bubble's world position is converted
                // for a 540 by 960 screen. It is read at this moment because the tutorial has just
                // been given another parent.
                s.Host.Tap(bubble.X, bubble.Y);
                s.Host.StepSeconds(0.6f);
                Assert.True(intro.Node.IsDestroyed);
                Assert.Null(s.Face.updateDelegate);
                Assert.NotNull(s.Host.FindWithTag("Respawn"));
                Assert.False(HoldsIntro(s.Face.OnSingleTap) || HoldsIntro(s.Face.OnDoubleTap));
                // This stored 1 is what the second run finds in the folder, and it keeps the
                // tutorial from showing again.
                Assert.Equal(1, s.Host.Engine.Settings.GetInt("intro"));
            }
            using (var again = new FirstStart(DeviceLanguage.French, folder))
            {
                again.Host.Step();
                Assert.Null(again.Intro);
                // Without a tutorial the portrait's own double tap opens the menu at once.
                again.Tap(twice: true);
                again.Host.Step();
                Assert.NotNull(again.Host.FindWithTag("Respawn"));
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// German stands for a device language without texts of its own, which falls back to the
    /// English greeting.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English, "hello hello~")]
    [InlineData(DeviceLanguage.Japanese, "こんにちは~")]
    [InlineData(DeviceLanguage.Thai, "สวัสดี~")]
    [InlineData(DeviceLanguage.German, "hello hello~")]
    public void TheGreetingIsInTheDeviceLanguage(DeviceLanguage language, string greeting)
    {
        using var s = new FirstStart(language, Path.Combine(Path.GetTempPath(), "qb-intro-" + Guid.NewGuid().ToString("N")));
        // The bubble needs 0.6 s to open, so 0.7 s lies just past its end.
        s.Host.StepSeconds(0.7f);
        Assert.Equal(greeting, s.Speech);
        Directory.Delete(s.Host.Engine.Folders.DataFolder, true);
    }

    [Fact]
    public void ClosingTheMenuUnderTheGoodbyeTakesTheTutorialAndItsHandlersAway()
    {
        var folder = Path.Combine(Path.GetTempPath(), "qb-intro-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var s = new FirstStart(DeviceLanguage.English, folder);
            var intro = s.Intro!;
            // Four moves lead from the greeting to the double-tap step, so one of these five taps
            // is spare. It does no harm, since a single tap at that step leaves the tutorial where
            // it is. The second wait is longer to cover the bubble closing and reopening.
            foreach (var wait in new[] { 1f, 1.5f, 1f, 1f, 1f })
            {
                s.Tap();
                s.Host.StepSeconds(wait);
            }
            s.Tap(twice: true);
            s.Host.StepSeconds(1.2f);
            Assert.Equal("that's it; have fun! :D", s.Speech);

            // Escape closes the menu, and the tutorial, being its child by now, is destroyed with
            // it. Its handlers sit on the face, which lives on, so they have to be removed
            // separately.
            s.Host.PressKey(Key.Escape);
            s.Host.StepSeconds(1f);
            Assert.Null(s.Host.FindWithTag("Respawn"));
            Assert.True(intro.Node.IsDestroyed);
            Assert.False(HoldsIntro(s.Face.OnSingleTap) || HoldsIntro(s.Face.OnDoubleTap));
            // The portrait has its gestures as after any visit.
            s.Tap(twice: true);
            s.Host.Step();
            Assert.NotNull(s.Host.FindWithTag("Respawn"));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Brings an angle read as 0 to 360 into the range from -180 to 180, so that small negative
    /// turns compare directly. A turn of -17.79 read back as 342.21 gives 342.21 - 360 = -17.79.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>Whether <see cref="Intro.Change"/> is on the single-tap and on the double-tap handlers.</summary>
    private static (bool Single, bool Double) Lists(FirstStart s) => (HoldsIntro(s.Face.OnSingleTap), HoldsIntro(s.Face.OnDoubleTap));

    [Fact]
    public void WhichGestureMovesTheTutorialOnDependsOnTheStep()
    {
        var folder = Path.Combine(Path.GetTempPath(), "qb-intro-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var s = new FirstStart(DeviceLanguage.English, folder);
            var intro = s.Intro!;
            // Step 1: single taps.
            Assert.Equal((true, false), Lists(s));
            s.Host.StepSeconds(1.5f);
            Assert.Equal((true, false), Lists(s));

            // Step 2: off both lists while the bubble closes and reopens, then single taps again.
            s.Tap();
            // Checked with no wait after the tap: the handler has to leave while the tap is
            // handled, or a quick second tap would skip a step.
            Assert.Equal((false, false), Lists(s));
            s.Host.StepSeconds(1.5f);
            Assert.Equal((true, false), Lists(s));

            // Step 3: still single taps, and a single tap now also makes the portrait look.
            s.Tap();
            s.Host.StepSeconds(1f);
            Assert.Equal((true, false), Lists(s));
            Assert.True(s.Face.OnSingleTap.Count >= 2, "no look handler beside the tutorial's");
            // The menu opener is still absent here, so a double tap would count as single taps
            // alone.
            Assert.Equal(0, s.Face.OnDoubleTap.Count);

            // Step 4: off both during its bubble, then single or double taps.
            s.Tap();
            Assert.Equal((false, false), Lists(s));
            s.Host.StepSeconds(1f);
            Assert.Equal((true, true), Lists(s));
            Assert.Equal("tap twice to change things up!", s.Speech);

            // Step 5: only double taps, beside the menu opener; the demonstration's sparks start empty.
            s.Tap();
            // The change comes in two parts: the double-tap handler goes at once, while the
            // single-tap one stays until the pointer's demonstration is due, about half a second
            // later.
            Assert.Equal((true, false), Lists(s));
            s.Host.StepSeconds(0.55f);
            Assert.Equal((false, true), Lists(s));
            // Two handlers, the tutorial's and the menu opener's, so one double tap opens the menu
            // and moves the tutorial on.
            Assert.Equal(2, s.Face.OnDoubleTap.Count);
            Assert.True(intro.pointer.Node.GetChild(0).GetComponent<Platform.Ui.Image>()!.FillAmount <= 0.7f);
            Assert.Null(s.Host.FindWithTag("Respawn"));

            // Step 6: the double tap opens the menu; the goodbye holds no handler until its bubble is up.
            var rect = intro.Node.Rect;
            // Taken before the menu opens, because changing a node's parent can alter its local
            // values. The comparison further down shows that position, size, scale and turn
            // survive the move.
            var (at, size, scale, turn) = (rect.AnchoredPosition, rect.SizeDelta, rect.LocalScale, rect.LocalEulerAngles);
            s.Tap(twice: true);
            s.Host.Step();
            Assert.NotNull(s.Host.FindWithTag("Respawn"));
            Assert.Equal((false, false), Lists(s));
            // The delegate is empty while the menu opens and is set by the time the goodbye can be
            // tapped.
            Assert.Null(s.Face.updateDelegate);
            s.Host.StepSeconds(1.2f);
            Assert.Equal((true, false), Lists(s));
            Assert.NotNull(s.Face.updateDelegate);
            // Over the menu now, placed as it was over the portrait.
            Assert.Same(s.Host.FindWithTag("Respawn"), intro.Node.Parent);
            Assert.Equal((at, size, scale, turn), (rect.AnchoredPosition, rect.SizeDelta, rect.LocalScale, rect.LocalEulerAngles));

            // The end: a tap closes the bubble and the tutorial lets go of every list.
            var bubble = QuillbloomApp.Canvas.CanvasToScreen(intro.speechBbl.Node.Rect.WorldPosition, 540, 960);
            s.Host.Tap(bubble.X, bubble.Y);
            // The lists are empty straight after the tap, although the node lives on until the
            // bubble has closed.
            Assert.Equal((false, false), Lists(s));
            s.Host.StepSeconds(0.6f);
            Assert.True(intro.Node.IsDestroyed);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void TheBubblePopsAndTheFingerPressesByOneValue(float v)
    {
        using var s = new FirstStart(DeviceLanguage.English, Path.Combine(Path.GetTempPath(), "qb-intro-" + Guid.NewGuid().ToString("N")));
        try
        {
            var intro = s.Intro!;
            // The pose methods are called directly and read back without a step in between, so no
            // running animation can overwrite the values. For v = 0.5 the bubble has half its size
            // and a turn of -90 + 45 = -45 degrees.
            intro.BubblePop(v);
            var bubble = intro.speechBbl.Node.Rect;
            Assert.Equal(new System.Numerics.Vector3(v, v, v), bubble.LocalScale);
            Assert.Equal(-90f + 90f * v, Signed(bubble.LocalEulerAngles.Z), 3);
            Assert.Equal(0f, Signed(bubble.LocalEulerAngles.X), 3);

            var pointer = intro.pointer.Node.Rect;
            var height = pointer.SizeDelta.Y;
            var sparks = intro.pointer.Node.GetChild(0).GetComponent<Platform.Ui.Image>()!;
            // With v = 0.5 the finger tilts by -8.895 degrees and its width shrinks to 267.6 -
            // 13.8 = 253.8, while its height stays. Given one argument, the sparks fill to v
            // itself.
            intro.PointerPose(v);
            Assert.Equal(-17.79f * v, Signed(pointer.LocalEulerAngles.X), 3);
            Assert.Equal(0f, Signed(pointer.LocalEulerAngles.Y), 3);
            Assert.Equal(0f, Signed(pointer.LocalEulerAngles.Z), 3);
            Assert.Equal(267.6f - 27.6f * v, pointer.SizeDelta.X, 3);
            Assert.Equal(height, pointer.SizeDelta.Y);
            Assert.Equal(v, sparks.FillAmount, 3);
            // The quick presses of the double-tap demonstration fill the sparks to 0.7 of the pose.
            intro.PointerPose(v, 0.7f * v);
            // The second argument sets the fill apart from the pose: v = 0.5 gives 0.35 here.
            Assert.Equal(0.7f * v, sparks.FillAmount, 3);
        }
        finally
        {
            Directory.Delete(s.Host.Engine.Folders.DataFolder, true);
        }
    }

    [Fact]
    public void TheGreetingPopsOpenThenTheFaceHopsAndRocks()
    {
        using var s = new FirstStart(DeviceLanguage.English, Path.Combine(Path.GetTempPath(), "qb-intro-" + Guid.NewGuid().ToString("N")));
        try
        {
            var intro = s.Intro!;
            var fader = intro.Node.GetComponent<Platform.Ui.PanelFader>()!;
            var face = intro.face.Node.Rect;
            // The bubble opens with the fader over 0.6 s.
            s.Host.StepSeconds(0.3f);
            // Halfway through the 0.6 s the fader must be visibly under way but not done; the wide
            // range leaves the easing curve open. The next check ties the bubble's scale to the
            // same value.
            Assert.InRange(fader.Alpha, 0.3f, 0.999f);
            Assert.Equal(fader.Alpha, intro.speechBbl.Node.Rect.LocalScale.X, 3);
            s.Host.StepSeconds(0.35f);
            Assert.Equal(1f, fader.Alpha);
            Assert.Equal(new System.Numerics.Vector3(1f, 1f, 1f), intro.speechBbl.Node.Rect.LocalScale);
            Assert.Equal(0f, Signed(intro.speechBbl.Node.Rect.LocalEulerAngles.Z), 3);

            // Then a hop from 24.5 up to about 70 and back down, and the rocking between -4.67 and 8.48 degrees.
            var highest = float.MinValue;
            // The peak can fall between two frames, so the height is sampled at each step and the
            // limits around 70 are loose. The 1.5 s leave time for the face to land on 24.5 again.
            for (var t = 0f; t < 1.5f; t += s.Host.FixedDeltaTime)
            {
                s.Host.Step();
                highest = Math.Max(highest, face.AnchoredPosition.Y);
            }
            Assert.InRange(highest, 69f, 76f);
            Assert.Equal(24.5f, face.AnchoredPosition.Y, 2);
            var low = float.MaxValue;
            var high = float.MinValue;
            for (var t = 0f; t < 4f; t += s.Host.FixedDeltaTime)
            {
                s.Host.Step();
                // Without Signed a lean to the negative side would read as about 355 degrees and
                // spoil both extremes.
                var z = Signed(face.LocalEulerAngles.Z);
                low = Math.Min(low, z);
                high = Math.Max(high, z);
            }
            Assert.InRange(low, -4.7f, -4.3f);
            Assert.InRange(high, 8.1f, 8.5f);
            // Rocking turns the face but must not move it, so it still rests at the height where
            // the hop ended.
            Assert.Equal(24.5f, face.AnchoredPosition.Y, 2);
        }
        finally
        {
            Directory.Delete(s.Host.Engine.Folders.DataFolder, true);
        }
    }
}
