using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>What the purchase confirmation does to the home map: previews styles, moves the camera, plays style animations.</summary>
public interface ISkinPreviewMap
{
    void SetSkin(int skinId, int index);
    void LookSkin(int skinId, int index);
    void SetLookLocalPos(Vector3 pos, float duration);
    void SetCamSize(float size, float duration);

    /// <summary>Plays the animation on every object of the style group; the longest length, 0 when there is none.</summary>
    float PlaySkinAnim(int skinId, string animName);
}

/// <summary>The home map itself.</summary>
public sealed class HomeMapSkinPreview : ISkinPreviewMap
{
    public void SetSkin(int skinId, int index) => MapManager.SetSkin(skinId, index);
    public void LookSkin(int skinId, int index) => MapManager.LookSkin(skinId, index);
    public void SetLookLocalPos(Vector3 pos, float duration) => MapManager.SetLookLocalPos(pos, duration);
    public void SetCamSize(float size, float duration) => MapManager.SetCamSize(size, duration);
    public float PlaySkinAnim(int skinId, string animName) => MapManager.PlaySkinAnim(skinId, animName);
}

/// <summary>
/// The purchase confirmation "UIConfirmPurchaseSkin", pushed by the skin shop with [shop row id, page]. While open it
/// previews the style (flower page) or the whole suit (suit page) on the map. Confirming a style pays its flowers
/// (nothing for an owned style, which it only switches to), grants it, makes it the one in use and plays its
/// "appear" with input masked; confirming a suit pays the premium price in full, grants every style (an owned one pays
/// out its coins) and makes them the ones in use. Short of flowers, the map goes back and the shortage tip opens (the
/// preview comes back when the panel resumes); short of the premium coin, a notice opens over the preview. Cancel puts
/// every previewed style back. The first successful confirm ends the panel's buttons: a second tap buys nothing.
/// </summary>
public class UIConfirmPurchaseSkin : BaseUI
{
    public const string PanelName = UIModuleEnum.UIConfirmPurchaseSkin;
    public const string Select = "select", CancelSelect = "cancel_select", Appear = "appear";
    public const float CameraTime = 0.3f;

    /// <summary>The map the panel previews on; the home map unless a test hands in another.</summary>
    public static ISkinPreviewMap Map { get; set; } = new HomeMapSkinPreview();

    /// <summary>Whether the player has completed every main level (no more flowers to earn); the level gate's answer unless a test hands in another.</summary>
    public static Func<bool> AllLevelsDone { get; set; } = LevelLimitGate.CompleteAllLevel;

    static UIConfirmPurchaseSkin()
    {
        ResetRegistry.Register("UIConfirmPurchaseSkin", () =>
        {
            Map = new HomeMapSkinPreview();
            AllLevelsDone = LevelLimitGate.CompleteAllLevel;
        }, 10);
    }

    public GameObject? ShopType2, ShopType3;
    public Image? flowerIcon, suitIcon;
    public Text? flowerPriceText, Text_SkinInfo, suitPriceText, suitNameText;
    public GameObject? flowerPriceGroup;
    public Button? SureBtn, cancelBtn;

    [NotCopied] public int skinShopID;
    [NotCopied] public SkinShopType skinShopType;
    [NotCopied] public readonly List<Sprite> recyleList = new();
    [NotCopied] public readonly List<int> selectList = new();

    // the flower path
    [NotCopied] public TableSkinShop? flowerRow;
    [NotCopied] public int styleId, skinId, styleIndex, previousIndex;
    [NotCopied] public bool owned;

    // the suit path: skin id → the previewed index, and the index shown before
    [NotCopied] public TableSuitSkinShop? suitRow;
    [NotCopied] public readonly Dictionary<int, int> suitIndex = new(), suitPrevious = new();

    /// <summary>Set by the first confirm that bought: the panel is on its way out and takes no more taps.</summary>
    [NotCopied] public bool done;

    private static UserInfo User => DataManager.Instance.userInfo;

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        skinShopID = objs is { Length: > 0 } && objs[0] is int id ? id : 0;
        skinShopType = objs is { Length: > 1 } && objs[1] is SkinShopType t ? t : SkinShopType.FlowerShop;
        m_TopBarType = skinShopType == SkinShopType.SuitShop ? TopBarType.ACoin : TopBarType.Flower;
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        done = false;
        if (m_MainObj != null) m_MainObj.SetActive(true);
        SetButtons(true);
        ShopType2?.SetActive(skinShopType == SkinShopType.FlowerShop);
        ShopType3?.SetActive(skinShopType == SkinShopType.SuitShop);
        if (skinShopType == SkinShopType.SuitShop) ShowSuit();
        else ShowFlower();
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        SureBtn?.onClick.RemoveListener(Sure);
        SureBtn?.onClick.AddListener(Sure);
        cancelBtn?.onClick.RemoveListener(Cancel);
        cancelBtn?.onClick.AddListener(Cancel);
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        SureBtn?.onClick.RemoveListener(Sure);
        cancelBtn?.onClick.RemoveListener(Cancel);
        foreach (var sprite in recyleList) GameAssets.ReleaseAsset(sprite);
        recyleList.Clear();
        selectList.Clear();
    }

    private void SetButtons(bool on)
    {
        if (SureBtn != null) SureBtn.interactable = on;
        if (cancelBtn != null) cancelBtn.interactable = on;
    }

    private void Keep(Sprite? sprite)
    {
        if (sprite != null) recyleList.Add(sprite);
    }

    // ------------------------------------------------------------------ the flower path

    private void ShowFlower()
    {
        flowerRow = Table.SkinShop.Get(skinShopID);
        var skin = flowerRow != null ? Table.MapSkin.Get(flowerRow.GoodId) : null;
        if (flowerRow == null || skin == null)
        {
            DebugUtil.LogError("UIConfirmPurchaseSkin: no style for shop row " + skinShopID.ToString(CultureInfo.InvariantCulture));
            flowerRow = null;
            SetButtons(false);
            if (cancelBtn != null) cancelBtn.interactable = true;
            return;
        }
        styleId = flowerRow.GoodId;
        skinId = DataTransfer.GetSkinId(styleId);
        styleIndex = DataTransfer.GetSkinIdx(styleId);
        previousIndex = User.GetSkinIndex(skinId);
        selectList.Add(skinId);
        var sprite = CommonUtil.GetSkinSprite(skin.Id);
        Keep(sprite);
        if (flowerIcon != null)
        {
            flowerIcon.sprite = sprite;
            flowerIcon.enabled = sprite != null;
        }
        owned = User.HasSkin(skin.Id);
        if (flowerPriceText != null) flowerPriceText.text = flowerRow.Price.ToString(CultureInfo.InvariantCulture);
        flowerPriceGroup?.SetActive(!owned);
        if (Text_SkinInfo != null) Text_SkinInfo.text = LanguageTool.Get(skin.Name);
        PreviewFlower(true);
    }

    private void PreviewFlower(bool look)
    {
        Map.SetSkin(skinId, styleIndex);
        if (look) Map.LookSkin(skinId, styleIndex);
        Map.PlaySkinAnim(skinId, Select);
    }

    /// <summary>The cost of the flower path: nothing for an owned style, otherwise the row's price.</summary>
    public int FlowerCost => owned || flowerRow == null ? 0 : flowerRow.Price;

    private void SureFlower()
    {
        if (flowerRow == null) return;
        Map.PlaySkinAnim(skinId, CancelSelect);
        CommonUtil.PlayCommonBtnSound();
        var cost = FlowerCost;
        var flowers = User.Flowers;
        if (flowers < cost)
        {
            if (AllLevelsDone())
            {
                UIManager.Instance?.ShowUI(UIModuleEnum.UISkinShopItemLockTip, LanguageTool.Get("Thanksgiving_19"), false);
                return;
            }
            Map.SetSkin(skinId, previousIndex);
            UIManager.Instance?.PushUI(UIModuleEnum.UINotEnoughCurrencyTips, Table.GoodsId.Flower, "NotEnough_Flower_Title");
            return;
        }
        Finish();
        // the grant, the choice and the spend happen in one step, so a save never holds one without the others
        if (!owned) User.ChangeGoodsCount(Table.GoodsId.Skin, 1, styleId, Action(DataAction.BuySkin, "skinID", styleId));
        User.SetSkin(skinId, styleIndex);
        TableBI.petal_Exchange(styleId, cost, flowers, flowers - cost);
        User.ChangeGoodsCount(Table.GoodsId.Flower, -cost, 0, Action(DataAction.ShopCollection, "CollectionID", styleId));
        UICommonLogic.Instance?.m_UITopBar?.Refresh();
        if (m_MainObj != null) m_MainObj.SetActive(false);
        var length = Map.PlaySkinAnim(skinId, Appear);
        var ui = UIManager.Instance;
        ui?.MaskUI(true, PanelName);
        void End()
        {
            if (EngineObject.IsAlive(this)) Hide(true);
            if (EngineObject.IsAlive(ui)) ui!.MaskUI(false, PanelName);
        }
        if (length <= 0) End();
        else CommonUtil.DelayCall(length, End);
        TableBI.Skin_Suit_Buy(styleId, cost);
    }

    /// <summary>Back after the shortage tip: the preview shows again.</summary>
    public override void OnResume()
    {
        base.OnResume();
        if (skinShopType == SkinShopType.FlowerShop && flowerRow != null && !done) PreviewFlower(false);
    }

    // ------------------------------------------------------------------ the suit path

    private void ShowSuit()
    {
        suitRow = Table.SuitSkinShop.Get(skinShopID);
        suitIndex.Clear();
        suitPrevious.Clear();
        if (suitRow == null)
        {
            DebugUtil.LogError("UIConfirmPurchaseSkin: no suit row " + skinShopID.ToString(CultureInfo.InvariantCulture));
            SetButtons(false);
            if (cancelBtn != null) cancelBtn.interactable = true;
            return;
        }
        foreach (var style in suitRow.GoodId)
        {
            var skin = DataTransfer.GetSkinId(style);
            if (!suitPrevious.ContainsKey(skin)) suitPrevious[skin] = User.GetSkinIndex(skin);
            suitIndex[skin] = DataTransfer.GetSkinIdx(style);
            Map.SetSkin(skin, suitIndex[skin]);
            Map.PlaySkinAnim(skin, Select);
            selectList.Add(skin);
        }
        if (suitRow.CameraPos is { Length: >= 4 } cam)
        {
            Map.SetLookLocalPos(new Vector3(cam[0], cam[1], cam[2]), CameraTime);
            Map.SetCamSize(cam[3], CameraTime);
        }
        var sprite = string.IsNullOrEmpty(suitRow.UnlockIcon) ? null : GameAssets.LoadSprite(SkinShopArt.SuitIconFolder + suitRow.UnlockIcon);
        Keep(sprite);
        if (suitIcon != null)
        {
            suitIcon.sprite = sprite;
            suitIcon.enabled = sprite != null;
        }
        if (suitPriceText != null) suitPriceText.text = suitRow.Price.ToString(CultureInfo.InvariantCulture);
        if (suitNameText != null) suitNameText.text = LanguageTool.Get(suitRow.SuitName);
    }

    private void SureSuit()
    {
        if (suitRow == null) return;
        foreach (var skin in selectList) Map.PlaySkinAnim(skin, CancelSelect);
        CommonUtil.PlayCommonBtnSound();
        if (User.ACoins < suitRow.Price)
        {
            UIManager.Instance?.ShowUI(UIModuleEnum.UICommonTipWithTitle, LanguageTool.Get("NotEnough_money_Title"),
                LanguageTool.Get("NotEnough_money_Content"), LanguageTool.Get("Button_ok"));
            return;
        }
        Finish();
        // every grant and the spend happen in one step, so a save never holds a part of the purchase
        foreach (var style in suitRow.GoodId)
            User.ChangeGoodsCount(Table.GoodsId.Skin, 1, style, Action(DataAction.BuySkin, "skinID", style));
        foreach (var (skin, index) in suitIndex)
        {
            User.SetSkin(skin, index);
            Map.PlaySkinAnim(skin, Appear);
        }
        TableBI.Skin_Suit_Buy(suitRow.Id, suitRow.Price);
        User.ChangeGoodsCount(Table.GoodsId.ACoin, -suitRow.Price, 0, Action(DataAction.SkinShopSuit, "skinShopID", suitRow.Id));
        UICommonLogic.Instance?.m_UITopBar?.Refresh();
        Hide(false);
    }

    // ------------------------------------------------------------------ both paths

    private void Finish()
    {
        done = true;
        SetButtons(false);
    }

    private static Dictionary<string, string> Action(DataAction action, string key, int value) => new()
    {
        ["Action"] = ((int)action).ToString(CultureInfo.InvariantCulture),
        [key] = value.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The confirm button: buys (or switches to) what is previewed; ignored once a confirm has bought.</summary>
    public void Sure()
    {
        if (done) return;
        if (skinShopType == SkinShopType.SuitShop) SureSuit();
        else SureFlower();
    }

    /// <summary>The cancel button: every previewed style goes back and the panel closes.</summary>
    public void Cancel()
    {
        if (done) return;
        done = true;
        SetButtons(false);
        foreach (var skin in selectList) Map.PlaySkinAnim(skin, CancelSelect);
        CommonUtil.PlayCommonBtnSound();
        if (skinShopType == SkinShopType.SuitShop)
            foreach (var (skin, index) in suitPrevious) Map.SetSkin(skin, index);
        else if (flowerRow != null) Map.SetSkin(skinId, previousIndex);
        Hide(false);
    }
}
