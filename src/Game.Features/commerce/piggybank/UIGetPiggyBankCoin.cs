using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The piggy bank filling at the end of a level. Opened with exactly two arguments [coins added, the level-end screen's
/// argument array], it saves the coins into the bank and counts the number up; with any other count it adds nothing.
/// As it shows, the piggy plays "appear" while five coin sounds drop in from 1.00 s; when "appear" completes the panel
/// hides and the piggy idles, and once hidden (also after a tap) the level-end screen opens with the kept arguments.
/// </summary>
public class UIGetPiggyBankCoin : BaseUI
{
    public const string PanelName = UIModuleEnum.UIGetPiggyBankCoin;

    /// <summary>The count-up, then how long the filled bank stays: together the length of the piggy's "appear".</summary>
    public const float CountTime = 0.6f, StayTime = PiggyArt.AppearLength - CountTime;

    public Text? m_CoinNumText;
    public GameObject? m_TapObj;
    public SkeletonGraphic? m_SpineAni;

    [NotCopied] public int m_AddCoin;
    [NotCopied] public object?[] m_GameWinArgs = Array.Empty<object?>();
    [NotCopied] private bool _hiding;

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        _hiding = false;
        m_AddCoin = 0;
        m_GameWinArgs = Array.Empty<object?>();
        if (objs is { Length: 2 })
        {
            m_AddCoin = Math.Max(0, LevelManager.ToInt(objs[0]));
            m_GameWinArgs = objs[1] as object?[] ?? Array.Empty<object?>();
            if (StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user) && user != null && m_AddCoin > 0)
                user.PiggyBankCoin += m_AddCoin;
        }
        else
        {
            EngineLog.Error("UIGetPiggyBankCoin: opened with " + (objs?.Length ?? 0).ToString(CultureInfo.InvariantCulture)
                + " arguments instead of [coins, level-end arguments]; nothing is added");
        }
        if (m_CoinNumText != null) m_CoinNumText.text = "+0";
        if (m_TapObj != null) UIEventListener.Get(m_TapObj).onClick = _ => Close();
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        var sounds = Table.Sound;
        SoundPlay.PlaySFX(sounds.sfx_special_panel_show ?? "");
        var label = m_CoinNumText;
        var to = m_AddCoin;
        DOVirtual.Float(0, to, CountTime, v =>
        {
            if (label != null) label.text = "+" + ((int)v).ToString(CultureInfo.InvariantCulture);
        }).OnComplete(() =>
        {
            if (label != null) label.text = "+" + to.ToString(CultureInfo.InvariantCulture);
        }).SetTarget(this);
        foreach (var at in PiggyArt.CoinDrops)
            DOVirtual.DelayedCall(at, () => SoundPlay.PlaySFX(Table.Sound.sfx_common_getcoins ?? ""), false).SetTarget(this);
        var state = m_SpineAni?.AnimationState;
        if (state == null)
        {
            DOVirtual.DelayedCall(PiggyArt.AppearLength, Close, false).SetTarget(this);
            return;
        }
        var entry = state.SetAnimation(0, PiggyArt.Appear, false);
        entry.Complete += _ =>
        {
            Close();
            m_SpineAni?.AnimationState?.SetAnimation(0, PiggyArt.Idle, true);
        };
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
        var card = UIKit.Panel(bg.transform, "Body", new Vector2(460, 440));
        panel.m_MainObj = card.gameObject;
        var pig = UIKit.Rect("Piggy", card);
        UIKit.Place(pig, new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(300, 260));
        panel.m_SpineAni = PiggyBankTemplates.Piggy(pig, PiggyArt.Idle);
        var coin = UIKit.Image(card, "Coin", GameAssets.LoadSprite("Texture/ItemIcon/Item_1") ?? UIKit.CircleSprite, Color.white);
        UIKit.Place(coin.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-70, -140), new Vector2(64, 64));
        var text = UIKit.Label(card, "Num", "+0", 48, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(text.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(40, -140), new Vector2(160, 70));
        UIKit.DropShadow(text);
        panel.m_CoinNumText = text;
        return root.gameObject;
    }
}
