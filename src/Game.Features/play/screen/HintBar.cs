using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Asset;

/// <summary>
/// The hint buttons' side of a play screen: the shade layer that lifts the board and a button above the dimming mask
/// while the directed hint waits for a choice, the swap of the shuffle button with the continue-combo button, and the
/// tip of a hint offered for a watched video.
/// </summary>
public sealed class HintBar(BasePlay play)
{
    /// <summary>Lifts an object above the dimming mask (the top bar hides); its parent is remembered once by its name.</summary>
    public void JoinToShadeLayer(Transform? trans)
    {
        UICommonLogic.Instance?.m_UITopBar?.Hide();
        if (trans == null || play.shadeLayerTrans == null) return;
        var name = trans.gameObject.name;
        if (!play.shadeLayerRecords.ContainsKey(name) && trans.parent != null) play.shadeLayerRecords[name] = trans.parent;
        trans.SetParent(play.shadeLayerTrans, true);
    }

    /// <summary>Puts a lifted object back as the first child of its former parent; the top bar shows the coins again.</summary>
    public void RecoverFromShadeLayer(Transform? trans)
    {
        UICommonLogic.Instance?.m_UITopBar?.Show(TopBarType.Coin, false);
        if (trans == null) return;
        var name = trans.gameObject.name;
        if (!play.shadeLayerRecords.TryGetValue(name, out var parent)) return;
        play.shadeLayerRecords.Remove(name);
        if (parent.gameObject.IsDestroyed) return;
        trans.SetParent(parent, true);
        trans.SetAsFirstSibling();
    }

    /// <summary>
    /// Swaps the continue-combo and shuffle buttons' places in the hint column: the first call moves the shuffle button
    /// to the continue-combo button's place, the next brings it back; the continue-combo button stands at the shuffle
    /// button's place.
    /// </summary>
    public void SwapComboAndShuffle()
    {
        var combo = play.skillController?.comboHint?.transform as RectTransform;
        var shuffle = play.skillController?.shuffleRecTrans;
        if (combo == null || shuffle == null) return;
        if (!play._swapInit)
        {
            play.comboPosition = combo.anchoredPosition;
            play.shufflePosition = shuffle.anchoredPosition;
            play._swapInit = true;
            play._animFlag = false;
        }
        play._animFlag = !play._animFlag;
        shuffle.DOKill();
        shuffle.DOAnchorPos(play._animFlag ? play.comboPosition : play.shufflePosition, 0.3f);
        combo.anchoredPosition = play.shufflePosition;
    }

    /// <summary>At the level's start: the offer's tip is made (hidden) when there is none, then a pending offer's tip is back on its button at once.</summary>
    public void PrepareAdSkill()
    {
        if (play.AdTip == null && Res.Exists(BasePlay.AdSkillTipPath))
        {
            play.AdTip = GameAssets.InstantiateTemplate(BasePlay.AdSkillTipPath);
            play.AdTip?.SetActive(false);
        }
        CheckAdSkill(LevelStat.GetSkillAd());
        play.adSkillCallback?.Invoke();
    }

    /// <summary>The offer's tip goes back to the resource cache when the screen has hidden.</summary>
    public void ReleaseAdTip()
    {
        if (play.AdTip != null) GameAssets.Recycle(play.AdTip);
        play.AdTip = null;
    }

    /// <summary>
    /// For the multi (101), normal (102) or directed (103) hint: the handler that puts the offer's tip on that button
    /// (run when the flying icon lands, or at once at the level's start) and the button's world position; any other
    /// id leaves no handler and gives the zero vector.
    /// </summary>
    public Vector3 CheckAdSkill(int skillId)
    {
        play.adSkillCallback = null;
        var skills = play.skillController;
        BaseHint? hint = skillId switch
        {
            BasePlay.MultiHintSkill => skills?.multiHint,
            BasePlay.NormalHintSkill => skills?.normalHint,
            BasePlay.DirectedHintSkill => skills?.assignHint,
            _ => null,
        };
        if (hint == null) return Vector3.Zero;
        void Once()
        {
            play.adSkillCallback -= Once;
            play.SetAdSkillHandle(hint, skillId);
        }
        play.adSkillCallback += Once;
        return hint.transform.position;
    }

    /// <summary>
    /// Shows the offer's tip on the hint button, in its own place on the button; the price stays hidden while the free
    /// use is offered, and a tap on the tip asks for the video.
    /// </summary>
    public void SetAdSkillHandle(BaseHint hint, int skillId)
    {
        var tip = play.AdTip;
        if (tip == null || hint.gameObject.IsDestroyed) return;
        hint.SetCoinGo(false);
        tip.transform.SetParent(hint.transform, false);
        tip.SetActive(true);
        var button = tip.GetComponent<Button>();
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => BasePlay.LevelAdSkill?.WatchAdSkill(play, hint, skillId));
    }
}
