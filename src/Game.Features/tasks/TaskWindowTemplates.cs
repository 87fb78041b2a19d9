/*
 * Builds three UI panels in code and registers each builder under its panel's name, so RegisterAll
 * has to run before the registry is asked for one of them. Each builder gets a root and its panel
 * component from PanelSettings, hangs the children below it with UIKit, stores the parts that
 * change at run time in the component's public fields, and returns the root object. Texts, prices
 * and visibility set here are only the starting state; in the speed-up window, UIFinishTask
 * overwrites them and binds the buttons when it shows. The tip also gets an animator whose clips
 * find their target by child name, so names and hierarchy matter as much as positions.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Tweening;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the task windows over the home map: the speed-up window "UIFinishTask", the build-time bubble
/// "UITaskLeftTimeBubble" (its run look with the timer, its complete look with the bouncing button) and the new-task
/// tip "UITaskTip" (normal and festival backgrounds, its opening and its closing state "UITaskTip_a3").
/// </summary>
public static class TaskWindowTemplates
{
    public const string CoinArt = "Texture/ItemIcon/Item_1";
    public const string CardArt = "Texture/ItemIcon/Item_6";

    /// <summary>
    /// Only hands over the builder methods; no panel is built by this call.
    /// </summary>
    public static void RegisterAll()
    {
        TemplateRegistry.Register(UIFinishTask.PanelName, BuildFinishTask);
        TemplateRegistry.Register(UITaskLeftTimeBubble.PanelName, BuildBubble);
        TemplateRegistry.Register(UITaskTip.PanelName, BuildTip);
    }

    /// <summary>
    /// The fallback is a delegate so that the substitute shape is drawn only when the sprite fails
    /// to load and comes back null.
    /// </summary>
    private static Sprite Art(string path, Func<Sprite> fallback) => GameAssets.LoadSprite(path) ?? fallback();

    /// <summary>
    /// Changes the given label in place and returns the same instance, so the result may be
    /// ignored.
    /// </summary>
    private static Text Shadowed(Text t)
    {
        UIKit.DropShadow(t, new Color(0, 0, 0, 0.22f));
        return t;
    }

    // ------------------------------------------------------------------ the speed-up window

    private static GameObject BuildFinishTask(TemplateDescriptor d)
    {
        var panel = PanelSettings.Dialog<UIFinishTask>(UIFinishTask.PanelName, d, new Vector2(620, 760), out var root, out var body);

        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(380, 86), new Vector2(360, 74), 42, TitleOnRibbon: false) { RibbonName = "TitleRibbon", Shadow = new Color(0, 0, 0, 0.22f) }, "FinishTask_Title", "FinishTask_Title");

        var close = UIKit.Button(body, "Button_Close", "", Palette.Coral, Vector2.Zero, new Vector2(80, 80));
        // Replaces the position given at creation: anchor (1, 1) ties the button to the top right
        // corner, and -16, -16 moves it left and down from there.
        UIKit.Place((RectTransform)close.transform, new Vector2(1, 1), new Vector2(-16, -16), new Vector2(80, 80));
        var cross = UIKit.Image(close.transform, "Icon", UIKit.Cross(Color.white), Color.white);
        // Half of ButtonEdge lifts the cross to the middle of the button's face, above its lower
        // edge. The price icon, the clock and their labels use the same lift.
        UIKit.Place(cross.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, UIKit.ButtonEdge / 2), new Vector2(46, 46));
        panel.Button_Close = close;

        // the heroine on a soft round floor, at her native size
        var floor = UIKit.Image(body, "Floor", UIKit.CircleSprite, new Color(0.98f, 0.91f, 0.78f, 1));
        UIKit.Place(floor.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-150, -112), new Vector2(200, 44));
        var figure = UIKit.Rect("Heroine", body);
        // The rect runs from y 230 down to -130, so its foot falls within the floor, which spans
        // -90 to -134. UIFinishTask refits the rect to the skeleton's bounds once the data has
        // loaded.
        UIKit.Place(figure, new Vector2(0.5f, 0.5f), new Vector2(-150, 50), new Vector2(200, 360));
        // No skeleton is assigned here: UIFinishTask.ShowHeroine loads it on every opening and
        // hides this object when the load gives null.
        var spine = figure.gameObject.AddComponent<SkeletonGraphic>();
        spine.raycastTarget = false;
        panel.heroine = spine;

        // the time left
        var box = UIKit.Image(body, "TimeBox", UIKit.PanelSprite, Color.white);
        // The box is a backdrop, not a parent: caption and time are its siblings in body's
        // coordinates. It spans y 5 to 175, the caption 120 to 160 and the time 32 to 112, so
        // moving the box means moving all three.
        UIKit.Place(box.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(130, 90), new Vector2(300, 170));
        var left = UIKit.Label(body, "Text_LeftTip", "FinishTask_Left", 28, Palette.Wood);
        UIKit.Localise(left, "FinishTask_Left");
        UIKit.Place(left.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(130, 140), new Vector2(260, 40));
        left.Fit(16);
        var time = UIKit.Label(body, "txt_time", "00:00:00", 54, Palette.Sky);
        UIKit.Place(time.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(130, 72), new Vector2(280, 80));
        // The hours have no upper bound: 360000 seconds reads "100:00:00", one character more than
        // the placeholder, so the text must be able to shrink below 54.
        time.Fit(24);
        panel.txt_time = time;
        var hint = UIKit.Label(body, "Text_SpeedTip", "FinishTask_Tip", 26, Palette.Wood);
        UIKit.Localise(hint, "FinishTask_Tip");
        UIKit.Place(hint.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(130, -40), new Vector2(300, 90));
        hint.horizontalOverflow = HorizontalWrapMode.Wrap;
        hint.Fit(16);

        var buttonSize = new Vector2(250, 104);
        // With a width of 250, the two price buttons span x -265 to -15 and 15 to 265, which
        // leaves a gap of 30 and fits the 620 wide dialog.
        var coin = PriceButton(body, "Button_NeedCoin", Palette.Gold, new Vector2(-140, -250), buttonSize, Art(CoinArt, () => UIKit.Star(Palette.Gold)), "Text_CoinConsumeNum");
        panel.Button_NeedCoin = coin.button;
        panel.Text_CoinConsumeNum = coin.text;
        var card = PriceButton(body, "Button_NeedCard", Palette.Sky, new Vector2(140, -250), buttonSize, Art(CardArt, () => UIKit.Star(Palette.Sky)), "Text_CardConsumeNum");
        panel.Button_NeedCard = card.button;
        panel.Text_CardConsumeNum = card.text;
        var done = UIKit.LocalisedButton(body, "Button_Complete", "Task_Finish", "Task_Finish", Palette.Leaf, new Vector2(0, -250), new Vector2(320, 104), 42);
        // The complete button spans x -160 to 160 at the same height as both price buttons and
        // would cover parts of them, so it starts hidden. UIFinishTask shows either the price pair
        // or this button.
        done.gameObject.SetActive(false);
        panel.Button_Complete = done;
        return root.gameObject;
    }

    /// <summary>A price button: the currency's icon on the left and its price text beside it.</summary>
    private static (Button button, Text text) PriceButton(RectTransform parent, string name, Color colour, Vector2 at, Vector2 size, Sprite icon, string textName)
    {
        var b = UIKit.Button(parent, name, "", colour, at, size);
        // UIKit.Button creates a "Text" child even for an empty caption; it is removed at once
        // because the price label below takes its place. The lookup must succeed, as a missing
        // child would throw here.
        EngineObject.DestroyImmediate(b.transform.Find("Text")!.gameObject);
        var img = UIKit.Image(b.transform, "Icon", icon, Color.white);
        UIKit.Place(img.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-72, UIKit.ButtonEdge / 2), new Vector2(72, 72));
        // Keeps item art that is not square from being stretched to the 72 by 72 rect.
        img.preserveAspect = true;
        var t = UIKit.Label(b.transform, textName, "0", 40, Color.white);
        UIKit.Place(t.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(30, UIKit.ButtonEdge / 2), new Vector2(150, 70));
        t.Fit(18);
        Shadowed(t);
        return (b, t);
    }

    // ------------------------------------------------------------------ the build-time bubble

    public const float BubbleWidth = 176, BubbleHeight = 76;

    /// <summary>
    /// Run and Complete fill the same 176 by 76 area at the top of the body, so only one of them
    /// should be active at a time. The foot belongs to the body and stays visible with either.
    /// </summary>
    private static GameObject BuildBubble(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UITaskLeftTimeBubble>(UITaskLeftTimeBubble.PanelName, d, out var root);
        // the bubble's foot is the spot: it hangs above it
        var body = UIKit.Rect("Bubble", root);
        // Pivot (0.5, 0) puts the body's bottom edge on the root's centre, so placing the root on
        // a spot puts the foot's tip there. The height is 76 + 22 = 98, and the extra 22 is the
        // room for the foot.
        UIKit.Place(body, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BubbleWidth, BubbleHeight + 22), new Vector2(0.5f, 0));
        panel.m_MainObj = body.gameObject;

        var run = UIKit.Button(body, "Run", "", Palette.Sky, Vector2.Zero, new Vector2(BubbleWidth, BubbleHeight));
        UIKit.Place((RectTransform)run.transform, new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(BubbleWidth, BubbleHeight), new Vector2(0.5f, 1));
        EngineObject.DestroyImmediate(run.transform.Find("Text")!.gameObject);
        var clock = UIKit.Image(run.transform, "Clock", ClockIcon, Color.white);
        UIKit.Place(clock.rectTransform, new Vector2(0, 0.5f), new Vector2(30, UIKit.ButtonEdge / 2), new Vector2(36, 36));
        var time = UIKit.Label(run.transform, "text", "00:00:00", 30, Color.white);
        UIKit.Place(time.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(18, UIKit.ButtonEdge / 2), new Vector2(124, 50));
        time.Fit(16);
        Shadowed(time);
        panel.text = time;
        panel.Run = run.gameObject;

        var complete = UIKit.Rect("Complete", body);
        UIKit.Place(complete, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(BubbleWidth, BubbleHeight), new Vector2(0.5f, 1));
        UIKit.TouchArea(complete);
        // The button sits on the still parent and the visible image is its child, so animating
        // Complete_Image does not move the area that takes the tap. The bare rect has no graphic
        // of its own, hence the TouchArea.
        var completeButton = complete.gameObject.AddComponent<Button>();
        var bounce = UIKit.Image(complete, "Complete_Image", UIKit.ButtonSprite, Palette.Leaf);
        // The sprite carries a margin of ButtonPad on each side, so the image is enlarged by twice
        // that amount to make the visible face match the bubble's size.
        UIKit.Place(bounce.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BubbleWidth + 2 * UIKit.ButtonPad, BubbleHeight + 2 * UIKit.ButtonPad));
        completeButton.targetGraphic = bounce;
        completeButton.pressedScale = 0.94f;
        var doneText = UIKit.Label(bounce.transform, "Text", "Task_Finish", 34, Color.white);
        UIKit.Localise(doneText, "Task_Finish");
        UIKit.Inset(doneText.rectTransform, UIKit.ButtonPad + 10, UIKit.ButtonPad + UIKit.ButtonEdge, UIKit.ButtonPad + 10, UIKit.ButtonPad);
        doneText.Fit(16);
        Shadowed(doneText);
        panel.Complete_Image = bounce;
        panel.Complete = complete.gameObject;
        // A new bubble starts with the timer look; the panel switches looks through its Run and
        // Complete fields.
        complete.gameObject.SetActive(false);

        var foot = UIKit.Image(body, "Foot", UIKit.TriangleDown(Color.white), Palette.Wood.WithAlpha(0.55f));
        // The foot is 24 high in a gap of 22, so it overlaps the look above by 2 and no seam
        // shows.
        UIKit.Place(foot.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(26, 24), new Vector2(0.5f, 0));
        return root.gameObject;
    }

    /// <summary>A white clock face with two hands, for the running bubble.</summary>
    private static Sprite ClockIcon => UIKit.Shape("ui task clock", 48, 48, (x, y) =>
    {
        var dx = x - 24;
        var dy = y - 24;
        var r = MathF.Sqrt(dx * dx + dy * dy);
        // The tests go from the outside in: beyond 22 is empty, above 17 up to 22 is the rim, and
        // only the rest is checked for hands. For x 44, y 24 the distance is 20, so the pixel is
        // rim.
        if (r > 22) return Color.clear;
        if (r > 17) return Color.white;
        // One hand reaches 13 along y and the other 10 along x; both begin at -1 so that they join
        // at the centre. At x 24, y 35 dx is 0 and dy is 11, which is white; at y 10 dy is -14,
        // which is clear.
        var hand = (MathF.Abs(dx) <= 2.2f && dy >= -1 && dy <= 13) || (MathF.Abs(dy) <= 2.2f && dx >= -1 && dx <= 10);
        return hand ? Color.white : Color.clear;
    });

    // ------------------------------------------------------------------ the new-task tip

    private static GameObject BuildTip(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UITaskTip>(UITaskTip.PanelName, d, out var root);
        var body = UIKit.Rect("Tip", root);
        UIKit.Place(body, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(520, 120));
        panel.m_MainObj = body.gameObject;
        // the animator moves and fades the content inside the placed tip
        var content = UIKit.Rect("Content", body);
        // Content rests at local y 0 inside the body. The clips write absolute y values, so on the
        // body itself they would overwrite its placement at -230.
        content.Stretch();
        // Gives the clips' "alpha" curves one value that fades background, icon and texts
        // together.
        content.gameObject.AddComponent<CanvasGroup>();
        panel.bgNormal = UIKit.Sprite("ui task tip normal", () => SpriteFactory.RoundedPanel(Color.white, 24, 0, null, UIKit.PanelPad, name: "ui task tip normal"));
        panel.bgHalloween = UIKit.FestivalPanelSprite;
        var bg = UIKit.Image(content, "Image", panel.bgNormal, Color.white);
        UIKit.Around(bg.rectTransform, UIKit.PanelPad);
        panel.Image = bg;

        var holder = UIKit.Rect("Icon", content);
        UIKit.Place(holder, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(100, 100));
        var disc = UIKit.Image(holder, "Back", UIKit.CircleSprite, new Color(0.98f, 0.91f, 0.78f, 1));
        UIKit.Around(disc.rectTransform, 0);
        // Picture and name depend on the task, so both start empty and are filled through the
        // panel's taskIcon and taskTxt fields.
        var icon = UIKit.Image(holder, "taskIcon", null, Color.white);
        UIKit.Around(icon.rectTransform, 6);
        icon.preserveAspect = true;
        panel.taskIcon = icon;

        var label = UIKit.Label(content, "Text_NewTask", "TaskTip_New", 26, Palette.Sky, TextAnchor.MiddleLeft);
        UIKit.Localise(label, "TaskTip_New");
        // The left pivot makes x 140 the left edge of both text lines; they end at 490, 30 short
        // of the tip's width.
        UIKit.Place(label.rectTransform, new Vector2(0, 0.5f), new Vector2(140, 24), new Vector2(350, 36), new Vector2(0, 0.5f));
        label.Fit(14);
        var name = UIKit.Label(content, "taskTxt", "", 38, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(name.rectTransform, new Vector2(0, 0.5f), new Vector2(140, -18), new Vector2(350, 52), new Vector2(0, 0.5f));
        name.Fit(18);
        panel.taskTxt = name;

        var animator = body.gameObject.AddComponent<Animator>();
        // The clips address "Content" relative to the object that holds the animator, so this
        // component has to stay on the body and the child has to keep its name.
        animator.runtimeAnimatorController = TipController();
        panel.taskAnimator = animator;
        return root.gameObject;
    }

    /// <summary>The tip's states: "UITaskTip_a1" drops it in from above, "UITaskTip_a3" lifts it away as it fades.</summary>
    public static AnimatorController TipController()
    {
        var c = new AnimatorController("UITaskTip");
        var layer = c.AddLayer("Base Layer");
        var open = new AnimationClip("UITaskTip_a1") { length = 0.3f };
        // Drops from 40 to 6 below the resting place, then settles at 0. The pieces are linear: at
        // 0.1 s y is 17 and alpha 0.5.
        open.SetCurve("Content", "localPosition.y", AnimationCurve.Linear((0, 40), (0.2f, -6), (0.3f, 0)));
        open.SetCurve("Content", "alpha", AnimationCurve.Linear((0, 0), (0.2f, 1), (0.3f, 1)));
        layer.AddState(open.name, open);
        // The state takes its name from UITaskTip.CloseState, so controller and panel share one
        // constant. The curves start at y 0 and alpha 1, where the opening clip ends, so closing a
        // settled tip does not jump.
        var close = new AnimationClip(UITaskTip.CloseState) { length = 0.5f };
        close.SetCurve("Content", "localPosition.y", AnimationCurve.Linear((0, 0), (0.5f, 50)));
        close.SetCurve("Content", "alpha", AnimationCurve.Linear((0, 1), (0.5f, 0)));
        layer.AddState(close.name, close);
        return c;
    }
}
