using com.nimbosdk.sdk;
using Engine.Platform;
using Engine.Runtime;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// Breaking a piggy bank through the purchase flow: live and redelivered orders pay the bank's coins once, mark it
/// bought and grant none of the store row's own goods; the pay-out is written in the order's own save; an order of a
/// bank whose time ran out while it waited, in this run or across a restart, still pays what was collected; the next
/// bank follows.
/// </summary>
public class PiggyBankBuyOutTests : RewardTest
{
    private const int BankRow = 10701;
    private static readonly DateTime Start = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly FakeStore _store = new();
    private readonly FixedDeviceClock _clock = new(Start);

    public PiggyBankBuyOutTests()
    {
        // the bank's store row carries goods of its own, which a bank order must never grant
        Write("Store", """
            [ { "Id": 10701, "Platform": 2, "ProductId": "piggy_1", "Name": "Store_PiggyBank_1", "Content": "101:5:0", "Price": 199, "Type": 4 },
              { "Id": 10702, "Platform": 2, "ProductId": "piggy_2", "Name": "Store_PiggyBank_2", "Content": "", "Price": 399, "Type": 4 } ]
            """);
        Write("PiggyBank", """
            [ {"Id": 1, "StoreId": 701, "RemainTime": 3600, "TriggerLevel": 1, "RewardCoinList": "600,1200,1800", "MinCollectCoin": 600},
              {"Id": 2, "StoreId": 702, "RemainTime": 3600, "TriggerLevel": 1, "RewardCoinList": "1000,2000", "MinCollectCoin": 1000} ]
            """);
        Framework.Tables.Table.Clear();
        DeviceClock.Current = _clock;
        DeviceInfoProvider.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        NimboAndroid.Native = _store;
        NimboSDK.initAndroid("104217", "store-key", false);
        StorageManager.Instance.GetStorage<StorageAccountInfo>().Uid = 42;
        DebugFlag(false);
        _ = Purchaser.Instance;
        PiggyBankDelivery.Register();
        Host.Frame();
        Assert.Equal(1, CommonUtil.IsOpenedPiggyBank());
        Record.PiggyBankCoin = 700;
    }

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    private static PaymentResult Order(string id, string product = "piggy_1") => new()
    {
        id = id, orderID = "SBX." + id, productID = product, price = 199, currency = "USD", userID = "42", ext = product,
        status = PaymentResult.VERIFY_SUCCESS, paymentType = "1",
    };

    private void OrderResult(PaymentResult r)
    {
        Task.Run(() => _store.Last.onOrderVerifyResult(r.ToJson())).Wait();
        Host.Frame();
    }

    private void Reissued(params PaymentResult[] list)
    {
        Purchaser.Instance.ReissuePurchase();
        Task.Run(() => _store.LastReissue!.onReissueVerifyResult(NimboJson.ResultList(list))).Wait();
        Host.Frame();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_live_or_reissued_bank_order_pays_the_coins_once_marks_the_bank_bought_and_grants_no_row_goods(bool reissued)
    {
        var coins = User.Coins;
        var hints = User.GetGoodsCount(101);
        if (reissued) Reissued(Order("NB1"));
        else
        {
            Purchaser.Instance.Buy(BankRow, null);
            OrderResult(Order("NB1"));
        }
        Assert.Equal(coins + 700, User.Coins);
        Assert.Equal(hints, User.GetGoodsCount(101));
        Assert.Equal(PiggyBankRules.Bought, Record.PiggyBankReward[1]);
        Assert.Contains("NB1", Record.PaySettledOrders);
        // the same order again, and a second order of the bought bank, pay nothing more
        Reissued(Order("NB1"), Order("NB2"));
        Assert.Equal(coins + 700, User.Coins);
        Assert.Equal(hints, User.GetGoodsCount(101));
        // the next bank opens at once, empty
        Assert.Equal(2, CommonUtil.IsOpenedPiggyBank());
        Assert.Equal(0, Record.PiggyBankCoin);
    }

    [Fact]
    public void The_pay_out_is_written_in_the_orders_own_save()
    {
        var storage = StorageManager.Instance;
        Purchaser.Instance.Buy(BankRow, null);
        OrderResult(Order("NB1"));
        Assert.Equal(PiggyBankRules.Bought, Record.PiggyBankReward[1]);
        // nothing the settlement changed waits for a later save
        Assert.Equal(storage.LocalVersion, storage.LastSavedLocalVersion);
    }

    [Fact]
    public void A_bank_whose_time_runs_out_while_its_order_waits_keeps_its_coins_and_pays_them()
    {
        var coins = User.Coins;
        Purchaser.Instance.Buy(BankRow, null);
        _clock.Advance(TimeSpan.FromSeconds(4000));
        Assert.Equal(1, CommonUtil.IsOpenedPiggyBank());
        Assert.Equal(700, Record.PiggyBankCoin);
        OrderResult(Order("NB1"));
        Assert.Equal(coins + 700, User.Coins);
        Assert.Equal(PiggyBankRules.Bought, Record.PiggyBankReward[1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_restart_an_order_of_a_bank_that_ended_meanwhile_pays_the_coins_held_with_it_once(bool nextBankOpens)
    {
        var coins = User.Coins;
        // the bank was opened and filled a while before the purchase: its record is on the disk already
        StorageManager.Instance.SaveToLocal(null);
        Purchaser.Instance.Buy(BankRow, null);
        // a restart before the order's result: the save read again as the order's placement left it, a new purchase flow
        StorageManager.Instance.Refresh();
        EngineObject.Destroy(Purchaser.Instance.gameObject);
        Host.Frame();
        Assert.Equal(700, Record.PiggyBankOrderCoins[1]);
        if (!nextBankOpens)
        {
            Write("PiggyBank", """
                [ {"Id": 1, "StoreId": 701, "RemainTime": 3600, "TriggerLevel": 1, "RewardCoinList": "600,1200,1800", "MinCollectCoin": 600},
                  {"Id": 2, "StoreId": 702, "RemainTime": 3600, "TriggerLevel": 99, "RewardCoinList": "1000,2000", "MinCollectCoin": 1000} ]
                """);
            Framework.Tables.Table.Clear();
        }
        // the bank ends with nothing waiting in this run, so the cycle empties it (and opens the next bank if reached)
        _clock.Advance(TimeSpan.FromSeconds(4000));
        Assert.Equal(nextBankOpens ? 2 : -1, CommonUtil.IsOpenedPiggyBank());
        Assert.Equal(0, Record.PiggyBankCoin);
        lock (Logs) Logs.Clear();
        Reissued(Order("NB1"));
        Assert.Equal(coins + 700, User.Coins);
        Assert.Equal(PiggyBankRules.Bought, Record.PiggyBankReward[1]);
        Assert.Empty(Record.PiggyBankOrderCoins);
        Assert.Empty(Lines(LogType.Error));
        var storage = StorageManager.Instance;
        Assert.Equal(storage.LocalVersion, storage.LastSavedLocalVersion);
        // the next bank is left as it was
        Assert.Equal(nextBankOpens ? 2 : -1, CommonUtil.IsOpenedPiggyBank());
        Assert.Equal(0, Record.PiggyBankCoin);
        // the same order again, and a second order of that bank, pay nothing more
        Reissued(Order("NB1"), Order("NB2"));
        Assert.Equal(coins + 700, User.Coins);
    }

    [Fact]
    public void A_new_order_of_the_same_bank_holds_its_coins_anew_and_a_pay_out_of_the_current_bank_clears_them()
    {
        var coins = User.Coins;
        Purchaser.Instance.Buy(BankRow, null);
        var cancelled = Order("NB1");
        cancelled.status = "2";
        OrderResult(cancelled);
        Assert.Equal(700, Record.PiggyBankOrderCoins[1]);
        Record.PiggyBankCoin = 900;
        Purchaser.Instance.Buy(BankRow, null);
        Assert.Equal(900, Record.PiggyBankOrderCoins[1]);
        OrderResult(Order("NB2"));
        Assert.Equal(coins + 900, User.Coins);
        Assert.Empty(Record.PiggyBankOrderCoins);
    }

    [Fact]
    public void An_expired_bank_with_no_order_waiting_loses_its_coins()
    {
        _clock.Advance(TimeSpan.FromSeconds(4000));
        Assert.Equal(2, CommonUtil.IsOpenedPiggyBank());
        Assert.Equal(0, Record.PiggyBankCoin);
    }

    [Fact]
    public void A_failed_bank_order_changes_nothing()
    {
        var coins = User.Coins;
        Purchaser.Instance.Buy(BankRow, null);
        var failed = Order("NB1");
        failed.status = "2";
        OrderResult(failed);
        Assert.Equal(coins, User.Coins);
        Assert.Equal(700, Record.PiggyBankCoin);
        Assert.NotEqual(PiggyBankRules.Bought, Record.PiggyBankReward[1]);
    }
}
