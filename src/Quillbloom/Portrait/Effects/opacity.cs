using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Portrait;

/// <summary>
/// Paints its image once with a ramp from clear on the left to grey on the right, as wide as
/// the parent, and then removes itself.
/// </summary>
public sealed class opacity : Component
{
    /// <summary>Size of the ramp picture in pixels, both ways.</summary>
    public const int RampSize = 256;

    private static readonly Color RampRight = new(0.3f, 0.3f, 0.3f, 1f);

    protected override void Start()
    {
        if (GetComponent<Image>() is { } image)
        {
            image.Sprite = CreateRamp(RampRight, Color.Clear);
            Node.Rect.SetSize(0, Node.Rect.ParentRect.Width);
        }
        Node.DestroyComponent(this);
    }

    /// <summary>
    /// A 256 x 256 sprite whose every row runs from <paramref name="two"/> in the left column to
    /// <paramref name="one"/> in the right one, pivot at the top left.
    /// </summary>
    public static Sprite CreateRamp(Color one, Color two)
    {
        var texture = new Texture(RampSize, RampSize) { Name = "ramp", Filter = FilterMode.Point };
        Span<byte> row = stackalloc byte[RampSize * 4];
        for (var x = 0; x < RampSize; x++)
        {
            var (r, g, b, a) = Color.Lerp(two, one, x / (float)(RampSize - 1)).ToBytes();
            row[x * 4] = r;
            row[x * 4 + 1] = g;
            row[x * 4 + 2] = b;
            row[x * 4 + 3] = a;
        }
        var pixels = texture.Pixels.AsSpan();
        for (var y = 0; y < RampSize; y++) row.CopyTo(pixels.Slice(y * row.Length, row.Length));
        texture.Apply();
        // Drawn one pixel per canvas unit; the image is sized to its parent anyway.
        return new Sprite("ramp", texture, pivot: new Vector2(0f, 1f));
    }
}
