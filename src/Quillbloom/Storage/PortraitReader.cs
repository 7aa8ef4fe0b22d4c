using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering.Effects;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Scenes;

namespace Quillbloom.Storage;

/// <summary>
/// Reads a <see cref="PortraitRecord"/> back onto the live portrait, in two steps. <see cref="Parse"/>
/// reads every field the writer writes, without touching the portrait: a field that is not a
/// number, a channel outside 0..255 or a field missing where one is read gives one warning naming
/// the slot, the category and the field, and that property keeps what the portrait shows. Then
/// <see cref="Apply"/> puts each category on through the layer registry and sets what read well.
/// </summary>
public static class PortraitReader
{
    private static itemType[] Categories => PortraitRecord.Categories;

    /// <summary>One category entry, split and read.</summary>
    public sealed class Category
    {
        internal Category(itemType it, string text, string[] fields)
        {
            It = it;
            Text = text;
            Fields = fields;
        }

        public itemType It { get; }
        public string Code => It.Code();
        public string Text { get; }

        /// <summary>The fields, split at "|" and "," with empty pieces dropped.</summary>
        public string[] Fields { get; }

        /// <summary>The first field: the sprite name (a number for "CH", "HD" and "BY").</summary>
        public string Name => Fields.Length > 0 ? Fields[0] : PortraitWriter.NoSprite;

        internal readonly Dictionary<int, float> Numbers = new();
        internal readonly Dictionary<int, Color> Colours = new();
        internal byte? Alpha;

        /// <summary>The number at field <paramref name="i"/>, or none when it did not read.</summary>
        public float? Number(int i) => Numbers.TryGetValue(i, out var v) ? v : null;

        /// <summary>The colour starting at field <paramref name="i"/> (alpha 1), or none when it did not read.</summary>
        public Color? Colour(int i) => Colours.TryGetValue(i, out var c) ? c : null;
    }

    /// <summary>A record read and checked, ready to apply.</summary>
    public sealed class Parsed
    {
        /// <summary>The categories that have an entry, by item code.</summary>
        public Dictionary<itemType, Category> Entries { get; } = new();

        public float HorzEye, VertEye, VertNose;
        public float NoseSize;
        public Color? Skin;

        /// <summary>The warnings the reading gave, in order.</summary>
        public List<string> Warnings { get; } = new();
    }

    /// <summary>
    /// Reads <paramref name="record"/>; <paramref name="where"/> names it in warnings ("slot 3",
    /// "the clipboard"). Never throws for any text the record holds.
    /// </summary>
    public static Parsed Parse(PortraitRecord record, string where)
    {
        var parsed = new Parsed();
        foreach (var it in Categories)
        {
            if (record.Entry(it.Code()) is not { } text) continue;
            var c = new Category(it, text, RecordText.Fields(text));
            Read(c, new Reading(c, where, parsed.Warnings));
            parsed.Entries[it] = c;
        }
        parsed.HorzEye = Float(record, "HE", where, parsed.Warnings) ?? 0f;
        parsed.VertEye = Float(record, "VE", where, parsed.Warnings) ?? 0f;
        parsed.VertNose = Float(record, "VN", where, parsed.Warnings) ?? 0f;
        parsed.NoseSize = Float(record, "SN", where, parsed.Warnings) ?? 0f;
        if (record.Skin is { } skin)
        {
            var channels = RecordText.Channels(skin);
            // An empty skin entry means "as it is", as the writer never writes one.
            if (channels.Length > 0) parsed.Skin = Triple(channels, 0, out var bad) ?? Warn(parsed.Warnings, where, "S", "skin colour", bad);
        }
        return parsed;
    }

    private static Color? Warn(List<string> warnings, string where, string code, string what, string? why)
    {
        warnings.Add($"The portrait in {where}: entry {code} ({what}) {why}; the portrait keeps its own.");
        return null;
    }

    private static float? Float(PortraitRecord record, string key, string where, List<string> warnings)
    {
        if (!record.Floats.TryGetValue(key, out var v)) return null;
        if (float.IsFinite(v)) return v;
        warnings.Add($"The portrait in {where}: entry {key} is {v}, not a usable number; 0 is used.");
        return null;
    }

    /// <summary>Reads the fields of one category by the layout its writer uses.</summary>
    private static void Read(Category c, Reading r)
    {
        var f = c.Fields;
        switch (c.Code)
        {
            case "CH": r.Numbers(0); return;
            case "BY" or "HD": r.Numbers(0, 1); return;
        }
        switch (c.It)
        {
            case itemType.GXlitch or itemType.BMlm: r.Numbers(1, 2); return;
            case itemType.BNry or itemType.RPamp: r.Colours(1, 4); r.Numbers(7); return;
            case itemType.CXolor: r.Colours(1); r.Numbers(4); return;
            case itemType.FRGradient: break;
            case itemType.bg:
                r.Colours(1);
                if (ShopItem.IsPattern(c.Name)) r.Colours(4);
                return;
        }
        // Particles are told apart by their lower-cased code; everything else by its code as it stands ("fr" is not "FR").
        switch (c.Code.ToLowerInvariant() == "pa" ? "pa" : c.Code)
        {
            case "pa" or "wf": r.Colours(1); return;
            case "FR": r.Colours(1, 4, 7, 10); r.Numbers(13); return;
            case "ey":
                r.AlphaAt(1);
                r.Numbers(2, 3);
                return;
        }
        r.Colours(1);
        switch (c.Code)
        {
            case "bh" or "b_": r.Numbers(4, 5); return;
            case "l_" or "e_": r.Numbers(4, 5, 6); return;
            case "eb" when f.Length == 6: r.Numbers(4, 5); return;
        }
        // A pair keeps its second colour from field 4; a single image writes no more fields.
        if (f.Length >= 5) r.Colours(4);
        if (c.Code == "ir" && f.Length == 9) r.Numbers(7, 8);
    }

    private readonly struct Reading(Category c, string where, List<string> warnings)
    {
        public void Numbers(params int[] positions)
        {
            foreach (var i in positions)
            {
                if (i >= c.Fields.Length) Bad(i, "is missing");
                else if (RecordText.TryNumber(c.Fields[i], out var v)) c.Numbers[i] = v;
                else Bad(i, $"('{Shown(c.Fields[i])}') is not a number");
            }
        }

        public void Colours(params int[] positions)
        {
            foreach (var i in positions)
            {
                if (Triple(c.Fields, i, out var why) is { } colour) c.Colours[i] = colour;
                else Bad(i, why!);
            }
        }

        public void AlphaAt(int i)
        {
            if (i >= c.Fields.Length) Bad(i, "is missing");
            else if (RecordText.TryChannel(c.Fields[i], out var a)) c.Alpha = a;
            else Bad(i, $"('{Shown(c.Fields[i])}') is not a whole number from 0 to 255");
        }

        private void Bad(int i, string why) =>
            warnings.Add($"The portrait in {where}: {c.It} ({c.Code}) field {i} {why}; that value stays as the portrait shows it.");
    }

    /// <summary>Fields i to i + 2 as a colour with alpha 1, or none with the reason.</summary>
    private static Color? Triple(string[] f, int i, out string? why)
    {
        why = null;
        if (i + 2 >= f.Length)
        {
            why = "is missing or cut short";
            return null;
        }
        Span<byte> rgb = stackalloc byte[3];
        for (var k = 0; k < 3; k++)
        {
            if (RecordText.TryChannel(f[i + k], out rgb[k])) continue;
            why = $"('{Shown(f[i + k])}') is not a colour channel from 0 to 255";
            return null;
        }
        return Color.FromBytes(rgb[0], rgb[1], rgb[2]);
    }

    /// <summary>A field as a warning shows it: cut short, so a huge damaged entry does not flood the log.</summary>
    private static string Shown(string field) => Platform.Loop.Quote.Escaped(field, 24);

    // ----- Putting the record on the portrait -----

    /// <summary>
    /// Puts <paramref name="parsed"/> on the portrait of <paramref name="dm"/>: each category in
    /// ascending order through <c>faceSet</c> (a category without an entry is taken off), then
    /// the whole-face values. A category that fails is logged and the others still load.
    /// </summary>
    public static void Apply(Parsed parsed, DressManager dm, string where, Action<string>? info = null)
    {
        var fm = dm.fm;
        foreach (var it in Categories)
        {
            info?.Invoke("checking " + it);
            if (!parsed.Entries.TryGetValue(it, out var c))
            {
                fm.Remove(it.Code());
                // The skin's entry only marks that a skin was chosen (it names the head, which always
                // stays): a portrait kept without one comes back without it, so it is kept the same again.
                if (it == itemType.skin) fm.XtraStuff.Remove(it.Code());
                continue;
            }
            try
            {
                var sprite = SpriteOf(dm, fm, it, c);
                info?.Invoke("load " + where + " " + c.Code + ":" + Platform.Loop.Quote.Brief(c.Text) + (sprite != null ? " with the sprite, " + sprite.Name : " loading null :("));
                // A size that does not read stays as the portrait showed it, not as the new picture's natural size.
                var sizes = SizesOf(fm, c.Code);
                var ui = fm.faceSet(sprite, it);
                ApplyCategory(c, ui.set, ui.set2, dm, sizes);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                dm.Engine.Log.Warning($"The portrait in {where}: {it} could not be put on ({e.Message}); the other parts still load.");
            }
        }
        fm.HorzEye = parsed.HorzEye;
        fm.VertEye = parsed.VertEye;
        fm.VertNose = parsed.VertNose;
        // The offsets show where the face looks now: with the drift off nothing else would pose it.
        if (fm.AnimateRoutine == null && fm.lips.Node.Parent is { } mouth) fm.setFaceAtAngle(fm.towards, mouth);
        var sn = parsed.NoseSize;
        // The record keeps only how much the nose grew; its size slider and the random portrait grow
        // both sides alike from the resting size, so the width comes back from the same offset.
        fm.skin[0].Node.Rect.Size = RestingPose.NoseSize + new Vector2(sn);
        if (parsed.Skin is { } skin) dm.changeSkin(skin, Color.White, false);
        // The skin recolour gives the nose a shade of the skin; a nose coloured by hand keeps its own.
        if (parsed.Entries.TryGetValue(itemType.n_se, out var nose) && nose.Colour(1) is { } noseColour) fm.skin[0].Color = noseColour;
    }

    /// <summary>
    /// The catalogue sprite an entry names: the menu's lookup for its category, else any catalogue
    /// sprite of that exact name worn on this category's layer (a list the lookup does not search).
    /// </summary>
    private static Platform.Rendering.Sprite? SpriteOf(DressManager dm, FaceManager fm, itemType it, Category c)
    {
        var start = fm.StartSprites.GetValueOrDefault(c.Code);
        if (c.Name.StartsWith(PortraitWriter.StartPicture, StringComparison.Ordinal))
            return start != null && c.Name.AsSpan(PortraitWriter.StartPicture.Length).SequenceEqual(start.Name) ? start : null;
        var sprite = dm.getSpriteFromString(it, c.Name);
        // Records kept before start pictures were marked name them plainly ("backhair", "eyewhite"):
        // a name the catalogue does not give back is the start picture's when it is that one's.
        if (sprite?.Name != c.Name && start?.Name == c.Name) return start;
        if (sprite != null || c.Name == PortraitWriter.NoSprite || ItemCodes.CodeOfSprite(c.Name) != c.Code) return sprite;
        foreach (var list in new[] { dm.guy, dm.xtra, dm.clothes, dm.eyes, dm.brows, dm.lips, dm.nose, dm.bangs, dm.hair, dm.bg })
        {
            if (Array.Find(list, s => s.Name == c.Name) is { } found) return found;
        }
        return null;
    }

    private static Dictionary<Image, Vector2> SizesOf(FaceManager fm, string code)
    {
        var sizes = new Dictionary<Image, Vector2>();
        foreach (var key in (ReadOnlySpan<string>)[code, code + "2"])
        {
            if (fm.XtraStuff.GetValueOrDefault(key) is { } image) sizes[image] = image.Node.Rect.Size;
        }
        return sizes;
    }

    private static void ApplyCategory(Category c, Image? set, Image? set2, DressManager dm, Dictionary<Image, Vector2> sizesBefore)
    {
        void SetSize(Image image, float? w, float? h)
        {
            var rect = image.Node.Rect;
            var s = w == null || h == null ? sizesBefore.GetValueOrDefault(image, rect.Size) : rect.Size;
            rect.Size = new Vector2(w ?? s.X, h ?? s.Y);
        }

        var fm = dm.fm;
        var camera = dm.Engine.MainCamera;
        switch (c.Code)
        {
            case "CH":
                Resize(fm.skin[8], null, c.Number(0));
                return;
            case "BY":
                Resize(fm.skin[4], c.Number(0), c.Number(1));
                return;
            case "HD":
                Resize(fm.skin[1], c.Number(0), c.Number(1));
                return;
        }
        var cameraNode = camera?.Node;
        switch (c.It)
        {
            case itemType.GXlitch:
                if (cameraNode?.GetComponent<Glitch>() is not { } glitch) return;
                glitch.Enabled = true;
                if (c.Number(1) is { } drift) glitch.colorDrift = drift;
                glitch.scanLineJitter = 0.4f * glitch.colorDrift;
                if (c.Number(2) is { } jump) glitch.verticalJump = jump;
                return;
            case itemType.BNry:
                if (cameraNode?.GetComponent<DitherEffect>() is not { } dither) return;
                dither.Enabled = true;
                dither.DarkColor = c.Colour(1) ?? dither.DarkColor;
                dither.LightColor = c.Colour(4) ?? dither.LightColor;
                dither.Opacity = c.Number(7) ?? dither.Opacity;
                dither.UpdateColors();
                return;
            case itemType.BMlm:
                if (cameraNode?.GetComponent<BloomEffect>() is not { } bloom) return;
                bloom.Enabled = true;
                bloom.Intensity = c.Number(1) ?? bloom.Intensity;
                bloom.Radius = c.Number(2) ?? bloom.Radius;
                bloom.UpdateParameters();
                return;
            case itemType.RPamp:
                if (cameraNode?.GetComponent<ColorRampEffect>() is not { } ramp) return;
                ramp.Enabled = true;
                ramp.FirstColor = c.Colour(1) ?? ramp.FirstColor;
                ramp.SecondColor = c.Colour(4) ?? ramp.SecondColor;
                ramp.Opacity = c.Number(7) ?? ramp.Opacity;
                ramp.UpdateColors();
                return;
            case itemType.CXolor:
                if (cameraNode?.GetComponent<ColorFX>() is not { } tint) return;
                tint.Enabled = true;
                tint.color = c.Colour(1) ?? tint.color;
                tint.Amount = c.Number(4) ?? tint.Amount;
                tint.updateColor();
                return;
        }
        if (c.Code.ToLowerInvariant() == "pa")
        {
            Particles(c.Colour(1) ?? Color.White, dm, c.It);
            return;
        }
        if (c.It == itemType.bg)
        {
            var background = c.Colour(1) ?? Color.White;
            if (camera != null) camera.BackgroundColor = background;
            if (set == null) return;
            if (c.Name == PortraitWriter.NoSprite) set.Color = Color.Clear;
            else if (ShopItem.IsPattern(c.Name)) set.Color = c.Colour(4) ?? set.Color;
            else set.Color = new Color(1f, 1f, 1f, 1f - Hsb.FromColor(background).B);
            return;
        }
        switch (c.Code)
        {
            case "wf":
                if (set?.GetComponent<WaterfallScript>() is { } fall) fall.LightColor = c.Colour(1) ?? fall.LightColor;
                return;
            case "FR":
                Gradient(c, fm);
                return;
        }
        if (set == null) return;
        if (c.Code == "ey")
        {
            if (c.Alpha is { } a) set.Color = new Color(1f, 1f, 1f, a / 255f);
            var first = fm.skin[5].Node.Rect;
            var second = fm.skin[7].Node.Rect;
            if (c.Number(2) is { } y) first.AnchoredPosition = new Vector2(first.AnchoredPosition.X, y);
            second.AnchoredPosition = first.AnchoredPosition;
            var e1 = first.LocalEulerAngles;
            first.LocalEulerAngles = new Vector3(0f, e1.Y, c.Number(3) ?? e1.Z);
            second.LocalEulerAngles = new Vector3(0f, second.LocalEulerAngles.Y, first.LocalEulerAngles.Z);
            if (set2 != null) set2.Color = set.Color;
            return;
        }
        set.Color = c.Colour(1) ?? set.Color;
        set.Node.SetActive(true);
        if (c.It == itemType.harts) Hearts(dm, set.Color);
        var registry = fm.XtraStuff;
        switch (c.Code)
        {
            case "bh" or "b_":
                if (registry.GetValueOrDefault(c.Code) is { } hairImage) SetSize(hairImage, c.Number(4), c.Number(5));
                return;
            case "l_":
                if (registry.GetValueOrDefault("l_") is { } lipsImage) SetSize(lipsImage, c.Number(4), c.Number(5));
                if (c.Number(6) is { } lip) fm.VertLip = lip;
                return;
            case "eb" when c.Fields.Length == 6:
                if (c.Number(4) is { } angle)
                {
                    Turn(registry.GetValueOrDefault("eb"), angle);
                    Turn(registry.GetValueOrDefault("eb2"), angle);
                }
                if (c.Number(5) is { } brow) fm.VertEB = brow;
                if (set2 != null) set2.Color = set.Color;
                return;
            case "e_":
                foreach (var key in (ReadOnlySpan<string>)["e_", "e_2"])
                {
                    if (registry.GetValueOrDefault(key) is not { } lashes) continue;
                    SetSize(lashes, c.Number(4), c.Number(5));
                    if (c.Number(6) is { } turn) Turn(lashes, turn);
                }
                if (set2 != null) set2.Color = set.Color;
                return;
        }
        if (set2 == null) return;
        set2.Color = c.Fields.Length < 5 ? set.Color : c.Colour(4) ?? set2.Color;
        if (c.Code == "ir" && c.Fields.Length == 9)
        {
            SetSize(set, c.Number(7), c.Number(8));
            set2.Node.Rect.Size = set.Node.Rect.Size;
        }
        set2.Node.SetActive(true);
    }

    /// <summary>Starts the particle effect of <paramref name="it"/> in colour <paramref name="c"/>, or recolours it when it is on.</summary>
    public static void Particles(Color c, DressManager dm, itemType it)
    {
        var position = ItemCodes.XtraIndex(it);
        if (position < 0 || position >= dm.xtra.Length) return;
        dm.setUpParticles(dm.xtra[position], 0, c, true);
    }

    /// <summary>
    /// The hearts let hearts fall from the top of the picture, in the hearts' own colour, as their
    /// item and the random portrait make them; the record keeps the one colour for both.
    /// </summary>
    private static void Hearts(DressManager dm, Color c)
    {
        if (ItemCodes.HeartParticlePosition < dm.xtra.Length) dm.setUpParticles(dm.xtra[ItemCodes.HeartParticlePosition], 1, c, true);
    }

    /// <summary>The four-corner gradient on the bangs, made the way its item makes it when it is not there yet.</summary>
    private static void Gradient(Category c, FaceManager fm)
    {
        var g = fm.bangs.GetComponent<FourGradient>() ?? ScreenEffectPanels.WearGradient(fm);
        g._Color1 = c.Colour(1) ?? g._Color1;
        g._Color2 = c.Colour(4) ?? g._Color2;
        g._Color3 = c.Colour(7) ?? g._Color3;
        g._Color4 = c.Colour(10) ?? g._Color4;
        g.opacity = c.Number(13) ?? g.opacity;
        g.updateParams();
    }

    private static void Resize(Image image, float? w, float? h)
    {
        var rect = image.Node.Rect;
        var s = rect.Size;
        rect.Size = new Vector2(w ?? s.X, h ?? s.Y);
    }

    private static void Turn(Image? image, float degrees)
    {
        if (image == null) return;
        var e = image.Node.Rect.LocalEulerAngles;
        image.Node.Rect.LocalEulerAngles = new Vector3(e.X, e.Y, degrees);
    }
}
