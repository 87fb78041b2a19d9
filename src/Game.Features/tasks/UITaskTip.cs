using Engine.Runtime;
using Framework.Tables;

/// <summary>
/// The new-task tip that opens during a story dialog when a line announces a renovation task. The open tips are kept
/// in <see cref="TaskTipPool"/>; the dialog asks for a tip with every line and closes the tips when it ends.
/// </summary>
public class UITaskTip : BaseUI
{
    public const string PanelName = UIModuleEnum.UITaskTip;
    /// <summary>How long a closing tip stays before its panel hides.</summary>
    public const float CloseDelay = 0.6f;

    /// <summary>The open tips.</summary>
    public static readonly List<UITaskTip> TaskTipPool = new();

    static UITaskTip()
    {
        ResetRegistry.Register("UITaskTip", () => TaskTipPool.Clear(), 10);
    }

    /// <summary>
    /// A line's task: with 0 every open tip closes with its closing (last first); with a task id every open tip hides
    /// at once (last first), and the tip of that task opens with (task id, 0) and its sound.
    /// </summary>
    public static void CheckTip(int taskId)
    {
        if (taskId == 0)
        {
            for (var i = TaskTipPool.Count - 1; i >= 0; i--)
                if (EngineObject.IsAlive(TaskTipPool[i])) TaskTipPool[i].HideAnim();
            TaskTipPool.Clear();
            return;
        }
        for (var i = TaskTipPool.Count - 1; i >= 0; i--)
            if (EngineObject.IsAlive(TaskTipPool[i])) TaskTipPool[i].Hide(true);
        TaskTipPool.Clear();
        if (UIManager.Instance?.ShowUI(PanelName, taskId, 0) is UITaskTip tip) TaskTipPool.Add(tip);
        SoundPlay.PlaySFX(Table.Sound.sfx_newtask_open ?? "");
    }

    /// <summary>The tip's closing: its sound, then after <see cref="CloseDelay"/> seconds the panel hides with its exit animation.</summary>
    public void HideAnim()
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_newtask_close ?? "");
        CommonUtil.DelayCall(CloseDelay, () =>
        {
            if (EngineObject.IsAlive(this)) UIManager.Instance?.HideUI(this, false);
        });
    }
}
