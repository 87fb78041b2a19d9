/*
 * Turns an offered furniture style into a purchase or a video reward. InitData resolves the group
 * and index to a MapSkin row, OnShowBegin fills the icon and price from it, and the buttons are
 * bound from OnShowEnd until OnHideBegin. CoinCallBack pays, grants and selects the style in one
 * go. WatchCallBack only starts the video: OnVideoReward grants the style, and GiveAward selects
 * it once the reward pop-up is confirmed. Both paths close the style chooser, at a moment that
 * depends on whether a cutscene was playing when the offer was shown.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The offer of a free furniture style: paid for with its coin price, or had for a rewarded video. Either way the
/// style is granted, shown as the group's choice, and the style chooser closes.
/// Arguments: [0] group, [1] the index offered, [2] the index to fall back to, [3] attached groups (int array or none).
/// </summary>
public class UIWatchAds : BaseUI
{
    public const string PanelName = UIModuleEnum.UIWatchAds;

    /// <summary>The coin beside the coin button's price.</summary>
    public const string CoinIcon = "Texture/ItemIcon/Coin";

    public Image? SkinIcon;
    public Text? m_CoinText;
    public Button? CoinButton;
    public Button? WatchButton;
    public Button? m_CloseBtn;

    [NotCopied] public int skinId;
    [NotCopied] public int curIndex;
    [NotCopied] public int defaultIdx;
    [NotCopied] public int[] attachIds = Array.Empty<int>();
    [NotCopied] public int mapSkinID;
    /// <summary>
    /// The row of the offered style, and the mark of a valid offer: while it is null, OnShowBegin
    /// and both the coin and the video handler do nothing.
    /// </summary>
    [NotCopied] public TableMapSkin? mapSkin;
    [NotCopied] public int coinNum;
    /// <summary>
    /// Taken once in OnShowBegin, so the whole offer follows one answer even if the cutscene state
    /// changes meanwhile.
    /// </summary>
    [NotCopied] private bool _inCutscene;
    /// <summary>
    /// Sprites obtained for this showing; OnHideEnd releases them once the panel has gone, so the
    /// icon keeps its picture while it hides.
    /// </summary>
    [NotCopied] private readonly List<Sprite> recyleList = new();

    private static UserInfo User => DataManager.Instance.userInfo;

    public override void InitData(object?[]? objs)
    {
        // Cleared first, so a reopening with a wrong argument count cannot act on the previous
        // offer's row.
        mapSkin = null;
        if (objs is not { Length: 4 }) return;
        skinId = objs[0] is int g ? g : 0;
        curIndex = objs[1] is int i ? i : 0;
        defaultIdx = objs[2] is int d ? d : 0;
        // Takes an int array as it is, copies another int sequence into an array, and turns null
        // or anything else into an empty array.
        attachIds = objs[3] as int[] ?? (objs[3] as IEnumerable<int>)?.ToArray() ?? Array.Empty<int>();
        mapSkinID = DataTransfer.SkinStyleId(skinId, curIndex);
        mapSkin = Table.MapSkin.Get(mapSkinID);
        if (mapSkin == null)
        {
            DebugUtil.LogError("Table MapSkin Don't Exist ID:" + mapSkinID);
            Hide(true);
        }
    }

    public override void OnShowBegin()
    {
        if (mapSkin == null) return;
        var sprite = CommonUtil.GetSkinSprite(mapSkinID);
        if (sprite != null) recyleList.Add(sprite);
        if (SkinIcon != null) SkinIcon.sprite = sprite;
        coinNum = mapSkin.Price;
        if (m_CoinText != null) m_CoinText.text = coinNum.ToString(CultureInfo.InvariantCulture);
        _inCutscene = !string.IsNullOrEmpty(CutsceneManager.MainCutsene);
    }

    public override void OnShowEnd()
    {
        // Removing before adding keeps a single listener if this runs again without a hide
        // between; a doubled one would charge the coins twice for one tap.
        CoinButton?.onClick.RemoveListener(CoinCallBack);
        CoinButton?.onClick.AddListener(CoinCallBack);
        WatchButton?.onClick.RemoveListener(WatchCallBack);
        WatchButton?.onClick.AddListener(WatchCallBack);
        m_CloseBtn?.onClick.RemoveListener(Close);
        m_CloseBtn?.onClick.AddListener(Close);
    }

    // closing the offer leaves the chooser open on the style
    private void Close() => Hide(false);

    public override void OnHideBegin()
    {
        CoinButton?.onClick.RemoveListener(CoinCallBack);
        WatchButton?.onClick.RemoveListener(WatchCallBack);
        m_CloseBtn?.onClick.RemoveListener(Close);
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        foreach (var s in recyleList) GameAssets.ReleaseAsset(s);
        recyleList.Clear();
    }

    /// <summary>
    /// Changes the look on the map for the group and its attached groups; the player's recorded
    /// choice is set separately through User.SetSkin.
    /// </summary>
    private void SetSkin(int index)
    {
        MapManager.SetSkins(skinId, attachIds, index);
        PlayAnim(MapViewObject.ShakeAnim);
    }

    private void PlayAnim(string name) => MapManager.PlaySkinAnims(skinId, attachIds, name);

    private static void HideChooser(bool immediately) => UIManager.Instance?.HideUI(UIModuleEnum.UISetSkin, immediately);

    /// <summary>Buys the style for its coin price (an exact balance buys); short of coins the map goes back and the tip offers the shop.</summary>
    public void CoinCallBack()
    {
        if (mapSkin == null) return;
        if (User.Coins < coinNum)
        {
            // The style was not bought, so the map returns to the fallback index before the panel
            // closes.
            SetSkin(defaultIdx);
            Hide(true);
            // In a cutscene the chooser stays open and the tip has no way to the shop; otherwise
            // the chooser closes and the tip's action opens the shop.
            if (_inCutscene)
            {
                var tips = UIManager.Instance?.ShowUI(UIModuleEnum.UIConfirmTips) as UIConfirmTips;
                tips?.SetData(() => { }, null, LanguageTool.Get("NotEnough_Coin_Content02"), "Button_ok", "Button_No");
                return;
            }
            HideChooser(true);
            // UIShop reads a lone integer as its source, so the 2 is what analytics receives and
            // the selected tab stays 1.
            UIManager.Instance?.ShowUI(UIModuleEnum.UICommonTipWithTitle, LanguageTool.Get("Tips_Title"),
                LanguageTool.Get("NotEnough_Coin_Content02"), LanguageTool.Get("Recharge_Title"),
                (Action)(() => UIManager.Instance?.ShowUI(UIModuleEnum.UIShop, 2)));
            return;
        }
        var action = Const.FormatAction(DataAction.Ad);
        User.ChangeGoodsCount(Table.GoodsId.Coin, -coinNum, 0, action);
        // Gets a copy of the action data, so the coin entry and the style entry do not share one
        // dictionary.
        User.ChangeGoodsCount(Table.GoodsId.Skin, 1, mapSkinID, new Dictionary<string, string>(action));
        User.SetSkin(skinId, curIndex);
        PlayAnim("appear");
        UICommonLogic.Instance?.m_UITopBar?.Refresh();
        Hide(true);
        // Outside a cutscene the chooser hides with the non-immediate form; in one it goes at
        // once.
        HideChooser(_inCutscene);
    }

    /// <summary>Plays a rewarded video; its reward grants the style and the reward pop-up makes it the group's choice.</summary>
    public void WatchCallBack()
    {
        if (mapSkin == null) return;
        var values = CommonUtil.AdFormatParams(PanelName, AdStep.Click, AdScene.Furniture, 0, 0, 0, skinId, curIndex, -1, 0, 0, 0, 0, 0, "", "", "");
        CommonUtil.WatchRewardAd(values);
        // Nothing is granted here; the style depends on OnVideoReward being called.
        AdManager.Instance.ShowRewardAd(null, OnVideoReward, null, null, values);
    }

    /// <summary>
    /// Grants the style before the pop-up is shown, so ownership does not wait for its OK; only the
    /// selection does. In a cutscene the chooser is left open for GiveAward to close.
    /// </summary>
    private void OnVideoReward()
    {
        Hide(true);
        if (!_inCutscene) HideChooser(false);
        User.ChangeGoodsCount(Table.GoodsId.Skin, 1, mapSkinID, Const.FormatAction(DataAction.Ad, "2"));
        var reward = new List<Triangle<int, int, int>> { new(Table.GoodsId.Skin, 1, mapSkinID) };
        // Copied to locals because GiveAward runs after the 0.5 s delay and the pop-up's OK, by
        // when this panel may have been opened for another offer and its fields overwritten.
        var (group, index, cutscene) = (skinId, curIndex, _inCutscene);
        CommonUtil.DelayCall(0.5f, () => VideoRewardPopup.Show(reward, () => GiveAward(group, index, cutscene)));
    }

    /// <summary>Makes the style granted for a video the group's choice.</summary>
    public static void GiveAward(int group, int index, bool inCutscene)
    {
        // Works from its arguments alone, as the offer panel is already hidden by now.
        User.SetSkin(group, index);
        MapManager.PlaySkinAnim(group, "appear");
        if (inCutscene) HideChooser(true);
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIWatchAds>(PanelName, d, new Vector2(620, 560), out var root, out var body);
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(380, 86), new Vector2(360, 74), 42, TitleOnRibbon: false) { RibbonName = "TitleRibbon" }, "Skin_WatchAd", "Skin_WatchAd");
        panel.m_CloseBtn = UIKit.CloseButton(body, 18);
        var icon = UIKit.Image(body, "SkinIcon", null, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(220, 180));
        icon.preserveAspect = true;
        panel.SkinIcon = icon;
        panel.CoinButton = UIKit.Button(body, "CoinButton", "", Palette.Gold, new Vector2(-140, 90), new Vector2(240, 100), 38, new Vector2(0.5f, 0));
        // The price uses the button's own "Text" child, moved right to x 28 so that the coin fits
        // at x -62.
        var price = panel.CoinButton.transform.Find("Text")!.GetComponent<Text>()!;
        panel.m_CoinText = price;
        UIKit.Place(price.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(28, 2), new Vector2(150, 80));
        // A star is drawn when the coin picture cannot be loaded.
        var coin = UIKit.Image(panel.CoinButton.transform, "Coin", GameAssets.LoadSprite(CoinIcon) ?? UIKit.Star(Palette.Gold), Color.white);
        UIKit.Place(coin.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-62, 2), new Vector2(56, 56));
        coin.preserveAspect = true;
        panel.WatchButton = UIKit.LocalisedButton(body, "WatchButton", "Video_Title", "", Palette.Leaf, new Vector2(140, 90), new Vector2(240, 100), 34, new Vector2(0.5f, 0));
        return root.gameObject;
    }
}
