using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;
using static PlayTemplates;

/// <summary>
/// The level-end screen's template: the cup and the title ribbon over a dimmed screen, a card with the flower, coin
/// and star rows, the hard-level reward panel, the combo badge, and the Home, Next and dictionary buttons over a
/// tap-anywhere area.
/// </summary>
public static class GameWinTemplate
{
    public const float WinCardWidth = 560, WinCardHeight = 470, WinCardY = -40;

    /// <summary>The hard-level reward panel: its size and its top edge below the card's top, under the star.</summary>
    public const float HardAwardWidth = 480, HardAwardHeight = 176, HardAwardTop = -388;

    /// <summary>A place on the card given from the card's centre as the card is first built, measured from its top edge.</summary>
    private static float FromTop(float fromCentre) => fromCentre - WinCardHeight / 2;

    /// <summary>Registers the end screens (main levels and the activity levels that use the same screen).</summary>
    public static void Register()
    {
        TemplateRegistry.Register(GameWin.PanelName, d => BuildGameWin(GameWin.PanelName, d));
        TemplateRegistry.Register(GameWin.ActivityPanelName, d => BuildGameWin(GameWin.ActivityPanelName, d));
    }

    private static GameObject BuildGameWin(string name, TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<GameWin>(name, d, out var root);
        var bg = UIKit.Image(root, "Bg", UIKit.WhiteSprite, new Color(0.16f, 0.11f, 0.08f, 0.72f), true);
        bg.rectTransform.Stretch();
        panel.m_MainObj = bg.gameObject;

        // a tap anywhere (the dim, the card, the hint) collects, as Next does; the buttons lie above it
        var tap = UIKit.Blocker(bg.transform, "TapToContinue");
        var tapButton = tap.gameObject.AddComponent<Button>();
        tapButton.pressedScale = 1;
        tap.gameObject.AddComponent<GameWinTapToContinue>();
        panel.TapToContinueBtnObj = tap.gameObject;

        var fireworks = UIKit.Rect("Fireworks", bg.transform);
        UIKit.Place(fireworks, new Vector2(0.5f, 0.5f), new Vector2(0, 390), new Vector2(600, 300));
        var sparks = new[] { (-250f, 60f, Palette.Gold), (240f, 90f, Palette.Sky), (-170f, -90f, Palette.Leaf), (190f, -70f, Palette.Coral), (0f, 140f, Palette.Cream) };
        for (var i = 0; i < sparks.Length; i++)
        {
            var (x, y, c) = sparks[i];
            var spark = UIKit.Image(fireworks, "Spark" + i, UIKit.Star(Color.white), c);
            UIKit.Place(spark.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(54, 54));
        }
        fireworks.gameObject.AddComponent<GameWinFireworks>();
        fireworks.gameObject.SetActive(false);
        panel.lihuaEffectObj = fireworks.gameObject;

        var cup = UIKit.Image(bg.transform, "Cup", Art("GameWinCup", () => UIKit.Star(Palette.Gold, 260)), Color.white);
        UIKit.Place(cup.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 390), new Vector2(260, 260));
        panel.cupImg = cup;

        var ribbon = UIKit.Image(bg.transform, "Title", Art("GameWinRibbon", () => UIKit.PanelSprite), Color.white);
        UIKit.Place(ribbon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 225), new Vector2(560, 130));
        var titleText = UIKit.Label(ribbon.transform, "Text", "Level complete!", 46, Color.white);
        UIKit.Place(titleText.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(380, 80));
        titleText.resizeTextForBestFit = true;
        titleText.resizeTextMinSize = 20;
        titleText.resizeTextMaxSize = 46;
        UIKit.Localise(titleText, "GameWin_Title");
        var shadow = titleText.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0, 0, 0, 0.25f);
        shadow.effectDistance = new Vector2(0, -3);
        panel.title = ribbon.transform;

        // the card with the rewards of the level; its rows hang from its top edge, so a card made taller for the
        // hard-level reward grows downwards only
        var card = UIKit.Panel(bg.transform, "Mid", new Vector2(WinCardWidth, WinCardHeight));
        card.pivot = new Vector2(0.5f, 1);
        card.anchoredPosition = new Vector2(0, WinCardY + WinCardHeight / 2);
        panel.mid = card;

        var flowerRow = RewardRow(card, "FlowerRow", FromTop(150), FlowerIcon, Palette.Coral, out var flowerIcon, out var flowerText);
        panel.FlowerShowGo = flowerRow.gameObject;
        panel.AwardFlowerObj = flowerIcon.gameObject;
        panel.FlowerText = flowerText;
        var multiplier = Badge(flowerRow, "FlowerObj", new Vector2(185, 0), Palette.Coral);
        panel.FlowerObj = multiplier;

        var coinRow = RewardRow(card, "CoinRow", FromTop(40), CoinIcon, Palette.Gold, out var coinIcon, out var coinText);
        panel.AwardCoinObj = coinIcon.gameObject;
        panel.CoinText = coinText;

        var star = UIKit.Rect("AwardStar", card);
        UIKit.Place(star, new Vector2(0.5f, 1), new Vector2(0, FromTop(-78)), new Vector2(120, 120));
        var glow = UIKit.Image(star, "Effect1", UIKit.CircleSprite, Palette.Gold.WithAlpha(0.28f));
        UIKit.Place(glow.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
        var light = UIKit.Image(star, "Effect", UIKit.Star(Color.white), Palette.Cream.WithAlpha(0.8f));
        UIKit.Place(light.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(118, 118));
        var starIcon = UIKit.Image(star, "starIcon", GameAssets.LoadSprite("Texture/ItemIcon/Item_2") ?? UIKit.Star(Palette.Gold), Color.white);
        UIKit.Place(starIcon.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        var starText = UIKit.Label(star, "Text", "x1", 34, Palette.Wood);
        UIKit.Place(starText.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(100, -24), new Vector2(100, 50));
        panel.AwardStarObj = star.gameObject;

        var combo = Badge(card, "ComboObj", new Vector2(0, FromTop(212)), Palette.Sky);
        var comboRect = (RectTransform)combo.transform;
        comboRect.anchorMin = comboRect.anchorMax = new Vector2(0.5f, 1);
        comboRect.sizeDelta = new Vector2(200, 54);
        panel.ComboObj = combo;

        // the reward of a hard level and the activity items collected, under the star; the card grows to hold it
        var hard = UIKit.Image(card, "HardAward", UIKit.PanelSprite, new Color(0.96f, 0.91f, 0.82f, 1));
        UIKit.Place(hard.rectTransform, new Vector2(0.5f, 1), new Vector2(0, HardAwardTop - HardAwardHeight / 2), new Vector2(HardAwardWidth, HardAwardHeight));
        var hardText = UIKit.Label(hard.transform, "Text", "Hard level bonus", 28, Color.white);
        UIKit.Place(hardText.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(420, 38), new Vector2(0.5f, 1));
        hardText.resizeTextForBestFit = true;
        hardText.resizeTextMinSize = 16;
        hardText.resizeTextMaxSize = 28;
        UIKit.Localise(hardText, "GameWin_HardAward");
        var gradient = hardText.gameObject.AddComponent<Framework.Utils.Gradient>();
        gradient.topColor2 = Palette.Wood;
        gradient.bottomColor2 = Palette.Wood;
        var items = UIKit.Rect("Items", hard.transform);
        UIKit.Place(items, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(HardAwardWidth - 20, 84), new Vector2(0.5f, 0));
        var layout = items.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 34;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        // an item: its badge (the level's item background), the goods icon in it and the count under it
        var item = UIKit.Image(items, "Item", UIKit.CircleSprite, Palette.Gold.WithAlpha(0.35f));
        UIKit.Place(item.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        var itemIcon = UIKit.Image(item.transform, "icon", UIKit.CircleSprite, Color.white);
        UIKit.Place(itemIcon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(46, 46));
        var itemText = UIKit.Label(item.transform, "Text", "1", 28, Palette.Wood);
        UIKit.Place(itemText.rectTransform, new Vector2(0.5f, 0), new Vector2(0, -4), new Vector2(120, 36), new Vector2(0.5f, 1));
        itemText.horizontalOverflow = HorizontalWrapMode.Overflow;
        item.gameObject.SetActive(false);
        panel.HardAward = hard.gameObject;
        panel.ItemTemplate = item.gameObject;
        panel.HardTopColor = Palette.Sky;
        panel.HardBottomColor = Color.Hex("#2F6FA8");
        panel.ExpertTopColor = Palette.Coral;
        panel.ExpertBottomColor = Color.Hex("#A8382B");

        // the buttons
        var home = UIKit.LocalisedButton(bg.transform, "HomeBtn", "GameWin_Home", "Home", Palette.Sky, new Vector2(-150, -390), new Vector2(250, 104), 38);
        panel.BackHomeBtnObj = home.gameObject;
        var next = UIKit.LocalisedButton(bg.transform, "NextBtn", "GameWin_Next", "Next", Palette.Leaf, new Vector2(150, -390), new Vector2(250, 104), 38);
        panel.NextLevelBtnObj = next.gameObject;
        next.gameObject.SetActive(false);

        var dic = UIKit.Image(bg.transform, "DicBtn", UIKit.CircleSprite, Palette.Cream, true);
        UIKit.Place(dic.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(WinCardWidth / 2 - 30, WinCardY + WinCardHeight / 2 - 10), new Vector2(76, 76));
        var book = UIKit.Label(dic.transform, "Text", "Aa", 30, Palette.Wood);
        book.rectTransform.Stretch();
        var dicButton = dic.gameObject.AddComponent<Button>();
        dicButton.targetGraphic = dic;
        dicButton.pressedScale = 0.9f;
        panel.DicBtn = dic.gameObject;

        var hint = UIKit.Label(bg.transform, "HintTxt", "Tap to continue", 30, Palette.Cream);
        UIKit.Place(hint.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -500), new Vector2(500, 50));
        UIKit.Localise(hint, "GameWin_Tap");
        panel.hintTxt = hint.transform;
        // every road off the screen leads home, where the stars are spent (and a new game's first task guide waits)
        panel.IsEnterLevel = false;
        return root.gameObject;
    }

    /// <summary>A row of the card: the goods icon (the flight's start and model) and its count-up label.</summary>
    private static RectTransform RewardRow(Transform card, string name, float y, string iconPath, Color tint, out Image icon, out Text text)
    {
        var row = UIKit.Image(card, name, UIKit.PanelSprite, tint.WithAlpha(0.16f));
        UIKit.Place(row.rectTransform, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(340, 92));
        icon = UIKit.Image(row.transform, "Icon", GameAssets.LoadSprite(iconPath) ?? UIKit.CircleSprite, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0, 0.5f), new Vector2(64, 0), new Vector2(76, 76));
        text = UIKit.Label(row.transform, "Num", "+0", 48, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(text.rectTransform, new Vector2(0, 0.5f), new Vector2(124, 0), new Vector2(190, 70), new Vector2(0, 0.5f));
        return row.rectTransform;
    }

    /// <summary>A small rounded badge with a white label "Text".</summary>
    private static GameObject Badge(Transform parent, string name, Vector2 pos, Color colour)
    {
        var badge = UIKit.Image(parent, name, UIKit.PanelSprite, colour);
        UIKit.Place(badge.rectTransform, new Vector2(0.5f, 0.5f), pos, new Vector2(96, 50));
        var label = UIKit.Label(badge.transform, "Text", "", 28, Color.white);
        label.rectTransform.Stretch();
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 14;
        label.resizeTextMaxSize = 28;
        badge.gameObject.SetActive(false);
        return badge.gameObject;
    }
}

/// <summary>
/// The end screen's tap-anywhere area, bound to its panel's tap-to-continue when its copy wakes (a listener added to
/// the template would not reach the copy).
/// </summary>
public class GameWinTapToContinue : MonoBehaviour
{
    protected override void Awake()
    {
        GetComponent<Button>()?.onClick.AddListener(() => GetComponentInParent<GameWin>(true)?.TapToContinueBtnClick(gameObject));
    }
}
