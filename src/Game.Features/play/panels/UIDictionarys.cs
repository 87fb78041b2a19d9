using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using JsonValue = System.Text.Json.Nodes.JsonValue;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Asset;
using Framework.Tables;
using WordHome.Protocol;

/// <summary>
/// The dictionary of the words found in a level: a paged grid of numbered word buttons (12 a page, with page dots
/// when there is more than one page) and the selected word's explanation, itself split into pages of at most
/// <see cref="PageHeight"/>. Explanations come from the game server ("QWordSearch") and are kept for the whole run:
/// a word looked up once is never asked for again. <see cref="ShowFor"/> looks the words up and opens the panel.
/// </summary>
public class UIDictionarys : BaseUI
{
    public const string PanelName = "UIDictionarys";
    public const string ExtraWordPanel = "UIExtraWord";
    public const string Operation = GatewayOperations.WordSearch;
    public const int WordsPerPage = 12;
    public const float PageHeight = 600;

    public const string NotReachableToast = "Internet Not reachable";

    /// <summary>The line shown under a word the dictionary has no meaning for.</summary>
    public const string NoMeaningText = "Dictionary_NoMeaning";
    public const string ErrorToast = "Internet Error";

    /// <summary>The piece between two meanings; dropped when it crosses a page's end.</summary>
    public const string SeparatorPiece = "<size=20>\r\n\r\n</size>";
    public const string TitleGapPiece = "<size=1>\r\n\r\n</size>";

    /// <summary>Every explanation looked up in this run, by upper-cased word (never emptied).</summary>
    public static readonly Dictionary<string, WordExplainData> wordExplainCacheList = new(StringComparer.Ordinal);

    static UIDictionarys()
    {
        ResetRegistry.Register("UIDictionarys", () => wordExplainCacheList.Clear());
    }

    // ------------------------------------------------------------------ layout references

    public CommonPageView? pageView;
    public RectTransform? content;
    public GameObject? gridItemObj;
    public GameObject? wordTxtClone;
    public Text? explainTxt;
    public GameObject? closeBtnObj;
    public GameObject? lastBtnObj;
    public GameObject? nextBtnObj;
    public GameObject? extraBtnObj;
    public GameObject? pagePoint;
    public Transform? pagePointParent;
    public Sprite? selectSprite;
    public Sprite? unSelectSprite;

    // ------------------------------------------------------------------ state

    [NotCopied] public Dictionary<string, WordExplainData> wordExplainList = new(StringComparer.Ordinal);
    [NotCopied] public List<string> findWords = new();
    [NotCopied] public List<string> findExtraWords = new();
    [NotCopied] public string curWord = "";
    [NotCopied] public readonly Dictionary<string, GameObject> wordTxtLists = new(StringComparer.Ordinal);
    [NotCopied] public readonly Dictionary<int, List<string>> page_explain_list = new();
    [NotCopied] public int curPage = 1;
    [NotCopied] public readonly List<GameObject> gridItemList = new();
    [NotCopied] public readonly List<GameObject> pagePointList = new();

    public override void OnAwake()
    {
        Click(closeBtnObj, () =>
        {
            SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
            Hide(false);
        });
        Click(lastBtnObj, () =>
        {
            SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
            curPage--;
            SetPageContent();
        });
        Click(nextBtnObj, () =>
        {
            SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
            curPage++;
            SetPageContent();
        });
        Click(extraBtnObj, () =>
        {
            Hide(false);
            if (Res.Exists(LevelManager.LevelUIPath + ExtraWordPanel))
                UIManager.Instance?.ShowUI<BaseUI>(ExtraWordPanel, LevelManager.LevelUIPath, findExtraWords, findWords);
        });
    }

    private static void Click(GameObject? go, Action action)
    {
        if (go == null) return;
        var button = go.GetComponent<Button>();
        if (button != null) button.onClick.AddListener(action);
        else UIEventListener.Get(go).onClick = _ => action();
    }

    // ------------------------------------------------------------------ opening

    /// <summary>
    /// Looks the words up and, when the server answers, opens the panel with the explanations (or the words without
    /// a meaning), the found bonus words and the word to select first ("" selects the last listed word).
    /// </summary>
    public static void ShowFor(IEnumerable<string> words, IEnumerable<string> extraWords, string selectWord)
    {
        var extra = new List<string>(extraWords);
        RequestWordExplain(new List<string>(words), result =>
        {
            var panel = UIManager.Instance?.ShowUI<UIDictionarys>(PanelName, LevelManager.LevelUIPath);
            panel?.SetData(result, extra, selectWord);
        });
    }

    /// <summary>
    /// Looks the words up: cached words at once, the others with one request (the wait blocker covers the screen
    /// meanwhile). The callback runs at most once, with the cached words first in the caller's order and then the
    /// fetched ones (upper-cased) in reply order; not at all when the request fails or its reply cannot be read. A
    /// reply that knows none of the fetched words still answers the player: the callback gets them all, each without
    /// a meaning (and none of them cached, so a later look-up asks again).
    /// </summary>
    public static void RequestWordExplain(List<string> wordList, Action<Dictionary<string, WordExplainData>>? callback)
    {
        var result = new Dictionary<string, WordExplainData>(StringComparer.Ordinal);
        var fetch = new List<string>();
        foreach (var word in wordList)
        {
            if (!wordExplainCacheList.TryGetValue(word, out var cached)) fetch.Add(word);
            else result.TryAdd(word, cached);
        }
        if (fetch.Count == 0)
        {
            callback?.Invoke(result);
            return;
        }
        UIManager.Instance?.NetMask(true, "");
        var body = new WordDicBody(string.Join(",", fetch).ToLowerInvariant(), Operation);
        var header = Header.GetHeader();
        header.headers[RequestSigning.SessionHeader] = "";
        HttpRequestTool.SendMessage(body, text =>
        {
            DebugUtil.Log("QWordSearch reply: {0}", text);
            UIManager.Instance?.NetMask(false, "");
            try
            {
                var parsed = ParseNetData(text, out var answered);
                if (parsed.Count == 0)
                {
                    if (answered) callback?.Invoke(WithoutMeaning(result, fetch));
                    return;
                }
                foreach (var (word, data) in parsed)
                {
                    var key = word.ToUpperInvariant();
                    if (result.ContainsKey(key)) continue;
                    wordExplainCacheList.TryAdd(key, data);
                    result[key] = data;
                }
                callback?.Invoke(result);
            }
            catch (Exception e)
            {
                Failed(e.Message, false);
            }
        }, error => Failed(error, true), header, false);
    }

    /// <summary>The result with each fetched word it lacks added, upper-cased, as an entry without meanings.</summary>
    private static Dictionary<string, WordExplainData> WithoutMeaning(Dictionary<string, WordExplainData> result, List<string> fetched)
    {
        foreach (var word in fetched)
            result.TryAdd(word.ToUpperInvariant(), new WordExplainData { Word = word.ToLowerInvariant() });
        return result;
    }

    private static void Failed(string error, bool lowerMask)
    {
        DebugUtil.LogError("QWordSearch failed: {0}", error);
        UICommonLogic.Instance?.ShowMessage(NotReachableToast);
        if (lowerMask) UIManager.Instance?.NetMask(false, "");
    }

    /// <summary>
    /// Reads a reply: text that is no JSON gives nothing, silently; a code other than 0 or no "data" shows the toast
    /// "Internet Error" and gives nothing; otherwise every element of "data" with a word becomes an entry (a word
    /// listed twice keeps its first entry). A missing or non-numeric code throws <see cref="FormatException"/>.
    /// </summary>
    public static Dictionary<string, WordExplainData> ParseNetData(string text) => ParseNetData(text, out _);

    /// <inheritdoc cref="ParseNetData(string)"/>
    /// <param name="answered">set when the reply is a success with its list of words (which may be empty)</param>
    private static Dictionary<string, WordExplainData> ParseNetData(string text, out bool answered)
    {
        answered = false;
        var result = new Dictionary<string, WordExplainData>(StringComparer.Ordinal);
        JsonNode? root;
        try { root = string.IsNullOrWhiteSpace(text) ? null : JsonNode.Parse(text); }
        catch (JsonException e)
        {
            DebugUtil.LogError("QWordSearch: the reply is not JSON ({0})", e.Message);
            return result;
        }
        if (root is not JsonObject reply) return result;
        if (reply["code"] is not JsonValue codeNode || !codeNode.TryGetValue<int>(out var code))
            throw new FormatException("the reply has no numeric code");
        if (code != 0 || reply["data"] is not JsonArray data)
        {
            UICommonLogic.Instance?.ShowMessage(ErrorToast);
            return result;
        }
        answered = true;
        foreach (var element in data)
        {
            if (element is not JsonObject entry) continue;
            var word = Str(entry["word"]);
            if (word.Length == 0)
            {
                DebugUtil.LogError("QWordSearch: an entry of the reply has no word; it is left out");
                continue;
            }
            var explain = new WordExplainData { Word = word, Attribution = WordExplainData.ReplyAttribution };
            if (entry["def"] is JsonArray defs)
                foreach (var d in defs)
                    if (d is JsonObject def) explain.AddExplain(Str(def["txt"]), Str((def["pos"] as JsonObject)?["name"]));
            if (!result.TryAdd(word, explain)) DebugUtil.LogError("QWordSearch: the reply lists {0} twice; the first is kept", word);
        }
        return result;
    }

    private static string Str(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    // ------------------------------------------------------------------ the grid

    /// <summary>Fills the panel: the grid of the words, its page dots, and the explanation of the word to select.</summary>
    public void SetData(Dictionary<string, WordExplainData> explains, List<string> extraWords, string selectWord)
    {
        wordExplainList = explains;
        findExtraWords = extraWords;
        findWords = explains.Keys.ToList();
        if (explainTxt != null) explainTxt.text = "";
        lastBtnObj?.SetActive(false);
        nextBtnObj?.SetActive(false);
        wordTxtLists.Clear();
        Clear(pagePointParent, pagePointList);
        Clear(content, gridItemList);
        var count = PageCount(findWords.Count);
        for (var p = 1; p <= count; p++) SetGridItem(p, GetGridList(p));
        if (count != 1) SetPagePoint();
        if (selectWord.Length == 0 && findWords.Count > 0) selectWord = findWords[^1];
        curWord = selectWord;
        OnWordClick(curWord, true);
        if (content != null && pageView != null && pageView.m_ScrollRect?.viewport is { } view)
            content.sizeDelta = new Vector2(view.rect.width * Math.Max(1, count), content.sizeDelta.Y);
        if (pageView != null)
        {
            pageView.OnPageChanged = PageChanged;
            pageView.InitPage();
            if (count > 0) pageView.TurnToPage(GetPageNum(curWord), true);
        }
    }

    /// <summary>The number of grid pages for a number of words (12 a page).</summary>
    public static int PageCount(int words) => (words + WordsPerPage - 1) / WordsPerPage;

    /// <summary>The label of the word at index <paramref name="i"/> of grid page <paramref name="page"/> (from 1): "13. CAT".</summary>
    public static string Label(int page, int i, string word) =>
        (page * WordsPerPage - 11 + i).ToString(CultureInfo.InvariantCulture) + ". " + word;

    private static void Clear(Transform? parent, List<GameObject> made)
    {
        made.Clear();
        if (parent == null) return;
        foreach (var child in parent.Children.ToList())
        {
            // switched off at once, so that the page view no longer counts it before the destroy is done
            child.gameObject.SetActive(false);
            Destroy(child.gameObject);
        }
    }

    /// <summary>The words of grid page <paramref name="page"/> (from 1).</summary>
    public List<string> GetGridList(int page)
    {
        var from = (page - 1) * WordsPerPage;
        var to = Math.Min(page * WordsPerPage, findWords.Count);
        return from >= to ? new List<string>() : findWords.GetRange(from, to - from);
    }

    /// <summary>A grid page made from the template under the grid parent, with one numbered button per word.</summary>
    public void SetGridItem(int page, List<string> words)
    {
        if (gridItemObj == null || content == null) return;
        var item = Instantiate(gridItemObj, content, false);
        item.name = "Page" + page.ToString(CultureInfo.InvariantCulture);
        item.SetActive(true);
        if (item.transform is RectTransform rt && pageView?.m_ScrollRect?.viewport is { } view)
        {
            var width = view.rect.width;
            rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
            rt.pivot = new Vector2(0, 0.5f);
            rt.sizeDelta = new Vector2(width, view.rect.height);
            rt.anchoredPosition = new Vector2(width * (page - 1), 0);
        }
        gridItemList.Add(item);
        for (var i = 0; i < words.Count; i++)
        {
            var word = words[i];
            CreateWordTxtCom(word, Label(page, i, word), item.transform, () => OnWordClick(word, false));
        }
    }

    /// <summary>A word button: a copy of the template under the grid page, showing its label on the unselected background.</summary>
    public void CreateWordTxtCom(string word, string label, Transform parent, Action click)
    {
        if (wordTxtClone == null) return;
        var go = Instantiate(wordTxtClone, parent, false);
        go.name = label;
        go.SetActive(true);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        var text = go.transform.Find("Text")?.GetComponent<Text>();
        if (text != null) text.text = label;
        var image = go.GetComponent<Image>();
        if (image != null && unSelectSprite != null) image.sprite = unSelectSprite;
        wordTxtLists[word] = go;
        Click(go, click);
    }

    /// <summary>One page dot per grid page.</summary>
    public void SetPagePoint()
    {
        if (pagePoint == null || pagePointParent == null) return;
        for (var i = 0; i < gridItemList.Count; i++)
        {
            var dot = Instantiate(pagePoint, pagePointParent, false);
            dot.name = "Point" + i.ToString(CultureInfo.InvariantCulture);
            dot.SetActive(true);
            dot.transform.localScale = Vector3.One;
            pagePointList.Add(dot);
        }
    }

    /// <summary>The grid page (from 0) holding the first listed word equal to <paramref name="word"/> upper-cased; 0 when it is not listed.</summary>
    public int GetPageNum(string word)
    {
        var upper = word.ToUpperInvariant();
        var index = findWords.FindIndex(w => w.ToUpperInvariant() == upper);
        return index < 0 ? 0 : index / WordsPerPage;
    }

    /// <summary>The dot of the page shown marks itself; the others do not.</summary>
    public void PageChanged(int page)
    {
        for (var i = 0; i < pagePointList.Count; i++)
            pagePointList[i].transform.Find("Image")?.gameObject.SetActive(i == page);
    }

    // ------------------------------------------------------------------ the explanation

    /// <summary>Selects a word: its button takes the selected background and its explanation is laid out in pages.</summary>
    public void OnWordClick(string word, bool first)
    {
        if (!first) SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        foreach (var (w, go) in wordTxtLists)
        {
            var image = go.GetComponent<Image>();
            var sprite = w == word ? selectSprite : unSelectSprite;
            if (image != null && sprite != null) image.sprite = sprite;
        }
        if (!wordExplainList.TryGetValue(word.ToUpperInvariant(), out var data)) return;
        page_explain_list.Clear();
        if (explainTxt != null) explainTxt.text = "";
        var page = 1;
        foreach (var piece in SpellWordExplains(data))
        {
            if (explainTxt != null)
            {
                explainTxt.text += piece;
                if (explainTxt.preferredHeight >= PageHeight)
                {
                    if (piece == SeparatorPiece) continue;
                    page++;
                    explainTxt.text = piece;
                }
            }
            AddPageExplain(page, piece);
        }
        curPage = 1;
        SetPageContent();
    }

    /// <summary>
    /// The text pieces of a word's explanation: the title, a gap, each numbered meaning word by word with separators
    /// (for a word without any, the line that says so), the source line.
    /// </summary>
    public static List<string> SpellWordExplains(WordExplainData data)
    {
        var pieces = new List<string> { "<size=50><color=#0CA68FFF>" + data.Word + "</color></size>", TitleGapPiece };
        if (data.ExplainList.Count == 0) pieces.Add("<color=#4F4D55D1>" + LanguageTool.Get(NoMeaningText) + "</color>" + SeparatorPiece);
        for (var n = 0; n < data.ExplainList.Count; n++)
        {
            var e = data.ExplainList[n];
            pieces.Add((n + 1).ToString(CultureInfo.InvariantCulture) + ".");
            pieces.Add(" ");
            pieces.Add("(" + e.PartOfSpeech + ")");
            foreach (var part in e.ExplainText.Split(' ')) pieces.Add(" " + part);
            pieces.Add(SeparatorPiece);
        }
        pieces.Add("<color=#4F4D55D1>" + data.Attribution + "</color>");
        return pieces;
    }

    public void AddPageExplain(int page, string piece)
    {
        if (!page_explain_list.TryGetValue(page, out var list)) page_explain_list[page] = list = new List<string>();
        list.Add(piece);
    }

    /// <summary>Shows explanation page <see cref="curPage"/> with the page buttons that lead somewhere.</summary>
    public void SetPageContent()
    {
        lastBtnObj?.SetActive(curPage > 1);
        nextBtnObj?.SetActive(curPage < page_explain_list.Count);
        if (explainTxt == null) return;
        explainTxt.text = "";
        explainTxt.gameObject.SetActive(true);
        if (page_explain_list.TryGetValue(curPage, out var pieces))
            explainTxt.text = string.Concat(pieces);
    }
}
