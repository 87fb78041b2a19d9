/*
 * Maps normalised time to eased progress with stateless arithmetic. Evaluate selects a formula by
 * Ease, first passing the optional shape parameters through helpers that replace NaN and unusable
 * values, and leaves the repeated power, elastic and bounce shapes to private methods. Time is not
 * clamped here: Linear returns 1.2 for 1.2, so a caller that needs 0 to 1 has to clamp. Back and
 * elastic eases can leave that range in mid-course, so the code using the progress must cope with
 * it.
 */
namespace Engine.Tweening;

/// <summary>
/// The easing functions: each maps a normalised time t (0 at the start, 1 at the end) to a normalised progress.
/// Back eases take an overshoot (default 1.70158); elastic eases take an amplitude (default 1) and a period
/// (default 0.3, or 0.45 for in-out), all as fractions of the tween.
/// </summary>
public static class EaseFunctions
{
    public const float DefaultOvershoot = 1.70158f;
    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Evaluates an ease; NaN parameters take their defaults.</summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = float.NaN)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return InOutPower(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return OutPower(t, 3);
            case Ease.InOutCubic: return InOutPower(t, 3);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return OutPower(t, 4);
            case Ease.InOutQuart: return InOutPower(t, 4);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return OutPower(t, 5);
            case Ease.InOutQuint: return InOutPower(t, 5);
            // The bare power gives 2^-10, about 0.001, at t = 0, so the start is returned as
            // exactly 0.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, 10f - 20f * t);
            case Ease.InCirc: return 1f - Sqrt(1f - t * t);
            case Ease.OutCirc: { var u = t - 1f; return Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                {
                    var u = 2f * t;
                    if (u < 1f) return 0.5f * (1f - Sqrt(1f - u * u));
                    u -= 2f;
                    return 0.5f * (Sqrt(1f - u * u) + 1f);
                }
            case Ease.InElastic: return InElastic(t, Amplitude(overshootOrAmplitude), Period(period, 0.3f));
            case Ease.OutElastic: return OutElastic(t, Amplitude(overshootOrAmplitude), Period(period, 0.3f));
            case Ease.InOutElastic:
                {
                    var a = Amplitude(overshootOrAmplitude);
                    var p = Period(period, 0.45f);
                    // Each half runs in its own doubled time, so a period of 0.45 spans 0.225 of
                    // the whole ease.
                    return t < 0.5f ? 0.5f * InElastic(2f * t, a, p) : 0.5f + 0.5f * OutElastic(2f * t - 1f, a, p);
                }
            case Ease.InBack:
                {
                    var s = Overshoot(overshootOrAmplitude);
                    // Negative while t is below s / (s + 1), about 0.63 with the default
                    // overshoot, so the value first pulls back behind the start.
                    return t * t * ((s + 1f) * t - s);
                }
            case Ease.OutBack:
                {
                    var s = Overshoot(overshootOrAmplitude);
                    var u = t - 1f;
                    return u * u * ((s + 1f) * u + s) + 1f;
                }
            case Ease.InOutBack:
                {
                    var s = Overshoot(overshootOrAmplitude) * 1.525f;
                    var u = 2f * t;
                    // At u = 1 both branches give 0.5 whatever s is, so scaling s leaves no gap in
                    // the middle.
                    if (u < 1f) return 0.5f * u * u * ((s + 1f) * u - s);
                    u -= 2f;
                    return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
                }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f + 0.5f * OutBounce(2f * t - 1f);
            case Ease.Unset:
            default:
                return Evaluate(Ease.OutQuad, t);
        }
    }

    /// <summary>
    /// For t outside 0 to 1 the circular eases would take the root of a negative number; this
    /// yields 0 instead of NaN.
    /// </summary>
    private static float Sqrt(float v) => MathF.Sqrt(v < 0f ? 0f : v);
    private static float Overshoot(float v) => float.IsNaN(v) ? DefaultOvershoot : v;
    /// <summary>
    /// The elastic formulas take Asin(1 / a), which is NaN for a between 0 and 1, so smaller
    /// amplitudes are raised to 1.
    /// </summary>
    private static float Amplitude(float v) => float.IsNaN(v) || v < 1f ? 1f : v;
    private static float Period(float v, float fallback) => float.IsNaN(v) || v <= 0f ? fallback : v;

    /// <summary>
    /// Computes 1 - (1 - t)^n. One factor is already in p, so the loop starts at 1; t = 0.5 with n
    /// = 3 gives 0.875.
    /// </summary>
    private static float OutPower(float t, int n)
    {
        var u = 1f - t;
        var p = u;
        for (var i = 1; i < n; i++) p *= u;
        return 1f - p;
    }

    /// <summary>
    /// Each half is a power curve at half height: with n = 2, t = 0.25 gives 0.125 and t = 0.75
    /// gives 0.875.
    /// </summary>
    private static float InOutPower(float t, int n)
    {
        if (t < 0.5f)
        {
            var p = 1f;
            for (var i = 0; i < n; i++) p *= 2f * t;
            return 0.5f * p;
        }
        var u = 2f - 2f * t;
        var q = 1f;
        for (var i = 0; i < n; i++) q *= u;
        return 1f - 0.5f * q;
    }

    private static float InElastic(float t, float a, float p)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // This phase shift makes the sine equal -1 / a at u = 0, so the curve arrives at exactly 1
        // for any amplitude. With a = 1 it is a quarter period.
        var s = p / TwoPi * MathF.Asin(1f / a);
        var u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
    }

    private static float OutElastic(float t, float a, float p)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        var s = p / TwoPi * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p) + 1f;
    }

    /// <summary>
    /// Four parabolas that meet at height 1, with low points at 0, 0.75, 0.9375 and 0.984375. For t
    /// = 0.5 the second applies: t becomes about -0.045 and the result is about 0.766.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
