using System.Collections;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The daily-challenge window "UIDailyChallengePanel", a queued pop-up opened with no arguments: the title, the
/// description, the count-down to the activity's end and one day cell per row of the day sheet, day i dated the
/// activity's start plus i − 1 days and judged against the server's today at the opening. The cells come from the
/// resource cache and go back to it when the window has hidden.
/// </summary>
public class UIDailyChallengePanel : StackBaseUI
{
    public const string PanelName = UIModuleEnum.UIDailyChallengePanel;
    public const string ItemPath = "UIs/FunctionUIs/DailyChanllenge/DCItem";
    public const string TitleText = "tiaozhan_7", DescText = "tiaozhan_2";

    public Text? txt_Title, txt_Desc;
    public UICountDown? countDown;
    public ScrollRect? m_Scroll;
    public RectTransform? m_Content;
    public Button? btn_Close;

    [NotCopied] public int activityId;
    [NotCopied] public DateTime startTime, endTime, today;
    [NotCopied] public readonly List<UIDCItem> items = new();

    private static DailyChallengeInfo Model => DataManager.Instance.dailyChallengeInfo;

    public override void OnAwake()
    {
        btn_Close?.onClick.AddListener(() => Hide(false));
    }

    /// <summary>Refreshes the model from the server list and takes its id, play window and today.</summary>
    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        var model = Model;
        model.Refresh();
        activityId = model.dc_activityId;
        startTime = model.startTime;
        endTime = model.endTime;
        today = model.curTime;
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        if (txt_Title != null) txt_Title.text = LanguageTool.Get(TitleText);
        if (txt_Desc != null) txt_Desc.text = LanguageTool.Get(DescText);
        var item = Model.activityItem;
        if (countDown != null)
        {
            countDown.gameObject.SetActive(item != null);
            if (item != null) countDown.SetData(item.activity_end, null, true);
        }
        // shown again while open (the queue's copy after the announcement's button), the cells are made anew
        ReleaseCells();
        if (Model.Inited)
            foreach (var (index, date, row) in DailyChallengeDays.Schedule(GMTable.DailyChallenge.GetAll(), startTime))
                AddCell(index, date, row);
        if (m_Content != null) LayoutRebuilder.ForceRebuildLayoutImmediate(m_Content);
        ScrollTop();
        StartCoroutine(ScrollToTop());
    }

    private void AddCell(int index, DateTime date, GMTableDailyChallenge row)
    {
        var go = GameAssets.InstantiateTemplate(ItemPath);
        if (go == null)
        {
            EngineLog.Error("UIDailyChallengePanel: the day cell " + ItemPath + " cannot be loaded");
            return;
        }
        var cell = go.GetComponent<UIDCItem>();
        if (cell == null || m_Content == null)
        {
            GameAssets.Recycle(go);
            return;
        }
        go.name = "Day_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        go.transform.SetParent(m_Content, false);
        go.SetActive(true);
        cell.SetData(row, date, today, index);
        items.Add(cell);
    }

    private IEnumerator ScrollToTop()
    {
        yield return null;
        ScrollTop();
    }

    // the content hangs from the top of the list: at its resting point the first day shows
    private void ScrollTop()
    {
        m_Scroll?.StopMovement();
        if (m_Content != null) m_Content.anchoredPosition = System.Numerics.Vector2.Zero;
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        ReleaseCells();
    }

    private void ReleaseCells()
    {
        foreach (var cell in items)
            if (EngineObject.IsAlive(cell)) GameAssets.Recycle(cell.gameObject);
        items.Clear();
    }
}
