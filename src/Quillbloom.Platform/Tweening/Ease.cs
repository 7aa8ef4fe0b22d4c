/*
 * Maps linear progress to eased progress through a table of functions. Evaluate clamps t to 0..1,
 * then uses the numeric value of the Ease member as an index into Curves and calls the function
 * found there. The enum and the table are therefore one structure in two places, and must be
 * changed together. The three bounce curves share OutBounce, mirrored or halved as needed.
 */
namespace Quillbloom.Platform.Tweening;

/// <summary>The standard easing curves.</summary>
public enum Ease
{
    /// <summary>
    /// Values count up from 0 and serve as table indexes: InQuad is 4, so it picks t * t.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The easing equations: each maps progress t in 0..1 to eased progress, 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the Back curves overshoot: InBack at t = 0.5 gives about -0.088, so eased
    /// values can leave 0..1.
    /// </summary>
    private const float BackS = 1.70158f;

    /// <summary>
    /// Entries must stay in the order of Ease; a value beyond the table throws in Evaluate.
    /// </summary>
    private static readonly Func<float, float>[] Curves =
    [
        t => t,
        t => 1f - MathF.Cos(t * MathF.PI / 2f),
        t => MathF.Sin(t * MathF.PI / 2f),
        t => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
        t => t * t,
        t => 1f - (1f - t) * (1f - t),
        t => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        t => t * t * t,
        t => 1f - MathF.Pow(1f - t, 3f),
        t => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f,
        t => t * t * t * t,
        t => 1f - MathF.Pow(1f - t, 4f),
        t => t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f,
        t => t * t * t * t * t,
        t => 1f - MathF.Pow(1f - t, 5f),
        t => t < 0.5f ? 16f * t * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 5f) / 2f,
        t => t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
        t => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
        t => t <= 0f ? 0f : t >= 1f ? 1f : t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
        t => 1f - MathF.Sqrt(1f - t * t),
        t => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
        t => t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f,
        t => (BackS + 1f) * t * t * t - BackS * t * t,
        t => 1f + (BackS + 1f) * MathF.Pow(t - 1f, 3f) + BackS * MathF.Pow(t - 1f, 2f),
        t =>
        {
            const float c2 = BackS * 1.525f;
            // Both halves give 0.5 at t = 0.5, so the curve has no jump there.
            return t < 0.5f
                ? MathF.Pow(2f * t, 2f) * ((c2 + 1f) * 2f * t - c2) / 2f
                : (MathF.Pow(2f * t - 2f, 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
        },
        t => t <= 0f ? 0f : t >= 1f ? 1f : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f)),
        t => t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f,
        t => t <= 0f ? 0f : t >= 1f ? 1f : t < 0.5f
            ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * (2f * MathF.PI / 4.5f))) / 2f
            : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * (2f * MathF.PI / 4.5f)) / 2f + 1f,
        t => 1f - OutBounce(1f - t),
        OutBounce,
        t => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
    ];

    /// <summary>Eased progress for <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t) => Curves[(int)ease](Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Four parabolas joined where each reaches 1, with low points of 0.75, 0.9375 and 0.984375
    /// after the first landing.
    /// </summary>
    private static float OutBounce(float t)
    {
        // n equals d squared, which makes the first arc end at exactly 1 when t = 1 / d.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        // Subtracting the arc's centre puts its low point at zero: t = 0.5 becomes about -0.045
        // and yields 0.765625.
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
