using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// A step marker on the piggy bank's bar: the step's coins, or its flag once the step is the one reached; placed along
/// the bar by its share of the capacity.
/// </summary>
public class PiggyRewardItem : MonoBehaviour
{
    public GameObject? m_RightFlag;
    public Text? m_RewardText;

    [NotCopied] public int m_TargetCoin;

    /// <summary>Keeps the step's coins and shows the marker reached or not.</summary>
    public void SetData(int targetCoin, bool open)
    {
        m_TargetCoin = targetCoin;
        SetStatus(open);
    }

    /// <summary>With a flag: the flag shows when reached, the step's coins when not.</summary>
    public void SetStatus(bool open)
    {
        if (m_RightFlag == null) return;
        m_RightFlag.SetActive(open);
        if (m_RewardText == null) return;
        m_RewardText.gameObject.SetActive(!open);
        m_RewardText.text = m_TargetCoin.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>x = share × width − the marker's own width (a quarter of it back at a share of exactly 0); y = 0.</summary>
    public void SetAnchorePosX(float percent, float width)
    {
        var rt = (RectTransform)transform;
        var own = rt.rect.width;
        var x = percent == 0 ? -0.25f * own : percent * width - own;
        rt.anchoredPosition = new Vector2(x, 0);
    }

    /// <summary>A marker: a cream tag with the step's coins, and its green flag.</summary>
    public static PiggyRewardItem Build(RectTransform parent, string name)
    {
        var rt = UIKit.Rect(name, parent);
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        rt.pivot = new Vector2(0, 0.5f);
        rt.sizeDelta = new Vector2(56, 56);
        var item = rt.gameObject.AddComponent<PiggyRewardItem>();
        var tick = UIKit.Image(rt, "Notch", UIKit.WhiteSprite, Palette.Wood.WithAlpha(0.6f));
        UIKit.Place(tick.rectTransform, new Vector2(1, 0.5f), new Vector2(-2, 0), new Vector2(4, 34));
        var label = UIKit.Label(rt, "m_RewardText", "0", 22, Palette.Wood);
        UIKit.Place(label.rectTransform, new Vector2(1, 0), new Vector2(0, -22), new Vector2(90, 30));
        label.Fit(12, 22);
        item.m_RewardText = label;
        var flag = UIKit.Image(rt, "m_RightFlag", UIKit.CircleSprite, Palette.Leaf);
        UIKit.Place(flag.rectTransform, new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(44, 44));
        var mark = UIKit.Label(flag.transform, "Tick", "✓", 28, Color.white);
        mark.rectTransform.Stretch();
        flag.gameObject.SetActive(false);
        item.m_RightFlag = flag.gameObject;
        return item;
    }
}
