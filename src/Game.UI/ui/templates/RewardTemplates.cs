/*
 * Builds the node trees of the reward pop-ups in code and stores the nodes each panel component
 * works on in its public fields. RegisterAll enters the three builders in TemplateRegistry, which
 * then makes a panel from a TemplateDescriptor. BuildGetReward lays out the shared reward face,
 * and the box variant calls it first, then adds a box page and an Animator to the same root.
 * BoxController builds the clips for that Animator; they find their targets by the node names
 * "Lid", "Body" and "Rays", so names, tree and clips must change together. Art is looked up by
 * path, and a plain UIKit shape with a tint stands in when a sprite is not found.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Tweening;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the reward pop-ups, registered by name: "UIGetReward" (the ribbon title, the reward page with rows
/// of item frames, the refund page with its cards, the OK button), "UIGetRewardWithBox" (the same behind a gift box
/// page whose box has the states "box_idle", "box_doudong" and "box_open") and "UIReward" (the preview bubble).
/// </summary>
public static class RewardTemplates
{
    public const string RibbonArt = "Texture/Reward/Reward_Ribbon";
    public const string ItemFrameArt = "Texture/Reward/Reward_ItemFrame";
    public const string CardArt = "Texture/Reward/Reward_Card";
    public const string RaysArt = "Texture/Reward/Reward_Rays";
    public const string BoxBodyArt = "Texture/Reward/Box_Body";
    public const string BoxLidArt = "Texture/Reward/Box_Lid";

    /// <summary>The reward page's grid: rows of item views.</summary>
    public const int Rows = 6, Columns = 4;
    /// <summary>
    /// A full row takes 4 * 124 + 3 * 14 = 538 units, which fits PageWidth (580). Two rows take 318
    /// units, but three take 482 and already exceed ListHeight (460), so the list has to scroll
    /// from the third row on.
    /// </summary>
    public const float ItemWidth = 124, ItemHeight = 154, FrameSize = 116, ItemIconSize = 92, ItemSpacing = 14, RowSpacing = 10;
    public const float PageWidth = 580, PageHeight = 470, ListHeight = 460;

    public static void RegisterAll()
    {
        // The registry takes a function of the descriptor alone, so the typed panel that
        // BuildGetReward also hands out is dropped here; the box builder is the caller that needs
        // it.
        TemplateRegistry.Register("UIGetReward", d => BuildGetReward<UIGetReward>("UIGetReward", d, out _));
        TemplateRegistry.Register("UIGetRewardWithBox", BuildGetRewardWithBox);
        TemplateRegistry.Register("UIReward", BuildReward);
    }

    /// <summary>
    /// The fallback is a delegate, so its shape is only asked for when the path yields no sprite.
    /// Callers check for the sprite separately to pick the tint: white keeps the art's own colours,
    /// a palette colour paints the plain shape.
    /// </summary>
    private static Sprite Art(string path, Func<Sprite> fallback) => GameAssets.LoadSprite(path) ?? fallback();

    // ------------------------------------------------------------------ the reward panel

    private static GameObject BuildGetReward<T>(string name, TemplateDescriptor d, out T panel) where T : UIGetReward
    {
        // T decides which component sits on the root. The layout below touches only UIGetReward's
        // fields, so a subclass such as UIGetRewardWithBox gets the same face and adds its own
        // nodes afterwards.
        panel = PanelSettings.Root<T>(name, d, out var root);
        var body = UIKit.Rect("Main", root);
        UIKit.Place(body, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(640, 780));
        // This field and m_RewardPanel point to one and the same object, so hiding or scaling
        // either does it to both.
        panel.m_MainObj = body.gameObject;
        // the whole reward face: the box variant keeps it hidden until the box opens, then grows it
        panel.m_RewardPanel = body.gameObject;

        // Created before Back and Ribbon because later siblings are drawn over earlier ones; the
        // glow must stay behind the panel.
        var rays = UIKit.Image(body, "Rays", Art(RaysArt, () => UIKit.CircleSprite), GameAssets.LoadSprite(RaysArt) != null ? Color.white : Palette.Gold.WithAlpha(0.25f));
        UIKit.Place(rays.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(520, 520));
        var back = UIKit.Panel(body, "Back", new Vector2(620, 640));
        back.anchoredPosition = new Vector2(0, -30);

        var ribbon = UIKit.Image(body, "Ribbon", Art(RibbonArt, () => UIKit.PanelSprite), GameAssets.LoadSprite(RibbonArt) != null ? Color.white : Palette.Coral);
        UIKit.Place(ribbon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(600, 140));
        // Built empty and without a text id, unlike the OK button: the title has to be set through
        // m_Title.
        var title = UIKit.Label(ribbon.transform, "Title", "", 46, Color.white);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(440, 70));
        title.Fit(22, 46);
        UIKit.DropShadow(title, new Color(0.35f, 0.15f, 0.1f, 0.45f), 3);
        panel.m_Title = title;

        // two pages side by side in a horizontal scroll view: the rewards, then the refund
        var view = UIKit.Rect("PageView", body);
        UIKit.Place(view, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(PageWidth, PageHeight));
        var (scroll, pages) = UIKit.ScrollList(view, "Pages", vertical: false, inertia: false, touchArea: false);
        // The strip is two pages wide (1160) and hangs by its left edge, so x = 0 shows the
        // rewards and x = -580 shows the refund. A third page would need a wider strip and its own
        // offset.
        UIKit.Place(pages, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(PageWidth * 2, PageHeight), new Vector2(0, 0.5f));
        panel.m_PageView = scroll;

        var rewardPage = UIKit.Rect("RewardPanel", pages);
        UIKit.Place(rewardPage, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(PageWidth, PageHeight), new Vector2(0, 0.5f));
        BuildList(panel, rewardPage);

        var skinPage = UIKit.Rect("SkinPanel", pages);
        // Shifted by exactly one PageWidth, which puts it just outside the view while the strip is
        // at x = 0.
        UIKit.Place(skinPage, new Vector2(0, 0.5f), new Vector2(PageWidth, 0), new Vector2(PageWidth, PageHeight), new Vector2(0, 0.5f));
        BuildRefundPage(panel, skinPage);

        var ok = UIKit.LocalisedButton(body, "OkBtn", "Button_ok", "Button_ok", Palette.Leaf, new Vector2(0, -296), new Vector2(300, 100), 38);
        panel.m_OkBtn = ok;
        return root.gameObject;
    }

    private static void BuildList(UIGetReward panel, RectTransform page)
    {
        var listView = UIKit.Rect("Scroll View", page);
        UIKit.Place(listView, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PageWidth, ListHeight));
        // the whole list area takes drags, so a long list scrolls from anywhere on it
        var (_, content) = UIKit.ScrollList(listView, "Content", vertical: true, ScrollRect.MovementType.Elastic);
        // Anchor and pivot both sit at the top edge, so extra height extends downwards and the
        // first row stays in reach. With all rows shown the content needs 6 * 154 + 5 * 10 = 974
        // units against the 460 visible.
        UIKit.Place(content, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(PageWidth, ListHeight), new Vector2(0.5f, 1));
        UIKit.Stack<VerticalLayoutGroup>(content, RowSpacing, TextAnchor.MiddleCenter);
        panel.m_ScrollContent = content;

        // Looked up once ahead of the loops, as all 24 item views share the same frame sprite and
        // the same tint choice.
        var frame = Art(ItemFrameArt, () => UIKit.BoxSprite);
        var framed = GameAssets.LoadSprite(ItemFrameArt) != null;
        for (var r = 0; r < Rows; r++)
        {
            var row = UIKit.Rect("Row" + r, content);
            UIKit.Place(row, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(PageWidth, ItemHeight));
            var line = UIKit.Stack<HorizontalLayoutGroup>(row, ItemSpacing, TextAnchor.MiddleCenter);
            // All views are built up front and left active; how many are shown for a given reward
            // is not decided here. The return value is dropped, since the list below is given the
            // content node rather than the single items.
            for (var c = 0; c < Columns; c++) Item(row, "Item" + c, frame, framed);
        }
        // The control sits on the page but works on the scrolled content, so it is wired only once
        // the rows exist under that node.
        var list = page.gameObject.AddComponent<UICommonRewardList>();
        list.m_ItemContent = content;
        panel.m_RewardListControl = list;
    }

    /// <summary>One item view: the frame, the goods icon in it and the count below.</summary>
    private static UICommonRewardItem Item(RectTransform row, string name, Sprite frame, bool framed)
    {
        var rt = UIKit.Rect(name, row);
        UIKit.Place(rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ItemWidth, ItemHeight));
        var back = UIKit.Image(rt, "Frame", frame, framed ? Color.white : new Color(1f, 0.98f, 0.93f, 1));
        // Hung from the top edge and lowered by half its size, the frame fills the upper 116 of
        // the 154 units. The count's box, centred 18 above the bottom and 40 high, ends at 38,
        // exactly where the frame begins.
        UIKit.Place(back.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -FrameSize / 2), new Vector2(FrameSize, FrameSize));
        var icon = UIKit.Image(rt, "Icon", UIKit.Star(Palette.Gold), Color.white);
        // The icon sits 2 units below the frame's centre, leaving 14 units of frame above it and
        // 10 below.
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -FrameSize / 2 - 2), new Vector2(ItemIconSize, ItemIconSize));
        icon.preserveAspect = true;
        var num = UIKit.Label(rt, "NumText", "+0", 32, Palette.Wood);
        // The box is only 80 wide; overflow lets a long count such as "+100000" run past it on one
        // line instead of wrapping.
        num.horizontalOverflow = HorizontalWrapMode.Overflow;
        UIKit.Place(num.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(80, 40));
        var outline = num.gameObject.AddComponent<Outline>();
        outline.effectColor = Palette.Cream;
        outline.effectDistance = new Vector2(2, -2);
        var item = rt.gameObject.AddComponent<UICommonRewardItem>();
        item.m_Icon = icon;
        item.m_NumText = num;
        item.m_NumTextRectTrans = num.rectTransform;
        return item;
    }

    private static void BuildRefundPage(UIGetReward panel, RectTransform page)
    {
        var cardSprite = Art(CardArt, () => UIKit.PanelSprite);
        var carded = GameAssets.LoadSprite(CardArt) != null;
        // Shares the sprite and tint looked up above, so the three cards differ only in name,
        // place and angle.
        RectTransform Card(string name, Vector2 pos, float angle)
        {
            var img = UIKit.Image(page, name, cardSprite, carded ? Color.white : Palette.Sky);
            UIKit.Place(img.rectTransform, new Vector2(0.5f, 0.5f), pos, new Vector2(220, 264));
            img.rectTransform.localEulerAngles = new Vector3(0, 0, angle);
            return img.rectTransform;
        }
        // Built from back to front, 3, 2, 1: later siblings are drawn on top, so SkinBg1 with the
        // icon ends up in front. Reordering these calls would cover it.
        panel.m_SkinBg3 = Card("SkinBg3", new Vector2(56, 60), -10).gameObject;
        panel.m_SkinBg2 = Card("SkinBg2", new Vector2(-56, 60), 14).gameObject;
        var first = Card("SkinBg1", new Vector2(0, 60), UIGetReward.CardTilt);
        panel.m_SkinBg1 = first.gameObject;
        // A child of the front card, not of the page, so it tilts and moves along with that card.
        var skin = UIKit.Image(first, "SkinIcon", UIKit.Star(Palette.Sky), Color.white);
        UIKit.Place(skin.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -112), new Vector2(160, 160));
        skin.preserveAspect = true;
        panel.m_SkinIcon = skin;

        var refund = UIKit.Rect("Refund", page);
        UIKit.Place(refund, new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(360, 90));
        var pill = UIKit.Image(refund, "Back", UIKit.PanelSprite, new Color(0.98f, 0.91f, 0.78f, 1));
        UIKit.Around(pill.rectTransform, UIKit.PanelPad);
        var coin = UIKit.Image(refund, "ExchangeCoinIcon", UIKit.Star(Palette.Gold), Color.white);
        // The coin spans x from -108 to -32 and the amount starts at -30, so the left-aligned
        // number follows right after the coin. Moving one means moving the other.
        UIKit.Place(coin.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-70, 0), new Vector2(76, 76));
        coin.preserveAspect = true;
        panel.m_ExchangeCoinIcon = coin;
        var amount = UIKit.Label(refund, "ExchangeCoinText", "0", 46, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(amount.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(60, 0), new Vector2(180, 70));
        panel.m_ExchangeCoinText = amount;
    }

    // ------------------------------------------------------------------ the box variant

    private static GameObject BuildGetRewardWithBox(TemplateDescriptor d)
    {
        // The reward face must be built first: the box page then becomes a later sibling under the
        // same root and is drawn over it.
        var go = BuildGetReward<UIGetRewardWithBox>("UIGetRewardWithBox", d, out var panel);
        var root = go.transform;
        var page = UIKit.Blocker(root, "BoxPanel");
        panel.m_BoxPanel = page.gameObject;

        // This node carries the Animator, and the clips address its direct children by name.
        // Renaming or reparenting Rays, Body or Lid would leave their curves without a target.
        var box = UIKit.Rect("Box", page.transform);
        UIKit.Place(box, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(300, 300));
        var rays = UIKit.Image(box, "Rays", Art(RaysArt, () => UIKit.CircleSprite), GameAssets.LoadSprite(RaysArt) != null ? Color.white : Palette.Gold.WithAlpha(0.3f));
        UIKit.Place(rays.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 420));
        var bodyArt = GameAssets.LoadSprite(BoxBodyArt);
        var body = UIKit.Image(box, "Body", bodyArt ?? UIKit.BoxSprite, bodyArt != null ? Color.white : Palette.Coral);
        // The y of -50 must equal BodyY, which the clips write to this node in every state; if
        // they differ, the body jumps as soon as a state plays. The lid avoids this by using LidY
        // directly.
        UIKit.Place(body.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(220, 170));
        var lidArt = GameAssets.LoadSprite(BoxLidArt);
        var lid = UIKit.Image(box, "Lid", lidArt ?? UIKit.BoxSprite, lidArt != null ? Color.white : Palette.Gold);
        UIKit.Place(lid.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, LidY), new Vector2(240, 130));
        var animator = box.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = BoxController();
        panel.m_BoxAnimator = animator;

        // Placed under the page rather than the box, so no clip moves it, yet it disappears
        // together with the box page.
        var hint = UIKit.Label(page.transform, "TapHint", "Reward_TapToOpen", 36, Palette.Cream);
        UIKit.Localise(hint, "Reward_TapToOpen");
        UIKit.Place(hint.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -190), new Vector2(560, 60));
        var outline = hint.gameObject.AddComponent<Outline>();
        outline.effectColor = Palette.Wood;
        outline.effectDistance = new Vector2(2, -2);
        return go;
    }

    /// <summary>
    /// Resting heights in the box's own space. The lid (130 high) reaches down to 5 and the body
    /// (170 high) up to 35, so they overlap by 30 units and the box looks closed.
    /// </summary>
    private const float LidY = 70, BodyY = -50;

    /// <summary>
    /// The box's states: "box_idle" (a slow bob), "box_doudong" (a wobble, then a rest, again and again) and "box_open"
    /// (the lid flies off and fades, the body swells and vanishes, the glow flares). Every state sets every property
    /// it touches, so a box shown again starts whole.
    /// </summary>
    public static AnimatorController BoxController()
    {
        // Only states are added, no transitions, so moving from idle to wobble to open is up to
        // whoever plays them, by the names held in UIGetRewardWithBox.
        var c = new AnimatorController("RewardBox");
        var layer = c.AddLayer("Base Layer");

        var idle = new AnimationClip(UIGetRewardWithBox.StateIdle) { isLooping = true };
        // Whole must come before the clip's own curves: a later SetCurve on the same node and
        // property replaces the constant one. Called last, it would flatten the animation.
        Whole(idle, 1.6f);
        idle.SetCurve("Lid", "localPosition.y", AnimationCurve.Linear((0, LidY), (0.8f, LidY + 8), (1.6f, LidY)));
        idle.SetCurve("Rays", "localEulerAngles.z", AnimationCurve.Linear((0, 0), (1.6f, -20)));
        layer.AddState(UIGetRewardWithBox.StateIdle, idle);

        var wobble = new AnimationClip(UIGetRewardWithBox.StateWobble) { isLooping = true };
        Whole(wobble, 1.2f);
        // The shaking dies down by 0.5 s and the keys stay at 0 until 1.2 s, which makes the rest
        // between two wobbles. Between keys the value runs straight: at 0.05 s the body leans 3.5
        // degrees.
        var tilt = AnimationCurve.Linear((0, 0), (0.1f, 7), (0.2f, -7), (0.3f, 5), (0.4f, -3), (0.5f, 0), (1.2f, 0));
        wobble.SetCurve("Body", "localEulerAngles.z", tilt);
        wobble.SetCurve("Lid", "localEulerAngles.z", AnimationCurve.Linear((0, 0), (0.1f, 9), (0.2f, -9), (0.3f, 6), (0.4f, -4), (0.5f, 0), (1.2f, 0)));
        wobble.SetCurve("Lid", "localPosition.y", AnimationCurve.Linear((0, LidY), (0.15f, LidY + 14), (0.3f, LidY), (0.45f, LidY + 6), (0.6f, LidY), (1.2f, LidY)));
        wobble.SetCurve("Rays", "localEulerAngles.z", AnimationCurve.Linear((0, 0), (1.2f, -15)));
        layer.AddState(UIGetRewardWithBox.StateWobble, wobble);

        // Not looping, unlike the other two, so it plays through once and ends with lid, body and
        // rays at alpha 0.
        var open = new AnimationClip(UIGetRewardWithBox.StateOpen);
        Whole(open, 0.8f);
        // The lid first dips by 10, from 70 to 60, as a wind-up, then shoots to 300 by 0.45 s and
        // drifts on to 330 while its alpha runs out at 0.6 s.
        open.SetCurve("Lid", "localPosition.y", AnimationCurve.Linear((0, LidY), (0.1f, LidY - 10), (0.45f, LidY + 230), (0.8f, LidY + 260)));
        open.SetCurve("Lid", "localEulerAngles.z", AnimationCurve.Linear((0, 0), (0.45f, 28), (0.8f, 36)));
        open.SetCurve("Lid", "alpha", AnimationCurve.Linear((0, 1), (0.3f, 1), (0.6f, 0), (0.8f, 0)));
        // A squeeze to 0.9, a swell to 1.15, then the collapse. The fade overlaps it: at 0.6 s the
        // body is at about 0.47 of its size and half transparent.
        open.SetCurve("Body", "scale", AnimationCurve.Linear((0, 1), (0.1f, 0.9f), (0.35f, 1.15f), (0.7f, 0.2f), (0.8f, 0)));
        open.SetCurve("Body", "alpha", AnimationCurve.Linear((0, 1), (0.45f, 1), (0.75f, 0), (0.8f, 0)));
        open.SetCurve("Rays", "scale", AnimationCurve.Linear((0, 1), (0.4f, 1.6f), (0.8f, 2.2f)));
        open.SetCurve("Rays", "alpha", AnimationCurve.Linear((0, 1), (0.4f, 1), (0.8f, 0)));
        layer.AddState(UIGetRewardWithBox.StateOpen, open);
        return c;
    }

    /// <summary>Constant keys for every property the box's clips move, so each state starts from the whole box.</summary>
    private static void Whole(AnimationClip clip, float length)
    {
        // The constant curves below run from 0 to this length, and the callers' own curves end on
        // the same time, so a clip's length has to be changed in both places.
        clip.length = length;
        clip.SetCurve("Lid", "localPosition.y", AnimationCurve.Linear((0, LidY), (length, LidY)));
        clip.SetCurve("Lid", "localEulerAngles.z", AnimationCurve.Linear((0, 0), (length, 0)));
        clip.SetCurve("Lid", "alpha", AnimationCurve.Linear((0, 1), (length, 1)));
        // None of the three clips replaces this curve, so the body stays at BodyY in each state
        // and only turns, scales or fades.
        clip.SetCurve("Body", "localPosition.y", AnimationCurve.Linear((0, BodyY), (length, BodyY)));
        clip.SetCurve("Body", "localEulerAngles.z", AnimationCurve.Linear((0, 0), (length, 0)));
        clip.SetCurve("Body", "scale", AnimationCurve.Linear((0, 1), (length, 1)));
        clip.SetCurve("Body", "alpha", AnimationCurve.Linear((0, 1), (length, 1)));
        // Opening leaves the rays at scale 2.2 and alpha 0. Without this key and the next, a box
        // returning to idle would keep them huge and invisible, as the idle clip itself only turns
        // them.
        clip.SetCurve("Rays", "scale", AnimationCurve.Linear((0, 1), (length, 1)));
        clip.SetCurve("Rays", "alpha", AnimationCurve.Linear((0, 1), (length, 1)));
        clip.SetCurve("Rays", "localEulerAngles.z", AnimationCurve.Linear((0, 0), (length, 0)));
    }

    // ------------------------------------------------------------------ the preview bubble

    private static GameObject BuildReward(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIReward>("UIReward", d, out var root);
        // Created before the bubble, so it lies behind it and catches the taps that land beside
        // it. The click handler is not attached here.
        var close = UIKit.Blocker(root, "panel_Button");
        panel.panel_Button = close.gameObject.AddComponent<Button>();

        var bubble = UIKit.Rect("rewardBubble", root);
        UIKit.Place(bubble, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 220));
        panel.rewardBubble = bubble;
        panel.m_MainObj = bubble.gameObject;

        var main = UIKit.Rect("main", bubble);
        // Raised by 14 to make room for the arrow: main covers y from -74 to 102 and the arrow
        // from -110 to -70, so the two overlap by 4 units and no gap shows.
        UIKit.Place(main, new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(400, 176));
        var back = UIKit.Image(main, "Back", UIKit.PanelSprite, Color.white);
        UIKit.Around(back.rectTransform, UIKit.PanelPad);
        panel.main = main;

        var arrow = UIKit.Rect("arr", bubble);
        UIKit.Place(arrow, new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(40, 40));
        var tip = UIKit.Image(arrow, "Arrow", UIKit.TriangleDown(Color.white), Color.white);
        tip.rectTransform.Stretch();
        // Set after Stretch, which lays the image over the whole arrow rect; this then shifts only
        // the top edge, by the stem's height.
        tip.rectTransform.offsetMax = new Vector2(0, UIKit.ArrowStem);
        panel.arr = arrow;

        var grid = UIKit.Rect("itemContent", main);
        grid.Stretch();
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(100, 140);
        layout.spacing = new Vector2(12, 0);
        layout.childAlignment = TextAnchor.MiddleCenter;
        // One fixed row, so more rewards add columns. Three cells take 3 * 100 + 2 * 12 = 324 of
        // the 400 units; a fourth would need 436, more than the bubble's built width.
        layout.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        layout.constraintCount = 1;
        panel.itemContent = layout;

        var model = UIKit.Rect("model", grid);
        UIKit.Place(model, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 140));
        var icon = UIKit.Image(model, "Icon", UIKit.Star(Palette.Gold), Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(UIReward.IconSize, UIReward.IconSize));
        icon.preserveAspect = true;
        var text = UIKit.Label(model, "Text", "x 1", 30, UIReward.Gray);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        UIKit.Place(text.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(100, 40));
        // The pattern for one reward stays inactive, so the grid gives it no cell. A copy of it
        // starts inactive too and has to be switched on.
        model.gameObject.SetActive(false);
        panel.model = model.gameObject;
        return root.gameObject;
    }
}
