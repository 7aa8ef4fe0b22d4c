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
}
