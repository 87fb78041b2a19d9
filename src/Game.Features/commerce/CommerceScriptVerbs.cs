using System.Globalization;
using Engine.Runtime;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The script steps of the shop and the advertisements:
/// <code>
/// ad-outcome reward|closed|nofill   what the advertising stand-in's next rewarded videos do: watched to the reward,
///                                   closed before it, or none to show
/// own-paid-cutscene ID              the story package ID is bought as the shop would sell it: its store row's goods
///                                   are granted (the package is owned, saved) and the purchase result is announced
/// buy STOREID                       buys the store row STOREID through the purchase flow, as a shop cell does
/// pay-outcome OUTCOME               what the payment stand-in's next payments do: approve, cancel, fail, pending,
///                                   refuse, lose, or interactive (the sandbox checkout asks)
/// </code>
/// </summary>
public static class CommerceScriptVerbs
{
    /// <summary>Adds the steps to a table of script steps.</summary>
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("ad-outcome", ScriptVerb.Immediate("ad-outcome reward|closed|nofill", 1, 1, a => AdStandIn.RewardVideo = AdStandIn.Parse(a[0])!.Value,
            a => AdStandIn.Parse(a[0]) == null ? $"'{a[0]}' is not reward, closed or nofill" : null));
        verbs.Register("own-paid-cutscene", ScriptVerb.Immediate("own-paid-cutscene ID", 1, 1, a => OwnPaidCutScene(Number(a[0])),
            a => int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"'{a[0]}' is not a package id"));
        verbs.Register("buy", ScriptVerb.Immediate("buy STOREID", 1, 1, a => Buy(Number(a[0])),
            a => int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"'{a[0]}' is not a store id"));
        verbs.Register("pay-outcome", ScriptVerb.Immediate("pay-outcome OUTCOME", 1, 1, a => StandIns.Set(NimboDesktopStore.Key, a[0]),
            a => NimboDesktopStore.Outcomes.Contains(a[0]) ? null : $"'{a[0]}' is not one of {string.Join("|", NimboDesktopStore.Outcomes)}"));
        return verbs;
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
