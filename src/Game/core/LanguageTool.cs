using Engine.Platform;
using Engine.Runtime;

/// <summary>The player's language setting. The text look-ups by id live beside it.</summary>
public static partial class LanguageTool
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

    // NONE until the preference has been read
    private static LangType _LangType = LangType.NONE;

    static LanguageTool()
    {
        ResetRegistry.Register("LanguageTool", () => _LangType = LangType.NONE, 0);
    }

    /// <summary>The current language: read once from the preference "DefaultLang", with the configuration's default.</summary>
    public static LangType GetLangType()
    {
        if (_LangType == LangType.NONE)
            _LangType = (LangType)PlayerPrefs.GetInt(DefaultLangKey, (int)GameConfig.Instance.defaultLangType);
        return _LangType;
    }

    /// <summary>Keeps a new language (NONE is ignored); texts already shown stay as they are.</summary>
    public static void SetLangType(LangType langType)
    {
        if (langType == LangType.NONE) return;
        PlayerPrefs.SetInt(DefaultLangKey, (int)langType);
        _LangType = langType;
    }
}
