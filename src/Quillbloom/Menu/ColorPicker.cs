using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Menu;

/// <summary>
/// The option panel's HSB colour picker. This is the surface the menu talks to (the colour, the
/// listeners, <see cref="Reset"/>); the sliders, the preview and the saturation square are the
/// option panel's own work.
/// </summary>
public sealed class ColorPicker : Platform.Scene.Component
{
    /// <summary>Hue, saturation and brightness, 0..1.</summary>
    public float H = 0.5f, S, B = 1f;

    /// <summary>The current colour; openers write it before <see cref="Reset"/>.</summary>
    public Color Color = Color.White;

    /// <summary>Listeners run after every change the user makes.</summary>
    public CallbackList UpdateColorAction = new();

    /// <summary>The preview swatch.</summary>
    public Image? img;

    /// <summary>Loads the picker from <see cref="Color"/> without notifying anyone.</summary>
    public void Reset()
    {
        var hsb = Hsb.FromColor(Color);
        (H, S, B) = (hsb.H, hsb.S, hsb.B);
        if (img != null) img.Color = Color;
    }

    /// <summary>Makes the HSB colour current and notifies the listeners.</summary>
    public void UpdateColor(Hsb hsb)
    {
        (H, S, B) = (hsb.H, hsb.S, hsb.B);
        Color = hsb.ToColor();
        if (img != null) img.Color = Color;
        UpdateColorAction.Invoke();
    }

    /// <summary>Drops every listener.</summary>
    public void clearUpdateColor() => UpdateColorAction.Clear();
}
