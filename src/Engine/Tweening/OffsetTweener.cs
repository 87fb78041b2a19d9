/*
 * Two tweeners built on one scheme: PrepareStart gets the offsets or text tokens ready, and
 * Evaluate turns eased progress into a value from them. PrepareStart has to run first, since a
 * shake has no offsets and a text no tokens until then. OffsetTweener adds an interpolated offset
 * to the start value; TextTweener rebuilds its string only when the number of revealed characters
 * changes. Both clamp progress to 0 to 1, so an overshooting ease holds at the ends, and both
 * ignore the loop number.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Punches and shakes: the value moves through a list of offsets from where it started, spread evenly over the
/// tween, and ends back at the start. Punch offsets swing towards the punch and back with linearly decaying
/// swings (the swings past the start scaled by the elasticity); shake offsets are random within the strength.
/// </summary>
internal sealed class OffsetTweener : TweenerCore<Vector3>
{
    private Vector3[]? _offsets;
    private readonly bool _smooth;
    internal Vector3 ShakeStrength;
    internal int ShakeVibrato = 10;
    internal float ShakeRandomness = 90f;
    internal bool ShakeFadeOut = true;

    internal OffsetTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3[]? offsets, bool smooth)
        : base(getter, setter, Vector3.Zero, duration)
    {
        _offsets = offsets;
        _smooth = smooth;
        _ease = Ease.Linear;
    }

    /// <summary>
    /// With punch x = 10, vibrato 4 and elasticity 0.5 the x offsets are 0, 10, -3.75, 5, -1.25, 0.
    /// Elasticity 0 turns the even swings into plain returns to the start.
    /// </summary>
    internal static Vector3[] PunchPoints(Vector3 punch, int vibrato, float elasticity)
    {
        var swings = Math.Max(1, vibrato);
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        var pts = new Vector3[swings + 2];
        pts[0] = Vector3.Zero;
        for (var k = 1; k <= swings; k++)
        {
            var amp = (float)(swings - k + 1) / swings;
            var sign = (k & 1) == 1 ? 1f : -elasticity;
            pts[k] = punch * (amp * sign);
        }
        pts[^1] = Vector3.Zero;
        return pts;
    }

    private Vector3[] ShakePoints()
    {
        // Vibrato is a rate per unit of duration here, while PunchPoints takes it as the total: 10
        // over a duration of 0.5 gives 5 jumps.
        var n = Math.Max(2, (int)MathF.Round(ShakeVibrato * Math.Max(_duration, 0.0001f)));
        var pts = new Vector3[n + 2];
        pts[0] = Vector3.Zero;
        var rnd = Engine.Runtime.Random.Source;
        var spread = Math.Clamp(ShakeRandomness, 0f, 180f) * MathF.PI / 180f;
        var dir = RandomUnit(rnd);
        for (var k = 1; k <= n; k++)
        {
            // each jump heads roughly away from the previous one, turned by up to the randomness
            dir = Turn(-dir, spread * (float)(rnd.NextDouble() * 2.0 - 1.0), RandomUnit(rnd));
            var fade = ShakeFadeOut ? (float)(n - k + 1) / n : 1f;
            pts[k] = dir * ShakeStrength * fade;
        }
        pts[^1] = Vector3.Zero;
        return pts;
    }

    private static Vector3 RandomUnit(System.Random rnd)
    {
        for (var i = 0; i < 16; i++)
        {
            var v = new Vector3((float)rnd.NextDouble() * 2f - 1f, (float)rnd.NextDouble() * 2f - 1f, (float)rnd.NextDouble() * 2f - 1f);
            var l = v.Length();
            // Points outside the unit sphere are redrawn, because keeping the cube's corners would
            // favour diagonal directions; tiny vectors are redrawn because dividing by their
            // length is imprecise.
            if (l > 1e-3f && l <= 1f) return v / l;
        }
        return Vector3.UnitX;
    }

    private static Vector3 Turn(Vector3 dir, float angle, Vector3 around)
    {
        // The axis is perpendicular to dir, so the rotation turns dir by the full angle. When the
        // two vectors are nearly parallel there is no usable axis and dir stays as it is.
        var axis = Vector3.Cross(dir, around);
        if (axis.LengthSquared() < 1e-8f) return dir;
        return Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }

    internal override bool PrepareStart()
    {
        // DOTween.Shake assigns the shake settings after the constructor, so the points cannot be
        // drawn earlier. Once drawn they are kept, and a repeated start replays the same shake.
        _offsets ??= ShakePoints();
        endValue = startValue;
        changeValue = Vector3.Zero;
        return true;
    }

    internal override Vector3 Evaluate(float eased, int loop)
    {
        var pts = _offsets!;
        var segments = pts.Length - 1;
        var x = Math.Clamp(eased, 0f, 1f) * segments;
        // At eased = 1, x equals segments; capping i keeps pts[i + 1] in range and gives f = 1,
        // the last point.
        var i = Math.Min((int)x, segments - 1);
        var f = x - i;
        if (_smooth) f = 0.5f - 0.5f * MathF.Cos(f * MathF.PI);
        return startValue + Vector3.Lerp(pts[i], pts[i + 1], f);
    }
}

/// <summary>Reveals a text character by character; see <see cref="DOTween.DOText"/>.</summary>
internal sealed class TextTweener : TweenerCore<string>
{
    private readonly bool _rich;
    private List<(bool tag, string text, string? name, bool closing)> _tokens = new();
    private int _visible;
    private int _lastCount = -1;
    private string _lastText = "";
    private readonly System.Text.StringBuilder _sb = new();

    internal TextTweener(Action<string> setter, string text, float duration, bool rich, string startText)
        : base(() => startText, setter, text, duration)
    {
        _rich = rich;
        startValue = startText;
    }

    internal override bool PrepareStart()
    {
        _tokens = Tokenise(endValue ?? "", _rich);
        _visible = 0;
        foreach (var tk in _tokens) if (!tk.tag) _visible++;
        // Discards the cached text, which may come from an earlier run; -1 matches no real count.
        _lastCount = -1;
        return true;
    }

    internal override string Evaluate(float eased, int loop)
    {
        // The small addition absorbs rounding, so a product of 2.99995 counts as 3 characters.
        var count = (int)MathF.Floor(Math.Clamp(eased, 0f, 1f) * _visible + 1e-4f);
        if (count >= _visible) count = _visible;
        if (count == _lastCount) return _lastText;
        _lastCount = count;
        // The full text is returned as given, which includes trailing tags and drops what was left
        // of the old text.
        _lastText = count >= _visible ? (endValue ?? "") : Build(count);
        return _lastText;
    }

    /// <summary>
    /// For "&lt;b&gt;ab&lt;/b&gt;c" over the old text "wxyz", a count of 1 gives
    /// "&lt;b&gt;a&lt;/b&gt;xyz". Tags after the last revealed character are not copied; the open
    /// list closes what they would have closed, innermost first.
    /// </summary>
    private string Build(int count)
    {
        _sb.Clear();
        var open = new List<string>();
        var shown = 0;
        foreach (var tk in _tokens)
        {
            if (!tk.tag)
            {
                if (shown >= count) break;
                _sb.Append(tk.text);
                shown++;
                continue;
            }
            if (shown >= count) break;
            _sb.Append(tk.text);
            if (tk.closing)
            {
                var at = open.LastIndexOf(tk.name!);
                if (at >= 0) open.RemoveAt(at);
            }
            else open.Add(tk.name!);
        }
        for (var i = open.Count - 1; i >= 0; i--) _sb.Append("</").Append(open[i]).Append('>');
        // what the old text had beyond the revealed part stays until it is overwritten
        var old = startValue ?? "";
        // An old text containing '<' is left out, since cutting it by position could split a tag.
        if (old.Length > count && old.IndexOf('<') < 0) _sb.Append(old, count, old.Length - count);
        return _sb.ToString();
    }

    private static List<(bool tag, string text, string? name, bool closing)> Tokenise(string s, bool rich)
    {
        var list = new List<(bool, string, string?, bool)>();
        var i = 0;
        while (i < s.Length)
        {
            if (rich && s[i] == '<' && TryTag(s, i, out var len, out var name, out var closing))
            {
                list.Add((true, s.Substring(i, len), name, closing));
                i += len;
                continue;
            }
            // A surrogate pair counts as one character, so half of it is never shown.
            var n = char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;
            list.Add((false, s.Substring(i, n), null, false));
            i += n;
        }
        return list;
    }

    /// <summary>
    /// Accepts a name of ASCII letters, with "=value" allowed on opening tags only:
    /// "&lt;color=#ff0000&gt;" gives the name "color" and length 15. Anything else, such as "&lt;3"
    /// or an unclosed "&lt;b", returns false and is revealed as ordinary characters.
    /// </summary>
    private static bool TryTag(string s, int start, out int length, out string name, out bool closing)
    {
        length = 0;
        name = "";
        closing = false;
        var i = start + 1;
        if (i < s.Length && s[i] == '/') { closing = true; i++; }
        var nameStart = i;
        while (i < s.Length && char.IsAsciiLetter(s[i])) i++;
        if (i == nameStart) return false;
        name = s[nameStart..i];
        if (!closing && i < s.Length && s[i] == '=')
        {
            while (i < s.Length && s[i] != '>' && s[i] != '<') i++;
        }
        if (i >= s.Length || s[i] != '>') return false;
        length = i - start + 1;
        return true;
    }
}
