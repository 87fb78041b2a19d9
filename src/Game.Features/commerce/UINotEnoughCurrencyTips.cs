/*
 * Shows one of three shortage pictures, chosen by goods id, and sends the player to a level from
 * its play button. InitData reads the opening arguments and stores the goods id and the optional
 * action, which Play uses later to choose the level and to run the action. Button listeners live
 * from OnShowEnd to OnHideBegin, while the loaded middle sprite is held until OnHideEnd.
 * RegisterTemplate hands Build to the template registry, and Build creates the widgets and fills
 * the fields the other methods work on.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The shortage tip: stars, flowers or an activity currency are short, and the play button goes to a level to earn
/// more. Opened with (goods id, title text id) and optionally an action to run first when play is pressed.
/// </summary>
public class UINotEnoughCurrencyTips : BaseUI
{
    public const string PanelName = UIModuleEnum.UINotEnoughCurrencyTips;

    public const string midImgPath = "Atlas/Base/Tips/";
    public const string mid_NoStarUIName = "ui_no_start_2";
    public const string mid__NoTempUIName = "ui_no_start_2";
    /// <summary>
    /// Play adds these two, so the crown branch passes 10000 + 1 = 10001 to EnterActivityPlay.
    /// </summary>
    public const int BaseNum = 10000, id = 1;

    public int goodId;
    public Text? m_Title;
    public GameObject? m_EmptyStarImg, m_EmptyFlowerImg, m_EmptyTempImg;
    public Image? _midImg;
    public Button? m_PlayBtn;
    public Button? m_CloseBtn;

    /// <summary>The activity whose level the play button enters for crowns (0 otherwise).</summary>
    public int _ActivityId;

    [NotCopied] public Action? clickCallBack;
    /// <summary>
    /// Sprites that InitData loaded and put on _midImg; OnHideEnd releases them and empties the
    /// list.
    /// </summary>
    [NotCopied] public readonly List<object> recyleList = new();

    public override void InitData(object?[]? objs)
    {
        // Both the goods id and the title id are required. With fewer than two entries nothing
        // below runs, so the fields and pictures stay as they were.
        if (objs == null || objs.Length < 2) return;
        goodId = objs[0] is int g ? g : 0;
        // All three pictures go off first, so a panel opened again for another goods id does not
        // keep the earlier picture beside the new one.
        m_EmptyStarImg?.SetActive(false);
        m_EmptyFlowerImg?.SetActive(false);
        m_EmptyTempImg?.SetActive(false);
        var ids = Table.GoodsId;
        string? mid = null;
        if (goodId == ids.Star)
        {
            m_EmptyStarImg?.SetActive(true);
            mid = midImgPath + mid_NoStarUIName;
        }
        else if (goodId == ids.Flower)
        {
            m_EmptyFlowerImg?.SetActive(true);
            mid = midImgPath + mid_NoStarUIName;
        }
        else if (goodId == ids.Crown)
        {
            m_EmptyTempImg?.SetActive(true);
            mid = midImgPath + mid__NoTempUIName;
        }
        // An id that matches none of the three leaves mid null: nothing is loaded and _midImg
        // keeps the sprite it has. A star shortage loads "Atlas/Base/Tips/ui_no_start_2"; both
        // name constants hold the same text, so flowers and crowns load that path too.
        var sprite = mid == null ? null : GameAssets.LoadSprite(mid);
        if (sprite != null && _midImg != null)
        {
            _midImg.sprite = sprite;
            recyleList.Add(sprite);
        }
        if (m_Title != null) m_Title.text = LanguageTool.Get(objs[1] as string);
        if (objs.Length > 2 && objs[2] is Action a) clickCallBack = a;
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        if (m_PlayBtn != null)
        {
            // Clearing before adding keeps a single Play listener however often the panel is
            // shown; a second one would make one press enter a level twice.
            m_PlayBtn.onClick.RemoveAllListeners();
            m_PlayBtn.onClick.AddListener(Play);
        }
        if (m_CloseBtn != null)
        {
            m_CloseBtn.onClick.RemoveAllListeners();
            m_CloseBtn.onClick.AddListener(OnCloseTrigger);
        }
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        // Listeners go as hiding starts, so a press while the panel is closing no longer reaches
        // Play or OnCloseTrigger.
        m_PlayBtn?.onClick.RemoveAllListeners();
        m_CloseBtn?.onClick.RemoveAllListeners();
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        // Release waits for the end of hiding because _midImg still uses the sprite until then.
        // Clearing the list afterwards keeps the next hide from releasing the same sprite again.
        foreach (var s in recyleList) GameAssets.ReleaseAsset(s);
        recyleList.Clear();
    }

    /// <summary>Runs the caller's action once, closes every panel and enters a level: the activity's for crowns, else the next main level.</summary>
    public void Play()
    {
        CommonUtil.PlayCommonBtnSound();
        var action = clickCallBack;
        // The field is emptied before the call, so an action that leads back into Play does not
        // run a second time, and a new action it stores in the field is kept.
        clickCallBack = null;
        action?.Invoke();
        UIManager.Instance?.HideAllUI(true);
        var levels = LevelManager.Instance;
        // Without a level manager the panels have already been hidden and no level is entered.
        if (levels == null) return;
        if (goodId == Table.GoodsId.Crown) levels.EnterActivityPlay(_ActivityId, BaseNum + id);
        else levels.EnterGamePlay();
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register("UINotEnoughCurrencyTips", Build);

    /// <summary>
    /// Builds the hierarchy and stores the parts in the panel's fields. No click listener is
    /// attached here; OnShowEnd does that on each showing.
    /// </summary>
    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UINotEnoughCurrencyTips>("UINotEnoughCurrencyTips", d, out var root);
        var body = UIKit.Panel(root, "Body", new Vector2(560, 520));
        panel.m_MainObj = body.gameObject;
        var ribbon = UIKit.Image(body, "TitleRibbon", UIKit.PanelSprite, Palette.Coral);
        // PanelPad is added twice per axis, once for each side, which leaves 380 by 86 inside the
        // padding; the 360 by 74 title placed at the same point fits within it.
        UIKit.Place(ribbon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 6), new Vector2(380 + 2 * UIKit.PanelPad, 86 + 2 * UIKit.PanelPad));
        var title = UIKit.Label(body, "m_Title", "", 40, Color.white);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 6), new Vector2(360, 74));
        // Best fit lets the font shrink from 40 down to 20, so a longer translated title still
        // fits the label.
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 20;
        title.resizeTextMaxSize = 40;
        panel.m_Title = title;

        var close = UIKit.Button(body, "Button_Close", "", Palette.Coral, new Vector2(-14, -14), new Vector2(76, 76), 34, new Vector2(1, 1));
        var cross = UIKit.Image(close.transform, "Icon", UIKit.Cross(Color.white), Color.white);
        UIKit.Place(cross.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, UIKit.ButtonEdge / 2), new Vector2(44, 44));
        panel.m_CloseBtn = close;

        // The three empty pictures share this image's centre (0, 60). They are 130 wide against
        // 190, so a rim of (190 - 130) / 2 = 30 stays visible around them.
        var mid = UIKit.Image(body, "_midImg", UIKit.CircleSprite, new Color(0.98f, 0.91f, 0.78f, 1));
        UIKit.Place(mid.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(190, 190));
        panel._midImg = mid;
        panel.m_EmptyStarImg = Empty(body, "m_EmptyStarImg", "Texture/ItemIcon/Item_2", Palette.Gold);
        panel.m_EmptyFlowerImg = Empty(body, "m_EmptyFlowerImg", "Texture/ItemIcon/Item_3", Palette.Coral);
        panel.m_EmptyTempImg = Empty(body, "m_EmptyTempImg", "Texture/ItemIcon/Item_4", Palette.Sky);

        var tip = UIKit.Label(body, "Tip", "NotEnough_star_Tip", 30, Palette.Wood);
        UIKit.Localise(tip, "NotEnough_star_Tip");
        UIKit.Place(tip.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(480, 50));
        tip.resizeTextForBestFit = true;
        tip.resizeTextMinSize = 18;
        tip.resizeTextMaxSize = 30;

        var play = UIKit.LocalisedButton(body, "m_PlayBtn", "NotEnough_Play", "NotEnough_Play", Palette.Leaf, new Vector2(0, -180), new Vector2(280, 96), 40);
        panel.m_PlayBtn = play;
        return root.gameObject;
    }

    /// <summary>
    /// Makes one shortage picture, drawing a star in the fallback colour when the art does not
    /// load. It starts inactive, since InitData turns on the one that matches the goods id.
    /// </summary>
    private static GameObject Empty(RectTransform body, string name, string art, Color fallback)
    {
        var img = UIKit.Image(body, name, GameAssets.LoadSprite(art) ?? UIKit.Star(fallback), new Color(1, 1, 1, 0.55f));
        UIKit.Place(img.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(130, 130));
        img.preserveAspect = true;
        img.gameObject.SetActive(false);
        return img.gameObject;
    }
}
