using System.Globalization;
using Engine.Runtime;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The piggy bank's figures and its pay-out: a bank's capacity (the last coin step), the bar's fill, the step reached,
/// which bank a store row breaks, and the pay-out of a confirmed bank order: the bank's coins to the player and the
/// bank marked bought (−1), both written in the purchase's own save.
/// </summary>
public static class PiggyBankRules
{
    /// <summary>The mark of a bought bank in <see cref="StorageUserInfo.PiggyBankReward"/>.</summary>
    public const int Bought = -1;

    /// <summary>Share of the bar the coins fill until they pass the second-to-last step.</summary>
    public const float EarlyFill = 0.9f;

    /// <summary>The action record code of coins paid out by the piggy bank.</summary>
    public const string PayOutAction = "22";

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    private static string S(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>Why a bank row cannot be used (its coin steps empty or not ascending), or none.</summary>
    public static string? RowFault(TablePiggyBank row)
    {
        var steps = row.RewardCoinList;
        if (steps == null || steps.Length == 0) return "its RewardCoinList is empty";
        for (var i = 1; i < steps.Length; i++)
            if (steps[i] <= steps[i - 1]) return "its RewardCoinList is not ascending (" + string.Join(",", steps.Select(S)) + ")";
        return null;
    }

    /// <summary>Whether the row can be used; an unusable row is logged each time it is met.</summary>
    public static bool Usable(TablePiggyBank row)
    {
        var fault = RowFault(row);
        if (fault == null) return true;
        EngineLog.Error("Table/PiggyBank " + S(row.Id) + ": " + fault + "; the bank is skipped");
        return false;
    }

    /// <summary>The bank's capacity: its last coin step (0 without steps).</summary>
    public static int Capacity(TablePiggyBank row) => row.RewardCoinList is { Length: > 0 } steps ? steps[^1] : 0;

    /// <summary>
    /// The bar's fill for coins on those steps: coins / capacity once the coins exceed the second-to-last step, else
    /// 0.9 × coins / capacity; never beyond 0 … 1.
    /// </summary>
    public static float BarFill(int coins, int[] steps)
    {
        if (steps.Length == 0 || steps[^1] <= 0) return 0f;
        var share = Math.Clamp((float)coins / steps[^1], 0f, 1f);
        var secondLast = steps.Length >= 2 ? steps[^2] : 0;
        return coins > secondLast ? share : share * EarlyFill;
    }

    /// <summary>The index of the step the coins have reached (coins ≥ step and below the next step, or the last), or −1.</summary>
    public static int ReachedStep(int coins, int[] steps)
    {
        for (var i = 0; i < steps.Length; i++)
            if (coins >= steps[i] && (i == steps.Length - 1 || coins < steps[i + 1])) return i;
        return -1;
    }

    /// <summary>The bank a store row breaks (its base id through the platform offset), or none.</summary>
    public static TablePiggyBank? BankOfStoreRow(int storeId)
    {
        foreach (var bank in Table.PiggyBank.GetAll())
            if (CommonUtil.GetStoreIdByPlatform(bank.StoreId) == storeId) return bank;
        return null;
    }

    /// <summary>The store row ids of every bank, for the purchase flow's delivery.</summary>
    public static IEnumerable<int> StoreRowIds() => Table.PiggyBank.GetAll().Select(b => CommonUtil.GetStoreIdByPlatform(b.StoreId)).Distinct();

    /// <summary>
    /// Holds with a bank order being placed for <paramref name="store"/> the coins its bank holds now, in
    /// <see cref="StorageUserInfo.PiggyBankOrderCoins"/>, so that the order still pays them when its result comes after
    /// the bank has ended and the cycle has moved on. Only the current bank, not yet bought, is held; a later order of
    /// the same bank holds its coins anew. Nothing is saved here: the purchase flow saves it before the payment.
    /// </summary>
    public static void HoldForOrder(TableStore store)
    {
        var bank = BankOfStoreRow(store.Id);
        if (bank == null) return;
        var record = Record;
        var banks = record.PiggyBankReward;
        if (banks.Count == 0 || banks.Last().Key != bank.Id || banks[bank.Id] == Bought) return;
        record.PiggyBankOrderCoins[bank.Id] = Math.Clamp(record.PiggyBankCoin, 0, Math.Max(0, Capacity(bank)));
    }

    /// <summary>
    /// Pays out the bank that the confirmed order of <paramref name="store"/> breaks, once: the bank's coins go to the
    /// player (action "22" with the row's price and product) and it is marked bought. While the bank is the current one
    /// it pays its coins now, or those held with its order if its coins were emptied at its end meanwhile; its coins
    /// stay in the record until the cycle moves on. A bank the cycle has left pays the coins held with its order. The
    /// held coins are cleared with the pay-out. With <paramref name="pendingFlight"/> the coins are also held back from
    /// the top bar for a flight. Returns the coins paid; 0 when the bank was paid already, or is no longer current and
    /// nothing was held with its order (logged). Nothing is saved here: the purchase flow saves it with the order.
    /// </summary>
    public static int PayOut(TableStore store, bool pendingFlight)
    {
        var bank = BankOfStoreRow(store.Id);
        var record = Record;
        if (bank == null)
        {
            EngineLog.Error("PiggyBank: store row " + S(store.Id) + " breaks no bank; nothing is paid");
            return 0;
        }
        var banks = record.PiggyBankReward;
        var held = record.PiggyBankOrderCoins.TryGetValue(bank.Id, out var h) ? h : (int?)null;
        if (held != null) record.PiggyBankOrderCoins.Remove(bank.Id);
        var current = banks.Count > 0 && banks.Last().Key == bank.Id;
        if (banks.TryGetValue(bank.Id, out var mark) && mark == Bought)
        {
            EngineLog.Error("PiggyBank: bank " + S(bank.Id) + " is paid out already; the order pays nothing more");
            return 0;
        }
        if (!current && held == null)
        {
            EngineLog.Error("PiggyBank: an order of bank " + S(bank.Id) + " came while it is not the current bank; nothing is paid");
            if (banks.ContainsKey(bank.Id)) banks[bank.Id] = Bought;
            return 0;
        }
        if (banks.ContainsKey(bank.Id)) banks[bank.Id] = Bought;
        var collected = current ? Math.Max(record.PiggyBankCoin, held ?? 0) : held ?? 0;
        var coins = Math.Clamp(collected, 0, Math.Max(0, Capacity(bank)));
        if (coins <= 0) return 0;
        var user = DataManager.Instance.userInfo;
        var coin = Table.GoodsId.Coin;
        if (pendingFlight) user.ChangeGoodsCountWithFly(coin, coins, 0);
        user.ChangeGoodsCount(coin, coins, 0, new Dictionary<string, string>
        {
            ["Action"] = PayOutAction,
            ["Price"] = S(store.Price),
            ["ProductId"] = store.ProductId ?? "",
        });
        return coins;
    }
}
