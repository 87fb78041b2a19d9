using Engine.Runtime;
using EventUtil;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// A game test with a small set of tables written for the player-state facade, the save read, the data SDK started
/// (so that analytics events reach its desktop side) and the device clock fixed at noon of 2024-05-10 (UTC).
/// </summary>
public abstract class PlayerStateTest : TableTest
{
    protected static readonly DateTime Noon = new(2024, 5, 10, 12, 0, 0, DateTimeKind.Utc);
    protected readonly FixedDeviceClock Clock = new(Noon);
    protected readonly List<string> Fired = new();

    // goods ids of the fixture
    protected const int Coin = 1, Star = 2, Flower = 3, Crown = 4, ACoin = 5, Card = 6;
    protected const int MultiHint = 101, RandomHint = 102, AppointedHint = 103, ComboHint = 105;
    protected const int Skin = 301, Avatar = 303, PaidCutScene = 304;
    protected const int Unlisted = 999; // no goods row

    protected PlayerStateTest()
    {
        DeviceClock.Current = Clock;
        WriteFixture();
        Boot();
        StorageManager.Instance.Init();
        CalyxSdk.init("wordhome", "bi-key", "MD5");
    }

    protected static UserInfo Info => DataManager.Instance.userInfo;
    protected static StorageUserInfo User => StorageManager.Instance.GetStorage<StorageUserInfo>();
    protected static StorageAccountInfo Account => StorageManager.Instance.GetStorage<StorageAccountInfo>();
    protected static ulong Version => StorageManager.Instance.LocalVersion;
    protected static int NowSec => SystemClock.Now;

    /// <summary>The analytics events of that name as the data SDK received them.</summary>
    protected static IReadOnlyList<CalyxCustomEvent> Bi(string name) => CalyxDesktopSdk.EventsNamed(name);

    protected static IReadOnlyList<CalyxCustomEvent> AllBi => CalyxDesktopSdk.Events;

    /// <summary>The event's own parameters (without the common ones) as "key=value" texts in their order.</summary>
    protected static string[] Pairs(CalyxCustomEvent e) => e.OwnPairs.Select(p => p.Key + "=" + p.Value).ToArray();

    protected void Listen<T, U, V>(string name) => EventDispatcher.AddEventListener<T, U, V>(name, (a, b, c) => Fired.Add($"{name}({a},{b},{c})"));
    protected void Listen<T, U>(string name) => EventDispatcher.AddEventListener<T, U>(name, (a, b) => Fired.Add($"{name}({a},{b})"));
    protected void Listen<T>(string name) => EventDispatcher.AddEventListener<T>(name, a => Fired.Add($"{name}({a})"));

    protected static Dictionary<string, string> Act(DataAction action, params string[] vs) => Const.FormatAction(action, vs);

    private void WriteFixture()
    {
        // the files are written first and packed once, with the last one
        Put("GoodsId", """
            { "Coin": 1, "Star": 2, "Flower": 3, "Crown": 4, "ACoin": 5, "Card": 6, "MultiHint": 101, "RandomHint": 102,
              "AppointedHint": 103, "NoInterstitialAd": 104, "ComboHint": 105, "Skin": 301, "Gift": 302, "Avatar": 303,
              "PaidCutScene": 304 }
            """);
        Put("GameConst", """
            { "CurrencyType": 1, "ItemType": 2, "SkinType": 3, "InterstitialAdEXP": 86400, "defaultHeadIcon": 7,
              "defaultCoin": 200, "defaultMultiHint": 1, "defaultRandomHint": 3, "defaultAppointedHint": 2, "defaultComboHint": 4 }
            """);
        Put("Goods", """
            [ { "Id": 1, "Type": 1 }, { "Id": 2, "Type": 1 }, { "Id": 3, "Type": 1 }, { "Id": 4, "Type": 1 }, { "Id": 5, "Type": 1 },
              { "Id": 6, "Type": 2 }, { "Id": 101, "Type": 2 }, { "Id": 102, "Type": 2 }, { "Id": 103, "Type": 2 },
              { "Id": 105, "Type": 2 }, { "Id": 301, "Type": 3 }, { "Id": 303, "Type": 3 }, { "Id": 304, "Type": 3 },
              { "Id": 201, "Type": 9 } ]
            """);
        // skin 101: the sofa (two tasks); 102: the table (one task), whose style 2 pulls the sofa's style 2 along;
        // 103: a style unlocked by a task; 105: a collection piece; 106: an object whose first task is of type 3
        Put("MapSkin", """
            [ { "Id": 101000, "SkinId": 101, "Idx": 0, "Price": 0 },
              { "Id": 101001, "SkinId": 101, "Idx": 1, "Price": 0 },
              { "Id": 101002, "SkinId": 101, "Idx": 2, "Price": 300 },
              { "Id": 102001, "SkinId": 102, "Idx": 1, "Price": 40 },
              { "Id": 102002, "SkinId": 102, "Idx": 2, "Price": 50, "BindSkins": "101002,103001" },
              { "Id": 103001, "SkinId": 103, "Idx": 1, "Price": 70, "IsUnlockTask": 1 },
              { "Id": 105001, "SkinId": 105, "Idx": 1, "Price": 10 },
              { "Id": 106001, "SkinId": 106, "Idx": 1, "Price": 10 } ]
            """);
        Put("MapObj", """
            [ { "Id": "Sofa", "SkinId": 101, "TaskIds": "11,12", "SkinType": "Normal" },
              { "Id": "Table", "SkinId": 102, "TaskIds": "13", "SkinType": "Normal" },
              { "Id": "Lamp", "SkinId": 103, "TaskIds": "", "SkinType": "Normal" },
              { "Id": "Statue", "SkinId": 105, "TaskIds": "14", "SkinType": "Collection" },
              { "Id": "Cupboard", "SkinId": 106, "TaskIds": "30,31", "SkinType": "Normal" },
              { "Id": "Sofa2", "SkinId": 101, "TaskIds": "", "SkinType": "Don'tSetSkin" } ]
            """);
        Put("Task", """
            [ { "Id": 5, "Type": 1 }, { "Id": 11, "Type": 1 }, { "Id": 12, "Type": 1 }, { "Id": 13, "Type": 1 },
              { "Id": 14, "Type": 1 }, { "Id": 30, "Type": 3 }, { "Id": 31, "Type": 1 } ]
            """);
        Put("FurnitureSuits", """
            [ { "Id": 1, "Furniture": "101002,102002" }, { "Id": 2, "Furniture": "101001,101002" }, { "Id": 3, "Furniture": "102001" } ]
            """);
        Put("Avatar", """[ { "Id": 1, "RoleId": "1" }, { "Id": 2, "RoleId": "1" } ]""");
        Put("Store", """
            [ { "Id": 10023, "Platform": 2, "ProductId": "coins_23", "Type": 2 },
              { "Id": 10050, "Platform": 2, "ProductId": "no_ads", "Type": 5 } ]
            """);
        Write("Role", """
            [ { "Id": "Anna_1", "RoldId": "Anna", "RoleTask": "0:5" },
              { "Id": "Anna_2", "RoldId": "Anna", "RoleTask": "5:0" },
              { "Id": "Ben", "RoldId": "Ben", "RoleTask": "" } ]
            """);
    }

    private void Put(string name, string json) => File.WriteAllText(Path.Combine(Root, "Table", name + ".json"), json);
}
