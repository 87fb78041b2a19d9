using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The running activities' side buttons in the main view's lower-left group, from the bottom up: the ranking (with
/// its rank and offline mark), the accumulation, the theme, the trade, the ball race, the magic contest, the festival
/// gift, the paid story and the limited gifts on show. Each is a round button with its icon and, below it, a pill holding its count-down.
/// </summary>
public static class ActivitySideButtonTemplates
{
    public const string IconFolder = "Texture/MainGameIcon/";

    /// <summary>Adds the buttons to the group.</summary>
    public static void Build(RectTransform group)
    {
        var rank = Button<SideButtonActivity>(group, "RankBtn", "Rank", Palette.Sky, out var rankMain);
        rank.timeObj = rank.countDown!.gameObject;
        var plate = UIKit.Image(rankMain, "Rank", UIKit.PanelSprite, Palette.Wood.WithAlpha(0.85f));
        UIKit.Place(plate.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(84, 32));
        var number = UIKit.Label(plate.transform, "RankNum", "#0", 24, Color.white);
        number.rectTransform.Stretch();
        number.Fit(14, 24);
        rank.myRankNum = number;
        var offline = UIKit.Image(rankMain, "NoNet", UIKit.CircleSprite, Palette.Coral);
        UIKit.Place(offline.rectTransform, new Vector2(1, 1), new Vector2(-14, -14), new Vector2(40, 40));
        var mark = UIKit.Label(offline.transform, "Text", "!", 30, Color.white);
        mark.rectTransform.Stretch();
        offline.gameObject.SetActive(false);
        rank.noNetObj = offline.gameObject;

        Icon(Button<SideTradeIn>(group, "AccumulationBtn", "Accumulation", Palette.Gold, out _));
        Icon(Button<SideButtonThanksgivingDay>(group, "ThemeBtn", "Theme", Palette.Coral, out _));
        Icon(Button<SideDinnerParty>(group, "TradeBtn", "Trade", Palette.Leaf, out _));
        var ball = Button<SideButtonBall>(group, "BallBtn", "Ball", Palette.Sky, out _);
        ball.icon = ball.MainRect.Find("Icon")?.GetComponent<Image>();
        Button<SideButtonMagic>(group, "MagicBtn", "Magic", Palette.Gold, out _);
        // the festival gift binds to the gift rows named after its object
        Button<SideLimitHalloween>(group, "SideLimitHalloween", "FestivalGift", Palette.Coral, out _);
        Button<SidePaidCutScene>(group, "PaidCutSceneBtn", "PaidCutScene", Palette.Leaf, out var paidMain);
        paidMain.Find("Time")!.gameObject.SetActive(false);
        // the limited gifts on show, one button per slot, the slot the last digit of the name
        for (var slot = 0; slot < LimitGiftLogic.MaxShowing; slot++)
        {
            var gift = Button<SideButtonLevelGift>(group, "LevelGiftBtn" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture), "LimitGift", Palette.Gold, out var giftMain);
            gift.icon = giftMain.Find("Icon")?.GetComponent<Image>();
        }
    }

    private static void Icon(ActivityEnterSideButton button)
    {
        button.icon = button.MainRect.Find("Icon")?.GetComponent<Image>();
        button.timeObj = button.countDown?.gameObject;
    }

    /// <summary>A round button of the group with its icon and the count-down pill below it.</summary>
    private static T Button<T>(RectTransform group, string name, string icon, Color face, out RectTransform main) where T : ActivitySideButton
    {
        var button = MainViewTemplates.Round<T>(group, name, IconFolder + icon, face, SideButtonDirType.Left_Bottom, out main);
        button.countDown = ActivityCountDownPill.Add(main, "Time", new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(128, 38), 24, 14);
        return button;
    }
}
