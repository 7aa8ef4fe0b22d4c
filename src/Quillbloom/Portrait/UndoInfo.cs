using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Portrait;

/// <summary>What <see cref="FaceManager.faceSet"/> changed, so the option panel can put it back.</summary>
public sealed class UndoInfo
{
    /// <summary>The image that now shows the sprite, or none.</summary>
    public Image? set;

    /// <summary>The second image of a pair, or none.</summary>
    public Image? set2;

    /// <summary>The sprite <see cref="set"/> showed before, or none.</summary>
    public Sprite? before;

    /// <summary>The colour of <see cref="set"/> before (white by default).</summary>
    public Color beforeC = Color.White;

    /// <summary>The colour of <see cref="set2"/> before (white by default); back hair and skin keep other values here.</summary>
    public Color beforeC2 = Color.White;

    /// <summary>The size of <see cref="set"/> before the change, so a cancel gives back a size the user had set.</summary>
    public System.Numerics.Vector2? beforeSize;

    /// <summary>The size of <see cref="set2"/> before the change.</summary>
    public System.Numerics.Vector2? beforeSize2;

    /// <summary>For the skin, every colour a skin recolour touches as it was before, so a cancel puts back exactly those.</summary>
    public SkinColours? skinBefore;
}
