/*
 * Turns table text into a tree of JsonValue nodes that TableRow later queries by member name.
 * ParseDocument calls Parse, which runs one Reader over the text by recursive descent and then
 * insists that nothing is left. The Reader's methods share a single position, and each leaves it
 * just past what it consumed, so the order of the calls matters. Failures come out as
 * TableLoadException, naming the source and, once reading has begun, the line and column.
 */
using System.Globalization;
using System.Text;

namespace Framework.Tables;

/// <summary>The kinds of value a table text holds.</summary>
public enum JsonKind { Null, Bool, Number, String, Array, Object }

/// <summary>One value of a parsed table text. Objects keep their members in document order.</summary>
public sealed class JsonValue
{
    /// <summary>
    /// One shared instance serves every null in a text. Find returns it for a member written as
    /// null, but returns a C# null for a missing member; TableRow treats the two alike.
    /// </summary>
    public static readonly JsonValue NullValue = new(JsonKind.Null);

    public JsonKind Kind { get; }
    /// <summary>
    /// Only the payload that matches Kind is set; the others keep their defaults. Test Kind first,
    /// since false or 0 may just mean a value of another kind.
    /// </summary>
    public bool Bool { get; private init; }
    public double Number { get; private init; }
    public string? String { get; private init; }
    public List<JsonValue>? Elements { get; private init; }
    public List<KeyValuePair<string, JsonValue>>? Members { get; private init; }

    /// <summary>
    /// Private, so that values are made through the factories below, which keep Kind and payload in
    /// step.
    /// </summary>
    private JsonValue(JsonKind kind) { Kind = kind; }

    public static JsonValue OfBool(bool b) => new(JsonKind.Bool) { Bool = b };
    public static JsonValue OfNumber(double d) => new(JsonKind.Number) { Number = d };
    public static JsonValue OfString(string s) => new(JsonKind.String) { String = s };
    /// <summary>
    /// The list is kept, not copied, so the caller must not change it afterwards.
    /// </summary>
    public static JsonValue OfArray(List<JsonValue> e) => new(JsonKind.Array) { Elements = e };
    public static JsonValue OfObject(List<KeyValuePair<string, JsonValue>> m) => new(JsonKind.Object) { Members = m };

    /// <summary>The member of that exact name (the last one when a name repeats), or none; none for anything but an object.</summary>
    public JsonValue? Find(string name)
    {
        var m = Members;
        if (m == null) return null;
        // Walking backwards makes the last duplicate win: {"a":1,"a":2} gives 2. The comparison is
        // ordinal, so "coin" does not find "Coin".
        for (var i = m.Count - 1; i >= 0; i--)
            if (string.Equals(m[i].Key, name, StringComparison.Ordinal)) return m[i].Value;
        return null;
    }

    /// <summary>The elements of an array or the member values of an object (names ignored), in document order.</summary>
    public IEnumerable<JsonValue> Children
    {
        get
        {
            if (Elements != null) return Elements;
            if (Members != null) return Members.Select(m => m.Value);
            // Scalars and null give an empty sequence, so a caller can loop without testing the
            // kind.
            return Array.Empty<JsonValue>();
        }
    }
}

/// <summary>
/// The reader of table texts. It reads JSON and, leniently, a bare word (neither a number nor true, false or null,
/// which may be written in any letter case) as a string; member names may be bare words too. Anything else that
/// is not JSON (a missing comma, an unterminated string, a trailing comma, text after the document) is refused
/// with the place where the reading stopped.
/// </summary>
public static class TableJson
{
    /// <summary>
    /// Bounds the recursion between ReadValue, ReadObject and ReadArray. The root container is
    /// level 1, so 64 nested containers are read and the 65th is refused.
    /// </summary>
    public const int MaxDepth = 64;

    /// <summary>Parses a whole text of any shape.</summary>
    public static JsonValue Parse(string? text, string source)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new TableLoadException(source + ": the text is empty");
        var r = new Reader(text, source);
        r.SkipSpace();
        var v = r.ReadValue(0);
        r.SkipSpace();
        // Without this test, {} {} would pass as its first object and the rest would be lost.
        if (!r.AtEnd) throw r.Fail("unexpected text after the document");
        return v;
    }

    /// <summary>Parses a table text, whose root must be an object or an array.</summary>
    public static JsonValue ParseDocument(string? text, string source)
    {
        var v = Parse(text, source);
        // Needed because bare words are accepted: a text of just hello parses as a string and
        // would otherwise pass for a table.
        if (v.Kind is not (JsonKind.Object or JsonKind.Array))
            throw new TableLoadException(source + ": the root is neither an object nor an array");
        return v;
    }

    private sealed class Reader
    {
        private readonly string _t;
        private readonly string _source;
        /// <summary>
        /// Index of the next unread character.
        /// </summary>
        private int _p;

        public Reader(string text, string source)
        {
            _t = text;
            _source = source;
            // A leading byte order mark is not white space to SkipSpace and would be read as the
            // start of a bare word, so it is stepped over here.
            if (_t.Length > 0 && _t[0] == '\uFEFF') _p = 1;
        }

        public bool AtEnd => _p >= _t.Length;

        public void SkipSpace()
        {
            while (_p < _t.Length && char.IsWhiteSpace(_t[_p])) _p++;
        }

        public TableLoadException Fail(string what) => Fail(what, _p);

        public TableLoadException Fail(string what, int at)
        {
            var line = 1;
            var col = 1;
            for (var i = 0; i < at && i < _t.Length; i++)
            {
                if (_t[i] == '\n') { line++; col = 1; }
                else col++;
            }
            return new TableLoadException(string.Format(CultureInfo.InvariantCulture,
                "{0}: {1} at line {2}, column {3}", _source, what, line, col));
        }

        /// <summary>
        /// Expects the position on the value's first character, with space already skipped; depth
        /// is the number of containers around the value.
        /// </summary>
        public JsonValue ReadValue(int depth)
        {
            if (AtEnd) throw Fail("unexpected end of text");
            var c = _t[_p];
            switch (c)
            {
                case '{': return ReadObject(depth + 1);
                case '[': return ReadArray(depth + 1);
                case '"': return JsonValue.OfString(ReadString());
                // None of these can start a word, so ReadWord would return an empty string without
                // moving. Refusing them also catches the trailing comma in [1,].
                case '}': case ']': case ',': case ':':
                    throw Fail("unexpected '" + c + "'");
                default: return ReadWord();
            }
        }

        private JsonValue ReadObject(int depth)
        {
            if (depth > MaxDepth) throw Fail("nesting deeper than " + MaxDepth + " levels");
            _p++; // {
            var members = new List<KeyValuePair<string, JsonValue>>();
            SkipSpace();
            // The only place an empty object is accepted. After a comma the loop demands a name,
            // so {"a":1,} fails at the brace.
            if (!AtEnd && _t[_p] == '}') { _p++; return JsonValue.OfObject(members); }
            while (true)
            {
                SkipSpace();
                if (AtEnd) throw Fail("unexpected end of text inside an object");
                string name;
                if (_t[_p] == '"') name = ReadString();
                else if (IsWordChar(_t[_p])) name = ReadWordText();
                else throw Fail("member name expected");
                SkipSpace();
                if (AtEnd || _t[_p] != ':') throw Fail("':' expected after the member name");
                _p++;
                SkipSpace();
                // Repeated names are all kept; Find decides which one counts.
                members.Add(new KeyValuePair<string, JsonValue>(name, ReadValue(depth)));
                SkipSpace();
                if (AtEnd) throw Fail("unexpected end of text inside an object");
                if (_t[_p] == ',') { _p++; continue; }
                if (_t[_p] == '}') { _p++; return JsonValue.OfObject(members); }
                throw Fail("',' or '}' expected");
            }
        }

        private JsonValue ReadArray(int depth)
        {
            if (depth > MaxDepth) throw Fail("nesting deeper than " + MaxDepth + " levels");
            _p++; // [
            var elements = new List<JsonValue>();
            SkipSpace();
            if (!AtEnd && _t[_p] == ']') { _p++; return JsonValue.OfArray(elements); }
            while (true)
            {
                SkipSpace();
                if (AtEnd) throw Fail("unexpected end of text inside an array");
                // The depth is passed on unchanged, since ReadValue adds one only when it enters
                // another container.
                elements.Add(ReadValue(depth));
                SkipSpace();
                if (AtEnd) throw Fail("unexpected end of text inside an array");
                if (_t[_p] == ',') { _p++; continue; }
                if (_t[_p] == ']') { _p++; return JsonValue.OfArray(elements); }
                throw Fail("',' or ']' expected");
            }
        }

        private string ReadString()
        {
            // Kept so that an unterminated string is reported at its opening quote, not at the end
            // of the text.
            var start = _p;
            _p++; // opening quote
            // Created at the first escape only; a string without escapes is cut out in one
            // Substring.
            StringBuilder? sb = null;
            var runStart = _p;
            while (true)
            {
                if (_p >= _t.Length) throw Fail("unterminated string starting", start);
                var c = _t[_p];
                if (c == '"')
                {
                    string s;
                    if (sb == null) s = _t.Substring(runStart, _p - runStart);
                    else { sb.Append(_t, runStart, _p - runStart); s = sb.ToString(); }
                    _p++;
                    return s;
                }
                if (c != '\\') { _p++; continue; }
                sb ??= new StringBuilder();
                // Copies the plain characters gathered since the last escape before the escape's
                // own character is added. For a\nb: "a", then a line feed, then "b" at the closing
                // quote.
                sb.Append(_t, runStart, _p - runStart);
                var escAt = _p;
                _p++;
                if (_p >= _t.Length) throw Fail("unterminated string starting", start);
                var e = _t[_p++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        if (_p + 4 > _t.Length || !int.TryParse(_t.AsSpan(_p, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                            throw Fail("invalid escape '\\u' in a string", escAt);
                        sb.Append((char)code);
                        _p += 4;
                        break;
                    default: throw Fail("invalid escape '\\" + e + "' in a string", escAt);
                }
                // The next run starts after the escape, which keeps the escape's raw characters
                // out of the result.
                runStart = _p;
            }
        }

        /// <summary>
        /// Space ends a word, so an unquoted red car reads as red and then fails for want of a
        /// comma or closing bracket.
        /// </summary>
        private static bool IsWordChar(char c)
            => !char.IsWhiteSpace(c) && c is not ('{' or '}' or '[' or ']' or ',' or ':' or '"');

        private string ReadWordText()
        {
            var start = _p;
            while (_p < _t.Length && IsWordChar(_t[_p])) _p++;
            return _t.Substring(start, _p - start);
        }

        private JsonValue ReadWord()
        {
            var w = ReadWordText();
            // The strict test comes first because double.Parse also takes forms such as 01, +5 and
            // .5, which must stay strings here. A number too large, such as 1e999, becomes
            // infinity, which TableRow's int and float conversions turn into 0.
            if (IsJsonNumber(w)) return JsonValue.OfNumber(double.Parse(w, NumberStyles.Float, CultureInfo.InvariantCulture));
            if (w.Equals("true", StringComparison.OrdinalIgnoreCase)) return JsonValue.OfBool(true);
            if (w.Equals("false", StringComparison.OrdinalIgnoreCase)) return JsonValue.OfBool(false);
            if (w.Equals("null", StringComparison.OrdinalIgnoreCase)) return JsonValue.NullValue;
            return JsonValue.OfString(w);
        }

        // -?(0|[1-9][0-9]*)(\.[0-9]+)?([eE][+-]?[0-9]+)?
        private static bool IsJsonNumber(string w)
        {
            var i = 0;
            var n = w.Length;
            if (i < n && w[i] == '-') i++;
            if (i >= n) return false;
            // Only one leading zero is consumed, so 01 stops at index 1 of 2 and the final test
            // rejects it.
            if (w[i] == '0') i++;
            else if (w[i] is >= '1' and <= '9') { while (i < n && char.IsAsciiDigit(w[i])) i++; }
            else return false;
            if (i < n && w[i] == '.')
            {
                i++;
                // A point needs a digit after it, so 1. is a string.
                if (i >= n || !char.IsAsciiDigit(w[i])) return false;
                while (i < n && char.IsAsciiDigit(w[i])) i++;
            }
            if (i < n && w[i] is 'e' or 'E')
            {
                i++;
                if (i < n && w[i] is '+' or '-') i++;
                if (i >= n || !char.IsAsciiDigit(w[i])) return false;
                while (i < n && char.IsAsciiDigit(w[i])) i++;
            }
            // The whole word must be used up: 12px stops at index 2 of 4 and so is a string.
            return i == n;
        }
    }
}

/// <summary>A table could not be loaded: its text is missing, malformed, or a row or cell in it is unusable.</summary>
public class TableLoadException : Exception
{
    public TableLoadException(string message, Exception? inner = null) : base(message, inner) { }
}
