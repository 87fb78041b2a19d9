using System.Numerics;
using Engine.Rendering;
using Engine.UI;

/// <summary>The activities' count-down look: a dark wood pill with the white time left on it, counted by its <see cref="UICountDown"/>.</summary>
public static class ActivityCountDownPill
{
    /// <summary>Adds the pill <paramref name="name"/> to a parent, placed from <paramref name="anchor"/>; the count-down is on the pill.</summary>
    public static UICountDown Add(RectTransform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, int fontSize, int minFontSize = 0)
    {
        var pill = UIKit.Image(parent, name, UIKit.PanelSprite, Palette.Wood.WithAlpha(0.85f));
        UIKit.Place(pill.rectTransform, anchor, pos, size);
        var text = UIKit.Label(pill.transform, "Text", "", fontSize, Color.white);
        text.rectTransform.Stretch();
        if (minFontSize > 0) text.Fit(minFontSize, fontSize);
        var count = pill.gameObject.AddComponent<UICountDown>();
        count.m_TimeText = text;
        return count;
    }
}
