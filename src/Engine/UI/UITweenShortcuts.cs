/*
 * Animates UI components and cameras by handing DOTween lambdas that read and write one property,
 * then returning the tween so callers can chain further settings. The lambdas hold the component
 * itself, so every step writes straight to it and this class keeps no state between calls. DOText
 * differs by passing the text as it stands at the call instead of a getter. The single-axis
 * position shortcuts rebuild the whole vector on each write, which lets two of them share one rect
 * transform.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>
/// Tween shortcuts on UI components and cameras. Each tween has the component as its target, so
/// <c>component.DOKill()</c> finds it and a destroyed component ends it quietly.
/// </summary>
public static class UITweenShortcuts
{
    // ------------------------------------------------------------ graphics

    /// <summary>Fades the graphic's colour alpha.</summary>
    public static TweenerCore<float> DOFade(this Graphic target, float endValue, float duration)
        => DOTween.ToAlpha(() => target.color, c => target.color = c, endValue, duration).SetTarget(target);

    /// <summary>
    /// Writes the whole colour, so the alpha of endValue counts too: red with alpha 0 ends
    /// invisible. A DOFade running on the same graphic writes the same property, so the two compete
    /// over alpha.
    /// </summary>
    public static TweenerCore<Color> DOColor(this Graphic target, Color endValue, float duration)
        => DOTween.To(() => target.color, c => target.color = c, endValue, duration).SetTarget(target);

    /// <summary>Fades everything under the group.</summary>
    public static TweenerCore<float> DOFade(this CanvasGroup target, float endValue, float duration)
        => DOTween.To(() => target.alpha, a => target.alpha = a, endValue, duration).SetTarget(target);

    /// <summary>Tweens the fill amount (kept between 0 and 1).</summary>
    public static TweenerCore<float> DOFillAmount(this Image target, float endValue, float duration)
        => DOTween.To(() => target.fillAmount, v => target.fillAmount = v, Math.Clamp(endValue, 0, 1), duration).SetTarget(target);

    /// <summary>Reveals the text character by character, starting from the text it shows now.</summary>
    public static TweenerCore<string> DOText(this Text target, string endValue, float duration, bool richTextEnabled = true)
        => DOTween.DOText(s => target.text = s, endValue, duration, richTextEnabled, target.text).SetTarget(target);

    // ------------------------------------------------------------ rect transforms

    public static TweenerCore<Vector2> DOAnchorPos(this RectTransform target, Vector2 endValue, float duration, bool snapping = false)
        => DOTween.To(() => target.anchoredPosition, v => target.anchoredPosition = v, endValue, duration).SetSnapping(snapping).SetTarget(target);

    /// <summary>
    /// Y is read again at each write, not captured at the start. From (0, 40) to an endValue of
    /// 100, the halfway value 50 gives (50, 40); if other code has moved Y to 60 by then, it gives
    /// (50, 60).
    /// </summary>
    public static TweenerCore<float> DOAnchorPosX(this RectTransform target, float endValue, float duration, bool snapping = false)
        => DOTween.To(() => target.anchoredPosition.X, x => target.anchoredPosition = new Vector2(x, target.anchoredPosition.Y), endValue, duration).SetSnapping(snapping).SetTarget(target);

    /// <summary>
    /// Mirror of the X version: from (30, 0), an endValue of -200 ends at (30, -200) if X is left
    /// alone. Both have the rect transform as target, so killing by target stops both.
    /// </summary>
    public static TweenerCore<float> DOAnchorPosY(this RectTransform target, float endValue, float duration, bool snapping = false)
        => DOTween.To(() => target.anchoredPosition.Y, y => target.anchoredPosition = new Vector2(target.anchoredPosition.X, y), endValue, duration).SetSnapping(snapping).SetTarget(target);

    /// <summary>
    /// sizeDelta is relative to the anchors: with stretched anchors, -20 means 20 units shorter
    /// than the anchored span, not a length.
    /// </summary>
    public static TweenerCore<Vector2> DOSizeDelta(this RectTransform target, Vector2 endValue, float duration, bool snapping = false)
        => DOTween.To(() => target.sizeDelta, v => target.sizeDelta = v, endValue, duration).SetSnapping(snapping).SetTarget(target);

    /// <summary>Punches the anchored position towards position + punch and back, ending where it started.</summary>
    public static TweenerCore<Vector3> DOPunchAnchorPos(this RectTransform target, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
        => DOTween.Punch(() => new Vector3(target.anchoredPosition, 0), v => target.anchoredPosition = new Vector2(v.X, v.Y), new Vector3(punch, 0), duration, vibrato, elasticity).SetSnapping(snapping).SetTarget(target);

    // ------------------------------------------------------------ scroll views

    public static TweenerCore<Vector2> DONormalizedPos(this ScrollRect target, Vector2 endValue, float duration, bool snapping = false)
        => DOTween.To(() => target.normalizedPosition, v => target.normalizedPosition = v, endValue, duration).SetSnapping(snapping).SetTarget(target);

    /// <summary>
    /// endValue is passed on without the clamp that DOFillAmount applies. Snapping rounds to whole
    /// numbers, so between 0 and 1 it jumps instead of gliding.
    /// </summary>
    public static TweenerCore<float> DOHorizontalNormalizedPos(this ScrollRect target, float endValue, float duration, bool snapping = false)
        => DOTween.To(() => target.horizontalNormalizedPosition, v => target.horizontalNormalizedPosition = v, endValue, duration).SetSnapping(snapping).SetTarget(target);

    /// <summary>
    /// Does not call StopMovement, as VirtualList.ScrollPosition does on a write. A jump from
    /// VirtualList.JumpToDataIndex targets the list, so killing tweens on the scroll view leaves it
    /// running.
    /// </summary>
    public static TweenerCore<float> DOVerticalNormalizedPos(this ScrollRect target, float endValue, float duration, bool snapping = false)
        => DOTween.To(() => target.verticalNormalizedPosition, v => target.verticalNormalizedPosition = v, endValue, duration).SetSnapping(snapping).SetTarget(target);

    // ------------------------------------------------------------ cameras

    public static TweenerCore<float> DOOrthoSize(this Camera target, float endValue, float duration)
        => DOTween.To(() => target.orthographicSize, v => target.orthographicSize = v, endValue, duration).SetTarget(target);
}
