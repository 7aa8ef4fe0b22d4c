using Quillbloom.Platform.Colour;

namespace Quillbloom.Platform.Particles;

/// <summary>A value that is either a constant or drawn at random between two constants.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    /// <summary>A constant value.</summary>
    public static implicit operator MinMax(float value) => new(value, value);

    /// <summary>A value between <see cref="Min"/> and <see cref="Max"/>.</summary>
    public float Pick(Loop.GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A colour that is either one colour or drawn at random between two colours.</summary>
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    /// <summary>One colour for every particle.</summary>
    public static implicit operator MinMaxColor(Color color) => new(color, color);

    /// <summary>A colour between <see cref="Min"/> and <see cref="Max"/>.</summary>
    public Color Pick(Loop.GameRandom random) => Min == Max ? Min : Color.Lerp(Min, Max, random.Value);
}

/// <summary>A colour and alpha that change over a particle's life: linear between keys at times 0..1.</summary>
public sealed record Gradient(IReadOnlyList<(float Time, Color Color)> ColorKeys, IReadOnlyList<(float Time, float Alpha)> AlphaKeys)
{
    /// <summary>White and opaque all along.</summary>
    public static readonly Gradient White = new([(0f, Color.White)], [(0f, 1f)]);

    /// <summary>The colour at <paramref name="t"/> (0 birth, 1 death).</summary>
    public Color Evaluate(float t)
    {
        var c = Interpolate(ColorKeys, t, Color.White, Color.Lerp);
        var a = Interpolate(AlphaKeys, t, 1f, (x, y, u) => x + (y - x) * u);
        return c with { A = a };
    }

    private static T Interpolate<T>(IReadOnlyList<(float Time, T Value)> keys, float t, T none, Func<T, T, float, T> lerp)
    {
        if (keys.Count == 0) return none;
        if (t <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].Time)
            {
                var span = keys[i].Time - keys[i - 1].Time;
                return lerp(keys[i - 1].Value, keys[i].Value, span <= 0 ? 1f : (t - keys[i - 1].Time) / span);
            }
        }
        return keys[^1].Value;
    }
}
