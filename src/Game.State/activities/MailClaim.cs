using System.Globalization;
using Framework.Tables;

/// <summary>
/// Claims a mail: the mailbox's bookkeeping (<see cref="MailLogic.RemoveMail"/>) and the grant of its rewards, all in
/// one call, so the save holds both or neither. Besides goods, a reward of goods -2 sets the player's level (bounded
/// to the levels that exist), -1 jumps the story to an existing task, and the no-interstitial goods set the end of
/// the ad-free time. Ordinary goods with a count of 0 or less are skipped.
/// </summary>
public static class MailClaim
{
    /// <summary>The goods id of a reward that sets the player's level to its count.</summary>
    public const int SetLevelGoods = -2;

    /// <summary>The goods id of a reward that jumps the story to the task whose id is its count.</summary>
    public const int SkipToTaskGoods = -1;

    /// <summary>The action record of a mail's goods changes: the server id of a server mail, the table id of a local one.</summary>
    public static Dictionary<string, string> ActionOf(MailData mail) =>
        Const.FormatAction(DataAction.Mail, (MailLogic.IsLocal(mail) ? mail.Id : mail.ServerId).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Takes the mail out of the mailbox and grants its rewards in order; returns the goods granted through the goods
    /// count (goods id, count), in reward order, for the flights into the top bar.
    /// </summary>
    public static List<(int goodsId, int count)> Claim(MailData mail)
    {
        MailLogic.RemoveMail(mail);
        var granted = new List<(int, int)>();
        if (mail.Reward == null) return granted;
        var user = DataManager.Instance.userInfo;
        var action = ActionOf(mail);
        var noAd = Table.GoodsId.NoInterstitialAd;
        foreach (var r in mail.Reward)
        {
            if (r == null) continue;
            if (r.V1 == SetLevelGoods) SetLevel(user, r.V2);
            else if (r.V1 == SkipToTaskGoods) SkipToTask(r.V2);
            else if (r.V1 == noAd) user.NoAdExp = r.V2;
            else if (r.V2 <= 0) DebugUtil.LogError("mail reward with a count of 0 or less is skipped: " + r.V1.ToString(CultureInfo.InvariantCulture) + ":" + r.V2.ToString(CultureInfo.InvariantCulture));
            else
            {
                user.ChangeGoodsCountWithFly(r.V1, r.V2, 0);
                user.ChangeGoodsCount(r.V1, r.V2, r.V3, action);
                granted.Add((r.V1, r.V2));
            }
        }
        return granted;
    }

    // a level of 0 or less changes nothing; one past the last level is the last level
    private static void SetLevel(UserInfo user, int level)
    {
        if (level <= 0) return;
        var last = LevelCatalogue.GetMaxLevel(0, 0);
        if (last > 0 && level > last)
        {
            DebugUtil.LogError("mail level reward " + level.ToString(CultureInfo.InvariantCulture) + " is past the last level; the last level is set");
            level = last;
        }
        user.Level = level;
    }

    private static void SkipToTask(int taskId)
    {
        if (Table.Task.Get(taskId) == null)
        {
            DebugUtil.LogError("mail story reward names no task: " + taskId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        DataManager.Instance.taskInfo.CheatToSkipToTask(taskId);
    }
}
