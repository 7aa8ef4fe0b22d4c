using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Particles;
using Quillbloom.Platform.Rendering.Effects;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;
using Quillbloom.Menu;

namespace Quillbloom.Storage;

/// <summary>
/// Writes the portrait on screen as a <see cref="PortraitRecord"/>: per worn category the sprite
/// name and what the option panel adjusts, then the whole-face values. It only reads the
/// portrait, so a failure part-way leaves nothing stored.
/// </summary>
public static class PortraitWriter
{
    /// <summary>The name written for a layer that shows no sprite: a space keeps the field in place.</summary>
    public const string NoSprite = " ";

    /// <summary>
    /// Put before the name of a picture the portrait starts with ("portrait/blush"): the catalogue
    /// may have a picture of the same name for the same layer, and the two must come back apart.
    /// </summary>
    public const string StartPicture = "portrait/";

    /// <summary>The name a record keeps for the picture <paramref name="image"/> shows on layer <paramref name="code"/>.</summary>
    public static string SpriteName(FaceManager fm, string code, Image? image)
    {
        if (image?.Sprite is not { Name.Length: > 0 } sprite) return NoSprite;
        return fm.StartSprites.GetValueOrDefault(code) == sprite ? StartPicture + sprite.Name : sprite.Name;
    }

    private static itemType[] Categories => PortraitRecord.Categories;

    /// <summary>The record of the portrait <paramref name="fm"/> shows; <paramref name="log"/> gets a line per entry.</summary>
    public static PortraitRecord Capture(FaceManager fm, Action<string>? log = null)
    {
        var record = new PortraitRecord();
        var skin = fm.skin;
        foreach (var it in Categories)
        {
            var code = it.Code();
            string? text = code switch
            {
                "CH" => RecordText.Number(skin[8].Node.Rect.Size.Y),
                "BY" => Size(skin[4]),
                "HD" => Size(skin[1]),
                _ => fm.XtraStuff.ContainsKey(code) ? Category(fm, it, code) : null,
            };
            if (text == null) continue;
            record.Set(code, text);
            log?.Invoke(code + " as: " + text);
        }
        record.Floats["HE"] = fm.HorzEye;
        record.Floats["VE"] = fm.VertEye;
        record.Floats["VN"] = fm.VertNose;
        record.Floats["SN"] = skin[0].Node.Rect.Size.Y - RestingPose.NoseSize.Y;
        record.Skin = RecordText.Triple(skin[1].Color);
        return record;
    }

    private static string Size(Image image)
    {
        var s = image.Node.Rect.Size;
        return RecordText.Number(s.X) + RecordText.Field + RecordText.Number(s.Y);
    }

    /// <summary>The entry of a worn category: sprite name, "|", detail; none when there is nothing to keep.</summary>
    private static string? Category(FaceManager fm, itemType it, string code)
    {
        var image = fm.XtraStuff[code];
        var name = SpriteName(fm, code, image);
        var detail = Detail(fm, it, code, image, name);
        return detail == null ? null : name + RecordText.Field + detail;
    }

    private static string? Detail(FaceManager fm, itemType it, string code, Image? image, string name)
    {
        var camera = fm.Engine.MainCamera;
        var cameraNode = camera?.Node;
        switch (it)
        {
            case itemType.GXlitch when cameraNode?.GetComponent<Glitch>() is { } glitch:
                return Join(RecordText.Number(glitch.colorDrift), RecordText.Number(glitch.verticalJump));
            case itemType.BNry when cameraNode?.GetComponent<DitherEffect>() is { } dither:
                return Join(RecordText.Triple(dither.DarkColor), RecordText.Triple(dither.LightColor), RecordText.Number(dither.Opacity));
            case itemType.BMlm when cameraNode?.GetComponent<BloomEffect>() is { } bloom:
                return Join(RecordText.Number(bloom.Intensity), RecordText.Number(bloom.Radius));
            case itemType.RPamp when cameraNode?.GetComponent<ColorRampEffect>() is { } ramp:
                return Join(RecordText.Triple(ramp.FirstColor), RecordText.Triple(ramp.SecondColor), RecordText.Number(ramp.Opacity));
            case itemType.CXolor when cameraNode?.GetComponent<ColorFX>() is { } tint:
                return Join(RecordText.Triple(tint.color), RecordText.Number(tint.Amount));
            case itemType.GXlitch or itemType.BNry or itemType.BMlm or itemType.RPamp or itemType.CXolor:
                return null;
            case itemType.bg:
                var background = RecordText.Triple(camera?.BackgroundColor ?? Color.White);
                return ShopItem.IsPattern(name) && image != null ? Join(background, RecordText.Triple(image.Color)) : background;
        }
        // Particles are told apart by their lower-cased code; everything else by its code as it stands ("fr" is not "FR").
        switch (code.ToLowerInvariant() == "pa" ? "pa" : code)
        {
            case "pa":
                // Only an emitter that is really there is kept; the reader makes it again.
                var emitter = fm.LiveEffect(it.ToString())?.GetComponent<ParticleEmitter>();
                return emitter == null ? null : RecordText.Triple(emitter.StartColor.Min);
            case "wf":
                return RecordText.Triple(image?.GetComponent<WaterfallScript>()?.LightColor ?? Color.White);
            case "FR":
                if (fm.bangs.GetComponent<FourGradient>() is not { } g) return null;
                return Join(RecordText.Triple(g._Color1), RecordText.Triple(g._Color2), RecordText.Triple(g._Color3), RecordText.Triple(g._Color4),
                    RecordText.Number(g.opacity));
        }
        if (image == null) return RecordText.Triple(Color.White);
        var colour = RecordText.Triple(image.Color);
        switch (code)
        {
            case "ey":
                var lid = fm.skin[5].Node.Rect;
                return Join(Color.ToByte(image.Color.A).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    RecordText.Number(lid.AnchoredPosition.Y), RecordText.Number(lid.LocalEulerAngles.Z));
            case "bh" or "b_":
                return Join(colour, RecordText.Size(image.Node.Rect.Size));
            case "l_":
                return Join(colour, RecordText.Size(image.Node.Rect.Size), RecordText.Number(fm.VertLip));
            case "eb":
                return Join(colour, RecordText.Number(image.Node.Rect.LocalEulerAngles.Z), RecordText.Number(fm.VertEB));
            case "e_":
                return Join(colour, RecordText.Size(image.Node.Rect.Size), RecordText.Number(image.Node.Rect.LocalEulerAngles.Z));
        }
        if (fm.XtraStuff.TryGetValue(code + "2", out var second) && second != null)
        {
            var pair = Join(colour, RecordText.Triple(second.Color));
            return code == "ir" ? Join(pair, RecordText.Size(image.Node.Rect.Size)) : pair;
        }
        return colour;
    }

    private static string Join(params string[] fields) => string.Join(RecordText.Field, fields);
}
