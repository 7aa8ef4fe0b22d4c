/*
 * Checks that canvas size and clipboard belong to the host they were given to. Each host gets one
 * scene, whose nodes are built by a delegate when scene 0 is loaded; the tests keep references to
 * those nodes in captured variables, then send taps or keys and read the result. Load therefore
 * has to come before any use of the captured nodes.
 */
using System.Numerics;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Testing;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Layers;

/// <summary>The engine takes the app's facts (its canvas, its clipboard) from what it is given, never from constants of its own.</summary>
public class AppFactsTests
{
    /// <summary>
    /// Width and height are the window in pixels, independent of the canvas units the scene is laid
    /// out in.
    /// </summary>
    private static HeadlessHost Host(Canvas canvas, int width, int height, Action<Scene> build) =>
        new(new HeadlessHostOptions
        {
            Canvas = canvas,
            Width = width,
            Height = height,
            RegisterScenes = s => s.Register(0, "test", build),
        });

    [Fact]
    public void RootsAndThePointerUseTheCanvasTheEngineWasGiven()
    {
        var clicks = 0;
        Node? root = null;
        // A landscape canvas in a window of the same shape: one canvas unit is half a pixel.
        using var host = Host(new Canvas(2000f, 1000f), 1000, 500, scene =>
        {
            root = scene.CreateRoot("root");
            root.Rect.Stretch();
            var corner = root.CreateChild("corner");
            corner.Rect.PlaceAt(new Rect(1800f, 800f, 200f, 200f));
            corner.AddComponent<Image>();
            corner.AddComponent<Button>().OnClick.Add(() => clicks++);
        });
        host.Load(0);
        host.Step();

        Assert.Equal(new Vector2(2000f, 1000f), root!.Rect.Size);
        // Pixels double into canvas units: (950, 450) becomes (1900, 900), inside the button's
        // 1800 to 2000 by 800 to 1000. The next tap becomes (1700, 900), left of it, so only one
        // click counts.
        host.Tap(950f, 450f);
        host.Tap(850f, 450f);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Zero, negative, NaN and infinite sizes are all refused. NaN has a row of its own because it
    /// fails every ordered comparison, so a plain test for "zero or less" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 1920f)]
    [InlineData(1080f, -1f)]
    [InlineData(float.NaN, 1920f)]
    [InlineData(1080f, float.PositiveInfinity)]
    public void ACanvasNeedsAFiniteSize(float width, float height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Canvas(width, height));
    }

    [Fact]
    public void EachBackendKeepsItsOwnClipboard()
    {
        InputField? field = null;
        Action<Scene> build = scene =>
        {
            var root = scene.CreateRoot("root");
            root.Rect.Stretch();
            var node = root.CreateChild("field");
            node.Rect.PlaceAt(new Rect(100f, 900f, 800f, 120f));
            var label = node.CreateChild("text").AddComponent<Label>();
            label.Node.Rect.Stretch();
            field = node.AddComponent<InputField>();
            field.TextLabel = label;
        };
        using var copier = Host(QuillbloomApp.Canvas, 540, 960, build);
        copier.Load(0);
        // Both hosts run the same delegate, which overwrites the captured field; each reference
        // must be saved before the next Load.
        var copied = field!;
        using var other = Host(QuillbloomApp.Canvas, 540, 960, build);
        other.Load(0);
        var pasted = field!;
        copier.Step();
        other.Step();

        copied.Text = "Wren";
        copied.Focus();
        copied.SetSelection(0, 4);
        ControlKey(copier, Key.C);
        pasted.Focus();
        ControlKey(other, Key.V);

        // Both hosts are alive at once, so a shared clipboard would have pasted "Wren" into the
        // second field. The paste of "Finch" then shows that the empty result was not merely a
        // dead shortcut.
        Assert.Equal("Wren", copier.Backend.ClipboardText);
        Assert.Equal("", other.Backend.ClipboardText);
        Assert.Equal("", pasted.Text);

        other.Backend.ClipboardText = "Finch";
        ControlKey(other, Key.V);
        Assert.Equal("Finch", pasted.Text);
    }

    /// <summary>
    /// Control has to be down before the key is pressed and stay down through the step; it is
    /// released afterwards so that it does not carry over into later input.
    /// </summary>
    private static void ControlKey(HeadlessHost host, Key key)
    {
        host.Backend.Pending.Control = true;
        host.PressKey(key);
        host.Step();
        host.Backend.Pending.Control = false;
    }
}
