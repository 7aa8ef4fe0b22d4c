using Quillbloom.Platform.Colour;
using System.Numerics;
using Quillbloom.Platform.Rendering;

namespace Quillbloom.Platform.Ui;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType { Simple, Sliced, Tiled, Filled }

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: for horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigins
{
    public const int Left = 0, Right = 1, Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A sprite drawn on the node's rectangle, tinted by the colour.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin = FillOrigins.RadialTop;
    private bool _fillClockwise = true;
    private float _fillAmount = 1f;
    private bool _preserveAspect;

    /// <summary>The picture shown, or none (then the colour fills the rectangle).</summary>
    public Sprite? Sprite { get => _sprite; set { _sprite = value; Version++; } }

    public ImageType Type { get => _type; set { _type = value; Version++; } }
    public FillMethod FillMethod { get => _fillMethod; set { _fillMethod = value; Version++; } }
    public int FillOrigin { get => _fillOrigin; set { _fillOrigin = value; Version++; } }
    public bool FillClockwise { get => _fillClockwise; set { _fillClockwise = value; Version++; } }

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount { get => _fillAmount; set { _fillAmount = Math.Clamp(value, 0f, 1f); Version++; } }

    /// <summary>Draws the sprite at its own aspect, centred in the rectangle.</summary>
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; Version++; } }

    private bool _cropToDrawn;
    private Sprite? _backing;
    private Color _backingColor = Color.White;
    private float _backingOutset;

    /// <summary>
    /// Draws only the part of the sprite that holds drawn pixels (<see cref="Rendering.Sprite.DrawnRect"/>),
    /// so a small picture on a large transparent sheet fills the rectangle. Simple images only.
    /// </summary>
    public bool CropToDrawn { get => _cropToDrawn; set { _cropToDrawn = value; Version++; } }

    /// <summary>A picture drawn behind the image (sliced when it has borders), grown by <see cref="BackingOutset"/> on every side; none draws nothing.</summary>
    public Sprite? Backing { get => _backing; set { _backing = value; Version++; } }

    /// <summary>The colour of <see cref="Backing"/>.</summary>
    public Color BackingColor { get => _backingColor; set { if (_backingColor == value) return; _backingColor = value; Version++; } }

    /// <summary>How far <see cref="Backing"/> reaches past the image's rectangle, in canvas units.</summary>
    public float BackingOutset { get => _backingOutset; set { _backingOutset = value; Version++; } }

    /// <summary>Whether to draw a rectangle of plain colour when there is no sprite.</summary>
    public bool DrawWithoutSprite { get; set; } = true;

    /// <summary>Sizes the rectangle to the sprite's natural size (one pixel per canvas unit).</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        Node.Rect.Size = _sprite.NaturalSize;
    }

    /// <summary>The sprite's natural size, or zero without one.</summary>
    public Vector2 NaturalSize => _sprite?.NaturalSize ?? Vector2.Zero;
}
