using System.Numerics;
using Engine.Input;
using Engine.Runtime;
using Engine.Tweening;

/// <summary>
/// Plays the panels' enter and exit animations and reports their ends. One tween per panel at a time: a new animation
/// of a panel stops the one still running for it without completing it.
/// </summary>
public class UIAnimationControl : S_MonoSingleton<UIAnimationControl>
{
    /// <summary>The built-in scale animation always takes this long, whatever the panel's times say.</summary>
    public const float BuildInDuration = 0.5f;

    /// <summary>How far the move styles start (enter) or end (exit), in screen sizes.</summary>
    public const float MoveDistance = 1.5f;

    /// <summary>The tween last started for each panel.</summary>
    public readonly Dictionary<BaseUI, Tween?> m_AnimationDic = new();

    /// <summary>Plays the panel's enter (<paramref name="isEnter"/>) or exit animation; <paramref name="callBack"/> runs when it ends.</summary>
    public void PlayAnimation(BaseUI panel, Action? callBack, bool isEnter)
    {
        if (panel is null) return;
        if (m_AnimationDic.TryGetValue(panel, out var running) && running.IsActive() && running.IsPlaying())
            running.Kill(false);
        m_AnimationDic.Remove(panel);

        var detail = panel.m_AnimationDetail ?? new UIAnimatioinDetail();
        var main = panel.m_MainObj is { IsDestroyed: false } m ? m.transform : panel.transform;
        if (detail.m_AnimationType == UIAnimationType.Built_In)
        {
            PlayBuildInAnimation(panel, main, detail.m_BuildInAnimation, callBack, isEnter);
            return;
        }

        var duration = isEnter ? detail.m_EnterTime : detail.m_ExitTime;
        var style = isEnter ? detail.m_ShowAnimationStyle : detail.m_HideAnimationStyle;
        var start = main.localPosition;
        var end = Vector3.Zero;
        var offset = MoveOffset(style);
        if (offset is { } o) start = o;
        if (!isEnter) (start, end) = (end, start);

        Tween tween;
        switch (style)
        {
            case UIAnimationStyle.NONE:
                Complete(panel, callBack, null);
                return;
            case UIAnimationStyle.SCALE:
                main.localScale = isEnter ? Vector3.Zero : Vector3.One;
                tween = main.DOScale(isEnter ? Vector3.One : Vector3.Zero, duration);
                break;
            default:
                main.localPosition = start;
                tween = main.DOLocalMove(end, duration);
                break;
        }
        ApplyEase(tween, detail, isEnter);
        tween.OnComplete(() => Complete(panel, callBack, tween));
        m_AnimationDic[panel] = tween;
    }

    /// <summary>The start offset of a move style in screen pixels, or none for the other styles.</summary>
    public static Vector3? MoveOffset(UIAnimationStyle style) => style switch
    {
        UIAnimationStyle.MOVE_FROM_LEFT => new Vector3(-MoveDistance * Screen.width, 0, 0),
        UIAnimationStyle.MOVE_FROM_RIGHT => new Vector3(MoveDistance * Screen.width, 0, 0),
        UIAnimationStyle.MOVE_FROM_TOP => new Vector3(0, MoveDistance * Screen.height, 0),
        UIAnimationStyle.MOVE_FROM_B0TTOM => new Vector3(0, -MoveDistance * Screen.height, 0),
        _ => null,
    };

    private static void ApplyEase(Tween tween, UIAnimatioinDetail detail, bool isEnter)
    {
        if (detail.m_EaseType == EaseType.Curve)
        {
            var curve = isEnter ? detail.m_EnterCurve : detail.m_ExitCurve;
            if (curve != null) tween.SetEase(curve);
            else tween.SetEase(Ease.Linear);
            return;
        }
        var ease = isEnter ? detail.m_EnterEaseType : detail.m_ExitEaseType;
        tween.SetEase(ease == Ease.Unset ? Ease.Linear : ease);
    }

    /// <summary>The built-in animations: a 0.5 s scale with an overshooting ease, or nothing.</summary>
    public void PlayBuildInAnimation(BaseUI panel, Transform main, UIBuildInAnimationStyle style, Action? callBack, bool isEnter)
    {
        if (style != UIBuildInAnimationStyle.SCALE)
        {
            Complete(panel, callBack, null);
            return;
        }
        main.localScale = isEnter ? Vector3.Zero : Vector3.One;
        var tween = main.DOScale(isEnter ? Vector3.One : Vector3.Zero, BuildInDuration)
            .SetEase(isEnter ? Ease.OutBack : Ease.InBack);
        tween.OnComplete(() => Complete(panel, callBack, tween));
        m_AnimationDic[panel] = tween;
    }

    // The record goes after the callback, unless the callback has already started the panel's next animation:
    // that one stays recorded, so a later animation can still stop it.
    private void Complete(BaseUI panel, Action? callBack, Tween? finished)
    {
        if (callBack == null) return;
        callBack();
        if (!m_AnimationDic.TryGetValue(panel, out var recorded) || ReferenceEquals(recorded, finished))
            m_AnimationDic.Remove(panel);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_AnimationDic.Clear();
    }
}
