using Quillbloom.Platform.Colour;

namespace Quillbloom.Portrait;

/// <summary>
/// The colours of the portrait's skin images and lips at one moment. A skin recolour derives the
/// nose, lashes, blush and lips from the skin; putting these back is exact where deriving them
/// again from the old skin colour is not (hand-set lash or blush colours, lips already derived).
/// </summary>
public sealed class SkinColours
{
    private readonly Color[] _skin;
    private readonly Color _lips;

    private SkinColours(Color[] skin, Color lips)
    {
        _skin = skin;
        _lips = lips;
    }

    /// <summary>The colours the portrait shows now.</summary>
    public static SkinColours Of(FaceManager face) =>
        new(Array.ConvertAll(face.skin, i => i.Color), face.lips.Color);

    /// <summary>Gives every skin image and the lips the colours taken.</summary>
    public void Restore(FaceManager face)
    {
        for (var i = 0; i < _skin.Length && i < face.skin.Length; i++) face.skin[i].Color = _skin[i];
        face.lips.Color = _lips;
    }
}
