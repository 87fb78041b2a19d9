using System.Globalization;
using Engine.Platform;
using Engine.Runtime;

/// <summary>
/// Localised texts by text id, the player's language setting and random nicknames. An id is routed to one of four
/// text tables by its shape, the column is chosen by the language, and the name codes inside the text ("[c_7]" a
/// story character, "[t_1001]" a task, "[i_Sofa]" a map object, "[p_0]" the player) are replaced by their own texts.
/// Main thread only.
/// </summary>
public static class LanguageTool
{
    /// <summary>The languages; the enumerator names are sent to the game server as they stand.</summary>
    public enum LangType
    {
        NONE = 0,
        EN = 2,
        CHN = 3,
        DE = 4,
    }

    /// <summary>Preference key (integer) of the chosen language.</summary>
    public const string DefaultLangKey = "DefaultLang";

    /// <summary>
    /// How deep name codes may lead into further name codes. A name whose text names itself again (directly or
    /// through other names) stops here and keeps its remaining codes as written.
    /// </summary>
    public const int MaxNameDepth = 8;

    /// <summary>What <see cref="ReplaceNames"/> takes as "from the last character of the text".</summary>
    public const int FromLastCharacter = int.MinValue;

        // NONE until the preference has been read
    private static LangType _LangType = LangType.NONE;

    // how many name-code resolutions are running inside one another
    private static int _nameDepth;

    static LanguageTool()
    {
        ResetRegistry.Register("LanguageTool", () =>
        {
            _LangType = LangType.NONE;
            _nameDepth = 0;
        }, 0);
    }

    // ------------------------------------------------------------------ the language setting

    /// <summary>
    /// The current language: read once from the preference "DefaultLang", with the configuration's default.
    /// A stored value that names no language (a damaged or foreign preference) reads as the default.
    /// </summary>
    public static LangType GetLangType()
    {
        if (_LangType == LangType.NONE)
        {
            var fallback = GameConfig.Instance.defaultLangType;
            if (!IsLanguage(fallback)) fallback = LangType.EN;
            var stored = (LangType)PlayerPrefs.GetInt(DefaultLangKey, (int)fallback);
            _LangType = IsLanguage(stored) ? stored : fallback;
        }
        return _LangType;
    }

    /// <summary>Keeps a new language (NONE and values that name no language are ignored); texts already shown stay as they are.</summary>
    public static void SetLangType(LangType langType)
    {
        if (!IsLanguage(langType)) return;
        PlayerPrefs.SetInt(DefaultLangKey, (int)langType);
        _LangType = langType;
    }

    /// <summary>Whether the value is one of the three languages (not NONE and not an undefined number).</summary>
    public static bool IsLanguage(LangType langType) => langType is LangType.EN or LangType.CHN or LangType.DE;

    // ------------------------------------------------------------------ texts

    /// <summary>The text for the id in the language (NONE: the current one), with its name codes resolved; a null id gives the empty text.</summary>
    public static string Get(string? id, LangType langType = LangType.NONE)
    {
        if (id == null) return "";
        var text = TextOf(id, langType);
        if (_nameDepth >= MaxNameDepth)
        {
            DebugUtil.LogWarning("LanguageTool: name codes nest deeper than {0} levels in '{1}'; the rest stay as written", MaxNameDepth, id);
            return text;
        }
        _nameDepth++;
        try
        {
            return ReplaceNames(text, FromLastCharacter);
        }
        finally
        {
            _nameDepth--;
        }
    }

    /// <summary>
    /// The text for the id in the current language, or <paramref name="fallback"/> while no text table holds it or
    /// the tables cannot be read yet (a text shown before they load, such as the start-up's).
    /// </summary>
    public static string GetOr(string id, string fallback)
    {
        string text;
        try { text = Get(id); }
        // a text table that cannot be read is reported where it is read; the fixed text stands in
        catch (Exception) { return fallback; }
        return string.IsNullOrEmpty(text) || text == id ? fallback : text;
    }

    /// <summary>
    /// The text for the id from the text tables, without resolving name codes; the id itself when no row has it. The
    /// text tables answer it; without them every id reads as itself.
    /// </summary>
    public static Func<string, LangType, string> TextOf { get; set; } = (id, _) => id;

    /// <summary>
    /// The cell of the language's column: "CHA" for Chinese, "DE" for German, and for English "EN", or "DE" when
    /// the English cell is empty. A row without a text in that column gives <paramref name="fallback"/>.
    /// </summary>
    public static string Pick(string fallback, string? en, string? de, string? cha, LangType lang)
    {
        if (lang == LangType.NONE) lang = GetLangType();
        string? cell = lang switch
        {
            LangType.CHN => cha,
            LangType.DE => de,
            _ => string.IsNullOrEmpty(en) ? de : en,
        };
        return cell ?? fallback;
    }

    // ------------------------------------------------------------------ name codes

    /// <summary>
    /// Resolves the name codes of the text whose "[" lies at or before <paramref name="lastIndex"/>, from the last to
    /// the first. <see cref="FromLastCharacter"/> stands for the text's last character; -1 (or any other negative
    /// position) leaves the text unchanged. Each resolved code is replaced everywhere in the text by the current
    /// language's text of the name; a code that cannot be resolved stays as written.
    /// </summary>
    public static string ReplaceNames(string txt, int lastIndex)
    {
        if (string.IsNullOrEmpty(txt)) return txt ?? "";
        if (lastIndex != FromLastCharacter && lastIndex < 0) return txt;
        var pos = lastIndex == FromLastCharacter ? txt.Length - 1 : Math.Min(lastIndex, txt.Length - 1);
        while (pos >= 0)
        {
            var open = txt.LastIndexOf('[', pos);
            if (open < 0) break;
            var close = txt.IndexOf(']', open);
            if (close >= 0 && close - open + 1 >= 5)
            {
                var code = txt.Substring(open, close - open + 1);
                var textId = NameOf(code[1], code.Substring(3, code.Length - 4));
                if (textId != null) txt = txt.Replace(code, Get(textId), StringComparison.Ordinal);
            }
            // the position moves left on every turn, so the walk ends whatever the replacements inserted
            pos = Math.Min(open - 1, txt.Length - 1);
        }
        return txt;
    }

    /// <summary>
    /// The text id a name code stands for (its kind letter and the id after "_"), or none when the code is not one or
    /// names nothing. The player data answers it; without it every name code stays as written.
    /// </summary>
    public static Func<char, string, string?> NameOf { get; set; } = (_, _) => null;
}
