/// <summary>The activity logics' screens in the game: the home map's story cutscenes, the pop-up queue and the UI manager.</summary>
public sealed class ActivityScreens : IActivityScreens
{
    public bool IsInMainCutscene => CutsceneManager.isInMain;

    public void PlayCutscene(string name) => CutsceneManager.Play(name);

    public void PausePopups() => PopStackManager.Instance.Pause();

    public void ResumePopups() => PopStackManager.Instance.Resume();

    public void QueueFirst(string panel, params object?[] args) => PopStackManager.Instance.EnQueue(panel, args);

    public void ShowPanel(string panel) => UIManager.Instance?.ShowUI(panel);

    public void QueueAnnouncement(string panel, int rank, params object?[] args) => PopStackManager.Instance.EnActivityQueue(panel, rank, args);

    public void QueueLast(string panel) => PopStackManager.Instance.Push(panel);

    /// <summary>
    /// Puts the panel at the back of the queue and starts the queue only if nothing is open. The
    /// push comes first so that Pop already finds the panel in the queue.
    /// </summary>
    public void QueueLastAndShow(string panel)
    {
        var queue = PopStackManager.Instance;
        queue.Push(panel);
        // Pop runs only when a UI manager exists and its stack is empty. With a panel on the
        // stack, or with no manager at all, the queue is left to RegisterOpenEvent instead.
        if (UIManager.Instance is { } ui && ui.UIStack.Count == 0) queue.Pop();
        else queue.RegisterOpenEvent();
    }

    public void QueueFlight(string from, string to, int goodsId, int count)
        => PopStackManager.Instance.EnQueueFlyData(new PopFlyData(from, to, goodsId, count, null));

    /// <summary>The announcement with the configuration's title on its ribbon, its text, "Button_ok", the count-down and its image.</summary>
    public void QueueAnnouncement(Framework.Tables.GMTableActivityConfig config, ActivityItem item, Action onOk)
        => PopStackManager.Instance.EnActivityQueue(UITipActivity.PanelName, config.Rank, config.Title ?? "", LanguageTool.Get(config.AnnouncementText ?? ""),
            LanguageTool.Get("Button_ok"), item, onOk, config.AnnouncementImagePath);

    /// <summary>
    /// Does nothing when there is no UI manager or the panel is not found. The flag is only ever
    /// raised here: passing false leaves an earlier stopPop as it was.
    /// </summary>
    public void HidePanel(string panel, bool stopPop = false)
    {
        var ui = UIManager.Instance;
        if (ui?.GetUI(panel) is not { } shown) return;
        // Set before HideUI so that the flag is already in place while the panel closes.
        if (stopPop && shown is StackBaseUI stack) stack.stopPop = true;
        ui.HideUI(shown, false);
    }

    public void SetPendingCutscene(string cutscene, string panel, Action? before, Action? after)
        => PopStackManager.Instance.EnQueueCutScene(new PopCutSceneData(cutscene, panel, before, after, null));

    public void ShowRewards(List<Triangle<int, int, int>> goods, string title) => ShowRewardPanel(goods, title);

    /// <summary>
    /// The flag goes on the panel instance that ShowRewardPanel returns, so it is set after the
    /// panel is shown; when no stack panel comes back, nothing is flagged.
    /// </summary>
    public void ShowFinalRewards(List<Triangle<int, int, int>> goods, string title)
    {
        if (ShowRewardPanel(goods, title) is StackBaseUI shown) shown.stopPop = true;
    }

    private static BaseUI? ShowRewardPanel(List<Triangle<int, int, int>> goods, string title)
    {
        var user = DataManager.Instance.userInfo;
        // Only goods with a top bar type and a count above zero are added to the user here. The
        // others, such as an entry with V2 = 0, change nothing in this loop but still reach the
        // panel, which gets the whole list.
        foreach (var g in goods)
            if (CommonUtil.GetTopbarType(g.V1) != TopBarType.None && g.V2 > 0) user.ChangeGoodsCountWithFly(g.V1, g.V2, g.V3);
        return UIManager.Instance?.ShowUI(UIModuleEnum.UIGetReward, goods, title);
    }

    public void QueueLastAnnouncement(Framework.Tables.GMTableActivityConfig config, ActivityItem item, Action onOk)
        => PopStackManager.Instance.Push(UITipActivity.PanelName, config.Title ?? "", LanguageTool.Get(config.AnnouncementText ?? ""),
            LanguageTool.Get("Button_ok"), item, onOk, config.AnnouncementImagePath);

    public void ShowStyleOnMap(Triangle<int, int, int> style) => MapManager.SetSkin(style);

    /// <summary>
    /// Goods other than skins are ignored, so callers can pass a style of another kind.
    /// </summary>
    public void LookAtStyle(Triangle<int, int, int> style)
    {
        if (style.V1 != Framework.Tables.Table.GoodsId.Skin) return;
        // Integer division drops the last three digits of V3: 12003 gives 12.
        MapManager.LookSkin(style.V3 / 1000, 0);
    }

    public void HideActivityEntrance(int activityType) => MapManager.HideActivityEntryByActivityType((ActivityId)activityType);

    public void QueueLast(string panel, object?[] args) => PopStackManager.Instance.Push(panel, args);

    public void ShowNextPopup() => PopStackManager.Instance.Pop();

    /// <summary>
    /// Empty, never null, when there is no scene manager or it has no last scene name.
    /// </summary>
    public string PreviousSceneName => SceneLoadManager.Instance?.LastSceneName ?? "";
}
