using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The level screen's advertisement pieces: the watch-video place of the skill bar with its two buttons (the
/// watch-video button with the videos left on a badge, and the high-value offer's button, slid out to the left), and
/// the ad badge "UIs/GameWord/ItemPrefab/AdSkillTip" put on a hint button that is offered for a video.
/// </summary>
public static class LevelAdTemplates
{
    public const string AdSkillTipName = "AdSkillTip";
    public const float TipWidth = 70, TipHeight = 40;

    public static void RegisterTemplates() => TemplateRegistry.Register(AdSkillTipName, _ => BuildAdSkillTip());

    /// <summary>Turns the skill bar's video place into the watch-video component with its two buttons.</summary>
    public static void DressVideoButton(RectTransform video)
    {
        if (video.GetComponent<Image>() is { } own)
        {
            own.enabled = false;
            own.raycastTarget = false;
        }
        if (video.GetComponent<Button>() is { } plain) plain.enabled = false;
        var component = video.gameObject.AddComponent<WatchVideo>();
        var normal = RoundButton(video, "NormalAdBtn", Palette.Gold, GameAssets.LoadSprite(DailySignTemplates.VideoIcon) ?? UIKit.Star(Color.white));
        var badge = UIKit.Image(normal.transform, "RemainCountIcon", UIKit.CircleSprite, Palette.Coral);
        UIKit.Place(badge.rectTransform, new Vector2(1, 1), new Vector2(-12, -12), new Vector2(42, 42));
        var count = UIKit.Label(badge.transform, "RemainCount", "", 26, Color.white);
        count.rectTransform.Stretch();
        component.normalAdBtn = normal;
        component.RemainCount = count;
        component.RemainCountIcon = badge.gameObject;
        var precious = RoundButton(video, "PreciousAdBtn", Palette.Coral, UIKit.Star(Palette.Gold));
        var rt = (RectTransform)precious.transform;
        rt.anchoredPosition = new Vector2(WatchVideo.OutX, 0);
        component.preciousAdBtn = precious;
    }

    private static Button RoundButton(RectTransform parent, string name, Color face, Sprite icon)
    {
        var disc = UIKit.Image(parent, name, UIKit.CircleSprite, face, true);
        UIKit.Place(disc.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PlayTemplates.ButtonSize, PlayTemplates.ButtonSize));
        var picture = UIKit.Image(disc.transform, "Icon", icon, Color.white);
        UIKit.Place(picture.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        picture.preserveAspect = true;
        var button = disc.gameObject.AddComponent<Button>();
        button.targetGraphic = disc;
        button.pressedScale = 0.92f;
        return button;
    }

    /// <summary>
    /// The ad badge: it covers the whole hint button, so a tap anywhere on the button plays the video, and shows a green
    /// pill with a video mark and "AD" over the button's upper edge.
    /// </summary>
    public static GameObject BuildAdSkillTip()
    {
        var rt = UIKit.Rect(AdSkillTipName, null);
        rt.gameObject.layer = UIKit.UILayerIndex;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        var cover = UIKit.Image(rt, "Cover", UIKit.WhiteSprite, Color.clear, true);
        cover.rectTransform.Stretch();
        var pill = UIKit.Image(rt, "Back", UIKit.ButtonSprite, Palette.Leaf, true);
        UIKit.Place(pill.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(TipWidth + 30, TipHeight + 8));
        var mark = UIKit.Image(pill.transform, "Video", GameAssets.LoadSprite(DailySignTemplates.VideoIcon) ?? UIKit.Star(Color.white), Color.white);
        UIKit.Place(mark.rectTransform, new Vector2(0, 0.5f), new Vector2(26, 1), new Vector2(30, 30));
        var text = UIKit.Label(pill.transform, "Text", "AD", 24, Color.white);
        UIKit.Place(text.rectTransform, new Vector2(1, 0.5f), new Vector2(-32, 1), new Vector2(52, 34));
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = cover;
        button.pressedScale = 0.92f;
        return rt.gameObject;
    }
}
