using System.Globalization;
using System.Numerics;
using Quillbloom.Items;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Particles;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Rendering.Effects;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Storage;
using Quillbloom.Tests.Randomizer;

namespace Quillbloom.Tests.Storage;

/// <summary>
/// A kept portrait comes back exactly: saved into a slot or copied as text, changed by a kept
/// random portrait or by other items, then loaded or pasted, the whole portrait scene is as it was
/// and writing it again gives the same record.
/// </summary>
[Collection(Menu.MenuPagesCollection.Name)]
public class RoundTripTests
{
    /// <summary>How the portrait is changed between keeping it and getting it back.</summary>
    public enum Change { RandomizeKeep, WearOthers }

    /// <summary>The real menu with the portrait held still, saving and loading as the save page does.</summary>
    private sealed class Trip : IDisposable
    {
        public Trip(int seed = 1) => F = new RandomizerFixture(seed);

        public RandomizerFixture F { get; }
        public FaceManager Face => F.Face;
        public SaveManager Sm => F.Host.FindNode("slotList")!.GetComponent<SaveManager>()!;
        private int? _slot;

        public void EnsureOpen()
        {
            if (!F.MenuOpen) F.OpenOnRandomPage();
        }

        public string Record() => PortraitSnapshot.Capture(Face);

        /// <summary>Saves the portrait into the test's slot: a new one the first time, then the update path.</summary>
        public void Save()
        {
            EnsureOpen();
            if (_slot is { } slot)
            {
                Sm.UpdateSlot(slot);
                return;
            }
            _slot = Sm.getNext();
            var field = F.Host.FindWithTag("Respawn")!.CreateChild("name").AddComponent<InputField>();
            field.Text = "kept";
            Sm.Save(field, 0, -1);
            Assert.Equal("kept", F.Host.Engine.Settings.GetString(SaveManager.NameKey(_slot.Value)));
        }

        public void Load()
        {
            EnsureOpen();
            var lines = F.Host.LogLines.Count;
            Sm.Load(_slot!.Value);
            WaitForLoad(lines);
        }

        public void Copy()
        {
            EnsureOpen();
            Sm.CopyToClipboard();
        }

        public void Paste()
        {
            EnsureOpen();
            var lines = F.Host.LogLines.Count;
            Assert.True(Sm.PasteFromClipboard());
            WaitForLoad(lines);
        }

        private void WaitForLoad(int lines)
        {
            F.StepUntil(() => F.Host.LogLines.Skip(lines).Any(l => l.Contains("checking skin")), "the load never ran");
            F.Host.Step();
        }

        /// <summary>Presses the randomize button with <paramref name="seed"/> and keeps the preview.</summary>
        public void RandomizeKeep(int seed)
        {
            EnsureOpen();
            F.Host.Engine.Random.InitState(seed);
            F.Randomize();
            F.Keep();
        }

        /// <summary>Puts on a handful of catalogue items the record must take off or replace, recoloured.</summary>
        public void WearOthers(int seed)
        {
            EnsureOpen();
            var random = new Random(seed);
            var items = Demos.WardrobeDemoScene.Items(F.Host.Engine.Resources);
            for (var i = 0; i < 6; i++)
            {
                var (sprite, it) = items[random.Next(items.Count)];
                var ui = Face.faceSet(sprite, it);
                var c = Color.FromBytes((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
                if (ui.set != null && it is not itemType.eyelid) ui.set.Color = c;
                if (ui.set2 != null && it is not itemType.eyelid) ui.set2.Color = c;
            }
            F.WearSnow();
            Face.faceSet(null, itemType.GXlitch);
            Face.skin[0].Node.Rect.Size = new Vector2(400f, 352f);
            (Face.HorzEye, Face.VertLip) = (random.Next(-20, 20), random.Next(-20, 20));
            F.Host.Step();
        }

        public void Disturb(Change change, int seed)
        {
            if (change == Change.RandomizeKeep) RandomizeKeep(seed);
            else WearOthers(seed);
        }

        public SceneDump Dump() => SceneDump.Of(F);

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Keeps the portrait on screen, changes it, gets it back through the slot and through the
    /// clipboard, and checks that the scene and the record are what they were.
    /// </summary>
    private static void AssertComesBack(Trip t, Change change, int seed, string context)
    {
        t.EnsureOpen();
        t.F.Host.Step();
        var before = t.Dump();
        var record = t.Record();

        t.Save();
        t.Disturb(change, seed);
        t.Load();
        SceneDump.AssertSame(before, t.Dump(), $"{context}, saved, {change}, loaded");
        Assert.Equal(record, t.Record());

        t.Copy();
        t.Disturb(change, seed + 7919);
        t.Paste();
        SceneDump.AssertSame(before, t.Dump(), $"{context}, copied, {change}, pasted");
        Assert.Equal(record, t.Record());
        Assert.DoesNotContain(t.F.Host.LogLines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains("The portrait in"));
    }

    [Theory]
    [InlineData(Change.RandomizeKeep)]
    [InlineData(Change.WearOthers)]
    public void TheDefaultPortraitComesBack(Change change)
    {
        using var t = new Trip();
        AssertComesBack(t, change, 5, "the default portrait");
    }

    [Fact]
    public void ThreeHundredRandomPortraitsComeBack()
    {
        using var t = new Trip();
        for (var seed = 0; seed < 300; seed++)
        {
            t.RandomizeKeep(seed);
            AssertComesBack(t, seed % 2 == 0 ? Change.RandomizeKeep : Change.WearOthers, 1000 + seed, $"random portrait {seed}");
        }
    }

    [Theory]
    [InlineData(Change.RandomizeKeep)]
    [InlineData(Change.WearOthers)]
    public void AnItemOfEveryPageRecolouredComesBack(Change change)
    {
        using var t = new Trip();
        var dm = t.F.Dm;
        for (var page = 0; page < 12; page++)
        {
            t.EnsureOpen();
            dm = t.F.Dm;
            t.F.TapOn(t.F.Dm.Tabs.buttons[0].Node);
            t.F.Host.StepSeconds(0.3f);
            t.F.TapOn(dm.CategoryStrip.GetChild(page));
            t.F.Host.StepSeconds(0.3f);
            var prior = t.Record();
            var shown = dm.items.Where(i => i.Node.ActiveSelf).ToList();
            Assert.NotEmpty(shown);
            // Not the first item: that is often the one the portrait already wears. On the body page
            // the catalogue's blush, the one that shares its name with the portrait's own.
            var item = shown[Math.Min(shown.Count - 1, page == 5 ? 4 : 1 + page % 3)];
            item.GetComponent<Button>()!.OnClick.Invoke();
            t.F.Host.StepSeconds(0.5f);
            var picker = dm.cpa!;
            if (picker.Node.ActiveInHierarchy)
            {
                picker.Node.GetChild(0).GetComponent<Slider>()!.Value = (page * 0.083f) % 1f;
                picker.Node.GetChild(1).GetComponent<Slider>()!.Value = 0.7f;
                picker.Node.GetChild(2).GetComponent<Slider>()!.Value = 0.6f;
            }
            t.F.Host.Step();
            t.F.Keep();
            Assert.True(prior != t.Record(), $"page {page}: pressing {item.GetComponent<Image>()?.Sprite?.Name} changed nothing that is kept");
        }
        AssertComesBack(t, change, 77, "an item of every page");
    }
}

/// <summary>
/// The whole portrait scene as a user sees it: every live node with its active flag, size, place,
/// turn, picture (by the resource it was loaded from), colour and material; the effect holder's
/// emitters; the camera's colour and the settings of every screen effect that is on; the layer registry and the
/// face offsets. Numbers are compared to a thousandth of a canvas unit and colours as 8-bit
/// channels, which is what the record can hold (see <see cref="Same"/>).
/// </summary>
public sealed class SceneDump
{
    private SceneDump(SortedDictionary<string, string> lines) => Lines = lines;

    public SortedDictionary<string, string> Lines { get; }

    public static SceneDump Of(RandomizerFixture f)
    {
        var face = f.Face;
        // Where the face looks is not part of a portrait: let a look at a tap end, then pose it at one point.
        f.StepUntil(() => face.AnimateRoutine == null, "the face kept moving with its motion off");
        // Twice: the bangs take their turn before the head under them does, so one pose leans on the last.
        for (var i = 0; i < 2; i++) face.setFaceAtAngle(new Vector2(f.Host.Engine.ScreenWidth / 2f, f.Host.Engine.ScreenHeight / 2f), face.lips.Node.Parent!);
        var names = SpriteNames(f);
        var lines = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        // The layers the items add are named by their registry key: a record does not keep the order
        // they were put on in, so two of them may come back drawn the other way round.
        var layers = face.XtraStuff.Where(k => k.Value != null && !ItemCodes.CannotRemove.Contains(k.Key) && k.Value.Node.Name.EndsWith("(Clone)", StringComparison.Ordinal))
            .ToDictionary(k => k.Value!.Node, k => k.Key);
        var order = new List<string>();
        foreach (var root in face.Node.Scene!.Roots)
        {
            foreach (var node in root.SelfAndDescendants())
            {
                if (node.IsDestroying || node.IsDestroyed) continue;
                string key;
                if (layers.TryGetValue(node, out var code)) key = "layer " + code;
                else
                {
                    key = node.Path;
                    // Clones share a path: number them in draw order.
                    var n = seen[key] = seen.GetValueOrDefault(key) + 1;
                    if (n > 1) key += "#" + n;
                    order.Add(key);
                }
                lines[key] = Line(node, names);
            }
        }
        lines["draw order"] = string.Join(" ", order);
        foreach (var (key, image) in face.XtraStuff.OrderBy(k => k.Key, StringComparer.Ordinal))
            lines["registry " + key] = image?.Node.Path ?? "none";
        lines["offsets"] = string.Join(" ", new[] { face.HorzEye, face.VertEye, face.VertNose, face.VertLip, face.VertEB }.Select(N));
        var camera = f.Camera;
        lines["camera"] = C(camera.BackgroundColor);
        var cam = camera.Node;
        var glitch = cam.GetComponent<Glitch>()!;
        lines["effect glitch"] = !glitch.Enabled ? "off" : $"{N(glitch.colorDrift)} {N(glitch.scanLineJitter)} {N(glitch.verticalJump)}";
        var dither = cam.GetComponent<DitherEffect>()!;
        lines["effect dither"] = !dither.Enabled ? "off" : $"{C(dither.DarkColor)} {C(dither.LightColor)} {N(dither.Opacity)}";
        var bloom = cam.GetComponent<BloomEffect>()!;
        lines["effect bloom"] = !bloom.Enabled ? "off" : $"{N(bloom.Intensity)} {N(bloom.Radius)}";
        var ramp = cam.GetComponent<ColorRampEffect>()!;
        lines["effect ramp"] = !ramp.Enabled ? "off" : $"{C(ramp.FirstColor)} {C(ramp.SecondColor)} {N(ramp.Opacity)}";
        var tint = cam.GetComponent<ColorFX>()!;
        lines["effect tint"] = !tint.Enabled ? "off" : $"{C(tint.color)} {N(tint.Amount)}";
        return new SceneDump(lines);
    }

    private static string Line(Node node, Dictionary<Sprite, string> names)
    {
        var r = node.Rect;
        var e = r.LocalEulerAngles;
        var line = $"active={node.ActiveSelf} size={V(r.SizeDelta)} at={V(r.AnchoredPosition)} turn={N(e.X)},{N(e.Y)},{N(e.Z)} pivot={V(r.Pivot)}";
        line += " [" + string.Join(",", node.Components.Select(c => c.GetType().Name + (!c.Enabled ? "(off)" : ""))) + "]";
        // A layer switched off shows nothing: its picture and colour are whatever the next item puts on.
        if (node.ActiveSelf && node.GetComponent<Image>() is { } image)
        {
            var sprite = image.Sprite == null ? "-" : names.GetValueOrDefault(image.Sprite, "made:" + image.Sprite.Name);
            // A layer that draws only a picture shows no colour without one.
            var colour = image.Sprite != null || image.DrawWithoutSprite ? C(image.Color) : "unseen";
            line += $" sprite={sprite} colour={colour} material={image.Material?.Name}";
        }
        if (node.GetComponent<ParticleEmitter>() is { } emitter)
            line += $" emitter={C(emitter.StartColor.Min)}/{C(emitter.StartColor.Max)}";
        if (node.GetComponent<FourGradient>() is { } g)
            line += $" gradient={C(g._Color1)} {C(g._Color2)} {C(g._Color3)} {C(g._Color4)} {N(g.opacity)}";
        if (node.GetComponent<WaterfallScript>() is { } fall) line += $" light={C(fall.LightColor)}";
        return line;
    }

    /// <summary>Every resource sprite by the path it was loaded from, so two pictures of one name are told apart.</summary>
    private static Dictionary<Sprite, string> SpriteNames(RandomizerFixture f)
    {
        var res = f.Host.Engine.Resources;
        var names = new Dictionary<Sprite, string>(ReferenceEqualityComparer.Instance);
        foreach (var dir in Directory.EnumerateDirectories(res.Root))
        {
            var folder = Path.GetFileName(dir);
            foreach (var s in res.LoadAll(folder)) names[s] = folder + "/" + s.Name;
        }
        return names;
    }

    /// <summary>Fails with every line that differs, before and after.</summary>
    public static void AssertSame(SceneDump before, SceneDump after, string context)
    {
        var keys = before.Lines.Keys.Union(after.Lines.Keys).ToList();
        var differences = keys.Where(k => !Same(before.Lines.GetValueOrDefault(k), after.Lines.GetValueOrDefault(k)))
            .Select(k => $"{k}:\n  {before.Lines.GetValueOrDefault(k) ?? "(none)"}\n  {after.Lines.GetValueOrDefault(k) ?? "(none)"}").ToList();
        Assert.True(differences.Count == 0, $"{context}: {differences.Count} differences\n" + string.Join("\n", differences));
    }

    private static readonly System.Text.RegularExpressions.Regex Token = new(@"#[0-9a-f]{8}|-?\d+(?:\.\d+)?(?:E[-+]?\d+)?");

    /// <summary>
    /// Two lines alike but for numbers within a thousandth of a canvas unit: the record keeps seven
    /// digits, and a position adds the pose to a kept offset. Colours must match to the channel.
    /// </summary>
    private static bool Same(string? a, string? b)
    {
        if (a == null || b == null) return a == b;
        var ta = Token.Matches(a);
        var tb = Token.Matches(b);
        if (ta.Count != tb.Count || Token.Replace(a, "~") != Token.Replace(b, "~")) return false;
        for (var i = 0; i < ta.Count; i++)
        {
            var (x, y) = (ta[i].Value, tb[i].Value);
            if (x == y) continue;
            if (x.StartsWith('#') || !float.TryParse(x, CultureInfo.InvariantCulture, out var fx) || !float.TryParse(y, CultureInfo.InvariantCulture, out var fy)) return false;
            if (MathF.Abs(fx - fy) > 1e-3f + 1e-6f * MathF.Abs(fx)) return false;
        }
        return true;
    }

    private static string N(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string V(Vector2 v) => N(v.X) + "x" + N(v.Y);
    private static string C(Color c) => $"#{Color.ToByte(c.R):x2}{Color.ToByte(c.G):x2}{Color.ToByte(c.B):x2}{Color.ToByte(c.A):x2}";
}
