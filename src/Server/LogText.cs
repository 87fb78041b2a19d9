using System.Globalization;
using System.Text;

namespace Server;

/// <summary>
/// A value from a request made fit for one log line: control characters (CR, LF, tab, escape, …) and the line and
/// paragraph separators and lone surrogates are written as "\r", "\n" or "\u001b", a backslash as "\\", so no request can start a log line
/// of its own or send codes to a terminal; long values are cut.
/// </summary>
internal static class LogText
{
    public const int MaxLength = 256;

    public static string Escape(string? value)
    {
        if (value == null) return "(none)";
        var cut = value.Length > MaxLength;
        var text = cut ? value[..MaxLength] : value;
        var sb = new StringBuilder(text.Length + 8);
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
        if (cut) sb.Append("…");
        return sb.ToString();
    }
}
