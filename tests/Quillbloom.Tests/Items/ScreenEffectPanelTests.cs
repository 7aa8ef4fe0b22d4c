/*
 * Drives the option panels of the screen effects through an OptionsFixture and compares the
 * portrait's recorded state before and after. The main theory takes a named case from a table,
 * prepares the portrait, records the state, presses the item, lets the case check the open panel
 * and move its controls, then cancels and expects the record back. The order matters, since the
 * record has to be taken after the setup and before the press. Further theories cover removal,
 * side buttons on a second opening and label languages. Each test makes and disposes its own
 * fixture, so nothing worn carries over from one to the next.
 */
using System.Numerics;
using Quillbloom.Items;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering.Effects;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Xunit;

namespace Quillbloom.Tests.Items;

/// <summary>
/// The screen effects' panels: each effect switched on by its press, its picker, side buttons and
/// sliders driving its parameters, x switching off an effect the press switched on or giving a
/// worn one back its parameters, and remove taking a worn one off.
/// </summary>
[Collection(OptionsFixture.Collection)]
public sealed class ScreenEffectPanelTests
{
    /// <summary>
    /// The worn cases put these on before the press and expect the picker or the effect to hold
    /// them unchanged. Neither equals the blue or the grey that a new ramp or tint opens with, so a
    /// panel that ignored the worn colour would be noticed.
    /// </summary>
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Teal = new(0f, 0.5f, 0.5f, 1f);

    /// <summary>An effect: what the portrait wears first (worn: the button's marker shows), what the panel shows on opening, and a use of every control.</summary>
    public sealed record Case(itemType Kind, bool Worn, Action<OptionsFixture> Setup, Action<OptionsFixture> Opened, Action<OptionsFixture> Use);

    /// <summary>
    /// Setup of the new cases: the state recorded before the press is then the fixture's own
    /// portrait, with the effect not yet on it.
    /// </summary>
    private static void Nothing(OptionsFixture f) { }

    /// <summary>Presses side button <paramref name="b"/>, moves the picker, and returns the colour it gave.</summary>
    private static Color ChooseAndColour(OptionsFixture f, int b)
    {
        // The tap comes before the drag because the picker drives the side chosen at that moment.
        // The drag's first value then follows the index: button 0 gives 0.1, button 1 gives 0.3
        // and button 3 gives 0.7.
        f.TapNode(f.Iris.imgs[b].Node);
        Assert.Equal(Iris.On, f.Iris.imgs[b].Color);
        // A colour of its own for each button: a slider set to where it is tells nobody.
        f.Drag(0.1f + 0.2f * b, 0.7f, 0.8f);
        // Read back from the picker after the drag, so callers compare the effect with what the
        // picker holds and need not know how a drag becomes a colour.
        return f.Picker.Color;
    }

    /// <summary>
    /// The arrays are compared whole, so a missing, extra or misplaced side button fails as well as
    /// a wrong text. The text is read from a Label on the button's first child, which has to exist.
    /// </summary>
    private static void Labels(OptionsFixture f, params string[] labels) =>
        Assert.Equal(labels, f.Iris.imgs.Select(i => i.Node.GetChild(0).GetComponent<Label>()!.Text).ToArray());

    /// <summary>
    /// Assert.All passes on an empty list, so the cases in the table check the labels first, which
    /// proves that the buttons are there.
    /// </summary>
    private static void AllOff(OptionsFixture f) => Assert.All(f.Iris.imgs, i => Assert.Equal(Iris.Grey, i.Color));

    /// <summary>
    /// Builds by hand what the new gradient case expects of a press: soft mask off, the bangs'
    /// first child hidden, a FourGradient on the bangs and one material shared with the hair. The
    /// opacity of 0.45 is chosen against the slider's 0.9 scale, so the panel has to open at 0.45 /
    /// 0.9 = 0.5.
    /// </summary>
    private static void WornGradient(OptionsFixture f)
    {
        f.Face.faceSet(null, itemType.FRGradient);
        // The mask is optional here: without one the pattern does not match and the step is passed
        // over.
        if (f.Face.bangs.GetComponent<SoftMask>() is { } mask) mask.Enabled = false;
        f.Face.bangs.Node.GetChild(0).SetActive(false);
        var g = f.Face.bangs.Node.AddComponent<FourGradient>();
        (g._Color1, g.opacity) = (Teal, 0.45f);
        // Runs after the colour and opacity are set, so that it works from the new values.
        g.updateParams();
        // Comes last, so the hair gets the material the bangs hold once the gradient is on and
        // updated.
        f.Face.hair.Material = f.Face.bangs.Material;
    }

    /// <summary>
    /// Holds a new and a worn case for each effect in it, keyed by the name the theory receives.
    /// The lambdas are given the fixture when they run, so building the table touches no portrait,
    /// and what one lambda needs from an earlier one it has to look up again through the fixture.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["new water"] = new(itemType.wdEluxeScript, false, Nothing,
            f => Assert.NotNull(f.Face.XtraStuff["wd"]!.GetComponent<WaterScript>()),
            f =>
            {
                f.Drag(0.6f, 0.7f, 0.8f);
                Assert.Equal(f.Picker.Color, f.Face.XtraStuff["wd"]!.Color);
            }),
        ["worn water"] = new(itemType.wdEluxeScript, true,
            f => f.Face.faceSet(null, itemType.wdEluxeScript).set!.Color = Red,
            f => Assert.Equal(Red, f.Picker.Color),
            f =>
            {
                f.Drag(0.6f, 0.7f, 0.8f);
                Assert.Equal(f.Picker.Color, f.Face.XtraStuff["wd"]!.Color);
            }),
        ["new waterfall"] = new(itemType.wfFallScript, false, Nothing,
            _ => { },
            f =>
            {
                f.Drag(0.6f, 0.7f, 0.8f);
                // The waterfall's colour is checked on its script's LightColor, while the water's
                // is checked on the image itself.
                Assert.Equal(f.Picker.Color, f.Face.XtraStuff["wf"]!.GetComponent<WaterfallScript>()!.LightColor);
            }),
        ["worn waterfall"] = new(itemType.wfFallScript, true,
            f =>
            {
                // faceSet has to come first, because the next line looks the layer up under its
                // key and expects the script to be on it.
                f.Face.faceSet(null, itemType.wfFallScript);
                f.Face.XtraStuff["wf"]!.GetComponent<WaterfallScript>()!.LightColor = Red;
            },
            f => Assert.Equal(Red, f.Picker.Color),
            f =>
            {
                f.Drag(0.6f, 0.7f, 0.8f);
                Assert.Equal(f.Picker.Color, f.Face.XtraStuff["wf"]!.GetComponent<WaterfallScript>()!.LightColor);
            }),
        ["new gradient"] = new(itemType.FRGradient, false, Nothing,
            f =>
            {
                var bangs = f.Face.bangs;
                Assert.NotNull(bangs.GetComponent<FourGradient>());
                Assert.False(bangs.GetComponent<SoftMask>()!.Enabled);
                Assert.False(bangs.Node.GetChild(0).ActiveSelf);
                // The same instance is required, not an equal one: a change to the gradient's
                // material then shows on bangs and hair together.
                Assert.Same(bangs.Material, f.Face.hair.Material);
                Labels(f, "top left", "top right", "bottom left", "bottom right");
                AllOff(f);
                // The slider shows the opacity divided by 0.9, so an opacity of 0.55 stands at
                // about 0.611.
                Assert.Equal(0.55f / 0.9f, f.Opacity.Value, 3);
            },
            f =>
            {
                var g = f.Face.bangs.GetComponent<FourGradient>()!;
                // Arguments are evaluated from left to right, so the tap and drag are done before
                // the gradient's colour is read. With the two swapped, the old colour would be
                // compared with the new one.
                Assert.Equal(ChooseAndColour(f, 0), g._Color1);
                Assert.Equal(ChooseAndColour(f, 3), g._Color4);
                // The material holds the corner's colour with the opacity worked in, so the
                // expected value goes through withOpacity and is not the plain field.
                Assert.Equal(g.withOpacity(g._Color4), g.m!.GetColor("_Color4"));
                f.Opacity.Value = 1f;
                // The top of the slider is 0.9 and not 1, by the same scale that is used on
                // opening.
                Assert.Equal(0.9f, g.opacity, 4);
            }),
        ["worn gradient"] = new(itemType.FRGradient, true, WornGradient,
            f =>
            {
                Assert.Equal(Teal, f.Picker.Color);
                Assert.Equal(0.5f, f.Opacity.Value, 3);
            },
            f =>
            {
                var g = f.Face.bangs.GetComponent<FourGradient>()!;
                Assert.Equal(ChooseAndColour(f, 1), g._Color2);
                f.Opacity.Value = 0.2f;
                // 0.2 on the slider times 0.9 gives 0.18.
                Assert.Equal(0.18f, g.opacity, 4);
            }),
        ["new dither"] = new(itemType.BNry, false, Nothing,
            f =>
            {
                var d = f.Effect<DitherEffect>();
                Assert.True(d.Enabled);
                Assert.Equal(d.LightColor, f.Picker.Color);
                Labels(f, "light", "dark");
                AllOff(f);
                // Dither takes the slider's value as its opacity unscaled, unlike the gradient
                // with its factor of 0.9.
                Assert.Equal(d.Opacity, f.Opacity.Value, 3);
            },
            f =>
            {
                var d = f.Effect<DitherEffect>();
                Assert.Equal(ChooseAndColour(f, 1), d.DarkColor);
                // The field and the material are checked apart, since a colour that reached the
                // field alone would not be drawn.
                Assert.Equal(d.DarkColor, d.Material.GetColor("_Dark"));
                f.Opacity.Value = 0.4f;
                Assert.Equal(0.4f, d.Material.GetFloat("_Opacity"), 4);
            }),
        ["worn dither"] = new(itemType.BNry, true,
            f =>
            {
                // faceSet enters the effect among the worn extras; its colours, opacity and switch
                // are then set by hand, with values the opened panel has to take over.
                f.Face.faceSet(null, itemType.BNry);
                var d = f.Effect<DitherEffect>();
                (d.LightColor, d.DarkColor, d.Opacity, d.Enabled) = (Red, Teal, 0.7f, true);
            },
            f => Assert.Equal(Red, f.Picker.Color),
            f =>
            {
                var d = f.Effect<DitherEffect>();
                Assert.Equal(ChooseAndColour(f, 0), d.LightColor);
                f.Opacity.Value = 0.1f;
                Assert.Equal(0.1f, d.Opacity, 4);
            }),
        // At -1 the radius is 1 and the intensity 0, at +1 the radius is 7 and the intensity 0.3.
        ["new bloom"] = new(itemType.BMlm, false, Nothing,
            f =>
            {
                Assert.True(f.Effect<BloomEffect>().Enabled);
                // Bloom has no colour to choose, so the picker is hidden and two sliders from -1
                // to 1 take its place.
                Assert.False(f.Picker.Node.ActiveSelf);
                Assert.True(f.Group.ActiveInHierarchy);
                // Zero is the middle of both ranges, which is a radius of 4 and an intensity of
                // 0.15.
                Assert.Equal(0f, f.One.Value, 3);
                Assert.Equal(0f, f.Two.Value, 3);
                Assert.Equal("random", f.One.Handle!.GetComponent<Image>()!.Sprite?.Name);
            },
            f =>
            {
                var b = f.Effect<BloomEffect>();
                (f.One.Value, f.Two.Value) = (-1f, -1f);
                Assert.Equal((1f, 0f), (b.Radius, b.Intensity));
                (f.One.Value, f.Two.Value) = (1f, 1f);
                Assert.Equal(7f, b.Radius, 4);
                Assert.Equal(0.3f, b.Intensity, 4);
                Assert.Equal(0.3f, b.Material.GetFloat("_Intensity"), 4);
            }),
        ["worn bloom"] = new(itemType.BMlm, true,
            f =>
            {
                f.Face.faceSet(null, itemType.BMlm);
                var b = f.Effect<BloomEffect>();
                (b.Radius, b.Intensity, b.Enabled) = (5.5f, 0.225f, true);
            },
            f =>
            {
                // The radius is 4 + 3 × slider and the intensity 0.15 + 0.15 × slider, so the worn
                // 5.5 and 0.225 both put their slider at 0.5.
                Assert.Equal(0.5f, f.One.Value, 3);
                Assert.Equal(0.5f, f.Two.Value, 3);
            },
            f =>
            {
                f.One.Value = -0.5f;
                // 4 + 3 × -0.5 gives 2.5. The other slider is left alone, so the cancel has one
                // changed strength to restore.
                Assert.Equal(2.5f, f.Effect<BloomEffect>().Radius, 4);
            }),
        ["new ramp"] = new(itemType.RPamp, false, Nothing,
            f =>
            {
                Assert.True(f.Effect<ColorRampEffect>().Enabled);
                // Before a side is chosen the picker shows blue here, and the first colour in the
                // worn case.
                Assert.Equal(new Color(0f, 0f, 1f, 1f), f.Picker.Color);
                Labels(f, "bottom", "top");
                AllOff(f);
            },
            f =>
            {
                var r = f.Effect<ColorRampEffect>();
                Assert.Equal(ChooseAndColour(f, 1), r.SecondColor);
                Assert.Equal(r.SecondColor, r.Material.GetColor("_Second"));
                f.Opacity.Value = 0.3f;
                Assert.Equal(0.3f, r.Opacity, 4);
            }),
        // Cancelling a worn ramp gives back both of its colours.
        ["worn ramp"] = new(itemType.RPamp, true,
            f =>
            {
                f.Face.faceSet(null, itemType.RPamp);
                var r = f.Effect<ColorRampEffect>();
                (r.FirstColor, r.SecondColor, r.Enabled) = (Red, Teal, true);
            },
            f => Assert.Equal(Red, f.Picker.Color),
            f =>
            {
                var r = f.Effect<ColorRampEffect>();
                Assert.Equal(ChooseAndColour(f, 0), r.FirstColor);
                Assert.Equal(ChooseAndColour(f, 1), r.SecondColor);
            }),
        // The first tint shows the grey the picker shows, not the shader's own sepia.
        ["new tint"] = new(itemType.CXolor, false, Nothing,
            f =>
            {
                var t = f.Effect<ColorFX>();
                Assert.True(t.Enabled);
                Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 1f), f.Picker.Color);
                // The tint reaches the shader as separate floats for its channels, so they are
                // read one by one and not as a colour.
                Assert.Equal(0.4f, t.material.GetFloat("_r"), 3);
                Assert.Equal(0.4f, t.material.GetFloat("_b"), 3);
                Assert.Equal(1f, f.Bar.Alpha);
                Assert.Equal(1f, f.Opacity.Value, 3);
            },
            f =>
            {
                var t = f.Effect<ColorFX>();
                f.Drag(0.1f, 0.6f, 0.7f);
                Assert.Equal(f.Picker.Color, t.color);
                Assert.Equal(t.color.G, t.material.GetFloat("_g"), 4);
                f.Opacity.Value = 0.5f;
                Assert.Equal(0.5f, t.material.GetFloat("_EffectAmount"), 4);
            }),
        ["worn tint"] = new(itemType.CXolor, true,
            f =>
            {
                f.Face.faceSet(null, itemType.CXolor);
                var t = f.Effect<ColorFX>();
                (t.color, t.Amount, t.Enabled) = (Teal, 0.6f, true);
                // Called once the tint and amount are in place, so the state recorded before the
                // press already has the update in it.
                t.updateColor();
            },
            f =>
            {
                Assert.Equal(Teal, f.Picker.Color);
                Assert.Equal(0.6f, f.Opacity.Value, 3);
            },
            f =>
            {
                f.Drag(0.9f, 0.9f, 0.9f);
                Assert.Equal(f.Picker.Color, f.Effect<ColorFX>().color);
            }),
    };

    /// <summary>
    /// Hands xunit the names alone: strings can be listed as separate tests, which the delegates in
    /// a case do not allow. A case added to the table is run without any change here.
    /// </summary>
    public static TheoryData<string> Effects => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Effects))]
    public void TheEffectMovesLiveAndXGivesThePortraitBack(string effect)
    {
        var c = Cases[effect];
        using var f = new OptionsFixture();
        c.Setup(f);
        // A frame passes between the setup and the record, so that what the setup leaves for the
        // next frame is not mistaken for a change made by the panel.
        f.Host.Step();
        var before = f.State();

        f.Press(null, c.Kind, c.Worn);

        Assert.Contains(c.Kind.Code(), f.Face.XtraStuff.Keys);
        c.Opened(f);
        c.Use(f);
        // Makes the last comparison worth something: if press and controls had changed nothing in
        // the record, equal states after the cancel would prove nothing.
        Assert.NotEqual(before, f.State());

        f.Cancel();

        OptionsFixture.AssertSame(before, f.State());
        f.AssertCleanPanel();
    }

    [Theory]
    [InlineData(itemType.wdEluxeScript)]
    [InlineData(itemType.wfFallScript)]
    [InlineData(itemType.FRGradient)]
    [InlineData(itemType.BNry)]
    [InlineData(itemType.BMlm)]
    [InlineData(itemType.RPamp)]
    [InlineData(itemType.CXolor)]
    [InlineData(itemType.GXlitch)]
    public void RemoveTakesAWornEffectOffAndLeavesAPlainPanel(itemType kind)
    {
        using var f = new OptionsFixture();
        // The glitch is the one kind here that is worn and pressed with a sprite; the others pass
        // null.
        var sprite = kind == itemType.GXlitch ? f.Sprite("xtra", "GXlitch") : null;
        f.Host.Step();
        // Recorded before the effect goes on, unlike in the cancel test, because remove has to
        // lead back to a portrait without it.
        var bare = f.State();
        f.Face.faceSet(sprite, kind);
        // WornGradient calls faceSet once more for the same kind and then adds the gradient
        // component, which the panel needs to find.
        if (kind == itemType.FRGradient) WornGradient(f);
        if (kind is itemType.BNry or itemType.BMlm or itemType.RPamp or itemType.CXolor) f.Host.Step();

        f.Press(sprite, kind, worn: true);
        var remove = f.Menu.RemoveButton!;
        Assert.True(remove.Node.ActiveInHierarchy);
        // The side buttons have to be there before the removal, or the clean panel afterwards
        // would say nothing about them.
        if (kind == itemType.FRGradient) Assert.Equal(4, f.Iris.imgs.Count);

        f.Tap(remove);

        Assert.DoesNotContain(kind.Code(), f.Face.XtraStuff.Keys);
        // The item's first child is the marker of a worn item, so it has to go out together with
        // the effect.
        Assert.False(f.Item.Node.GetChild(0).ActiveSelf);
        f.AssertCleanPanel();
        // Off, and nothing of it left on the portrait; only its strengths stay for next time.
        string[] effects = ["glitch ", "tint ", "bloom ", "dither ", "ramp "];
        // Leaves out the lines of the screen effects on both sides of the comparison, since their
        // strengths may differ from the bare state. The remaining lines have to match.
        List<string> Portrait(List<string> state) => state.Where(l => !effects.Any(l.StartsWith)).ToList();
        var after = f.State();
        OptionsFixture.AssertSame(Portrait(bare), Portrait(after));
        // Looks at the unfiltered state, so the lines left out above are still checked for being
        // on: one that starts with "bloom True" fails, while "bloom False" passes.
        Assert.DoesNotContain(after, l => l.StartsWith("glitch on") || l.EndsWith(" True") || effects.Any(e => l.StartsWith(e + "True")));
    }

    [Theory]
    [InlineData(itemType.FRGradient)]
    [InlineData(itemType.BNry)]
    [InlineData(itemType.RPamp)]
    public void SideButtonsStartOffAtEveryOpening(itemType kind)
    {
        using var f = new OptionsFixture();
        f.Press(null, kind);
        f.TapNode(f.Iris.imgs[0].Node);
        Assert.Equal(Iris.On, f.Iris.imgs[0].Color);
        f.Cancel();
        // Opens the panel again in the same fixture, so a button that kept its On colour from the
        // first opening is caught.
        f.Press(null, kind);
        AllOff(f);
        // Until a side is chosen the picker drives none of them.
        Assert.Equal(0, f.Picker.UpdateColorAction.Count);
    }

    [Theory]
    [InlineData(3, "верхний левый", "темно", "ниже")]
    [InlineData(5, "บนซ้าย", "สีเข้ม", "โคน")]
    [InlineData(-1, "top left", "dark", "bottom")]
    public void EffectLabelsSpeakTheStoredLanguage(int lang, string topLeft, string dark, string bottom)
    {
        // The language is given when the fixture is built, before a panel opens. -1 expects the
        // same English words as the table's cases, which give no language.
        using var f = new OptionsFixture(lang);
        // Looks the button up at each call, because the list belongs to the panel that is open at
        // that moment.
        string Label(int b) => f.Iris.imgs[b].Node.GetChild(0).GetComponent<Label>()!.Text;
        f.Press(null, itemType.FRGradient);
        Assert.Equal(topLeft, Label(0));
        f.Cancel();
        f.Press(null, itemType.BNry);
        Assert.Equal(dark, Label(1));
        f.Cancel();
        f.Press(null, itemType.RPamp);
        Assert.Equal(bottom, Label(0));
    }
}
