/*
 * Builds the accumulation panel and its gift box entirely in code. RegisterAll hands Build to the
 * TemplateRegistry under the panel's name, so it has to run before that name can be built. Build
 * lays out the dialog and stores each finished part in a field of the UIAccumulation component;
 * BuildNode does the same for the one node template and its AccumulationItem. GiftBox supplies the
 * skeleton for the node's box, with clips named by AccumulationItem's constants, so the item can
 * play them by those names.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The accumulation panel's template: title ribbon, amount held with the currency icon, count-down, help and
/// preview buttons, the vertical bar with its node views in a scroll list, and the play button; and the gift box's
/// clip ("idle2" open at rest, "open" the lid flying off).
/// </summary>
public static class AccumulationTemplates
{
    /// <summary>
    /// BuildNode loads the body twice: for the still picture, which has a fallback, and for the
    /// skeleton, which needs the lid as well.
    /// </summary>
    public const string BoxBodyArt = "Texture/Reward/Box_Body";
    public const string BoxLidArt = "Texture/Reward/Box_Lid";

    /// <summary>The panel's body size and the bar view's height.</summary>
    public static readonly Vector2 BodySize = new(640, 1120);
    /// <summary>
    /// Build adds half of this to 160 to get the view's centre, so the view's bottom edge stays 160
    /// above the body's bottom whatever the height.
    /// </summary>
    public const float BarViewHeight = 830;

    /// <summary>A node view's size; its box sits on the bar where the bar reaches the node.</summary>
    public static readonly Vector2 NodeSize = new(500, 140);

    public static void RegisterAll() => TemplateRegistry.Register(UIAccumulation.PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        // The root is discarded because the method returns the object that carries the panel
        // component.
        var panel = PanelSettings.BackdropDialog<UIAccumulation>(UIAccumulation.PanelName, d, BodySize, out _, out var body);
        panel.TitleText = UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(440, 90), new Vector2(420, 76), 40), null, "");
        panel.CloseBtn = UIKit.CloseButton(body, 18);

        var header = UIKit.Rect("Header", body);
        // Inside the 580 wide header the icon covers x 8 to 72, the amount 80 to 260 and the
        // count-down 330 to 570, so widening one means moving its neighbours.
        UIKit.Place(header, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(580, 80));
        var icon = UIKit.Image(header, "Icon", UIKit.CircleSprite, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(64, 64));
        panel.Icon = icon;
        var held = UIKit.Label(header, "CurCollectText", "0", 44, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(held.rectTransform, new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(180, 70));
        held.fontStyle = FontStyle.Bold;
        panel.CurCollectText = held;
        panel.CutDown = ActivityCountDownPill.Add(header, "CutDown", new Vector2(1, 0.5f), new Vector2(-130, 0), new Vector2(240, 56), 30);

        panel.HelpBtn = ActivityPanelParts.HelpButton(body);
        var corner = UIKit.Rect("Corner", panel.HelpBtn.transform);
        UIKit.Place(corner, new Vector2(1, 0), Vector2.Zero, new Vector2(8, 8));

        var view = UIKit.Rect("BarView", body);
        UIKit.Place(view, new Vector2(0.5f, 0), new Vector2(0, 160 + BarViewHeight / 2), new Vector2(580, BarViewHeight));
        var (scroll, bars) = UIKit.ScrollList(view, "BarBox", vertical: true);
        // Anchors and pivot at the bottom centre keep the content's foot fixed: a change of its
        // height moves only the top edge, and the bar grows upwards.
        bars.anchorMin = bars.anchorMax = bars.pivot = new Vector2(0.5f, 0);
        bars.sizeDelta = new Vector2(580, 689);
        bars.anchoredPosition = Vector2.Zero;
        // Zero is the lower end of the scroll range, so the list opens where the bar begins.
        scroll.verticalNormalizedPosition = 0;
        var track = UIKit.Image(bars, "BarTrack", UIKit.BoxSprite, Palette.Wood.WithAlpha(0.18f));
        // Anchored from bottom to top with a height delta of 0, the track takes its height from
        // the content and follows when that is resized. Its centre at x 140 meets the nodes' count
        // badges: a 500 wide node centred in 580 starts at 40, and its badge sits 100 further in.
        track.rectTransform.anchorMin = new Vector2(0, 0);
        track.rectTransform.anchorMax = new Vector2(0, 1);
        track.rectTransform.pivot = new Vector2(0.5f, 0);
        track.rectTransform.anchoredPosition = new Vector2(140, 0);
        track.rectTransform.sizeDelta = new Vector2(26, 0);
        var fill = UIKit.Image(track.transform, "AwardSlider", UIKit.BoxSprite, Palette.Gold);
        // The pivot at the foot makes the fill rise from the bottom as its height grows. It starts
        // at height 0, an empty bar, and has the track's width of 26.
        fill.rectTransform.anchorMin = fill.rectTransform.anchorMax = fill.rectTransform.pivot = new Vector2(0.5f, 0);
        fill.rectTransform.anchoredPosition = Vector2.Zero;
        fill.rectTransform.sizeDelta = new Vector2(26, 0);
        panel.AwardSlider = fill.rectTransform;
        var nodes = UIKit.Rect("ParentRect", bars);
        nodes.Stretch();
        // Nodes are placed by their bottom edge, so half a node's height (70) is taken off: a node
        // at y 0 then has its centre at _pre + _head + buffer / 2. The three values are read from
        // the new component, so they must already hold their figures here.
        nodes.anchoredPosition = new Vector2(0, panel._pre + panel._head + panel.buffer / 2 - NodeSize.Y / 2);
        panel.ParentRect = nodes;
        panel.NodeGoTemplate = BuildNode(nodes);

        var end = UIKit.Label(body, "EndText", "", 30, Palette.Coral);
        // The text covers y 130 to 170, just above the play button, whose top edge is at 128.
        UIKit.Place(end.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(400, 40));
        panel.EndText = end;
        panel.EnterCommonLevelBtn = UIKit.LocalisedButton(body, "EnterCommonLevelBtn", "NotEnough_Play", "Play", Palette.Leaf,
            new Vector2(70, 80), new Vector2(300, 96), 38, new Vector2(0.5f, 0));
        panel.PreviewBtn = UIKit.LocalisedButton(body, "PreviewBtn", "Accumulation_Preview", "Preview", Palette.Sky,
            new Vector2(-190, 80), new Vector2(180, 80), 30, new Vector2(0.5f, 0));
        return panel.gameObject;
    }

    // one node: the amount on the bar, the gift box, the reward with its count or name, the claimed mark
    private static AccumulationItem BuildNode(RectTransform parent)
    {
        var rt = UIKit.Rect("NodeGoTemplate", parent);
        // The bottom pivot is what the ParentRect offset in Build allows for; changing one without
        // the other shifts the nodes against the bar.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0);
        rt.sizeDelta = NodeSize;
        var item = rt.gameObject.AddComponent<AccumulationItem>();
        // Both backgrounds fill the same 400 x 124 rectangle, so switching between them moves
        // nothing. Its left edge runs through the centre of the count badge, which is created
        // later and so lies on top.
        var notGain = UIKit.Image(rt, "NotGainBG", UIKit.PanelSprite, Color.white);
        UIKit.Place(notGain.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(400, 124));
        item.NotGainBG = notGain.gameObject;
        var gain = UIKit.Image(rt, "GainBG", UIKit.PanelSprite, Palette.Leaf.WithAlpha(0.35f));
        UIKit.Place(gain.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(400, 124));
        item.GainBG = gain.gameObject;

        var badge = UIKit.Image(rt, "CountBadge", UIKit.CircleSprite, Palette.Gold);
        UIKit.Place(badge.rectTransform, new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(70, 70));
        var count = UIKit.Label(badge.transform, "CountText", "0", 28, Palette.Wood);
        count.rectTransform.Stretch();
        count.fontStyle = FontStyle.Bold;
        // Long amounts shrink down to size 14 to stay within the 70 wide disc.
        count.Fit(14, 28);
        item.CountText = count;

        // A missing body picture falls back to the plain box sprite, so the closed box shows in
        // either case, tinted grey.
        var closed = UIKit.Image(rt, "NotBox", GameAssets.LoadSprite(BoxBodyArt) ?? UIKit.BoxSprite, new Color(0.75f, 0.75f, 0.75f, 1));
        UIKit.Place(closed.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-80, -6), new Vector2(100, 78));
        item.NotBox = closed.gameObject;
        var boxRt = UIKit.Rect("BoxSpine", rt);
        UIKit.Place(boxRt, new Vector2(0.5f, 0.5f), new Vector2(-80, 0), new Vector2(120, 120));
        var spine = boxRt.gameObject.AddComponent<SkeletonGraphic>();
        spine.raycastTarget = false;
        var body = GameAssets.LoadSprite(BoxBodyArt);
        var lid = GameAssets.LoadSprite(BoxLidArt);
        // The skeleton needs both pictures. If either is missing the component is still handed to
        // the item, but without skeleton data.
        if (body != null && lid != null) spine.skeletonDataAsset = SkeletonDataAsset.CreateRuntimeInstance(GiftBox(body, lid));
        item.BoxSpine = spine;

        var show = UIKit.Image(rt, "ShowImage", UIKit.CircleSprite, Color.white);
        UIKit.Place(show.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(60, 10), new Vector2(76, 76));
        item.ShowImage = show;
        var goods = UIKit.Label(rt, "GoodsCount", "", 30, Palette.Wood);
        UIKit.Place(goods.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(60, -42), new Vector2(140, 36));
        goods.fontStyle = FontStyle.Bold;
        item.GoodsCount = goods;
        var des = UIKit.Label(rt, "DesText", "", 24, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(des.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(170, 0), new Vector2(150, 100));
        des.horizontalOverflow = HorizontalWrapMode.Wrap;
        des.Fit(14, 24);
        item.DesText = des;

        var ok = UIKit.Image(rt, "OK", UIKit.CircleSprite, Palette.Leaf);
        UIKit.Place(ok.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-40, -40), new Vector2(48, 48));
        var tick = UIKit.Label(ok.transform, "Tick", "✓", 34, Color.white);
        tick.rectTransform.Stretch();
        item.OK = ok.gameObject;

        // A transparent image gives the button something to hit. Created last, it lies above the
        // other parts, and it matches the backgrounds' rectangle, so the left half of the badge is
        // outside the press area.
        var hit = UIKit.Image(rt, "Btn", UIKit.WhiteSprite, Color.clear, true);
        UIKit.Place(hit.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(400, 124));
        item.Btn = hit.gameObject.AddComponent<Button>();
        item.Btn.targetGraphic = hit;
        return item;
    }

    /// <summary>The gift box: "idle2" the lid lying open beside the box with a gentle bob, "open" the lid flying off (0.6 s).</summary>
    public static SkeletonData GiftBox(Sprite body, Sprite lid)
    {
        var data = new SkeletonData("AccumulationGiftBox");
        // The skin's keys below must equal the slots' AttachmentName, or a slot finds no picture.
        // Both images use the same 0.45, which keeps lid and body in proportion.
        var bodyImg = data.Images["body"] = new ClipImage("body", body, 0.45f);
        var lidImg = data.Images["lid"] = new ClipImage("lid", lid, 0.45f);
        var skin = data.AddSkin("default");
        skin.SetAttachment("body", bodyImg);
        skin.SetAttachment("lid", lidImg);
        // Body and lid hang from the root slot, and the lid is added after the body so that it is
        // drawn over it.
        var root = data.AddSlot("root");
        var b = data.AddSlot("body", root);
        b.AttachmentName = "body";
        b.Y = -14;
        var l = data.AddSlot("lid", root);
        l.AttachmentName = "lid";
        l.Y = 30;

        var open = new ClipAnimation(AccumulationItem.OpenAnimation, 0.6f);
        // The lid's keys climb to y 70 at 0.25 s and then drop to (34, 44), which gives the flight
        // its arc.
        var move = new ClipTimeline(l.Index, TimelineProperty.Translate);
        move.AddKey(0, new Vector4(0, 30, 0, 0));
        move.AddKey(0.25f, new Vector4(10, 70, 0, 0));
        move.AddKey(0.6f, new Vector4(34, 44, 0, 0));
        var turn = new ClipTimeline(l.Index, TimelineProperty.Rotate);
        turn.AddKey(0, Vector4.Zero);
        turn.AddKey(0.6f, new Vector4(-28, 0, 0, 0));
        // The body alone widens to 1.1 and flattens to 0.9 at 0.12 s, and is back to full shape at
        // 0.3 s, while the lid is still moving.
        var squash = new ClipTimeline(b.Index, TimelineProperty.Scale);
        squash.AddKey(0, Vector4.One);
        squash.AddKey(0.12f, new Vector4(1.1f, 0.9f, 0, 0));
        squash.AddKey(0.3f, Vector4.One);
        open.Timelines.Add(move);
        open.Timelines.Add(turn);
        open.Timelines.Add(squash);
        data.Animations.Add(open);

        var idle = new ClipAnimation(AccumulationItem.IdleAnimation, 1.6f);
        // The first key repeats the end of the opening clip, (34, 44), so the lid does not jump
        // when one follows the other. The first and last keys are equal too, so the 4 unit bob
        // repeats without a step.
        var rest = new ClipTimeline(l.Index, TimelineProperty.Translate);
        rest.AddKey(0, new Vector4(34, 44, 0, 0));
        rest.AddKey(0.8f, new Vector4(34, 48, 0, 0));
        rest.AddKey(1.6f, new Vector4(34, 44, 0, 0));
        // Two equal keys hold the lid at the -28 where the opening clip leaves it; without them
        // this clip would say nothing about its angle.
        var tilt = new ClipTimeline(l.Index, TimelineProperty.Rotate);
        tilt.AddKey(0, new Vector4(-28, 0, 0, 0));
        tilt.AddKey(1.6f, new Vector4(-28, 0, 0, 0));
        idle.Timelines.Add(rest);
        idle.Timelines.Add(tilt);
        data.Animations.Add(idle);
        return data;
    }
}
