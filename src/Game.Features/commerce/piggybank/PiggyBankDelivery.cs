using Engine.Runtime;
using Framework;
using Framework.Tables;

/// <summary>
/// The piggy banks' orders in the purchase flow: every bank's store row is delivered by the bank's pay-out, for a
/// live and a redelivered order alike, so such an order pays the bank's coins once, marks the bank bought and grants
/// none of the row's own goods. Placing such an order holds the bank's coins with it in the save, so that its result
/// pays them even when it comes after a restart, once the bank has ended and the cycle has moved on. With the bank panel open the panel flies the coins in; otherwise the reward panel
/// shows them.
/// </summary>
public static class PiggyBankDelivery
{
    /// <summary>The coins of the last pay-out and the store row that paid them.</summary>
    public static (int storeId, int coins) LastPaid { get; private set; }

    static PiggyBankDelivery()
    {
        ResetRegistry.Register("PiggyBankDelivery", () => LastPaid = default, 10);
    }

    /// <summary>
    /// Registers the delivery and the order placement of every bank's store row; an unreadable bank table is logged and
    /// registers none.
    /// </summary>
    public static void Register()
    {
        try
        {
            foreach (var id in PiggyBankRules.StoreRowIds())
            {
                Purchaser.RegisterDelivery(id, Deliver);
                Purchaser.RegisterPlacement(id, PiggyBankRules.HoldForOrder);
            }
        }
        catch (TableLoadException e)
        {
            EngineLog.Error("PiggyBankDelivery: the piggy banks cannot be read, their orders are delivered as plain store rows: " + e.Message);
        }
    }

    /// <summary>Whether an order of that bank waits for its result in the purchase flow.</summary>
    public static bool OrderWaiting(int bankId)
    {
        var waiting = Purchaser.WaitingProducts().ToList();
        if (waiting.Count == 0) return false;
        try
        {
            var bank = Table.PiggyBank.Get(bankId);
            var row = bank == null ? null : Table.Store.Get(CommonUtil.GetStoreIdByPlatform(bank.StoreId));
            return row?.ProductId is { Length: > 0 } product && waiting.Contains(product);
        }
        catch (TableLoadException e)
        {
            EngineLog.Error("PiggyBankDelivery: the bank's store row cannot be read: " + e.Message);
            return false;
        }
    }

    /// <summary>The delivery of a bank's store row: on success the bank pays out (nothing on failure).</summary>
    public static void Deliver(bool ok, TableStore row)
    {
        if (!ok) return;
        var panelOpen = UIManager.Instance?.IsUIVisible(UIModuleEnum.UIPiggyBank) == true;
        var coins = PiggyBankRules.PayOut(row, pendingFlight: true);
        LastPaid = (row.Id, coins);
        if (coins <= 0 || panelOpen) return;
        // no bank panel to fly them in: the reward panel shows the coins and flies them
        var coin = new List<Triangle<int, int, int>> { new(Table.GoodsId.Coin, coins, 0) };
        UIManager.Instance?.ShowUI(UIModuleEnum.UIGetReward, coin, LanguageTool.Get("Recharge_Success_Title"));
    }
}
