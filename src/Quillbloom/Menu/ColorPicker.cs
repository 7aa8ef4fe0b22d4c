using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Menu;

/// <summary>
/// The option panel's colour control: one colour held as RGB (<see cref="Color"/>) and as hue,
/// saturation and brightness, shown in the preview <see cref="img"/>, chosen with the three
/// sliders at the node's children 0, 1 and 2, and handed to the listeners in
/// <see cref="UpdateColorAction"/> after every change the user makes. <see cref="satu"/> shows
/// the saturations of the current hue; its one texture is rewritten when the hue moves.
/// </summary>
public sealed class ColorPicker : Component
{
    /// <summary>The option panel this picker is part of, as its builder names its nodes.</summary>
    public OptionPanelNodes? Panel;

    /// <summary>Side of the default slider handle in the option panel.</summary>
    public static readonly Vector2 HandleSize = new(80.99f, 80.99f);

    /// <summary>Side of the saturation picture in pixels.</summary>
    public const int SwatchSize = 256;

    /// <summary>Hue, 0..1.</summary>
    public float H = 0.5f;

    /// <summary>Saturation, 0..1.</summary>
    public float S;

    /// <summary>Brightness, 0..1.</summary>
    public float B = 1f;

    /// <summary>The current colour; openers write it before <see cref="Reset"/>, listeners read it.</summary>
    public Color Color = Color.White;

    /// <summary>The listeners run after every user change, in the order they were added.</summary>
    public CallbackList UpdateColorAction = new();

    /// <summary>The preview swatch; its colour is always <see cref="Color"/>.</summary>
    public Image img = null!;

    /// <summary>The saturation picture for the current hue.</summary>
    public Image satu = null!;

    /// <summary>True while <see cref="Reset"/> moves the sliders, so their notifications are ignored.</summary>
    public bool reseting;

    private Texture? _swatch;
    private Sprite? _swatchSprite;
    private float _swatchHue = float.NaN;
    private Texture? _shade;
    private Sprite? _shadeSprite;

    /// <summary>The saturation picture's texture: made once, rewritten on every hue change.</summary>
    public Texture? SwatchTexture => _swatch;

    /// <summary>The three sliders, set by the builder (the node's children 0, 1 and 2).</summary>
    public Slider? HueSlider, SaturationSlider, BrightnessSlider;

    protected override void Start() => createTexture(H);

    protected override void OnDestroy()
    {
        // The picture belongs to the picker: it goes with it.
        _swatch?.Destroy();
        _swatch = null;
        _swatchSprite = null;
        _shade?.Destroy();
        _shade = null;
        _shadeSprite = null;
    }

    /// <summary>The saturation picture's sprite (made on first use), for tracks that show it too.</summary>
    public Sprite SwatchSprite
    {
        get
        {
            if (_swatchSprite == null) createTexture(H);
            return _swatchSprite!;
        }
    }

    /// <summary>
    /// A black shade fading out from left to right: laid over the saturation picture it shows each
    /// column at the brightness a press there gives; over white it is the brightness track.
    /// </summary>
    public Sprite ShadeSprite
    {
        get
        {
            if (_shadeSprite != null) return _shadeSprite;
            _shade = new Texture(SwatchSize, 1) { Name = "shade", Filter = FilterMode.Bilinear };
            for (var x = 0; x < SwatchSize; x++) _shade.SetPixel(x, 0, Color.Black.WithAlpha(1f - x / 255f));
            _shade.Apply();
            _shadeSprite = new Sprite("shade", _shade);
            return _shadeSprite;
        }
    }

    /// <summary>Drops every listener.</summary>
    public void clearUpdateColor() => UpdateColorAction.Clear();

    /// <summary>Loads the sliders and swatches from <see cref="Color"/>; notifies no listener.</summary>
    public void Reset()
    {
        Log.Info("reseting with " + Color);
        reseting = true;
        try
        {
            var hsb = Hsb.FromColor(Color);
            H = hsb.H;
            S = hsb.S;
            B = hsb.B;
            if (img != null) img.Color = Color;
            // The sliders do notify; the notifications find reseting set and do nothing.
            if (HueSlider is { } hue) hue.Value = H;
            if (SaturationSlider is { } saturation) saturation.Value = S;
            if (BrightnessSlider is { } brightness) brightness.Value = B;
            createTexture(H);
            TintBrightnessTrack();
        }
        finally
        {
            reseting = false;
        }
    }

    /// <summary>The hue slider moved to <paramref name="val"/>.</summary>
    public void coloringSpectrum(float val)
    {
        if (reseting) return;
        createTexture(val);
        UpdateColor(new Hsb(val, S, B));
    }

    /// <summary>The saturation slider moved to <paramref name="val"/>.</summary>
    public void Saturation(float val)
    {
        if (reseting) return;
        UpdateColor(new Hsb(H, val, B));
    }

    /// <summary>The brightness slider moved to <paramref name="val"/>.</summary>
    public void Brightness(float val)
    {
        if (reseting) return;
        UpdateColor(new Hsb(H, S, val));
    }

    /// <summary>Makes <paramref name="hsb"/> the current colour (alpha 1) and notifies the listeners.</summary>
    public void UpdateColor(Hsb hsb)
    {
        Color = hsb.ToColor(1f);
        H = hsb.H;
        S = hsb.S;
        B = hsb.B;
        UpdateColor();
    }

    /// <summary>Repaints the preview with <see cref="Color"/> and runs every listener once.</summary>
    public void UpdateColor()
    {
        if (img != null) img.Color = Color;
        TintBrightnessTrack();
        UpdateColorAction.Invoke();
    }

    /// <summary>The brightness track runs from black to the current hue and saturation at full brightness.</summary>
    private void TintBrightnessTrack()
    {
        if (BrightnessSlider?.Node.GetComponent<Image>() is { } track) track.Color = new Hsb(H, S, 1f).ToColor(1f);
    }

    /// <summary>Activates and returns the option bar's side chooser (child 2 of child 4 of the master node).</summary>
    public Iris? getLeftRight()
    {
        if (Panel?.Iris is not { } iris) return null;
        iris.Node.SetActive(true);
        return iris;
    }

    /// <summary>
    /// Sets saturation and brightness together, as a press on the saturation picture does: both
    /// sliders follow without their own notifications, and the listeners hear of it once.
    /// </summary>
    public void SetSaturationAndBrightness(float saturation, float brightness)
    {
        saturation = Math.Clamp(saturation, 0f, 1f);
        brightness = Math.Clamp(brightness, 0f, 1f);
        SaturationSlider?.SetValueWithoutNotify(saturation);
        BrightnessSlider?.SetValueWithoutNotify(brightness);
        UpdateColor(new Hsb(H, saturation, brightness));
    }

    /// <summary>
    /// Paints the saturation picture for hue <paramref name="val"/>: row y (0 at the bottom) is
    /// the colour of saturation y / 255 at full brightness, white at the bottom and the pure hue
    /// at the top, the same in every column. Point filtered, no mipmaps.
    /// </summary>
    public void createTexture(float val)
    {
        if (_swatch == null)
        {
            _swatch = new Texture(SwatchSize, SwatchSize, TextureFormat.Rgba32, mipmaps: false)
            {
                Name = "satu",
                Filter = FilterMode.Point,
                Wrap = WrapMode.Clamp,
            };
            _swatchSprite = new Sprite("satu", _swatch, pivot: new System.Numerics.Vector2(0f, 1f));
            _swatchHue = float.NaN;
        }
        if (satu != null && satu.Sprite != _swatchSprite) satu.Sprite = _swatchSprite;
        // A hue that paints the same picture again costs nothing (Reset at an unchanged hue).
        if (val.Equals(_swatchHue)) return;
        _swatchHue = val;
        PaintSwatch(_swatch.Pixels, val);
        _swatch.Apply();
    }

    /// <summary>Writes the 256 rows of the saturation picture into <paramref name="pixels"/>.</summary>
    internal static void PaintSwatch(byte[] pixels, float hue)
    {
        var rows = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        for (var y = 0; y < SwatchSize; y++)
        {
            var (r, g, b, _) = new Hsb(hue, Math.Clamp(y / 255f, 0f, 1f), 1f).ToColor(1f).ToBytes();
            var packed = BitConverter.IsLittleEndian
                ? (uint)(r | g << 8 | b << 16 | 0xFF << 24)
                : (uint)(r << 24 | g << 16 | b << 8 | 0xFF);
            rows.Slice(y * SwatchSize, SwatchSize).Fill(packed);
        }
    }
}
