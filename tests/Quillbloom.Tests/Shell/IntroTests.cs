using Quillbloom.Platform.Input;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Testing;
using Quillbloom.Portrait;
using Quillbloom.Scenes;
using Quillbloom.Shell;

namespace Quillbloom.Tests.Shell;

public class IntroTests
{
    private sealed class FirstStart : IDisposable
    {
        public FirstStart(DeviceLanguage language, string folder)
        {
            Host = new HeadlessHost(new HeadlessHostOptions
            {
                Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register, Language = language, DataFolder = folder,
            });
            Host.Load(0);
            Host.Step();
            Face = Host.FindWithTag("Player")!.GetComponent<FaceManager>()!;
        }

        public HeadlessHost Host { get; }
        public FaceManager Face { get; }
        public Intro? Intro => Host.FindWithTag("Player")!.Children.Concat(Host.FindWithTag("Respawn")?.Children ?? [])
            .Select(n => n.GetComponent<Intro>()).FirstOrDefault(i => i != null);

        public string Speech => Intro!.speech.Text;

        /// <summary>Taps the portrait's bare middle, or with <paramref name="twice"/> double-taps it.</summary>
        public void Tap(bool twice = false)
        {
            Host.Tap(270, 600);
            if (twice) Host.Tap(270, 600, tapCount: 2);
        }

        public void Dispose() => Host.Dispose();
    }

    private static bool HoldsIntro(Platform.Loop.CallbackList list)
    {
        foreach (var h in list.Snapshot)
            if (h.Target is Intro) return true;
        return false;
    }

    [Fact]
    public void AFirstStartInFrenchWalksThroughEveryStepToTheMenuAndASecondStartShowsNoTutorial()
    {
        var folder = Path.Combine(Path.GetTempPath(), "qb-intro-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var s = new FirstStart(DeviceLanguage.French, folder))
            {
                var intro = s.Intro!;
                Assert.True(intro.Node.ActiveInHierarchy);
                Assert.Equal(6, intro.l);
                s.Host.StepSeconds(1.5f);
                Assert.Equal("bonjour~", s.Speech);
                Assert.Equal(0, s.Face.OnDoubleTap.Count);

                // Step 2: the bubble closes and reopens; taps meanwhile do not skip it.
                s.Tap();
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
                Assert.Null(s.Host.FindWithTag("Respawn"));

                // A double tap opens the menu, and the goodbye shows over it.
                s.Tap(twice: true);
                s.Host.StepSeconds(1.2f);
                var menu = s.Host.FindWithTag("Respawn");
                Assert.NotNull(menu);
                Assert.Same(menu, intro.Node.Parent);
                Assert.Equal("c'est tout; s'amuser! :D", s.Speech);
                Assert.NotNull(s.Face.updateDelegate);

                // The last tap (on the bubble, so the menu stays) closes it and hands the taps back to the menu.
                var bubble = QuillbloomApp.Canvas.CanvasToScreen(intro.speechBbl.Node.Rect.WorldPosition, 540, 960);
                s.Host.Tap(bubble.X, bubble.Y);
                s.Host.StepSeconds(0.6f);
                Assert.True(intro.Node.IsDestroyed);
                Assert.Null(s.Face.updateDelegate);
                Assert.NotNull(s.Host.FindWithTag("Respawn"));
                Assert.False(HoldsIntro(s.Face.OnSingleTap) || HoldsIntro(s.Face.OnDoubleTap));
                Assert.Equal(1, s.Host.Engine.Settings.GetInt("intro"));
            }
            using (var again = new FirstStart(DeviceLanguage.French, folder))
            {
                again.Host.Step();
                Assert.Null(again.Intro);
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

    [Theory]
    [InlineData(DeviceLanguage.English, "hello hello~")]
    [InlineData(DeviceLanguage.Japanese, "こんにちは~")]
    [InlineData(DeviceLanguage.Thai, "สวัสดี~")]
    [InlineData(DeviceLanguage.German, "hello hello~")]
    public void TheGreetingIsInTheDeviceLanguage(DeviceLanguage language, string greeting)
    {
        using var s = new FirstStart(language, Path.Combine(Path.GetTempPath(), "qb-intro-" + Guid.NewGuid().ToString("N")));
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
            foreach (var wait in new[] { 1f, 1.5f, 1f, 1f, 1f })
            {
                s.Tap();
                s.Host.StepSeconds(wait);
            }
            s.Tap(twice: true);
            s.Host.StepSeconds(1.2f);
            Assert.Equal("that's it; have fun! :D", s.Speech);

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
}
