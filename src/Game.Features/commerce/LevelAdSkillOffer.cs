using Engine.Runtime;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The play screen's rewarded-video hint offer. After a wrong answer, while no offer is pending in the level, the
/// first rule of the level-ad-skill table that fits the player's struggle and its own cool-downs makes an offer: the
/// hint is drawn and marked pending in the level's statistics, the day's record and the lifetime count grow, a big
/// icon flies onto the hint's button and an ad badge appears there. Tapping the badge plays a rewarded video; its
/// reward shows the reward pop-up, whose OK spends the free use and ends the offer in the same frame, so a kill
/// before it leaves the offer open and a kill after it finds it used.
/// </summary>
public sealed class LevelAdSkillOffer : ILevelAdSkill
{
    public const string Address = "AdSkill";

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    private static int Stat(string key) => LevelStat.StatLevel.TryGetValue(key, out var v) ? v.field1 : 0;

    /// <summary>The offers made today: the sum of the daily record's entries except its day marker.</summary>
    public static int CurDayPopAdSkillCount() =>
        Record.LevelAdSkillRecord.Where(kv => kv.Key != LevelProgressStore.AdSkillDayKey).Sum(kv => kv.Value.field1);

    public void AnalysisLevelAdSkill(BasePlay play)
    {
        if (LevelStat.GetSkillAd() != -1) return;
        var user = DataManager.Instance.userInfo;
        var skills = DataManager.Instance.skillInfo;
        var record = Record.LevelAdSkillRecord;
        var now = SystemClock.Now;
        var level = play.GetCurLevel();
        var total = Stat("TotalError");
        var inARow = Stat("ContinuerrorAnswer");
        var situation = new AdSkillSituation(user.Coins, total, inARow,
            skills.hintsCount + skills.multiHintsCount + skills.directedHintsCount, level, now);
        TableLevelAdSkill? rule;
        try { rule = LevelAdSkillRules.Choose(Table.LevelAdSkill.GetAll(), record, situation); }
        catch (TableLoadException e)
        {
            DebugUtil.LogError("LevelAdSkillOffer: the rules cannot be read, no hint is offered: {0}", e.Message);
            return;
        }
        if (rule == null) return;
        LevelStat.RecordAdSkill(rule, user.Level, now);
        var key = LevelAdSkillRules.Key(rule);
        if (!record.TryGetValue(key, out var entry))
        {
            entry = new Int3(0, 0, 0);
            record.Add(key, entry);
        }
        entry.field1 += 1;
        entry.field2 = level;
        entry.field3 = now;
        Record.levelAdSkillTotal += 1;
        var skill = LevelStat.GetSkillAd();
        var position = play.CheckAdSkill(skill);
        UIManager.Instance?.ShowUI<UIUnlockLevelAdSkill>(UIModuleEnum.UIUnlockLevelAdSkill, LevelManager.LevelUIPath, position, play.adSkillCallback);
        CommonUtil.WatchRewardAd(CommonUtil.AdFormatParams(Address, AdStep.ShowBtn, AdScene.LevelItem, 0, skill, 1, 0, 0,
            CurDayPopAdSkillCount(), total, inARow, Record.levelAdSkillTotal, 0, play.ActivityId.field2, "", "", ""));
    }

    /// <summary>The badge on a hint button: reports the tap and plays the rewarded video; the offer stays pending until its OK.</summary>
    public void WatchAdSkill(BasePlay play, BaseHint hint, int skillId)
    {
        var since = LevelStat.StatLevel.TryGetValue("CurLevelAdId", out var offer) ? SystemClock.Now - offer.field2 : 0;
        var values = CommonUtil.AdFormatParams(Address, AdStep.Click, AdScene.LevelItem, 0, skillId, 1, 0, 0, CurDayPopAdSkillCount(),
            Stat("TotalError"), Stat("ContinuerrorAnswer"), Record.levelAdSkillTotal, since, play.ActivityId.field2, "", "", "");
        CommonUtil.WatchRewardAd(values);
        RewardedVideo.Play(values, () => OnReward(play, hint, skillId));
    }

    private static void OnReward(BasePlay play, BaseHint hint, int skillId)
    {
        var reward = new List<Triangle<int, int, int>> { new(skillId, 1, 0) };
        if (!hint.IsDestroyed)
        {
            hint.SetCoinGo(true);
            hint.UpdateCount();
        }
        play.AdTip?.SetActive(false);
        VideoRewardPopup.Show(reward, () => UseFree(hint, skillId));
    }

    /// <summary>Spends the free use once: the offer ends in the level's statistics and the hint is used at no cost.</summary>
    public static void UseFree(BaseHint hint, int skillId)
    {
        if (LevelStat.GetSkillAd() != skillId) return;
        LevelStat.ResetSkillAd(skillId);
        if (!hint.IsDestroyed) hint.AdSkill();
    }
}
