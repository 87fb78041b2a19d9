using System.Globalization;

namespace WordHome.Protocol;

/// <summary>
/// Application and asset versions as the version check and the version files carry them: dotted texts whose first
/// three parts are plain decimal integers ("1.2.0"; later parts are ignored).
/// </summary>
public static class ProtocolVersion
{
    /// <summary>Reads a version: at least three parts, the first three plain decimal integers.</summary>
    public static bool TryParse(string? text, out int[] parts)
    {
        parts = new int[3];
        if (string.IsNullOrEmpty(text)) return false;
        var split = text.Split('.');
        if (split.Length < 3) return false;
        for (var i = 0; i < 3; i++)
            if (!int.TryParse(split[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i])) return false;
        return true;
    }

    /// <summary>Whether a version text is well formed (see <see cref="TryParse"/>).</summary>
    public static bool IsWellFormed(string? text) => TryParse(text, out _);

    /// <summary>
    /// Compares two versions part by part: 1 when the first is newer, -1 when older, 0 when equal. A version that is
    /// not well formed is older than any that is; two malformed versions are equal.
    /// </summary>
    public static int CompareOrOldest(string? first, string? second)
    {
        var a = TryParse(first, out var pa);
        var b = TryParse(second, out var pb);
        if (!a || !b) return a == b ? 0 : a ? 1 : -1;
        for (var i = 0; i < 3; i++)
            if (pa[i] != pb[i]) return pa[i] > pb[i] ? 1 : -1;
        return 0;
    }
}
