using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>The rows the mail list shows (the archive, oldest first) for its virtual list.</summary>
public class ScrollerDelegate : IVirtualListDelegate
{
    /// <summary>Every row is this tall.</summary>
    public const float RowHeight = 100;

    public List<MailData> DataList = new();
    public MailListItem? Template;

    public int GetNumberOfCells(VirtualList scroller) => DataList.Count;

    public float GetCellViewSize(VirtualList scroller, int dataIndex) => RowHeight;

    public VirtualListCell GetCellView(VirtualList scroller, int dataIndex, int cellIndex)
    {
        var cell = (MailListItem)scroller.GetCellView(Template!);
        cell.SetData(DataList[dataIndex]);
        return cell;
    }
}

/// <summary>One row of the mail list: the look of the moment, the mail's title and its date; a tap opens it read-only.</summary>
public class MailListItem : VirtualListCell
{
    private static readonly string[] Months = { "Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sept", "Oct", "Nov", "Dec" };

    [NotCopied] public MailData? _data;
    public Text? titleText, timeText;
    /// <summary>The text colours of the two looks: [0] normal, [1] festive.</summary>
    public Color[] colors = { Palette.Wood, Color.Hex("#B5452F") };
    public GameObject? normalAni, festiveAni;

    protected override void Awake()
    {
        base.Awake();
        UIEventListener.Get(gameObject).onClick = _ => OnClick();
    }

    /// <summary>The date of a row: the year, a line break, the month's abbreviation, "." and the day (3 May 2021 is "2021\nMay.3").</summary>
    public static string DateText(DateTime time)
    {
        var month = time.Month is >= 1 and <= 12 ? Months[time.Month - 1] : "";
        if (month.Length == 0) return "";
        return time.Year.ToString(CultureInfo.InvariantCulture) + "\n" + month + "." + time.Day.ToString(CultureInfo.InvariantCulture);
    }

    public void SetData(MailData mail)
    {
        _data = mail;
        var index = MailLooks.IsFestive ? 1 : 0;
        normalAni?.SetActive(index == 0);
        festiveAni?.SetActive(index == 1);
        var colour = colors.Length > index ? colors[index] : Palette.Wood;
        if (titleText != null)
        {
            titleText.text = mail.Title == null ? "" : LanguageTool.Get(mail.Title);
            titleText.color = colour;
        }
        if (timeText != null)
        {
            timeText.text = DateText(mail.ReceiveTime);
            timeText.color = colour;
        }
    }

    /// <summary>A tap: the mail read-only, above the list.</summary>
    public void OnClick()
    {
        if (_data != null) UIManager.Instance?.PushUI(UIModuleEnum.UIMailDetail, _data, true);
    }
}

/// <summary>
/// The archive of every mail received on this account, newest at the bottom, in a virtual list of 100-unit rows; the
/// markers above and below tell that more rows are out of view. It refreshes on every show and resume, so a deletion
/// made in a detail panel opened from it shows when that panel closes.
/// </summary>
public class UIMailList : BaseUI
{
    /// <summary>More rows than this open with the marker for rows above.</summary>
    public const int RowsInView = 6;

    public VirtualList? scroller;
    [NotCopied] public ScrollerDelegate ScrollerDelegate = new();
    public MailListItem? itemTemplate;
    public RectTransform? backBtn;
    public GameObject? textEmpty, upObj, downObj;

    [NotCopied] private bool _refreshWhenActive;

    // a panel pushed above the list switches it off; a refresh asked meanwhile is done when it is back
    protected override void OnEnable()
    {
        base.OnEnable();
        if (_refreshWhenActive) Refresh();
    }

    public override void OnAwake()
    {
        ScrollerDelegate.Template = itemTemplate;
        if (scroller != null) scroller.scrollerScrolled = (_, _, _) => UpdateMarkers();
        if (backBtn != null) UIEventListener.Get(backBtn.gameObject).onClick = _ => Hide(false);
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        SoundPlay.PlaySFX(Table.Sound.sfx_special_panel_show ?? "");
        Refresh();
    }

    public override void OnResume()
    {
        base.OnResume();
        Refresh();
    }

    public void Refresh()
    {
        if (backBtn != null) backBtn.anchoredPosition = new Vector2(backBtn.anchoredPosition.X, Framework.Utils.Utils.IsChinScreen() ? -80 : -15);
        ScrollerDelegate.DataList = MailLogic.GetLocalMailData();
        var count = ScrollerDelegate.DataList.Count;
        textEmpty?.SetActive(count == 0);
        _refreshWhenActive = !gameObject.activeInHierarchy;
        if (_refreshWhenActive || scroller == null) return;
        scroller.Delegate = ScrollerDelegate;
        scroller.ReloadData(1);
        CommonUtil.DelayCall(0.1f, () =>
        {
            if (this == null || this.IsDestroyed) return;
            downObj?.SetActive(false);
            upObj?.SetActive(count > RowsInView);
        });
    }

    // the markers follow the rows in view (not the cells kept ready around it)
    private void UpdateMarkers()
    {
        if (scroller == null) return;
        var count = ScrollerDelegate.DataList.Count;
        var first = (int)MathF.Floor(scroller.ScrollPosition / ScrollerDelegate.RowHeight + 0.01f);
        var last = (int)MathF.Ceiling((scroller.ScrollPosition + scroller.ScrollRectSize) / ScrollerDelegate.RowHeight - 0.01f) - 1;
        upObj?.SetActive(count > 0 && first > 0);
        downObj?.SetActive(count > 0 && last < count - 1);
    }
}

/// <summary>
/// The envelope a story cutscene opens in the middle of its play: a tap opens it (after its animation in the festive
/// look) and shows the mail of its table id, or an empty letter when that mail is not unread in the inbox.
/// </summary>
public class UIReceiveNewMail : BaseUI
{
    /// <summary>The festive envelope's opening takes this long (game time) before the letter shows.</summary>
    public const float OpenDelay = 1f;

    [NotCopied] public int mailId;
    [NotCopied] public bool _isClicked;
    public Button? Btn;
    public GameObject? normalImageObj;
    public SkeletonGraphic? festiveAni;

    public override void OnAwake() => Btn?.onClick.AddListener(OnBtnClick);

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        if (objs is { Length: > 0 } && objs[0] is int id) mailId = id;
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        _isClicked = false;
        var festive = MailLooks.IsFestive;
        normalImageObj?.SetActive(!festive);
        festiveAni?.gameObject.SetActive(festive);
        if (festive) festiveAni?.AnimationState?.SetAnimation(0, MailArt.Idle, false);
    }

    public void OnBtnClick()
    {
        if (_isClicked) return;
        _isClicked = true;
        var festive = MailLooks.IsFestive;
        if (festive) festiveAni?.AnimationState?.SetAnimation(0, MailArt.Open, false);
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        if (festive) CommonUtil.DelayCall(OpenDelay, ShowDetail);
        else ShowDetail();
    }

    private void ShowDetail()
    {
        var mail = MailLogic.GetMailById(mailId);
        Hide(false);
        if (mail != null)
        {
            UIManager.Instance?.ShowUI(UIModuleEnum.UIMailDetail, mail);
            return;
        }
        DebugUtil.LogError("not have mail Id: " + mailId.ToString(CultureInfo.InvariantCulture));
        UIManager.Instance?.ShowUI(UIModuleEnum.UIMailDetail);
    }
}
