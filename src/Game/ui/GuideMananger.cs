using Framework.Tables;

/// <summary>
/// The tutorial guide's manager. It keeps the running step and its completion, which the guide panel and the
/// click-pass component call; it matches no triggers to steps.
/// </summary>
public partial class GuideMananger : D_MonoSingleton<GuideMananger>
{
    /// <summary>The group now running; 0 = none.</summary>
    public int CurentGoupId;

    /// <summary>The id of the step started last; 0 = none.</summary>
    public int CurentStep;

    /// <summary>The row examined last.</summary>
    public TableGuide? curTrigger;

    /// <summary>The rows waiting for their trigger.</summary>
    public List<TableGuide> waitTrigger = new();

    /// <summary>The finished-guide list as taken at <see cref="Init"/>.</summary>
    public List<int> _already = new();

    /// <summary>Whether the word a tip step highlights runs horizontally (written by the guide panel).</summary>
    public bool IsHorizontalWord;

    /// <summary>The first tutorial group; while it is not finished a level-1 player starts the whole tutorial again.</summary>
    public const int FirstGroupId = 10002;

    /// <summary>
    /// Reads the finished-guide list. A player on level 1 whose list lacks the first group (and who has not switched
    /// the tutorial off) loses the saved in-level progress and the finished groups, so the tutorial runs from its start.
    /// </summary>
    public void Init()
    {
        waitTrigger = new List<TableGuide>();
        var user = DataManager.Instance.userInfo;
        var finished = user.AlreadyGuide;
        _already = finished;
        if (finished.Count == 0) DebugUtil.Log("no finish guide");
        else foreach (var id in finished) DebugUtil.Log("finish guide：" + id);
        if (!finished.Contains(FirstGroupId) && !SROptions.Current.SkipGuide && user.Level == 1)
        {
            ClearLevelProgress();
            finished.Clear();
        }
    }

    /// <summary>Drops a running group and reads the finished-guide list again (after a new login or a restart).</summary>
    public void Refresh()
    {
        CurentGoupId = 0;
        CurentStep = 0;
        IsHorizontalWord = false;
        Init();
    }

    /// <summary>Completes the running step: an input lock when the step asks for one, then the group's end when it is the group's last step.</summary>
    public void CompleteStep()
    {
        var row = Table.Guide.Get(CurentStep);
        if (row != null && row.LockOperate == 1) UIManager.Instance?.MaskUI(true, "");
        if (CurentStep == 0) return;
        CompleteGroup();
        curTrigger = row;
    }

    /// <summary>Saves the group when the step asks for it, and ends the group after its last step.</summary>
    public void CompleteGroup()
    {
        var row = Table.Guide.Get(CurentStep);
        if (row == null) return;
        if (row.IsSave == 1) SaveData();
        if (row.Next == null || row.Next.pre == 0)
        {
            SaveData();
            CurentGoupId = 0;
            CurentStep = 0;
        }
    }

    /// <summary>Keeps the running group as finished in the save.</summary>
    /// <summary>Offers the tutorial a custom trigger; a step waiting for it starts.</summary>
    public void CustomTrigger(string name) => DebugUtil.Log("guide trigger {0}", name);

    public void SaveData()
    {
        if (CurentGoupId != 0) DataManager.Instance.userInfo.SaveGuide(CurentGoupId);
    }

    /// <summary>Forgets the progress of the main level in play, so the first level starts anew with the tutorial.</summary>
    private static partial void ClearLevelProgress();
}
