/*
 * Drives the colour picker through its sliders and its square and checks the colour, the swatches
 * and the listeners. The constructor loads the scene, finds the picker by child position and opens
 * the panel's fader so that taps can reach it. Setting Color and then calling Reset loads the
 * sliders silently, whereas a slider move or a press computes a new colour and notifies the
 * listeners. The saturation picture is a single texture, rewritten as the hue changes and freed
 * with the panel.
 */
using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Testing;
using Quillbloom.Platform.Ui;
using Quillbloom.Scenes;
using Xunit;

namespace Quillbloom.Tests.Menu;

/// <summary>The option panel's colour picker on the real "master" scene, headless.</summary>
public sealed class ColorPickerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { Canvas = QuillbloomApp.Canvas, RegisterScenes = QuillbloomScenes.Register });
    private readonly ColorPicker _picker;

    public ColorPickerTests()
    {
        var scene = _host.Engine.Scenes.LoadNow(2)!;
        _host.Step();
        // Child 0 of the root is the panel and its child 2 the picker, so this path depends on the
        // order of the scene's nodes.
        _picker = scene.Roots[0].GetChild(0).GetChild(2).GetComponent<ColorPicker>()!;
        // The panel starts faded out; open it so presses reach it.
        var cp = scene.Roots[0].GetComponent<PanelFader>()!;
        cp.Alpha = 1f;
        cp.Interactable = true;
        cp.BlocksInput = true;
    }

    public void Dispose() => _host.Dispose();

    private Slider SliderAt(int i) => _picker.Node.GetChild(i).GetComponent<Slider>()!;

    /// <summary>
    /// For 0.2, 0.4, 1 the largest part is 1 and the smallest 0.2, so saturation is 0.8 and hue is
    /// (4 + (0.2 - 0.4) / 0.8) / 6 = 0.625. White and black have no hue of their own and give 0.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Colours => new()
    {
        // r, g, b  ->  h, s, b
        { 1f, 0f, 0f, 0f, 1f, 1f },
        { 0f, 1f, 0f, 1f / 3f, 1f, 1f },
        { 0f, 0f, 0.5f, 2f / 3f, 1f, 0.5f },
        { 1f, 1f, 1f, 0f, 0f, 1f },
        { 0.2f, 0.4f, 1f, 0.625f, 0.8f, 1f },
        { 0f, 0f, 0f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void ResetLoadsTheSlidersFromTheColourAndTheSlidersGiveItBack(float r, float g, float b, float h, float s, float v)
    {
        var heard = 0;
        _picker.UpdateColorAction.Add(() => heard++);
        _picker.Color = new Color(r, g, b, 1f);
        _picker.Reset();

        // Loading a colour is not a user change, so Reset must move the sliders without calling
        // the listener.
        Assert.Equal(0, heard);
        Assert.Equal(h, _picker.H, 3);
        Assert.Equal(s, _picker.S, 3);
        Assert.Equal(v, _picker.B, 3);
        Assert.Equal(h, SliderAt(0).Value, 3);
        Assert.Equal(s, SliderAt(1).Value, 3);
        Assert.Equal(v, SliderAt(2).Value, 3);
        Assert.Equal(_picker.Color, _picker.img.Color);

        // Moving each slider away and back reproduces the colour, notifying once per move.
        SliderAt(2).Value = 0.25f;
        // No brightness in the table is 0.25, so both moves are real changes and two notifications
        // are due.
        SliderAt(2).Value = v;
        Assert.Equal(2, heard);
        AssertClose(new Color(r, g, b, 1f), _picker.Color);
    }

    [Fact]
    public void EveryUserChangeNotifiesEachListenerOnceWithAnOpaqueColour()
    {
        var seen = new List<Color>();
        Action listener = () => seen.Add(_picker.Color);
        _picker.UpdateColorAction.Add(listener);
        // The same delegate is added twice and must be called once per registration, so one slider
        // move gives two entries.
        _picker.UpdateColorAction.Add(listener);
        _picker.Color = new Color(0.2f, 0.6f, 0.3f, 0.4f);
        _picker.Reset();

        SliderAt(1).Value = 0.3f;

        Assert.Equal(2, seen.Count);
        Assert.All(seen, c => Assert.Equal(1f, c.A));
        Assert.Equal(new Hsb(_picker.H, 0.3f, _picker.B).ToColor(), seen[0]);

        // Clearing the listeners must not cut the sliders off from the picker: the next move is no
        // longer heard but still updates the colour and its swatch.
        _picker.clearUpdateColor();
        SliderAt(0).Value = 0.9f;
        Assert.Equal(2, seen.Count);
        AssertClose(new Hsb(0.9f, 0.3f, _picker.B).ToColor(), _picker.Color);
        Assert.Equal(_picker.Color, _picker.img.Color);
    }

    [Theory]
    [InlineData(0f, 255, 0, 0)]
    [InlineData(1f / 3f, 0, 255, 0)]
    [InlineData(2f / 3f, 0, 0, 255)]
    public void TheSaturationPictureRunsFromWhiteAtTheBottomToThePureHueAtTheTop(float hue, byte r, byte g, byte b)
    {
        // Goes to another hue first, so that setting the tested hue is a real change even where
        // the slider already stands on it.
        SliderAt(0).Value = 0.5f;
        SliderAt(0).Value = hue;
        var texture = _picker.satu.Sprite!.Texture;

        Assert.Equal((256, 256), (texture.Width, texture.Height));
        Assert.Equal(FilterMode.Point, texture.Filter);
        Assert.False(texture.Mipmaps);
        foreach (var x in new[] { 0, 255 })
        {
            // Row 0 is the bottom. Checking the first and last columns shows that the colour
            // depends on the row and not on the column.
            Assert.Equal(Color.FromBytes(255, 255, 255), texture.GetPixel(x, 0));
            Assert.Equal(Color.FromBytes(r, g, b), texture.GetPixel(x, 255));
        }
        // Row 128 of 0 to 255 stands for a saturation of 128 / 255, about 0.502. Both sides are
        // turned into bytes because the texture is compared at that precision.
        Assert.Equal(new Hsb(hue, 128 / 255f, 1f).ToColor().ToBytes(), texture.GetPixel(77, 128).ToBytes());
    }

    [Fact]
    public void HueMovesAndResetsRewriteOnePictureInsteadOfMakingNewOnes()
    {
        var sprite = _picker.satu.Sprite;
        var texture = sprite!.Texture;
        var version = texture.Version;

        for (var i = 0; i < 1000; i++)
        {
            // Sweeps the hue from 0.001 to 0.991 ten times over, so every pass moves the slider;
            // each tenth pass also loads a colour through Reset, the other way the picture gets
            // redrawn.
            SliderAt(0).Value = (i % 100) / 100f + 0.001f;
            if (i % 10 == 0)
            {
                _picker.Color = new Hsb(i / 1000f, 0.5f, 0.5f).ToColor();
                _picker.Reset();
            }
        }
        _host.Step();

        Assert.Same(sprite, _picker.satu.Sprite);
        Assert.Same(texture, _picker.SwatchTexture);
        Assert.True(texture.Version > version, "the pixels were never applied");
        // The saturation slider's track shows the very same picture.
        Assert.Same(sprite, _picker.Node.GetChild(1).GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void DestroyingThePanelFreesItsPictures()
    {
        // The texture is fetched first because the picker goes away with its scene; the unload is
        // asynchronous and is given two steps to finish.
        var texture = _picker.SwatchTexture!;
        _host.Engine.Scenes.UnloadAsync(MasterScene.Name);
        _host.Step(2);
        Assert.True(texture.IsDestroyed);
    }

    [Fact]
    public void APressOnTheSquareSetsSaturationAndBrightnessTogether()
    {
        var heard = 0;
        _picker.UpdateColorAction.Add(() => heard++);
        _picker.Color = new Color(0f, 0f, 1f, 1f);
        _picker.Reset();
        var pad = _picker.satu.Node.Rect;
        // Corners 0 and 2 are opposite ones, lower left and upper right, so a fraction of their
        // difference gives a point inside the square.
        var corners = pad.GetWorldCorners();
        // A quarter of the way across, three quarters up.
        var at = corners[0] + (corners[2] - corners[0]) * new Vector2(0.25f, 0.75f);
        var screen = QuillbloomApp.Canvas.CanvasToScreen(at, _host.Engine.ScreenWidth, _host.Engine.ScreenHeight);

        _host.Tap(screen.X, screen.Y);

        // The press changes two values but must notify only once, or listeners would see a colour
        // with just one of them updated.
        Assert.Equal(1, heard);
        Assert.Equal(2f / 3f, _picker.H, 3);
        Assert.Equal(0.75f, _picker.S, 1);
        // Across is brightness and up is saturation, so the tap gives 0.25 and 0.75, while the hue
        // stays at the 2/3 loaded from blue.
        Assert.Equal(0.25f, _picker.B, 1);
        Assert.Equal(_picker.S, SliderAt(1).Value, 3);
        Assert.Equal(_picker.B, SliderAt(2).Value, 3);
        var ring = _picker.satu.Node.Find("ring")!.Rect;
        // The ring marks the chosen spot through its anchor, with brightness as x and saturation
        // as y.
        Assert.Equal(new Vector2(_picker.B, _picker.S), ring.AnchorMin);
    }

    /// <summary>
    /// Compares to three decimals, since a colour that has gone through hue, saturation and
    /// brightness and back need not return bit for bit.
    /// </summary>
    private static void AssertClose(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }
}
