using Framework.Tables;

/// <summary>What the scene changes do with the home map, the level and the activities.</summary>
public sealed class GameSceneContent : ISceneContent
{
    public void LeaveMap()
    {
        SceneLoadManager.Step("MapManager.ExitMap", () => MapManager.ExitMap(false));
        SceneLoadManager.Step("CutsceneManager.StopAll", CutsceneManager.StopAll);
    }

    public void LeaveLevel() => SceneLoadManager.Step("LevelManager.UnLoadLevel", () => LevelManager.Instance?.UnLoadLevel());

    public void EnterLevel(object?[]? objs) => SceneLoadManager.Step("LevelManager.InitGame", () => LevelManager.Instance?.InitGame(objs));

    public void EntryMap() => MapManager.EntryMap();

    public void RequestMail() => ServerDataManager.Instance.serverMailInfo.RequestMail(MailLogic.GetAllServerMailId(), null);

    /// <summary>
    /// The activity's transition skin for an activity level (the Halloween one, the theme activity's, the paid cutscene's),
    /// purple or red by the common level's difficulty, unchanged for the daily puzzle, and the default for anything else.
    /// </summary>
    public void SetTransitionSkin(SceneLoadManager scenes, object?[]? objs)
    {
        if (objs == null || objs.Length == 0) return;
        try
        {
            switch (LevelManager.ToPlayType(objs[0]))
            {
                case PlayType.ACTIVITY:
                    var activityType = objs.Length > 1 ? LevelManager.ToInt(objs[1]) : 0;
                    var theme = ActivityManager.Instance.ThemeActivity;
                    if (activityType == (int)ActivityId.Halloween) scenes.anim = "hallow day";
                    else if (theme != null && activityType == theme.ActivityTypeID) scenes.anim = theme.TransitionAnim ?? "";
                    else if (activityType == (int)ActivityId.PaidCutScene_1)
                    {
                        var head = Table.PaidCutSceneConfig.Head();
                        if (head != null) scenes.anim = head.TransitionAnim ?? "";
                    }
                    break;
                case PlayType.DAILY_PUZZLE:
                    break;
                case PlayType.COMMON:
                    var degree = Table.LevelDegree.Get(DataManager.Instance.userInfo.Level);
                    if (degree != null) scenes.anim = degree.Difficulty == 1 ? "purple" : "red";
                    break;
                default:
                    scenes.anim = SceneLoadManager.DefaultSkin;
                    break;
            }
        }
        catch (Exception e)
        {
            // a table that cannot be read keeps the skin the transition has
            DebugUtil.LogError("SetTransitonAnimName: {0}", e.Message);
        }
    }
}
