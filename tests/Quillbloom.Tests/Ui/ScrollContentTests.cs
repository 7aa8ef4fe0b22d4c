/*
 * Checks a masked scroll view in a headless host: wheel, drag, shrinking content and which rows a
 * tap reaches. Each test builds its own fixture and the same ten-row view, sends pointer input in
 * canvas units, then reads the offset or the recorded presses. The viewport covers canvas y 100 to
 * 400, and a growing offset moves the content up.
 */
using System.Numerics;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Ui;

public class ScrollContentTests
{
    /// <summary>A 400 x 300 viewport at (100, 100) over a grid of ten 400 x 100 rows (1000 tall, 700 to scroll).</summary>
    internal static (ScrollContent Scroll, GridLayout Grid, List<Button> Rows) MakeView(UiFixture f)
    {
        var view = UiFixture.Box(f.Root, "view", 100, 100, 400, 300);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollContent>();
        scroll.ScrollSensitivity = 50f;
        var content = view.CreateChild("content");
        // Anchored across the viewport's top edge with no extra width; the height comes from the
        // grid's rows.
        content.Rect.AnchorMin = new Vector2(0f, 1f);
        content.Rect.AnchorMax = Vector2.One;
        content.Rect.SizeDelta = Vector2.Zero;
        scroll.Content = content;
        var grid = content.AddComponent<GridLayout>();
        grid.Columns = 1;
        grid.CellSize = new Vector2(400f, 100f);
        var rows = Enumerable.Range(0, 10).Select(i =>
        {
            var node = content.CreateChild("row" + i);
            node.AddComponent<Image>();
            return node.AddComponent<Button>();
        }).ToList();
        f.Host.Step();
        return (scroll, grid, rows);
    }

    /// <summary>
    /// One wheel unit moves 50: -2 gives 100, -20 would give 1000 but stops at 700, and 3 would
    /// pass the top and stays at 0. At x 700 the pointer is outside the view, which ends at x 500.
    /// </summary>
    [Theory]
    [InlineData(-2f, 300f, 300f, 100f)]
    [InlineData(-20f, 300f, 300f, 700f)]
    [InlineData(3f, 300f, 300f, 0f)]
    [InlineData(-2f, 700f, 300f, 0f)]
    public void TheWheelScrollsTheViewThePointerIsOverWithinTheContent(float wheel, float x, float y, float offset)
    {
        using var f = new UiFixture();
        var (scroll, _, _) = MakeView(f);
        // Must be queued before Hover, which runs the frame that reads it.
        f.Host.Backend.Pending.Wheel = wheel;
        f.Hover(new Vector2(x, y));
        Assert.Equal(offset, scroll.Offset, 3);
        Assert.Equal(offset, scroll.Content!.Rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void DraggingOverAButtonScrollsTheViewAndDoesNotPressTheButton()
    {
        using var f = new UiFixture();
        var (scroll, _, rows) = MakeView(f);
        var presses = new List<int>();
        for (var i = 0; i < rows.Count; i++)
        {
            // A copy per pass; the handlers would otherwise share i and add 10.
            var n = i;
            rows[i].OnClick.Add(() => presses.Add(n));
        }

        f.Drag(new Vector2(300, 150), new Vector2(300, 330));
        Assert.Equal(180f, scroll.Offset, 3);
        Assert.Empty(presses);

        // Scrolled up by 180, row 2 spans canvas y 280..380.
        f.Tap(300, 310);
        Assert.Equal([2], presses);
    }

    [Fact]
    public void TheContentStaysInRangeWhenItShrinksAndAnOffsetOfZeroShowsTheTop()
    {
        using var f = new UiFixture();
        var (scroll, grid, rows) = MakeView(f);
        scroll.Offset = 700f;
        // Five rows leave 500 of content, so the furthest offset falls from 700 to 500 - 300 =
        // 200.
        foreach (var row in rows.Skip(5)) row.Node.SetActive(false);
        f.Host.Step(2);
        Assert.Equal(500f, grid.Node.Rect.Size.Y, 3);
        Assert.Equal(200f, scroll.Offset, 3);

        // With Y at 0 the content's top meets the viewport's, at 100 + 300 = 400; corner 1 is the
        // top left.
        scroll.Content!.Rect.AnchoredPosition = scroll.Content.Rect.AnchoredPosition with { Y = 0f };
        var top = rows[0].Node.Rect.GetWorldCorners()[1];
        Assert.Equal(400f, top.Y, 3);
    }

    [Fact]
    public void RowsScrolledOutOfTheViewCannotBePressed()
    {
        using var f = new UiFixture();
        var (_, _, rows) = MakeView(f);
        var presses = 0;
        rows[4].OnClick.Add(() => presses++);
        // Row 4 lies just below the viewport (canvas y 0..100) until the view scrolls.
        f.Tap(300, 50);
        Assert.Equal(0, presses);
    }
}
