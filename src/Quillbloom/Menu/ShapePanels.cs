using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Strings;
using static Quillbloom.Menu.OptionSliders;

namespace Quillbloom.Menu;

/// <summary>
/// The parts with shape controls of their own (brows, back hair, bangs, lashes, irises, lips): the
/// option panel gets a colour tab (the picker) and a transform tab (the sliders, set up per part).
/// One is made for the press of an item button and read from its state.
/// </summary>
public sealed class ShapePanels(ShopItem item, FaceManager portrait) : OptionPanelSetup(item, portrait)
{

    /// <summary>Back hair by picture: width step, height step, base width, base height.</summary>
    private static readonly Dictionary<string, (float WidthStep, float HeightStep, float Width, float Height)> BackHair = new(StringComparer.Ordinal)
    {
        ["bh0"] = (109f, 401f, 840f, 1230f),
        ["bh2"] = (186f, 693f, 885f, 1324f),
        ["bh3"] = (133f, 492f, 1048f, 1509f),
        ["bh4"] = (140f, 394f, 999f, 1120f),
        ["bh5"] = (132f, 401f, 950f, 1230f),
        ["bh6"] = (161f, 500f, 1027f, 1502f),
    };

    /// <summary>Bangs by picture: width step and height step (the bases are the picture's own size).</summary>
    private static readonly Dictionary<string, (float WidthStep, float HeightStep)> Bangs = new(StringComparer.Ordinal)
    {
        ["b_0"] = (72f, 200f), ["b_01"] = (72f, 200f), ["b_1"] = (72f, 200f), ["b_2"] = (30f, 200f),
        ["b_3"] = (150f, 150f), ["b_4"] = (50f, 150f), ["b_5"] = (50f, 200f), ["b_6"] = (60f, 200f),
        ["b_7"] = (70f, 150f), ["b_8"] = (50f, 190f), ["b_9"] = (62f, 150f), ["b_91"] = (90f, 150f),
        ["b_911"] = (90f, 150f), ["b_912"] = (90f, 200f), ["b_920"] = (65f, 200f), ["b_923"] = (65f, 200f),
    };

    /// <summary>The tint of the sliders that move a part up and down.</summary>
    private static readonly Color PositionTrack = new(0.74f, 0.61f, 0.815f, 1f);

    /// <summary>The tint of the slider that turns the lashes.</summary>
    private static readonly Color AngleTrack = new(0.568f, 0.737f, 0.838f, 1f);

    /// <summary>True when <paramref name="i"/>'s picture <paramref name="sprite"/> has shape controls (back hair and bangs have them for some pictures only).</summary>
    public static bool HasTransform(itemType i, Sprite? sprite) => i switch
    {
        itemType.bh_air => sprite != null && BackHair.ContainsKey(sprite.Name),
        itemType.b_ngs => sprite != null && Bangs.ContainsKey(sprite.Name),
        _ => true,
    };

    /// <summary>
    /// Turns the option panel into a colour tab and a transform tab for part <paramref name="i"/>;
    /// the panel opens on the colour tab. A back hair or bangs picture without shape controls is
    /// a plain colour item: the panel is left as it is.
    /// </summary>
    public void Open(ColorPicker cpa, Button x, itemType i, UndoInfo fs)
    {
        if (Portrait is not { } fm) return;
        if (fs.set is not { } set || !HasTransform(i, set.Sprite)) return;
        if (cpa.getLeftRight() is not { } iris) return;
        var edit = EditSession.Of(x);
        ShopItem.TurnCanvas(iris.Node, true);
        var lang = Lang;
        var pickerFader = cpa.GetComponent<PanelFader>() ?? cpa.Node.AddComponent<PanelFader>();
        var sliders = ShopItem.getSliders(cpa);
        var (one, two) = (sliders[0], sliders[1]);
        var group = one.Node.Parent!;
        var groupFader = group.GetComponent<PanelFader>() ?? group.AddComponent<PanelFader>();
        ShopItem.TurnThis(groupFader, false);
        one.OnValueChanged.Clear();
        two.OnValueChanged.Clear();

        Action colourTab = () =>
        {
            ShopItem.TurnThis(pickerFader, true);
            ShopItem.TurnThis(groupFader, false);
        };
        Action transformTab = () =>
        {
            ShopItem.TurnThis(pickerFader, false);
            ShopItem.TurnThis(groupFader, true);
        };

        switch (i)
        {
            case itemType.ebrow when fs.set2 is { } right:
                Brows(edit, fm, one, two, set, right);
                break;
            case itemType.bh_air:
            {
                var row = BackHair[set.Sprite!.Name];
                WidthAndHeight(edit, one, two, set.Node.Rect, row.Width, row.WidthStep, row.Height, row.HeightStep, Lang);
                break;
            }
            case itemType.b_ngs:
            {
                var row = Bangs[set.Sprite!.Name];
                var natural = set.Sprite.NaturalSize;
                WidthAndHeight(edit, one, two, set.Node.Rect, natural.X, row.WidthStep, natural.Y, row.HeightStep, Lang);
                break;
            }
            case itemType.e_ye when fs.set2 is { } right:
                Lashes(edit, fm, one, two, set, right);
                break;
            case itemType.iris when fs.set2 is { } right:
            {
                var bottom = Irises(cpa, edit, iris, one, two, set, right, lang);
                var (baseColour, baseTransform) = (colourTab, transformTab);
                colourTab = () =>
                {
                    baseColour();
                    foreach (var b in bottom) b.SetActive(true);
                };
                transformTab = () =>
                {
                    baseTransform();
                    foreach (var b in bottom) b.SetActive(false);
                };
                break;
            }
            case itemType.l_p:
                Lips(edit, fm, one, two, set);
                break;
        }

        iris.TurnButtonsOff();
        iris.exclusiveButtons(OptionTexts.ColourTab[lang], OptionTexts.TransformTab[lang], colourTab, transformTab, x, null);
        edit.OnCancel(() =>
        {
            iris.Node.SetActive(false);
            ShopItem.TurnCanvas(iris.Node, false);
            ShopItem.TurnThis(pickerFader, true);
            ShopItem.TurnThis(groupFader, true);
            group.SetActive(false);
        });
        // The panel opens on the colour tab.
        colourTab();
    }

    /// <summary>The brows: <c>one</c> lifts both, <c>two</c> turns both.</summary>
    private void Brows(EditSession edit, FaceManager fm, Slider one, Slider two, Image left, Image right)
    {
        var vertEB = fm.VertEB;
        var angle = left.Node.Rect.LocalEulerAngles.Z;
        var oneHandle = one.Handle?.Rect;
        var twoHandle = two.Handle?.GetComponent<Image>();
        var oneAngles = oneHandle?.LocalEulerAngles ?? Vector3.Zero;
        var twoSprite = twoHandle?.Sprite;
        var twoAngles = twoHandle?.Node.Rect.LocalEulerAngles ?? Vector3.Zero;
        if (twoHandle != null)
        {
            twoHandle.Sprite = Engine.Resources.LoadSprite(RandomHandle);
            twoHandle.Node.Rect.SizeDelta = RandomHandleSize;
            twoHandle.Node.Rect.LocalEulerAngles = Vector3.Zero;
        }
        if (oneHandle != null) oneHandle.LocalEulerAngles = twoAngles;
        Caption(one, OptionTexts.Position, Lang);
        Caption(two, OptionTexts.Tilt, Lang);

        Wire(one, fm.VertEB / 15f, v =>
        {
            fm.VertEB = 15f * v;
            Repose(fm);
        });
        Wire(two, Signed(angle) / 10f, v =>
        {
            Turn(left, 10f * v);
            Turn(right, 10f * v);
        });
        edit.OnCancel(() =>
        {
            if (twoHandle != null)
            {
                twoHandle.Sprite = twoSprite;
                twoHandle.Node.Rect.SizeDelta = HandleSize;
                twoHandle.Node.Rect.LocalEulerAngles = twoAngles;
            }
            if (oneHandle != null) oneHandle.LocalEulerAngles = oneAngles;
            Turn(left, angle);
            Turn(right, angle);
            fm.VertEB = vertEB;
            Repose(fm);
        });
    }

    /// <summary>
    /// The lashes, with two more sliders cloned from <c>two</c>: <c>one</c> spaces the eyes,
    /// <c>two</c> lifts them, the third sizes both lashes, the fourth turns both.
    /// </summary>
    private void Lashes(EditSession edit, FaceManager fm, Slider one, Slider two, Image left, Image right)
    {
        var (horzEye, vertEye) = (fm.HorzEye, fm.VertEye);
        var size = left.Node.Rect.SizeDelta;
        var angle = left.Node.Rect.LocalEulerAngles.Z;
        var twoTrack = two.GetComponent<Image>();
        var twoColour = twoTrack?.Color ?? Color.White;
        var natural = left.Sprite?.NaturalSize ?? left.Node.Rect.Size;

        var sizer = CloneSlider(two);
        var turner = CloneSlider(two);
        Caption(one, OptionTexts.Spacing, Lang);
        Caption(two, OptionTexts.Position, Lang);
        Caption(sizer, OptionTexts.Size, Lang);
        Caption(turner, OptionTexts.Tilt, Lang);

        Wire(one, fm.HorzEye / 15f, v =>
        {
            fm.HorzEye = 15f * v;
            Repose(fm);
        });
        Wire(two, fm.VertEye / 15f, v =>
        {
            fm.VertEye = 15f * v;
            Repose(fm);
        });
        if (twoTrack != null) twoTrack.Color = PositionTrack;

        if (sizer.Handle != null) sizer.Handle.Rect.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        Wire(sizer, (left.Node.Rect.Size.Y - natural.Y) / 25f, v =>
        {
            left.Node.Rect.Size = new Vector2(natural.X + 25f * v, natural.Y + 25f * v);
            right.Node.Rect.Size = left.Node.Rect.Size;
        });

        if (turner.Handle?.GetComponent<Image>() is { } turnerHandle)
        {
            turnerHandle.Sprite = Engine.Resources.LoadSprite(RandomHandle);
            turnerHandle.Node.Rect.SizeDelta = RandomHandleSize;
            turnerHandle.Node.Rect.LocalEulerAngles = Vector3.Zero;
        }
        if (turner.GetComponent<Image>() is { } turnerTrack) turnerTrack.Color = AngleTrack;
        Wire(turner, Signed(angle) / 5f, v =>
        {
            Turn(left, 5f * v);
            Turn(right, 5f * v);
        });

        edit.OnCancel(() =>
        {
            fm.VertEye = vertEye;
            fm.HorzEye = horzEye;
            Repose(fm);
            left.Node.Rect.SizeDelta = size;
            right.Node.Rect.SizeDelta = size;
            Turn(left, angle);
            Turn(right, angle);
            if (twoTrack != null) twoTrack.Color = twoColour;
            sizer.Node.Destroy();
            turner.Node.Destroy();
        });
    }

    /// <summary>
    /// The irises: <c>one</c> sizes both (<c>two</c> is not needed), and two more buttons of the
    /// side chooser colour the left or the right one alone. Returns those two buttons' nodes.
    /// </summary>
    private Node[] Irises(ColorPicker cpa, EditSession edit, Iris iris, Slider one, Slider two, Image left, Image right, int lang)
    {
        var size = left.Node.Rect.SizeDelta;
        var handle = one.Handle?.Rect;
        var handleAngles = handle?.LocalEulerAngles ?? Vector3.Zero;
        two.Node.SetActive(false);
        if (handle != null) handle.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        Caption(one, OptionTexts.Size, Lang);
        Wire(one, (left.Node.Rect.Size.X - 115f) / 25f, v =>
        {
            left.Node.Rect.Size = new Vector2(115f + 25f * v, 104f + 25f * v);
            right.Node.Rect.Size = left.Node.Rect.Size;
        });

        iris.TurnButtonsOff();
        var before = iris.imgs.Count;
        iris.fill2MoreButtons(OptionTexts.Left[lang], OptionTexts.Right[lang],
            () => left.Color = cpa.Color,
            () => right.Color = cpa.Color,
            edit.CancelButton, null);
        var bottom = iris.imgs.Skip(before).Select(img => img.Node).ToArray();
        // The tabs stay on top; the side buttons stand below them.
        foreach (var b in bottom) b.SetAsLastSibling();

        edit.OnCancel(() =>
        {
            two.Node.SetActive(true);
            if (handle != null) handle.LocalEulerAngles = handleAngles;
            left.Node.Rect.SizeDelta = size;
            right.Node.Rect.SizeDelta = size;
        });
        return bottom;
    }

    /// <summary>The lips, with a third slider cloned from <c>two</c>: <c>one</c> the width, <c>two</c> the height, the third the mouth's height on the face.</summary>
    private void Lips(EditSession edit, FaceManager fm, Slider one, Slider two, Image lips)
    {
        var rect = lips.Node.Rect;
        var size = rect.SizeDelta;
        var vertLip = fm.VertLip;
        var natural = lips.Sprite?.NaturalSize ?? rect.Size;
        var twoHandle = two.Handle?.Rect;
        var twoAngles = twoHandle?.LocalEulerAngles ?? Vector3.Zero;
        var mover = CloneSlider(two);
        Caption(one, OptionTexts.Width, Lang);
        Caption(two, OptionTexts.Height, Lang);
        Caption(mover, OptionTexts.Position, Lang);

        Wire(one, (rect.Size.X - natural.X) / 30f, v => rect.SetSize(0, natural.X + 30f * v));
        if (twoHandle != null) twoHandle.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        Wire(two, (rect.Size.Y - 132f) / 15f, v => rect.SetSize(1, 132f + 15f * v));
        if (mover.GetComponent<Image>() is { } track) track.Color = PositionTrack;
        Wire(mover, fm.VertLip / 13f, v =>
        {
            fm.VertLip = 13f * v;
            Repose(fm);
        });

        edit.OnCancel(() =>
        {
            rect.SizeDelta = size;
            fm.VertLip = vertLip;
            Repose(fm);
            mover.Node.Destroy();
            if (twoHandle != null) twoHandle.LocalEulerAngles = twoAngles;
        });
    }

    /// <summary>A copy of <paramref name="slider"/> at the end of its group, with no handler.</summary>
    private static Slider CloneSlider(Slider slider)
    {
        var copy = slider.Node.Clone(slider.Node.Parent);
        copy.SetActive(true);
        var clone = copy.GetComponent<Slider>()!;
        clone.OnValueChanged.Clear();
        return clone;
    }

    /// <summary>Turns <paramref name="image"/> to <paramref name="degrees"/> about the view axis; a mirrored image stays mirrored.</summary>
    private static void Turn(Image image, float degrees)
    {
        var rect = image.Node.Rect;
        rect.LocalEulerAngles = new Vector3(0f, rect.LocalEulerAngles.Y, degrees);
    }
}
