/*
 * Exercises the options panel for items coloured on two sides and for particles, through a fixture
 * that presses items, taps side buttons, drags in the picker and cancels. The two-sided kinds sit
 * in a table of delegates, and the theory gets only the key and looks the case up. The steps
 * depend on their order: dress the portrait, step the host, take a snapshot, then press, edit and
 * cancel, and compare with the snapshot. Each test builds and disposes a fixture of its own.
 */
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Xunit;

namespace Quillbloom.Tests.Items;

/// <summary>
/// Pattern backgrounds and the pairs coloured apart choose a side with the side buttons; particles
/// start the picker on their colour, and a new one comes off with a cancel.
/// </summary>
[Collection(OptionsFixture.Collection)]
public sealed class SidesAndParticlesTests
{
    /// <summary>
    /// Button 0 is the left side and button 1 the right; the caption has to be on the first child
    /// of the button's node.
    /// </summary>
    private static string Label(OptionsFixture f, int b) => f.Iris.imgs[b].Node.GetChild(0).GetComponent<Label>()!.Text;

    /// <summary>A kind with two sides: its press, its labels, and what each side's button colours.</summary>
    public sealed record Case(Action<OptionsFixture> Setup, Action<OptionsFixture> Press, string Left, string Right,
        Func<OptionsFixture, Color> LeftTarget, Func<OptionsFixture, Color> RightTarget);

    /// <summary>
    /// The table is static and outlives each fixture, so every delegate takes the fixture as an
    /// argument instead of capturing one. The targets are functions because they are read again
    /// after each edit. For the pattern background the right side is no image at all but the
    /// camera's background colour.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["pattern background"] = new(
            f => f.Face.faceSet(f.Sprite("bg", "bgpdots"), itemType.bg).set!.Color = new Color(0.9f, 0.8f, 0.2f, 1f),
            f => f.Press(f.Sprite("bg", "bgpdots"), itemType.bg),
            "pattern", "bg",
            f => f.Face.bg.Color, f => f.Camera.BackgroundColor),
        ["animal ears"] = new(
            _ => { },
            f => f.Press(f.Sprite("xtra", "eearcat"), itemType.eear),
            "left", "right",
            f => f.Face.XtraStuff["ee"]!.Color, f => f.Face.XtraStuff["ee2"]!.Color),
        ["eye whites"] = new(
            f => f.Face.faceSet(f.Sprite("eye", "w_hites"), itemType.w_hites),
            f => f.Press(f.Sprite("eye", "w_hites"), itemType.w_hites),
            "left", "right",
            f => f.Face.leftE[0].Color, f => f.Face.rightE[0].Color),
    };

    public static TheoryData<string> Kinds => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachSideButtonColoursItsSideAloneAndXGivesTheColoursBack(string kind)
    {
        var c = Cases[kind];
        using var f = new OptionsFixture();
        c.Setup(f);
        f.Host.Step();
        // Taken after the setup and a step, so what the setup put on counts as the state a cancel
        // must return to.
        var before = f.State();

        c.Press(f);

        Assert.True(f.Iris.Node.ActiveInHierarchy);
        Assert.Equal(1f, f.Bar.Alpha);
        Assert.Equal((c.Left, c.Right), (Label(f, 0), Label(f, 1)));
        Assert.All(f.Iris.imgs, i => Assert.Equal(Iris.Grey, i.Color));
        // Read after the press, since the ears have no setup and are put on by the press itself.
        var right = c.RightTarget(f);

        f.TapNode(f.Iris.imgs[0].Node);
        f.Drag(0.3f, 0.9f, 0.6f);
        Assert.Equal(f.Picker.Color, c.LeftTarget(f));
        Assert.Equal(right, c.RightTarget(f));

        // The left button is tapped again before the right one. The left colour is read after both
        // taps, so the last check shows that the second drag alone left it untouched.
        f.TapNode(f.Iris.imgs[0].Node);
        f.TapNode(f.Iris.imgs[1].Node);
        var left = c.LeftTarget(f);
        f.Drag(0.7f, 0.5f, 0.9f);
        Assert.Equal(f.Picker.Color, c.RightTarget(f));
        Assert.Equal(left, c.LeftTarget(f));

        f.Cancel();

        OptionsFixture.AssertSame(before, f.State());
        f.AssertCleanPanel();
    }

    [Fact]
    public void APatternBackgroundOpensThePickerOnTheCameraColour()
    {
        using var f = new OptionsFixture();
        // Set before the press, because the picker takes its starting colour as the item opens.
        f.Camera.BackgroundColor = new Color(0.2f, 0.3f, 0.4f, 1f);
        f.Press(f.Sprite("bg", "bgpstars"), itemType.bg);
        Assert.Equal(f.Camera.BackgroundColor, f.Picker.Color);
    }

    [Theory]
    [InlineData(1, "模式", "背景", "左", "右")]
    [InlineData(6, "modèle", "scène", "gauche", "droite")]
    [InlineData(7, "pattern", "bg", "left", "right")]
    public void SideLabelsSpeakTheStoredLanguage(int lang, string pattern, string bg, string left, string right)
    {
        using var f = new OptionsFixture(lang);
        f.Press(f.Sprite("bg", "bgpdots"), itemType.bg);
        Assert.Equal((pattern, bg), (Label(f, 0), Label(f, 1)));
        // Closes the background first, so the second press relabels the same two buttons from a
        // closed panel.
        f.Cancel();
        f.Press(f.Sprite("xtra", "hedevil"), itemType.hesidehorn);
        Assert.Equal((left, right), (Label(f, 0), Label(f, 1)));
    }

    [Fact]
    public void ANewParticleComesOffWithACancelAndAWornOneStartsThePickerOnItsColour()
    {
        using var f = new OptionsFixture();
        var snow = f.Sprite("xtra", "particle_snow");
        f.Host.Step();
        var before = f.State();
        f.Press(snow, itemType.particle_snow);
        Assert.NotNull(f.Menu.Emitter("particle_snow"));
        f.Cancel();
        OptionsFixture.AssertSame(before, f.State());

        // Worn already, in a colour of its own.
        var worn = new Color(0.2f, 0.6f, 0.9f, 1f);
        // Wearing the item and giving its emitter a colour are two calls. The step and the new
        // snapshot follow both, so the cancel below has to keep the particle and return its
        // colour, where the first cancel had to remove it.
        f.Face.faceSet(snow, itemType.particle_snow);
        f.Menu.setUpParticles(snow, 0, worn, true);
        f.Host.Step();
        before = f.State();
        f.Press(snow, itemType.particle_snow, worn: true);
        Assert.Equal(worn, f.Picker.Color);
        f.Drag(0.9f, 0.4f, 0.7f);
        Assert.Equal(f.Picker.Color, f.Menu.Emitter("particle_snow")!.StartColor.Min);
        f.Cancel();
        OptionsFixture.AssertSame(before, f.State());
        Assert.Equal(worn, f.Menu.Emitter("particle_snow")!.StartColor.Min);
    }
}
