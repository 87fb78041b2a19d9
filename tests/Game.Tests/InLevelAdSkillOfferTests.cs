using Engine.Platform;
using Framework.Storage;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The in-level ad skill on the real play screen of the crossing board: wrong words until a rule fits make one offer
/// (the flying icon, then the badge on the hint), a pending offer makes no other and comes back at once on
/// re-entry, and the watched video's free hint is spent by the reward pop-up's OK together with the offer's end.
/// </summary>
public class InLevelAdSkillOfferTests : PlayScreenTest
{
    private readonly List<Action> _rewards = new();

    public InLevelAdSkillOfferTests()
    {
        Write("UnlockConfig", """{ "Hint_Open_Level": 0, "MultiHint_Open_Level": 0, "DirectHint_Open_Level": 0, "ComboHint_Open_Level": 0, "WatchVideo_Open_Level": 0, "Ads_Unlock_Level": 99 }""");
        Write("LevelAdSkill", """
            [{"Id": 4, "PopCount": 1, "LevelCD": 0, "TimeCD": 0, "RemainSkillCount": 0, "LimitLevel": "1", "Coin": "0",
              "TotalError": "2", "ContinueError": "2", "Skills": "0,1,0"}]
            """);
        Write("GameConst", """
            { "CurrencyType": 1, "ItemType": 2, "SkinType": 3, "defaultCoin": 200, "RandomHintCoin": 60, "AppointedHintCoin": 100, "MultiHintCoin": 150 }
            """);
        Table.GameConst.Clear();
        Table.UnlockConfig.Clear();
        RewardedVideo.Show = (onReward, _) => _rewards.Add(onReward);
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        RewardTemplates.RegisterAll();
        LevelAdTemplates.RegisterTemplates();
        UIUnlockLevelAdSkill.RegisterTemplate();
    }

    private static StorageUserInfo Saved => StorageManager.Instance.GetStorage<StorageUserInfo>();

    private CommonPlay Start()
    {
        var play = Enter(Crossing);
        foreach (var id in new[] { Table.GoodsId.RandomHint, Table.GoodsId.MultiHint, Table.GoodsId.AppointedHint }) User.SetGoodsCount(id, 0);
        return play;
    }

    private static IReadOnlyList<CalyxCustomEvent> AdReports => CalyxDesktopSdk.EventsNamed("ad_rewardvideo");

    private static string[] Pairs(CalyxCustomEvent e) => e.OwnPairs.Select(p => p.Key + "=" + p.Value).ToArray();

    private bool BadgeOn(BasePlay play) =>
        play.AdTip is { } tip && tip.activeInHierarchy && tip.transform.parent == play.skillController!.normalHint!.transform;

    [Fact]
    public void Two_wrong_words_fly_the_hint_onto_its_button_and_the_pending_offer_comes_back_at_once_on_re_entry()
    {
        var play = Start();
        Assert.True(play.CheckAnswer("EAT", null)); // a found word keeps the level's progress and statistics on leaving
        Host.Seconds(2);
        play.Judge.Wrong("XYZ", null);
        Assert.Equal(-1, LevelStat.GetSkillAd());
        play.Judge.Wrong("XYZ", null);
        Assert.Equal(102, LevelStat.GetSkillAd());
        Host.Frame();
        var flight = UI.GetUI(UIModuleEnum.UIUnlockLevelAdSkill);
        Assert.True(UI.IsUIVisible(UIModuleEnum.UIUnlockLevelAdSkill));
        Assert.False(BadgeOn(play));
        Until(() => BadgeOn(play), 200);
        Assert.False(UI.IsUIVisible(UIModuleEnum.UIUnlockLevelAdSkill));
        Assert.Equal(1, Saved.LevelAdSkillRecord["4"].field1);
        Assert.Equal(1, Saved.levelAdSkillTotal);
        Assert.Contains(Pairs(AdReports.Single()), p => p == "levelAdCount=1");

        play.Judge.Wrong("XYZ", null); // pending: nothing new
        Assert.Equal(1, Saved.LevelAdSkillRecord["4"].field1);
        Assert.Single(AdReports);

        play = Enter(Crossing);
        Assert.True(BadgeOn(play));
        Assert.False(UI.IsUIVisible(UIModuleEnum.UIUnlockLevelAdSkill));
    }

    [Fact]
    public void The_videos_free_hint_is_spent_by_the_pop_ups_OK_together_with_the_offers_end()
    {
        var play = Start();
        play.Judge.Wrong("XYZ", null);
        play.Judge.Wrong("XYZ", null);
        Until(() => BadgeOn(play), 200);
        var coins = User.Coins;
        play.AdTip!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        _rewards.Single()();
        var popup = Assert.IsType<UIGetReward>(UI.GetUI(UIModuleEnum.UIGetReward));
        Assert.False(play.AdTip.activeSelf);
        Assert.Equal(102, LevelStat.GetSkillAd()); // a kill before OK leaves the offer open
        Assert.DoesNotContain(play.GetAllCells(), c => c.hasFind);

        popup.m_OkBtn!.onClick.Invoke();
        Assert.Equal(-1, LevelStat.GetSkillAd());
        Assert.Contains("\"skill102\":{\"field1\":-1", PlayerPrefs.GetString(LevelStat.PrefKey(0)), StringComparison.Ordinal);
        Until(() => play.GetAllCells().Count(c => c.hasFind) == 1, 200);
        Assert.Equal(coins, User.Coins);
        _rewards[0](); // the video's reward repeated pays nothing more
        Assert.Equal(1, play.GetAllCells().Count(c => c.hasFind));
    }
}
