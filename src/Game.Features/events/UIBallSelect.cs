using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Asset;

/// <summary>
/// The ball race's choice panel: one button per ball the race offers, made from a template and kept between
/// showings; a tap marks a ball ("OnBallIdSelect"), and the confirm button saves it and opens the race panel, or
/// shows the "UI_Ball_MustSelectOne" tip while none is picked. The first ball is picked when the panel shows, which
/// is the confirmed ball when one was confirmed before.
/// </summary>
public class UIBallSelect : BaseUI
{
    /// <summary>The folder of the ball pictures.</summary>
    public const string BallFolder = "Texture/Activity/Ball/";

    public GameObject? templateGo;
    public Transform? parent;
    public Button? confirmBtn;
    public Button? closeBtn;

    [NotCopied] public readonly List<BallItem> _ballItems = new();

    private static BallActivityLogic Logic => ActivityManager.Instance.BallActivityLogic;

    /// <summary>One ball button: its picture, its selection mark with the ball's picture, and the ball's name.</summary>
    public sealed class BallItem
    {
        public readonly GameObject GObject;
        public readonly Image? BallIcon;
        public readonly GameObject? BallSelectObj;
        public readonly Image? BallSelectIcon;
        public readonly Button? BallBtn;
        public string BallTextureName = "";

        public BallItem(GameObject button)
        {
            GObject = button;
            BallIcon = button.transform.Find("Icon")?.GetComponent<Image>() ?? button.GetComponent<Image>();
            BallSelectObj = button.transform.Find("select")?.gameObject;
            BallSelectIcon = button.transform.Find("select/selectIcon")?.GetComponent<Image>();
            BallBtn = button.GetComponent<Button>();
            BallBtn?.onClick.RemoveAllListeners();
            BallBtn?.onClick.AddListener(OnClick);
        }

        /// <summary>Shows the button for a ball: its picture on the button and on the mark, the mark hidden.</summary>
        public void SetData(string ballTextureNameP)
        {
            GObject.SetActive(true);
            BallSelectObj?.SetActive(false);
            BallTextureName = ballTextureNameP;
            var sprite = LoadBall(ballTextureNameP);
            if (BallIcon != null) BallIcon.sprite = sprite;
            if (BallSelectIcon != null) BallSelectIcon.sprite = sprite;
        }

        /// <summary>Picks this ball and tells the panel.</summary>
        public void OnClick()
        {
            Logic.CurSelectBallTextureName = BallTextureName;
            EventDispatcher.TriggerEvent(EventKey.OnBallTextureSelect, BallTextureName);
        }
    }

    /// <summary>The picture of a ball; a missing one is logged and the button keeps its own.</summary>
    public static Sprite? LoadBall(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var sprite = Res.LoadResource<Sprite>(BallFolder + name);
        if (sprite == null) EngineLog.Error("the ball picture '" + BallFolder + EngineLog.EscapeValue(name) + "' cannot be loaded; the ball shows without it");
        return sprite;
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        EventDispatcher.AddEventListener<string>(EventKey.OnBallTextureSelect, OnBallTextureSelect);
        confirmBtn?.onClick.RemoveAllListeners();
        confirmBtn?.onClick.AddListener(OnConfirm);
        closeBtn?.onClick.RemoveAllListeners();
        closeBtn?.onClick.AddListener(() => Hide(false));
        var balls = Logic.GetBallTextureList();
        while (_ballItems.Count < balls.Count && templateGo != null && parent != null)
        {
            var copy = EngineObject.Instantiate(templateGo, parent, false);
            copy.name = "Ball_" + _ballItems.Count;
            _ballItems.Add(new BallItem(copy));
        }
        for (var i = 0; i < _ballItems.Count; i++)
        {
            if (i < balls.Count) _ballItems[i].SetData(balls[i]);
            else _ballItems[i].GObject.SetActive(false);
        }
        if (balls.Count > 0) OnBallTextureSelect(balls[0]);
    }

    /// <summary>Picks a ball: the logic keeps it and the buttons of that ball show their mark.</summary>
    public void OnBallTextureSelect(string selectBallTextureName)
    {
        Logic.CurSelectBallTextureName = selectBallTextureName;
        foreach (var item in _ballItems) item.BallSelectObj?.SetActive(item.BallTextureName == selectBallTextureName);
    }

    /// <summary>Saves the picked ball and opens the race, or tells the player to pick one.</summary>
    public void OnConfirm()
    {
        var logic = Logic;
        if (logic.ConfirmSelectBallTexture())
        {
            logic.SetSelectBallTipShowState();
            Hide(true);
            if (logic.GetBallUINames(out _, out var race)) UIManager.Instance?.ShowUI(race);
            return;
        }
        UIManager.Instance?.ShowUI(UISkinShopItemLockTip.PanelName, LanguageTool.Get("UI_Ball_MustSelectOne"), false);
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        EventDispatcher.RemoveEventListener<string>(EventKey.OnBallTextureSelect, OnBallTextureSelect);
    }
}
