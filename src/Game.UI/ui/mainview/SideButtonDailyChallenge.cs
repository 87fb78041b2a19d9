using Engine.Runtime;
using Framework.Tables;

/// <summary>
/// The daily challenge's side button: shown while the challenge is in its show window, with a red dot while a
/// finished day's reward waits or, in the play window, until the window is opened from this button on the server's
/// today. After a daily-challenge level started from a day cell, the first check on the home entered from the level
/// queues the window again (a check while the home is being left for the level leaves that to the return). A tap
/// opens the window and marks today as opened.
/// </summary>
public class SideButtonDailyChallenge : BaseSideButton
{
    /// <summary>The red-dot object.</summary>
    public GameObject? RedPoint;

    private static DailyChallengeInfo Model => DataManager.Instance.dailyChallengeInfo;

    public override int UnLockLevel() => Table.UnlockConfig.MainUI_DailyChallenge;

    public override bool IsEnable()
    {
        var model = Model;
        model.Refresh();
        RedPoint?.SetActive(model.hasRewartToCollect() || (model.activePlay() && !model.shown(model.curTime)));
        if (model.EnterDailyChallengeLevel && BackFromLevel())
        {
            model.EnterDailyChallengeLevel = false;
            PopStackManager.Instance.Push(UIModuleEnum.UIDailyChallengePanel);
        }
        return model.activeShow();
    }

    /// <summary>Whether the home was entered from the level scene (without a scene manager there are no scene changes).</summary>
    public static bool BackFromLevel()
        => SceneLoadManager.Instance is not { } scenes
           || (scenes.CurrentSceneName == SceneName.MapScene && scenes.LastSceneName == SceneName.GamePlayScene);

    public override void OnPointerClick(GameObject mainObject)
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        UIManager.Instance?.ShowUI(UIModuleEnum.UIDailyChallengePanel);
        Model.showDCPanel(Model.curTime);
        RedPoint?.SetActive(Model.hasRewartToCollect());
    }

    public override void OnPointerDown(GameObject go) { }
}
