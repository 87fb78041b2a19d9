using System.Globalization;
using Framework.Tables;

/// <summary>The texts of the four text tables and the random nicknames, read as members of <see cref="LanguageTool"/>.</summary>
public static class LanguageToolTables
{
    private const NumberStyles DialogNumber = NumberStyles.Integer;

    extension(LanguageTool)
    {
        /// <summary>The text for the id from the table its shape routes it to, without resolving name codes; the id itself when no row has it.</summary>
        public static string getTXT(string pID, LanguageTool.LangType pLang)
        {
            if (pID == null) return "";
            var pieces = pID.Split('_');
            if (pieces.Length < 2) return getTxtFromLanguage(pID, pLang);
            var first = pieces[0].ToLowerInvariant();
            if (first == "bubble") return getTxtFromLanguage_bubble(pID, pLang);
            if (first == "dialog")
            {
                if (!int.TryParse(pieces[1], DialogNumber, CultureInfo.InvariantCulture, out var n)) return getTxtFromLanguage_1(pID, pLang);
                if (n >= -9999 && n <= 9999) return getTxtFromLanguage_1(pID, pLang);
                if (n >= 10000 && n <= 19999) return getTxtFromLanguage_2(pID, pLang);
                return pID;
            }
            return getTxtFromLanguage(pID, pLang);
        }

        /// <summary>The general text of the id, or the id itself.</summary>
        public static string getTxtFromLanguage(string pID, LanguageTool.LangType pLang)
            => TextOf(Table.Language, pID, pLang);

        /// <summary>The speech-bubble text of the id, or the id itself.</summary>
        public static string getTxtFromLanguage_bubble(string pID, LanguageTool.LangType pLang)
            => TextOf(Table.Language_bubble, pID, pLang);

        /// <summary>The story-dialog text (numbers below 10000) of the id, or the id itself.</summary>
        public static string getTxtFromLanguage_1(string pID, LanguageTool.LangType pLang)
            => TextOf(Table.Language_1, pID, pLang);

        /// <summary>The story-dialog text (numbers 10000 to 19999) of the id, or the id itself.</summary>
        public static string getTxtFromLanguage_2(string pID, LanguageTool.LangType pLang)
            => TextOf(Table.Language_2, pID, pLang);

        /// <summary>
        /// A random nickname from the random-name table in the current language: a row numbered from 1 up to, but
        /// excluding, the row count (with a single row, that row). An empty table, or one without the drawn row, gives
        /// the empty text.
        /// </summary>
        public static string GetRandomName()
        {
            var count = Table.Language_RandomName.Count();
            var n = Engine.Runtime.Random.Range(1, count);
            var row = Table.Language_RandomName.Get(n.ToString(CultureInfo.InvariantCulture));
            if (row == null)
            {
                DebugUtil.LogWarning("LanguageTool.GetRandomName: no random name row " + n.ToString(CultureInfo.InvariantCulture));
                return "";
            }
            return LanguageTool.Pick("", row.EN, row.DE, row.CHA, LanguageTool.LangType.NONE);
        }
    }

    // The text of a row of one of the text tables in the language, or the id itself when no row has it.
    private static string TextOf<T>(LanguageRowTable<T> table, string pID, LanguageTool.LangType pLang) where T : LanguageRowTable<T>, new()
    {
        var row = table.Get(pID);
        return row == null ? pID : LanguageTool.Pick(pID, row.EN, row.DE, row.CHA, pLang);
    }
}
