using System.Globalization;
using System.Text;

namespace WordHome.Shared;

/// <summary>
/// A value from outside (a reply, a request, a path, a name) made fit for one log line: CR, LF and tab are written
/// as "\r", "\n" and "\t", other control characters, the line and paragraph separators and lone surrogates as
/// "\uXXXX", a backslash as "\\", so no value can start a log line of its own or send codes to a terminal.
/// </summary>
public static class LogValue
{
    /// <summary>The value escaped; none gives the empty text.</summary>
    public static string Escape(string? value)
    {
        if (string.IsNullOrEmpty(value)) return value ?? "";
        return Append(new StringBuilder(value.Length + 8), value).ToString();
    }

    /// <summary>
    /// The value escaped, cut after its first <paramref name="maxLength"/> characters (the cut marked by "…");
    /// none gives <paramref name="none"/>.
    /// </summary>
    public static string Escape(string? value, int maxLength, string none)
    {
        if (value == null) return none;
        var cut = value.Length > maxLength;
        var text = cut ? value[..maxLength] : value;
        var sb = Append(new StringBuilder(text.Length + 8), text);
        if (cut) sb.Append('…');
        return sb.ToString();
    }

    private static StringBuilder Append(StringBuilder sb, string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '\r': sb.Append(@"\r"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\t': sb.Append(@"\t"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                        sb.Append(c).Append(text[++i]);
                    else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb;
    }
}
