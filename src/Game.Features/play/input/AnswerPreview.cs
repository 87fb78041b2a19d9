using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The word being spelled, shown in a bubble above the wheel: one text slot per letter, left to right. The answer
/// check asks it for the right, repeated and wrong animations.
/// </summary>
public class AnswerPreview : MonoBehaviour
{
    /// <summary>The width of one letter slot and the bubble's margin on each side, in UI units.</summary>
    public const float SlotWidth = 50, Margin = 26;

    public Text[] txtArrays = Array.Empty<Text>();

    /// <summary>Holds the slots; its own image is the bubble (<see cref="previewBg"/>), so showing it shows the bubble again.</summary>
    public GameObject? content;

    public Image? previewBg;

    /// <summary>What shares the preview's place above the wheel (the combo strip): it fades out while a word shows.</summary>
    public CanvasGroup? sharesPlace;

    /// <summary>Seconds the strip sharing the place takes to fade out or back.</summary>
    public const float ShareFade = 0.12f;

    [NotCopied] public string answer = "";

    /// <summary>Shows the word: slot i the i-th letter in white, the slots after it hidden; the bubble fits the word.</summary>
    public void SetAnswer(string a)
    {
        a ??= "";
        var start = -(a.Length - 1) * SlotWidth / 2;
        for (var i = 0; i < txtArrays.Length; i++)
        {
            var t = txtArrays[i];
            if (t == null) continue;
            if (i < a.Length)
            {
                t.text = a[i].ToString();
                t.color = Color.white;
                t.gameObject.SetActive(true);
                t.rectTransform.anchoredPosition = new Vector2(start + i * SlotWidth, t.rectTransform.anchoredPosition.Y);
            }
            else t.gameObject.SetActive(false);
        }
        answer = a;
        if (content != null)
        {
            if (content.transform is RectTransform rt) rt.sizeDelta = new Vector2(a.Length * SlotWidth + 2 * Margin, rt.sizeDelta.Y);
            content.SetActive(a.Length > 0);
        }
        GiveWay(a.Length > 0);
    }

    /// <summary>Fades what shares the place out while a word shows, and back once it has gone.</summary>
    private void GiveWay(bool wordShown)
    {
        if (sharesPlace == null || !EngineObject.IsAlive(sharesPlace)) return;
        var to = wordShown ? 0f : 1f;
        if (sharesPlace.alpha == to) return;
        sharesPlace.DOKill();
        sharesPlace.DOFade(to, ShareFade);
    }

    /// <summary>Empties the preview and hides it.</summary>
    public void Clear()
    {
        answer = "";
        foreach (var t in txtArrays)
        {
            if (t == null) continue;
            t.text = "";
            t.gameObject.SetActive(false);
        }
        content?.SetActive(false);
        GiveWay(false);
    }

    /// <summary>A release with fewer than two letters, or a cancelled swipe: cleared 0.1 s later.</summary>
    public void InvalidAnimation() => CommonUtil.DelayCall(0.1f, ClearIfAlive);

    /// <summary>A newly found word: cleared 0.3 s later.</summary>
    public void RightAnimation() => CommonUtil.DelayCall(0.3f, ClearIfAlive);

    /// <summary>A word found before: the preview swells to 1.3 and back in 0.3 s, then clears.</summary>
    public void ExistAnimation()
    {
        transform.DOKill();
        transform.localScale = Vector3.One;
        DOTween.Sequence()
            .Append(transform.DOScale(1.3f, 0.15f))
            .Append(transform.DOScale(1f, 0.15f))
            .OnComplete(ClearIfAlive)
            .SetTarget(transform);
    }

    /// <summary>
    /// A wrong word: the selected letters' texts swing three legs (to one side in 0.05 s, across in 0.1 s, back in
    /// 0.1 s), then stand where they were; the preview clears at once. The swing is sideways, by
    /// <see cref="ShakeDistance"/> units, because this engine draws a text that has once been turned as a thin sliver.
    /// </summary>
    public void WrongAnimation(List<PanLetter>? letters)
    {
        if (letters != null)
            foreach (var l in letters)
            {
                var rt = l.letterTxt?.rectTransform;
                if (rt == null) continue;
                rt.DOKill();
                var home = l.TextHome;
                DOVirtual.Float(0, ShakeSeconds, ShakeSeconds, time =>
                {
                    if (!rt.gameObject.IsDestroyed) rt.anchoredPosition = home + new Vector2(ShakeOffset(time), 0);
                }).SetEase(Ease.Linear).SetTarget(rt).OnComplete(() =>
                {
                    if (!rt.gameObject.IsDestroyed) rt.anchoredPosition = home;
                });
            }
        Clear();
    }

    /// <summary>How long the wrong-word shake lasts, and how far it swings to each side.</summary>
    public const float ShakeSeconds = 0.25f, ShakeDistance = 10;

    /// <summary>The shake's sideways offset at a time into it: -1, +1, -1 of the swing at the ends of its legs, 0 at its ends.</summary>
    public static float ShakeOffset(float time) => ShakeDistance * time switch
    {
        <= 0 => 0,
        < 0.05f => -time / 0.05f,
        < 0.15f => -1 + 2 * (time - 0.05f) / 0.1f,
        < ShakeSeconds => 1 - 2 * (time - 0.15f) / 0.1f,
        _ => 0,
    };

    /// <summary>The bubble in pink; kept for skins that ask for it.</summary>
    public void SetColor()
    {
        if (previewBg != null) previewBg.color = new Color(240 / 255f, 103 / 255f, 1f, 1f);
    }

    private void ClearIfAlive()
    {
        if (gameObject.IsDestroyed) return;
        Clear();
    }
}
