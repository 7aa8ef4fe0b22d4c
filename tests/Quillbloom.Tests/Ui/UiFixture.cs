using System.Numerics;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Testing;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Ui;

/// <summary>
/// A headless host with a stretched root in scene 0 (scene 1 is an empty overlay scene), and
/// pointer helpers that take canvas units. The screen is the canvas at half size unless given,
/// so the helpers also exercise the window-to-canvas conversion.
/// </summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960, float frameSeconds = 1f / 24f)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            Canvas = QuillbloomApp.Canvas,
            Width = width,
            Height = height,
            FixedDeltaTime = frameSeconds,
            RegisterScenes = s =>
            {
                s.Register(0, "ui", _ => { });
                s.Register(1, "overlay", _ => { });
            },
        });
        Scene = Host.Load(0);
        Root = Scene.CreateRoot("root");
        Root.Rect.Stretch();
    }

    public HeadlessHost Host { get; }
    public Quillbloom.Platform.Engine Engine => Host.Engine;
    public Scene Scene { get; }
    public Node Root { get; }

    /// <summary>A node whose lower-left corner sits at (x, y) of its parent's lower-left corner, in canvas units.</summary>
    public static Node Box(Node parent, string name, float x, float y, float w, float h)
    {
        var node = parent.CreateChild(name);
        node.Rect.AnchorMin = Vector2.Zero;
        node.Rect.AnchorMax = Vector2.Zero;
        node.Rect.Pivot = Vector2.Zero;
        node.Rect.SizeDelta = new Vector2(w, h);
        node.Rect.AnchoredPosition = new Vector2(x, y);
        return node;
    }

    /// <summary>A button with a plain image on a new box.</summary>
    public static Button AddButton(Node parent, string name, float x, float y, float w, float h)
    {
        var node = Box(parent, name, x, y, w, h);
        node.AddComponent<Image>();
        return node.AddComponent<Button>();
    }

    /// <summary>A window position for a canvas point.</summary>
    public Vector2 Screen(float x, float y) => Engine.Canvas.CanvasToScreen(new Vector2(x, y), Engine.ScreenWidth, Engine.ScreenHeight);

    /// <summary>Queues a touch-0 event at a canvas point and runs one frame.</summary>
    public void Touch(TouchPhase phase, float x, float y)
    {
        var s = Screen(x, y);
        Host.Touch(phase, s.X, s.Y);
        Host.Step();
    }

    /// <summary>Down and up at a canvas point (two frames).</summary>
    public void Tap(float x, float y, int tapCount = 1)
    {
        var s = Screen(x, y);
        Host.Tap(s.X, s.Y, tapCount);
    }

    /// <summary>Down at one point, a move per step to the other, and up there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Touch(TouchPhase.Began, from.X, from.Y);
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Touch(TouchPhase.Moved, p.X, p.Y);
        }
        Touch(TouchPhase.Ended, to.X, to.Y);
    }

    /// <summary>Puts the mouse (no button held) over a canvas point, or outside the window for none, and runs one frame.</summary>
    public void Hover(Vector2? canvas)
    {
        Host.Backend.Pending.PointerPosition = canvas is { } c ? Screen(c.X, c.Y) : null;
        Host.Step();
    }

    /// <summary>Presses a key for one frame, with Control and Shift as given.</summary>
    public void PressKey(Key key, bool control = false, bool shift = false)
    {
        var pending = Host.Backend.Pending;
        pending.Control = control;
        pending.Shift = shift;
        pending.PressKey(key);
        Host.Step();
        pending.Control = false;
        pending.Shift = false;
    }

    /// <summary>Types text in one frame.</summary>
    public void Type(string text)
    {
        Host.Type(text);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
