using Engine.Input;
using Engine.Runtime;

/// <summary>
/// A developer key until the settings panel offers the choice: F2 switches the language to the next one
/// (English, German, Chinese, then English again) and keeps it. Texts already shown are not refreshed by it.
/// </summary>
public sealed class LanguageDevKey : MonoBehaviour
{
    public const KeyCode Key = KeyCode.F2;

    /// <summary>The language after the given one in the developer key's cycle.</summary>
    public static LanguageTool.LangType NextLanguage(LanguageTool.LangType current) => current switch
    {
        LanguageTool.LangType.EN => LanguageTool.LangType.DE,
        LanguageTool.LangType.DE => LanguageTool.LangType.CHN,
        _ => LanguageTool.LangType.EN,
    };

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key)) return;
        var next = NextLanguage(LanguageTool.GetLangType());
        LanguageTool.SetLangType(next);
        DebugUtil.Log("language switched to " + next);
    }
}
