using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// A new bonus word's way to its button on a play screen: the preview's letters swell, rest and fly to the bonus-word
/// button; when the word completes a bonus stage, a copy of the button flies to the middle, the gift opens and the
/// stage's reward panel follows. The screen stays locked until the word has landed (or the panel opens).
/// </summary>
public sealed class BonusWordFlight(BasePlay play)
{
    /// <summary>Flies the preview's bubble to the bonus-word button; <paramref name="award"/> is the stage award the word completed, if any.</summary>
    public void Fly(List<Triangle<int, int, int>>? award)
    {
        var bubble = play.answerPreview?.content;
        var target = play.extraWordBtnObj != null ? play.extraWordBtnObj.transform.position : play.transform.position;
        if (bubble == null || bubble.IsDestroyed)
        {
            CommonUtil.DelayCall(BasePlay.BonusSwellTime + BasePlay.BonusRestTime + BasePlay.BonusFlyTime, () => Landed(award));
            return;
        }
        var copy = Framework.Utils.Utils.CloneGameObject(bubble, play.transform);
        copy.name = "BonusWordFly";
        bubble.SetActive(false);
        foreach (var child in copy.transform)
        {
            var shadow = child.gameObject.GetComponent<Shadow>() ?? child.gameObject.AddComponent<Shadow>();
            shadow.effectDistance = new Vector2(5, -5);
            shadow.effectColor = new Color(0, 0, 0, 0.5f);
        }
        var t = copy.transform;
        DOTween.Sequence()
            .Append(t.DOScale(BasePlay.BonusSwellScale, BasePlay.BonusSwellTime))
            .AppendInterval(BasePlay.BonusRestTime)
            .Append(t.DOScale(0, BasePlay.BonusFlyTime))
            .Join(t.DOMove(target, BasePlay.BonusFlyTime))
            .SetTarget(t)
            .OnComplete(() =>
            {
                if (!copy.IsDestroyed) EngineObject.Destroy(copy);
                Landed(award);
            });
    }

    /// <summary>The bonus word reached its button: unlocked at once, or the stage award's gift opens first.</summary>
    private void Landed(List<Triangle<int, int, int>>? award)
    {
        if (play.gameObject.IsDestroyed) return;
        SoundPlay.PlaySFX(Table.Sound.sfx_addScore ?? "");
        if (award == null)
        {
            play.LockScreen(false);
            return;
        }
        var centre = play.transform.position;
        var button = play.extraWordBtnObj;
        if (button == null || button.IsDestroyed)
        {
            CommonUtil.DelayCall(BasePlay.StageButtonFlyTime, () => OpenGift(award, centre));
            return;
        }
        var copy = Framework.Utils.Utils.CloneGameObject(button, play.transform);
        copy.name = "BonusStageFly";
        var t = copy.transform;
        DOTween.Sequence()
            .Append(t.DOScale(BasePlay.StageButtonScale, BasePlay.StageButtonFlyTime))
            .Join(t.DOMove(centre, BasePlay.StageButtonFlyTime))
            .SetTarget(t)
            .OnComplete(() =>
            {
                if (!copy.IsDestroyed) EngineObject.Destroy(copy);
                OpenGift(award, centre);
            });
    }

    private void OpenGift(List<Triangle<int, int, int>> award, Vector3 centre)
    {
        if (play.gameObject.IsDestroyed) return;
        SoundPlay.PlaySFX(Table.Sound.sfx_common_gift_open ?? "");
        var effect = play.giftBoxEffObj;
        if (effect != null && !effect.IsDestroyed)
        {
            var gift = EngineObject.Instantiate(effect, play.transform, true);
            gift.SetActive(true);
            gift.transform.position = centre;
            DOVirtual.DelayedCall(BasePlay.GiftEffectLife, () =>
            {
                if (!gift.IsDestroyed) EngineObject.Destroy(gift);
            }, false);
        }
        DOVirtual.DelayedCall(BasePlay.StagePanelDelay, () =>
        {
            if (play.gameObject.IsDestroyed) return;
            play.LockScreen(false);
            var panel = UIManager.Instance?.ShowUI<UIShowExtraWordAward>(BasePlay.ExtraWordAwardPanel, LevelManager.LevelUIPath);
            if (panel == null) return;
            panel.SetData(award, play.extraBtn);
            panel.granted = true;
        }, true);
    }
}
