using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// A task-panel tab of cards in pages of nine with a dot per page: built when first entered after the panel opened,
/// kept while other tabs show, taken down when the panel has hidden. The page shown is kept across openings.
/// </summary>
public abstract class TaskCardTab : MonoBehaviour, ITaskYeQian
{
    public const string DotPath = UIMainGameSetting.dianPath;

    /// <summary>The page copied for every page (kept inactive).</summary>
    public GameObject? Page;
    public RectTransform? pageParent;
    public RectTransform? dianParent;
    public CommonPageView? m_CommonPageView;

    [NotCopied] public bool isInit;
    [NotCopied] public int curPage;
    [NotCopied] public List<GameObject> pageList = new();
    [NotCopied] public List<Toggle> dianList = new();
    [NotCopied] public List<object> recyleList = new();

    public abstract string TopContent { get; }

    /// <summary>Fills the pages made with the tab's cards.</summary>
    protected abstract void FillCards();

    /// <summary>The number of cards the pages are made for.</summary>
    protected abstract int CardCount();

    public void OnInit()
    {
        if (isInit) return;
        isInit = true;
        dianParent?.gameObject.SetActive(true);
        var pages = NpcRosterRules.PageCount(CardCount());
        var width = pageParent != null && pageParent.parent is RectTransform view ? view.rect.width : 0f;
        for (var i = 0; i < pages; i++)
        {
            if (Page != null && pageParent != null)
            {
                var page = EngineObject.Instantiate(Page, pageParent);
                page.name = "Page" + i;
                page.SetActive(true);
                if (page.transform is RectTransform rt)
                {
                    rt.anchorMin = rt.anchorMax = rt.pivot = new System.Numerics.Vector2(0, 0.5f);
                    rt.anchoredPosition = new System.Numerics.Vector2(width * i, 0);
                }
                pageList.Add(page);
            }
            var dot = GameAssets.InstantiateTemplate(DotPath);
            if (dot == null) continue;
            dot.name = "Dot" + i;
            dot.transform.SetParent(dianParent, false);
            recyleList.Add(dot);
            if (dot.GetComponent<Toggle>() is { } toggle)
            {
                toggle.isOn = false;
                dianList.Add(toggle);
            }
        }
        if (pageParent != null) pageParent.sizeDelta = new System.Numerics.Vector2(width * Math.Max(pages, 1), pageParent.sizeDelta.Y);
        FillCards();
        if (pages > 0)
        {
            if (curPage >= pages) curPage = 0;
            if (curPage < dianList.Count) dianList[curPage].isOn = true;
        }
        if (m_CommonPageView != null)
        {
            m_CommonPageView.OnPageChanged = PageChanged;
            m_CommonPageView.InitPage();
            if (pages > 0) m_CommonPageView.TurnToPage(curPage, true);
        }
        dianParent?.gameObject.SetActive(NpcRosterRules.DotsShown(pages));
    }

    /// <summary>The page view turned to <paramref name="page"/>: its dot lights, the old one goes out.</summary>
    public void PageChanged(int page)
    {
        if (page == curPage) return;
        if (page >= 0 && page < dianList.Count) dianList[page].isOn = true;
        if (curPage >= 0 && curPage < dianList.Count) dianList[curPage].isOn = false;
        curPage = page;
    }

    /// <summary>The distance between neighbouring cards of a page's three-by-three grid.</summary>
    public static readonly System.Numerics.Vector2 Cell = new(200, 205);

    /// <summary>
    /// Puts a card on its page, in the grid place its index gives (so a missing card leaves a gap), at the page's
    /// scale; false (the card given back) when the page was not made.
    /// </summary>
    protected bool PlaceOnPage(GameObject card, int index)
    {
        var page = index / NpcRosterRules.PageSize;
        if (page >= pageList.Count)
        {
            GameAssets.Recycle(card);
            return false;
        }
        card.transform.SetParent(pageList[page].transform, false);
        card.transform.localScale = System.Numerics.Vector3.One;
        if (card.transform is RectTransform rt)
        {
            var slot = index % NpcRosterRules.PageSize;
            rt.anchorMin = rt.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
            rt.anchoredPosition = new System.Numerics.Vector2((slot % 3 - 1) * Cell.X, (1 - slot / 3) * Cell.Y);
        }
        card.SetActive(true);
        recyleList.Add(card);
        return true;
    }

    /// <summary>A sprite lent for a card, kept to be given back.</summary>
    protected Sprite? LoadSprite(string path)
    {
        var sprite = GameAssets.LoadSprite(path);
        if (sprite != null) recyleList.Add(sprite);
        return sprite;
    }

    public void OnResume() { }
    public void OnPause() { }
    public void OnHideBegin() { }

    public void OnHideEnd()
    {
        if (!isInit) return;
        foreach (var o in recyleList)
        {
            if (o is GameObject go) GameAssets.Recycle(go);
            else GameAssets.ReleaseAsset(o);
        }
        foreach (var page in pageList) EngineObject.DestroyImmediate(page);
        pageList.Clear();
        dianList.Clear();
        recyleList.Clear();
        isInit = false;
    }
}

/// <summary>The roster of the story's characters: unlocked ones open their card, locked ones show "???".</summary>
public class UITaskNpc : TaskCardTab
{
    public const string ItemPath = "UIs/FunctionUIs/UITask/NpcItem";

    [NotCopied] public int curRoleidIdx;

    public override string TopContent => "Npc_Title";

    [NotCopied] private List<TableRole> _rows = new();

    protected override int CardCount()
    {
        _rows = NpcRosterRules.Rows();
        return _rows.Count;
    }

    protected override void FillCards()
    {
        for (var i = 0; i < _rows.Count; i++)
        {
            var card = NpcRosterRules.Card(_rows[i]);
            if (card == null) continue;
            var item = GameAssets.InstantiateTemplate(ItemPath);
            if (item == null) break;
            item.name = "Npc" + i;
            if (!PlaceOnPage(item, i)) continue;
            if (item.transform.Find("NpcName")?.GetComponent<Text>() is { } name) name.text = card.Name;
            if (item.transform.Find("Npc")?.GetComponent<Image>() is { } icon)
            {
                icon.sprite = card.Icon == null ? null : LoadSprite(card.Icon);
                icon.enabled = icon.sprite != null;
            }
            var button = item.GetComponent<Button>();
            if (button == null) continue;
            button.onClick.RemoveAllListeners();
            if (!card.Opens) continue;
            var index = i;
            var roleId = card.Row.RoldId;
            button.onClick.AddListener(() =>
            {
                curRoleidIdx = index;
                UIManager.Instance?.PushUI(UIModuleEnum.UINpcInfoShow, roleId);
            });
        }
    }
}

/// <summary>The photo album: unlocked photos open in their pop-up, locked ones float a hint.</summary>
public class UITaskPhoto : TaskCardTab
{
    public const string ItemPath = "UIs/FunctionUIs/UITask/PhotoItem";

    public override string TopContent => "Photo_Title";

    [NotCopied] private List<TablePhoto> _rows = new();

    protected override int CardCount()
    {
        _rows = PhotoAlbumRules.Rows();
        return _rows.Count;
    }

    protected override void FillCards()
    {
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            var item = GameAssets.InstantiateTemplate(ItemPath);
            if (item == null)
            {
                DebugUtil.LogError("PhotoItem is Null,Check PhotoItemPath");
                return;
            }
            item.name = "Photo" + row.Id;
            if (!PlaceOnPage(item, i)) continue;
            if (item.transform.Find("Text")?.GetComponent<Text>() is { } name) name.text = LanguageTool.Get(row.PhotoName);
            item.transform.SetSiblingIndex(Math.Clamp(row.SortNum - 1, 0, item.transform.parent!.childCount - 1));
            var unlocked = PhotoAlbumRules.IsUnlocked(row);
            if (item.transform.Find("Image")?.GetComponent<Image>() is { } image)
            {
                image.sprite = LoadSprite(PathMapper.getPhotoIconByName(unlocked ? row.Icon : row.UnlockIcon));
                image.enabled = image.sprite != null;
            }
            item.transform.Find("Lock")?.gameObject.SetActive(!unlocked);
            var button = item.GetComponent<Button>();
            if (button == null) continue;
            button.onClick.RemoveAllListeners();
            var id = row.Id;
            if (unlocked)
                button.onClick.AddListener(() =>
                {
                    SoundPlay.PlaySFX(Table.Sound.sfx_photo ?? "");
                    UIManager.Instance?.PushUI(UIModuleEnum.UIPopPhoto, id, PhotoAlbumRules.AlbumPhotoType);
                });
            else
                button.onClick.AddListener(() => UIManager.Instance?.ShowUI(UIModuleEnum.UISkinShopItemLockTip, LanguageTool.Get("Photo_Lock"), true));
        }
    }
}
