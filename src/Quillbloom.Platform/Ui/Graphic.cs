using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui;

/// <summary>Something the window draws on a node's rectangle: a colour, a material, and whether it takes pointer hits.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private Material? _material;
    private Color _tint = Color.White;
    private bool _raycastTarget = true;

    /// <summary>The colour the picture is multiplied by.</summary>
    public Color Color { get => _color; set { if (_color == value) return; _color = value; Version++; } }

    /// <summary>
    /// The colour a widget's state lays over <see cref="Color"/> (a button's colour block); kept
    /// apart so that code reading or writing <see cref="Color"/> never sees the hover or press tint.
    /// </summary>
    public Color Tint { get => _tint; set { if (_tint == value) return; _tint = value; Version++; } }

    /// <summary>The colour the window draws with: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => _color * _tint;

    /// <summary>The material the picture is drawn through, or none for plain drawing.</summary>
    public Material? Material { get => _material; set { _material = value; Version++; } }

    /// <summary>Whether the pointer can hit this graphic (and so be caught by it).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set { if (_raycastTarget == value) return; _raycastTarget = value; SceneChanges.Note(); }
    }

    /// <summary>Changes with every visual change; lets the window cache what it built.</summary>
    public int Version { get; protected set; }
}
