using Engine.Platform;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// Tells the player that an application update exists; the button opens the store page given as the first argument,
/// on every press, and the panel stays open. Opened without a store page, the button is hidden: there is nothing to open.
/// </summary>
public class UIAppUpgrade : BaseUI
{
    public Text? titleText;
    public Text? contentText;
    public Text? buttonText;
    public Button? btn;

    /// <summary>The store page to open.</summary>
    [NotCopied] public string _appUrl = "";

    public override void OnAwake()
    {
        base.OnAwake();
        titleText = Below<Text>("titleText");
        contentText = Below<Text>("contentText");
        buttonText = Below<Text>("Button/Text");
        btn = Below<Button>("Button");
        btn?.onClick.AddListener(onClick);
        if (titleText != null) titleText.text = LanguageTool.Get("Tips_Title");
        if (contentText != null) contentText.text = LanguageTool.Get("Update_Content");
        if (buttonText != null) buttonText.text = LanguageTool.Get("Button_ok");
    }

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        _appUrl = objs is { Length: > 0 } && objs[0] is string url ? url : "";
        if (btn != null) btn.gameObject.SetActive(!string.IsNullOrEmpty(_appUrl));
    }

    /// <summary>Opens the store page; the panel stays open.</summary>
    public void onClick()
    {
        StorePage.Open(_appUrl, nameof(UIAppUpgrade));
    }
}

/// <summary>A notice about new content; it has no behaviour of its own and shows its template as it is.</summary>
public class UIAssetUpdate : BaseUI
{
}

/// <summary>Patch hooks of the game; each does nothing. The restart calls <see cref="Patcher"/> near its end.</summary>
public static class GamePatcher
{
    public static void Patcher() { }

    public static void patcher1() { }

    public static void patcher2() { }

    public static void patcher3() { }
}

/// <summary>
/// Opens a store or update page from a notice in the system's browser. Only absolute http and https addresses are
/// opened; anything else is logged as an error and nothing opens.
/// </summary>
public static class StorePage
{
    /// <summary>Whether the page was handed to the browser.</summary>
    public static bool Open(string? url, string from)
    {
        if (!UrlOpener.IsAllowed(url, out _, out var reason))
        {
            DebugUtil.LogError("{0}: the address '{1}' is not opened ({2})", from, Printable(url), reason);
            return false;
        }
        return UrlOpener.Open(url!);
    }

    // an address from outside goes into a log line with its control characters masked and its length bounded
    private static string Printable(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var chars = s.Length > 200 ? s[..200].ToCharArray() : s.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i]) || char.GetUnicodeCategory(chars[i]) == System.Globalization.UnicodeCategory.Format) chars[i] = '?';
        return new string(chars) + (s.Length > 200 ? "..." : "");
    }
}
