using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Portrait;

/// <summary>The image slots and nodes of the portrait, as the portrait's controller takes them.</summary>
public sealed class PortraitSlots
{
    /// <summary>The portrait's node, tagged "Player".</summary>
    public required Node Player { get; init; }

    /// <summary>The background picture.</summary>
    public required Image Bg { get; init; }

    /// <summary>0 nose, 1 head, 2 left lashes, 3 right lashes, 4 body, 5 left eyelid, 6 blush, 7 right eyelid, 8 chin, 9 right-hand ear, 10 left-hand ear.</summary>
    public required Image[] Skin { get; init; }

    /// <summary>The clothes, also the template of every garment.</summary>
    public required Image Clothes { get; init; }

    /// <summary>The quiet button on the live portrait that opens the dress-up menu, when the scene has one.</summary>
    public Button? MenuButton { get; init; }

    /// <summary>The back hair.</summary>
    public required Image Hair { get; init; }

    /// <summary>The bangs; child 0 is their shine.</summary>
    public required Image Bangs { get; init; }

    /// <summary>The lips; their parent is the mouth group the face animation moves.</summary>
    public required Image Lips { get; init; }

    /// <summary>Left eye: 0 eye white, 1 iris, 2 eyebrow.</summary>
    public required Image[] LeftE { get; init; }

    /// <summary>Right eye: 0 eye white, 1 iris, 2 eyebrow.</summary>
    public required Image[] RightE { get; init; }

    /// <summary>The half-closed lashes shown while blinking.</summary>
    public Sprite? Half { get; init; }

    /// <summary>The closed lashes shown while blinking.</summary>
    public Sprite? Blink { get; init; }

    /// <summary>The right-hand ear (turned over).</summary>
    public required RectTransform Ear1 { get; init; }

    /// <summary>The left-hand ear.</summary>
    public required RectTransform Ear2 { get; init; }

    /// <summary>The beard layer, the chin's first child; inactive until a beard is worn.</summary>
    public required Image Beard { get; init; }

    /// <summary>Child 2 of the portrait, the first-run tutorial.</summary>
    public required Node Intro { get; init; }

    /// <summary>The effect holder, tagged "Finish"; particle emitters go under it.</summary>
    public required Node Finish { get; init; }

    /// <summary>The node tagged "Top"; its child 0 is the watermark.</summary>
    public required Node Top { get; init; }

    /// <summary>The scene's main camera.</summary>
    public required Camera Camera { get; init; }
}
