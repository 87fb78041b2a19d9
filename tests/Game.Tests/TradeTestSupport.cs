using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// A trade activity 1027 with a small sheet: node 1 (rank 1, price 10, a style), nodes 2 and 3 (both rank 2, price 5,
/// coins with a task and flowers), node 4 (rank 3, price 8, a style shown on the map), currency 203, open at +2500.
/// </summary>
public abstract class TradeTest : AccumulationTest
{
    /// <summary>The sheet the tests use unless they give their own.</summary>
    protected const string TradeSheet = """
        [{"Id":1,"RewardCondition":10,"LevelNum":3,"Reward":"301:1:101003","Rank":1,"TaskID2":"","TaskID3":0},
         {"Id":2,"RewardCondition":5,"LevelNum":4,"Reward":"1:100:0","Rank":2,"TaskID2":"","TaskID3":1002},
         {"Id":3,"RewardCondition":5,"LevelNum":5,"Reward":"102:2:0","Rank":2,"TaskID2":"","TaskID3":0},
         {"Id":4,"RewardCondition":8,"LevelNum":6,"Reward":"301:1:103003","Rank":3,"TaskID2":"T_trade","TaskID3":0}]
        """;

    /// <summary>The trade configured at +2500 (open), with the sheet given, the currency held and the announcement type.</summary>
    protected static TradeActivityLogic Trade(string sheet = TradeSheet, string preGoodSkin = "", int held = 0, int popType = 1)
    {
        var list = ServerDataManager.Instance.activityInfo;
        var item = new ActivityItem
        {
            activity_id = "1027", activity_type = 7, activity_show_start = DayStart + 1000, activity_start = DayStart + 2000,
            activity_end = DayStart + 3000, activity_show_end = DayStart + 4000,
        };
        list.activities.Add(item);
        list.actydic[item.activity_id_int] = item;
        GMManager.LoadSheet("ActivityConfig", $$"""
            [{"Id":1027,"ActivityType":7,"sheet":"Trade_1027","Condition":8,"PreTaskId":1001,"LastTaskId":1003,
              "UIName":"UITrade","CurrencyID":{{Currency}},"PopAnnouncementType":{{popType}},"AnnouncementText":"x",
              "FlyStartPath":"From","FlyTargetPath":"To","PreGoodSkin":"{{preGoodSkin}}"}]
            """);
        GMManager.LoadSheet("Trade", sheet);
        if (held != 0) Player.ChangeGoodsCount(Currency, held, 0, null);
        At(2500);
        var logic = new TradeActivityLogic(7);
        Assert.True(logic.IsShow);
        logic.CheckActivityData();
        return logic;
    }

    protected static GMTableTrade TradeRow(int id) => GMTable.Trade.Get(id)!;
}
