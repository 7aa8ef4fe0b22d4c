using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Testing;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Engine;

/// <summary>Scenes laid out on canvases of their own and placed in the window, and where a side panel goes at each window shape.</summary>
public sealed class WindowPlacementTests
{
    private static readonly PanelRules Rules = new();

    [Theory]
    [InlineData(1600, 900, WindowShape.Wide)]
    [InlineData(1280, 720, WindowShape.Wide)]
    [InlineData(900, 600, WindowShape.Wide)]
    [InlineData(3840, 2160, WindowShape.Wide)]
    [InlineData(1000, 1000, WindowShape.Tall)]
    [InlineData(640, 600, WindowShape.Tall)]
    [InlineData(540, 960, WindowShape.Tall)]
    [InlineData(411, 960, WindowShape.Tall)]
    [InlineData(1080, 1920, WindowShape.Tall)]
    public void APanelDocksBesideAWholePictureOnlyWhereThereIsRoomAndOtherwiseStandsAtTheFoot(int width, int height, WindowShape shape)
    {
        var a = WindowArrangement.For(width, height, Rules);
        Assert.Equal(shape, a.Shape);
        var panel = a.PanelRect;
        // The panel keeps its reference width and reaches the window's bottom and top.
        Assert.Equal(Rules.PanelWidth, a.PanelCanvas.X);
        Assert.Equal(0f, panel.Y);
        Assert.Equal(height, panel.YMax, 2);
        if (shape == WindowShape.Wide)
        {
            Assert.Equal(width, panel.XMax, 2);
            Assert.Equal(panel.X, a.PictureArea.XMax, 2);
            // The picture beside it fits whole at the height of the window.
            Assert.True(a.PictureArea.Width >= Rules.PictureAspect * height);
            Assert.InRange(a.PanelScale, Math.Min(Rules.MinDockScale, height / Rules.MinDockHeight), Rules.MaxDockScale);
        }
        else
        {
            Assert.Equal(width / 2f, panel.Center.X, 2);
            Assert.True(panel.Width <= width + 0.01f);
            Assert.Equal(new Rect(0f, 0f, width, height), a.PictureArea);
        }
    }

    [Fact]
    public void AShortWideWindowKeepsPanelTextAtTheFloorScaleRatherThanFittingTheWholeReferenceHeight()
    {
        var a = WindowArrangement.For(900, 600, Rules);
        // Fitting 1920 units into 600 pixels would draw 30-unit text at 9 pixels.
        Assert.Equal(Rules.MinDockScale, a.PanelScale);
        Assert.True(30f * a.PanelScale >= 11f);
        Assert.Equal(600f / Rules.MinDockScale, a.PanelCanvas.Y, 2);
    }

    /// <summary>A layout that frames the canvas at twice its fit, from the window's lower left, with one scene placed on a panel canvas at the right.</summary>
    private sealed class Docked(Vector2 canvas, float scale, Vector2 windowOffset) : IWindowLayout
    {
        public void Arrange(Platform.Engine engine, int width, int height)
        {
            engine.View.Set(width, height, 0.5f, new Vector2(-100f, -50f), new Rect(0f, 0f, width, height));
            foreach (var scene in engine.Scenes.Loaded)
            {
                if (scene.Name == "panel") scene.Placement = ScenePlacement.InWindow(canvas, scale, windowOffset, engine.View);
            }
        }
    }

    [Fact]
    public void APlacedScenesNodesAreDrawnAndPressedWhereThePlacementPutsThemWhateverTheViewDoes()
    {
        var clicks = 0;
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            Canvas = new Canvas(1080, 1920),
            Width = 1600,
            Height = 900,
            RegisterScenes = s => s.Register(3, "panel", scene =>
            {
                var root = scene.CreateRoot("root");
                root.Rect.AnchorMin = Vector2.Zero;
                root.Rect.AnchorMax = Vector2.One;
                root.Rect.SizeDelta = Vector2.Zero;
                // 200 x 100 units in the panel canvas's lower-right corner.
                var button = root.CreateChild("button");
                button.Rect.AnchorMin = button.Rect.AnchorMax = new Vector2(1f, 0f);
                button.Rect.Pivot = new Vector2(1f, 0f);
                button.Rect.SizeDelta = new Vector2(200f, 100f);
                button.AddComponent<Image>().Color = Color.White;
                button.AddComponent<Button>().OnClick.Add(() => clicks++);
            }),
        });
        // The panel canvas: 1080 x 2000 units at 0.45 pixels a unit, its corner at window pixel (1114, 0).
        host.Engine.WindowLayout = new Docked(new Vector2(1080f, 2000f), 0.45f, new Vector2(1114f, 0f));
        host.Load(3);
        host.Step();

        var button = host.FindNode("button")!;
        var corners = button.Rect.GetWorldCorners();
        var lo = host.Engine.View.CanvasToScreen(corners[0]);
        var hi = host.Engine.View.CanvasToScreen(corners[2]);
        // The button ends at the window's right edge: 1114 + 1080 x 0.45 = 1600.
        Assert.Equal(1600f - 200f * 0.45f, lo.X, 2);
        Assert.Equal(0f, lo.Y, 2);
        Assert.Equal(1600f, hi.X, 2);
        Assert.Equal(45f, hi.Y, 2);

        host.Tap(1600f - 20f, 20f);
        host.Step(2);
        Assert.Equal(1, clicks);
        // Left of it, in window pixels, is no longer the button even though the canvas is framed elsewhere.
        host.Tap(1600f - 200f * 0.45f - 10f, 20f);
        host.Step(2);
        Assert.Equal(1, clicks);
    }
}
