using System.Globalization;
using Engine.Runtime;
using Framework.Storage;

/// <summary>
/// The script steps of the magic contest:
/// <code>
/// magic-panel-seen ID             the contest's panel counts as opened by itself already, so it does not open on the map
/// assert-magic-stage STAGE N taken|untaken   the stage's saved progress is N and its reward is taken or not
/// </code>
/// </summary>
public static class MagicContestScriptVerbs
{
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("magic-panel-seen", ScriptVerb.Immediate("magic-panel-seen ID", 1, 1, a => PanelSeen(Number(a[0])),
            a => IsNumber(a[0]) ? null : $"'{a[0]}' is not a contest id"));
        verbs.Register("assert-magic-stage", ScriptVerb.Immediate("assert-magic-stage STAGE N taken|untaken", 3, 3,
            a => AssertStage(Number(a[0]), Number(a[1]), a[2] == "taken"),
            a => IsNumber(a[0]) && IsNumber(a[1]) && a[2] is "taken" or "untaken" ? null : "STAGE and N are numbers, then taken or untaken"));
        return verbs;
    }

    private static StorageUserInfo User => StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)
        ? user : throw new AutomationException("the save is not ready yet");

    private static void PanelSeen(int magicId)
    {
        var key = magicId.ToString(CultureInfo.InvariantCulture);
        var user = User;
        if (!user.JoinActivity.Contains(key)) user.JoinActivity.Add(key);
    }

    private static void AssertStage(int stageId, int progress, bool taken)
    {
        _ = User;
        var logic = ActivityManager.Instance.MagicContestLogic;
        var got = logic.GetMagicChangeData(stageId);
        var gotTaken = logic.IsReceiveReward(stageId);
        if (got != progress || gotTaken != taken)
            throw new AutomationException($"the magic contest stage {stageId} has {got} counted and its reward {(gotTaken ? "taken" : "untaken")}, "
                                          + $"not {progress} and {(taken ? "taken" : "untaken")}");
    }

    private static bool IsNumber(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out _);

    private static int Number(string s) => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);
}
