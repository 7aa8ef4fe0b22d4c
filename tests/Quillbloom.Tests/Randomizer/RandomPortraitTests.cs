/*
 * Drives the randomize button through RandomizerFixture and checks the portrait at three moments:
 * before the press, during the preview, and after x or check. Text dumps of the scene carry the
 * comparison, so x must restore each dumped line and check must leave the preview minus what it
 * hid. The assertion helpers at the end hold the rules a preview has to meet: conflict groups,
 * size and offset ranges, and a single palette. Two tests skip the button and check the background
 * colouring and the palette table directly.
 */
using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Randomizer;
using Quillbloom.Storage;

namespace Quillbloom.Tests.Randomizer;

/// <summary>The randomize button on the real menu: what a preview puts on, how it looks, and what x and check leave.</summary>
[Collection(Menu.MenuPagesCollection.Name)]
public class RandomPortraitTests
{
    /// <summary>
    /// Slack for float rounding in the range, nearness and colour-distance checks; the
    /// before-and-after dumps are compared without any.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// One fixture serves all 300 presses, so each seed starts from whatever portrait the earlier
    /// ones left. A failure at a late seed may therefore need the seeds before it to reproduce.
    /// </summary>
    [Fact]
    public void OverManySeedsEveryPreviewKeepsItsRulesAndXGivesBackThePortraitExactly()
    {
        using var f = new RandomizerFixture();
        var faces = new HashSet<string>();
        for (var seed = 0; seed < 300; seed++)
        {
            // Check closes the menu, so the round after a kept preview has to open it again.
            if (!f.MenuOpen) f.OpenOnRandomPage();
            // Now and then the portrait wears a particle effect when the button is pressed.
            if (seed % 7 == 3 && !f.Face.XtraStuff.ContainsKey("pa")) f.WearSnow();
            // The dump has to follow the snow and precede the press, or x would be compared with a
            // portrait the user never had.
            var before = f.Dump();
            // Collected before the press, because these same images are checked for being hidden
            // afterwards.
            var worn = Worn(f.Face);
            var hatWorn = f.Face.XtraStuff.TryGetValue("ct", out var hat) && hat != null;

            // Reseeding right before the press keeps random numbers drawn while the menu opened
            // from shifting this seed's result.
            f.Host.Engine.Random.InitState(seed);
            f.Randomize();
            var context = $"seed {seed}";

            Assert.All(worn, w => Assert.False(w.Node.ActiveSelf, $"{context}: worn {w.Node.Name} still shows in the preview"));
            // Headwear hides the back hair, so hiding the headwear has to bring the hair back.
            if (hatWorn) Assert.True(f.Face.hair.Node.ActiveSelf, $"{context}: hidden headwear left the back hair hidden");
            Assert.False(f.Dm.cpa!.Node.ActiveSelf, $"{context}: the preview shows the colour picker");
            AssertNoConflicts(f.Face, context);
            AssertProportionsInRange(f.Face, context);
            AssertOnePalette(f.Face, f.Camera, context);
            if (f.Face.bangs.Sprite?.Name == "b_0") Assert.Equal("bh0", f.Face.hair.Sprite?.Name);
            // Five visible traits stand for a face; the set drops repeats, and its size is checked
            // after the loop.
            faces.Add($"{f.Face.bangs.Sprite?.Name} {f.Face.hair.Sprite?.Name} {f.Face.leftE[2].Sprite?.Name} {f.Face.bg.Sprite?.Name} {f.Face.hair.Color}");

            // Seeds 4, 9, 14 and so on are kept and skip the x check, since there is nothing to
            // restore. Seed 24 also meets the snow condition, so a worn effect gets kept over as
            // well.
            if (seed % 5 == 4)
            {
                // Keeping a preview now and then gives later presses a portrait full of layers to hide.
                f.Keep();
                Assert.False(f.MenuOpen, $"{context}: check left the menu open");
                // Either outcome counts as taken off: some images are destroyed, while others may
                // stay in the scene switched off.
                Assert.All(worn, w => Assert.True(w.Node.IsDestroyed || !w.Node.ActiveSelf, $"{context}: check kept the hidden {w.Node.Name}"));
                continue;
            }
            f.Cancel();
            // Floats are dumped in round-trip form, so even a tiny drift in a size or colour fails
            // here.
            Assert.Equal(before.Lines, f.Dump().Lines);
        }
        Assert.True(faces.Count > 250, $"only {faces.Count} different faces in 300 presses");
    }

    /// <summary>
    /// Wears single layers, pairs, an effect and the switchable clothes and blush together, so that
    /// each way of taking a layer off is exercised by one check.
    /// </summary>
    [Fact]
    public void CheckKeepsThePreviewAndTakesOffWhatItHid()
    {
        using var f = new RandomizerFixture(seed: 3);
        var glasses = f.Face.faceSet(f.Sprite("clothes", "glasses_circle"), itemType.glasses).set!;
        var hat = f.Face.faceSet(f.Sprite("guy", "ctband"), itemType.ctetopband);
        var earrings = f.Face.faceSet(f.Sprite("guy", "earing1"), itemType.earing1);
        f.WearSnow();
        var clothes = f.Face.clothes;
        var blush = f.Face.skin[6];
        // Precondition: unless the hat hides the back hair now, the later check that the preview
        // shows it would prove nothing.
        Assert.False(f.Face.hair.Node.ActiveSelf);

        f.Randomize();
        var hidden = new[] { glasses, hat.set!, hat.set2!, earrings.set!, earrings.set2!, clothes, blush };
        Assert.All(hidden, i => Assert.False(i.Node.ActiveSelf, $"{i.Node.Name} shows in the preview"));
        Assert.True(f.Face.hair.Node.ActiveSelf, "the preview hides the back hair under a hidden hat");
        // Must be dumped before check is pressed, as it is the expected result for what remains.
        var preview = f.Dump();

        f.Keep();
        Assert.False(f.MenuOpen);
        // The keys ending in 2 are the second images of pairs; leaving one behind would keep half
        // a pair registered.
        foreach (var key in new[] { "gl", "ct", "ct2", "ea", "ea2", "pa", "t_", "bl" }) Assert.False(f.Face.XtraStuff.ContainsKey(key), $"{key} is still worn");
        // Clothes and blush are left out of this list: they are only required to leave the
        // registry, not to be destroyed.
        Assert.All(new[] { glasses, hat.set!, hat.set2!, earrings.set!, earrings.set2! }, i => Assert.True(i.Node.IsDestroyed));
        Assert.Null(f.Face.LiveEffect("particle_snow"));
        // Everything else is exactly the preview.
        var gone = hidden.Select(i => i.Node).ToHashSet();
        // The lines are text from the preview, but IsDestroyed is read now, after check, so the
        // filter drops just the nodes that check removed.
        Assert.Equal(preview.Nodes.Where(n => !n.Node.IsDestroyed).Select(n => n.Line), f.Dump().Nodes.Select(n => n.Line));
        // Registry lines are set aside because the removed layers' entries are expected to vanish;
        // offsets and camera must match.
        Assert.Equal(preview.State.Where(l => !l.StartsWith("registry")), f.Dump().State.Where(l => !l.StartsWith("registry")));
        Assert.True(f.Face.hair.Node.ActiveSelf);
    }

    [Fact]
    public void XAfterAPreviewOverHeadwearHidesTheBackHairAgain()
    {
        using var f = new RandomizerFixture(seed: 11);
        f.Face.faceSet(f.Sprite("guy", "ctbeanie"), itemType.ctetopband);
        f.Face.faceSet(f.Sprite("xtra", "hart"), itemType.harts);
        var before = f.Dump();

        f.Randomize();
        Assert.True(f.Face.hair.Node.ActiveSelf);
        f.Cancel();

        Assert.False(f.Face.hair.Node.ActiveSelf, "the back hair shows under the beanie again");
        Assert.Equal(before.Lines, f.Dump().Lines);
        // x hands the check button back its own work: keep and leave the menu.
        Assert.Equal(1, f.Dm.CheckButton!.OnClick.Count);
    }

    /// <summary>
    /// Each call builds a fresh app from the seed, so nothing but the seed can carry over. The
    /// stored record is compared as well as the screen, since a difference could show in only one
    /// of them.
    /// </summary>
    [Fact]
    public void TheSameSeedGivesTheSamePortraitAndTheSameStoredRecordAndAnotherSeedAnother()
    {
        (string[] Preview, string Record) Keep(int seed)
        {
            using var f = new RandomizerFixture(seed);
            f.Randomize();
            var preview = f.Dump().Lines.ToArray();
            f.Keep();
            return (preview, PortraitWriter.Capture(f.Face).ToText());
        }
        var first = Keep(21);
        var again = Keep(21);
        Assert.Equal(first.Preview, again.Preview);
        Assert.Equal(first.Record, again.Record);
        var other = Keep(22);
        Assert.NotEqual(first.Preview, other.Preview);
        Assert.NotEqual(first.Record, other.Record);
    }

    [Fact]
    public void ADoubleClickOnTheButtonStartsOnePreview()
    {
        using var f = new RandomizerFixture(seed: 4);
        var before = f.Dump();
        // The point is worked out once, so both taps land on the same spot even if the first one
        // changes the menu.
        var p = f.Host.Engine.Canvas.CanvasToScreen(Centre(f.RandomButton.Node), f.Host.Engine.ScreenWidth, f.Host.Engine.ScreenHeight);
        f.Host.Tap(p.X, p.Y);
        f.Host.Tap(p.X, p.Y, tapCount: 2);
        f.StepUntil(() => f.Dm.cp is { Interactable: true }, "no preview opened");
        // Leaves time for a wrongly started second preview to write its log line before the count.
        f.Host.StepSeconds(0.5f);

        // A preview logs one brow change, so these lines count the previews started.
        Assert.Single(f.Host.LogLines, l => l.StartsWith("set face with ") && l.EndsWith(" at ebrow"));
        f.Cancel();
        Assert.Equal(before.Lines, f.Dump().Lines);
        Assert.True(f.Dm.du.Interactable, "the menu did not come back after x");

        // Once the first preview is closed, the button works again.
        f.Randomize();
        // The log accumulates over the test: one line from the double click plus one from this
        // press.
        Assert.Equal(2, f.Host.LogLines.Count(l => l.StartsWith("set face with ") && l.EndsWith(" at ebrow")));
    }

    /// <summary>
    /// For an ordinary picture the tint is white with alpha one minus the camera colour's largest
    /// channel: dark peaks at 0.4, giving 0.6, and white gives 0. The dotted picture and a missing
    /// picture take the second colour instead.
    /// </summary>
    [Fact]
    public void TheBackgroundShowsThroughTheMoreTheDarkerTheCameraColour()
    {
        using var f = new RandomizerFixture();
        var r = f.Randomizer;
        // The method is called without a button press here, so the menu reference is set by hand
        // first.
        r.dm = f.Dm;
        var dark = new Color(0.2f, 0.4f, 0.1f);
        var two = new Color(0.3f, 0.1f, 0.5f);
        var cases = new (string? Picture, Color One, Color Expected)[]
        {
            ("bgbedroom", Color.White, new Color(1f, 1f, 1f, 0f)),
            ("bgbedroom", dark, new Color(1f, 1f, 1f, 0.6f)),
            ("bgpdots", dark, two),
            (null, dark, two),
        };
        foreach (var (picture, one, expected) in cases)
        {
            f.Face.bg.Sprite = picture == null ? null : f.Sprite("bg", picture);
            r.RandomizeBackground(one, two);
            Assert.Equal(one, f.Camera.BackgroundColor);
            var got = f.Face.bg.Color;
            Assert.True(Vector4.Distance(new(got.R, got.G, got.B, got.A), new(expected.R, expected.G, expected.B, expected.A)) < Tolerance,
                $"{picture ?? "no picture"} under {one}: {got}, expected {expected}");
        }
    }

    [Fact]
    public void ThePalettesAreThirtyTwoDrawsWithTheCoolGreySchemeSixTimes()
    {
        Assert.Equal(32, Palettes.Draws.Count);
        // With index 2 itself these five make six equal entries out of 32.
        foreach (var i in new[] { 4, 20, 29, 30, 31 }) Assert.Equal(Palettes.Draws[2], Palettes.Draws[i]);
        Assert.Equal(Color.FromBytes(0x41, 0xA6, 0xD2), Palettes.Draws[5][3]);
        Assert.Equal(7, Palettes.Draws[5].Count);
        Assert.All(Palettes.Draws, p => Assert.All(p, c => Assert.Equal(1f, c.A)));
    }

    /// <summary>The images of the removable layers the portrait wears, second images of pairs included.</summary>
    private static List<Image> Worn(FaceManager face) =>
        face.XtraStuff.Where(k => k.Value != null && ItemCodes.IsRemovable(k.Key[..2]) && (k.Key.Length == 2 || k.Key[2] == '2')).Select(k => k.Value!).ToList();

    /// <summary>The first member of a conflict group never shows beside another member of its group.</summary>
    private static void AssertNoConflicts(FaceManager face, string context)
    {
        // Only the first member is exclusive; the others in a group may show together.
        foreach (var group in randomize.ConflictGroups)
        {
            if (!Shown(face, group[0])) continue;
            foreach (var other in group.Skip(1))
                Assert.False(Shown(face, other), $"{context}: {group[0]} and {other} together");
        }
    }

    /// <summary>
    /// A registry entry alone is not enough: its image may be null or hidden, and a hidden parent
    /// counts as hidden too.
    /// </summary>
    private static bool Shown(FaceManager face, itemType it) =>
        face.XtraStuff.TryGetValue(it.Code(), out var image) && image != null && image.Node.ActiveInHierarchy;

    /// <summary>
    /// Sizes are checked as growth from a base size, such as 115 by 104 for the iris. Where growth
    /// must be even, width and height have to change by the same amount.
    /// </summary>
    private static void AssertProportionsInRange(FaceManager face, string context)
    {
        var iris = face.leftE[1].Node.Rect.SizeDelta;
        InRange(iris.X - 115f, -10f, 7.5f, context + " iris");
        Near(iris.X - 115f, iris.Y - 104f, context + " iris grows evenly");
        Assert.Equal(iris, face.rightE[1].Node.Rect.SizeDelta);

        var lashes = face.skin[2];
        var grown = lashes.Node.Rect.SizeDelta - lashes.Sprite!.NaturalSize;
        InRange(grown.X, -4.2f, 7f, context + " lashes");
        Near(grown.X, grown.Y, context + " lashes grow evenly");
        Assert.Equal(lashes.Node.Rect.SizeDelta, face.skin[3].Node.Rect.SizeDelta);

        var head = face.skin[1].Node.Rect.SizeDelta;
        InRange(head.X, 726f - 12f, 726f + 3f, context + " head width");
        InRange(head.Y, 779.12f - 3.5f, 779.12f + 10.5f, context + " head height");
        // The head's width change divided by 30 is the factor the bangs must share. A head 714
        // wide gives -12 / 30 = -0.4, so bangs with a width factor of 100 would be 40 narrower.
        // Bangs without an entry in the table are not checked.
        var b = (head.X - 726f) / 30f;
        if (face.bangs.Sprite is { } bangs && randomize.BangsSizes.TryGetValue(bangs.Name, out var factor))
        {
            var size = face.bangs.Node.Rect.SizeDelta;
            Near(bangs.NaturalSize.X + b * factor.Width, size.X, context + " bangs follow the head's width");
            InRange(size.Y - bangs.NaturalSize.Y, -0.6f * factor.Height, 0.6f * factor.Height, context + " bangs height");
        }

        var nose = face.skin[0].Node.Rect.SizeDelta;
        InRange(nose.X - 352f, -12f, 4.5f, context + " nose");
        Near(nose.X - 352f, nose.Y - 304f, context + " nose grows evenly");

        InRange(face.VertLip, -4f, 7f, context + " VertLip");
        InRange(face.VertEye, -2.75f, 2.75f, context + " VertEye");
        InRange(face.HorzEye, -2f, 4f, context + " HorzEye");
        InRange(face.VertEB, -15f, 15f, context + " VertEB");
        // The nose offset has two valid sources: three times the lip offset, or a whole number of
        // its own from -4 to 3. With lips at 5 the nose may sit at 15, which the second range
        // alone would reject.
        var followsLips = MathF.Abs(face.VertNose - 3f * face.VertLip) < Tolerance;
        var own = face.VertNose == MathF.Round(face.VertNose) && face.VertNose is >= -4f and <= 3f;
        Assert.True(followsLips || own, $"{context}: VertNose {face.VertNose} with VertLip {face.VertLip}");
    }

    /// <summary>
    /// Hair, irises, skin, camera and every recoloured layer come from one palette: the irises
    /// from its first half, the skin from its first two colours; pairs share their colour.
    /// </summary>
    private static void AssertOnePalette(FaceManager face, Platform.Rendering.Camera camera, string context)
    {
        var hair = face.hair.Color;
        Assert.Equal(hair, face.bangs.Color);
        Assert.Equal(hair, face.leftE[2].Color);
        Assert.Equal(hair, face.rightE[2].Color);

        var layers = new List<Color>();
        foreach (var (key, image) in face.XtraStuff)
        {
            // Second images are compared through their first, and the listed face and hair keys
            // are not collected as recoloured layers.
            if (image == null || key.EndsWith('2') || !image.Node.ActiveInHierarchy || key is "ir" or "eb" or "e_" or "l_" or "bh" or "b_") continue;
            if (face.XtraStuff.TryGetValue(key + "2", out var second) && second != null)
                Assert.True(image.Color == second.Color, $"{context}: the two {key} images differ");
            if (image.Sprite?.Name == "sx_tears") Assert.True(image.Color == Color.White, $"{context}: the tears were recoloured");
            // Layers that keep their own colours are matched by node name or picture name; the
            // rest must fit the palette.
            if (!randomize.KeepColour.Contains(image.Node.Name) && !randomize.KeepColour.Contains(image.Sprite?.Name ?? "")) layers.Add(image.Color);
        }
        var (left, right, skin, sky) = (face.leftE[1].Color, face.rightE[1].Color, face.skin[1].Color, camera.BackgroundColor);
        // One palette has to satisfy all the conditions at once. Halves round down, so a palette
        // of seven colours offers its first three to the irises. A white camera is accepted from
        // any palette.
        Assert.Contains(Palettes.Draws, p =>
            p.Contains(hair) && p.Take(p.Count / 2).Contains(left) && p.Take(p.Count / 2).Contains(right) && p.Take(2).Contains(skin)
            && (sky == Color.White || p.Contains(sky)) && layers.All(p.Contains));
    }

    /// <summary>
    /// A NaN fails too, because both comparisons are then false.
    /// </summary>
    private static void InRange(float v, float min, float max, string what) =>
        Assert.True(v >= min - Tolerance && v <= max + Tolerance, $"{what}: {v} outside [{min}, {max}]");

    private static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < Tolerance, $"{what}: {actual}, expected {expected}");

    private static Vector2 Centre(Node node)
    {
        // Corners 0 and 2 are diagonal opposites, so their midpoint is the centre even if the node
        // is turned.
        var c = node.Rect.GetWorldCorners();
        return (c[0] + c[2]) / 2f;
    }
}
