/*
 * Runs a limited-time level gift through a purchase against a fake store and checks coins, saved
 * state and events. The constructor writes one store row and one gift row, fixes the clock, plugs
 * the fake into the SDK and seeds the player's gift record before the gift logic starts. The test
 * then delivers order NB7 by one of two routes, pumps a frame, checks the result and delivers the
 * same order again. Saved state is read from the stored text, not from the live object, so a
 * missing save shows up.
 */
using System.Text.Json;
using com.nimbosdk.sdk;
using Engine.Platform;
using Engine.Runtime;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// A gift bought through the purchase flow, live or through a re-issued order: the gift's bought mark is in the
/// same save as the order's settlement, and an order delivered again neither grants nor reports anything more.
/// </summary>
public class LimitGiftPurchaseSaveTests : RewardTest
{
    private const int Now = 1_800_000_000;
    private readonly FakeStore _store = new();
    private readonly LimitGiftLogic _gifts = new();

    public LimitGiftPurchaseSaveTests()
    {
        Write("Store", """
            [ { "Id": 11002, "Platform": 2, "ProductId": "gift_2", "Name": "Store_Gift", "Content": "1:500:0", "Price": 199, "Type": 1, "SaleType": -1 } ]
            """);
        Write("LevelLimitGift", """
            [ { "Id": 2, "EnterType": 2, "GiftGroup": 1, "RefPrevGroup": 0, "TriggerTask": "11", "CoinRange": "0", "PrevPurchaseRange": "0", "TriggerLevel": "3", "StoreId": "1002", "RemainTime": 3600, "Time": 3600, "RepeatCount": 2 } ]
            """);
        Framework.Tables.Table.Clear();
        // The clock stands still at Now, so the gift record seeded below keeps the same distance
        // from the current time for the whole test.
        DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(Now));
        DeviceInfoProvider.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        // The fake has to be in place before initAndroid, because the SDK's native calls are
        // answered by whatever Native holds.
        NimboAndroid.Native = _store;
        NimboSDK.initAndroid("104217", "store-key", false);
        Account.Uid = 42;
        // The record is seeded before Init, so the gift logic starts with gift 2 already present
        // and its state at -1. The test later expects that state to be 1.
        Record.LevelGifts[2] = new Int3(Now - 100, -1, Now - 30);
        _gifts.Init();
        _ = Purchaser.Instance;
        Host.Frame();
    }

    private static StorageAccountInfo Account => StorageManager.Instance.GetStorage<StorageAccountInfo>();
    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    private static PaymentResult Order(string id) => new()
    {
        id = id, orderID = "SBX." + id, productID = "gift_2", price = 199, currency = "USD", userID = "42", ext = "gift_2", status = "0", paymentType = "1",
    };

    // the gift's saved state in the document on the disk
    private static int SavedState()
    {
        // Parses the text kept under the storage key. A mark set in memory but not yet saved would
        // still read as the old value here.
        using var doc = JsonDocument.Parse(PlayerPrefs.GetString(StorageManager.storageKey));
        return Find(doc.RootElement, "_LevelGifts")!.Value.GetProperty("2").GetProperty("field2").GetInt32();
    }

    /// <summary>
    /// Depth-first search that returns the first property with the given name. It descends through
    /// objects but not arrays, and gives null when nothing matches, which makes SavedState throw.
    /// </summary>
    private static JsonElement? Find(JsonElement e, string name)
    {
        if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject())
                if (p.Name == name) return p.Value;
                else if (Find(p.Value, name) is { } inner) return inner;
        return null;
    }

    private static int Reports() => CalyxDesktopSdk.EventsNamed("LimitGift").Count(e => e.OwnPairs.Any(p => p.Key == "type" && p.Value == "2"));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settlement_saves_the_gift_bought_and_a_second_delivery_changes_nothing(bool reissued)
    {
        var coins = User.Coins;
        if (reissued)
        {
            // The callbacks run on a pool thread and Wait holds the test until they return. The
            // Host.Frame after both branches then gives the game a turn before anything is
            // checked.
            Task.Run(() => NimboSDK.getInstance().reissuePurchase()).Wait();
            Task.Run(() => _store.LastReissue!.onReissueVerifyResult(NimboJson.ResultList([Order("NB7")]))).Wait();
        }
        else
        {
            Purchaser.Instance.Buy(11002, null);
            Task.Run(() => _store.Last.onOrderVerifyResult(Order("NB7").ToJson())).Wait();
        }
        Host.Frame();
        // One frame after delivery the stored document must already hold state 1, with the 500
        // coins of the store row's content paid.
        Assert.Equal(1, SavedState());
        Assert.Equal(coins + 500, User.Coins);
        Assert.Empty(_gifts.ShowingList);
        Assert.Equal(1, Reports());

        // The repeat uses the re-issue route in both cases and carries the same id, NB7, so a live
        // purchase is also tested against a later re-issue of itself.
        Task.Run(() => NimboSDK.getInstance().reissuePurchase()).Wait();
        Task.Run(() => _store.LastReissue!.onReissueVerifyResult(NimboJson.ResultList([Order("NB7")]))).Wait();
        Host.Frame();
        Assert.Equal(coins + 500, User.Coins);
        Assert.Equal(1, Reports());
        Assert.Equal(1, Record.LevelGifts[2].field2);
    }
}
