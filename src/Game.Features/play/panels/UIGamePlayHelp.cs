using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Asset;
using Framework.Tables;
using System.Numerics;

/// <summary>The topics of the how-to-play pages; a topic's row stands at position (topic − 1) of the help-page table.</summary>
public enum GamePlayHelpType
{
    CommonPlay = 1,
    DailyPuzzlePlay = 2,
    BonusWord = 3,
}

/// <summary>
/// The how-to-play pages: one paged strip of pictures (each row of the help-page table adds its pictures, loaded from
/// "Texture/GameHelp/{name}"), a tab per topic above it and a dot per page below it. It opens on the first page of the
/// topic it was given, or of the topic it showed last; paging into another topic's pictures switches the tab.
/// Tabs, dots and pictures are made once and reused; the sprites are loaded per showing and given back on hiding.
/// </summary>
public class UIGamePlayHelp : BaseUI
{
    public const string PanelName = "UIGamePlayHelp";
    public const string PicturePath = "Texture/GameHelp/{0}";

    /// <summary>A page's caption: the text child of the page named so, with the text of the picture's name and this suffix.</summary>
    public const string CaptionChild = "Caption", CaptionSuffix = "_Caption";

    public static readonly Color TabOnText = Color.white;
    public static readonly Color TabOffText = new(0.55f, 0.53f, 0.5f, 1);

    public CommonPageView? m_PageView;
    public GameObject? m_HelpTextureModel;
    public Transform? m_Content;
    public GameObject? m_HelpTitleToggleModel;
    public Transform? m_TitleContent;
    public GameObject? m_HelpDotToggleModel;
    public Transform? m_DotToggleContent;
    public GameObject? backBtnObj;

    [NotCopied] public GamePlayHelpType m_CurrentHelpType = GamePlayHelpType.CommonPlay;
    [NotCopied] public List<TableGameHelp> m_GameHelpData = new();
    [NotCopied] public readonly Dictionary<GamePlayHelpType, GameObject> HelpTitleTextDict = new();
    [NotCopied] public readonly List<GameObject> HelpTitleTextList = new();
    [NotCopied] public readonly List<GameObject> DotToggleList = new();
    [NotCopied] public readonly List<GameObject> HelpTextureList = new();
    [NotCopied] public readonly List<Sprite> m_RecyleList = new();
    [NotCopied] public GameObject? m_CurrentDotToggle;
    [NotCopied] private readonly List<GameObject> _tabRows = new();

    /// <summary>Where page pictures come from: the resource cache unless a test hands in its own.</summary>
    [NotCopied] public Func<string, Sprite?> LoadPicture = path => Res.LoadResource<Sprite>(path);

    public override void OnAwake()
    {
        if (backBtnObj != null)
        {
            var button = backBtnObj.GetComponent<Button>();
            if (button != null) button.onClick.AddListener(() => CloseClick(backBtnObj));
            else UIEventListener.Get(backBtnObj).onClick = CloseClick;
        }
    }

    /// <summary>Takes the topic to open on when one is given; without one the panel keeps the topic it had.</summary>
    public override void InitData(object?[]? objs)
    {
        if (objs is { Length: > 0 } && objs[0] is GamePlayHelpType type) m_CurrentHelpType = type;
        else if (objs is { Length: > 0 } && objs[0] is int n && Enum.IsDefined(typeof(GamePlayHelpType), n)) m_CurrentHelpType = (GamePlayHelpType)n;
    }

    public override void OnShowBegin()
    {
        m_GameHelpData = Table.GameHelp.GetAll().ToList();
        InitList();
        if (m_PageView != null)
        {
            m_PageView.OnPageChanged = PageChanged;
            m_PageView.InitPage();
        }
        var index = (int)m_CurrentHelpType - 1;
        if (index >= 0 && index < m_GameHelpData.Count) HelpItemClick(m_GameHelpData[index], true);
        else if (m_GameHelpData.Count > 0)
        {
            // a topic without its row opens on the first topic
            DebugUtil.LogError("UIGamePlayHelp: no help pages for topic {0}; the first topic is shown", (int)m_CurrentHelpType);
            HelpItemClick(m_GameHelpData[0], true);
        }
        foreach (var (type, tab) in HelpTitleTextDict) SetTab(tab, type == m_CurrentHelpType);
    }

    /// <summary>Makes (or reuses) a tab per row and a picture and a dot per page, and hides the ones left over.</summary>
    public void InitList()
    {
        HelpTitleTextDict.Clear();
        _tabRows.Clear();
        var names = new List<string>();
        for (var i = 0; i < m_GameHelpData.Count; i++)
        {
            var row = m_GameHelpData[i];
            var tab = Reuse(HelpTitleTextList, i, m_HelpTitleToggleModel, m_TitleContent, "Tab", out var made);
            if (tab == null) break;
            if (made)
            {
                var index = i;
                var button = tab.GetComponent<Button>();
                Action click = () =>
                {
                    SoundPlay.PlaySFX(Table.Sound.sfx_pageturn ?? "");
                    if (index < m_GameHelpData.Count) HelpItemClick(m_GameHelpData[index], false);
                };
                if (button != null) button.onClick.AddListener(click);
                else UIEventListener.Get(tab).onClick = _ => click();
            }
            var text = tab.transform.Find("Text")?.GetComponent<Text>();
            if (text != null) text.text = LanguageTool.Get(row.Title ?? "");
            HelpTitleTextDict[(GamePlayHelpType)row.Type] = tab;
            names.AddRange(row.IconList);
        }
        for (var i = m_GameHelpData.Count; i < HelpTitleTextList.Count; i++) HelpTitleTextList[i].SetActive(false);
        for (var k = 0; k < names.Count; k++)
        {
            var picture = Reuse(HelpTextureList, k, m_HelpTextureModel, m_Content, "Page", out _);
            if (picture == null) break;
            var sprite = LoadPicture(string.Format(System.Globalization.CultureInfo.InvariantCulture, PicturePath, names[k]));
            var image = picture.GetComponent<Image>() ?? picture.GetComponentInChildren<Image>();
            if (sprite != null)
            {
                m_RecyleList.Add(sprite);
                if (image != null) image.sprite = sprite;
            }
            else DebugUtil.LogError("UIGamePlayHelp: the help picture {0} is missing", names[k]);
            var caption = picture.transform.Find(CaptionChild)?.GetComponent<Text>();
            if (caption != null) caption.text = LanguageTool.Get(names[k] + CaptionSuffix);
            if (picture.transform is RectTransform rt && m_PageView?.m_ScrollRect?.viewport is { } view)
            {
                rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 0.5f);
                rt.anchoredPosition = new Vector2(view.rect.width * k, 0);
            }
            Reuse(DotToggleList, k, m_HelpDotToggleModel, m_DotToggleContent, "Dot", out _);
        }
        for (var k = names.Count; k < HelpTextureList.Count; k++) HelpTextureList[k].SetActive(false);
        for (var k = names.Count; k < DotToggleList.Count; k++) DotToggleList[k].SetActive(false);
        if (m_Content is RectTransform content && m_PageView?.m_ScrollRect?.viewport is { } v)
            content.sizeDelta = new Vector2(v.rect.width * Math.Max(1, names.Count), content.sizeDelta.Y);
    }

    /// <summary>Item <paramref name="i"/> of a list, made from the model under the parent when the list is shorter; shown.</summary>
    private static GameObject? Reuse(List<GameObject> list, int i, GameObject? model, Transform? parent, string name, out bool made)
    {
        made = false;
        if (i < list.Count)
        {
            list[i].SetActive(true);
            return list[i];
        }
        if (model == null || parent == null) return null;
        var go = Instantiate(model, parent, false);
        go.name = name + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        go.SetActive(true);
        list.Add(go);
        made = true;
        return go;
    }

    /// <summary>The button sound, and the page view turns to the first page of the row's topic.</summary>
    public void HelpItemClick(TableGameHelp row, bool immediately)
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        var first = 0;
        foreach (var r in m_GameHelpData)
        {
            if (ReferenceEquals(r, row)) break;
            first += r.IconList.Length;
        }
        m_PageView?.TurnToPage(first, immediately);
    }

    /// <summary>The row owning a page (from 0): the first whose running picture count passes it; none past the last page.</summary>
    public TableGameHelp? GetTitleToggleByPage(int page)
    {
        var total = 0;
        foreach (var row in m_GameHelpData)
        {
            total += row.IconList.Length;
            if (total > page) return row;
        }
        return null;
    }

    /// <summary>A page turn: the owning topic's tab is switched on when the topic changes, and the page's dot is marked.</summary>
    public void PageChanged(int page)
    {
        var row = GetTitleToggleByPage(page);
        if (row == null) return;
        var type = (GamePlayHelpType)row.Type;
        if (type != m_CurrentHelpType)
        {
            if (HelpTitleTextDict.TryGetValue(type, out var tab)) SetTab(tab, true);
            if (HelpTitleTextDict.TryGetValue(m_CurrentHelpType, out var old)) SetTab(old, false);
            m_CurrentHelpType = type;
        }
        for (var i = 0; i < DotToggleList.Count; i++) SetDot(DotToggleList[i], i == page);
        m_CurrentDotToggle = page < DotToggleList.Count ? DotToggleList[page] : null;
    }

    /// <summary>Whether a tab is switched on: its "On" background shows and its text is white (gray when off).</summary>
    public static bool IsOn(GameObject tab) => tab.transform.Find("On") is { } on && on.gameObject.activeSelf;

    private static void SetTab(GameObject tab, bool on)
    {
        tab.transform.Find("On")?.gameObject.SetActive(on);
        var text = tab.transform.Find("Text")?.GetComponent<Text>();
        if (text != null) text.color = on ? TabOnText : TabOffText;
    }

    private static void SetDot(GameObject dot, bool on) => dot.transform.Find("Image")?.gameObject.SetActive(on);

    public override void OnHideBegin()
    {
        foreach (var go in HelpTitleTextList) go.SetActive(false);
        foreach (var go in DotToggleList) go.SetActive(false);
        foreach (var go in HelpTextureList) go.SetActive(false);
        foreach (var sprite in m_RecyleList) GameAssets.ReleaseAsset(sprite);
        m_RecyleList.Clear();
    }

    public void CloseClick(GameObject? go) => Hide(false);
}
