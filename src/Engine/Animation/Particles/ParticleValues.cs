using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Animation;

public enum ParticleSystemCurveMode { Constant, Curve, TwoCurves, TwoConstants }

/// <summary>
/// A number a particle setting takes: a constant, a random value between two constants, or a curve over the system's
/// cycle or the particle's life (times a multiplier), or a random value between two curves.
/// </summary>
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constantMin;
    public float constantMax;
    public AnimationCurve? curveMin;
    public AnimationCurve? curveMax;
    public float curveMultiplier;

    public MinMaxCurve(float constant)
    {
        mode = ParticleSystemCurveMode.Constant;
        constantMin = constantMax = constant;
        curveMin = curveMax = null;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float min, float max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
        curveMin = curveMax = null;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        mode = ParticleSystemCurveMode.Curve;
        constantMin = constantMax = 0f;
        curveMin = null;
        curveMax = curve;
        curveMultiplier = multiplier;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        mode = ParticleSystemCurveMode.TwoCurves;
        constantMin = constantMax = 0f;
        curveMin = min;
        curveMax = max;
        curveMultiplier = multiplier;
    }

    public float constant { get => constantMax; set { constantMax = constantMin = value; mode = ParticleSystemCurveMode.Constant; } }
    public AnimationCurve? curve { get => curveMax; set { curveMax = value; mode = ParticleSystemCurveMode.Curve; } }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at a normalised time (0 to 1) with a random factor (0 to 1) choosing between the two ends.</summary>
    public readonly float Evaluate(float time, float lerpFactor = 0.5f) => mode switch
    {
        ParticleSystemCurveMode.Constant => constantMax,
        ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * lerpFactor,
        ParticleSystemCurveMode.Curve => (curveMax?.Evaluate(time) ?? 0f) * curveMultiplier,
        ParticleSystemCurveMode.TwoCurves => ((curveMin?.Evaluate(time) ?? 0f) * (1 - lerpFactor) + (curveMax?.Evaluate(time) ?? 0f) * lerpFactor) * curveMultiplier,
        _ => 0f,
    };

    /// <summary>The largest value it can take (for budgets such as the longest lifetime).</summary>
    public readonly float MaxValue => mode switch
    {
        ParticleSystemCurveMode.Constant => constantMax,
        ParticleSystemCurveMode.TwoConstants => MathF.Max(constantMin, constantMax),
        _ => MathF.Max(CurveMax(curveMin), CurveMax(curveMax)) * curveMultiplier,
    };

    private static float CurveMax(AnimationCurve? c) => c == null || c.length == 0 ? 0f : c.keys.Max(k => k.value);
}

public struct GradientColorKey
{
    public Color color;
    public float time;
    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

public enum GradientMode
{
    /// <summary>Colours move in straight lines from key to key.</summary>
    Blend,
    /// <summary>Each key's colour holds until the next key's time.</summary>
    Fixed,
}

/// <summary>Colours along a normalised time: colour keys and alpha keys, blended or held between keys and held past their ends.</summary>
public sealed class Gradient
{
    public GradientMode mode = GradientMode.Blend;

    private GradientColorKey[] _colors = { new(Color.white, 0f), new(Color.white, 1f) };
    private GradientAlphaKey[] _alphas = { new(1f, 0f), new(1f, 1f) };

    public GradientColorKey[] colorKeys
    {
        get => _colors.ToArray();
        set => _colors = (value is { Length: > 0 } ? value : new[] { new GradientColorKey(Color.white, 0f) }).OrderBy(k => k.time).ToArray();
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => _alphas.ToArray();
        set => _alphas = (value is { Length: > 0 } ? value : new[] { new GradientAlphaKey(1f, 0f) }).OrderBy(k => k.time).ToArray();
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    /// <summary>A gradient from one colour to another (alpha included).</summary>
    public static Gradient Between(Color from, Color to)
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
            new[] { new GradientAlphaKey(from.a, 0f), new GradientAlphaKey(to.a, 1f) });
        return g;
    }

    /// <summary>A gradient of colour bands, each key's colour holding until the next (for picking one of a few colours).</summary>
    public static Gradient Bands(params Color[] colours)
    {
        var g = new Gradient { mode = GradientMode.Fixed };
        var n = Math.Max(1, colours.Length);
        g.SetKeys(colours.Select((c, i) => new GradientColorKey(c, (float)i / n)).ToArray(), new[] { new GradientAlphaKey(1f, 0f) });
        return g;
    }

    public Color Evaluate(float time)
    {
        var fixedMode = mode == GradientMode.Fixed;
        var c = Sample(_colors, time, k => k.time, k => k.color, Color.Lerp, fixedMode);
        var a = Sample(_alphas, time, k => k.time, k => k.alpha, (x, y, t) => x + (y - x) * t, fixedMode);
        return new Color(c.r, c.g, c.b, a);
    }

    private static TV Sample<TK, TV>(TK[] keys, float time, Func<TK, float> timeOf, Func<TK, TV> valueOf, Func<TV, TV, float, TV> lerp, bool held)
    {
        if (time <= timeOf(keys[0])) return valueOf(keys[0]);
        for (var i = 1; i < keys.Length; i++)
        {
            if (time >= timeOf(keys[i]) && (held || time > timeOf(keys[i]))) continue;
            if (held) return valueOf(keys[i - 1]);
            var t0 = timeOf(keys[i - 1]);
            var span = timeOf(keys[i]) - t0;
            return lerp(valueOf(keys[i - 1]), valueOf(keys[i]), span <= 1e-9f ? 1f : (time - t0) / span);
        }
        return valueOf(keys[^1]);
    }
}

public enum ParticleSystemGradientMode { Color, Gradient, TwoColors, TwoGradients, RandomColor }

/// <summary>
/// A colour a particle setting takes: a colour, a random one between two, a gradient over time, or (RandomColor) the
/// gradient at a random point, one per particle.
/// </summary>
public struct MinMaxGradient
{
    public ParticleSystemGradientMode mode;
    public Color colorMin;
    public Color colorMax;
    public Gradient? gradientMin;
    public Gradient? gradientMax;

    public MinMaxGradient(Color color)
    {
        mode = ParticleSystemGradientMode.Color;
        colorMin = colorMax = color;
        gradientMin = gradientMax = null;
    }

    public MinMaxGradient(Color min, Color max)
    {
        mode = ParticleSystemGradientMode.TwoColors;
        colorMin = min;
        colorMax = max;
        gradientMin = gradientMax = null;
    }

    public MinMaxGradient(Gradient gradient)
    {
        mode = ParticleSystemGradientMode.Gradient;
        colorMin = colorMax = Color.white;
        gradientMin = null;
        gradientMax = gradient;
    }

    public Color color { get => colorMax; set { colorMin = colorMax = value; mode = ParticleSystemGradientMode.Color; } }
    public Gradient? gradient { get => gradientMax; set { gradientMax = value; mode = ParticleSystemGradientMode.Gradient; } }

    public static implicit operator MinMaxGradient(Color color) => new(color);
    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);

    public readonly Color Evaluate(float time, float lerpFactor = 0.5f) => mode switch
    {
        ParticleSystemGradientMode.Color => colorMax,
        ParticleSystemGradientMode.TwoColors => Color.Lerp(colorMin, colorMax, lerpFactor),
        ParticleSystemGradientMode.Gradient => gradientMax?.Evaluate(time) ?? Color.white,
        ParticleSystemGradientMode.TwoGradients => Color.Lerp(gradientMin?.Evaluate(time) ?? Color.white, gradientMax?.Evaluate(time) ?? Color.white, lerpFactor),
        ParticleSystemGradientMode.RandomColor => gradientMax?.Evaluate(lerpFactor) ?? Color.white,
        _ => Color.white,
    };
}
