namespace Quillbloom.Platform.Colour;

/// <summary>Hue, saturation and brightness, each 0..1; hue 0 and 1 are both red.</summary>
public readonly record struct Hsb(float H, float S, float B)
{
    /// <summary>The RGB colour of this HSB value, with the given alpha.</summary>
    public Color ToColor(float alpha = 1f)
    {
        var h = H - MathF.Floor(H);
        var s = Math.Clamp(S, 0f, 1f);
        var v = Math.Clamp(B, 0f, 1f);
        if (s <= 0f) return new Color(v, v, v, alpha);
        var sector = h * 6f;
        var i = (int)MathF.Floor(sector) % 6;
        var f = sector - MathF.Floor(sector);
        var p = v * (1f - s);
        var q = v * (1f - s * f);
        var t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p, alpha),
            1 => new Color(q, v, p, alpha),
            2 => new Color(p, v, t, alpha),
            3 => new Color(p, q, v, alpha),
            4 => new Color(t, p, v, alpha),
            _ => new Color(v, p, q, alpha),
        };
    }

    /// <summary>The HSB value of an RGB colour (alpha ignored); grey gives hue 0 and saturation 0.</summary>
    public static Hsb FromColor(Color c)
    {
        var r = c.R; var g = c.G; var b = c.B;
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var delta = max - min;
        if (max <= 0f) return new Hsb(0f, 0f, 0f);
        var s = delta / max;
        if (delta <= 0f) return new Hsb(0f, 0f, max);
        float h;
        if (max == r) h = (g - b) / delta;
        else if (max == g) h = 2f + (b - r) / delta;
        else h = 4f + (r - g) / delta;
        h /= 6f;
        if (h < 0f) h += 1f;
        return new Hsb(h, s, max);
    }
}
