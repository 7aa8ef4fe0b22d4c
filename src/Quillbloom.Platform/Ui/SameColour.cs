using Quillbloom.Platform.Scene;

namespace Quillbloom.Platform.Ui;

/// <summary>
/// Keeps the graphic on its node in the colour of another graphic, for a picture that
/// continues another one and must be recoloured with it by whatever recolours that one.
/// </summary>
public sealed class SameColour : Component
{
    /// <summary>The graphic whose colour is followed.</summary>
    public Graphic? Source { get; set; }

    protected internal override void Start() => Follow();

    protected internal override void Update() => Follow();

    private void Follow()
    {
        if (Source is null || Node.GetComponent<Graphic>() is not { } graphic) return;
        if (graphic.Color != Source.Color) graphic.Color = Source.Color;
    }
}
