using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Asset;
using Framework.Tables;

/// <summary>
/// The continue-combo button: offered when a combo breaks, it shares its place with the shuffle button; a use (from
/// stock, or for coins while a broken combo waits) continues the combo at one above the level's highest combo.
/// </summary>
public class ComboHint : BaseHint
{
    public const int CoinCode = 10;
    public const string EffectPath = "UIs/GameWord/Effect/EF_Quillstead_ContinueCombo_tuoei";
    public const string GuideTrigger = "ComboHints";

    public Image? Icon;
    public GameObject? Tip;

    public override int GoodId { get => Table.GoodsId.ComboHint; set { } }

    public override void InitData(BasePlay play)
    {
        base.InitData(play);
        var image = GetComponent<Image>();
        if (image != null) image.color = Color.white;
        UpdateCount();
    }

    /// <summary>The stock on its badge, or the combo price (never discounted).</summary>
    public override void UpdateCount()
    {
        var n = Skills.comboHintsCount;
        if (n > 0) ShowStock(n);
        else ShowPrice(Skills.comboCost);
    }

    public override void OnClickBtn(GameObject go)
    {
        if (playWord == null) return;
        if (Skills.comboHintsCount > 0)
        {
            Skills.MinusComboHintCount(Level, 1, BIAction);
            UpdateCount();
            SoundPlay.PlaySFX(Table.Sound.sfx_subworld_open ?? "");
        }
        else
        {
            var price = Skills.comboCost;
            if (User.Coins < price)
            {
                CoinInadequate(price, CoinCode);
                return;
            }
            if (!LevelStat.IsWaitCombo()) return;
            SoundPlay.PlaySFX(Table.Sound.sfx_subworld_open ?? "");
            User.ChangeGoodsCount(Table.GoodsId.Coin, -price, -1, action);
        }
        ContinueCombo();
    }

    /// <summary>The waiting ends and the combo goes on at the highest combo plus one.</summary>
    private void ContinueCombo()
    {
        var play = playWord!;
        LevelStat.StatLevel["WaitCombo"] = new Int2(-1, -1);
        LevelStat.SaveStatData();
        var h = play.GetHighestCombo();
        play.SetCurCombo(h + 1);
        play.comboInfo?.ShowCombo(h + 1, false);
        PlayEffect();
    }

    /// <summary>The trail flies from the button to the combo display; the button then shrinks away and the shuffle button returns.</summary>
    public void PlayEffect()
    {
        var end = playWord?.ComboTuoweiEndPos;
        void Done()
        {
            if (gameObject.IsDestroyed) return;
            transform.DOScale(0, 0.3f).OnComplete(() => playWord?.SwapComboAndShuffle(false));
        }
        var from = Icon != null ? Icon.transform.position : transform.position;
        var fx = end != null && Res.Exists(EffectPath) ? PlayEffectManager.CreateEffect(EffectPath, end, from, Vector3.One, false) : null;
        if (fx == null || end == null)
        {
            Done();
            return;
        }
        PlayEffectManager.PlayFlyEffecttByObj(fx, from, end.position, 0.5f, 0.03f, go =>
        {
            Done();
            GameAssets.Recycle(go);
        });
    }

    /// <summary>Offers the continuation (the button grows in beside the wheel) or withdraws it (the button shrinks away).</summary>
    public virtual void SetTip(bool active)
    {
        if (!active || (LevelManager.Instance?.IsFinishExtraAward ?? false))
        {
            transform.DOScale(0, 0.2f);
            return;
        }
        gameObject.SetActive(true);
        transform.localScale = Vector3.Zero;
        playWord?.SwapComboAndShuffle(false);
        var end = playWord?.ComboTuoweiEndPos;
        var to = Icon != null ? Icon.transform.position : transform.position;
        void Grow(GameObject? fx)
        {
            if (gameObject.IsDestroyed) return;
            transform.DOScale(1, 0.2f).OnComplete(OnGrown);
            Tip?.SetActive(true);
            if (fx != null) GameAssets.Recycle(fx);
        }
        var effect = end != null && Res.Exists(EffectPath) ? PlayEffectManager.CreateEffect(EffectPath, end, end.position, Vector3.One, false) : null;
        if (effect == null || end == null)
        {
            Grow(null);
            return;
        }
        PlayEffectManager.PlayFlyEffecttByObj(effect, end.position, to, 0.5f, 0, Grow);
    }

    private void OnGrown()
    {
        if (ShouldTriggerGuide(playWord?.ActivityId.field1 ?? -1, Skills.comboHintsCount))
            GuideMananger.Instance?.CustomTrigger(GuideTrigger);
    }

    /// <summary>The tutorial's "ComboHints" trigger: only in a main level, only with exactly one combo hint in stock.</summary>
    public static bool ShouldTriggerGuide(int activityType, int comboStock) => activityType == 0 && comboStock == 1;
}
