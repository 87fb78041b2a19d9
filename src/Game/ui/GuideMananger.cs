using Framework.Tables;

/// <summary>
/// The tutorial guide's manager. (First version: the running step and its completion, which the guide panel and the
/// click-pass component call; the matching of triggers to steps comes with the guide itself.)
/// </summary>
public class GuideMananger : D_MonoSingleton<GuideMananger>
{
    /// <summary>The group now running; 0 = none.</summary>
    public int CurentGoupId;

    /// <summary>The id of the step started last; 0 = none.</summary>
    public int CurentStep;

    /// <summary>The row examined last.</summary>
    public TableGuide? curTrigger;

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
    public void SaveData()
    {
        if (CurentGoupId != 0) DataManager.Instance.userInfo.SaveGuide(CurentGoupId);
    }
}
