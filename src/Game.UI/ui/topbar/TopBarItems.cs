using System.Numerics;
using Engine.Animation;
using Engine.Runtime;

/// <summary>The crown item: flights take 1.2 s and play the star sounds; a tap only clicks.</summary>
public class TopBarCrown : BaseTopBarItem
{
    public const float m_StarFlyTime = 1.2f;

    public override int GetShowNum() => UserState?.ShowCrowns ?? -1;
    public override float GetRightSpace() => 25;
    public override string GetFlyModelTemplateName() => "TopBar/Crown";
    public override float GetFlyTime() => m_StarFlyTime;
    public override void FlyBegin(Vector3 endPos, bool isFrom) => TopBarStar.PlayFlySound(isFrom);
    public override void PlusShowNum(int deltaNum) { if (UserState is { } u) u.UnIncludeCrown += deltaNum; }
    public override void SubShowNum(int deltaNum) { if (UserState is { } u) u.UnIncludeCrown -= deltaNum; }
}

/// <summary>The second currency: its plus shows while it takes taps; a tap opens the shop on its tab.</summary>
public class TopBarACoin : BaseTopBarItem
{
    /// <summary>The shop's tab of the second currency.</summary>
    public const int ShopTab = 3;

    public GameObject? m_PlusImg;

    public override int GetShowNum() => UserState?.ShowACoins ?? -1;
    public override string GetFlyModelTemplateName() => "TopBar/ACoin";
    public override void PlusShowNum(int deltaNum) { if (UserState is { } u) u.UnIncludeACoin += deltaNum; }
    public override void SubShowNum(int deltaNum) { if (UserState is { } u) u.UnIncludeACoin -= deltaNum; }

    public override void EnableClick(bool isEnable)
    {
        base.EnableClick(isEnable);
        if (m_PlusImg != null) m_PlusImg.SetActive(isEnable);
    }

    public override void BtnClicked(GameObject go)
    {
        base.BtnClicked(go);
        UIManager.Instance?.ShowUI(UIModuleEnum.UIShop, 1, ShopTab);
    }
}

/// <summary>The star item: slow flights with the star sounds, an end effect for spendings, and the star help tip on a tap.</summary>
public class TopBarStar : BaseTopBarItem
{
    public const float m_StarFlyTime = 1.2f, StarIntervalTime = 0.2f;

    /// <summary>The delay of a flight's finish after its last piece: with the end effect (out of the bar), else.</summary>
    public const float EffectFinishDelay = 0.3f, PlainFinishDelay = 0.1f;

    /// <summary>The effect played where a spending lands; may be none.</summary>
    public GameObject? EndEffect;

    public override int GetShowNum() => UserState?.ShowStar ?? -1;
    public override float GetRightSpace() => 0;
    public override string GetFlyModelTemplateName() => "TopBar/Star";
    public override float GetFlyTime() => m_StarFlyTime;
    public override float GetIntervalTime() => StarIntervalTime;
    public override void FlyBegin(Vector3 endPos, bool isFrom) => PlayFlySound(isFrom);
    public override void PlusShowNum(int deltaNum) { if (UserState is { } u) u.UnIncludeStar += deltaNum; }
    public override void SubShowNum(int deltaNum) { if (UserState is { } u) u.UnIncludeStar -= deltaNum; }

    public override void FlyAllEnd(Vector3 endPos, int deltaNum, bool isFrom, Action callback)
    {
        if (callback == null) return;
        if (EndEffect != null && !EndEffect.IsDestroyed && isFrom)
        {
            EndEffect.SetActive(true);
            EndEffect.transform.position = endPos;
            EndEffect.GetComponentInChildren<ParticleSystem>(true)?.Play();
            CommonUtil.DelayCall(EffectFinishDelay, callback);
        }
        else
        {
            CommonUtil.DelayCall(PlainFinishDelay, callback);
        }
    }

    public override void BtnClicked(GameObject go)
    {
        base.BtnClicked(go);
        UIManager.Instance?.PushUI(UIModuleEnum.UICurrencyTips, CommonSpineTipsType.Star);
    }

    /// <summary>The star sounds of a piece: flying out of the bar, or into it.</summary>
    internal static void PlayFlySound(bool isFrom)
    {
        var sounds = Framework.Tables.Table.Sound;
        SoundPlay.PlaySFX((isFrom ? sounds.sfx_common_starfly : sounds.sfx_level_getstar) ?? "");
    }
}

/// <summary>The flower item: a tap shows the flower help tip.</summary>
public class TopBarFlower : BaseTopBarItem
{
    public override int GetShowNum() => UserState?.ShowFlower ?? -1;
    public override string GetFlyModelTemplateName() => "TopBar/Flower";
    public override void PlusShowNum(int deltaNum) { if (UserState is { } u) u.UnIncludeFlower += deltaNum; }
    public override void SubShowNum(int deltaNum) { if (UserState is { } u) u.UnIncludeFlower -= deltaNum; }

    public override void BtnClicked(GameObject go)
    {
        base.BtnClicked(go);
        UIManager.Instance?.PushUI(UIModuleEnum.UICurrencyTips, CommonSpineTipsType.Flower);
    }
}

/// <summary>The coin item: the coin sound as each piece lands; a tap shows the limited gifts before the shop.</summary>
public class TopBarCoin : BaseTopBarItem
{
    public GameObject? m_PlusImg;

    public override int GetShowNum() => UserState?.ShowCoin ?? -1;
    public override string GetFlyModelTemplateName() => "TopBar/Coin";
    public override void PlusShowNum(int deltaNum) { if (UserState is { } u) u.UnIncludeCoin += deltaNum; }
    public override void SubShowNum(int deltaNum) { if (UserState is { } u) u.UnIncludeCoin -= deltaNum; }

    public override void FlyEnd(Vector3 endPos, bool isFrom)
    {
        if (!isFrom) SoundPlay.PlaySFX(Framework.Tables.Table.Sound.sfx_common_getcoins ?? "");
    }

    public override void EnableClick(bool isEnable)
    {
        base.EnableClick(isEnable);
        if (m_PlusImg != null) m_PlusImg.SetActive(isEnable);
    }

    /// <summary>
    /// The first tap after the start-up (or after the gifts' refresh) queues the limited gifts on show ahead of the
    /// shop and shows the queue's front; every later tap opens the shop at once.
    /// </summary>
    public override void BtnClicked(GameObject go)
    {
        base.BtnClicked(go);
        var gifts = ActivityManager.Instance.LimitGiftLogic;
        if (gifts != null && !gifts.IsBeforeOpenShop)
        {
            gifts.EnterQueue();
            gifts.IsBeforeOpenShop = true;
            gifts.ExternalAction = 1;
            if (PopStackManager.Instance.PopStack.Count > 0) PopStackManager.Instance.Pop();
            return;
        }
        UIManager.Instance?.ShowUI(UIModuleEnum.UIShop, 1);
    }
}

/// <summary>The help tips of the currencies.</summary>
public enum CommonSpineTipsType
{
    Star = 0,
    Flower = 1,
    ACoin = 2,
    PiggyBank = 3,
}
