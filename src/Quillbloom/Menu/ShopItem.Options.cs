using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Strings;

namespace Quillbloom.Menu;

/// <summary>
/// The option panel's set-up for the kinds adjusted by sliders (chin, head, body, nose, glitch,
/// eyelids), the particles, the pattern backgrounds and the parts coloured left and right apart.
/// Slider changes are not in the press's undo record, so each set-up puts on <c>x</c> what gives
/// back every value its controls can change, exactly as it was at the press.
/// </summary>
public sealed partial class ShopItem
{
    /// <summary>The size a slider handle is drawn at when it shows the "random" picture.</summary>
    internal static readonly Vector2 RandomHandleSize = new(64f, 64f);

    /// <summary>The size a slider handle is given back on cancel.</summary>
    internal static readonly Vector2 HandleSize = new(80.99f, 80.99f);

    /// <summary>The picture some handles show instead of the plain knob (a turning control).</summary>
    internal const string RandomHandle = "ui/random";

    /// <summary>The equipped marker's state: the item was on the portrait when its page was built.</summary>
    internal bool Worn => isEquipped();

    /// <summary>The equipped marker, handed to <c>colorPick</c>.</summary>
    internal Node? Marker => EquippedMarker;

    /// <summary>The UI language the labels are taken in ("Lang", 0 when absent).</summary>
    internal int Lang => Engine.Settings.GetInt("Lang");

    /// <summary>True when <paramref name="i"/>'s picture <paramref name="sprite"/> has shape controls (see <see cref="ShapePanels"/>).</summary>
    public static bool HasTransform(itemType i, Sprite? sprite) => ShapePanels.HasTransform(i, sprite);

    /// <summary>Turns the option panel into a colour tab and a transform tab for part <paramref name="i"/> (see <see cref="ShapePanels"/>).</summary>
    public void handleExclusive(ColorPicker cpa, Button x, FaceManager fm, itemType i, UndoInfo fs) =>
        new ShapePanels(this).Open(cpa, x, fm, i, fs);

    /// <summary>Sets up the panel for screen effect <paramref name="i"/> and opens it (see <see cref="ScreenEffectPanels"/>).</summary>
    public void SpecialFX(itemType i, DressManager dm, UndoInfo fs) => new ScreenEffectPanels(this).Open(i, dm, fs);

    /// <summary>Hides the colour picker, shows the two-slider group and returns its sliders <c>one</c> and <c>two</c>.</summary>
    public static Slider[] getSliders(ColorPicker cpa)
    {
        var panel = cpa.Panel!;
        cpa.Node.SetActive(false);
        panel.Sliders.SetActive(true);
        return [panel.One, panel.Two];
    }

    /// <summary>The option bar's opacity slider (child 1), made active and with no value handler left.</summary>
    public static Slider getOpacitySlider(Node cpa)
    {
        var slider = cpa.GetComponent<ColorPicker>()!.Panel!.Opacity;
        slider.Node.SetActive(true);
        slider.OnValueChanged.Clear();
        return slider;
    }

    /// <summary>
    /// Chin, head, body, nose, glitch and eyelids: the picker gives way to the two sliders (the
    /// eyelids also get the opacity slider), each slider drives one property from where it is now.
    /// </summary>
    public void handleSlidersOnly(ColorPicker cpa, DressManager dm, UndoInfo fs, itemType i)
    {
        if (dm.Edit is not { } edit || dm.fm is not { } fm) return;
        var sliders = getSliders(cpa);
        var (one, two) = (sliders[0], sliders[1]);
        one.OnValueChanged.Clear();
        two.OnValueChanged.Clear();
        var group = one.Node.Parent!;
        edit.OnCancel(() => group.SetActive(false));

        switch (i)
        {
            case itemType.CHIN:
            {
                var chin = fm.skin[8].Node.Rect;
                var size = chin.SizeDelta;
                one.Node.SetActive(false);
                Caption(two, OptionTexts.Height);
                Wire(two, (chin.Size.Y - 244.4f) / 25f, v => chin.SetSize(1, 244.4f + 25f * v));
                edit.OnCancel(() =>
                {
                    one.Node.SetActive(true);
                    chin.SizeDelta = size;
                });
                break;
            }
            case itemType.HD:
                WidthAndHeight(edit, one, two, fm.skin[1].Node.Rect, 726f, 30f, 779.12f, 35f);
                break;
            case itemType.BY_ODY:
                WidthAndHeight(edit, one, two, fm.skin[4].Node.Rect, 1264f, 30f, 878f, 35f);
                break;
            case itemType.n_se when fs.set is { } nose:
            {
                var rect = nose.Node.Rect;
                var size = rect.SizeDelta;
                var vertNose = fm.VertNose;
                var handle = one.Handle?.Rect;
                var handleAngles = handle?.LocalEulerAngles ?? Vector3.Zero;
                var handleSize = handle?.SizeDelta ?? HandleSize;
                if (handle != null)
                {
                    handle.LocalEulerAngles = new Vector3(0f, 0f, 45f);
                    // Turned on its corner, the handle keeps the footprint of the others, clear of the next slider's.
                    handle.SizeDelta = handleSize / MathF.Sqrt(2f);
                }
                Caption(one, OptionTexts.Size);
                Caption(two, OptionTexts.Position);
                Wire(one, (rect.Size.Y - 304f) / 35f, v => rect.Size = new Vector2(352f + 35f * v, 304f + 35f * v));
                Wire(two, fm.VertNose / 20f, v =>
                {
                    fm.VertNose = 20f * v;
                    Repose(fm);
                });
                edit.OnCancel(() =>
                {
                    if (handle != null)
                    {
                        handle.LocalEulerAngles = handleAngles;
                        handle.SizeDelta = handleSize;
                    }
                    rect.SizeDelta = size;
                    fm.VertNose = vertNose;
                    Repose(fm);
                });
                break;
            }
            case itemType.GXlitch when CameraEffect<Glitch>() is { } glitch:
            {
                var (drift, jump, jitter) = (glitch.colorDrift, glitch.verticalJump, glitch.scanLineJitter);
                Caption(one, OptionTexts.Drift);
                Caption(two, OptionTexts.Jump);
                Wire(one, glitch.colorDrift, v =>
                {
                    glitch.colorDrift = v;
                    glitch.scanLineJitter = 0.4f * v;
                });
                Wire(two, glitch.verticalJump / 0.2f, v => glitch.verticalJump = 0.2f * v);
                // The jitter follows the drift's slider, so it goes back with it. A glitch this
                // press switched on goes off again, and starts from the same strengths next time.
                edit.OnCancel(() =>
                {
                    glitch.colorDrift = drift;
                    glitch.verticalJump = jump;
                    glitch.scanLineJitter = jitter;
                });
                if (!Worn) edit.OnCancel(() => fm.Remove("GX"));
                break;
            }
            case itemType.eyelid when fs.set is { } left && fs.set2 is { } right:
                Eyelids(cpa, edit, one, two, left, right);
                break;
        }
    }

    /// <summary>
    /// The particles, <paramref name="smth"/> being their sprite's name: worn ones start the picker
    /// on their emitter's colour; new ones come off again with a cancel.
    /// </summary>
    public void handleParticle(ColorPicker cpa, string? smth, DressManager dm)
    {
        if (smth == null) return;
        if (Worn)
        {
            if (dm.Emitter(smth) is { } emitter)
            {
                cpa.Color = emitter.StartColor.Min;
                cpa.Reset();
            }
            return;
        }
        if (dm.Edit is { } edit && dm.fm is { } fm) edit.OnCancel(() => fm.Remove(ItemCodes.CodeOfSprite(smth)));
    }

    /// <summary>
    /// A pattern background: the side chooser offers the pattern and the scene behind it; the
    /// picker starts on the pattern's colour, which a cancel gives back.
    /// </summary>
    public void handleBackground(ColorPicker cpa, UndoInfo fs, Button x)
    {
        if (fs.set is not { } set || cpa.getLeftRight() is not { } iris) return;
        TurnCanvas(iris.Node, true);
        var lang = Lang;
        iris.fillButtons(OptionTexts.Pattern[lang], OptionTexts.Background[lang],
            () => set.Color = cpa.Color,
            () =>
            {
                if (Engine.MainCamera is { } camera) camera.BackgroundColor = cpa.Color;
            });
        iris.TurnButtonsOff();
        cpa.Color = set.Color;
        var colour = set.Color;
        EditSession.Of(x).OnCancel(() =>
        {
            set.Color = colour;
            iris.Node.SetActive(false);
            TurnCanvas(iris.Node, false);
        });
        cpa.Node.SetActive(true);
        cpa.Reset();
    }

    /// <summary>
    /// The pairs coloured apart (extra ears, horns, eye whites): the side chooser offers left and
    /// right; until one is chosen the picker colours both. The colours go back with the undo.
    /// </summary>
    public void handleSeparateColors(ColorPicker cpa, UndoInfo fs, Button x)
    {
        if (fs.set is not { } left || cpa.getLeftRight() is not { } iris) return;
        var right = fs.set2;
        TurnCanvas(iris.Node, true);
        var lang = Lang;
        iris.fillButtons(OptionTexts.Left[lang], OptionTexts.Right[lang],
            () => left.Color = cpa.Color,
            () =>
            {
                if (right != null) right.Color = cpa.Color;
            });
        iris.TurnButtonsOff();
        cpa.Color = left.Color;
        EditSession.Of(x).OnCancel(() =>
        {
            iris.Node.SetActive(false);
            TurnCanvas(iris.Node, false);
        });
        cpa.Node.SetActive(true);
        cpa.Reset();
    }

    /// <summary>Slider <c>one</c> drives the width, <c>two</c> the height, each as base + step × v; a cancel gives the size back.</summary>
    internal void WidthAndHeight(EditSession edit, Slider one, Slider two, RectTransform rect, float baseWidth, float widthStep, float baseHeight, float heightStep)
    {
        var size = rect.SizeDelta;
        Caption(one, OptionTexts.Width);
        Caption(two, OptionTexts.Height);
        Wire(one, (rect.Size.X - baseWidth) / widthStep, v => rect.SetSize(0, baseWidth + widthStep * v));
        Wire(two, (rect.Size.Y - baseHeight) / heightStep, v => rect.SetSize(1, baseHeight + heightStep * v));
        edit.OnCancel(() => rect.SizeDelta = size);
    }

    /// <summary>The eyelids: <c>one</c> turns both, <c>two</c> lifts both, the opacity slider fades both.</summary>
    private void Eyelids(ColorPicker cpa, EditSession edit, Slider one, Slider two, Image left, Image right)
    {
        var leftRect = left.Node.Rect;
        var rightRect = right.Node.Rect;
        var angles = leftRect.LocalEulerAngles;
        var y = leftRect.AnchoredPosition.Y;
        var alpha = left.Color.A;

        var handle = one.Handle?.GetComponent<Image>();
        var handleSprite = handle?.Sprite;
        if (handle != null)
        {
            handle.Sprite = Engine.Resources.LoadSprite(RandomHandle);
            handle.Node.Rect.SizeDelta = RandomHandleSize;
        }
        Caption(one, OptionTexts.Tilt);
        Caption(two, OptionTexts.Position);
        Wire(one, Signed(angles.Z) / 10f, v =>
        {
            leftRect.LocalEulerAngles = new Vector3(0f, 0f, 10f * v);
            rightRect.LocalEulerAngles = new Vector3(0f, 0f, 10f * v);
        });
        Wire(two, (y - 34f) / 14f, v =>
        {
            leftRect.AnchoredPosition = leftRect.AnchoredPosition with { Y = 34f + 14f * v };
            rightRect.AnchoredPosition = rightRect.AnchoredPosition with { Y = 34f + 14f * v };
        });

        var opacity = getOpacitySlider(cpa.Node);
        opacity.SetValueWithoutNotify(alpha);
        TurnCanvas(opacity.Node, true);
        opacity.OnValueChanged.Add(v =>
        {
            left.Color = left.Color.WithAlpha(v);
            right.Color = left.Color;
        });

        edit.OnCancel(() =>
        {
            if (handle != null)
            {
                handle.Sprite = handleSprite;
                handle.Node.Rect.SizeDelta = HandleSize;
            }
            leftRect.LocalEulerAngles = angles;
            rightRect.LocalEulerAngles = angles;
            opacity.Node.SetActive(false);
            TurnCanvas(opacity.Node, false);
            left.Color = left.Color.WithAlpha(alpha);
            right.Color = left.Color;
            leftRect.AnchoredPosition = leftRect.AnchoredPosition with { Y = y };
            rightRect.AnchoredPosition = rightRect.AnchoredPosition with { Y = y };
        });
    }

    /// <summary>
    /// Gives <paramref name="slider"/> its start value and then its one handler. The start value
    /// is set without a notification, so opening a panel never moves the portrait, not even where
    /// the slider's range clamps the value.
    /// </summary>
    internal static void Wire(Slider slider, float start, Action<float> apply)
    {
        slider.OnValueChanged.Clear();
        slider.SetValueWithoutNotify(start);
        slider.OnValueChanged.Add(apply);
    }

    /// <summary>Writes what <paramref name="slider"/> changes in its caption (child "label"), in the stored language.</summary>
    internal void Caption(Slider slider, UiText text)
    {
        if (slider.Node.Find("label")?.GetComponent<Label>() is { } label) label.Text = text[Lang];
    }

    /// <summary>An angle read back in 0..360 as the turn it is, in (-180, 180]: -5 degrees reads 355.</summary>
    internal static float Signed(float degrees)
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
    internal static void Repose(FaceManager fm)
    {
        if (fm.AnimateRoutine == null && fm.lips.Node.Parent is { } mouth) fm.setFaceAtAngle(fm.towards, mouth);
    }

    /// <summary>The post effect <typeparamref name="T"/> on the main camera.</summary>
    internal T? CameraEffect<T>() where T : Component => Engine.MainCamera?.Node.GetComponent<T>();
}
