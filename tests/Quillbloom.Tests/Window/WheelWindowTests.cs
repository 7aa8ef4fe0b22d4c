/*
 * Drives one running app through a single chain of steps: seed the stored settings, open the menu,
 * wheel over the save page, then go through help and options to the language list and wheel there.
 * Commands go out as script lines, and the results are read from scene dumps taken after a wait or
 * a few frames. Each step needs the page the previous one left open, so the order can't change.
 */
namespace Quillbloom.Tests.Window;

/// <summary>
/// The wheel scrolls what is under the pointer: the slot list, and the language list, which opens
/// with the stored language in view, says that it scrolls, and looks like a dropdown.
/// </summary>
public class WheelWindowTests
{
    private const string Slots = "menu/panel/saves/slots/slotList";
    private const string LanguageList = "menu/language List";

    /// <summary>
    /// Compares only top and bottom edges, with half a unit of slack for rounding; a row sticking
    /// out sideways still counts as inside.
    /// </summary>
    private static bool Inside((float X, float Y, float W, float H) inner, (float X, float Y, float W, float H) outer) =>
        inner.Y >= outer.Y - 0.5f && inner.Y + inner.H <= outer.Y + outer.H + 0.5f;

    [WindowFact]
    public void TheWheelScrollsTheSlotListAndTheLanguageListUnderThePointer()
    {
        // Thai stored, and more portraits than the save page shows at once.
        using var app = new LiveApp("540x960", s =>
        {
            s.SetInt("Lang", 5);
            // The count must match the keys SAVE0 to SAVE13 written by the loop.
            s.SetInt("SAVEn", 14);
            for (var i = 0; i < 14; i++) s.SetString("SAVE" + i, "portrait " + i);
        });
        app.Send("frames 3");
        app.Send("doubletap 270 200");
        app.Send("wait 0.6");
        using (var menu = app.Dump()) app.Tap(menu, "menu/panel/save");
        app.Send("wait 0.5");
        float before;
        (float X, float Y, float W, float H) view;
        using (var saves = app.Dump())
        {
            // The list is the content that moves and its parent the view that stays, so the view's
            // centre remains a valid place to point the wheel.
            before = saves.Rect(Slots).Y;
            view = saves.Rect("menu/panel/saves/slots");
        }
        // Outside the list the wheel moves nothing; over it, the list.
        app.Send("wheel 270 100 -3");
        app.Send("frames 2");
        using (var missed = app.Dump()) Assert.Equal(before, missed.Rect(Slots).Y, 1);
        app.Send($"wheel {(int)(view.X + view.W / 2)} {(int)(view.Y + view.H / 2)} -3");
        app.Send("frames 2");
        // Scrolling down moves the content up, so its Y must drop by more than 40.
        using (var scrolled = app.Dump()) Assert.True(scrolled.Rect(Slots).Y < before - 40, $"the slot list stayed at {before}");

        using (var saves = app.Dump()) app.Tap(saves, "menu/panel/help");
        app.Send("wait 0.4");
        using (var help = app.Dump()) app.Tap(help, "menu/panel/optionsButton");
        app.Send("wait 0.4");
        using (var options = app.Dump())
        {
            // An arrow on the field says it opens a list.
            Assert.Contains(options.Nodes, n => n.GetProperty("path").GetString() == "menu/panel/language/arrow" && n.GetProperty("active").GetBoolean());
            app.Tap(options, "menu/panel/language");
        }
        app.Send("wait 0.3");
        (float X, float Y, float W, float H) list;
        using (var open = app.Dump())
        {
            list = open.Rect(LanguageList);
            // The prefix also matches an option's children, so the row is taken as the node
            // without text whose own Label child reads Thai.
            var thai = open.Nodes.First(n => n.GetProperty("path").GetString()!.StartsWith(LanguageList + "/Viewport/Content/Option", StringComparison.Ordinal)
                && n.TryGetProperty("text", out _) is false && open.Nodes.Any(l => l.GetProperty("path").GetString() == n.GetProperty("path").GetString() + "/Label" && l.GetProperty("text").GetString() == "ไทย"));
            Assert.True(Inside(Dump.RectOf(thai), list), $"the stored language opens out of sight: {Dump.RectOf(thai)} in {list}");
            Assert.Contains(open.Nodes, n => n.GetProperty("path").GetString() == LanguageList + "/Scrollbar/Thumb" && n.GetProperty("active").GetBoolean());
        }
        // The opposite sign from the slot list's -3: this scrolls back up, towards Option 0.
        app.Send($"wheel {(int)(list.X + list.W / 2)} {(int)(list.Y + list.H / 2)} 3");
        app.Send("frames 2");
        using (var up = app.Dump())
        {
            var english = up.Nodes.First(n => n.GetProperty("path").GetString() == LanguageList + "/Viewport/Content/Option 0");
            Assert.True(Inside(Dump.RectOf(english), up.Rect(LanguageList)), $"the wheel did not bring the top of the list into view: {Dump.RectOf(english)}");
        }
    }
}
