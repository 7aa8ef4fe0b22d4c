/*
 * Checks the option panel for portrait parts that have both a colour tab and a transform tab. A
 * table of cases feeds one theory, which dresses the portrait, records its state, presses the
 * item, moves the sliders and cancels, comparing the state with the record after the press and
 * again after the cancel. The other tests cover pictures without shape controls, the irises' side
 * buttons, sliders added for one part only, and the captions in the stored language. Each test
 * builds its own OptionsFixture, so nothing carries over between them.
 */
using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Xunit;

namespace Quillbloom.Tests.Items;

/// <summary>
/// Brows, back hair, bangs, lashes, irises and lips: a colour tab and a transform tab, the sliders
/// each part gets, what they move, and x giving the portrait and the panel back as they were.
/// </summary>
[Collection(OptionsFixture.Collection)]
public sealed class ExclusiveTests
{
    /// <summary>One slider (by its position among the group's active sliders) moved, and what it reads afterwards.</summary>
    public sealed record Move(int Slider, float Value, Func<OptionsFixture, float[]> Read, float[] Expected);

    /// <summary>A part: what the portrait wears first, the press, where each active slider opens, and the moves.</summary>
    public sealed record Case(Action<OptionsFixture> Setup, Action<OptionsFixture> Press, float[] Starts, Move[] Moves);

    /// <summary>
    /// Returned as an array, like the other readings, so that the sizes of a pair can be joined
    /// into one list and compared number by number.
    /// </summary>
    private static float[] Size(Image image) => [image.Node.Rect.Size.X, image.Node.Rect.Size.Y];

    private static float Z(Image image) => image.Node.Rect.LocalEulerAngles.Z;

    /// <summary>
    /// The lambdas touch only the fixture they are given, so this static table holds no portrait
    /// state and can serve each test run. Moves within a case add up: back hair first grows from
    /// 885 to 1071 wide, and the second move, which takes 693 off the height, still expects 1071.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        // Brows tilted by -10 degrees open the angle slider at -1, not clamped at the other end.
        ["brows"] = new(
            f =>
            {
                f.Face.faceSet(f.Sprite("ebrows", "eb_3"), itemType.ebrow);
                // The height slider covers 15 units, so 6 opens it at 6 / 15 = 0.4, and moving it
                // to 0.2 gives 3. The angle slider covers 10 degrees, so 0.5 gives 5.
                f.Face.VertEB = 6f;
                foreach (var brow in new[] { f.Face.leftE[2], f.Face.rightE[2] }) brow.Node.Rect.LocalEulerAngles = new Vector3(0f, 0f, -10f);
                // The offset is only a number on the face until it is posed; doing it here puts
                // the moved brows into the state recorded before the press.
                f.Pose();
            },
            f => f.Press(f.Sprite("ebrows", "eb_3"), itemType.ebrow),
            [0.4f, -1f],
            [
                new(0, 0.2f, f => [f.Face.VertEB], [3f]),
                new(1, 0.5f, f => [Z(f.Face.leftE[2]), Z(f.Face.rightE[2])], [5f, 5f]),
            ]),

        ["back hair"] = new(
            f => f.Face.faceSet(f.Sprite("bh", "bh2"), itemType.bh_air),
            f => f.Press(f.Sprite("bh", "bh2"), itemType.bh_air),
            [0f, 0f],
            [
                new(0, 1f, f => Size(f.Face.hair), [885f + 186f, 1324f]),
                new(1, -1f, f => Size(f.Face.hair), [885f + 186f, 1324f - 693f]),
            ]),

        // Bangs "b_3" at the picture's own size open at 0; one at 1 makes them 150 units wider.
        ["bangs"] = new(
            f => f.Face.faceSet(f.Sprite("b_", "b_3"), itemType.b_ngs),
            f => f.Press(f.Sprite("b_", "b_3"), itemType.b_ngs),
            [0f, 0f],
            [
                new(0, 1f, f => Size(f.Face.bangs), [900f + 150f, 700f]),
                new(1, 0.5f, f => Size(f.Face.bangs), [900f + 150f, 700f + 75f]),
            ]),

        // Four sliders: spacing, height, size of both lashes, angle of both.
        ["lashes"] = new(
            f =>
            {
                f.Face.faceSet(f.Sprite("ey", "e_3"), itemType.e_ye);
                // Spacing covers 15 units, so 7.5 opens its slider at 0.5. The angle covers 5
                // degrees here, not 10 as for the brows: -2.5 opens at -0.5, and 0.6 gives 3.
                f.Face.HorzEye = 7.5f;
                foreach (var lashes in new[] { f.Face.skin[2], f.Face.skin[3] }) lashes.Node.Rect.LocalEulerAngles = new Vector3(0f, 0f, -2.5f);
                f.Pose();
            },
            f => f.Press(f.Sprite("ey", "e_3"), itemType.e_ye),
            [0.5f, 0f, 0f, -0.5f],
            [
                new(0, 1f, f => [f.Face.HorzEye], [15f]),
                new(1, -0.4f, f => [f.Face.VertEye], [-6f]),
                new(2, 0.8f, f => [.. Size(f.Face.skin[2]), .. Size(f.Face.skin[3])], [280f, 240f, 280f, 240f]),
                new(3, 0.6f, f => [Z(f.Face.skin[2]), Z(f.Face.skin[3])], [3f, 3f]),
            ]),

        // One slider sizes both irises; two is hidden.
        ["irises"] = new(
            f => f.Face.faceSet(f.Sprite("eye", "iris"), itemType.iris),
            f => f.Press(f.Sprite("eye", "iris"), itemType.iris),
            [0f],
            [new(0, 1f, f => [.. Size(f.Face.leftE[1]), .. Size(f.Face.rightE[1])], [140f, 129f, 140f, 129f])]),

        // Three sliders: width, height and the mouth's height on the face.
        ["lips"] = new(
            f =>
            {
                f.Face.faceSet(f.Sprite("l_ps", "l_3"), itemType.l_p);
                // This slider covers 13 units, so 6.5 opens it at 0.5 and -1 gives -13. For the
                // lips' height one unit of slider is 15, hence 132 - 0.6 * 15 = 123 in the second
                // move.
                f.Face.VertLip = 6.5f;
                f.Pose();
            },
            f => f.Press(f.Sprite("l_ps", "l_3"), itemType.l_p),
            [0f, 0f, 0.5f],
            [
                new(0, 1f, f => Size(f.Face.lips), [250f, 132f]),
                new(1, -0.6f, f => Size(f.Face.lips), [250f, 123f]),
                new(2, -1f, f => [f.Face.VertLip], [-13f]),
            ]),
    };

    /// <summary>
    /// Passes only the names, because the cases hold delegates; the test looks its case up again,
    /// and each part is listed as a test under a readable name.
    /// </summary>
    public static TheoryData<string> Parts => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Parts))]
    public void TheTransformTabMovesThePartLiveAndXGivesEverythingBack(string part)
    {
        var c = Cases[part];
        using var f = new OptionsFixture();
        c.Setup(f);
        f.Host.Step();
        // Recorded after the setup and a step, so a cancel has to return to the altered portrait,
        // tilts and offsets included, and not to a default one.
        var before = f.State();

        c.Press(f);

        // Opening the panel must not touch the portrait: a slider that fired its handler while
        // being set to its starting value would show here.
        OptionsFixture.AssertSame(before, f.State());
        // The panel opens on the colour tab: the picker shows, the sliders wait faded out.
        Assert.True(f.Iris.exclusive);
        Assert.Equal(Iris.Chosen, f.Iris.imgs[0].Color);
        Assert.Equal(Iris.NotChosen, f.Iris.imgs[1].Color);
        Assert.Equal(1f, f.Bar.Alpha);
        Assert.True(f.Picker.Node.ActiveSelf);
        Assert.Equal(1f, f.PickerFader.Alpha);
        Assert.Equal(0f, f.GroupFader.Alpha);
        // Alpha 0 only makes the sliders invisible; input has to be off as well, or they would
        // still react beside the picker.
        Assert.False(f.GroupFader.Interactable);

        f.TapNode(f.Iris.imgs[1].Node);

        Assert.Equal(0f, f.PickerFader.Alpha);
        Assert.Equal(1f, f.GroupFader.Alpha);
        Assert.True(f.GroupFader.Interactable);
        // Fetched after the tab switch and holding active sliders only, so a move's index counts
        // visible sliders: the irises have one, the lashes four.
        var sliders = f.Sliders;
        Assert.Equal(c.Starts.Length, sliders.Count);
        for (var k = 0; k < sliders.Count; k++)
        {
            Assert.Equal(c.Starts[k], sliders[k].Value, 3);
            // Exactly one handler each; a second one left by an earlier setup would apply a move
            // twice.
            Assert.Equal(1, sliders[k].OnValueChanged.Count);
        }
        foreach (var move in c.Moves)
        {
            // Setting the value runs the handler, and the portrait is read with no step in
            // between, so the change has to be immediate.
            sliders[move.Slider].Value = move.Value;
            var read = move.Read(f);
            for (var k = 0; k < read.Length; k++) Assert.Equal(move.Expected[k], read[k], 3);
        }

        f.Cancel();

        // Compares against the record made before the press, so the changes of all the moves
        // together have to be undone by the single cancel.
        OptionsFixture.AssertSame(before, f.State());
        f.AssertCleanPanel();
    }

    [Theory]
    [InlineData("bh", "bh1", itemType.bh_air)]
    [InlineData("bh", "bh7", itemType.bh_air)]
    public void APictureWithoutShapeControlsIsAPlainColourItem(string folder, string name, itemType kind)
    {
        using var f = new OptionsFixture();
        f.Press(f.Sprite(folder, name), kind);
        // The tab strip stays hidden, and the picker is fully visible from the start since there
        // is no second tab to share the panel with. The same kind with "bh2" does get tabs and
        // sliders in the table above.
        Assert.False(f.Iris.Node.ActiveSelf);
        Assert.False(f.Group.ActiveSelf);
        Assert.True(f.Picker.Node.ActiveSelf);
        Assert.Equal(1f, f.PickerFader.Alpha);
        // Cancelling first matters: the next press reuses the same panel, so a fader left
        // transparent or without input would carry over to it.
        f.Cancel();

        // The next sliders panel is whole: visible and taking input.
        f.Press(null, itemType.HD);
        Assert.True(f.Group.ActiveInHierarchy);
        Assert.Equal(1f, f.GroupFader.Alpha);
        Assert.True(f.GroupFader.Interactable);
        Assert.False(f.Iris.Node.ActiveSelf);
    }

    [Fact]
    public void TheIrisTabsShowTheSideButtonsOnlyOnTheColourTabAndTheyColourOneSide()
    {
        using var f = new OptionsFixture();
        // Read before the press, so the last check can tell that colouring one side left the other
        // alone.
        var right = f.Face.rightE[1].Color;
        f.Press(f.Sprite("eye", "iris"), itemType.iris);
        Assert.Equal(4, f.Iris.imgs.Count);
        // Entries 0 and 1 are the tabs. Copying the rest into an array keeps hold of the same two
        // buttons while the tabs are switched.
        var sides = f.Iris.imgs.Skip(2).ToArray();
        // The two tabs come first in the grid, the side buttons below them.
        Assert.Equal(new[] { 2, 3 }, sides.Select(s => s.Node.SiblingIndex).ToArray());
        Assert.All(sides, s => Assert.True(s.Node.ActiveSelf));

        f.TapNode(f.Iris.imgs[1].Node);
        Assert.All(sides, s => Assert.False(s.Node.ActiveSelf));
        f.TapNode(f.Iris.imgs[0].Node);
        Assert.All(sides, s => Assert.True(s.Node.ActiveSelf));

        f.TapNode(sides[0].Node);
        Assert.Equal(Iris.On, sides[0].Color);
        // Moves the picker's three sliders after the side was chosen, so the new colour goes to
        // the left iris only.
        f.Drag(0.3f, 0.8f, 0.7f);
        Assert.Equal(f.Picker.Color, f.Face.leftE[1].Color);
        Assert.Equal(right, f.Face.rightE[1].Color);
    }

    [Fact]
    public void LashesCancelledLeaveOnlyTheGroupsOwnSlidersForTheNextPart()
    {
        using var f = new OptionsFixture();
        f.Press(f.Sprite("ey", "e_3"), itemType.e_ye);
        // The group owns two sliders; the other two were added for the lashes and must go when the
        // panel is cancelled.
        Assert.Equal(4, f.Group.ChildCount);
        f.Cancel();
        f.Press(null, itemType.BY_ODY);
        // ChildCount includes hidden children while Sliders leaves them out, so two in both means
        // that the added sliders are gone and the group's own are both showing.
        Assert.Equal(2, f.Group.ChildCount);
        Assert.Equal(2, f.Sliders.Count);
    }

    [Theory]
    [InlineData(0, "color", "transform")]
    [InlineData(2, "色", "変更")]
    [InlineData(5, "สี", "แปลง")]
    [InlineData(9, "color", "transform")]
    public void TheTabsSpeakTheStoredLanguage(int lang, string colour, string transform)
    {
        // The fixture stores the language before it loads the scene. Language 9 has no words of
        // its own in these rows and gets the same ones as language 0.
        using var f = new OptionsFixture(lang);
        f.Press(f.Sprite("l_ps", "l_3"), itemType.l_p);
        Assert.Equal(colour, f.Iris.imgs[0].Node.GetChild(0).GetComponent<Label>()!.Text);
        Assert.Equal(transform, f.Iris.imgs[1].Node.GetChild(0).GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData(0, new[] { "spacing", "position", "size", "tilt" })]
    [InlineData(2, new[] { "間隔", "位置", "サイズ", "傾き" })]
    public void EachSliderSaysWhatItChangesInTheStoredLanguage(int lang, string[] captions)
    {
        using var f = new OptionsFixture(lang);
        f.Press(f.Sprite("ey", "e_3"), itemType.e_ye);
        // The lashes are used because they show four sliders. The comparison keeps their order, so
        // a right caption on the wrong slider fails too.
        Assert.Equal(captions, f.Sliders.Select(s => s.Node.Find("label")!.GetComponent<Label>()!.Text).ToArray());
    }
}
