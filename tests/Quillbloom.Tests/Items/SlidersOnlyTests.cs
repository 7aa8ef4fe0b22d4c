/*
 * Checks, on a live options panel and portrait, that slider values and portrait values map onto
 * each other in both directions. A static table gives each kind a setup, a press, the expected
 * opening values and a list of moves, all as delegates that receive the fixture, so the table
 * itself holds no portrait. One theory runs every entry through the same path: set up, snapshot,
 * press, check the openings, move, cancel, compare with the snapshot. Separate tests cover the
 * eyelid's handle picture, slider visibility from one kind to the next, and the angle conversion.
 * The shared collection keeps these tests from running in parallel with others in it.
 */
using System.Numerics;
using Quillbloom.Items;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Xunit;
using Quillbloom.Menu;

namespace Quillbloom.Tests.Items;

/// <summary>
/// The kinds adjusted by sliders only (chin, head, body, nose, glitch, eyelids): where each slider
/// opens, what one move of it does to the portrait, and that x gives back every value exactly.
/// </summary>
[Collection(OptionsFixture.Collection)]
public sealed class SlidersOnlyTests
{
    /// <summary>One slider move and what it reads on the portrait afterwards.</summary>
    public sealed record Move(Func<OptionsFixture, Slider> Slider, float Value, Func<OptionsFixture, float[]> Read, float[] Expected);

    /// <summary>
    /// One kind: what the portrait wears first, the press, where <c>one</c>, <c>two</c> and the
    /// opacity slider open (none: hidden), and the moves.
    /// </summary>
    public sealed record Case(
        Action<OptionsFixture> Setup,
        Action<OptionsFixture> Press,
        float? One, float? Two, float? Opacity,
        Move[] Moves,
        bool SwitchesOn = false);

    /// <summary>
    /// The setups write SizeDelta while this reads Rect.Size; the chin's untouched width, set to
    /// 640 and expected as 640, relies on the two agreeing for these nodes.
    /// </summary>
    private static float[] Size(Image image) => [image.Node.Rect.Size.X, image.Node.Rect.Size.Y];

    /// <summary>
    /// Moves of one case run in order on the same portrait, so an expected value includes what
    /// earlier moves did: the head's second move still expects the width 732 left by its first.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        // The chin lengthens only: slider one is hidden.
        ["chin"] = new(
            f => f.Face.skin[8].Node.Rect.SizeDelta = new Vector2(640f, 257.9f),
            f => f.Press(null, itemType.CHIN),
            null, 0.54f, null,
            [new(f => f.Two, -0.6f, f => Size(f.Face.skin[8]), [640f, 229.4f])]),

        // A width past the slider's end opens the slider at its end and leaves the head as it is.
        ["head"] = new(
            f => f.Face.skin[1].Node.Rect.SizeDelta = new Vector2(800f, 761.62f),
            f => f.Press(null, itemType.HD),
            1f, -0.5f, null,
            [
                new(f => f.One, 0.2f, f => Size(f.Face.skin[1]), [732f, 761.62f]),
                new(f => f.Two, 1f, f => Size(f.Face.skin[1]), [732f, 814.12f]),
            ]),

        ["body"] = new(
            _ => { },
            f => f.Press(null, itemType.BY_ODY),
            0f, 0f, null,
            [
                new(f => f.One, 1f, f => Size(f.Face.skin[4]), [1294f, 878f]),
                new(f => f.Two, -1f, f => Size(f.Face.skin[4]), [1294f, 843f]),
            ]),

        ["nose"] = new(
            f =>
            {
                // The expected numbers follow from a linear scale. Width 369.5 opens slider one at
                // 0.5 and -1 gives 317, so one unit is 35, for the height too. VertNose 10 opens
                // slider two at 0.5 and 0.3 gives 6, so one unit is 20.
                f.Face.faceSet(f.Sprite("n_se", "n_5"), itemType.n_se);
                f.Face.skin[0].Node.Rect.SizeDelta = new Vector2(369.5f, 321.5f);
                f.Face.VertNose = 10f;
                f.Pose();
            },
            f => f.Press(f.Sprite("n_se", "n_5"), itemType.n_se, worn: true),
            0.5f, 0.5f, null,
            [
                new(f => f.One, -1f, f => [.. Size(f.Face.skin[0]), f.One.Handle!.Rect.LocalEulerAngles.Z], [317f, 269f, 45f]),
                new(f => f.Two, 0.3f, f => [f.Face.VertNose], [6f]),
            ]),

        // A glitch this press switched on is switched off again by the cancel.
        ["new glitch"] = new(
            _ => { },
            f => f.Press(f.Sprite("xtra", "GXlitch"), itemType.GXlitch),
            0.25f, 0f, null,
            [
                new(f => f.One, 0.8f, f => [f.Effect<Glitch>().colorDrift, f.Effect<Glitch>().scanLineJitter], [0.8f, 0.32f]),
                new(f => f.Two, -0.5f, f => [f.Effect<Glitch>().verticalJump], [-0.1f]),
            ],
            SwitchesOn: true),

        // A worn glitch stays on and gets its strengths back, the jitter included.
        ["worn glitch"] = new(
            f =>
            {
                // Slider one sets the drift directly and the jitter to 0.4 of it (-0.2 gives
                // -0.08), while slider two sets the jump to 0.2 of its value, so a jump of 0.1
                // opens it at 0.5.
                f.Face.faceSet(f.Sprite("xtra", "GXlitch"), itemType.GXlitch);
                var g = f.Effect<Glitch>();
                (g.colorDrift, g.verticalJump, g.scanLineJitter) = (0.5f, 0.1f, 0.2f);
            },
            f => f.Press(f.Sprite("xtra", "GXlitch"), itemType.GXlitch, worn: true),
            0.5f, 0.5f, null,
            [
                new(f => f.One, -0.2f, f => [f.Effect<Glitch>().colorDrift, f.Effect<Glitch>().scanLineJitter], [-0.2f, -0.08f]),
                new(f => f.Two, 1f, f => [f.Effect<Glitch>().verticalJump], [0.2f]),
            ]),

        // Tilted by -5 degrees (read back as 355) the angle slider opens at -0.5, not at its top.
        ["eyelid"] = new(
            f =>
            {
                f.Face.faceSet(f.Sprite("eye", "eyelid"), itemType.eyelid);
                // Both lids start alike and every move reads both, so a slider that reached only
                // one of them would fail. Height 41 opens slider two at 0.5 and -1 gives 20, which
                // is 14 a unit around 34; the angle is 10 degrees a unit.
                foreach (var lid in new[] { f.Face.skin[5], f.Face.skin[7] })
                {
                    lid.Node.Rect.LocalEulerAngles = new Vector3(0f, 0f, -5f);
                    lid.Node.Rect.AnchoredPosition = new Vector2(0f, 41f);
                    lid.Color = new Color(1f, 1f, 1f, 0.8f);
                }
            },
            f => f.Press(f.Sprite("eye", "eyelid"), itemType.eyelid),
            -0.5f, 0.5f, 0.8f,
            [
                new(f => f.One, 1f, f => [f.Face.skin[5].Node.Rect.LocalEulerAngles.Z, f.Face.skin[7].Node.Rect.LocalEulerAngles.Z], [10f, 10f]),
                new(f => f.Two, -1f, f => [f.Face.skin[5].Node.Rect.AnchoredPosition.Y, f.Face.skin[7].Node.Rect.AnchoredPosition.Y], [20f, 20f]),
                new(f => f.Opacity, 0.3f, f => [f.Face.skin[5].Color.A, f.Face.skin[7].Color.A], [0.3f, 0.3f]),
            ]),
    };

    /// <summary>
    /// Only the names travel as theory data, since a case is made of delegates; the test looks its
    /// case up again by name.
    /// </summary>
    public static TheoryData<string> Kinds => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SlidersOpenWhereThePortraitIsMoveItLiveAndXPutsEverythingBack(string kind)
    {
        var c = Cases[kind];
        using var f = new OptionsFixture();
        c.Setup(f);
        f.Host.Step();
        // Taken after the setup and before the press, this is the state the cancel has to bring
        // back.
        var before = f.State();

        c.Press(f);

        // Opening the panel must not write to the portrait, even when a value lies outside the
        // slider's range, as the head's width of 800 does. A kind that the press itself switches
        // on is exempt.
        if (!c.SwitchesOn) OptionsFixture.AssertSame(before, f.State());
        Assert.False(f.Picker.Node.ActiveSelf);
        Assert.True(f.Group.ActiveInHierarchy);
        AssertOpensAt(f.One, c.One);
        AssertOpensAt(f.Two, c.Two);
        if (c.Opacity is { } alpha)
        {
            AssertOpensAt(f.Opacity, alpha);
            Assert.Equal(1f, f.Bar.Alpha);
        }
        else
        {
            Assert.False(f.Opacity.Node.ActiveSelf);
        }

        foreach (var move in c.Moves)
        {
            // Setting the value is the whole move: the portrait is read straight afterwards, with
            // no host step between, so the change has to be applied at once.
            move.Slider(f).Value = move.Value;
            var read = move.Read(f);
            for (var k = 0; k < read.Length; k++) Assert.Equal(move.Expected[k], read[k], 3);
        }
        // If the moves had changed nothing, the comparison after the cancel would prove nothing.
        Assert.NotEqual(before, f.State());

        f.Cancel();

        var after = f.State();
        OptionsFixture.AssertSame(before, after);
        f.AssertCleanPanel();
        Assert.False(f.Group.ActiveSelf);
    }

    /// <summary>
    /// A null value means the slider must be hidden, and its value and listeners are then not
    /// looked at.
    /// </summary>
    private static void AssertOpensAt(Slider slider, float? value)
    {
        if (value is not { } v)
        {
            Assert.False(slider.Node.ActiveSelf);
            return;
        }
        Assert.True(slider.Node.ActiveSelf);
        Assert.Equal(v, slider.Value, 3);
        // Exactly one listener: with none a move would do nothing, and a second one would handle
        // each move again.
        Assert.Equal(1, slider.OnValueChanged.Count);
    }

    [Fact]
    public void TheEyelidHandleTurnsIntoTheRandomPictureWhileThePanelIsOpen()
    {
        using var f = new OptionsFixture();
        f.Press(f.Sprite("eye", "eyelid"), itemType.eyelid);
        // The handle's image is held across the cancel, so the last assertion shows that the same
        // image gets its usual picture back.
        var handle = f.One.Handle!.GetComponent<Image>()!;
        Assert.Equal("random", handle.Sprite?.Name);
        Assert.Equal(new Vector2(64f, 64f), handle.Node.Rect.SizeDelta);
        f.Cancel();
        Assert.Equal("slider_handle", handle.Sprite?.Name);
    }

    [Fact]
    public void CancellingTheChinShowsSliderOneForTheNextKind()
    {
        // Both presses go through one fixture and so the same sliders; a slider one left hidden by
        // the chin would still be hidden for the head.
        using var f = new OptionsFixture();
        f.Press(null, itemType.CHIN);
        Assert.False(f.One.Node.ActiveSelf);
        f.Cancel();
        f.Press(null, itemType.HD);
        Assert.True(f.One.Node.ActiveSelf);
        Assert.True(f.Two.Node.ActiveSelf);
    }

    /// <summary>
    /// A reading above 180 loses a full turn (355 - 360 = -5) and one below -180 gains one (-190 +
    /// 360 = 170). 180 itself stays positive while 181 becomes -179, which fixes the side the
    /// boundary belongs to.
    /// </summary>
    [Theory]
    [InlineData(355f, -5f)]
    [InlineData(180f, 180f)]
    [InlineData(181f, -179f)]
    [InlineData(0f, 0f)]
    [InlineData(-190f, 170f)]
    public void AnglesReadAsTheTurnTheyAre(float read, float turn) => Assert.Equal(turn, ShopItem.Signed(read), 3);
}
