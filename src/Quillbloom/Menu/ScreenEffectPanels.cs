using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering.Effects;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Strings;
using static Quillbloom.Menu.OptionSliders;

namespace Quillbloom.Menu;

/// <summary>
/// The screen effects' option panels: water, waterfall, the hair's four-corner gradient, dither,
/// bloom, colour ramp and colour tint. Each switches its effect on, connects the picker, the side
/// chooser and the sliders to the effect's parameters, and opens the panel. A cancel gives back
/// every parameter as it was at the press and switches off an effect this press switched on.
/// One is made for the press of an item button and read from its state.
/// </summary>
public sealed class ScreenEffectPanels(ShopItem item, FaceManager? portrait) : OptionPanelSetup(item, portrait)
{
    /// <summary>The colour the ramp's picker starts on the first time.</summary>
    private static readonly Color RampStart = new(0f, 0f, 1f, 1f);

    /// <summary>Sets up the panel for effect <paramref name="i"/> and opens it (the press has already put the effect's code on the portrait).</summary>
    public void Open(itemType i, DressManager dm, UndoInfo fs)
    {
        if (Portrait is not { } fm || dm.cpa is not { } cpa || dm.Edit is not { } edit) return;
        var worn = Worn;
        var lang = Lang;
        switch (i)
        {
            case itemType.wdEluxeScript:
                if (worn && fs.set is { } water) StartPicker(cpa, water.Color);
                // The water sits beside the background, not under the portrait's node: the
                // registry knows where, and takes it off whole.
                else if (!worn) edit.OnCancel(() => fm.Remove("wd"));
                break;
            case itemType.wfFallScript:
                if (worn && fs.set?.GetComponent<WaterfallScript>() is { } fall) StartPicker(cpa, fall.LightColor);
                else if (!worn) edit.OnCancel(() => fm.Remove("wf"));
                break;
            case itemType.FRGradient:
                Gradient(cpa, dm, fm, edit, worn, lang);
                break;
            case itemType.BNry when CameraEffect<DitherEffect>() is { } dither:
                Dither(cpa, fm, edit, dither, worn, lang);
                break;
            case itemType.BMlm:
                Bloom(cpa, dm, fm, edit, fs, worn);
                return;
            case itemType.RPamp when CameraEffect<ColorRampEffect>() is { } ramp:
                Ramp(cpa, fm, edit, ramp, worn, lang);
                break;
            case itemType.CXolor when CameraEffect<ColorFX>() is { } tint:
                Tint(cpa, fm, edit, tint, worn);
                break;
        }
        cpa.Node.SetActive(true);
        dm.colorPick(fs, i, Marker);
    }

    /// <summary>The gradient: four corner buttons, each taking the picker's colour when on, and the opacity slider.</summary>
    private void Gradient(ColorPicker cpa, DressManager dm, FaceManager fm, EditSession edit, bool worn, int lang)
    {
        FourGradient gradient;
        if (worn && fm.bangs.GetComponent<FourGradient>() is { } wearing)
        {
            gradient = wearing;
            cpa.Color = gradient._Color1;
        }
        else
        {
            gradient = WearGradient(fm);
            edit.OnCancel(() => fm.Remove("FR"));
        }
        var (c1, c2, c3, c4, strength) = (gradient._Color1, gradient._Color2, gradient._Color3, gradient._Color4, gradient.opacity);
        if (worn)
        {
            edit.OnCancel(() =>
            {
                (gradient._Color1, gradient._Color2, gradient._Color3, gradient._Color4, gradient.opacity) = (c1, c2, c3, c4, strength);
                gradient.updateParams();
            });
        }

        if (cpa.getLeftRight() is not { } iris) return;
        ShopItem.TurnCanvas(iris.Node, true);
        iris.fillButtons(OptionTexts.TopLeft[lang], OptionTexts.TopRight[lang],
            () => Corner(gradient, 1, cpa.Color),
            () => Corner(gradient, 2, cpa.Color));
        iris.TurnButtonsOff();
        iris.fill2MoreButtons(OptionTexts.BottomLeft[lang], OptionTexts.BottomRight[lang],
            () => Corner(gradient, 3, cpa.Color),
            () => Corner(gradient, 4, cpa.Color),
            edit.CancelButton, worn ? dm.RemoveButton : null);
        // The bottom corners' buttons go under the top ones, where they sit on the hair.
        for (var b = 2; b < iris.imgs.Count; b++) iris.imgs[b].Node.SetAsLastSibling();

        var opacity = ShopItem.getOpacitySlider(cpa.Node);
        Wire(opacity, gradient.opacity / 0.9f, v =>
        {
            gradient.opacity = 0.9f * v;
            gradient.updateParams();
        });
        edit.OnCancel(() =>
        {
            opacity.Node.SetActive(false);
            iris.Node.SetActive(false);
            ShopItem.TurnCanvas(iris.Node, false);
        });
        cpa.Reset();
        iris.setListeners(0);
    }

    /// <summary>The dither: light and dark buttons for its two colours, the opacity slider for its strength.</summary>
    private void Dither(ColorPicker cpa, FaceManager fm, EditSession edit, DitherEffect dither, bool worn, int lang)
    {
        var (dark, light, strength) = (dither.DarkColor, dither.LightColor, dither.Opacity);
        edit.OnCancel(() =>
        {
            (dither.DarkColor, dither.LightColor, dither.Opacity) = (dark, light, strength);
            dither.UpdateColors();
        });
        if (!worn) edit.OnCancel(() => fm.Remove("BN"));
        StartPicker(cpa, dither.LightColor);

        if (cpa.getLeftRight() is not { } iris) return;
        TwoColourPanel(cpa, edit, iris, OptionTexts.DitherLight[lang], OptionTexts.DitherDark[lang],
            c => dither.LightColor = c, c => dither.DarkColor = c,
            dither.Opacity, v => dither.Opacity = v, dither.UpdateColors);
        dither.Enabled = true;
        dither.UpdateColors();
        iris.setListeners(0);
    }

    /// <summary>The bloom: slider <c>one</c> its radius, <c>two</c> its intensity; the picker stays hidden.</summary>
    private void Bloom(ColorPicker cpa, DressManager dm, FaceManager fm, EditSession edit, UndoInfo fs, bool worn)
    {
        var bloom = CameraEffect<BloomEffect>();
        var sliders = ShopItem.getSliders(cpa);
        var (one, two) = (sliders[0], sliders[1]);
        one.OnValueChanged.Clear();
        two.OnValueChanged.Clear();
        if (bloom != null)
        {
            var (radius, intensity) = (bloom.Radius, bloom.Intensity);
            edit.OnCancel(() =>
            {
                (bloom.Radius, bloom.Intensity) = (radius, intensity);
                bloom.UpdateParameters();
            });
        }
        if (!worn) edit.OnCancel(() => fm.Remove("BM"));

        Caption(one, OptionTexts.Radius, Lang);
        Caption(two, OptionTexts.Glow, Lang);
        var handle = one.Handle?.GetComponent<Image>();
        var handleSprite = handle?.Sprite;
        if (handle != null)
        {
            handle.Sprite = Engine.Resources.LoadSprite(RandomHandle);
            handle.Node.Rect.SizeDelta = RandomHandleSize;
        }
        if (bloom != null)
        {
            Wire(one, (bloom.Radius - 4f) / 3f, v =>
            {
                bloom.Radius = 1f + 6f * (0.5f + 0.5f * v);
                bloom.UpdateParameters();
            });
            Wire(two, bloom.Intensity / 0.15f - 1f, v =>
            {
                bloom.Intensity = 0.3f * (0.5f + 0.5f * v);
                bloom.UpdateParameters();
            });
        }
        var group = one.Node.Parent!;
        edit.OnCancel(() =>
        {
            group.SetActive(false);
            if (handle == null) return;
            handle.Sprite = handleSprite;
            handle.Node.Rect.SizeDelta = HandleSize;
        });
        dm.colorPick(fs, itemType.BMlm, Marker);
        if (bloom == null) return;
        bloom.Enabled = true;
        bloom.UpdateParameters();
    }

    /// <summary>The colour ramp: bottom and top buttons for its two colours, the opacity slider for its strength.</summary>
    private void Ramp(ColorPicker cpa, FaceManager fm, EditSession edit, ColorRampEffect ramp, bool worn, int lang)
    {
        var (first, second, strength) = (ramp.FirstColor, ramp.SecondColor, ramp.Opacity);
        edit.OnCancel(() =>
        {
            (ramp.FirstColor, ramp.SecondColor, ramp.Opacity) = (first, second, strength);
            ramp.UpdateColors();
        });
        if (!worn) edit.OnCancel(() => fm.Remove("RP"));
        cpa.Color = worn ? ramp.FirstColor : RampStart;

        if (cpa.getLeftRight() is { } iris)
        {
            TwoColourPanel(cpa, edit, iris, OptionTexts.RampBottom[lang], OptionTexts.RampTop[lang],
                c => ramp.FirstColor = c, c => ramp.SecondColor = c,
                ramp.Opacity, v => ramp.Opacity = v, ramp.UpdateColors);
            cpa.Reset();
            iris.setListeners(0);
        }
        else
        {
            cpa.Reset();
        }
        ramp.Enabled = true;
        ramp.UpdateColors();
    }

    /// <summary>
    /// A screen effect with two colours and a strength: the side buttons send the picker's colour to
    /// one colour or the other, the opacity slider sets the strength, and a cancel hides
    /// both again. <paramref name="update"/> runs after every change.
    /// </summary>
    private void TwoColourPanel(ColorPicker cpa, EditSession edit, Iris iris, string firstLabel, string secondLabel,
        Action<Color> setFirst, Action<Color> setSecond, float strength, Action<float> setStrength, Action update)
    {
        ShopItem.TurnCanvas(iris.Node, true);
        iris.fillButtons(firstLabel, secondLabel,
            () =>
            {
                setFirst(cpa.Color);
                update();
            },
            () =>
            {
                setSecond(cpa.Color);
                update();
            });
        iris.TurnButtonsOff();
        var opacity = ShopItem.getOpacitySlider(cpa.Node);
        Wire(opacity, strength, v =>
        {
            setStrength(v);
            update();
        });
        edit.OnCancel(() =>
        {
            opacity.Node.SetActive(false);
            iris.Node.SetActive(false);
            ShopItem.TurnCanvas(iris.Node, false);
        });
    }

    /// <summary>The colour tint: the picker gives its colour, the opacity slider its strength.</summary>
    private void Tint(ColorPicker cpa, FaceManager fm, EditSession edit, ColorFX tint, bool worn)
    {
        var (colour, amount) = (tint.color, tint.Amount);
        edit.OnCancel(() =>
        {
            (tint.color, tint.Amount) = (colour, amount);
            if (tint.Enabled) tint.updateColor();
        });
        if (!worn) edit.OnCancel(() => fm.Remove("CX"));
        cpa.Color = worn ? tint.color : ColorFX.StartColor;
        cpa.Reset();
        cpa.clearUpdateColor();
        cpa.UpdateColorAction.Add(() =>
        {
            tint.color = cpa.Color;
            tint.updateColor();
        });

        var opacity = ShopItem.getOpacitySlider(cpa.Node);
        ShopItem.TurnCanvas(opacity.Node, true);
        Wire(opacity, tint.Amount, v =>
        {
            tint.Amount = v;
            tint.updateColor();
        });
        edit.OnCancel(() =>
        {
            opacity.Node.SetActive(false);
            ShopItem.TurnCanvas(opacity.Node, false);
        });
        // A tint switched on makes a fresh material with the shader's own colour: it must show
        // the colour the picker shows.
        tint.Enabled = true;
        tint.color = cpa.Color;
        tint.updateColor();
    }

    /// <summary>
    /// Puts the four-corner gradient on the bangs and the back hair: the bangs' soft mask and shine
    /// give way to it. Taking "FR" off the portrait undoes all of it.
    /// </summary>
    internal static FourGradient WearGradient(FaceManager fm)
    {
        var bangs = fm.bangs;
        if (bangs.GetComponent<SoftMask>() is { } mask) mask.Enabled = false;
        fm.Nodes?.Shine.Node.SetActive(false);
        var gradient = bangs.GetComponent<FourGradient>() ?? bangs.Node.AddComponent<FourGradient>();
        fm.hair.Material = bangs.Material;
        return gradient;
    }

    private static void Corner(FourGradient gradient, int corner, Color c)
    {
        switch (corner)
        {
            case 1: gradient._Color1 = c; break;
            case 2: gradient._Color2 = c; break;
            case 3: gradient._Color3 = c; break;
            default: gradient._Color4 = c; break;
        }
        gradient.updateSingleParam(corner);
    }

    private static void StartPicker(ColorPicker cpa, Color c)
    {
        cpa.Color = c;
        cpa.Reset();
    }
}
