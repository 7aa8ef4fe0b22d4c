using System.Numerics;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Strings;
using static Quillbloom.Menu.OptionSliders;

namespace Quillbloom.Menu;

/// <summary>
/// The option panel's set-up for the kinds adjusted by sliders (chin, head, body, nose, glitch,
/// eyelids), the particles, the pattern backgrounds and the parts coloured left and right apart.
/// Slider changes are not in the press's undo record, so each set-up puts on <c>x</c> what gives
/// back every value its controls can change, exactly as it was at the press. One is made for the
/// press of an item button and read from its state.
/// </summary>
public sealed class ItemOptionPanels(ShopItem item, FaceManager? portrait = null) : OptionPanelSetup(item, portrait)
{
    /// <summary>
    /// Chin, head, body, nose, glitch and eyelids: the picker gives way to the two sliders (the
    /// eyelids also get the opacity slider), each slider drives one property from where it is now.
    /// </summary>
    public void SlidersOnly(ColorPicker cpa, DressManager dm, UndoInfo fs, itemType i)
    {
        if (dm.Edit is not { } edit || Portrait is not { } fm) return;
        var sliders = ShopItem.getSliders(cpa);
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
                Caption(two, OptionTexts.Height, Lang);
                Wire(two, (chin.Size.Y - 244.4f) / 25f, v => chin.SetSize(1, 244.4f + 25f * v));
                edit.OnCancel(() =>
                {
                    one.Node.SetActive(true);
                    chin.SizeDelta = size;
                });
                break;
            }
            case itemType.HD:
                WidthAndHeight(edit, one, two, fm.skin[1].Node.Rect, 726f, 30f, 779.12f, 35f, Lang);
                break;
            case itemType.BY_ODY:
                WidthAndHeight(edit, one, two, fm.skin[4].Node.Rect, 1264f, 30f, 878f, 35f, Lang);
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
                Caption(one, OptionTexts.Size, Lang);
                Caption(two, OptionTexts.Position, Lang);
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
                Caption(one, OptionTexts.Drift, Lang);
                Caption(two, OptionTexts.Jump, Lang);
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
    public void Particle(ColorPicker cpa, string? smth, DressManager dm)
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
        if (dm.Edit is { } edit && Portrait is { } fm) edit.OnCancel(() => fm.Remove(ItemCodes.CodeOfSprite(smth)));
    }

    /// <summary>
    /// A pattern background: the side chooser offers the pattern and the scene behind it; the
    /// picker starts on the pattern's colour, which a cancel gives back.
    /// </summary>
    public void Background(ColorPicker cpa, UndoInfo fs, Button x)
    {
        if (fs.set is not { } set || cpa.getLeftRight() is not { } iris) return;
        ShopItem.TurnCanvas(iris.Node, true);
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
            ShopItem.TurnCanvas(iris.Node, false);
        });
        cpa.Node.SetActive(true);
        cpa.Reset();
    }

    /// <summary>
    /// The pairs coloured apart (extra ears, horns, eye whites): the side chooser offers left and
    /// right; until one is chosen the picker colours both. The colours go back with the undo.
    /// </summary>
    public void SeparateColors(ColorPicker cpa, UndoInfo fs, Button x)
    {
        if (fs.set is not { } left || cpa.getLeftRight() is not { } iris) return;
        var right = fs.set2;
        ShopItem.TurnCanvas(iris.Node, true);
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
            ShopItem.TurnCanvas(iris.Node, false);
        });
        cpa.Node.SetActive(true);
        cpa.Reset();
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
        Caption(one, OptionTexts.Tilt, Lang);
        Caption(two, OptionTexts.Position, Lang);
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

        var opacity = ShopItem.getOpacitySlider(cpa.Node);
        opacity.SetValueWithoutNotify(alpha);
        ShopItem.TurnCanvas(opacity.Node, true);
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
            ShopItem.TurnCanvas(opacity.Node, false);
            left.Color = left.Color.WithAlpha(alpha);
            right.Color = left.Color;
            leftRect.AnchoredPosition = leftRect.AnchoredPosition with { Y = y };
            rightRect.AnchoredPosition = rightRect.AnchoredPosition with { Y = y };
        });
    }
}
