using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The flower ranking's panel, a queued pop-up opened by the rank button and once after the ranking's end: while the
/// ranking runs, its rank list in a recycling list of 90-unit rows in rank order, the count-down to the end and the
/// help; the player's own row is pinned below the list while it lies below the rows in view. Once the ranking has
/// ended (chosen at each refresh, and by a check every 15th frame while the panel stays open), the end view with the
/// first three places, the player's rank and the claim of the reward.
/// </summary>
public class UIRankActivity : StackBaseUI, IVirtualListDelegate
{
    public const float CellSize = 90;
    public const string HelpText = "Rank_HelpTip";

    public Button? _helpBtn;
    public Text? _helpTxt;
    public VirtualList? _scroller;
    public RankItem? cell;
    public RankItem? MyRankItem;
    public UIUnlockTip.Corner helpTipCorner = UIUnlockTip.Corner.LowerLeft;
    public RankActivityRanking? Ranking;
    public RankActivityFinish? Finish;

    [NotCopied] public List<RankData>? _rankDataList;
    [NotCopied] public ActivityItem? _rankActivityItem;
    [NotCopied] public bool _isSetFinish;
    [NotCopied] private bool _listening;

    private static RankActivityLogic Logic => ActivityManager.Instance.RankActivityLogic;

    public override void OnAwake()
    {
        _helpBtn?.onClick.AddListener(OnBtnHelpClick);
        if (_scroller == null) return;
        _scroller.Delegate = this;
        _scroller.cellViewVisibilityChanged = CellViewVisibilityChanged;
        _scroller.scrollerScrolled = ChangeMyRankDisplay;
    }

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        _rankActivityItem = Logic.GetRankActivityItem();
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        TableBI.OpenRankUI();
        _isSetFinish = false;
        SoundPlay.PlaySFX(Table.Sound.sfx_special_panel_show ?? "");
        if (!_listening)
        {
            _listening = true;
            EventDispatcher.AddEventListener<ActivityType>(EventKey.OnRankActivityDataBack, Refresh);
        }
        Refresh(ActivityType.Ranking);
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener<ActivityType>(EventKey.OnRankActivityDataBack, Refresh);
    }

    /// <summary>Shows the logic's last list (at the top) and the view of the ranking's state, with the own row pinned when below the view.</summary>
    public void Refresh(ActivityType activityType)
    {
        var logic = Logic;
        if (activityType != ActivityType.Ranking || !GMManager.TableIsInit("ActivityConfig") || !logic.HasData || _rankActivityItem == null) return;
        _rankDataList = logic.RankDataList;
        if (gameObject.activeInHierarchy) _scroller?.ReloadData(0);
        else EngineLog.Error("UIRankActivity: the panel is not active; the rank list is not positioned");
        var ended = _rankActivityItem.activity_end - SystemClock.ServerTime <= 0;
        Finish?.gameObject.SetActive(ended);
        Ranking?.gameObject.SetActive(!ended);
        if (ended) Finish?.SetData(_rankActivityItem, this);
        else Ranking?.SetData(_rankActivityItem, this);
        PinMyRank();
    }

    /// <summary>On every scroll: the own row is pinned exactly while it lies below the rows in view.</summary>
    public void ChangeMyRankDisplay(VirtualList scroller, Vector2 delta, float scrollPosition)
    {
        if (Logic.HasData && Logic.MyRankData != null) PinMyRank();
    }

    private void PinMyRank()
    {
        if (MyRankItem == null) return;
        var mine = Logic.MyRankData;
        var below = mine != null && _scroller != null && _scroller.EndDataIndex < mine.rank - 1;
        if (below && !MyRankItem.gameObject.activeSelf) MyRankItem.gameObject.SetActive(true);
        if (!below)
        {
            MyRankItem.gameObject.SetActive(false);
            return;
        }
        if (MyRankItem._data == mine) return;
        var gift = Logic.GetRewardByRankNum(mine!.rank, out var icon, out var scale);
        MyRankItem.SetData(mine, gift, icon, scale);
    }

    // ------------------------------------------------------------------ the list's data

    public int GetNumberOfCells(VirtualList scroller) => _rankDataList?.Count ?? 1;

    public float GetCellViewSize(VirtualList scroller, int dataIndex) => CellSize;

    public VirtualListCell GetCellView(VirtualList scroller, int dataIndex, int cellIndex)
    {
        var view = scroller.GetCellView(cell!);
        view.name = "Cell " + dataIndex.ToString(CultureInfo.InvariantCulture);
        return view;
    }

    /// <summary>A row that came into view shows the entry at its index with the gift of its place.</summary>
    public void CellViewVisibilityChanged(VirtualListCell cellView)
    {
        if (cellView is not RankItem item || !cellView.gameObject.activeSelf || _rankDataList == null) return;
        var index = cellView.dataIndex;
        if (index < 0 || index >= _rankDataList.Count || _rankDataList[index] is not { } entry) return;
        var gift = Logic.GetRewardByRankNum(entry.rank, out var icon, out var scale);
        item.SetData(entry, gift, icon, scale);
    }

    // ------------------------------------------------------------------ the end check and the help

    protected override void Update()
    {
        base.Update();
        if (!ActivitySideButton.IsCheckFrame || _rankActivityItem == null || _isSetFinish) return;
        if (_rankActivityItem.activity_end - SystemClock.ServerTime > 0) return;
        _isSetFinish = true;
        Ranking?.gameObject.SetActive(false);
        Finish?.gameObject.SetActive(true);
        Finish?.SetData(_rankActivityItem, this);
    }

    public void OnBtnHelpClick()
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        var at = _helpBtn != null ? _helpBtn.transform.position : Vector3.Zero;
        UIManager.Instance?.ShowUI(UIModuleEnum.UIUnlockTip, LanguageTool.Get(HelpText), at, helpTipCorner);
    }
}

/// <summary>The running view of the rank panel: the count-down to the ranking's end on the server clock.</summary>
public class RankActivityRanking : MonoBehaviour
{
    public UICountDown? remainTime;
    public Button? enterBtn;
    [NotCopied] public BaseUI? _rankUI;
    [NotCopied] public ActivityItem? _rankActivityItem;

    protected override void Awake()
    {
        base.Awake();
        enterBtn?.gameObject.SetActive(false);
    }

    public void SetData(ActivityItem? activityItem, BaseUI rankUI)
    {
        _rankUI = rankUI;
        _rankActivityItem = activityItem;
        if (activityItem != null) remainTime?.SetData(activityItem.activity_end, null, true);
    }
}

/// <summary>A place of the end view: the place, the head and the name.</summary>
public sealed class Top3Show
{
    public Text? numText;
    public Image? iconImage;
    public Text? nameText;
    [NotCopied] public string? shownHead;

    /// <summary>The place with its player; the player's own place shows the saved head and name.</summary>
    public void SetData(string name, int iconId, int rankNum, int pid)
    {
        if (numText != null) numText.text = rankNum.ToString(CultureInfo.InvariantCulture);
        var uid = StorageManager.Instance.TryGetStorage<StorageAccountInfo>(out var a) ? a.Uid : 0;
        if (pid == uid && StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user))
        {
            iconId = user.HeadIconID;
            name = RankActivityLogic.DisplayName(user.NickName, uid);
        }
        if (nameText != null) nameText.text = name;
        var path = RankItem.HeadPath + iconId.ToString(CultureInfo.InvariantCulture);
        if (iconImage == null || shownHead == path) return;
        var sprite = Framework.Asset.Res.LoadResource<Engine.Rendering.Sprite>(path);
        if (sprite == null) return;
        iconImage.sprite = sprite;
        shownHead = path;
    }
}

/// <summary>
/// The end view of the rank panel: the first three places, the player's rank and, while the ranking is still shown,
/// not yet rewarded and the rank has a reward, the claim button; otherwise the close button.
/// </summary>
public class RankActivityFinish : MonoBehaviour
{
    public const string MyRankText = "Rank_MyRank";
    public const string AlreadyClaimedText = "AlreadyGetAward";

    public Button? getButton;
    public Button? closeButton;
    public List<GameObject> top3ShowObjList = new();
    public Text? myRankText;
    [NotCopied] public List<Top3Show> top3Shows = new();
    [NotCopied] public ActivityItem? _rankActivityItem;
    [NotCopied] public BaseUI? _rankUI;

    private static RankActivityLogic Logic => ActivityManager.Instance.RankActivityLogic;

    protected override void Awake()
    {
        base.Awake();
        getButton?.onClick.AddListener(OnClickGet);
        closeButton?.onClick.AddListener(OnClickClose);
        top3Shows = top3ShowObjList.Select(o => new Top3Show
        {
            numText = o.transform.Find("Image (2)/Text")?.GetComponent<Text>(),
            iconImage = o.transform.Find("Image/ImageIcon")?.GetComponent<Image>(),
            nameText = o.transform.Find("Image (1)/TextName")?.GetComponent<Text>(),
        }).ToList();
    }

    public void SetData(ActivityItem? activityItem, BaseUI rankUI)
    {
        _rankActivityItem = activityItem;
        _rankUI = rankUI;
        var logic = Logic;
        var mine = logic.MyRankData;
        if (activityItem == null || mine == null) return;
        var list = logic.RankDataList ?? new List<RankData>();
        for (var n = 1; n <= top3ShowObjList.Count; n++)
        {
            var shown = list.Count >= n;
            top3ShowObjList[n - 1].SetActive(shown);
            if (!shown || n > top3Shows.Count) continue;
            var entry = list[n - 1];
            var card = entry.UserInfo;
            top3Shows[n - 1].SetData(entry.DisplayName, card?._HeadIconID ?? 0, n, card?.pid ?? 0);
        }
        if (myRankText != null) myRankText.text = LanguageTool.Get(MyRankText).Replace("{0}", mine.rank.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var claimable = activityItem.activity_show_end - SystemClock.ServerTime > 0 && logic.CanGetReward()
                        && logic.GetRewardByRankNum(mine.rank, out _, out _).Count > 0;
        ShowClaim(claimable);
    }

    private void ShowClaim(bool claimable)
    {
        getButton?.gameObject.SetActive(claimable);
        closeButton?.gameObject.SetActive(!claimable);
    }

    /// <summary>Takes the reward of the own rank once: the reward box opens, the goods are granted and the claim is reported.</summary>
    public void OnClickGet()
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        var logic = Logic;
        if (!logic.CanGetReward())
        {
            UICommonLogic.Instance?.ShowMessage(LanguageTool.Get(AlreadyClaimedText));
            return;
        }
        if (logic.MyRankData is not { } mine) return;
        var gift = logic.GetRewardByRankNum(mine.rank, out _, out _);
        if (gift.Count == 0) return;
        if (gift.Any(g => g.V3 != 0))
        {
            ActivityManager.Instance.SkinShopLogic.isNeedDCRed = true;
            DataManager.Instance.isShowSkinShopMoneyRed = true;
        }
        UIManager.Instance?.ShowUI(UIModuleEnum.UIGetRewardWithBox, gift, transform.position, LanguageTool.Get("AWARD"));
        logic.GetReward(gift);
        var id = _rankActivityItem?.activity_id;
        if (id == null || !StorageManager.Instance.GetStorage<StorageUserInfo>().GetRewardActivityIdList.Contains(id)) return;
        TableBI.Activity_Award(id, JsonSerializer.Serialize(gift.Select(g => new[] { g.V1, g.V2, g.V3 })));
        ShowClaim(false);
    }

    public void OnClickClose()
    {
        if (_rankUI != null) UIManager.Instance?.HideUI(_rankUI, false);
    }
}
