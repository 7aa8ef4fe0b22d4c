using System.Numerics;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui;

/// <summary>
/// Lays the node's active children out in cells of one size, row by row from the top left in
/// sibling order; inactive children take no cell. The node's height follows the rows (unless
/// <see cref="FitHeight"/> is off), so a scroll view over it scrolls as far as its children reach.
/// The layout is brought up to date every frame and whenever <see cref="Layout"/> is called.
/// </summary>
public sealed class GridLayout : Component
{
    /// <summary>Size of every cell, in canvas units.</summary>
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Space between columns (x) and rows (y).</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>Space kept free inside the node's rectangle.</summary>
    public Padding Padding { get; set; }

    /// <summary>Cells per row; 0 fits as many as the width holds.</summary>
    public int Columns { get; set; }

    /// <summary>Whether the node's height is set to what its rows need.</summary>
    public bool FitHeight { get; set; } = true;

    /// <summary>The number of columns the layout uses now.</summary>
    public int ColumnCount
    {
        get
        {
            if (Columns > 0) return Columns;
            var free = Node.Rect.Size.X - Padding.Left - Padding.Right + Spacing.X;
            var step = CellSize.X + Spacing.X;
            return step <= 0f ? 1 : Math.Max(1, (int)MathF.Floor(free / step + 1e-4f));
        }
    }

    /// <summary>The height the rows need, padding included.</summary>
    public float PreferredHeight
    {
        get
        {
            var count = 0;
            var children = Node.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].ActiveSelf && !children[i].IsDestroying) count++;
            }
            var rows = (count + ColumnCount - 1) / ColumnCount;
            var cells = rows == 0 ? 0f : rows * CellSize.Y + (rows - 1) * Spacing.Y;
            return Padding.Top + cells + Padding.Bottom;
        }
    }

    protected internal override void Start() => Layout();

    protected internal override void Update() => Layout();

    /// <summary>Places the children and sizes the node now.</summary>
    public void Layout()
    {
        if (FitHeight)
        {
            var height = PreferredHeight;
            if (MathF.Abs(Node.Rect.Size.Y - height) > 1e-3f) Node.Rect.SetSize(1, height);
        }
        var columns = ColumnCount;
        var top = Vector2.UnitY;
        var index = 0;
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroying) continue;
            var column = index % columns;
            var row = index / columns;
            index++;
            var rect = child.Rect;
            var pivot = rect.Pivot;
            var position = new Vector2(
                Padding.Left + column * (CellSize.X + Spacing.X) + CellSize.X * pivot.X,
                -(Padding.Top + row * (CellSize.Y + Spacing.Y)) - CellSize.Y * (1f - pivot.Y));
            if (rect.AnchorMin != top) rect.AnchorMin = top;
            if (rect.AnchorMax != top) rect.AnchorMax = top;
            if (rect.SizeDelta != CellSize) rect.SizeDelta = CellSize;
            if (rect.AnchoredPosition != position) rect.AnchoredPosition = position;
        }
    }
}
