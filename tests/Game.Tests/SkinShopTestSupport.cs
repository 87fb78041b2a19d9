using System.Numerics;
using Framework.Storage;
using Framework.Tables;

namespace Game.Tests;

/// <summary>A map for the purchase confirmation that keeps the style each group shows and logs the calls.</summary>
public sealed class RecordingSkinMap : ISkinPreviewMap
{
    public readonly Dictionary<int, int> Shown = new();
    public readonly List<string> Log = new();
    public float AppearLength;

    public void SetSkin(int skinId, int index)
    {
        Shown[skinId] = index;
        Log.Add($"set {skinId} {index}");
    }

    public void LookSkin(int skinId, int index) => Log.Add($"look {skinId} {index}");
    public void SetLookLocalPos(Vector3 pos, float duration) => Log.Add($"camera {pos.X} {pos.Y} {pos.Z}");
    public void SetCamSize(float size, float duration) => Log.Add($"size {size}");

    public float PlaySkinAnim(int skinId, string animName)
    {
        Log.Add($"{animName} {skinId}");
        return animName == UIConfirmPurchaseSkin.Appear ? AppearLength : 0;
    }
}

/// <summary>
/// A small shop on the UI test host: a bed (group 102) whose task is finished, a rug (202) whose tasks are not, a lamp
/// (103) built by the same task; flower rows for the bed's style 2 (400), the rug's (600), the lamp's style 3 that is not normal,
/// and two rows naming unknown styles; suits of the bed and lamp (45 gems), an empty one, and one with an unknown style.
/// The shop opens above level 12, its suit page above level 20; the map is a recorder.
/// </summary>
public abstract class SkinShopTest : TopBarTest
{
    protected const int Skin = 301;
    protected const int ShopUnlock = 12, SuitUnlock = 20;
    protected readonly RecordingSkinMap Map = new();
    protected bool AllLevelsDone;

    protected SkinShopTest(string? skinShopRows = null)
    {
        Write("MapObj", """
            [{"Id": "Bed", "SkinId": 102, "TaskIds": "11", "SkinType": "Normal"},
             {"Id": "Rug", "SkinId": 202, "TaskIds": "21,22", "SkinType": "Normal"},
             {"Id": "Lamp", "SkinId": 103, "TaskIds": "11", "SkinType": "Normal"}]
            """);
        Write("MapSkin", """
            [{"Id": 102000, "SkinId": 102, "Idx": 0, "Name": "Skin_102000"}, {"Id": 102002, "SkinId": 102, "Idx": 2, "Price": 300},
             {"Id": 102003, "SkinId": 102, "Idx": 3, "Price": 20}, {"Id": 202002, "SkinId": 202, "Idx": 2},
             {"Id": 103000, "SkinId": 103, "Idx": 0}, {"Id": 103003, "SkinId": 103, "Idx": 3, "Price": 20}]
            """);
        Write("SkinShop", skinShopRows ?? """
            [{"Id": 1, "GoodId": 102002, "Price": 400, "UnlocKey": "SkinShop_Unlock_Garden", "IsNormal": true},
             {"Id": 2, "GoodId": 202002, "Price": 600, "UnlocKey": "SkinShop_Unlock_Living", "IsNormal": true},
             {"Id": 3, "GoodId": 103003, "Price": 900, "IsNormal": false},
             {"Id": 4, "GoodId": 999002, "Price": 10, "IsNormal": false},
             {"Id": 5, "GoodId": 999001, "Price": 10, "IsNormal": true}]
            """);
        Write("SuitSkinShop", """
            [{"Id": 1, "GoodId": "102003,103003", "Price": 45, "CameraPos": "1,0,2,5", "SuitName": "SuitShop_2_Name"},
             {"Id": 2, "GoodId": "", "Price": 10, "CameraPos": "0,0,0,5"},
             {"Id": 3, "GoodId": "102003,999003", "Price": 10, "CameraPos": "0,0,0,5"}]
            """);
        Write("UnlockConfig", $$"""{"MainUI_ExchangeShop": 8, "MainUI_Unlock_ExchangeShop": {{ShopUnlock}}, "MainUI_Unlock_SkinShop": {{SuitUnlock}}}""");
        Write("Task", """[{"Id": 11, "Type": 1}, {"Id": 21, "Type": 1}, {"Id": 22, "Type": 1}]""");
        Table.UnlockConfig.Clear();
        SkinShopTemplates.RegisterAll();
        UINotEnoughCurrencyTips.RegisterTemplate();
        UIConfirmPurchaseSkin.Map = Map;
        UIConfirmPurchaseSkin.AllLevelsDone = () => AllLevelsDone;
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        FinishTask(11);
        Record.Level = ShopUnlock + 1;
    }

    protected static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();
    protected static new SkinShopLogic Logic => ActivityManager.Instance.SkinShopLogic;

    protected static void FinishTask(int id) => StorageManager.Instance.GetStorage<StorageTaskInfo>().FinishedTask.Add(id);

    protected UISkinShop OpenShop(params object?[] args)
    {
        var shop = (UISkinShop)UI.ShowUI(UIModuleEnum.UISkinShop, args)!;
        Host.Seconds(0.5f);
        return shop;
    }

    protected UIConfirmPurchaseSkin? Confirm => UI.GetUI(UIModuleEnum.UIConfirmPurchaseSkin) as UIConfirmPurchaseSkin;

    protected UIConfirmPurchaseSkin OpenConfirm(int rowId, SkinShopType type)
    {
        var panel = (UIConfirmPurchaseSkin)UI.PushUI(UIModuleEnum.UIConfirmPurchaseSkin, rowId, type)!;
        Host.Seconds(0.5f);
        return panel;
    }

    /// <summary>The last analytics event of that name as "key=value" pairs for the keys asked.</summary>
    protected static string LastBi(string name, params string[] keys)
    {
        var e = Bi(name)[^1];
        return string.Join(",", keys.Select(k => k + "=" + e[k]));
    }

    protected static IReadOnlyList<CalyxCustomEvent> Bi(string name) => CalyxDesktopSdk.EventsNamed(name);
}
