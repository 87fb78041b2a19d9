using Engine.Runtime;
using Framework.Storage;

/// <summary>
/// The script step of the ball race's saved state:
/// <code>
/// assert-ball progress N     the running race's saved progress list has the player at N (no robot at the end point)
/// assert-ball claimed IDS    the milestones taken, as saved ("-" for none)
/// assert-ball ball NAME      the confirmed ball
/// assert-ball pushed yes|no  the second-day push of the robots was used
/// assert-ball closing yes|no the closing cutscene was queued
/// </code>
/// </summary>
public static class BallRaceScriptVerbs
{
    private static readonly string[] Fields = { "progress", "claimed", "ball", "pushed", "closing" };

    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("assert-ball", ScriptVerb.Immediate("assert-ball progress|claimed|ball|pushed|closing VALUE", 2, 2, a => Assert(a[0], a[1]),
            a => Fields.Contains(a[0]) ? null : $"'{a[0]}' is none of {string.Join(", ", Fields)}"));
        return verbs;
    }

    private static void Assert(string field, string expected)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) throw new AutomationException("the save is not ready yet");
        var logic = ActivityManager.Instance.BallActivityLogic;
        if (!logic.GetBallActivityId(out var id)) throw new AutomationException("the server's list has no ball race");
        var list = logic.GetProcessList();
        var got = field switch
        {
            "progress" => list.Count == 0 ? "none" : list[0].ToString(System.Globalization.CultureInfo.InvariantCulture),
            "claimed" => user.BallClaimRewardId.TryGetValue(id, out var c) && !string.IsNullOrEmpty(c) ? c : "-",
            "ball" => user.BallSelectTextureName ?? "",
            "pushed" => user.BallAddExtraProcessForSpecialRobot.Contains(id) ? "yes" : "no",
            _ => user.BallPlayEndCutScene.Contains(id) ? "yes" : "no",
        };
        if (got != expected) throw new AutomationException($"the ball race's {field} is {got}, not {expected}");
        var end = logic.GetEndPointLevelNum();
        if (field == "progress" && list.Skip(1).Any(r => r >= end)) throw new AutomationException($"a robot has reached the end point: {string.Join(",", list)}");
    }
}
