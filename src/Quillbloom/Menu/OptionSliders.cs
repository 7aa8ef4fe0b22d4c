using System.Numerics;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Strings;

namespace Quillbloom.Menu;

/// <summary>
/// What the option panel's slider set-ups share: the looks a handle takes and is given back, a
/// slider wired to one property from where it is now, its caption, an angle read as the turn it
/// is, and the face posed again after an offset moved.
/// </summary>
internal static class OptionSliders
{
    /// <summary>The size a slider handle is drawn at when it shows the "random" picture.</summary>
    public static readonly Vector2 RandomHandleSize = new(64f, 64f);

    /// <summary>The size a slider handle is given back on cancel.</summary>
    public static readonly Vector2 HandleSize = new(80.99f, 80.99f);

    /// <summary>The picture some handles show instead of the plain knob (a turning control).</summary>
    public const string RandomHandle = "ui/random";

    /// <summary>Slider <c>one</c> drives the width, <c>two</c> the height, each as base + step × v; a cancel gives the size back.</summary>
    public static void WidthAndHeight(EditSession edit, Slider one, Slider two, RectTransform rect, float baseWidth, float widthStep, float baseHeight, float heightStep, int lang)
    {
        var size = rect.SizeDelta;
        Caption(one, OptionTexts.Width, lang);
        Caption(two, OptionTexts.Height, lang);
        Wire(one, (rect.Size.X - baseWidth) / widthStep, v => rect.SetSize(0, baseWidth + widthStep * v));
        Wire(two, (rect.Size.Y - baseHeight) / heightStep, v => rect.SetSize(1, baseHeight + heightStep * v));
        edit.OnCancel(() => rect.SizeDelta = size);
    }

    /// <summary>
    /// Gives <paramref name="slider"/> its start value and then its one handler. The start value
    /// is set without a notification, so opening a panel never moves the portrait, not even where
    /// the slider's range clamps the value.
    /// </summary>
    public static void Wire(Slider slider, float start, Action<float> apply)
    {
        slider.OnValueChanged.Clear();
        slider.SetValueWithoutNotify(start);
        slider.OnValueChanged.Add(apply);
    }

    /// <summary>Writes what <paramref name="slider"/> changes in its caption (child "label"), in language <paramref name="lang"/>.</summary>
    public static void Caption(Slider slider, UiText text, int lang)
    {
        if (slider.Node.Find("label")?.GetComponent<Label>() is { } label) label.Text = text[lang];
    }

    /// <summary>An angle read back in 0..360 as the turn it is, in (-180, 180]: -5 degrees reads 355.</summary>
    public static float Signed(float degrees)
    {
        var a = degrees % 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }

    /// <summary>
    /// Poses the face again where it looks, so a moved offset (eyes, nose, lips, brows) shows at
    /// once: with the idle drift off nothing else poses the face while the menu is open.
    /// </summary>
    public static void Repose(FaceManager fm)
    {
        if (fm.AnimateRoutine == null && fm.lips.Node.Parent is { } mouth) fm.setFaceAtAngle(fm.towards, mouth);
    }
}
