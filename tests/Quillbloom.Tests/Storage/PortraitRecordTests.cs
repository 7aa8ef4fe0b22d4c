/*
 * Checks that a portrait on screen, its record and the slot it is stored in agree in both
 * directions. WorkedExample is the common data, and Example turns it into a record, with fields
 * swapped or dropped where a test needs damage. Most tests put such a record in a slot of a
 * SlotFixture, load it, and read the face, the camera effects and the warnings; saving the slot
 * again then shows what the writer makes of the result. The round-trip test goes the other way:
 * Make dresses the face directly, and the portrait is saved, replaced, loaded and compared.
 */
using System.Numerics;
using Quillbloom.Items;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering.Effects;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Storage;

namespace Quillbloom.Tests.Storage;

/// <summary>The portrait record: its notation, the worked example, round trips of many portraits, and damaged records.</summary>
[Collection("slots")]
public class PortraitRecordTests
{
    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void NumbersAndColoursAreWrittenTheSameInEveryCulture(string culture)
    {
        // The scope lasts to the end of the method, so writing and parsing both run under the
        // given culture; under de-DE a culture-sensitive format would give 352,5 for 352.5.
        using var scope = new CultureScope(culture);
        var numbers = new (float Value, string Text)[]
        {
            (540f, "540"), (352.5f, "352.5"), (-4.5f, "-4.5"), (0.2f, "0.2"), (1e-6f, "1E-06"), (1234567f, "1234567"),
            (12345678f, "1.234568E+07"), (0f, "0"), (1f / 3f, "0.3333333"),
        };
        foreach (var (value, text) in numbers)
        {
            Assert.Equal(text, RecordText.Number(value));
            Assert.True(RecordText.TryNumber(text, out var back));
            // Compared with the value of the text, not with the number written, because seven
            // significant digits lose some: 12345678 is written 1.234568E+07 and reads back as
            // 12345680.
            Assert.Equal(float.Parse(text, System.Globalization.CultureInfo.InvariantCulture), back);
        }
        // A comma is a separator in the record, never a decimal point; grouping is refused.
        Assert.False(RecordText.TryNumber("1,5", out _));
        // The framework's own invariant float parsing accepts both of these words, so refusing
        // them takes a check in RecordText.
        Assert.False(RecordText.TryNumber("NaN", out _));
        Assert.False(RecordText.TryNumber("Infinity", out _));
        // Channels: clamped, times 255, half to even (0.5 x 255 = 127.5 goes to 128, 1.5 / 255 x 255 to 2).
        Assert.Equal("255,0,128", RecordText.Triple(new Color(1.7f, -0.2f, 0.5f, 0.3f)));
        // The green channel lands on 0.5, whose even neighbour is 0, while red's 1.5 goes up to 2;
        // rounding halves upwards would give 2,1,0.
        Assert.Equal("2,0,0", RecordText.Triple(new Color(1.5f / 255f, 0.5f / 255f, 0f)));
    }

    /// <summary>The worked example with this catalogue's own names for its sprites.</summary>
    public static readonly (string Key, string Value)[] WorkedExample =
    [
        ("eb", "eb_1|61,38,30|352.5|4"),
        ("bh", "bh2|92,60,48|540,620"),
        ("b_", "b_01|92,60,48|520,410"),
        ("e_", "e_sq|20,20,20|160,60|0"),
        ("bg", "bgsea|255,224,230"),
        ("CH", "118.5"),
        ("HD", "402|455"),
        ("BY", "610|380"),
        ("w_", "w_hites|255,255,255|255,255,255"),
        ("ir", "iris|95,140,200|95,140,200|70,70"),
        ("l_", "l_4|214,120,130|150,64|-3"),
        ("n_", "n_2|255,219,196"),
        ("t_", "t_tee|80,90,160"),
        ("bl", "blush|255,170,170"),
        ("ea", "earing1|255,215,0|255,215,0"),
        ("GX", " |0.2|0.1"),
        ("pa", " |255,255,255"),
        ("ey", "eyelid|255|-4.5|2"),
        ("HE", "0"),
        ("VE", "3.5"),
        ("VN", "-2"),
        ("SN", "-40"),
        ("S", "255,219,196"),
    ];

    /// <summary>
    /// Builds the worked example as a record. The callback sees each key with its value and returns
    /// the text to use instead, the same text to leave it alone, or null to drop the entry
    /// altogether.
    /// </summary>
    internal static PortraitRecord Example(Func<string, string, string?>? change = null)
    {
        var record = new PortraitRecord();
        foreach (var (key, value) in WorkedExample)
        {
            var v = change == null ? value : change(key, value);
            if (v == null) continue;
            // An entry goes to one of three places: the number keys into Floats, S into Skin, and
            // the rest through Set. A number key is parsed here, so text that is no number throws
            // while the record is being built and never reaches the loader.
            if (Array.IndexOf(PortraitRecord.FloatKeys, key) >= 0) record.Floats[key] = float.Parse(v, System.Globalization.CultureInfo.InvariantCulture);
            else if (key == "S") record.Skin = v;
            else record.Set(key, v);
        }
        return record;
    }

    [Fact]
    public void TheWorkedExampleLoadsAndSavedBackGivesTheSameRecord()
    {
        using var f = new SlotFixture();
        f.Put(0, "Mira", Example());
        f.Load(0);

        var face = f.Face;
        // Both irises take the one colour and the one size.
        foreach (var iris in new[] { face.leftE[1], face.rightE[1] })
        {
            Assert.Equal(Color.FromBytes(95, 140, 200), iris.Color);
            Assert.Equal(new Vector2(70f, 70f), iris.Node.Rect.Size);
        }
        var glitch = f.Menu.Host.Engine.MainCamera!.Node.GetComponent<Glitch>()!;
        Assert.True(glitch.Enabled);
        Assert.Equal(0.2f, glitch.colorDrift);
        // The GX entry holds only the drift, 0.2, and the jump, 0.1. The jitter is not stored but
        // follows from the drift: 0.4 x 0.2 = 0.08.
        Assert.Equal(0.08f, glitch.scanLineJitter, 1e-6f);
        Assert.Equal(0.1f, glitch.verticalJump);
        Assert.NotNull(face.LiveEffect("particle_snow"));
        Assert.Equal(264f, face.skin[0].Node.Rect.Size.Y);
        Assert.Equal(new Vector2(402f, 455f), face.skin[1].Node.Rect.Size);
        Assert.Equal(118.5f, face.skin[8].Node.Rect.Size.Y);
        // A tilt stored as 352.5 is the same tilt as -7.5.
        Assert.Equal(352.5f, face.leftE[2].Node.Rect.LocalEulerAngles.Z);
        Assert.Equal(352.5f, face.rightE[2].Node.Rect.LocalEulerAngles.Z);
        // The first two come from the entries VE and VN; the lip and brow offsets are the last
        // fields of l_ and eb, -3 and 4.
        Assert.Equal((3.5f, -2f, -3f, 4f), (face.VertEye, face.VertNose, face.VertLip, face.VertEB));
        Assert.Equal("earing1", face.XtraStuff["ea"]!.Sprite!.Name);
        Assert.Equal(Color.FromBytes(255, 219, 196), face.skin[1].Color);
        Assert.Empty(f.Warnings);

        // Taken before UpdateSlot rewrites the slot from the face, so the new text can be held
        // against both the stored one and the example. The expected pairs are sorted by ordinal
        // key to line up with the slot's order.
        var before = f.Slot(0);
        f.Sm.UpdateSlot(0);
        Assert.Equal(WorkedExample.ToDictionary(e => e.Key, e => e.Value).OrderBy(e => e.Key, StringComparer.Ordinal), f.Slot(0));
        Assert.Equal(before, f.Slot(0));
        Assert.Equal("Mira", f.Store.GetString("SAVE0"));
    }

    /// <summary>Portraits to keep, each made the way the menu makes it.</summary>
    public static TheoryData<string> Portraits => new() { "fresh", "everything", "pairs", "effects", "resized and turned", "extremes" };

    /// <summary>
    /// Dresses the fixture's face for one name out of Portraits, by setting images, effects and
    /// camera directly. A name without a case changes nothing and would pass as a second "fresh",
    /// so a new entry in Portraits needs a case here.
    /// </summary>
    private static void Make(SlotFixture f, string which)
    {
        var face = f.Face;
        var dm = f.Dm;
        var camera = f.Menu.Host.Engine.MainCamera!;
        // Throws when the picture does not load, because faceSet also takes null and the test
        // would then go on with a blank layer.
        void Wear(string folder, string name, itemType it) =>
            face.faceSet(f.Menu.Host.Engine.Resources.LoadSprite(folder + "/" + name) ?? throw new InvalidOperationException(name), it);
        switch (which)
        {
            case "fresh":
                break;
            case "everything":
                // One item of every category the catalogue has, each on its own layer.
                var worn = new HashSet<string>(StringComparer.Ordinal);
                foreach (var (sprite, it) in Demos.WardrobeDemoScene.Items(f.Menu.Host.Engine.Resources))
                {
                    // Several catalogue items share a code, and with it a layer. Add returns false
                    // from the second one on, so the first item listed for each code is the one
                    // worn.
                    if (!worn.Add(it.Code())) continue;
                    var ui = face.faceSet(sprite, it);
                    // Coloured as the picker colours them: both images of a pair; eyelids and pictures keep their own.
                    if (it is itemType.eyelid or itemType.bg) continue;
                    // The colour comes from the item type's number, so that categories differ and
                    // a colour stored under the wrong one shows up: number 10 gives 50,190,77.
                    var colour = Color.FromBytes((byte)(10 + (int)it * 4), (byte)(200 - (int)it), 77);
                    if (ui.set != null) ui.set.Color = colour;
                    if (ui.set2 != null) ui.set2.Color = colour;
                    // The hearts come with falling hearts, which the picker colours with them.
                    if (it == itemType.harts) dm.setUpParticles(dm.xtra[ItemCodes.HeartParticlePosition], 1, colour, true);
                }
                // A plain picture background is shaded by the background colour, as its panel does.
                camera.BackgroundColor = Color.FromBytes(20, 60, 120);
                // The brightness of 20,60,120 is 120 / 255 = 0.47, so the white background image
                // gets an alpha of about 0.53.
                face.bg.Color = new Color(1f, 1f, 1f, 1f - Hsb.FromColor(camera.BackgroundColor).B);
                foreach (var it in new[] { itemType.particle_snow, itemType.pArticle_sparkle, itemType.Particle_petal })
                {
                    // Both calls are needed: faceSet enters the particles in the face's registry,
                    // but a record keeps them only when they have an emitter as well.
                    face.faceSet(null, it);
                    PortraitReader.Particles(Color.FromBytes(200, (byte)(100 + (int)it), 30), dm, it);
                }
                break;
            case "pairs":
                Wear("guy", "earing2", itemType.earing1);
                // The two halves of a pair get different colours from here on, so a record that
                // kept one colour for both would be caught.
                face.XtraStuff["ea2"]!.Color = Color.FromBytes(1, 2, 3);
                Wear("xtra", "eearfox", itemType.eear);
                face.XtraStuff["ee"]!.Color = Color.FromBytes(250, 100, 0);
                face.XtraStuff["ee2"]!.Color = Color.FromBytes(0, 100, 250);
                face.leftE[1].Color = Color.FromBytes(10, 200, 30);
                face.rightE[1].Color = Color.FromBytes(200, 10, 30);
                break;
            case "effects":
                // This has to come before the settings below, which look up the wf and wd layers
                // in XtraStuff and would not find them otherwise.
                foreach (var it in new[] { itemType.GXlitch, itemType.BNry, itemType.BMlm, itemType.RPamp, itemType.CXolor, itemType.FRGradient, itemType.wfFallScript, itemType.wdEluxeScript })
                    face.faceSet(null, it);
                var cam = camera.Node;
                var glitch = cam.GetComponent<Glitch>()!;
                glitch.colorDrift = 0.35f;
                // Must stay 0.4 times the drift set just above, since loading works the jitter out
                // from the drift; any other ratio would not come back.
                glitch.scanLineJitter = 0.4f * 0.35f;
                glitch.verticalJump = 0.05f;
                var dither = cam.GetComponent<DitherEffect>()!;
                (dither.Enabled, dither.DarkColor, dither.LightColor, dither.Opacity) = (true, Color.FromBytes(10, 20, 30), Color.FromBytes(240, 230, 220), 0.75f);
                var bloom = cam.GetComponent<BloomEffect>()!;
                (bloom.Enabled, bloom.Intensity, bloom.Radius) = (true, 0.3f, 7f);
                var ramp = cam.GetComponent<ColorRampEffect>()!;
                (ramp.Enabled, ramp.FirstColor, ramp.SecondColor, ramp.Opacity) = (true, Color.FromBytes(0, 0, 255), Color.FromBytes(255, 216, 230), 0.5f);
                var tint = cam.GetComponent<ColorFX>()!;
                (tint.Enabled, tint.color, tint.Amount) = (true, Color.FromBytes(150, 110, 80), 0.25f);
                // The gradient as its item puts it on.
                if (face.bangs.GetComponent<SoftMask>() is { } mask) mask.Enabled = false;
                face.bangs.Node.GetChild(0).SetActive(false);
                var g = face.bangs.Node.AddComponent<FourGradient>();
                face.hair.Material = face.bangs.Material;
                (g._Color1, g._Color2, g._Color3, g._Color4, g.opacity) =
                    (Color.FromBytes(1, 2, 3), Color.FromBytes(4, 5, 6), Color.FromBytes(7, 8, 9), Color.FromBytes(10, 11, 12), 0.5f);
                face.XtraStuff["wf"]!.GetComponent<WaterfallScript>()!.LightColor = Color.FromBytes(20, 120, 220);
                face.XtraStuff["wd"]!.Color = Color.FromBytes(200, 220, 255);
                // A picture background keeps its own colour; the camera colour is kept beside it.
                Wear("bg", "bgpstars", itemType.bg);
                face.bg.Color = Color.FromBytes(255, 240, 200);
                camera.BackgroundColor = Color.FromBytes(30, 40, 90);
                break;
            case "resized and turned":
                face.bangs.Node.Rect.Size = new Vector2(610.5f, 388f);
                face.hair.Node.Rect.Size = new Vector2(777f, 1001.25f);
                // The record holds one size and one tilt for both sides, so left and right are set
                // alike here and for the brows, irises and lids below; sides that differ could not
                // come back as they were.
                foreach (var lashes in new[] { face.skin[2], face.skin[3] })
                {
                    lashes.Node.Rect.Size = new Vector2(300f, 250f);
                    lashes.Node.Rect.LocalEulerAngles = new Vector3(0f, 0f, -7.5f);
                }
                foreach (var brow in new[] { face.leftE[2], face.rightE[2] }) brow.Node.Rect.LocalEulerAngles = new Vector3(0f, 0f, 12.25f);
                face.lips.Node.Rect.Size = new Vector2(180f, 70f);
                face.leftE[1].Node.Rect.Size = face.rightE[1].Node.Rect.Size = new Vector2(90f, 91f);
                face.skin[5].Node.Rect.AnchoredPosition = face.skin[7].Node.Rect.AnchoredPosition = new Vector2(0f, 20.5f);
                face.skin[5].Node.Rect.LocalEulerAngles = new Vector3(0f, 0f, 5f);
                // Only the turn about Z changes. This lid keeps whatever Y angle it already has,
                // which a plain zero, as on the other lid, would wipe out.
                face.skin[7].Node.Rect.LocalEulerAngles = new Vector3(0f, face.skin[7].Node.Rect.LocalEulerAngles.Y, 5f);
                // The lid's opacity is stored as a whole number from 0 to 255, so the alpha is
                // chosen to be one of those steps. A plain 0.5 would be stored as 128 and come
                // back as 0.502.
                face.skin[5].Color = face.skin[7].Color = new Color(1f, 1f, 1f, 128 / 255f);
                // CH holds the height alone, so the width has to stay what it was for the portrait
                // to come back the same.
                face.skin[8].Node.Rect.Size = new Vector2(face.skin[8].Node.Rect.Size.X, 200f);
                face.skin[1].Node.Rect.Size = new Vector2(700f, 760f);
                face.skin[4].Node.Rect.Size = new Vector2(900f, 500f);
                // The nose as its size slider grows it: both sides alike from the resting 352 by 304.
                face.skin[0].Node.Rect.Size = new Vector2(352f + 35f, 304f + 35f);
                (face.HorzEye, face.VertEye, face.VertNose, face.VertLip, face.VertEB) = (12f, -8.5f, 20f, -10f, 6f);
                break;
            case "extremes":
                dm.changeSkin(Color.FromBytes(0, 0, 0), Color.FromBytes(255, 255, 255), true);
                face.hair.Color = Color.FromBytes(255, 255, 255);
                face.bangs.Color = Color.FromBytes(0, 0, 0);
                // As far as a kept portrait may go: sizes near a quarter and four times the pictures' own,
                // offsets ten slider steps out; the tiny offsets are written in exponent form.
                static Vector2 Scaled(Vector2 size, float w, float h) => new(MathF.Round(size.X * w), MathF.Round(size.Y * h) + 0.5f);
                // Scaled gives whole widths and heights ending in .5, short enough for the record
                // to write without loss: 220 by 132 at 3.9 and 0.3 becomes 858 by 40.5.
                face.hair.Node.Rect.Size = Scaled(face.hair.Node.Rect.Size, 3.9f, 0.3f);
                face.bangs.Node.Rect.Size = Scaled(face.bangs.Node.Rect.Size, 0.3f, 3.9f);
                face.lips.Node.Rect.Size = Scaled(face.lips.Node.Rect.Size, 3.9f, 0.3f);
                (face.HorzEye, face.VertEye, face.VertNose, face.VertLip, face.VertEB) = (-150f, 150f, -0.0001f, 130f, -1e-5f);
                foreach (var brow in new[] { face.leftE[2], face.rightE[2] }) brow.Node.Rect.LocalEulerAngles = new Vector3(0f, 0f, 359.5f);
                face.skin[5].Color = face.skin[7].Color = new Color(1f, 1f, 1f, 0f);
                camera.BackgroundColor = Color.FromBytes(255, 255, 255);
                break;
        }
    }

    /// <summary>
    /// Saves the made portrait in slot 0, puts the starting one back from slot 1, loads slot 0 and
    /// compares every property Look reports. Each culture gets a fixture of its own, so nothing
    /// carries over from one pass to the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(Portraits))]
    public void APortraitComesBackAsItWasUnderAnInvariantAndACommaDecimalCulture(string which)
    {
        foreach (var culture in new[] { "", "de-DE" })
        {
            using var scope = new CultureScope(culture);
            using var f = new SlotFixture();
            // Slot 1 holds the portrait as it starts, to put everything back to before loading.
            f.Sm.UpdateSlot(1);
            // Loading can itself shift a detail of the untouched portrait, such as the width of
            // the nose. Doing it once before Make keeps that shift out of the comparison.
            f.Load(1);
            Make(f, which);
            f.Menu.Host.Step();
            var look = f.Look();
            f.Sm.UpdateSlot(0);
            var stored = f.Slot(0);

            // Without this load the face would still show the made portrait, and the test would
            // pass even if loading slot 0 did nothing.
            f.Load(1);
            f.Load(0);

            Assert.Empty(f.Warnings);
            var after = f.Look();
            // The union of both key sets also catches a property present on one side only, which
            // is then reported as (none) on the other.
            var differences = look.Keys.Union(after.Keys).Where(k => look.GetValueOrDefault(k) != after.GetValueOrDefault(k))
                .Select(k => $"{k}: {look.GetValueOrDefault(k) ?? "(none)"} -> {after.GetValueOrDefault(k) ?? "(none)"}").ToList();
            Assert.True(differences.Count == 0, $"{culture}: " + string.Join("\n", differences));
            f.Sm.UpdateSlot(2);
            // Saving what was loaded must give the same text again, so repeated saving and loading
            // does not make values drift.
            Assert.Equal(stored.Values, f.Slot(2).Values);
            // A tilt of 352.5 written with a decimal comma would contain 2,5. The comma also
            // separates channels, so a colour like 10,5,6 in Make would trip this check without
            // any fault in the numbers.
            if (culture == "de-DE") Assert.DoesNotContain(stored.Values, v => v.Contains("0,5") || v.Contains("2,5"));
        }
    }

    [Fact]
    public void ALayerWithoutASpriteAndAnEffectAreKeptWithASpaceForTheirName()
    {
        using var f = new SlotFixture();
        f.Face.faceSet(null, itemType.GXlitch);
        f.Face.faceSet(null, itemType.bg);
        f.Sm.UpdateSlot(0);
        var slot = f.Slot(0);
        // A lone space stands in the name's place, so the fields behind it keep the positions they
        // have in a named layer.
        Assert.StartsWith(" |", slot["GX"]);
        Assert.StartsWith(" |", slot["bg"]);
        // Snow in the registry without its emitter is not kept, and loading then takes it off.
        f.Face.faceSet(null, itemType.particle_snow);
        f.Sm.UpdateSlot(0);
        Assert.False(f.Slot(0).ContainsKey("pa"));
        f.Load(0);
        Assert.False(f.Face.XtraStuff.ContainsKey("pa"));
        // The blank background comes back without a picture, fully clear.
        Assert.Null(f.Face.bg.Sprite);
        Assert.Equal(Color.Clear, f.Face.bg.Color);
    }

    /// <summary>
    /// One broken field of each kind: the record's key, the broken value, what must be kept as the
    /// portrait showed it, and the warning's words.
    /// </summary>
    public static TheoryData<string, string, string, string> Damaged => new()
    {
        { "bh", "bh2|92,60,48|wide,620", "hair width", "bh_air (bh) field 4" },
        { "eb", "eb_1|61,38,256|352.5|4", "brow colour", "ebrow (eb) field 1" },
        { "e_", "e_sq|20,20,20|160,60", "lash angle", "e_ye (e_) field 6" },
        { "ey", "eyelid|half|-4.5|2", "lid colour", "eyelid (ey) field 1" },
        { "GX", " |zero|0.1", "glitch drift", "GXlitch (GX) field 1" },
        { "HD", "402|tall", "head height", "HD (HD) field 1" },
        { "ir", "iris|95,140,200|95,x,200|70,70", "second iris colour", "iris (ir) field 4" },
        { "l_", "l_4|214,-1,130|150,64|-3", "lips colour", "l_p (l_) field 1" },
        { "S", "255,300,196", "skin colour", "entry S" },
    };

    /// <summary>
    /// Field numbers in the warnings count from 0 across both separators. In bh2|92,60,48|wide,620
    /// the name is 0, the colour 1 to 3 and the width 4. A broken colour is named by its first
    /// channel, so 95,x,200 as the second iris colour is reported as field 4, and a field that is
    /// absent by the position it should have.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void ABrokenFieldKeepsItsPropertyWithOneWarningAndTheRestLoads(string key, string broken, string kept, string warning)
    {
        using var f = new SlotFixture();
        var face = f.Face;
        var camera = f.Menu.Host.Engine.MainCamera!.Node;
        // A delegate and not a value, because the same property is read twice, once before and
        // once after the broken record loads. The words in Damaged must match an arm here, or the
        // test throws.
        Func<object> property = kept switch
        {
            "hair width" => () => face.hair.Node.Rect.Size.X,
            "brow colour" => () => face.leftE[2].Color,
            "lash angle" => () => face.skin[2].Node.Rect.LocalEulerAngles.Z,
            "lid colour" => () => face.skin[5].Color,
            "glitch drift" => () => camera.GetComponent<Glitch>()!.colorDrift,
            "head height" => () => face.skin[1].Node.Rect.Size.Y,
            "second iris colour" => () => face.rightE[1].Color,
            "lips colour" => () => face.lips.Color,
            "skin colour" => () => face.skin[1].Color,
            _ => throw new ArgumentException(kept),
        };
        // The portrait first shows the example with other values, so "kept" differs from both.
        f.Put(1, "before", Example((k, v) => k switch
        {
            "bh" => "bh2|92,60,48|555,620",
            "eb" => "eb_1|1,2,3|352.5|4",
            "e_" => "e_sq|20,20,20|160,60|33",
            "ey" => "eyelid|77|-4.5|2",
            "HD" => "402|444",
            "ir" => "iris|95,140,200|9,9,9|70,70",
            "l_" => "l_4|5,6,7|150,64|-3",
            "S" => "200,150,100",
            _ => v,
        }));
        f.Load(1);
        // The first record leaves GX as the example has it, so the drift is set by hand to 0.33, a
        // value that neither record holds.
        f.Face.faceSet(null, itemType.GXlitch);
        camera.GetComponent<Glitch>()!.colorDrift = 0.33f;
        var before = property();
        // The fixture's warnings add up over its life, so those of the first load are counted here
        // and skipped below.
        var warningsBefore = f.Warnings.Count;

        f.Put(0, "broken", Example((k, v) => k == key ? broken : v));
        f.Load(0);

        Assert.Equal(before, property());
        var warnings = f.Warnings.Skip(warningsBefore).ToList();
        // One broken field gives one warning, even where it spoils a whole colour of three
        // numbers.
        var only = Assert.Single(warnings);
        Assert.Contains("slot 0", only);
        Assert.Contains(warning, only);
        // Everything after it still loads: a later category, the whole-face values and the nose.
        Assert.Equal(Color.FromBytes(95, 140, 200), face.leftE[1].Color);
        Assert.NotNull(face.LiveEffect("particle_snow"));
        // X is blanked on the actual side, so only the height of -4.5 from the ey entry is
        // compared. It has to arrive even in the case where that entry's opacity is the broken
        // field.
        Assert.Equal(new Vector2(0f, -4.5f), face.skin[5].Node.Rect.AnchoredPosition with { X = 0f });
        Assert.Equal((3.5f, -2f), (face.VertEye, face.VertNose));
        Assert.Equal(264f, face.skin[0].Node.Rect.Size.Y);
    }

    [Fact]
    public void ANoseSizeComesBackFromItsHeightAndAMissingOneAsNoOffset()
    {
        using var f = new SlotFixture();
        // The resting nose is 352 by 304; its slider grows both sides alike, so -40 is 312 by 264.
        f.Put(0, "nose", Example());
        f.Load(0);
        Assert.Equal(new Vector2(312f, 264f), f.Face.skin[0].Node.Rect.Size);
        // Returning null drops SN from the record. This loads over the nose of 312 by 264, so the
        // resting size shows that a missing entry resets the nose and does not keep the last one,
        // as a broken field does.
        f.Put(1, "no nose size", Example((k, v) => k == "SN" ? null : v));
        f.Load(1);
        Assert.Equal(new Vector2(352f, 304f), f.Face.skin[0].Node.Rect.Size);
    }

    [Fact]
    public void AnIrisKeptWithoutItsPairGivesTheSecondIrisTheFirstColour()
    {
        using var f = new SlotFixture();
        // The shortened ir entry ends after its first colour and so has no size either. The size
        // on screen has to stay, and without a warning, whereas a lash entry lacking its angle
        // does give one.
        var size = f.Face.leftE[1].Node.Rect.Size;
        f.Put(0, "one iris", Example((k, v) => k == "ir" ? "iris|10,20,30" : v));
        f.Load(0);
        Assert.Equal(Color.FromBytes(10, 20, 30), f.Face.rightE[1].Color);
        Assert.Equal(size, f.Face.leftE[1].Node.Rect.Size);
        Assert.Empty(f.Warnings);
    }

    /// <summary>
    /// Names a record may hold for a layer, and the picture each brings back: the portrait's own
    /// pictures under the name kept now and under the plain name older slots kept, the catalogue's
    /// under theirs, and nothing for a start picture named on another layer.
    /// </summary>
    public static TheoryData<string, string, string, string> Names => new()
    {
        { "bl", "portrait/blush|255,232,219", "portrait", "blush" },
        { "bl", "blush|255,232,219", "xtra", "blush" },
        { "bh", "backhair|120,84,79|840,1230", "portrait", "backhair" },
        { "bh", "portrait/backhair|120,84,79|840,1230", "portrait", "backhair" },
        { "bh", "bh2|120,84,79|840,1230", "bh", "bh2" },
        { "w_", "eyewhite|255,255,255|255,255,255", "portrait", "eyewhite" },
        { "w_", "w_hites|255,255,255|255,255,255", "eye", "w_hites" },
        { "l_", "lips|237,140,148|220,132|0", "portrait", "lips" },
        { "t_", "portrait/clothes|255,255,255", "portrait", "clothes" },
        { "bl", "portrait/head|255,232,219", "", "" },
        { "bl", "portrait/../xtra/blush|255,232,219", "", "" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void ARecordFindsThePictureItNames(string code, string entry, string folder, string name)
    {
        using var f = new SlotFixture();
        f.Put(0, "names", Example((k, v) => k == code ? entry : v));
        // Start from other pictures, so what shows after the load is the load's doing.
        f.Face.faceSet(f.Dm.getSpriteFromString(itemType.bh_air, "bh0"), itemType.bh_air);
        // The last arm serves t_ and whatever else is not listed, so a row in Names for another
        // layer needs its own arm, or the clothes would be checked in its place.
        var image = code switch
        {
            "bl" => f.Face.skin[6],
            "bh" => f.Face.hair,
            "w_" => f.Face.leftE[0],
            "l_" => f.Face.lips,
            _ => f.Face.clothes,
        };
        var shownBefore = image.Sprite;
        f.Load(0);
        // An empty folder marks the rows whose name must find nothing: portrait/head belongs to
        // another layer, and a path that climbs out of portrait with two dots is not followed,
        // although xtra does have a blush.
        if (folder.Length == 0)
        {
            // No such picture on that layer: the layer keeps what it showed.
            Assert.Same(shownBefore, image.Sprite);
            return;
        }
        // Compared as objects, not by name, because portrait and xtra both have a picture called
        // blush and the name would not tell them apart.
        Assert.Same(f.Menu.Host.Engine.Resources.LoadSprite(folder + "/" + name), image.Sprite);
        f.Sm.UpdateSlot(0);
        // Kept again, the portrait's own pictures are named apart from the catalogue's.
        Assert.StartsWith((folder == "portrait" ? "portrait/" : "") + name + "|", f.Slot(0)[code]);
    }
}
