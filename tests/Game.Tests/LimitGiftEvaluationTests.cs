using System.Globalization;
using Engine.Runtime;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The limited gifts' evaluation on a fixed device clock: the row tests, the group walk and its adding rule, the
/// cool-down, the triggering up to three on show, and the records and pop-ups it leaves; the load that puts the gifts
/// on offer back on show; the purchase that marks one bought; the rows that can never be offered.
/// </summary>
public class LimitGiftEvaluationTests : GoodsTableTest
{
    private const int Now = 1_800_000_000;

    // gifts 1-3 share group 1 (2 and 3 tie on level 3, 1 asks for 5); 4 pulls in 5 untested; 6 wants a real-money
    // purchase of at least 150 with task 12 open; 7 and 8 name each other; 9 stands alone
    private const string Gifts = """
        [ { "Id": 1, "EnterType": 2, "GiftGroup": 1, "RefPrevGroup": 0, "TriggerTask": "11", "CoinRange": "0", "PrevPurchaseRange": "0", "TriggerLevel": "5,20", "StoreId": "1001", "RemainTime": 3600, "Time": 3600, "RepeatCount": 2 },
          { "Id": 2, "EnterType": 2, "GiftGroup": 1, "RefPrevGroup": 0, "TriggerTask": "11", "CoinRange": "0", "PrevPurchaseRange": "0", "TriggerLevel": "3,20", "StoreId": "1002", "RemainTime": 3600, "Time": 3600, "RepeatCount": 2 },
          { "Id": 3, "EnterType": 2, "GiftGroup": 1, "RefPrevGroup": 0, "TriggerTask": "11", "CoinRange": "0", "PrevPurchaseRange": "0", "TriggerLevel": "3,20", "StoreId": "1003", "RemainTime": 3600, "Time": 3600, "RepeatCount": 2 },
          { "Id": 4, "EnterType": 1, "GiftGroup": 4, "RefPrevGroup": 5, "TriggerTask": "11", "CoinRange": "100,500", "PrevPurchaseRange": "0", "TriggerLevel": "1", "StoreId": "1004", "RemainTime": 600, "Time": 3600, "RepeatCount": 1 },
          { "Id": 5, "EnterType": 3, "GiftGroup": 5, "RefPrevGroup": 0, "TriggerTask": "99", "CoinRange": "0", "PrevPurchaseRange": "0", "TriggerLevel": "90", "StoreId": "1005", "RemainTime": 600, "Time": 3600, "RepeatCount": 1 },
          { "Id": 6, "EnterType": 1, "GiftGroup": 6, "RefPrevGroup": 0, "TriggerTask": "11,12", "CoinRange": "0", "PrevPurchaseRange": "150", "TriggerLevel": "1", "StoreId": "1006", "RemainTime": 600, "Time": 3600, "RepeatCount": 3 },
          { "Id": 7, "EnterType": 3, "GiftGroup": 7, "RefPrevGroup": 8, "TriggerTask": "11", "CoinRange": "0", "PrevPurchaseRange": "0", "TriggerLevel": "1", "StoreId": "1007", "RemainTime": 600, "Time": 3600, "RepeatCount": 1 },
          { "Id": 8, "EnterType": 3, "GiftGroup": 8, "RefPrevGroup": 7, "TriggerTask": "11", "CoinRange": "0", "PrevPurchaseRange": "0", "TriggerLevel": "1", "StoreId": "1008", "RemainTime": 600, "Time": 3600, "RepeatCount": 1 },
          { "Id": 9, "EnterType": 3, "GiftGroup": 9, "RefPrevGroup": 0, "TriggerTask": "11", "CoinRange": "0", "PrevPurchaseRange": "0", "TriggerLevel": "1", "StoreId": "1009", "RemainTime": 600, "Time": 3600, "RepeatCount": 1 } ]
        """;

    private readonly ScreensRecorder _screens = new();
    private LimitGiftLogic _gifts = new();

    public LimitGiftEvaluationTests()
    {
        var store = string.Join(",", Enumerable.Range(1, 9).Select(i =>
            $$"""{ "Id": {{11000 + i}}, "Platform": 2, "ProductId": "gift_{{i}}", "Name": "Store_Gift", "Content": "1:100:0", "Price": 199, "Type": 1, "SaleType": -1 }"""));
        Tables(("LevelLimitGift", Gifts), ("Task", "[]"),
            ("Store", "[" + store + """
                , { "Id": 10801, "Platform": 2, "ProductId": "tickets", "Content": "102:5:0", "Price": 300, "Type": 2, "IsCoinSale": 1 },
                  { "Id": 10102, "Platform": 2, "ProductId": "coins_2", "Content": "1:1400:0", "Price": 199, "Type": 2 } ]
                """));
        DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(Now));
        CalyxSdk.init("wordhome", "bi-key", "MD5");
    }

    private static UserInfo Player => DataManager.Instance.userInfo;

    private static int N(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static IEnumerable<string[]> Pairs(string list, char sep = ',') =>
        list.Length == 0 ? [] : list.Split(sep).Select(p => p.Split(':'));

    // the player: level, coins, finished tasks, purchases ("store@seconds ago"), saved records ("id:seconds ago:state"), counts ("id:n")
    private void Player_(int level, int coins, string tasks, string history, string records, string counts)
    {
        Player.Level = level;
        Player.SetGoodsCount(1, coins);
        foreach (var t in tasks.Split(',', StringSplitOptions.RemoveEmptyEntries)) TaskRecord.FinishedTask.Add(N(t));
        foreach (var p in Pairs(history)) User.PayHistory[Now - N(p[0].Split('@')[1])] = N(p[0].Split('@')[0]);
        foreach (var p in Pairs(records)) User.LevelGifts[N(p[0])] = new Int3(Now - N(p[1]), N(p[2]), 0);
        foreach (var p in Pairs(counts)) User.LimitGiftRecord[N(p[0])] = N(p[1]);
        _gifts = new LimitGiftLogic { Screens = _screens };
        _gifts.Init();
        _screens.Calls.Clear();
    }

    private string Outcome() =>
        "show=" + string.Join(",", _gifts.ShowingList.Select(r => r.Id))
        + " counts=" + string.Join(",", User.LimitGiftRecord.OrderBy(e => e.Key).Select(e => $"{e.Key}:{e.Value}"))
        + " queue=" + string.Join(",", _screens.Calls);

    [Theory]
    // the group's lower first level wins, the earlier row on a tie; every row compared gets its count
    [InlineData(2, 10, 0, "11", "", "", "", "show=2 counts=1:0,2:1,3:0 queue=last UILimitGift[2]")]
    // no row passes its tests: no counts are made
    [InlineData(2, 21, 0, "11", "", "", "", "show= counts= queue=")]
    [InlineData(2, 10, 0, "", "", "", "", "show= counts= queue=")]
    // a row pulls in the row it names without its tests; the coin range bounds the first
    [InlineData(1, 1, 200, "11", "", "", "", "show=4,5 counts=4:1,5:1 queue=last UILimitGift[4],last UILimitGift[5]")]
    [InlineData(1, 1, 501, "11", "", "", "", "show= counts= queue=")]
    // the latest real-money purchase (a newer coin sale and a row the store lacks skipped) sets the price
    [InlineData(1, 1, 50, "11", "10801@10,999@5,10102@100", "", "", "show=6 counts=6:1 queue=last UILimitGift[6]")]
    [InlineData(1, 1, 50, "11", "10801@10", "", "", "show= counts= queue=")]
    [InlineData(1, 1, 50, "11,12", "10102@100", "", "", "show= counts= queue=")]
    // a chain that comes back to its start ends there
    [InlineData(3, 1, 0, "11", "", "", "", "show=7,8,9 counts=7:1,8:1,9:1 queue=last UILimitGift[7],last UILimitGift[8],last UILimitGift[9]")]
    // three on show: nothing is triggered and no count goes up
    [InlineData(2, 10, 0, "11", "", "7:10:-1,8:10:-1,9:10:-1", "7:1,8:1,9:1", "show=7,8,9 counts=1:0,2:0,3:0,7:1,8:1,9:1 queue=")]
    // the group's cool-down: 10 s after its trigger the candidate is dropped; at exactly Time it stays
    [InlineData(2, 10, 0, "11", "", "1:10:1", "1:1", "show= counts=1:1,2:0,3:0 queue=")]
    [InlineData(2, 10, 0, "11", "", "1:3600:1", "1:1", "show=2 counts=1:1,2:1,3:0 queue=last UILimitGift[2]")]
    // a used-up count keeps the row out; the next row of the group takes its place
    [InlineData(2, 10, 0, "11", "", "", "2:2", "show=3 counts=1:0,2:2,3:1 queue=last UILimitGift[3]")]
    // bought once, it comes again only more than Time after its trigger
    [InlineData(2, 10, 0, "11", "", "2:3601:1", "2:1", "show=2 counts=1:0,2:2,3:0 queue=last UILimitGift[2]")]
    public void An_evaluation_offers_the_qualifying_gifts_of_its_entry(int entry, int level, int coins, string tasks, string history,
        string records, string counts, string outcome)
    {
        Player_(level, coins, tasks, history, records, counts);
        _gifts.CheckLimitGift(entry);
        Assert.Equal(outcome, Outcome());
        foreach (var row in _gifts.ShowingList) Assert.Equal(-1, User.LevelGifts[row.Id].field2);
    }

    [Fact]
    public void A_triggered_gift_gets_its_record_and_the_shop_lists_its_product_while_two_seconds_remain()
    {
        Player_(10, 0, "11", "", "", "");
        _gifts.CheckLimitGift(2);
        var record = User.LevelGifts[2];
        Assert.Equal((Now, -1, 0), (record.field1, record.field2, record.field3));
        Assert.Equal(3600, _gifts.GetRemainTime(11002));
        Assert.Equal(0, _gifts.GetRemainTime(11001));
        DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(Now + 3598));
        Assert.Equal(2, _gifts.GetRemainTime(11002));
    }

    [Fact]
    public void The_load_puts_back_on_show_each_gift_still_on_offer_and_not_bought_and_rebuilds_the_group_clocks()
    {
        // 2 on offer; 1 bought; 3 expired; 77 has no row
        Player_(10, 0, "", "", "2:100:-1,1:50:1,3:4000:-1,77:10:-1", "");
        Assert.Equal(new[] { 2 }, _gifts.ShowingList.Select(r => r.Id));
        Assert.Equal(new Dictionary<int, int> { [1] = Now - 50 }, _gifts.latelyTriggerTime);
        Assert.Contains(Errors, e => e.Contains("error level gift id77"));
        Assert.True(User.LevelGifts.ContainsKey(77));
        _gifts.Refresh();
        Assert.Equal(new[] { "last UILimitGift[2]" }, _screens.Calls);
    }

    [Theory]
    [InlineData(true, 11002, true)]
    [InlineData(false, 11002, false)]
    [InlineData(true, 11001, false)]
    public void A_purchase_of_a_gift_on_show_marks_it_bought_reports_it_and_closes_its_panel(bool success, int storeId, bool marked)
    {
        Player_(10, 0, "", "", "2:100:-1", "");
        User.LevelGifts[2] = new Int3(Now - 100, -1, Now - 40);
        _gifts.OnPurchaseResult(success, Table.Store.Get(storeId));
        Assert.Equal(marked ? 1 : -1, User.LevelGifts[2].field2);
        Assert.Equal(marked ? new int[0] : new[] { 2 }, _gifts.ShowingList.Select(r => r.Id));
        Assert.Equal(marked ? new[] { "hide UILimitGift stop" } : new string[0], _screens.Calls);
        var bi = CalyxDesktopSdk.EventsNamed("LimitGift").Select(e => string.Join(",", e.OwnPairs.Select(p => p.Key + "=" + p.Value)));
        Assert.Equal(marked ? new[] { "type=2,push=2,giftId=2,coin=0,intervalTime=40,showTime=40" } : new string[0], bi);
    }

    [Fact]
    public void The_coin_button_queue_puts_the_gifts_on_show_first_the_last_at_the_front_then_the_shop()
    {
        Player_(10, 0, "", "", "2:100:-1,7:100:-1", "");
        _gifts.EnterQueue();
        Assert.Equal(new[] { "first UILimitGift[2]", "first UILimitGift[7]", "last Shop/UIShop[-1]" }, _screens.Calls);
        _screens.Calls.Clear();
        _gifts.OnCoinInadequate(300, 7);
        Assert.Equal(7, _gifts.ExternalAction);
        Assert.Equal(new[] { "last Shop/UIShop[7]", "pop" }, _screens.Calls);
    }

    [Theory]
    [InlineData("\"CoinRange\": \"0,x\"", "the CoinRange cell '0,x' does not read as numbers")]
    [InlineData("\"CoinRange\": \"x\"", "the CoinRange cell 'x' does not read as numbers")]
    [InlineData("\"TriggerLevel\": \"9,3\"", "the TriggerLevel range ends below its start")]
    [InlineData("\"TriggerLevel\": \"\"", "the TriggerLevel cell is empty")]
    [InlineData("\"StoreId\": \"1999\"", "its store row 11999 is missing")]
    public void A_gift_row_that_cannot_be_read_is_logged_and_never_offered(string cell, string fault)
    {
        var row = """{ "Id": 1, "EnterType": 2, "GiftGroup": 1, "TriggerTask": "11", "CoinRange": "0", "PrevPurchaseRange": "0", "TriggerLevel": "1", "StoreId": "1001", "RemainTime": 60, "Time": 60, "RepeatCount": 9 }""";
        var key = cell[..(cell.IndexOf(':'))];
        var start = row.IndexOf(key, StringComparison.Ordinal);
        var end = row.IndexOf(',', row.IndexOf(':', start) + 3);
        Write("LevelLimitGift", "[" + row[..start] + cell + row[end..] + "]");
        Table.Clear();
        Player_(10, 500, "11", "", "", "");
        _gifts.CheckLimitGift(2);
        Assert.Empty(_gifts.ShowingList);
        Assert.Contains(Errors, e => e.Contains("Table/LevelLimitGift 1: " + fault));
    }

    /// <summary>Records what the gift logic asks of the screens.</summary>
    private sealed class ScreensRecorder : IActivityScreens
    {
        public readonly List<string> Calls = new();
        public bool IsInMainCutscene => false;
        public void PlayCutscene(string name) { }
        public void PausePopups() { }
        public void ResumePopups() { }
        public void QueueFirst(string panel, params object?[] args) => Calls.Add($"first {panel}[{string.Join(",", args)}]");
        public void QueueLast(string panel, object?[] args) => Calls.Add($"last {panel}[{string.Join(",", args)}]");
        public void ShowNextPopup() => Calls.Add("pop");
        public void ShowPanel(string panel) { }
        public void HidePanel(string panel, bool stopPop = false) => Calls.Add($"hide {panel}" + (stopPop ? " stop" : ""));
    }
}
