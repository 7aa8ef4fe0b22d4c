using Quillbloom.Tests.Shell;
using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Testing;
using Quillbloom.Portrait;
using Quillbloom.Scenes;
using Quillbloom;

namespace Quillbloom.Tests.Menu;

/// <summary>
/// The real app in a headless host with the dress-up menu opened by a double tap on the portrait
/// and faded in. Settings can be written before the menu opens.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public MenuFixture(Action<Platform.Storage.SettingsStore>? settings = null, bool open = true, string? dataFolder = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register, DataFolder = dataFolder }).PastTutorial();
        Host.Load(0);
        Host.Step();
        Face = Host.FindWithTag("Player")!.GetComponent<FaceManager>()!;
        settings?.Invoke(Host.Engine.Settings);
        if (open) Open();
    }

    public HeadlessHost Host { get; }
    public FaceManager Face { get; }
    public DressManager Dm => Host.FindWithTag("Respawn")!.GetComponent<DressManager>()!;
    public Node Root => Host.FindWithTag("Respawn")!;
    public Node Panel => Root.GetChild(0);

    /// <summary>Opens the menu as the user does and waits out its fade-in.</summary>
    public void Open()
    {
        Host.Tap(270, 300);
        Host.Tap(270, 300, tapCount: 2);
        Host.StepSeconds(0.4f);
    }

    /// <summary>The window point (origin bottom left) at the centre of <paramref name="node"/>.</summary>
    public Vector2 ScreenCentre(Node node)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        node.Rect.GetWorldCorners(c);
        var centre = (c[0] + c[2]) / 2f;
        return QuillbloomApp.Canvas.CanvasToScreen(centre, Host.Engine.ScreenWidth, Host.Engine.ScreenHeight);
    }

    /// <summary>Taps the centre of <paramref name="node"/>.</summary>
    public void TapOn(Node node)
    {
        var p = ScreenCentre(node);
        Host.Tap(p.X, p.Y);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, failing after <paramref name="seconds"/> of real time.</summary>
    public void StepUntil(Func<bool> done, float seconds = 180f)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the menu never got there");
            Host.Step();
        }
    }

    public void Dispose() => Host.Dispose();
}
