using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// A UI test with the save, the goods tables and the top bar: the common UI logic made the bar under the tips layer;
/// <see cref="ShowBar"/> shows items as a panel would ask.
/// </summary>
public abstract class TopBarTest : UITest
{
    protected const int Coin = 1, Star = 2, Flower = 3, Crown = 4, ACoin = 5, Hint = 101;

    protected TopBarTest()
    {
        Put("GoodsId", """
            { "Coin": 1, "Star": 2, "Flower": 3, "Crown": 4, "ACoin": 5, "Card": 6, "MultiHint": 101, "RandomHint": 102,
              "AppointedHint": 103, "NoInterstitialAd": 104, "ComboHint": 105, "Skin": 301, "Gift": 302, "Avatar": 303,
              "PaidCutScene": 304 }
            """);
        Put("GameConst", """{ "CurrencyType": 1, "ItemType": 2, "SkinType": 3, "defaultCoin": 200 }""");
        Write("Goods", """[ { "Id": 1, "Type": 1 }, { "Id": 2, "Type": 1 }, { "Id": 3, "Type": 1 }, { "Id": 4, "Type": 1 }, { "Id": 5, "Type": 1 }, { "Id": 101, "Type": 2 } ]""");
        TopBarTemplates.RegisterAll();
        StorageManager.Instance.Init();
        User.SetGoodsCount(Coin, 200);
        Logic.Init();
        Host.Frame();
    }

    private void Put(string name, string json) => File.WriteAllText(Path.Combine(Root, "Table", name + ".json"), json);

    protected static UICommonLogic Logic => UICommonLogic.Instance!;
    protected static UITopBar Bar => UICommonLogic.Instance!.m_UITopBar!;
    protected static UserInfo User => DataManager.Instance.userInfo;
    protected static BaseTopBarItem Item(TopBarType type) => Bar.GetTopBarItem(type)!;
    protected static string Shown(TopBarType type) => Item(type).NumText!.text;

    /// <summary>Shows the items and lets their slides end.</summary>
    protected void ShowBar(TopBarType type, bool setBtn = false)
    {
        Bar.Show(type, setBtn);
        Host.Seconds(0.6f);
    }

    /// <summary>A grant that flies into the bar, as features grant: into the save, counted as still to fly, then the flight.</summary>
    protected void GrantWithFly(int goods, int amount, Action? callback = null, Vector3? from = null)
    {
        User.ChangeGoodsCountWithFly(goods, amount, 0);
        User.ChangeGoodsCount(goods, amount, 0, null);
        Bar.Fly(new TopBarFlyData(from ?? Vector3.Zero, goods, amount, callback: callback));
    }

    /// <summary>The pieces of the item's running flights that are in the air now.</summary>
    protected static int Flying(TopBarType type) => Item(type).FlyObjList.Count(p => p.gameObject.activeInHierarchy);
}
