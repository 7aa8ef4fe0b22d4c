using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Particles;
using Quillbloom.Platform.Ui;
using Quillbloom.Portrait;

namespace Quillbloom.Randomizer;

/// <summary>The preview's colours: everything from one palette, so a random face has one colour scheme.</summary>
public sealed partial class randomize
{
    /// <summary>
    /// Node or sprite names of images the preview leaves in their own colours: the eyes, the skin
    /// and hair (coloured as a whole below), the background, and parts drawn in their own colours.
    /// The tears go by their sprite's name, since their node is a clone named after its template.
    /// </summary>
    public static readonly IReadOnlySet<string> KeepColour = new HashSet<string>(StringComparer.Ordinal)
    {
        "w_hites", "eyelid", "bronzer", "UEye", "bg", "iris", "head", "nose", "blush", "sx", "sx_tears", "sl1", "bangs", "hair",
        "eye", "Se", "se1", "se4", "se5", "glasses_hart", "glasses_circle", "se6",
    };

    /// <summary>The alpha of the upper start colour of the heart particles.</summary>
    private const float FaintAlpha = 0.2f;

    /// <summary>One of the 32 palette draws, its colours in order.</summary>
    public Color[] getRandColor() => [.. Palettes.Draws[Rand.Range(0, Palettes.Draws.Count)]];

    /// <summary>
    /// Colours the preview from one random palette: each record's images (but the names in
    /// <see cref="KeepColour"/>), the skin, the lips now and then, the hair and brows, the irises
    /// and the background. <paramref name="bg"/> is the background image's colour before the
    /// preview; the edit session gets what puts back the colours the records' undo does not.
    /// </summary>
    public void RandomizeColors(IReadOnlyList<UndoInfo> uiArr, Color bg)
    {
        var menu = dm!;
        var fm = menu.fm;
        var edit = EditSession.Of(menu.x!);
        var camera = Engine.MainCamera;
        var leftIris = fm.leftE[1];
        var rightIris = fm.rightE[1];
        // Every skin image with the lips as they are: a restore from these is exact where deriving
        // the face colours again from the body's colour is not (a nose or head coloured by hand).
        var skinBefore = SkinColours.Of(fm);
        var blushBefore = fm.skin[6].Color;
        var (leftIrisBefore, rightIrisBefore) = (leftIris.Color, rightIris.Color);
        var cameraBefore = camera?.BackgroundColor ?? Color.White;
        var lipsBefore = fm.lips.Color;

        var palette = getRandColor();
        var c = Pick(palette);
        foreach (var ui in uiArr)
        {
            if (ui.set is { Sprite: { } shown } set && !KeepColour.Contains(set.Node.Name) && !KeepColour.Contains(shown.Name))
            {
                set.Color = c;
                if (ui.set2 != null) ui.set2.Color = c;
                if (shown.Name == "hart" && menu.Emitter(HeartEmitter) is { } hearts) hearts.StartColor = new MinMaxColor(c, c.WithAlpha(FaintAlpha));
            }
            c = Pick(palette);
        }

        var skin = palette[Rand.Range(0, 2)];
        menu.changeSkin(skin, lipsBefore, true);

        var lips = fm.lips.Color;
        if (lips.R < 0.8f && (lips.G < 0.8f || lips.B < 0.8f) && Rand.Value > 0.1f)
        {
            Log.Info("changing lip skin");
            fm.lips.Color = new Color(skin.R + 0.1f, skin.G + 0.05f, skin.B + 0.05f, 1f);
            edit.OnCancel(() => fm.lips.Color = lipsBefore);
        }

        var h = Pick(palette);
        fm.leftE[2].Color = h;
        fm.rightE[2].Color = h;
        fm.bangs.Color = h;
        fm.hair.Color = h;

        var (leftWhiteBefore, rightWhiteBefore) = (fm.leftE[0].Color, fm.rightE[0].Color);

        // Irises from the palette's first half, where the lighter skin tones and soft shades are.
        leftIris.Color = palette[Rand.Range(0, palette.Length / 2)];
        rightIris.Color = palette[Rand.Range(0, palette.Length / 2)];

        var one = Rand.Value > 0.3f ? Pick(palette) : Color.White;
        var two = Pick(palette);
        RandomizeBackground(one, two);

        edit.OnCancel(() =>
        {
            skinBefore.Restore(fm);
            fm.skin[6].Color = blushBefore;
            leftIris.Color = leftIrisBefore;
            rightIris.Color = rightIrisBefore;
            fm.bg.Color = bg;
            if (camera != null) camera.BackgroundColor = cameraBefore;
            fm.leftE[0].Color = leftWhiteBefore;
            fm.rightE[0].Color = rightWhiteBefore;
        });
    }

    /// <summary>
    /// The camera's background takes <paramref name="one"/>; a picture shows through it the more
    /// the darker that colour is, while no picture or a pattern (third letter "p") takes <paramref name="two"/>.
    /// </summary>
    public void RandomizeBackground(Color one, Color two)
    {
        var fm = dm!.fm;
        if (Engine.MainCamera is { } camera) camera.BackgroundColor = one;
        if (fm.bg.Sprite is { } picture && !ShopItem.IsPattern(picture.Name))
            fm.bg.Color = new Color(1f, 1f, 1f, 1f - Math.Max(one.R, Math.Max(one.G, one.B)));
        else
            fm.bg.Color = two;
    }

    private Color Pick(Color[] palette) => palette[Rand.Range(0, palette.Length)];
}
