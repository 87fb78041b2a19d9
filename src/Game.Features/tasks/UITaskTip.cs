using System.Globalization;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The new-task tip of a story dialog, opened with (task id, 0): the announced task's icon and short name on the
/// normal background, or on the festival's while the festival is open. <see cref="CheckTip"/> runs for every dialog
/// line: a line announcing a task replaces the open tip at once, a line without one (or the dialog's end) plays the
/// tip's closing and hides it 0.6 s later. The open tips are kept in <see cref="TaskTipPool"/>.
/// </summary>
public class UITaskTip : BaseUI
{
    public const string PanelName = UIModuleEnum.UITaskTip;

    /// <summary>The animator state of the closing and the seconds until the panel hides after it starts.</summary>
    public const string CloseState = "UITaskTip_a3";
    public const float CloseSeconds = 0.6f;

    /// <summary>The open tips.</summary>
    public static readonly List<UITaskTip> TaskTipPool = new();

    /// <summary>Whether the festival (the Halloween activity) is open, which gives the tip its festival background; the activities may register theirs.</summary>
    public static Func<bool> FestivalOpen { get; set; } = HalloweenActivityLogic.InServerList;

    static UITaskTip()
    {
        ResetRegistry.Register("UITaskTip", () =>
        {
            TaskTipPool.Clear();
            FestivalOpen = HalloweenActivityLogic.InServerList;
        }, 0);
    }

    public Image? Image;
    public Sprite? bgNormal, bgHalloween;
    public Image? taskIcon;
    public Text? taskTxt;
    public Animator? taskAnimator;

    [NotCopied] public int taskId;
    [NotCopied] public readonly List<object> recyleList = new();

    // counts the showings, so that a closing's delayed hide never reaches a later showing of the same panel
    [NotCopied] private int _showing;

    /// <summary>
    /// One dialog line's announced task: 0 plays every open tip's closing (last first) and empties the pool; another id
    /// hides every open tip at once (last first), empties the pool, opens the tip of that task and plays its sound.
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
            if (EngineObject.IsAlive(TaskTipPool[i])) UIManager.Instance?.HideUI(TaskTipPool[i], true);
        TaskTipPool.Clear();
        if (UIManager.Instance?.ShowUI(PanelName, taskId, 0) is UITaskTip tip) TaskTipPool.Add(tip);
        SoundPlay.PlaySFX(Table.Sound.sfx_newtask_open ?? "");
    }

    public override void InitData(object?[]? objs)
    {
        taskId = objs is { Length: > 0 } && objs[0] is int id ? id : 0;
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        _showing++;
        if (Image != null)
        {
            if (!FestivalOpen()) Image.sprite = bgNormal;
            else if (bgHalloween != null) Image.sprite = bgHalloween;
        }
        var holder = taskIcon?.transform.parent?.gameObject;
        holder?.SetActive(true);
        var row = Table.Task.Get(taskId);
        if (row == null)
        {
            if (taskTxt != null) taskTxt.text = taskId.ToString(CultureInfo.InvariantCulture);
            return;
        }
        var path = UITaskBranch.IconPath(row.Icon);
        var sprite = string.IsNullOrEmpty(path) ? null : GameAssets.LoadSprite(path);
        if (sprite != null)
        {
            recyleList.Add(sprite);
            if (taskIcon != null) taskIcon.sprite = sprite;
        }
        if (taskTxt != null) taskTxt.text = LanguageTool.Get(row.TaskShortName);
    }

    /// <summary>The closing: its sound and the animator state "UITaskTip_a3"; 0.6 s later the icon's holder and the panel hide.</summary>
    public void HideAnim()
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_newtask_close ?? "");
        taskAnimator?.Play(CloseState);
        var showing = _showing;
        CommonUtil.DelayCall(CloseSeconds, () =>
        {
            if (!EngineObject.IsAlive(this) || showing != _showing) return;
            taskIcon?.transform.parent?.gameObject.SetActive(false);
            UIManager.Instance?.HideUI(this, false);
        });
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        TaskTipPool.Remove(this);
        foreach (var s in recyleList) GameAssets.ReleaseAsset(s);
        recyleList.Clear();
    }
}
