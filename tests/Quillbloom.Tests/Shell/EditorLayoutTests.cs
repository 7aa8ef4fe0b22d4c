using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Testing;
using Quillbloom.Scenes;
using Quillbloom.Shell;

namespace Quillbloom.Tests.Shell;

/// <summary>How the portrait's view follows the menu: eased in as it opens, between pages and back out as it closes, at once on a new window size.</summary>
public class EditorLayoutTests
{
    private static (HeadlessHost Host, EditorLayout Layout) Start(int width, int height)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, Width = width, Height = height, RegisterScenes = QuillbloomScenes.Register })
            .PastTutorial();
        var layout = new EditorLayout();
        host.Engine.WindowLayout = layout;
        host.Load(0);
        host.Step();
        return (host, layout);
    }

    private static DressManager OpenMenu(HeadlessHost host, int width, int height)
    {
        host.Tap(width / 2f, height * 0.8f);
        host.Tap(width / 2f, height * 0.8f, tapCount: 2);
        host.Step();
        return host.FindWithTag("Respawn")!.GetComponent<DressManager>()!;
    }

    /// <summary>The head's rectangle in window pixels from the lower left.</summary>
    private static Rect HeadOnScreen(HeadlessHost host)
    {
        var head = host.FindNode("head")!;
        var c = head.Rect.GetWorldCorners();
        var lo = host.Engine.View.CanvasToScreen(c[0]);
        var hi = host.Engine.View.CanvasToScreen(c[2]);
        return new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    [Fact]
    public void OnATallWindowTheFaceEasesAboveTheSheetAsTheMenuOpensAndBackAsItCloses()
    {
        var (host, layout) = Start(540, 960);
        using var _ = host;
        var rest = (host.Engine.View.Scale, host.Engine.View.Offset);
        var dm = OpenMenu(host, 540, 960);
        dm.PageOperations()[3]();
        host.Step();

        // Part of the way there after a frame or two, not there at once.
        var early = host.Engine.View.Scale;
        Assert.NotEqual(rest.Scale, early);
        host.StepSeconds(EditorLayout.OpenSeconds + 0.1f);
        var framed = (host.Engine.View.Scale, host.Engine.View.Offset);
        Assert.True(Math.Abs(framed.Scale - rest.Scale) > Math.Abs(early - rest.Scale), $"rest {rest.Scale}, early {early}, framed {framed.Scale}");
        var sheetTop = MenuScene.SheetHeight * 0.5f;
        var head = HeadOnScreen(host);
        Assert.True(head.Y >= sheetTop, $"the head {head} is not above the sheet's top at {sheetTop} pixels");
        Assert.True(head.YMax <= 960f, $"the head {head} leaves the window");

        // Another face page frames the same; the clothes page frames the bust, smaller.
        dm.PageOperations()[8]();
        host.StepSeconds(EditorLayout.OpenSeconds + 0.1f);
        Assert.True(host.Engine.View.Scale < framed.Scale);

        dm.Escape();
        host.StepSeconds(EditorLayout.CloseSeconds + 0.3f);
        Assert.Null(host.FindWithTag("Respawn"));
        Assert.Equal(rest.Scale, host.Engine.View.Scale, 4);
        Assert.Equal(rest.Offset.X, host.Engine.View.Offset.X, 2);
        Assert.Equal(rest.Offset.Y, host.Engine.View.Offset.Y, 2);
    }

    [Fact]
    public void AResizeMidEaseIsLaidOutForTheNewWindowAtOnce()
    {
        var (host, layout) = Start(540, 960);
        using var _ = host;
        OpenMenu(host, 540, 960).PageOperations()[8]();
        host.Step(2);

        host.Backend.Resize(1600, 900);
        host.Step();
        Assert.Equal(WindowShape.Wide, layout.Arrangement.Shape);
        // The portrait is framed whole beside the dock in the very first frame at the new size.
        var area = layout.Arrangement.PictureArea;
        Assert.Equal(area, host.Engine.View.Area);
        var canvas = host.Engine.View.ScreenToCanvas(new Vector2(area.Center.X, area.Center.Y));
        Assert.Equal(QuillbloomApp.Canvas.Width / 2f, canvas.X, 1);
        Assert.Equal(QuillbloomApp.Canvas.Height / 2f, canvas.Y, 1);
        // The menu's own canvas is the dock.
        var menu = host.FindWithTag("Respawn")!;
        Assert.Equal(new Vector2(1080f, 900f / layout.Arrangement.PanelScale), menu.Scene!.Placement!.Value.CanvasSize);
    }
}
