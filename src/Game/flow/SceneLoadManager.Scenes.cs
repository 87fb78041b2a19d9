/*
 * Fills in the partial steps of a scene change: leaving the home map or a level, entering either,
 * and requesting mail. Leaving and level entry run through Step under a label, while map entry and
 * the mail request are called directly. SetTransitonAnimName sets anim from the play type in
 * objs[0].
 */
using Framework.Tables;

/// <summary>What the scene changes do with the home map, the level and the activities.</summary>
public partial class SceneLoadManager
{
    partial void LeaveMap()
    {
        // False only hides the view, so the next EntryMap re-activates it instead of building it
        // again.
        Step("MapManager.ExitMap", () => MapManager.ExitMap(false));
        Step("CutsceneManager.StopAll", CutsceneManager.StopAll);
    }

    partial void LeaveLevel() => Step("LevelManager.UnLoadLevel", () => LevelManager.Instance?.UnLoadLevel());

    partial void EnterLevel(object?[]? objs) => Step("LevelManager.InitGame", () => LevelManager.Instance?.InitGame(objs));

    partial void EntryMap() => MapManager.EntryMap();

    partial void RequestMail() => ServerDataManager.Instance.serverMailInfo.RequestMail(MailLogic.GetAllServerMailId(), null);

    public partial void SetTransitonAnimName(object?[]? objs)
    {
        if (objs == null || objs.Length == 0) return;
        try
        {
            switch (LevelManager.ToPlayType(objs[0]))
            {
                case PlayType.ACTIVITY:
                    // A missing second argument counts as activity type 0.
                    var activityType = objs.Length > 1 ? LevelManager.ToInt(objs[1]) : 0;
                    var theme = ActivityManager.Instance.ThemeActivity;
                    // Tested first, so Halloween wins even if the theme activity has the same id.
                    if (activityType == (int)ActivityId.Halloween) anim = "hallow day";
                    else if (theme != null && activityType == theme.ActivityTypeID) anim = theme.TransitionAnim ?? "";
                    else if (activityType == (int)ActivityId.PaidCutScene_1)
                    {
                        var head = Table.PaidCutSceneConfig.Head();
                        if (head != null) anim = head.TransitionAnim ?? "";
                    }
                    break;
                case PlayType.DAILY_PUZZLE:
                    // Leaves anim as it was, unlike an unlisted play type, which sets DefaultSkin.
                    break;
                case PlayType.COMMON:
                    var degree = Table.LevelDegree.Get(DataManager.Instance.userInfo.Level);
                    // Difficulty 1 gives purple, any other value red; a level without a row keeps
                    // the current anim.
                    if (degree != null) anim = degree.Difficulty == 1 ? "purple" : "red";
                    break;
                default:
                    anim = DefaultSkin;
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
