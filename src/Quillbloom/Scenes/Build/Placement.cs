using System.Numerics;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Scenes.Build;

/// <summary>
/// Where a node sits in its parent, in canvas units with y up. Every helper sets the whole
/// rectangle (anchors, pivot, size, position), so a placement never inherits a half-set
/// rectangle from an earlier call, and returns the node so that calls chain:
/// <c>panel.CreateChild("title").PlaceTop(30, 900, 80).AddLabel("Title", 60)</c>.
/// </summary>
public static class Placement
{
    /// <summary>Anchors the node at one point of its parent, with its own <paramref name="pivot"/> at <paramref name="position"/> from that point.</summary>
    public static Node Place(this Node node, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var rect = node.Rect;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return node;
    }

    /// <summary>Places the node over <paramref name="rect"/>, given from the parent's lower-left corner.</summary>
    public static Node Place(this Node node, Rect rect)
    {
        node.Rect.PlaceAt(rect);
        return node;
    }

    /// <summary>Centres the node on its parent's centre, moved by <paramref name="position"/>.</summary>
    public static Node PlaceCentre(this Node node, Vector2 size, Vector2 position = default) =>
        node.Place(Anchor.Centre, Anchor.Centre, size, position);

    /// <summary>Hangs the node from its parent's top edge: its top <paramref name="top"/> units below it, its centre <paramref name="x"/> from the parent's middle.</summary>
    public static Node PlaceTop(this Node node, float top, float width, float height, float x = 0f) =>
        node.Place(Anchor.Top, Anchor.Top, new Vector2(width, height), new Vector2(x, -top));

    /// <summary>Stands the node on its parent's bottom edge: its foot <paramref name="bottom"/> units above it, its centre <paramref name="x"/> from the parent's middle.</summary>
    public static Node PlaceBottom(this Node node, float bottom, float width, float height, float x = 0f) =>
        node.Place(Anchor.Bottom, Anchor.Bottom, new Vector2(width, height), new Vector2(x, bottom));

    /// <summary>Stretches the node over its whole parent, following it when the parent resizes.</summary>
    public static Node Fill(this Node node)
    {
        node.Rect.Stretch();
        node.Rect.Pivot = Anchor.Centre;
        return node;
    }

    /// <summary>Stretches the node over its parent, kept <paramref name="inset"/> units inside every edge.</summary>
    public static Node Fill(this Node node, float inset) => node.Fill(new Vector2(inset), new Vector2(-inset));

    /// <summary>Stretches the node over its parent with its lower-left corner at <paramref name="offsetMin"/> and its upper-right corner at <paramref name="offsetMax"/> from the parent's matching corners (inward is positive, then negative).</summary>
    public static Node Fill(this Node node, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rect = node.Rect;
        rect.Stretch();
        rect.Pivot = Anchor.Centre;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        return node;
    }

    /// <summary>A band across the parent's full width, <paramref name="height"/> high, its top <paramref name="top"/> below the parent's top.</summary>
    public static Node TopBar(this Node node, float height, float top = 0f) =>
        node.Band(Anchor.TopLeft, Anchor.TopRight, Anchor.Top, height, -top);

    /// <summary>A band across the parent's full width, <paramref name="height"/> high, its foot <paramref name="bottom"/> above the parent's bottom.</summary>
    public static Node BottomBar(this Node node, float height, float bottom = 0f) =>
        node.Band(Anchor.BottomLeft, Anchor.BottomRight, Anchor.Bottom, height, bottom);

    private static Node Band(this Node node, Vector2 from, Vector2 to, Vector2 pivot, float height, float y)
    {
        var rect = node.Rect;
        rect.AnchorMin = from;
        rect.AnchorMax = to;
        rect.Pivot = pivot;
        rect.SizeDelta = new Vector2(0f, height);
        rect.AnchoredPosition = new Vector2(0f, y);
        return node;
    }

    /// <summary>Sets the node's local rotation in degrees; a 180 turn about y shows it mirrored.</summary>
    public static Node Turn(this Node node, float x = 0f, float y = 0f, float z = 0f)
    {
        node.Rect.LocalEulerAngles = new Vector3(x, y, z);
        return node;
    }

    /// <summary>Gives the node a tag to be found by.</summary>
    public static Node Tagged(this Node node, string tag)
    {
        node.Tag = tag;
        return node;
    }

    /// <summary>Switches the node off; it is built but not shown until something activates it.</summary>
    public static Node Hidden(this Node node)
    {
        node.SetActive(false);
        return node;
    }
}
