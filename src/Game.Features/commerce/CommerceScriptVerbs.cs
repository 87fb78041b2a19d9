using System.Globalization;
using Engine.Runtime;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The script steps of the shop and the advertisements:
/// <code>
/// ad-outcome OUTCOME               what the advertising stand-in's ads do from now: reward (watched to the end),
///                                   closed (closed half-way), nofill (none loads), display-fail, load-fail
/// ad-ecpm PLACEMENT TEXT            the eCPM text the advertising stand-in reports for a placement from now
/// own-paid-cutscene ID              the story package ID is bought as the shop would sell it: its store row's goods
///                                   are granted (the package is owned, saved) and the purchase result is announced
/// buy STOREID                       buys the store row STOREID through the purchase flow, as a shop cell does
/// pay-outcome OUTCOME               what the payment stand-in's next payments do: approve, cancel, fail, pending,
///                                   refuse, lose, or interactive (the sandbox checkout asks)
/// assert-paid-story ID announced|new owned|offered   the story package's announcement record (in the save's
///                                   "PaidCutScenePop_Data" or not) and whether the save's "ExistPaidCutScene" holds it
/// assert-pay-tasks [ID ...]         the pay tasks handed to the task model, in order
/// piggy-coins N                     the open piggy bank (opened now when its level allows) holds N coins
/// assert-piggy COINS ID open|bought  the piggy bank's coins, and bank ID bought, or open as the current bank
/// </code>
/// </summary>
public static class CommerceScriptVerbs
{
    /// <summary>Adds the steps to a table of script steps.</summary>
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("ad-outcome", ScriptVerb.Immediate("ad-outcome " + AdStandIn.Names, 1, 1, a => AdStandIn.RewardVideo = AdStandIn.Parse(a[0])!.Value,
            a => AdStandIn.Parse(a[0]) == null ? $"'{a[0]}' is not one of {AdStandIn.Names}" : null));
        verbs.Register("ad-ecpm", ScriptVerb.Immediate("ad-ecpm PLACEMENT TEXT", 2, 2, a => StandIns.Set(com.ambrel.sdk.AmbrelDesktopSdk.EcpmKeyPrefix + a[0], a[1]),
            a => com.ambrel.sdk.AmbrelDesktopSdk.Placements.Contains(a[0]) ? null : $"'{a[0]}' is not one of {string.Join("|", com.ambrel.sdk.AmbrelDesktopSdk.Placements)}"));
        verbs.Register("own-paid-cutscene", ScriptVerb.Immediate("own-paid-cutscene ID", 1, 1, a => OwnPaidCutScene(Number(a[0])),
            a => int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"'{a[0]}' is not a package id"));
        verbs.Register("buy", ScriptVerb.Immediate("buy STOREID", 1, 1, a => Buy(Number(a[0])),
            a => int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"'{a[0]}' is not a store id"));
        verbs.Register("pay-outcome", ScriptVerb.Immediate("pay-outcome OUTCOME", 1, 1, a => StandIns.Set(NimboDesktopStore.Key, a[0]),
            a => NimboDesktopStore.Outcomes.Contains(a[0]) ? null : $"'{a[0]}' is not one of {string.Join("|", NimboDesktopStore.Outcomes)}"));
        verbs.Register("assert-paid-story", ScriptVerb.Immediate("assert-paid-story ID announced|new owned|offered", 3, 3,
            a => AssertPaidStory(Number(a[0]), a[1] == "announced", a[2] == "owned"),
            a => !int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? $"'{a[0]}' is not a package id"
                : a[1] is not ("announced" or "new") ? "the record is announced or new"
                : a[2] is not ("owned" or "offered") ? "the package is owned or offered" : null));
        verbs.Register("assert-pay-tasks", ScriptVerb.Immediate("assert-pay-tasks [ID ...]", 0, 64, a =>
        {
            var want = string.Join(",", a);
            var have = string.Join(",", DataManager.Instance.taskInfo.payTaskIDsList);
            if (want != have) throw new AutomationException($"the pay tasks are [{have}], not [{want}]");
        }, a => a.All(x => int.TryParse(x, NumberStyles.None, CultureInfo.InvariantCulture, out _)) ? null : "the pay tasks are task ids"));
        verbs.Register("piggy-coins", ScriptVerb.Immediate("piggy-coins N", 1, 1, a => PiggyCoins(Number(a[0])),
            a => int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"'{a[0]}' is not a number of coins"));
        verbs.Register("assert-piggy", ScriptVerb.Immediate("assert-piggy COINS ID open|bought", 3, 3, a => AssertPiggy(Number(a[0]), Number(a[1]), a[2] == "bought"),
            a => !a.Take(2).All(x => int.TryParse(x, NumberStyles.None, CultureInfo.InvariantCulture, out _)) ? "the coins and the bank are numbers"
                : a[2] is not ("open" or "bought") ? "the bank is open or bought" : null));
        return verbs;
    }

    private static void PiggyCoins(int coins)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) throw new AutomationException("the save is not ready yet");
        if (CommonUtil.IsOpenedPiggyBank() == -1) throw new AutomationException("no piggy bank is open");
        user.PiggyBankCoin = coins;
    }

    private static void AssertPiggy(int coins, int bank, bool bought)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) throw new AutomationException("the save is not ready yet");
        var banks = user.PiggyBankReward;
        var state = !banks.TryGetValue(bank, out var end) ? "not opened"
            : end == PiggyBankRules.Bought ? "bought"
            : banks.Last().Key == bank ? "open" : "over";
        var want = bought ? "bought" : "open";
        if (user.PiggyBankCoin != coins || state != want)
            throw new AutomationException($"the piggy bank holds {user.PiggyBankCoin} coins and bank {bank} is {state}, not {coins} coins and {want}");
    }

    private static void AssertPaidStory(int id, bool announced, bool owned)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) throw new AutomationException("the save is not ready yet");
        var record = StorageManager.Instance.GetStorage<StorageActivityInfo>().PaidCutScenePop_Data.ContainsKey(id);
        var has = user.ExistPaidCutScene.Contains(id);
        if (record != announced || has != owned)
            throw new AutomationException($"story package {id} is {(record ? "announced" : "new")} and {(has ? "owned" : "offered")}, "
                + $"not {(announced ? "announced" : "new")} and {(owned ? "owned" : "offered")}");
    }

    /// <summary>Buys a store row through the purchase flow, without a callback.</summary>
    public static void Buy(int storeId)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out _)) throw new AutomationException("the save is not ready yet");
        if (Table.Store.Get(storeId) == null) throw new AutomationException($"there is no store row {storeId}");
        Purchaser.Instance.Buy(storeId, null);
    }

    private static int Number(string s) => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>
    /// Buys a story package as the purchase flow delivers a store row: its content is granted with the purchase's action
    /// record and "OnPurchaseResult" announces the row, on which the paid-cutscene offer hands its pay tasks over.
    /// </summary>
    public static void OwnPaidCutScene(int packageId)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out _)) throw new AutomationException("the save is not ready yet");
        var package = Table.PaidCutSceneConfig.Get(packageId) ?? throw new AutomationException($"there is no story package {packageId}");
        var storeId = CommonUtil.GetStoreIdByPlatform(package.StoreId);
        var store = Table.Store.Get(storeId) ?? throw new AutomationException($"story package {packageId} has no store row {storeId}");
        var user = DataManager.Instance.userInfo;
        if (user.IsExistPaidCutScene(packageId)) throw new AutomationException($"story package {packageId} is owned already");
        user.ChangeGoodsCount(store.Content, Const.FormatAction(DataAction.Null, "script", storeId.ToString(CultureInfo.InvariantCulture)));
        EventDispatcher.TriggerEvent<bool, TableStore?>(EventKey.OnPurchaseResult, true, store);
    }
}
