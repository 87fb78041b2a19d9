using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Storage;

/// <summary>
/// The piggy bank filling at the end of a level: the coins it takes are saved into the bank as the panel opens, the
/// number counts up, and when the panel has hidden (by itself after a moment, or on a tap) the level-end screen opens
/// with the arguments it was handed. Arguments: [coins added, the level-end screen's argument array].
/// </summary>
public class UIGetPiggyBankCoin : BaseUI
{
    public const string PanelName = UIModuleEnum.UIGetPiggyBankCoin;

    /// <summary>The count-up, then how long the filled bank stays before the panel hides by itself.</summary>
    public const float CountTime = 0.6f, StayTime = 1.2f;

    public Text? m_CoinText;
    public GameObject? m_TapObj;

    [NotCopied] public int m_AddCoin;
    [NotCopied] public object?[] m_GameWinArgs = Array.Empty<object?>();
    [NotCopied] private bool _hiding;

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        _hiding = false;
        m_AddCoin = objs is { Length: > 0 } ? Math.Max(0, LevelManager.ToInt(objs[0])) : 0;
        m_GameWinArgs = objs is { Length: > 1 } && objs[1] is object?[] args ? args : Array.Empty<object?>();
        if (StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user) && user != null && m_AddCoin > 0)
            user.PiggyBankCoin += m_AddCoin;
        if (m_CoinText != null) m_CoinText.text = "+0";
        if (m_TapObj != null) UIEventListener.Get(m_TapObj).onClick = _ => Close();
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        var label = m_CoinText;
        var to = m_AddCoin;
        DOVirtual.Float(0, to, CountTime, v =>
        {
            if (label != null) label.text = "+" + ((int)v).ToString(CultureInfo.InvariantCulture);
        }).OnComplete(() =>
        {
            if (label != null) label.text = "+" + to.ToString(CultureInfo.InvariantCulture);
        }).SetTarget(this);
        DOVirtual.DelayedCall(CountTime + StayTime, Close, false).SetTarget(this);
    }

    private void Close()
    {
        if (_hiding || !EngineObject.IsAlive(this)) return;
        _hiding = true;
        Hide(false);
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        DOTween.Kill(this);
        UIManager.Instance?.ShowUI<BaseUI>(GameWin.PanelName, LevelManager.LevelUIPath, m_GameWinArgs);
    }

    public static void RegisterTemplate() => TemplateRegistry.Register("UIGetPiggyBankCoin", Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIGetPiggyBankCoin>("UIGetPiggyBankCoin", d, out var root);
        var bg = UIKit.Image(root, "Bg", UIKit.WhiteSprite, new Color(0.16f, 0.11f, 0.08f, 0.72f), true);
        bg.rectTransform.Stretch();
        panel.m_TapObj = bg.gameObject;
        var card = UIKit.Panel(bg.transform, "Body", new Vector2(460, 420));
        panel.m_MainObj = card.gameObject;
        var pig = UIKit.Image(card, "Pig", UIKit.CircleSprite, Color.Hex("#F4A7B9"));
        UIKit.Place(pig.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(200, 180));
        var slot = UIKit.Image(pig.transform, "Slot", UIKit.BoxSprite, Color.Hex("#C9657F"));
        UIKit.Place(slot.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(70, 14));
        var coin = UIKit.Image(card, "Coin", GameAssets.LoadSprite("Texture/ItemIcon/Item_1") ?? UIKit.CircleSprite, Color.white);
        UIKit.Place(coin.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-70, -120), new Vector2(64, 64));
        var text = UIKit.Label(card, "Num", "+0", 48, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(text.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(40, -120), new Vector2(160, 70));
        panel.m_CoinText = text;
        return root.gameObject;
    }
}
