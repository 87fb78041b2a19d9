using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builder of the home map's main view "UIMainGameView": the cream strip along the bottom, the Play button on it
/// ("Bottom/PlayBtn"), the right group of round side buttons above it ("Right/TaskBtn" first, then the daily sign-in's "Right/SignInBtn", the style editor's, the exchange shop's; the style editor's and
/// the activities' buttons are in place but switched off until their panels exist; the background download's button shows while a download runs) and the upper-left group (the
/// costume button, shown past its level by its own rule, then the daily challenge's "LeftTop/DailyChallengeBtn" and the fan page's "LeftTop/FbFansBtn"). Each side button is a slot that keeps its place in the layout and a "Main"
/// object inside it that slides.
/// </summary>
public static class MainViewTemplates
{
    public const string TaskIcon = "Texture/MainView/Icon_Task";
    public const string EditSkinIcon = "Texture/MainView/Icon_EditSkin";
    public const string AvatarIcon = "Texture/MainView/Icon_Avatar";
    public const string AllActivitiesIcon = "Texture/MainView/Icon_AllActivities";
    public const string DownloadIcon = "Texture/MainView/Icon_Download";
    public const string SignInIcon = "Texture/MainView/Icon_SignIn";
    public const string DailyPuzzleIcon = "Texture/MainView/Icon_DailyPuzzle";
    public const string FurnitureSuitsIcon = "Texture/MainView/Icon_FurnitureSuits";
    public const string ExchangeShopIcon = "Texture/MainView/Icon_ExchangeShop";
    public const string MailIcon = "Texture/MainView/Icon_Mail";
    public const string DailyChallengeIcon = "Texture/MainGameIcon/DailyChallenge";
    public const string FbFansIcon = "Texture/MainView/Icon_FbFans";

    public const float RoundSize = 124, StripHeight = 172;

    /// <summary>The room the right group leaves under the top bar.</summary>
    public const float RightTopClearance = 170;

    /// <summary>Fills the lower-left group with the running activities' buttons; without the activities it stays empty.</summary>
    public static Action<RectTransform> ActivityButtons { get; set; } = _ => { };

    /// <summary>Adds the offers' buttons to the upper-left group, after the fan page's; without the offers none.</summary>
    public static Action<RectTransform> OfferButtons { get; set; } = _ => { };

    private static Task<SkeletonData>? _playData;

    static MainViewTemplates()
    {
        ResetRegistry.Register("MainViewTemplates", () => _playData = null, 10);
    }

    public static void RegisterAll() => TemplateRegistry.Register(UIModuleEnum.UIMainGameView, Build);

    /// <summary>The Play button's skeleton (drawn once per run; every copy shares it).</summary>
    public static SkeletonData PlayData => (_playData ??= Task.Run(PlayButtonArt.Build)).GetAwaiter().GetResult();

    private static GameObject Build(TemplateDescriptor d)
    {
        var view = PanelSettings.Root<UIMainGameView>(UIModuleEnum.UIMainGameView, d, out var root);

        var back = UIKit.Rect("BackGround", root);
        UIKit.Place(back, new Vector2(0.5f, 0), new Vector2(0, StripHeight / 2 + 6), new Vector2(700, StripHeight));
        var strip = UIKit.Image(back, "Back", UIKit.PanelSprite, Palette.Cream.WithAlpha(0.96f));
        UIKit.Around(strip.rectTransform, UIKit.PanelPad);
        view.m_BackGroundRectTrans = back;

        // the Play button on the strip
        var bottom = UIKit.Rect("Bottom", root);
        UIKit.Place(bottom, new Vector2(0.5f, 0), new Vector2(0, StripHeight / 2 + 6), new Vector2(700, StripHeight));
        var playSlot = UIKit.Rect("PlayBtn", bottom);
        UIKit.Place(playSlot, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(PlayButtonArt.Width, PlayButtonArt.Height));
        var play = playSlot.gameObject.AddComponent<SideButtonCommonPlay>();
        var playMain = Main(playSlot, play, SideButtonDirType.Bottom);
        play.normal = PlayView(playMain, "Normal", SideButtonCommonPlay.NormalSkin);
        play.hard = PlayView(playMain, "Hard", SideButtonCommonPlay.HardSkin);
        play.hard.gameObject.SetActive(false);

        // the right group, from the bottom up; it reaches from above the strip to below the top bar, so every side
        // button the home can show at once stays on the screen
        var right = UIKit.Rect("Right", root);
        UIKit.Place(right, new Vector2(1, 0), new Vector2(-18, StripHeight + 30), new Vector2(RoundSize + 16, 0), new Vector2(1, 0));
        right.anchorMax = new Vector2(1, 1);
        right.offsetMax = new Vector2(-18, -RightTopClearance);
        var column = right.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childAlignment = TextAnchor.LowerCenter;
        column.reverseArrangement = true;
        column.spacing = 16;
        column.childControlWidth = column.childControlHeight = false;
        column.childForceExpandWidth = column.childForceExpandHeight = false;
        view.m_RightBtnContentRectTrans = right;

        var task = Round<SideButtonMission>(right, "TaskBtn", TaskIcon, Palette.Sky, SideButtonDirType.Right, out var taskMain);
        task.m_NewTaskFlag = Badge(taskMain, "NewTask", Palette.Coral, "!");
        task.m_AffordableMark = Mark(taskMain);
        Round<SideButtonDailySignIn>(right, "SignInBtn", SignInIcon, Palette.Gold, SideButtonDirType.Right, out _);
        var mail = Round<SideButtonEmail>(right, "MailBtn", MailIcon, Palette.Coral, SideButtonDirType.Right, out var mailMain);
        mail.redPointObj = Badge(mailMain, "RedPoint", Palette.Coral, "");
        mail.unReadMailNumTxt = mail.redPointObj.transform.Find("Text")!.GetComponent<Text>();
        mail.aniRect = (RectTransform)mailMain.Find("Icon")!;
        mail.ani = mail.aniRect.gameObject.AddComponent<MailIconWobble>();
        mail.ani.enabled = false;
        mailMain.gameObject.SetActive(false);
        Round<SideButtonEditSkin>(right, "EditSkinBtn", EditSkinIcon, Palette.Coral, SideButtonDirType.Right, out _);
        var shop = Round<SideButtonExchangeShop>(right, "ExchangeShopBtn", ExchangeShopIcon, Palette.Gold, SideButtonDirType.Right, out var shopMain);
        shop.icon = shopMain.Find("Icon")!.GetComponent<Image>();
        shop.face = shopMain.Find("Face")!.GetComponent<Image>();
        shop.redIcon = Badge(shopMain, "RedDot", Palette.Coral, "");
        Round<SideButtonAllActivities>(right, "AllActivitiesBtn", AllActivitiesIcon, Palette.Gold, SideButtonDirType.Right, out _).gameObject.SetActive(false);
        var download = Round<SideButtonBacgroundDownload>(right, "DownloadBtn", DownloadIcon, Palette.Leaf, SideButtonDirType.Right, out var downloadMain);
        download.m_DownloadingImageObj = downloadMain.Find("Icon")!.gameObject;
        SuitsLooks(Round<SideButtonFurnitureSuits>(right, "FurnitureSuitsBtn", FurnitureSuitsIcon, Palette.Leaf, SideButtonDirType.Right, out var suitsMain), suitsMain);

        // the upper-left group, below the top bar
        var leftTop = UIKit.Rect("LeftTop", root);
        UIKit.Place(leftTop, new Vector2(0, 1), new Vector2(18, -150), new Vector2(RoundSize + 16, 420), new Vector2(0, 1));
        var leftColumn = leftTop.gameObject.AddComponent<VerticalLayoutGroup>();
        leftColumn.childAlignment = TextAnchor.UpperCenter;
        leftColumn.spacing = 16;
        leftColumn.childControlWidth = leftColumn.childControlHeight = false;
        leftColumn.childForceExpandWidth = leftColumn.childForceExpandHeight = false;
        view.m_LeftTopBtnContentRectTrans = leftTop;
        Round<SideButtonAvatar>(leftTop, "AvatarBtn", AvatarIcon, Palette.Leaf, SideButtonDirType.Left_Top, out _);
        var challenge = Round<SideButtonDailyChallenge>(leftTop, "DailyChallengeBtn", DailyChallengeIcon, Palette.Sky, SideButtonDirType.Left_Top, out var challengeMain);
        challenge.RedPoint = Badge(challengeMain, "RedPoint", Palette.Coral, "");
        Round<SideButtonDailyPuzzle>(leftTop, "DailyPuzzleBtn", DailyPuzzleIcon, Palette.Gold, SideButtonDirType.Left_Top, out _);
        Round<SideButtonFbFans>(leftTop, "FbFansBtn", FbFansIcon, Palette.Sky, SideButtonDirType.Left_Top, out _);
        OfferButtons(leftTop);

        // the room furniture-unlock bar, beside the upper-left group
        var barGroup = UIKit.Rect("LeftBar", root);
        UIKit.Place(barGroup, new Vector2(0, 1), new Vector2(18 + RoundSize + 24, -150), new Vector2(UIUnlockRoom.Width, UIUnlockRoom.Height), new Vector2(0, 1));
        var barSlot = UIKit.Rect("UnlockFurnitureRewardsBtn", barGroup);
        barSlot.Stretch();
        var barButton = barSlot.gameObject.AddComponent<SideButtonUnlockFurnitureRewards>();
        barButton.m_SideButtonType = SideButtonType.Group;
        barButton.m_ParentRectTrans = barGroup;
        barButton.m_UnlockRoom = UIUnlockRoom.Build(Main(barSlot, barButton, SideButtonDirType.Left_Top));

        // the lower-left group of the activities, from the bottom up
        var leftBottom = UIKit.Rect("LeftBottom", root);
        UIKit.Place(leftBottom, new Vector2(0, 0), new Vector2(18, StripHeight + 110), new Vector2(RoundSize + 16, 600), new Vector2(0, 0));
        UIKit.Stack<VerticalLayoutGroup>(leftBottom, 30, TextAnchor.LowerCenter).reverseArrangement = true;
        ActivityButtons(leftBottom);
        return root.gameObject;
    }

    /// <summary>The sliding object of a slot: stretched over it, taking the pointer.</summary>
    private static RectTransform Main(RectTransform slot, BaseSideButton button, SideButtonDirType dir)
    {
        var main = UIKit.Rect("Main", slot);
        main.Stretch();
        UIKit.TouchArea(main);
        button.m_ContentRect = slot;
        button.m_MainObjRectTrans = main;
        button.m_DirType = dir;
        return main;
    }

    /// <summary>One look of the Play button: its skeleton, the level number on the badge and the "Play" caption.</summary>
    private static SkeletonGraphic PlayView(RectTransform main, string name, string skin)
    {
        var rt = UIKit.Rect(name, main);
        rt.Stretch();
        var graphic = rt.gameObject.AddComponent<SkeletonGraphic>();
        graphic.skeletonDataAsset = SkeletonDataAsset.CreateRuntimeInstance(PlayData, PlayData.Scale);
        graphic.initialSkinName = skin;
        graphic.raycastTarget = false;
        var level = UIKit.Label(rt, "Level", "1", 46, Palette.Wood);
        UIKit.Place(level.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(PlayButtonArt.BadgeX, 8), new Vector2(86, 60));
        level.Fit(18, 46);
        var caption = UIKit.Label(rt, "Caption", "Play", 56, Color.white);
        UIKit.Place(caption.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(56, 10), new Vector2(250, 84));
        caption.Fit(20, 56);
        UIKit.Localise(caption, "Game_Start");
        UIKit.DropShadow(caption, new Color(0, 0, 0, 0.25f), 3);
        return graphic;
    }

    /// <summary>A round side button: a slot in its group, a wood ring, a coloured face and the icon.</summary>
    public static T Round<T>(RectTransform group, string name, string icon, Color face, SideButtonDirType dir, out RectTransform main) where T : BaseSideButton
    {
        var slot = UIKit.Rect(name, group);
        UIKit.Place(slot, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RoundSize, RoundSize));
        var button = slot.gameObject.AddComponent<T>();
        button.m_SideButtonType = SideButtonType.Group;
        button.m_ParentRectTrans = group;
        main = Main(slot, button, dir);
        var shadow = UIKit.Image(main, "Shadow", UIKit.CircleSprite, new Color(0.35f, 0.24f, 0.17f, 0.25f));
        UIKit.Place(shadow.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(RoundSize, RoundSize));
        var ring = UIKit.Image(main, "Ring", UIKit.CircleSprite, Palette.Cream);
        UIKit.Place(ring.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RoundSize, RoundSize));
        var disc = UIKit.Image(main, "Face", UIKit.CircleSprite, face);
        UIKit.Place(disc.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RoundSize - 14, RoundSize - 14));
        var picture = UIKit.Image(main, "Icon", GameAssets.LoadSprite(icon) ?? UIKit.Star(Palette.Cream), Color.white);
        UIKit.Place(picture.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        return button;
    }

    /// <summary>
    /// The furniture-suits button's looks: its leaf face and a festival face in pumpkin orange, the next piece's
    /// picture in the middle, the suit badge at the lower right and a button control on the sliding object.
    /// </summary>
    private static void SuitsLooks(SideButtonFurnitureSuits suits, RectTransform main)
    {
        var face = main.Find("Face")!;
        suits.NormalImage = face.gameObject;
        var festival = UIKit.Image(main, "ActivityFace", UIKit.CircleSprite, new Color(0.93f, 0.52f, 0.16f, 1));
        UIKit.Place(festival.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RoundSize - 14, RoundSize - 14));
        festival.transform.SetSiblingIndex(face.GetSiblingIndex() + 1);
        festival.gameObject.SetActive(false);
        suits.ActivityImage = festival.gameObject;
        var badgeIcon = main.Find("Icon")!.GetComponent<Image>()!;
        badgeIcon.name = "SuitBadge";
        UIKit.Place(badgeIcon.rectTransform, new Vector2(1, 0), new Vector2(-18, 18), new Vector2(46, 46));
        badgeIcon.raycastTarget = false;
        var piece = UIKit.Image(main, "FurnitureIcon", null, Color.white);
        UIKit.Place(piece.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(84, 84));
        piece.preserveAspect = true;
        piece.raycastTarget = false;
        piece.enabled = false;
        piece.transform.SetSiblingIndex(badgeIcon.transform.GetSiblingIndex());
        suits.Image_FurnitureIcon = piece;
        suits.btn = main.gameObject.AddComponent<Button>();
    }

    /// <summary>A small coral badge with a sign, at the button's upper right.</summary>
    private static GameObject Badge(RectTransform main, string name, Color colour, string sign)
    {
        var badge = UIKit.Image(main, name, UIKit.CircleSprite, colour);
        UIKit.Place(badge.rectTransform, new Vector2(1, 1), new Vector2(-14, -14), new Vector2(40, 40));
        var text = UIKit.Label(badge.transform, "Text", sign, 30, Color.white);
        text.rectTransform.Stretch();
        badge.gameObject.SetActive(false);
        return badge.gameObject;
    }

    /// <summary>The affordable-task mark: a gold star at the button's upper right.</summary>
    private static GameObject Mark(RectTransform main)
    {
        var star = UIKit.Image(main, "Affordable", UIKit.Star(Palette.Gold, 96), Color.white);
        UIKit.Place(star.rectTransform, new Vector2(1, 1), new Vector2(-20, -18), new Vector2(48, 48));
        star.gameObject.SetActive(false);
        return star.gameObject;
    }
}
