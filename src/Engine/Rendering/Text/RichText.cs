/*
 * Turns marked-up text into a flat list of code points that carry their size, colour and bold
 * state, or into the same text with its markup removed. Both routes cut the source into tokens and
 * then pair opening tags with closing ones; a tag left unpaired is emitted as the characters it
 * covers. Parse walks the tokens in order, keeping a stack of colours, a stack of sizes and a bold
 * depth, so closing an inner tag brings back the outer style. Strip applies the same test to the
 * same tokens, so the indices Parse records for rich text point into the string Strip returns.
 */
using System.Globalization;
using System.Text;

namespace Engine.Rendering.Text;

/// <summary>One character of a text after its markup was read.</summary>
internal struct StyledChar
{
    public int codepoint;
    public int index;        // index (UTF-16) in the text with tags stripped
    public float size;       // font size; 0 means the text's own size
    /// <summary>
    /// Null when no colour tag is in force; the layout then uses the text's own colour.
    /// </summary>
    public Color? color;     // from a colour tag
    public bool bold;
}

/// <summary>
/// Reads the markup of rich text: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt;, &lt;size=N&gt;, &lt;b&gt;, &lt;i&gt; and their closing tags.
/// A tag counts only when it is well formed and properly closed; anything else stays in the text as typed.
/// </summary>
internal static class RichText
{
    private enum Kind { None, Bold, Italic, Color, Size }

    private struct Token
    {
        /// <summary>
        /// Tokens are in source order and leave no gaps, so joining their ranges gives back the
        /// whole source.
        /// </summary>
        public int start, end;   // range in the source; end exclusive
        public Kind kind;        // None: plain text
        public bool closing;
        public Color color;
        public float size;
        /// <summary>
        /// Stays false until Match finds the partner; a tag token with false here is treated as
        /// plain text.
        /// </summary>
        public bool matched;
    }

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.Hex("#00FFFF"), ["black"] = Color.Hex("#000000"), ["blue"] = Color.Hex("#0000FF"),
        ["brown"] = Color.Hex("#A52A2A"), ["cyan"] = Color.Hex("#00FFFF"), ["darkblue"] = Color.Hex("#0000A0"),
        ["fuchsia"] = Color.Hex("#FF00FF"), ["green"] = Color.Hex("#008000"), ["grey"] = Color.Hex("#808080"),
        ["gray"] = Color.Hex("#808080"), ["lightblue"] = Color.Hex("#ADD8E6"), ["lime"] = Color.Hex("#00FF00"),
        ["magenta"] = Color.Hex("#FF00FF"), ["maroon"] = Color.Hex("#800000"), ["navy"] = Color.Hex("#000080"),
        ["olive"] = Color.Hex("#808000"), ["orange"] = Color.Hex("#FFA500"), ["purple"] = Color.Hex("#800080"),
        ["red"] = Color.Hex("#FF0000"), ["silver"] = Color.Hex("#C0C0C0"), ["teal"] = Color.Hex("#008080"),
        ["white"] = Color.Hex("#FFFFFF"), ["yellow"] = Color.Hex("#FFFF00"),
    };

    /// <summary>The characters of a text with their styles; markup is read only when <paramref name="rich"/>.</summary>
    public static List<StyledChar> Parse(string text, bool rich) => Parse(text, rich, new List<StyledChar>(text.Length));

    /// <summary>The same, into the list given (cleared first).</summary>
    public static List<StyledChar> Parse(string text, bool rich, List<StyledChar> result)
    {
        result.Clear();
        if (!rich || text.IndexOf('<') < 0)
        {
            AddPlain(result, text, 0, text.Length, 0, null, false);
            return result;
        }
        var tokens = Tokenize(text);
        // Has to run before the loop: matched tags are strictly nested, which is why the pops
        // below never meet an empty stack.
        Match(tokens);
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var bold = 0;
        foreach (var t in tokens)
        {
            if (t.kind == Kind.None || !t.matched)
            {
                AddPlain(result, text, t.start, t.end, sizes.Count > 0 ? sizes.Peek() : 0, colors.Count > 0 ? colors.Peek() : null, bold > 0);
                continue;
            }
            switch (t.kind)
            {
                case Kind.Color: if (t.closing) colors.Pop(); else colors.Push(t.color); break;
                case Kind.Size: if (t.closing) sizes.Pop(); else sizes.Push(t.size); break;
                // A depth rather than a flag, so in <b><b>x</b>y</b> the y is still bold.
                case Kind.Bold: bold += t.closing ? -1 : 1; break;
                case Kind.Italic: break; // accepted; glyph quads stay upright
            }
        }
        return result;
    }

    /// <summary>The text as it shows: markup that counts removed, everything else kept.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var tokens = Tokenize(text);
        Match(tokens);
        var sb = new StringBuilder(text.Length);
        foreach (var t in tokens)
            if (t.kind == Kind.None || !t.matched) sb.Append(text, t.start, t.end - t.start);
        return sb.ToString();
    }

    private static void AddPlain(List<StyledChar> into, string text, int start, int end, float size, Color? color, bool bold)
    {
        // Numbering carries on from the last character in the list, so text on both sides of a
        // removed tag is numbered without a gap. After a code point above 0xFFFF at index 4 the
        // next index is 6, since it took two UTF-16 units.
        var index = into.Count == 0 ? 0 : into[^1].index + (into[^1].codepoint > 0xFFFF ? 2 : 1);
        for (var i = start; i < end; i++)
        {
            int cp = text[i];
            var units = 1;
            // A surrogate without its partner inside the range is kept as a single unit with its
            // own value.
            if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                units = 2;
            }
            into.Add(new StyledChar { codepoint = cp, index = index, size = size, color = color, bold = bold });
            index += units;
            i += units - 1;
        }
    }

    private static List<Token> Tokenize(string s)
    {
        var tokens = new List<Token>();
        var plainStart = 0;
        var i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<' && TryTag(s, i, out var tag))
            {
                // For "a<b>c" the tokens are plain [0,1), tag [1,4) and plain [4,5).
                if (i > plainStart) tokens.Add(new Token { start = plainStart, end = i });
                tokens.Add(tag);
                i = tag.end;
                plainStart = i;
            }
            else i++;
        }
        if (plainStart < s.Length) tokens.Add(new Token { start = plainStart, end = s.Length });
        return tokens;
    }

    private static bool TryTag(string s, int at, out Token tag)
    {
        tag = default;
        var close = s.IndexOf('>', at + 1);
        if (close < 0) return false;
        var body = s.AsSpan(at + 1, close - at - 1);
        // An inner '<' rejects this start only: in "<<b>" the first '<' stays text and the scan
        // finds the tag at the second.
        if (body.IndexOf('<') >= 0 || body.Length == 0 || body.Length > 40) return false;
        tag.start = at;
        tag.end = close + 1;
        if (body[0] == '/')
        {
            tag.closing = true;
            // The whole rest must be a tag name, so </color=red> is not a tag.
            tag.kind = KindOf(body[1..]);
            return tag.kind != Kind.None;
        }
        var eq = body.IndexOf('=');
        var name = eq < 0 ? body : body[..eq];
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(body[(eq + 1)..]);
        tag.kind = KindOf(name);
        switch (tag.kind)
        {
            case Kind.Bold:
            case Kind.Italic:
                return eq < 0;
            case Kind.Color:
                // Only the lengths of #RRGGBB (7) and #RRGGBBAA (9) go on to the parser.
                if (value.Length > 0 && value[0] == '#')
                    return (value.Length == 7 || value.Length == 9) && Color.TryParseHtml(value.ToString(), out tag.color);
                return Named.TryGetValue(value.ToString(), out tag.color);
            case Kind.Size:
                // The invariant culture makes the decimal separator a point on every machine. Zero
                // is refused because a size of 0 means "no size tag" in StyledChar; NaN fails both
                // comparisons.
                return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out tag.size)
                       && tag.size > 0 && tag.size <= 1000;
            default:
                return false;
        }
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // The length check keeps a lone quote from counting as both the opening and the closing
        // one.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    private static Kind KindOf(ReadOnlySpan<char> name) =>
        name.Equals("b", StringComparison.OrdinalIgnoreCase) ? Kind.Bold :
        name.Equals("i", StringComparison.OrdinalIgnoreCase) ? Kind.Italic :
        name.Equals("color", StringComparison.OrdinalIgnoreCase) ? Kind.Color :
        name.Equals("size", StringComparison.OrdinalIgnoreCase) ? Kind.Size : Kind.None;

    /// <summary>Pairs opening and closing tags like brackets; a tag left without its partner is plain text.</summary>
    private static void Match(List<Token> tokens)
    {
        var open = new Stack<int>();
        for (var i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (t.kind == Kind.None) continue;
            if (!t.closing) { open.Push(i); continue; }
            // Only the innermost open tag can be closed. In <b><i>x</b></i> the </b> meets the
            // open <i> and stays text, the </i> then pairs, and <b> is left without a partner.
            if (open.Count > 0 && tokens[open.Peek()].kind == t.kind)
            {
                var o = open.Pop();
                // Token is a struct, so the indexer returns a copy that must be written back.
                var ot = tokens[o]; ot.matched = true; tokens[o] = ot;
                t.matched = true; tokens[i] = t;
            }
        }
    }
}
