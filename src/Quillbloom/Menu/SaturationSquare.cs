using System.Numerics;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Menu;

/// <summary>
/// Makes the colour picker's saturation picture a square to pick in: up is more saturated, right
/// is brighter (a shade over the picture darkens it towards the left, so it shows what the picker
/// gives). A press or a drag sets both at once; the ring follows the picker's colour.
/// </summary>
public sealed class SaturationSquare : Component, IPointerHandler, IDragHandler
{
    /// <summary>The picker the square feeds.</summary>
    public ColorPicker picker = null!;

    /// <summary>The ring that marks the current saturation and brightness.</summary>
    public RectTransform? ring;

    /// <inheritdoc />
    public bool AcceptsPointer => PanelFader.IsInteractable(Node);

    /// <inheritdoc />
    public bool AcceptsDrag => PanelFader.IsInteractable(Node);

    /// <inheritdoc />
    public bool DragsAtOnce => true;

    protected override void Update()
    {
        if (ring == null || picker == null) return;
        var at = new Vector2(Math.Clamp(picker.B, 0f, 1f), Math.Clamp(picker.S, 0f, 1f));
        if (ring.AnchorMin != at) ring.AnchorMin = ring.AnchorMax = at;
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e) => PickAt(e.Position);

    /// <inheritdoc />
    public void OnDrag(PointerEvent e) => PickAt(e.Position);

    private void PickAt(Vector2 canvasPoint)
    {
        if (picker == null || !PointerDispatcher.TryCanvasToLocal(Node.Rect, canvasPoint, out var local)) return;
        var r = Node.Rect.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        var brightness = Math.Clamp((local.X - r.X) / r.Width, 0f, 1f);
        var saturation = Math.Clamp((local.Y - r.Y) / r.Height, 0f, 1f);
        picker.SetSaturationAndBrightness(saturation, brightness);
        Update();
    }
}
