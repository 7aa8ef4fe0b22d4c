/*
 * Checks where GridLayout puts its active children and what height it gives its own node. MakeGrid
 * builds the content node and its children, Cell computes the expected top-left corner of a cell,
 * and the tests compare the two after Host.Step, since the layout is brought up to date in a
 * frame. Both helpers share the position constants and repeat the same sizes, spacing and padding,
 * so a change to one must be made in the other.
 */
using System.Numerics;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Tests.Ui;

public class GridLayoutTests
{
    // The grid's content node: 500 wide, its top edge at canvas y 1500, its left edge at x 100.
    private const float Left = 100f, Top = 1500f, Width = 500f;

    private static (GridLayout Grid, List<Node> Children) MakeGrid(UiFixture f, int columns, int count, string hidden)
    {
        var content = f.Root.CreateChild("content");
        // Anchors and pivot all sit at the top left, so the node hangs from its top edge and a
        // change of height moves the bottom edge alone.
        content.Rect.AnchorMin = new Vector2(0f, 1f);
        content.Rect.AnchorMax = new Vector2(0f, 1f);
        content.Rect.Pivot = new Vector2(0f, 1f);
        content.Rect.SizeDelta = new Vector2(Width, 10f);
        content.Rect.AnchoredPosition = new Vector2(Left, Top - QuillbloomApp.Canvas.Height);
        var grid = content.AddComponent<GridLayout>();
        grid.Columns = columns;
        // Cells repeat every 100 + 10 units across and every 50 + 20 down, the 110 and 70 used by
        // Cell. Cell (1, 1) starts at x 215, y 1423.
        grid.CellSize = new Vector2(100f, 50f);
        grid.Spacing = new Vector2(10f, 20f);
        grid.Padding = new Padding(5f, 5f, 7f, 9f);
        var children = new List<Node>();
        for (var i = 0; i < count; i++)
        {
            var child = content.CreateChild("c" + i);
            child.AddComponent<Image>();
            children.Add(child);
        }
        foreach (var i in hidden.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse)) children[i].SetActive(false);
        return (grid, children);
    }

    /// <summary>Top-left corner of a cell on the canvas.</summary>
    private static Vector2 Cell(int column, int row) => new(Left + 5f + column * 110f, Top - 7f - row * 70f);

    /// <summary>
    /// Zero columns means as many as fit: the padded width is 490, four cells take 430 and five
    /// would take 540. Hidden children leave no gap, and with all of them hidden the height is the
    /// padding alone, 7 + 9 = 16.
    /// </summary>
    [Theory]
    [InlineData(3, 7, "2", "0:0,1:0,2:0,0:1,1:1,2:1", 7f + 50f * 2f + 20f + 9f)]
    [InlineData(2, 5, "0,3", "0:0,1:0,0:1", 7f + 50f * 2f + 20f + 9f)]
    [InlineData(0, 6, "", "0:0,1:0,2:0,3:0,0:1,1:1", 7f + 50f * 2f + 20f + 9f)]
    [InlineData(4, 4, "0,1,2,3", "", 7f + 9f)]
    public void ActiveChildrenFillCellsRowByRowFromTheTopLeftAndTheHeightFollows(int columns, int count, string hidden, string cells, float height)
    {
        using var f = new UiFixture();
        var (grid, children) = MakeGrid(f, columns, count, hidden);
        f.Host.Step();

        var expected = cells.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(c => c.Split(':').Select(int.Parse).ToArray()).Select(c => Cell(c[0], c[1])).ToList();
        var shown = children.Where(c => c.ActiveSelf).ToList();
        // Children are matched to cells in sibling order, so a case must name one cell for every
        // child left active.
        for (var i = 0; i < shown.Count; i++)
        {
            var corners = shown[i].Rect.GetWorldCorners();
            Assert.Equal(expected[i].X, corners[1].X, 3);
            Assert.Equal(expected[i].Y, corners[1].Y, 3);
            Assert.Equal(new Vector2(100f, 50f), shown[i].Rect.Size);
        }
        Assert.Equal(height, grid.Node.Rect.Size.Y, 3);
    }

    [Fact]
    public void ShowingOrHidingAChildLaysTheGridOutAgainInTheNextFrame()
    {
        using var f = new UiFixture();
        var (grid, children) = MakeGrid(f, 2, 4, "1");
        f.Host.Step();
        Assert.Equal(Cell(1, 0).X, children[2].Rect.GetWorldCorners()[1].X, 3);
        Assert.Equal(7f + 50f * 2f + 20f + 9f, grid.Node.Rect.Size.Y, 3);

        children[1].SetActive(true);
        children[3].SetActive(false);
        // Sibling order decides the cells: it is now 1, 2, 3, 0 with 3 hidden, so child 1 takes
        // the first cell, child 2 stays in the second column and child 0 starts the second row.
        children[0].SetAsLastSibling();
        f.Host.Step();

        Assert.Equal(Cell(0, 0).X, children[1].Rect.GetWorldCorners()[1].X, 3);
        Assert.Equal(Cell(1, 0).X, children[2].Rect.GetWorldCorners()[1].X, 3);
        Assert.Equal(Cell(0, 1).Y, children[0].Rect.GetWorldCorners()[1].Y, 3);
    }
}
