/*
 * Drives the option panel through a headless app: a test puts an item on with the fixture's Press,
 * moves the picker sliders with Drag, then taps x or remove and checks the portrait, the registry
 * keys and the panel's own state. Cancel tests compare PortraitState text taken before the press
 * with text taken after the tap. Others check the colours derived from the picker, the nodes and
 * handlers left behind by a remove, and which kinds offer a remove at all.
 */
using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Xunit;

namespace Quillbloom.Tests.Menu;

/// <summary>The option panel opened for an item: the picker recolours it, x puts everything back, remove takes it off.</summary>
public sealed class ColorPickTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so
    /// each case gets its own host and portrait, and no worn item or handler carries over.
    /// </summary>
    private readonly ColorPickFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>What the portrait wears before the press that is then cancelled.</summary>
    public enum Kind { NewEarring, OtherBackground, Skin, WornBeard, ResizedNose, WornBlush }

    /// <summary>
    /// Built from the enum, so a new Kind becomes a case by itself. It then needs an arm in the
    /// second switch of the test, or nothing is pressed before the drag.
    /// </summary>
    public static TheoryData<Kind> Kinds => new(Enum.GetValues<Kind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void CancellingAfterRecolouringPutsThePortraitBackExactly(Kind kind)
    {
        var f = _f;
        switch (kind)
        {
            // The beard is already worn in a hand-set colour, so cancel has to restore that
            // colour, not take the beard off.
            case Kind.WornBeard:
                f.Face.faceSet(f.Sprite("guy", "bEard"), itemType.bEard).set!.Color = new Color(0.3f, 0.2f, 0.1f, 1f);
                break;
            case Kind.ResizedNose:
                // A size the user accepted earlier with the nose's sliders.
                f.Face.skin[0].Node.Rect.SizeDelta = new Vector2(421f, 373f);
                break;
            case Kind.Skin:
                // A skin was chosen once before ("sk" joins the registry then, for good).
                f.Face.faceSet(null, itemType.skin);
                // Hand-set colours that no skin colour derives.
                f.Face.skin[2].Color = new Color(0.1f, 0.6f, 0.2f, 1f);
                f.Face.skin[3].Color = new Color(0.1f, 0.6f, 0.2f, 1f);
                f.Face.skin[6].Color = new Color(0.9f, 0.3f, 0.9f, 1f);
                break;
            case Kind.WornBlush:
                f.Face.skin[6].Color = new Color(1f, 0.5f, 0.5f, 1f);
                break;
        }
        f.Host.Step();
        var before = f.PortraitState();

        switch (kind)
        {
            case Kind.NewEarring: f.Press(f.Sprite("guy", "earing1"), itemType.earing1); break;
            case Kind.OtherBackground:
                // Passing kindSetUp makes Press skip its own loading of the picker, so this
                // callback has to set the picker's colour and reset it.
                f.Press(f.Sprite("bg", "bgnight"), itemType.bg, kindSetUp: _ =>
                {
                    // A new plain picture starts the camera on black, and the picker on the camera colour.
                    f.Camera.BackgroundColor = Color.Black;
                    f.Picker.Color = f.Camera.BackgroundColor;
                    f.Picker.Reset();
                });
                break;
            case Kind.Skin: f.Press(null, itemType.skin); break;
            case Kind.WornBeard: f.Press(f.Sprite("guy", "bEard"), itemType.bEard, worn: true); break;
            case Kind.ResizedNose: f.Press(f.Sprite("n_se", "n_5"), itemType.n_se, worn: true); break;
            case Kind.WornBlush: f.Press(f.Sprite("xtra", "blush"), itemType.blush, worn: true); break;
        }
        f.Drag(0.8f, 0.7f, 0.4f);
        // Guards against an empty pass: if the press and drag changed nothing, the comparison
        // after the cancel would prove nothing.
        Assert.NotEqual(before, f.PortraitState());

        f.Tap(f.X);

        var after = f.PortraitState();
        // The two set differences come first so that a failure lists just the lines that differ.
        // Except ignores order and repeats, which the full comparison below then covers.
        Assert.Equal(before.Except(after).ToList(), after.Except(before).ToList());
        Assert.Equal(before, after);
        // A cancel handler left on x would run again with the next item's cancel.
        Assert.Equal(0, f.X.OnClick.Count);
        Assert.False(f.Remove.Node.ActiveSelf);
        Assert.True(f.Menu.check, "the menu takes taps again once it is back");
    }

    [Fact]
    public void TheSkinListenerDerivesTheLipsFromTheirColourBeforeThePanel()
    {
        var lipsBefore = _f.Face.lips.Color;
        _f.Press(null, itemType.skin);
        _f.Drag(0.05f, 0.5f, 0.9f);
        // The second drag shows that the lips are blended from their colour before the panel
        // opened. Blending from the result of the first drag would give another colour.
        _f.Drag(0.6f, 0.2f, 0.5f);

        // Saturation is scaled by 0.7 and brightness gets a tenth of its value added halfway: 0.2
        // becomes 0.14, and 0.5 becomes 0.55.
        var skin = new Hsb(0.6f, 0.2f * 0.7f, 0.5f + 0.5f * 0.1f).ToColor();
        var a = (skin.R + skin.G + skin.B) / 3f;
        // The darker the skin, the larger its share in the lips: the weight is 0.6 times one minus
        // the mean channel a, so a mean of 0.5 gives 0.3.
        var lips = Color.Lerp(lipsBefore, new Color(a + 0.1f, a, a, 1f), (1f - a) * 0.6f);
        Assert.Equal(skin, _f.Face.skin[1].Color);
        Assert.Equal(lips, _f.Face.lips.Color);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.2f, 0.3f, 0.4f, 0.452f, 0.612f, 0.772f)]
    public void ChangeSkinShadesTheNoseFromTheSkin(float r, float g, float b, float nr, float ng, float nb)
    {
        // The nose is compared to two decimals, while skin[4] must take the given colour
        // unchanged.
        _f.Menu.changeSkin(new Color(r, g, b, 1f), Color.White, true);
        var nose = _f.Face.skin[0].Color;
        Assert.Equal(nr, nose.R, 2);
        Assert.Equal(ng, nose.G, 2);
        Assert.Equal(nb, nose.B, 2);
        Assert.Equal(new Color(r, g, b, 1f), _f.Face.skin[4].Color);
        Assert.Equal(_f.Face.skin[2].Color, _f.Face.skin[3].Color);
    }

    [Fact]
    public void RemoveTakesOffTheWornItemAndLeavesACleanPanel()
    {
        _f.Face.faceSet(_f.Sprite("guy", "earing1"), itemType.earing1);
        _f.Host.Step();
        _f.Press(_f.Sprite("guy", "earing1"), itemType.earing1, worn: true);
        Assert.True(_f.Remove.Node.ActiveInHierarchy);
        Assert.Equal(1f, _f.Menu.cg!.Alpha);
        // What the last kind left wired, as a remove does not run the cancel actions.
        var bar = _f.Menu.OptionBar!;
        var opacity = bar.GetChild(1).GetComponent<Slider>()!;
        opacity.Node.SetActive(true);
        // Throws if a later value change still reaches it; the count checked after the remove
        // shows that it was unhooked.
        opacity.OnValueChanged.Add(_ => throw new InvalidOperationException("still wired"));
        _f.Menu.SliderGroup!.SetActive(true);
        var iris = _f.Picker.getLeftRight()!;
        iris.exclusiveButtons("colour", "shape", null, null, _f.X, null);

        _f.Tap(_f.Remove);

        // One earring item is registered under two keys, and both must go.
        Assert.False(_f.Face.XtraStuff.ContainsKey("ea"));
        Assert.False(_f.Face.XtraStuff.ContainsKey("ea2"));
        Assert.Equal(0, _f.X.OnClick.Count);
        Assert.Equal(0, _f.Remove.OnClick.Count);
        Assert.False(_f.Remove.Node.ActiveSelf);
        Assert.Equal(0f, _f.Menu.cg!.Alpha);
        Assert.False(opacity.Node.ActiveSelf);
        Assert.Equal(0, opacity.OnValueChanged.Count);
        Assert.False(_f.Menu.SliderGroup.ActiveSelf);
        Assert.False(iris.Node.ActiveSelf);
        Assert.False(iris.exclusive);
        Assert.Equal(0, _f.Picker.UpdateColorAction.Count);
        // The picker side has faded out and the menu is visible again.
        Assert.Equal(0f, _f.Menu.cp!.Alpha);
        Assert.Equal(1f, _f.Menu.du.Alpha);
    }

    [Fact]
    public void CancelThenRemoveOfAnotherItemTakesOffOnlyThatOne()
    {
        _f.Face.faceSet(_f.Sprite("guy", "earing1"), itemType.earing1);
        _f.Face.faceSet(_f.Sprite("xtra", "scar"), itemType.scar);
        _f.Host.Step();
        _f.Press(_f.Sprite("guy", "earing1"), itemType.earing1, worn: true);
        _f.Tap(_f.X);
        Assert.False(_f.Remove.Node.ActiveSelf);

        _f.Press(_f.Sprite("xtra", "scar"), itemType.scar, worn: true);
        // If the cancelled earring press had left its handler on the remove button, this tap would
        // take the earring off too.
        _f.Tap(_f.Remove);

        Assert.True(_f.Face.XtraStuff.ContainsKey("ea"));
        Assert.False(_f.Face.XtraStuff.ContainsKey("sc"));
    }

    [Theory]
    [InlineData(itemType.eyelid)]
    [InlineData(itemType.iris)]
    [InlineData(itemType.skin)]
    [InlineData(itemType.l_p)]
    public void KindsThatCannotBeRemovedNeverOfferRemove(itemType it)
    {
        // Pressed as worn, the state in which the earring and scar do offer remove, so the kind
        // alone must hold it back.
        _f.Press(null, it, worn: true);
        Assert.False(_f.Remove.Node.ActiveInHierarchy);
        Assert.Equal(0, _f.Remove.OnClick.Count);
    }

    [Fact]
    public void CancellingTheRandomPortraitUndoesEveryRecordInListOrder()
    {
        var before = _f.PortraitState();
        var first = _f.Face.faceSet(_f.Sprite("bg", "bgsea"), itemType.bg);
        var second = _f.Face.faceSet(_f.Sprite("bg", "bgnight"), itemType.bg);
        var ring = _f.Face.faceSet(_f.Sprite("guy", "earing2"), itemType.earing1);
        // The newer background record stands first because undo follows list order: second brings
        // back bgsea, then first brings back the starting background. The other way round, bgsea
        // would be left showing.
        _f.Menu.colorPick(new List<UndoInfo> { second, first, ring });
        _f.Host.StepSeconds(0.4f);
        Assert.False(_f.Remove.Node.ActiveSelf);

        _f.Tap(_f.X);

        Assert.Equal(before, _f.PortraitState());
    }

    [Fact]
    public void BangsKeepTheirShineFadingAsTheyGetBrighter()
    {
        var fs = _f.Press(_f.Face.bangs.Sprite, itemType.b_ngs);
        var shine = fs.set!.Node.GetChild(0).GetComponent<Image>()!;
        var colour = shine.Color;
        _f.Drag(0.3f, 0.5f, 1f);
        // The alpha falls in a straight line, 1 - 0.65 × brightness: 0.35 at full, 1 at zero and
        // 0.675 at half. The shine's own red, green and blue stay as they were.
        Assert.Equal(0.35f, shine.Color.A, 4);
        _f.PickerSlider(2).Value = 0f;
        Assert.Equal(colour.WithAlpha(1f), shine.Color);
        _f.PickerSlider(2).Value = 0.5f;
        Assert.Equal(colour.WithAlpha(0.675f), shine.Color with { A = MathF.Round(shine.Color.A, 4) });
    }

    [Fact]
    public void CancellingTheGlitchPanelLeavesAGlitchThatWasOnRunning()
    {
        var glitch = _f.Sprite("xtra", "GXlitch");
        _f.Face.faceSet(glitch, itemType.GXlitch);
        // The component is fetched once, so the check after the cancel looks at this same
        // instance. The second faceSet, made by Press, finds the glitch already on, and its undo
        // must return to that state, not switch the effect off.
        var effect = _f.Camera.Node.GetComponent<Quillbloom.Portrait.Glitch>()!;
        Assert.True(effect.Enabled);

        _f.Press(glitch, itemType.GXlitch, worn: true);
        _f.Tap(_f.X);

        Assert.True(effect.Enabled);
        Assert.True(_f.Face.XtraStuff.ContainsKey("GX"));
    }
}
