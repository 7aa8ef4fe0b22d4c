/*
 * Checks how FaceManager.faceSet puts a sprite on a layer of the face, which undo record it
 * returns, and how Remove takes the layer off again. A test makes its own PortraitFixture, calls
 * faceSet with a sprite and an itemType, and compares the returned set, set2, before and colour
 * values with the scene tree and with the XtraStuff registry. The registry is keyed by short
 * category codes, with a trailing 2 for the second image of a pair. Remove updates the registry at
 * once but nodes are destroyed at the end of the frame, so EndFrame must run before IsDestroyed is
 * checked.
 */
using System.Numerics;
using Quillbloom.Items;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Tests.Portrait;

public class FaceManagerTests
{
    private const float Eps = 1e-3f;

    [Fact]
    public void TheRegistryStartsWithItsTwentyKeysInOrder()
    {
        using var p = new PortraitFixture();
        Assert.Equal(["b_", "ir", "ir2", "w_", "w_2", "ey", "ey2", "bh", "e_", "e_2", "eb", "eb2", "l_", "n_", "bg", "bl", "t_", "BY", "HD", "CHIN"],
            p.Face.XtraStuff.Keys);
        // The key with the 2 belongs to the right eye here, so "ir2" is the same image as
        // rightE[1].
        Assert.Same(p.Face.rightE[1], p.Face.XtraStuff["ir2"]);
        // A key can be present with no image behind it, so code that walks the registry has to
        // allow for null values.
        Assert.Null(p.Face.XtraStuff["CHIN"]);
        // The skin gets its "sk" entry only once faceSet has been called for itemType.skin.
        Assert.False(p.Face.XtraStuff.ContainsKey("sk"));
    }

    /// <summary>A category, a catalogue sprite of it, the expected parent, position, pairing and draw position.</summary>
    public sealed record Row(itemType It, string Folder, string Sprite, Func<FaceManager, Node> Parent, float X, float Y, bool Pair, Func<FaceManager, Node, int>? Draw = null)
    {
        /// <summary>
        /// Names a theory case by category and sprite, such as "bronzer br", in place of the
        /// record's generated text, which would print every property, delegates included.
        /// </summary>
        public override string ToString() => $"{It} {Sprite}";
    }

    /// <summary>
    /// Finds the head through skin[6], which hangs directly from it. The head is therefore taken
    /// from the live tree and not looked up by node name.
    /// </summary>
    private static Node HeadOf(FaceManager f) => f.skin[6].Node.Parent!;

    /// <summary>
    /// For a row with Pair set, X is the place of the second image and the first is expected at
    /// minus X, so 65 for the bronzer means -65 and 65. The se and xe rows leave Pair false
    /// although they make two images, because theirs are not mirrored about the head: X and Y there
    /// are the place of the first image on its own eye. A row without Draw leaves the draw position
    /// unchecked.
    /// </summary>
    public static TheoryData<Row> ExtraLayers => new()
    {
        // Both images of a pair go to the same position: the right one, made second, ends up there.
        new(itemType.bronzer, "xtra", "br", HeadOf, 65f, 22.9f, true, (_, _) => 3),
        new(itemType.mUstache, "guy", "mUstache", f => f.skin[0].Node, 0f, -111.4f, false),
        new(itemType.ZLayered, "clothes", "ZL", f => f.clothes.Node.Parent!, 0f, 0f, false, (f, _) => f.clothes.Node.SiblingIndex + 1),
        new(itemType.UEye, "xtra", "UE", HeadOf, 22.3f, -31.5f, true),
        new(itemType.EARRING3, "guy", "EARRING3", f => f.skin[10].Node, 59.8f, -13.2f, false),
        new(itemType.bDaid, "xtra", "bD", f => f.skin[0].Node, 0f, 24.8f, true, (_, n) => n.Parent!.ChildCount - 2),
        new(itemType.JBandage, "xtra", "JB", HeadOf, -160.7f, -386.9f, false, (f, _) => f.bangs.Node.SiblingIndex - 1),
        new(itemType.BOW, "clothes", "BOW2", f => f.clothes.Node.Parent!, 0f, 309.29f, false),
        new(itemType.chneckwear, "clothes", "chokerbow", f => f.clothes.Node.Parent!, -1f, 531.46f, false, (_, _) => 0),
        // "At the clothes" with the clothes first among their siblings is position 0, which means last.
        new(itemType.chneckwear, "clothes", "choker", f => f.clothes.Node.Parent!, -7.8f, 486.5f, false, (_, n) => n.Parent!.ChildCount - 1),
        new(itemType.glasses, "clothes", "gl", HeadOf, 0f, 0.83f, false, (_, n) => n.Parent!.ChildCount - 1),
        new(itemType.freckles, "xtra", "fr", HeadOf, 0f, -124.67f, false, (f, _) => f.skin[0].Node.SiblingIndex + 1),
        new(itemType.starfreckles, "xtra", "st", HeadOf, 0f, -156.6f, false, (f, _) => f.skin[6].Node.SiblingIndex + 1),
        new(itemType.lippiercing, "xtra", "li", f => f.lips.Node, 0f, 32.9f, false),
        new(itemType.nosepiercing, "xtra", "no", f => f.skin[0].Node, -50.9f, -51f, false),
        new(itemType.overalls, "clothes", "ov", f => f.clothes.Node.Parent!, 0f, 0f, false),
        new(itemType.sl1, "xtra", "sl1", f => f.lips.Node, 0.55f, 11.1f, false),
        new(itemType.sx_tears, "xtra", "sx", f => f.rightE[0].Node, 29.7f, -39.86f, false),
        new(itemType.bubble, "xtra", "bu", HeadOf, 0f, -322.5f, false),
        new(itemType.EPatch, "xtra", "EP", f => f.rightE[0].Node, -177f, -68f, false),
        new(itemType.hdphones, "xtra", "hd", HeadOf, 0f, 452.1f, true),
        new(itemType.ctetopband, "xtra", "ctcr", HeadOf, 0f, 551.46f, true),
        new(itemType.msk, "xtra", "ms", HeadOf, 0f, -121f, true),
        new(itemType.scar, "xtra", "sc", f => f.rightE[0].Node, -7.828147f, 16.29871f, false),
        new(itemType.eear, "xtra", "ee", HeadOf, 121.5f, 485.8f, true),
        new(itemType.hesidehorn, "xtra", "he", HeadOf, 146.3f, 497.49f, true),
        new(itemType.hrclip, "xtra", "hr", HeadOf, 320.5f, 170.4f, false, (f, _) => f.bangs.Node.SiblingIndex + 1),
        new(itemType.harts, "xtra", "hart", HeadOf, 6f, 524.4f, false),
        new(itemType.b0odnos, "xtra", "b0", f => f.skin[0].Node, 45f, -47f, false),
        new(itemType.bood, "xtra", "bo", HeadOf, 138f, -16.1f, false),
        new(itemType.flower, "xtra", "fl", HeadOf, 0f, 336.5f, false),
        new(itemType.se, "eye", "se1", f => f.leftE[0].Node, -3f, 7.783465f, false, (_, _) => 1),
        // Position 1 of an iris with no children is past its end: the overlay is its only child.
        new(itemType.xe, "eye", "xe2", f => f.leftE[1].Node, -4.5f, -5.4f, false, (_, _) => 0),
    };

    /// <summary>
    /// Prefers the exact name and only then takes the first sprite that starts with the prefix.
    /// Without the exact pass "choker" could resolve to "chokerbow", which has a different place.
    /// If nothing matches, First throws and the test stops there.
    /// </summary>
    private static Platform.Rendering.Sprite Find(PortraitFixture p, string folder, string prefix) =>
        p.Host.Engine.Resources.LoadAll(folder).FirstOrDefault(s => s.Name == prefix)
        ?? p.Host.Engine.Resources.LoadAll(folder).First(s => s.Name.StartsWith(prefix, StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(ExtraLayers))]
    public void AnExtraLayerIsClonedUnderItsParentAtItsPlaceAndRegistered(Row row)
    {
        using var p = new PortraitFixture();
        var f = p.Face;
        var sprite = Find(p, row.Folder, row.Sprite);
        var key = row.It.Code();
        // The parent is looked up before the call, so the new layer is compared with a node that
        // already existed.
        var parent = row.Parent(f);

        var undo = f.faceSet(sprite, row.It);

        var set = Assert.IsType<Image>(undo.set);
        Assert.Same(set, f.XtraStuff[key]);
        Assert.Same(parent, set.Node.Parent);
        Assert.EndsWith("(Clone)", set.Node.Name);
        Assert.Same(sprite, set.Sprite);
        Assert.Equal(sprite.NaturalSize, set.Node.Rect.Size);
        // The layer did not exist before the call, so there is no earlier sprite to report and the
        // earlier colour falls back to white.
        Assert.Null(undo.before);
        Assert.Equal(Color.White, undo.beforeC);
        Assert.True(set.Node.ActiveSelf);
        // The eye overlays get one image per eye, both registered, but only the first one's
        // position is compared, since the row holds a single pair of coordinates.
        if (row.It is itemType.se or itemType.xe)
        {
            var second = Assert.IsType<Image>(undo.set2);
            Assert.Same(second, f.XtraStuff[key + "2"]);
            Assert.Same(sprite, second.Sprite);
            Assert.Equal(new Vector2(row.X, row.Y), set.Node.Rect.AnchoredPosition);
        }
        else if (row.Pair)
        {
            var second = Assert.IsType<Image>(undo.set2);
            Assert.Same(second, f.XtraStuff[key + "2"]);
            Assert.Equal(new Vector2(-row.X, row.Y), set.Node.Rect.AnchoredPosition);
            Assert.Equal(new Vector2(row.X, row.Y), second.Node.Rect.AnchoredPosition);
            // The first image is the mirrored one. Both pivots sit on the left edge, so the second
            // image extends to the right from X, while the first, turned half way round the Y
            // axis, extends to the left from minus X. With any other pivot the two halves would no
            // longer be symmetrical about the middle.
            Assert.Equal(new Vector3(0, 180, 0), set.Node.Rect.LocalEulerAngles);
            Assert.Equal(Vector3.Zero, second.Node.Rect.LocalEulerAngles);
            Assert.Equal(0f, set.Node.Rect.Pivot.X);
            Assert.Equal(0f, second.Node.Rect.Pivot.X);
            Assert.Equal(set.Node.Rect.Pivot.Y, second.Node.Rect.Pivot.Y);
            Assert.Same(sprite, second.Sprite);
            Assert.Equal(Color.White, undo.beforeC2);
        }
        else
        {
            // A single layer must leave no second image and no key ending in 2, because that key
            // is what marks a layer as a pair in the registry.
            Assert.Null(undo.set2);
            Assert.Equal(new Vector2(row.X, row.Y), set.Node.Rect.AnchoredPosition);
            Assert.False(f.XtraStuff.ContainsKey(key + "2"));
        }
        // Draw is evaluated after the call, so the sibling positions it reads already count the
        // new layer. For JBandage, inserting the layer pushes the bangs up by one, and the bangs'
        // index minus 1 is then the layer itself, directly below them. For bDaid the second image
        // is last, which leaves the first at ChildCount - 2.
        if (row.Draw != null) Assert.Equal(row.Draw(f, set.Node), set.Node.SiblingIndex);
        if (row.It is itemType.sl1 or itemType.xe) Assert.Equal("Additive", set.Material?.ShaderName);
    }

    [Fact]
    public void SettingAnExtraLayerTwiceKeepsOneImageAndReportsTheFirstSprite()
    {
        using var p = new PortraitFixture();
        var f = p.Face;
        var glasses = p.Host.Engine.Resources.LoadAll("clothes").Where(s => s.Name.StartsWith("gl")).ToArray();
        var first = f.faceSet(glasses[0], itemType.glasses);
        // Counted after the first call, so the comparison further down shows that the second call
        // added no node under the head.
        var children = f.skin[6].Node.Parent!.ChildCount;
        var second = f.faceSet(glasses[1], itemType.glasses);
        Assert.Same(first.set, second.set);
        // The undo record of the second call holds the sprite of the first, which is what an undo
        // has to put back.
        Assert.Same(glasses[0], second.before);
        Assert.Same(glasses[1], second.set!.Sprite);
        Assert.Equal(children, f.skin[6].Node.Parent!.ChildCount);

        var horns = p.Host.Engine.Resources.LoadAll("xtra").Where(s => s.Name.StartsWith("he")).ToArray();
        var a = f.faceSet(horns[0], itemType.hesidehorn);
        var b = f.faceSet(horns[1], itemType.hesidehorn);
        // The same holds for a pair: both images are reused, and the single before value serves
        // the two of them, as they show the same sprite.
        Assert.Same(a.set, b.set);
        Assert.Same(a.set2, b.set2);
        Assert.Same(horns[0], b.before);
    }

    [Fact]
    public void APairRegistersTheCodeAndCodeTwoAndRemovingTheCodeTakesBoth()
    {
        using var p = new PortraitFixture();
        var f = p.Face;
        var undo = f.faceSet(Find(p, "xtra", "br"), itemType.bronzer);
        Assert.True(f.XtraStuff.ContainsKey("br") && f.XtraStuff.ContainsKey("br2"));
        // Only the plain code is passed. Remove has to find the partner under "br2" itself,
        // otherwise half of the pair would stay on the face.
        f.Remove("br");
        Assert.False(f.XtraStuff.ContainsKey("br"));
        Assert.False(f.XtraStuff.ContainsKey("br2"));
        // The keys are gone straight after Remove, but the nodes count as destroyed only once the
        // frame has ended.
        p.EndFrame();
        Assert.True(undo.set!.Node.IsDestroyed);
        Assert.True(undo.set2!.Node.IsDestroyed);
        Assert.Contains("removoing br at blush(Clone)", p.Host.LogLines);
    }

    [Fact]
    public void EarringsHangOneOnEachEarBothTurnedOver()
    {
        using var p = new PortraitFixture();
        var f = p.Face;
        var undo = f.faceSet(p.Sprite("guy", "earing1"), itemType.earing1);
        // Unlike the pairs on the head, each earring has its own ear as parent. Both can therefore
        // use the same local position and the same half turn, where a pair sharing one parent
        // needs X with opposite signs.
        Assert.Same(f.skin[10].Node, undo.set!.Node.Parent);
        Assert.Same(f.skin[9].Node, undo.set2!.Node.Parent);
        Assert.Same(undo.set, f.XtraStuff["ea"]);
        Assert.Same(undo.set2, f.XtraStuff["ea2"]);
        foreach (var i in new[] { undo.set, undo.set2 })
        {
            Assert.Equal(new Vector2(96.8f, -102.5f), i.Node.Rect.AnchoredPosition);
            Assert.Equal(new Vector3(0, 180, 0), i.Node.Rect.LocalEulerAngles);
        }
        f.Remove("ea");
        p.EndFrame();
        Assert.True(undo.set2.Node.IsDestroyed);
    }

    [Fact]
    public void SwitchingTheEyeOverlayKeepsTheImagesWhereTheFirstOnePutThem()
    {
        using var p = new PortraitFixture();
        var f = p.Face;
        var first = f.faceSet(p.Sprite("eye", "Se"), itemType.se);
        Assert.Equal(new Vector2(9.5f, 0.5f), first.set!.Node.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(-28.2f, 0.5f), first.set2!.Node.Rect.AnchoredPosition);
        // On a fresh face "se1" would go to -3, 7.78, as the table of extra layers has it. Here
        // the images already exist from "Se", so only the sprite changes and they stay at 9.5,
        // 0.5: the place is given when the images are made, not on each call.
        var second = f.faceSet(p.Sprite("eye", "se1"), itemType.se);
        Assert.Same(first.set, second.set);
        Assert.Equal(new Vector2(9.5f, 0.5f), second.set!.Node.Rect.AnchoredPosition);
        Assert.Equal("Se", second.before!.Name);
    }

    /// <summary>
    /// These categories accept only certain sprite names. For any other name faceSet must return a
    /// record without an image and leave the registry keys as they were, in the same order.
    /// </summary>
    [Theory]
    [InlineData(itemType.se, "w_hites")]
    [InlineData(itemType.xe, "iris")]
    [InlineData(itemType.chneckwear, "BOW")]
    [InlineData(itemType.ctetopband, "ctetop")]
    public void AnUnlistedSpriteNameDoesNothing(itemType it, string name)
    {
        using var p = new PortraitFixture();
        var before = p.Face.XtraStuff.Keys.ToList();
        var sprite = new Platform.Rendering.Sprite(name, new Platform.Rendering.Texture(4, 4));
        var undo = p.Face.faceSet(sprite, it);
        Assert.Null(undo.set);
        Assert.Equal(before, p.Face.XtraStuff.Keys);
    }

    [Theory]
    [InlineData("t_")]
    [InlineData("bl")]
    [InlineData("bE")]
    public void RemovingASwitchableLayerHidesItAndSettingItShowsItAgain(string code)
    {
        using var p = new PortraitFixture();
        var f = p.Face;
        // Turns the code back into a category by taking the first enum value that maps to it. "t_"
        // and "bl" are in the registry from the start, while "bE" enters it only when the layer is
        // set.
        var it = Enum.GetValues<itemType>().First(v => v.Code() == code);
        var sprite = code switch { "t_" => p.At("clothes", 10), "bl" => Find(p, "xtra", "bl"), _ => p.At("guy", 0) };
        var image = f.faceSet(sprite, it).set!;
        Assert.True(image.Node.ActiveSelf);
        f.Remove(code);
        Assert.False(image.Node.ActiveSelf);
        Assert.False(f.XtraStuff.ContainsKey(code));
        // A destroyed node would show up only after the frame has ended, so this step is what
        // proves that the layer was hidden and not destroyed.
        p.EndFrame();
        Assert.False(image.Node.IsDestroyed);
        // Setting the layer again must find the hidden image, show it and put its key back, not
        // make a second one.
        Assert.Same(image, f.faceSet(sprite, it).set);
        Assert.True(image.Node.ActiveSelf);
        Assert.Same(image, f.XtraStuff[code]);
    }

    [Theory]
    [InlineData("ctband", true)]
    [InlineData("ctbeanie", true)]
    [InlineData("ctpuff", true)]
    [InlineData("ctcr", false)]
    public void HeadwearHidesTheBackHairUntilItIsRemoved(string name, bool hides)
    {
        using var p = new PortraitFixture();
        var f = p.Face;
        var sprite = name == "ctcr" ? p.Sprite("xtra", name) : p.Sprite("guy", name);
        var undo = f.faceSet(sprite, itemType.ctetopband);
        Assert.Equal(!hides, f.hair.Node.ActiveSelf);
        // The height depends on the sprite name and not only on the category. "ctcr" takes the
        // default 551.46, the same value as in the table of extra layers, and is the one here that
        // leaves the back hair visible.
        var expectedY = name switch { "ctband" => 504f, "ctbeanie" => 587.2f, "ctpuff" => 597.7f, _ => 551.46f };
        Assert.Equal(expectedY, undo.set!.Node.Rect.AnchoredPosition.Y, 3);
        f.Remove("ct");
        // For "ctcr" the hair was never hidden, so this also checks that removing such headwear
        // does not switch the hair off.
        Assert.True(f.hair.Node.ActiveSelf);
    }

    [Fact]
    public void CodesThatCannotBeRemovedAreUntouched()
    {
        using var p = new PortraitFixture();
        var f = p.Face;
        // Setting the skin adds its "sk" entry, so the snapshot taken next covers the skin as
        // well.
        f.faceSet(null, itemType.skin);
        // The list is a copy, because Remove deletes keys and the registry itself could not be
        // compared with its earlier state.
        var before = f.XtraStuff.ToList();
        foreach (var code in ItemCodes.CannotRemove) f.Remove(code);
        p.EndFrame();
        foreach (var (key, image) in before)
        {
            // Entries without an image are skipped, since Remove deletes their key even for a code
            // on the CannotRemove list, as the last two checks show.
            if (image == null) continue;
            Assert.Same(image, f.XtraStuff[key]);
            Assert.False(image.Node.IsDestroyed);
            Assert.True(image.Node.ActiveSelf);
        }
        // Keys without an image are simply deleted.
        Assert.False(f.XtraStuff.ContainsKey("BY"));
        Assert.False(f.XtraStuff.ContainsKey("HD"));
    }

    [Fact]
    public void RemovingUnregisteredEffectAndParticleCodesRunsTheirCleanUp()
    {
        using var p = new PortraitFixture();
        var f = p.Face;
        var holder = p.EffectHolder!;
        // The three particle codes differ only in letter case, and each has to clear the child
        // whose name starts with its own spelling. "hartic" belongs to the hearts and must survive
        // until "ha" is removed.
        foreach (var name in new[] { "particle_snow", "Particle_petal", "pArticle_sparkle", "hartic" }) holder.CreateChild(name);
        f.Remove("pa");
        f.Remove("Pa");
        f.Remove("pA");
        p.EndFrame();
        Assert.Equal(["hartic"], holder.Children.Select(c => c.Name));

        var glitch = p.Host.Engine.MainCamera!.Node.GetComponent<Glitch>()!;
        Assert.False(glitch.Enabled);
        // No sprite is needed: setting this category switches on the effect that already sits on
        // the camera, gives it its drift and registers the key with no layer of its own.
        f.faceSet(null, itemType.GXlitch);
        Assert.True(glitch.Enabled);
        Assert.Equal(0.25f, glitch.colorDrift);
        Assert.True(f.XtraStuff.ContainsKey("GX"));
        f.Remove("GX");
        Assert.False(glitch.Enabled);
        Assert.False(f.XtraStuff.ContainsKey("GX"));

        var camera = p.Host.Engine.MainCamera!.Node;
        Platform.Rendering.PostEffect[] effects =
        [
            camera.GetComponent<Platform.Rendering.Effects.BloomEffect>()!,
            camera.GetComponent<Platform.Rendering.Effects.DitherEffect>()!,
            camera.GetComponent<Platform.Rendering.Effects.ColorRampEffect>()!,
            camera.GetComponent<ColorFX>()!,
        ];
        // The effects are switched on directly, without faceSet, so their codes are not in the
        // registry. Remove must still switch them off, which means its clean-up cannot depend on
        // the key being present.
        foreach (var e in effects) e.Enabled = true;
        foreach (var code in new[] { "BM", "BN", "RP", "CX" }) f.Remove(code);
        Assert.All(effects, e => Assert.False(e.Enabled));

        var hearts = f.faceSet(Find(p, "xtra", "hart"), itemType.harts);
        // Removing the hearts does two things: it destroys their image and it clears the "hartic"
        // child left over from the particle checks, which empties the holder.
        f.Remove("ha");
        p.EndFrame();
        Assert.True(hearts.set!.Node.IsDestroyed);
        Assert.Empty(holder.Children);
    }

    [Fact]
    public void WaterAndWaterfallGetTheirOwnImageBesideTheBackgroundWithTheirEffect()
    {
        using var p = new PortraitFixture();
        var f = p.Face;
        var fall = f.faceSet(null, itemType.wfFallScript);
        Assert.Equal("wf", fall.set!.Node.Name);
        Assert.Same(f.bg.Node.Parent, fall.set.Node.Parent);
        // Draw position 0 means last: over the background.
        Assert.Equal(f.bg.Node.SiblingIndex + 1, fall.set.Node.SiblingIndex);
        Assert.NotNull(fall.set.GetComponent<WaterfallScript>());
        Assert.Null(fall.set.Sprite);
        Assert.Equal(Color.White, fall.beforeC);

        // The water goes just below the waterfall.
        var water = f.faceSet(null, itemType.wdEluxeScript);
        Assert.Equal("wd", water.set!.Node.Name);
        Assert.NotNull(water.set.GetComponent<WaterScript>());
        // Both layers ask for the position just above the background. The one set later takes it
        // and pushes the earlier one up, so water set after the waterfall ends up between the two.
        Assert.Equal(["bg", "wd", "wf"], f.bg.Node.Parent!.Children.Select(c => c.Name));
        Assert.Same(water.set, f.XtraStuff["wd"]);

        // Set again, the waterfall reports the light colour it had.
        fall.set.GetComponent<WaterfallScript>()!.LightColor = new Color(1, 0, 0, 1);
        // For this category beforeC carries the script's light colour and not the image's colour.
        // The call also has to reuse the existing script, as a second one on the same node would
        // fail the count below.
        var again = f.faceSet(null, itemType.wfFallScript);
        Assert.Same(fall.set, again.set);
        Assert.Equal(new Color(1, 0, 0, 1), again.beforeC);
        Assert.Single(fall.set.Node.GetComponents<WaterfallScript>());

        f.Remove("wd");
        f.Remove("wf");
        p.EndFrame();
        Assert.True(water.set.Node.IsDestroyed);
        Assert.True(fall.set.Node.IsDestroyed);
    }

    [Theory]
    [InlineData(itemType.particle_snow, "pa")]
    [InlineData(itemType.pArticle_sparkle, "pA")]
    [InlineData(itemType.Particle_petal, "Pa")]
    [InlineData(itemType.FRGradient, "FR")]
    [InlineData(itemType.BMlm, "BM")]
    [InlineData(itemType.CXolor, "CX")]
    public void ParticlesAndScreenEffectsRegisterTheirCodeWithoutAnImage(itemType it, string code)
    {
        using var p = new PortraitFixture();
        // An arbitrary sprite will do, since no image is made from it.
        var sprite = p.At("xtra", 27);
        var undo = p.Face.faceSet(sprite, it);
        Assert.True(p.Face.XtraStuff.ContainsKey(code));
        Assert.Null(p.Face.XtraStuff[code]);
        Assert.Null(undo.set);
        // For particles, before holds the sprite passed in this very call, not an earlier one, so
        // callers cannot read it as the previous state.
        if (ItemCodes.IsParticle(it.ToString())) Assert.Same(sprite, undo.before);
    }

    [Fact]
    public void TheBackgroundWithoutASpriteIsTransparentANewPictureIsWhiteTheSamePictureKeepsItsColour()
    {
        using var p = new PortraitFixture();
        var f = p.Face;
        var pictures = p.Host.Engine.Resources.LoadAll("bg");
        // The background starts without a sprite, so its earlier colour is reported as clear. The
        // second colour slot carries the camera's background colour, which an undo needs as well.
        var first = f.faceSet(pictures[0], itemType.bg);
        Assert.Same(f.bg, first.set);
        Assert.Null(first.before);
        Assert.Equal(Color.Clear, first.beforeC);
        Assert.Equal(p.Host.Engine.MainCamera!.BackgroundColor, first.beforeC2);
        Assert.Equal(Color.White, f.bg.Color);
        Assert.Equal(new Vector2(1080, 1920), f.bg.Node.Rect.Size);

        // A tint set by hand shows whether the colour is reset: the same picture must keep it, and
        // a different one must bring back white.
        f.bg.Color = new Color(0.5f, 0.2f, 0.1f);
        f.faceSet(pictures[0], itemType.bg);
        Assert.Equal(new Color(0.5f, 0.2f, 0.1f), f.bg.Color);
        f.faceSet(pictures[1], itemType.bg);
        Assert.Equal(Color.White, f.bg.Color);

        var none = f.faceSet(null, itemType.bg);
        Assert.Null(f.bg.Sprite);
        Assert.Equal(Color.Clear, f.bg.Color);
        Assert.Same(pictures[1], none.before);
    }

    [Fact]
    public void NaturalSizeIsGivenToEveryCategoryButBackgroundNoseAndBeard()
    {
        using var p = new PortraitFixture();
        var f = p.Face;
        var nose = p.At("n_se", 0);
        var noseSize = f.skin[0].Node.Rect.Size;
        f.faceSet(nose, itemType.n_se);
        // The nose keeps the size it had, and the beard below has a fixed 680 by 380, whatever the
        // natural size of the sprite.
        Assert.Equal(noseSize, f.skin[0].Node.Rect.Size);
        var beard = f.faceSet(p.At("guy", 0), itemType.bEard);
        Assert.Equal(new Vector2(680, 380), beard.set!.Node.Rect.Size);

        foreach (var (it, folder) in new[] { (itemType.b_ngs, "b_"), (itemType.bh_air, "bh"), (itemType.l_p, "l_ps"), (itemType.ebrow, "ebrows"), (itemType.e_ye, "ey") })
        {
            var sprite = p.At(folder, 1);
            var undo = f.faceSet(sprite, it);
            Assert.Equal(sprite.NaturalSize, undo.set!.Node.Rect.Size);
            // Only some of these categories have a second image, so its size is checked where
            // there is one.
            if (undo.set2 != null) Assert.Equal(sprite.NaturalSize, undo.set2.Node.Rect.Size);
        }
    }

    [Fact]
    public void BaseLayersReportWhatTheyShowedBefore()
    {
        using var p = new PortraitFixture();
        var f = p.Face;
        // Size and sprite are read before the call, because setting the hair replaces both.
        var hairSize = f.hair.Node.Rect.Size;
        var oldHair = f.hair.Sprite;
        var hair = f.faceSet(p.At("bh", 2), itemType.bh_air);
        Assert.Same(oldHair, hair.before);
        // The old size travels in the colour slot: width as a fraction of 1500 in red, height as a
        // fraction of 2500 in green. Hair of 750 by 1250 would be reported as 0.5, 0.5, 0, 0.
        // Whoever restores it has to multiply by the same two numbers.
        Assert.Equal(new Color(hairSize.X / 1500f, hairSize.Y / 2500f, 0, 0), hair.beforeC2);
        Assert.Equal("set face with bh2 at bh_air", p.Host.LogLines.Last(l => l.StartsWith("set face with ")));

        // The lips get a distinctive colour first, so the check below can tell that the skin's
        // second colour slot carries the lip colour.
        f.lips.Color = new Color(0.9f, 0.1f, 0.2f);
        var skin = f.faceSet(null, itemType.skin);
        Assert.Same(f.skin[1], skin.set);
        Assert.Same(f.skin[1], f.XtraStuff["sk"]);
        Assert.Equal(new Color(0.9f, 0.1f, 0.2f), skin.beforeC2);

        var brows = f.faceSet(p.At("ebrows", 0), itemType.ebrow);
        Assert.Same(f.leftE[2], brows.set);
        Assert.Same(f.rightE[2], brows.set2);
        // The right brow's colour is read after the call, which works because setting the brows
        // changes their sprite and size but not their colour.
        Assert.Equal(f.rightE[2].Color, brows.beforeC2);

        // "HD" has a registry key but no image, so there is nothing to return.
        Assert.Null(f.faceSet(null, itemType.HD).set);
    }
}
