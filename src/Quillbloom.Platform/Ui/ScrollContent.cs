using System.Numerics;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui;

/// <summary>
/// A vertical scroll view on a viewport node: the content node (anchored to the viewport's top
/// edge, so an anchored y of 0 shows its top) moves with the wheel while the pointer is over the
/// viewport and with drags that start on it, and is kept within its own height. Put a
/// <see cref="RectMask"/> on the viewport to clip the content, and a raycast graphic on it so
/// the gaps between items take the wheel and drags too.
/// </summary>
public sealed class ScrollContent : Component, IDragHandler, IScrollHandler
{
    private Node? _content;

    /// <summary>The node that scrolls; it is anchored to the top of the viewport when set.</summary>
    public Node? Content
    {
        get => _content;
        set
        {
            _content = value;
            if (value == null) return;
            var rect = value.Rect;
            rect.AnchorMin = rect.AnchorMin with { Y = 1f };
            rect.AnchorMax = rect.AnchorMax with { Y = 1f };
            rect.Pivot = rect.Pivot with { Y = 1f };
        }
    }

    /// <summary>Canvas units scrolled by one step of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 150f;

    /// <summary>How far the content is scrolled down from its top, in canvas units.</summary>
    public float Offset
    {
        get => _content?.Rect.AnchoredPosition.Y ?? 0f;
        set
        {
            if (_content == null) return;
            var rect = _content.Rect;
            var y = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, MaxOffset);
            if (rect.AnchoredPosition.Y != y) rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
        }
    }

    /// <summary>The furthest the content can scroll: how much taller it is than the viewport.</summary>
    public float MaxOffset => _content == null ? 0f : MathF.Max(0f, _content.Rect.Size.Y - Node.Rect.Size.Y);

    /// <summary>Shows the top of the content.</summary>
    public void ScrollToTop() => Offset = 0f;

    protected internal override void Update() => Offset = Offset;

    /// <inheritdoc />
    public void OnScroll(PointerEvent e) => Offset -= e.Wheel * ScrollSensitivity;

    /// <inheritdoc />
    public void OnDrag(PointerEvent e)
    {
        if (!PointerDispatcher.TryCanvasToLocal(Node.Rect, e.Position, out var now)
            || !PointerDispatcher.TryCanvasToLocal(Node.Rect, e.Position - e.Delta, out var before)) return;
        Offset += now.Y - before.Y;
    }
}
