namespace Quillbloom.Tests.Window;

/// <summary>
/// The quiet button on the live portrait: it opens the dress-up menu without a double tap, the
/// face does not look at it, and it is gone while the menu (and with it the camera) is open.
/// </summary>
public class MenuButtonWindowTests
{
    private const string Button = "menuButton/open";
    private const string Iris = "Player/bust/head/w_hites/iris";

    /// <summary>Where the iris sits within its eye white, as fractions of the white's size: unchanged by a reframing, moved by a look.</summary>
    private static (float X, float Y) Gaze(Dump dump)
    {
        var iris = dump.Rect(Iris);
        var white = dump.Rect("Player/bust/head/w_hites");
        return ((iris.X + iris.W / 2 - white.X) / white.W, (iris.Y + iris.H / 2 - white.Y) / white.H);
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public void TheButtonOpensTheMenuWithoutALookAndHidesWhileItIsOpen(int width, int height)
    {
        // The face held still, so that only a look can move its eyes.
        using var app = new LiveApp($"{width}x{height}", s => s.SetInt("motion", 1));
        app.Send("frames 3");
        (float X, float Y) before, looked;
        using (var start = app.Dump())
        {
            Assert.True(start.Rect(Button).W >= 44, "the button is smaller than a finger");
            Assert.True(start.Node(Button).GetProperty("interactable").GetBoolean(), "the menu button is not offered");
            before = Gaze(start);
        }
        // A tap on the bare portrait makes the face look: the measure sees a look.
        app.Send($"tap {width / 2 - 200} {height - 40}");
        app.Send("wait 1.2");
        using (var afterTap = app.Dump()) looked = Gaze(afterTap);
        Assert.True(Math.Abs(looked.X - before.X) + Math.Abs(looked.Y - before.Y) > 0.02, $"a tap on the portrait did not make it look ({before} to {looked})");

        using (var still = app.Dump()) app.Tap(still, Button);
        app.Send("wait 1.2");
        using (var open = app.Dump())
        {
            Assert.Contains(open.Nodes, n => n.GetProperty("scene").GetString() == "dress-up");
            Assert.False(open.Node(Button).GetProperty("interactable").GetBoolean(), "the menu button takes presses under the open menu");
            var gaze = Gaze(open);
            Assert.True(Math.Abs(gaze.X - looked.X) < 0.01 && Math.Abs(gaze.Y - looked.Y) < 0.01, $"the face looked at the button ({looked} to {gaze})");
        }
        app.Send("key Escape");
        app.Send("wait 1.0");
        using (var closed = app.Dump()) Assert.True(closed.Node(Button).GetProperty("interactable").GetBoolean(), "the menu button did not come back");
    }
}
