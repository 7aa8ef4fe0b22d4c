using Quillbloom.Platform.Colour;

namespace Quillbloom.Platform.Ui;

/// <summary>
/// The colours a widget's picture takes in each state, a multiplier applied to all of them, and
/// the seconds a change of state takes to fade from one colour to the next.
/// </summary>
public readonly record struct ColorBlock(
    Color Normal,
    Color Highlighted,
    Color Pressed,
    Color Selected,
    Color Disabled,
    float ColorMultiplier = 1f,
    float FadeDuration = 0.1f)
{
    /// <summary>White at rest, slightly darker when hovered or selected, darker still when pressed, greyed and half transparent when disabled.</summary>
    public ColorBlock()
        : this(
            Color.White,
            new Color(0.92f, 0.92f, 0.92f),
            new Color(0.76f, 0.76f, 0.76f),
            new Color(0.92f, 0.92f, 0.92f),
            new Color(0.76f, 0.76f, 0.76f, 0.5f))
    {
    }

    /// <summary>The block a new widget starts with (see the parameterless constructor).</summary>
    public static readonly ColorBlock Default = new();

    /// <summary>The colour of <paramref name="state"/>, multiplied and kept within 0..1.</summary>
    public Color For(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => Highlighted,
            SelectionState.Pressed => Pressed,
            SelectionState.Selected => Selected,
            SelectionState.Disabled => Disabled,
            _ => Normal,
        };
        var m = ColorMultiplier;
        return new Color(Math.Clamp(c.R * m, 0f, 1f), Math.Clamp(c.G * m, 0f, 1f), Math.Clamp(c.B * m, 0f, 1f), Math.Clamp(c.A * m, 0f, 1f));
    }
}
