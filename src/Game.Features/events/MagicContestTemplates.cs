/*
 * Builds the magic contest's dialog in code and hands its parts to the UIMagicActivity component
 * through fields. RegisterAll puts Build into the template registry under the panel's own name,
 * and Build then runs with the descriptor. The parts are stacked downwards from the top edge of
 * the body, with the buttons measured from its bottom edge. Several parts share one place on
 * purpose, because they stand for different states of a stage; Build hides none of them, so
 * choosing between them is left to the panel. Texts that depend on the stage start empty.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The magic contest panel's template: the stage title, the hat between the stage arrows, the goal, the progress bar
/// with its number or the finished or locked mark, the reward list, the go, receive and complete buttons and the
/// count-down.
/// </summary>
public static class MagicContestTemplates
{
    public static readonly Vector2 BodySize = new(640, 980);

    public static void RegisterAll() => TemplateRegistry.Register(UIMagicActivity.PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIMagicActivity>(UIMagicActivity.PanelName, d, BodySize, out _, out var body);
        // The null key and empty text leave the ribbon blank, as the title depends on the stage
        // shown.
        panel.stageTitle = UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(440, 90), new Vector2(420, 76), 40) { TitleName = "stageTitle" }, null, "");
        panel.closeBtn = UIKit.CloseButton(body, 18);
        panel.countDown = ActivityCountDownPill.Add(body, "countDown", new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(260, 56), 30);

        // Starts with the first hat picture; if that cannot be loaded, a plain circle takes its
        // place, so the image still has a sprite.
        var hat = UIKit.Image(body, "imageHat", GameAssets.LoadSprite(UIMagicActivity.HatArt + "1") ?? UIKit.CircleSprite, Color.white);
        UIKit.Place(hat.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -290), new Vector2(200, 200));
        panel.imageHat = hat;
        panel.preBtn = UIKit.Button(body, "preBtn", "<", Palette.Sky, new Vector2(80, -290), new Vector2(80, 80), 40, new Vector2(0, 1));
        panel.nextBtn = UIKit.Button(body, "nextBtn", ">", Palette.Sky, new Vector2(-80, -290), new Vector2(80, 80), 40, new Vector2(1, 1));

        panel.goalDesc = Label(body, "goalDesc", -440, 34, Palette.Wood);
        // The track is a faint strip 460 wide, and the fill is its child, so the fill's anchors
        // are fractions of the track.
        var track = UIKit.Image(body, "sliderTrack", UIKit.BoxSprite, Palette.Wood.WithAlpha(0.18f));
        UIKit.Place(track.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -510), new Vector2(460, 30));
        var fill = UIKit.Image(track.transform, "slider", UIKit.BoxSprite, Palette.Leaf);
        fill.rectTransform.anchorMin = Vector2.Zero;
        // Both anchors sit at the left edge with no extra size, so the bar starts empty. Its width
        // follows anchorMax.x: 0.4 would give 184 of the 460 units.
        fill.rectTransform.anchorMax = new Vector2(0, 1);
        fill.rectTransform.sizeDelta = Vector2.Zero;
        fill.rectTransform.anchoredPosition = Vector2.Zero;
        fill.rectTransform.pivot = new Vector2(0, 0.5f);
        panel.slider = fill.rectTransform;
        panel.progressNum = Label(body, "progressNum", -560, 30, Palette.Wood);
        // The finished and locked marks lie at the same height, over the bar's strip, so they are
        // meant to be seen one at a time and in place of the bar.
        panel.completeText = Label(body, "completeText", -520, 36, Palette.Leaf);
        UIKit.Localise(panel.completeText, "Task_Finish");
        // A child of the text, so the tick is shown and hidden together with it, to the left of
        // the words.
        Tick(panel.completeText.rectTransform, 44, Palette.Leaf, new Vector2(-78, 0));
        panel.unOpenText = Label(body, "unOpenText", -520, 32, Palette.Coral);
        UIKit.Localise(panel.unOpenText, "Tips_Locked");

        var list = UIKit.Rect("scrollViewObj", body);
        UIKit.Place(list, new Vector2(0.5f, 1), new Vector2(0, -680), new Vector2(560, 130));
        panel.scrollViewObj = list.gameObject;
        var parent = UIKit.Rect("rewardParent", list);
        parent.Stretch();
        // Centres the rewards in a row. At 110 wide with gaps of 20, four take 500 of the 560
        // units; five would need 630.
        var layout = parent.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 20;
        layout.childAlignment = TextAnchor.MiddleCenter;
        panel.rewardParent = parent;
        // The template is itself a child of the row, so it takes up a place in the layout while
        // active, and code that clears the row must spare it.
        panel.rewardItemTemplate = RewardView(parent);

        // The three buttons from here on have the same place and size, so one at a time should be
        // active. This one's text is kept in a field so that its caption can be changed.
        panel.operateBtn = UIKit.Button(body, "operateBtn", "Play", Palette.Leaf, new Vector2(0, 90), new Vector2(300, 96), 38, new Vector2(0.5f, 0));
        panel.operateBtnText = panel.operateBtn.GetComponentInChildren<Text>();
        panel.receiveBtn = UIKit.LocalisedButton(body, "receiveBtn", "ExtraWordAward_Claim", "Claim", Palette.Gold, new Vector2(0, 90), new Vector2(300, 96), 38, new Vector2(0.5f, 0));
        // Has no caption; the white tick on it says that the stage is done.
        panel.completeBtn = UIKit.Button(body, "completeBtn", "", Palette.Leaf, new Vector2(0, 90), new Vector2(300, 96), 38, new Vector2(0.5f, 0));
        Tick((RectTransform)panel.completeBtn.transform, 60, Color.white, Vector2.Zero);
        return panel.gameObject;
    }

    /// <summary>
    /// A line of text 560 by 60, centred across the body; y is negative, counted down from the top
    /// edge.
    /// </summary>
    private static Text Label(RectTransform body, string name, float y, int size, Color colour)
    {
        var label = UIKit.Label(body, name, "", size, colour);
        UIKit.Place(label.rectTransform, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(560, 60));
        return label;
    }

    // the finished mark
    private static void Tick(RectTransform parent, float size, Color colour, Vector2 at)
    {
        // The sprite already carries the colour, so the image's own tint stays white; tinting
        // again would darken it.
        var tick = UIKit.Image(parent, "Tick", UIKit.Tick(colour), Color.white);
        UIKit.Place(tick.rectTransform, new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
    }

    // one reward: the goods icon and its count
    private static GameObject RewardView(RectTransform parent)
    {
        // The result is a bare object with no component holding its parts, so code that fills a
        // copy has to find "icon" and "countText" by name or type. Renaming them can break that.
        var rt = UIKit.Rect("rewardItemTemplate", parent);
        rt.sizeDelta = new Vector2(110, 120);
        var icon = UIKit.Image(rt, "icon", UIKit.CircleSprite, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -45), new Vector2(80, 80));
        var count = UIKit.Label(rt, "countText", "", 28, Palette.Wood);
        UIKit.Place(count.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(110, 36));
        return rt.gameObject;
    }
}
