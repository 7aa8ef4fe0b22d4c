using System.Numerics;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Rendering;

/// <summary>
/// A named picture: a rectangle of a texture, a pivot and nine-slice borders. Sprites loaded
/// from resources are shared: the same path gives the same sprite, so sprites compare by reference.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect? rect = null, Vector2? pivot = null, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f);
        Border = border;
    }

    /// <summary>The sprite's name (its file name without extension for loaded sprites).</summary>
    public string Name { get; }

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture Texture { get; }

    /// <summary>The part of the texture, in pixels from the bottom left.</summary>
    public Rect Rect { get; }

    /// <summary>The sprite's pivot as a fraction of its rectangle.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>The sprite's natural size on the canvas: one pixel per canvas unit.</summary>
    public Vector2 NaturalSize => new(Rect.Width, Rect.Height);

    public override string ToString() => $"Sprite '{Name}'";
}
