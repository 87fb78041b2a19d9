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

    /// <summary>A wrong word: the selected letters shake three legs of ±20°; the preview clears at once.</summary>
    public void WrongAnimation(List<PanLetter>? letters)
    {
        if (letters != null)
            foreach (var l in letters)
            {
                var t = l.letterTxt?.transform;
                if (t == null) continue;
                t.DOKill();
                // three legs: to -20° in 0.05 s, to +20° in 0.1 s, back to -20° in 0.1 s; then upright
                DOVirtual.Float(0, ShakeSeconds, ShakeSeconds, time =>
                {
                    if (!t.gameObject.IsDestroyed) t.localRotation = Tilt(ShakeAngle(time));
                }).SetEase(Ease.Linear).SetTarget(t).OnComplete(() =>
                {
                    if (!t.gameObject.IsDestroyed) t.localRotation = Quaternion.Identity;
                });
            }
        Clear();
    }

    /// <summary>How long the wrong-word shake lasts.</summary>
    public const float ShakeSeconds = 0.25f;

    /// <summary>The shake's angle in degrees at a time into it.</summary>
    public static float ShakeAngle(float time) => time switch
    {
        <= 0 => 0,
        < 0.05f => -20 * time / 0.05f,
        < 0.15f => -20 + 40 * (time - 0.05f) / 0.1f,
        < ShakeSeconds => 20 - 40 * (time - 0.15f) / 0.1f,
        _ => 0,
    };

    private static Quaternion Tilt(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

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
