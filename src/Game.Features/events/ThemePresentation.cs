using System.Globalization;
using System.Numerics;
using Framework.Tables;

/// <summary>
/// Presents a theme row on the map while the panel steps aside: a row with a task plays the task's end cutscene
/// (the task's mail sent, the task marked); a row without one moves the camera to its style, puts the style on the map
/// when it may be applied and plays its "appear" animation. The panel then comes back through the pop-up queue, after
/// the cutscene or behind the freeze panel for the presentation's length (its own default below a second).
/// </summary>
public static class ThemePresentation
{
    public const string AppearAnimation = "appear";

    /// <summary>
    /// Presents <paramref name="row"/>; <paramref name="stepAside"/> hides the panel without holding the queue, first
    /// when <paramref name="hideFirst"/> (after the reward box), else once the row's task was found. A task id the task
    /// table lacks stops the presentation (logged): after a purchase the panel stays. True when the row was presented.
    /// </summary>
    public static bool Present(ThemeActivityLogic logic, GMTableTheme row, bool styleApplies, float camDuration, Action stepAside, bool hideFirst)
    {
        if (hideFirst) stepAside();
        var cutscene = "";
        float wait = 0;
        if (row.TaskID != 0)
        {
            var task = Table.Task.Get(row.TaskID);
            if (task == null)
            {
                DebugUtil.LogError("Task表缺失任务号：" + Num(row.TaskID));
                return false;
            }
            cutscene = task.EndBuild ?? "";
            if (cutscene.Length == 0) DebugUtil.LogError(" 剧情缺失，任务号:" + Num(row.TaskID));
            if (task.TaskMail != 0) MailLogic.AddNewMail(task.TaskMail);
            ThemeActivityLogic.MarkTask(row);
        }
        else
        {
            var skin = Table.MapSkin.Get(row.Id);
            if (skin == null) DebugUtil.LogError(" MapSkin is NULL , ID:" + Num(row.Id));
            else
            {
                if (skin.CamPosSize is { Length: >= 3 } cam) MapManager.SetLookLocalPos(new Vector3(cam[0], cam[1], cam[2]), camDuration);
                float length = 0;
                if (styleApplies)
                {
                    var group = DataTransfer.GetSkinId(row.Id);
                    MapManager.SetSkin(group, DataTransfer.GetSkinIdx(row.Id));
                    length = MapManager.PlaySkinAnim(group, AppearAnimation);
                }
                wait = length + camDuration;
            }
        }
        if (!hideFirst) stepAside();
        logic.PlayCutScene(cutscene, logic.UIName, wait < 1 ? -1 : wait, true, false);
        return true;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
