using System.Numerics;
using EventUtil;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>The tabs of the task panel.</summary>
public enum YeQian
{
    Assignment = 0,
    Npc = 1,
    Photo = 2,
    None = 3,
}

/// <summary>What the task panel asks of each of its tabs, in the order it asks.</summary>
public interface ITaskYeQian
{
    /// <summary>The text id of the panel title while the tab shows.</summary>
    string TopContent { get; }

    void OnInit();
    void OnResume();
    void OnPause();
    void OnHideEnd();
    void OnHideBegin();
}

/// <summary>
/// The task panel, where stars are spent on renovation: tabs under one title, opened on the task list every time.
/// It closes by itself whenever a task starts building or finishes, so the map can play the task's cutscene.
/// A tab without a panel in the template has no button and cannot be selected.
/// </summary>
public class UITask : BaseUI
{
    public const string PanelName = UIModuleEnum.UITask;

    /// <summary>The top bar without and with offered pay tasks.</summary>
    public const TopBarType BarWithoutPayTasks = TopBarType.Coin | TopBarType.Star,
        BarWithPayTasks = TopBarType.Coin | TopBarType.Star | TopBarType.Crown;

    /// <summary>The tab panels, by <see cref="YeQian"/> (an entry may be none).</summary>
    public GameObject?[] yeqianPanel = new GameObject?[3];

    /// <summary>The tab buttons: button i selects tab i.</summary>
    public Button?[] Button_Yeqian = new Button?[3];

    /// <summary>Two looks per tab: index 2t the selected look of tab t, 2t+1 its normal look.</summary>
    public GameObject?[] yeqianShow = new GameObject?[6];

    public Text? Text_TopTip;

    public Button? Button_Close;

    [NotCopied] public YeQian curYeQianPanel = YeQian.None;
    [NotCopied] public ITaskYeQian? curITaskYeQian;
    [NotCopied] public bool isCloseManual;

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        isCloseManual = false;
        m_TopBarType = DataManager.Instance.taskInfo.GetActivePayTaskIDList().Count == 0 ? BarWithoutPayTasks : BarWithPayTasks;
        for (var i = 0; i < Button_Yeqian.Length; i++)
        {
            var b = Button_Yeqian[i];
            if (b == null) continue;
            var tab = (YeQian)i;
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(() =>
            {
                CommonUtil.PlayCommonBtnSound();
                ChangeYeQian(tab);
            });
        }
        if (Button_Close != null)
        {
            Button_Close.onClick.RemoveAllListeners();
            Button_Close.onClick.AddListener(OnCloseTrigger);
        }
        ChangeYeQian(YeQian.Assignment);
    }

    /// <summary>Selects a tab: its panel shows and enters, the one before leaves, the title and the tab looks follow.</summary>
    public void ChangeYeQian(YeQian yeQian)
    {
        if (yeQian == YeQian.None || yeQian == curYeQianPanel) return;
        var panel = yeqianPanel.Length > (int)yeQian ? yeqianPanel[(int)yeQian] : null;
        if (panel == null) return;
        foreach (var p in yeqianPanel) p?.SetActive(false);
        panel.SetActive(true);
        var tab = Tab(yeQian);
        tab?.OnInit();
        if (curYeQianPanel != YeQian.None)
        {
            yeqianPanel[(int)curYeQianPanel]?.SetActive(false);
            if (curYeQianPanel == YeQian.Assignment) curITaskYeQian?.OnHideEnd();
        }
        if (Text_TopTip != null && tab != null) Text_TopTip.text = LanguageTool.Get(tab.TopContent);
        ShowTabLooks(yeQian);
        curYeQianPanel = yeQian;
        curITaskYeQian = tab;
    }

    private void ShowTabLooks(YeQian selected)
    {
        for (var t = 0; t * 2 + 1 < yeqianShow.Length; t++)
        {
            var chosen = yeqianShow[2 * t];
            var normal = yeqianShow[2 * t + 1];
            if (t != (int)selected)
            {
                normal?.SetActive(true);
                chosen?.SetActive(false);
                continue;
            }
            normal?.SetActive(false);
            if (chosen == null) continue;
            var rt = (RectTransform)chosen.transform;
            if (normal != null) rt.position = normal.transform.position;
            chosen.SetActive(true);
            rt.DOAnchorPosY(rt.anchoredPosition.Y - 23, 0.1f);
        }
    }

    private ITaskYeQian? Tab(YeQian t)
    {
        var panel = yeqianPanel.Length > (int)t ? yeqianPanel[(int)t] : null;
        return panel == null ? null : panel.GetComponent<UITaskAssignment>() ?? (ITaskYeQian?)panel.GetComponent<TaskCardTab>();
    }

    private IEnumerable<ITaskYeQian> AllTabs()
    {
        foreach (var p in yeqianPanel)
        {
            var tab = p == null ? null : p.GetComponent<UITaskAssignment>() ?? (ITaskYeQian?)p.GetComponent<TaskCardTab>();
            if (tab != null) yield return tab;
        }
    }

    public override void OnPause()
    {
        base.OnPause();
        curITaskYeQian?.OnPause();
    }

    public override void OnResume()
    {
        base.OnResume();
        curITaskYeQian?.OnResume();
    }

    public override void OnCloseTrigger()
    {
        base.OnCloseTrigger();
        isCloseManual = true;
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        UIManager.Instance?.MaskUI(true, "");
        foreach (var tab in AllTabs()) tab.OnHideBegin();
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        foreach (var b in Button_Yeqian) b?.onClick.RemoveAllListeners();
        Button_Close?.onClick.RemoveAllListeners();
        foreach (var tab in AllTabs()) tab.OnHideEnd();
        curYeQianPanel = YeQian.None;
        curITaskYeQian = null;
        if (isCloseManual) EventDispatcher.TriggerEvent(EventKey.OnHideTaskManual);
        UIManager.Instance?.MaskUI(false, "");
    }
}
