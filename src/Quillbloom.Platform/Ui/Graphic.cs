using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui;

/// <summary>Something the window draws on a node's rectangle: a colour, a material, and whether it takes pointer hits.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private Material? _material;

    /// <summary>The colour the picture is multiplied by.</summary>
    public Color Color { get => _color; set { _color = value; Version++; } }

    /// <summary>The material the picture is drawn through, or none for plain drawing.</summary>
    public Material? Material { get => _material; set { _material = value; Version++; } }

    /// <summary>Whether the pointer can hit this graphic (and so be caught by it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Changes with every visual change; lets the window cache what it built.</summary>
    public int Version { get; protected set; }
}
