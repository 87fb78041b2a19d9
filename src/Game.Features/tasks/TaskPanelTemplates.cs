/*
 * Builds in code the widget trees that the task screens are copied or opened from, with no asset
 * layout behind them. RegisterAll hands each builder to TemplateRegistry under a template name.
 * BuildPanel makes the frame and leaves the chapter header and both scroll lists to
 * BuildAssignment; BuildRow combines RowFace with the start, advertisement and state buttons. The
 * builders write the parts they make into fields of the panel or row component, which then drives
 * them, so a part left unassigned here is missing there. The class keeps no changing state, and
 * siblings made later draw over earlier ones, so creation order matters.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the task panel "UITask" (title ribbon, close button, the task list with the chapter's name, bar,
/// glow and gift button, the scrolling rows), of one task row "UITaskBranch" and of the finished-room photo
/// "UIFinishRoom". The pay-task row "UIPayTaskBranch" is <see cref="PayTaskRowTemplate"/>'s.
/// </summary>
public static class TaskPanelTemplates
{
    /// <summary>
    /// The task list's tab is 70 units shorter than this height, since BuildPanel lowers its top
    /// edge below the ribbon.
    /// </summary>
    public const float BodyWidth = 660, BodyHeight = 820;
    /// <summary>
    /// Both scroll areas are RowWidth + 20 = 620 wide, which leaves 10 units beside a row and 20
    /// between the area and each side of the 660 body.
    /// </summary>
    public const float RowWidth = 600, RowHeight = 128, RowSpacing = 10;

    /// <summary>The width of a row's name and group bar: from x 150 to 380, 22 units short of the state button's edge.</summary>
    public const float MiddleWidth = 230;
    /// <summary>
    /// The bar is centred at x -40, so it runs from -250 to 170. The glow's start and the gift
    /// button's place are worked out from BarWidth and follow when it changes, but the -40 is
    /// repeated in each placement.
    /// </summary>
    public const float BarWidth = 420, BarHeight = 34;

    /// <summary>
    /// A row's action button: where it sits and its size; while a discount is offered it moves down to
    /// <see cref="OfferedActionY"/>, the advertisement button stands above its right half and a timed start's build
    /// time above its left half.
    /// </summary>
    public static readonly Vector2 ActionAt = new(-110, -10), ActionSize = new(176, 76);
    /// <summary>
    /// Heights are measured from the row's middle. The lowered action button, 76 tall, has its top
    /// at -28 + 38 = 10, and the advertisement button, 46 tall, its bottom at 36 - 23 = 13, so the
    /// two stay 3 units apart. Change either size or height and this gap has to be checked again.
    /// </summary>
    public const float OfferedActionY = -28, AdsButtonY = 36, OfferedTimeX = -46;
    public static readonly Vector2 AdsButtonSize = new(92, 46);

    public const string StarArt = "Texture/ItemIcon/Item_2";
    public const string GiftArt = "Texture/GiftIcon/GiftBox_Gold";

    /// <summary>
    /// Has to run before a template is asked for by one of these names. The builders are passed as
    /// methods, so their widgets come into being when the registry calls them.
    /// </summary>
    public static void RegisterAll()
    {
        TemplateRegistry.Register("UITask", BuildPanel);
        TemplateRegistry.Register("UITaskBranch", BuildRow);
        TemplateRegistry.Register("UIFinishRoom", BuildFinishRoom);
        TemplateRegistry.Register("UIPayTaskBranch", PayTaskRowTemplate.Build);
    }

    /// <summary>
    /// The fallback is a function, so the substitute shape is drawn just when the sprite can't be
    /// loaded. A missing picture therefore gives a plain drawn icon instead of an empty image.
    /// </summary>
    internal static Sprite Art(string path, Func<Sprite> fallback) => GameAssets.LoadSprite(path) ?? fallback();

    private static Color Soft => new(0.35f, 0.24f, 0.16f, 0.12f);
    private static Color Grey => new(0.55f, 0.5f, 0.45f, 1);

    /// <summary>A soft round glow for the end of the chapter bar.</summary>
    private static Sprite Glow => UIKit.Shape("ui task glow", 64, 64, (x, y) =>
    {
        // The distance from the centre is scaled so that 1 is the rim. Squaring the falloff makes
        // the light fade fast near the middle and softly at the edge: at (48, 32) d is 16 / 32 =
        // 0.5 and the alpha 0.25.
        var d = MathF.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32)) / 32;
        return d >= 1 ? Color.clear : new Color(1, 0.97f, 0.8f, (1 - d) * (1 - d));
    });

    /// <summary>A white tick in a leaf-green disc, for the finished row.</summary>
    internal static Sprite Tick => UIKit.Shape("ui task tick", 80, 80, (x, y) =>
    {
        var d = MathF.Sqrt((x - 40) * (x - 40) + (y - 40) * (y - 40));
        // The disc's radius of 38 leaves a clear margin of 2 inside the 80 by 80 picture, so the
        // round edge isn't cut off.
        if (d > 38) return Color.clear;
        // Two strokes meet at (35, 27). A point belongs to a stroke up to 5.5 away from its line,
        // which makes the strokes 11 thick with round ends and a closed corner.
        var stroke = Segment(x, y, 22, 41, 35, 27) <= 5.5f || Segment(x, y, 35, 27, 59, 54) <= 5.5f;
        return stroke ? Color.white : Palette.Leaf;
    });

    /// <summary>
    /// Distance from point p to the stretch between a and b. The two ends must differ, as equal
    /// ends divide zero by zero and yield NaN.
    /// </summary>
    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        var abx = bx - ax; var aby = by - ay;
        // t is how far along the stretch the nearest point lies; the clamp keeps it between the
        // ends. For (59, 60) and the stretch (35, 27) to (59, 54), t is 1467 / 1305, cut to 1, so
        // the distance is taken to the end itself: 6, just outside the tick's stroke.
        var t = Math.Clamp(((px - ax) * abx + (py - ay) * aby) / (abx * abx + aby * aby), 0, 1);
        var dx = px - (ax + t * abx); var dy = py - (ay + t * aby);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    // ------------------------------------------------------------------ the panel

    private static GameObject BuildPanel(TemplateDescriptor d)
    {
        // Root supplies both the UITask component, whose fields are filled below, and the
        // transform that the parts hang from.
        var panel = PanelSettings.Root<UITask>(UITask.PanelName, d, out var root);
        var body = UIKit.Panel(root, "Body", new Vector2(BodyWidth, BodyHeight));
        body.anchoredPosition = new Vector2(0, -40);
        panel.m_MainObj = body.gameObject;

        var ribbon = UIKit.Image(body, "TitleRibbon", UIKit.PanelSprite, Palette.Sky);
        // PanelPad is added on both sides of a 380 by 86 ribbon, while the title over it is sized
        // without the pad.
        UIKit.Place(ribbon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 6), new Vector2(380 + 2 * UIKit.PanelPad, 86 + 2 * UIKit.PanelPad));
        var title = UIKit.Label(body, "Text_TopTip", "", 42, Color.white);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 6), new Vector2(360, 74));
        title.Fit(20);
        UIKit.DropShadow(title);
        panel.Text_TopTip = title;

        var close = UIKit.Button(body, "Button_Close", "", Palette.Coral, new Vector2(-16, -16), new Vector2(80, 80), 34, new Vector2(1, 1));
        var cross = UIKit.Image(close.transform, "Icon", UIKit.Cross(Color.white), Color.white);
        // A button's lower ButtonEdge units are its edge, so content is raised by half of that to
        // sit in the middle of the face. The icons and costs on the other buttons do the same.
        UIKit.Place(cross.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, UIKit.ButtonEdge / 2), new Vector2(46, 46));
        panel.Button_Close = close;

        var tab = UIKit.Rect("Assignment", body);
        tab.Stretch();
        // Lowering the top edge by 70 clears the ribbon. Offsets from the top inside the tab count
        // from this lowered edge, not from the body's.
        tab.offsetMax = new Vector2(0, -70);
        // The component has to exist first, because BuildAssignment stores the parts it makes in
        // its fields.
        var list = tab.gameObject.AddComponent<UITaskAssignment>();
        BuildAssignment(list, tab);
        TaskCardTemplates.AddTabs(panel, body, tab);
        return root.gameObject;
    }

    /// <summary>
    /// Fills the tab and the component together. The header parts hang from the tab's top and the
    /// two lists stand on its bottom, so a change of the body's height alters the space between
    /// them.
    /// </summary>
    private static void BuildAssignment(UITaskAssignment list, RectTransform tab)
    {
        // the chapter: its name, the bar with its glow and count, and the gift button
        var section = UIKit.Label(tab, "Text_SECTION", "", 38, Palette.Wood);
        UIKit.Place(section.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(560, 56));
        section.Fit(20);
        list.Text_SECTION = section;

        // Back, fill, glow and count share one height and are made in drawing order: the count
        // comes last so that neither the fill nor the glow hides it. The back is 8 larger each
        // way, which shows as a rim of 4.
        var barBack = UIKit.Image(tab, "ProgressBack", UIKit.BoxSprite, Soft);
        UIKit.Place(barBack.rectTransform, new Vector2(0.5f, 1), new Vector2(-40, -112), new Vector2(BarWidth + 8, BarHeight + 8));
        var fill = UIKit.Image(tab, "Image_16", UIKit.WhiteSprite, Palette.Gold);
        UIKit.Place(fill.rectTransform, new Vector2(0.5f, 1), new Vector2(-40, -112), new Vector2(BarWidth, BarHeight));
        // As a filled image the bar keeps its full size and shows only the share in fillAmount, so
        // progress is set as 0 to 1 and not as a width.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        list.Image_16 = fill;
        var glow = UIKit.Image(tab, "lightEffect", Glow, Color.white);
        // Starts at x -40 - 210 = -250, the left end of the bar, which matches the fill of 0 set
        // above. Whatever moves the fill has to move the glow too.
        UIKit.Place(glow.rectTransform, new Vector2(0.5f, 1), new Vector2(-40 - BarWidth / 2, -112), new Vector2(56, 56));
        list.lightEffect = glow.rectTransform;
        var value = UIKit.Label(tab, "Text_ProgressValue", "0/0", 26, Palette.Wood);
        UIKit.Place(value.rectTransform, new Vector2(0.5f, 1), new Vector2(-40, -112), new Vector2(BarWidth, BarHeight));
        // The count lies partly on gold and partly on the pale back; the cream outline keeps it
        // readable on both.
        var outline = value.gameObject.AddComponent<Outline>();
        outline.effectColor = Palette.Cream;
        outline.effectDistance = new Vector2(2, -2);
        list.Text_ProgressValue = value;

        var gift = UIKit.Rect("Button_LiBao", tab);
        // Centred at 210 + 40 = 250 and 96 wide, the gift begins at 202, which is 28 units right
        // of the bar's back, ending at 174.
        UIKit.Place(gift, new Vector2(0.5f, 1), new Vector2(BarWidth / 2 + 40, -104), new Vector2(96, 96));
        var giftImg = gift.gameObject.AddComponent<Image>();
        giftImg.sprite = Art(GiftArt, () => UIKit.Star(Palette.Coral));
        giftImg.preserveAspect = true;
        // The picture is also the button's click area, so it has to take the pointer.
        giftImg.raycastTarget = true;
        var giftButton = gift.gameObject.AddComponent<Button>();
        giftButton.targetGraphic = giftImg;
        giftButton.pressedScale = 0.92f;
        list.Button_LiBao = giftButton;

        // the offered pay tasks (hidden while none is offered), in a short list of their own above the task rows
        var pay = UIKit.Rect("PayTask", tab);
        // The height is what remains of normalTaskH once the rows shrink to payTaskH, less a gap
        // of 6. As the section starts at 44 + payTaskH + 6, its top comes to 44 + normalTaskH,
        // exactly the top of the full-height task list.
        var payHeight = UITaskAssignment.normalTaskH - UITaskAssignment.payTaskH - 6;
        UIKit.Place(pay, new Vector2(0.5f, 0), new Vector2(0, 44 + UITaskAssignment.payTaskH + 6), new Vector2(RowWidth + 20, payHeight), new Vector2(0.5f, 0));
        var (_, payRows) = UIKit.ScrollList(pay, "payTaskListParent", vertical: true);
        payRows.TopDown();
        payRows.sizeDelta = new Vector2(0, payHeight);
        payRows.anchoredPosition = Vector2.Zero;
        UIKit.Stack<VerticalLayoutGroup>(payRows, RowSpacing, TextAnchor.UpperCenter).padding = new RectOffset(0, 0, 8, 8);
        // The fitter takes the content's height from its rows, so the height set above is just a
        // start value and the list scrolls once the rows outgrow the area.
        payRows.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        list.PayTask = pay.gameObject;
        list.payTaskListParent = payRows;
        pay.gameObject.SetActive(false);

        // the rows
        var view = UIKit.Rect("Scroll", tab);
        // anchored at the bottom: with the pay-task section the area gets shorter and starts below it
        UIKit.Place(view, new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(RowWidth + 20, UITaskAssignment.normalTaskH), new Vector2(0.5f, 0));
        var (_, content) = UIKit.ScrollList(view, "TaskBranchList", vertical: true);
        content.TopDown();
        content.sizeDelta = new Vector2(0, UITaskAssignment.normalTaskH);
        content.anchoredPosition = Vector2.Zero;
        var layout = UIKit.Stack<VerticalLayoutGroup>(content, RowSpacing, TextAnchor.UpperCenter);
        // The padding counts towards the scrolled height: five rows of RowHeight come to 6 + 5 *
        // 128 + 4 * 10 + 6 = 692.
        layout.padding = new RectOffset(0, 0, 6, 6);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        list.scroll = view;
        list.TaskBranchList = content;
        list.vertical = layout;
    }

    // ------------------------------------------------------------------ one row

    private static GameObject BuildRow(TemplateDescriptor d)
    {
        // Made without a parent, since the list a row joins is not known here; the row therefore
        // sets its UI layer itself.
        var root = UIKit.Rect("Task_Branch", null);
        root.gameObject.layer = UIKit.UILayerIndex;
        UIKit.Place(root, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(RowWidth, RowHeight), new Vector2(0.5f, 1));
        var row = root.gameObject.AddComponent<UITaskBranch>();
        var back = UIKit.Image(root, "Back", UIKit.PanelSprite, Color.white);
        UIKit.Around(back.rectTransform, UIKit.PanelPad - 4);

        // The gold and the sky stripe occupy the same spot and both are left active, the sky one
        // on top. The row component gets both objects and decides which is seen.
        var main = UIKit.Image(root, "Image_Main", UIKit.BoxSprite, Palette.Gold);
        UIKit.Place(main.rectTransform, new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(12, RowHeight - 28));
        row.Image_Main = main.gameObject;
        var branch = UIKit.Image(root, "Image_Addition", UIKit.BoxSprite, Palette.Sky);
        UIKit.Place(branch.rectTransform, new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(12, RowHeight - 28));
        row.Image_Addition = branch.gameObject;

        var face = RowFace(root);
        row.Image_TaskIcon = face.icon;
        row.Middle = face.middle;
        row.Text_TaskName = face.name;
        row.TaskProgressBar = face.bar;
        row.Image_DuTiao1 = face.fill;
        row.Text_TaskProgress = face.barText;

        // The start, running and complete buttons share this place and size, so a change of state
        // swaps them without a jump.
        var at = ActionAt;
        var size = ActionSize;
        row.Start_NoTimeBack = StartButton(root, "Start_NoTimeBack", at, size, false);
        row.Start_TimeBack = StartButton(root, "Start_TimeBack", at, size, true);
        // The row gets the normal and the offered positions as numbers, so it can move its start
        // button down and back without knowing this layout.
        row.startY = at.Y;
        row.offeredStartY = OfferedActionY;
        row.offeredTimeX = OfferedTimeX;
        (row.Ads_Btn, row.adsDeductText) = AdsButton(root);

        var run = StateButton(root, "Run_TimeBack", Palette.Sky, at, size);
        var runTime = UIKit.Label(run.transform, "Text_TimeBack", "", 32, Color.white);
        UIKit.Inset(runTime.rectTransform, 8, UIKit.ButtonEdge, 8, 0);
        runTime.Fit(16);
        row.Run_TimeBack = run.gameObject;

        var done = StateButton(root, "Complete", Palette.Leaf, at, size);
        var doneText = UIKit.Label(done.transform, "Text", "Task_Finish", 34, Color.white);
        UIKit.Localise(doneText, "Task_Finish");
        UIKit.Inset(doneText.rectTransform, 8, UIKit.ButtonEdge, 8, 0);
        doneText.Fit(16);
        row.Complete = done.gameObject;

        // Placed at x -86, close to the start button's cost at -84, with its star near the
        // button's star, so the number appears to leave from the cost. It is made after the
        // buttons to draw over them.
        var fly = UIKit.Label(root, "Image_Fly", "", 40, Palette.Coral);
        UIKit.Place(fly.rectTransform, new Vector2(1, 0.5f), at + new Vector2(24, 0), new Vector2(120, 60));
        var flyOutline = fly.gameObject.AddComponent<Outline>();
        flyOutline.effectColor = Color.white;
        flyOutline.effectDistance = new Vector2(2, -2);
        var flyStar = UIKit.Image(fly.transform, "Image_Star", Art(StarArt, () => UIKit.Star(Palette.Gold)), Color.white);
        UIKit.Place(flyStar.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-54, 0), new Vector2(44, 44));
        flyStar.preserveAspect = true;
        row.Image_Fly = fly;
        fly.gameObject.SetActive(false);

        var gou = UIKit.Image(root, "Image_Gou", Tick, Color.white);
        UIKit.Place(gou.rectTransform, new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(88, 88));
        // Filled horizontally, so the tick can be wiped in by raising fillAmount instead of
        // popping up whole.
        gou.type = Image.Type.Filled;
        gou.fillMethod = Image.FillMethod.Horizontal;
        row.Image_Gou = gou;
        gou.gameObject.SetActive(false);

        // With these three hidden, and the advertisement button, flying cost and tick hidden
        // before, a fresh row shows the untimed start button alone.
        row.Start_TimeBack.SetActive(false);
        run.gameObject.SetActive(false);
        done.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>The parts every task row shows: the icon on its disc, and beside it the name above the group bar with its count.</summary>
    public static (Image icon, RectTransform middle, Text name, GameObject bar, Image fill, Text barText) RowFace(RectTransform root)
    {
        // The disc is 104 wide and the icon 96, so a rim of 4 shows. Centred at 82 it ends at 134,
        // which leaves 16 before the name at 150.
        var iconBack = UIKit.Image(root, "IconBack", UIKit.CircleSprite, new Color(0.98f, 0.91f, 0.78f, 1));
        UIKit.Place(iconBack.rectTransform, new Vector2(0, 0.5f), new Vector2(82, 0), new Vector2(104, 104));
        var icon = UIKit.Image(root, "Image_TaskIcon", null, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0, 0.5f), new Vector2(82, 0), new Vector2(96, 96));
        icon.preserveAspect = true;

        // the name and the group's bar end well before the state button, clear of the tutorial's highlight around it
        var middle = UIKit.Rect("Middle", root);
        UIKit.Place(middle, new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(MiddleWidth, RowHeight - 20), new Vector2(0, 0.5f));
        var name = UIKit.Label(middle, "Text_TaskName", "", 30, Palette.Wood, TextAnchor.MiddleLeft);
        // The column is 108 high. The name takes 60 from 8 below its top and so ends 40 above the
        // bottom, exactly where the bar's 14 + 26 begins; making either taller makes them overlap.
        UIKit.Place(name.rectTransform, new Vector2(0, 1), new Vector2(0, -8), new Vector2(MiddleWidth, 60), new Vector2(0, 1));
        name.Fit(18);
        // Wrapping holds a long name to MiddleWidth; otherwise it would run on under the state
        // button.
        name.horizontalOverflow = HorizontalWrapMode.Wrap;

        var bar = UIKit.Rect("TaskProgressBar", middle);
        UIKit.Place(bar, new Vector2(0, 0), new Vector2(0, 14), new Vector2(MiddleWidth, 26), new Vector2(0, 0));
        var barBack = UIKit.Image(bar, "Back", UIKit.BoxSprite, Soft);
        // The bar takes 230 - 80 = 150 and the count starts at 160, so 10 units part them and the
        // count's 70 end at the column's edge.
        UIKit.Place(barBack.rectTransform, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(MiddleWidth - 80, 20), new Vector2(0, 0.5f));
        var barFill = UIKit.Image(bar, "Image_DuTiao1", UIKit.BoxSprite, Palette.Leaf);
        UIKit.Place(barFill.rectTransform, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(MiddleWidth - 80, 20), new Vector2(0, 0.5f));
        barFill.type = Image.Type.Filled;
        barFill.fillMethod = Image.FillMethod.Horizontal;
        var barText = UIKit.Label(bar, "Text_TaskProgress", "", 22, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(barText.rectTransform, new Vector2(0, 0.5f), new Vector2(MiddleWidth - 70, 0), new Vector2(70, 26), new Vector2(0, 0.5f));
        return (icon, middle, name, bar.gameObject, barFill, barText);
    }

    /// <summary>The advertisement button "AdsButton" above a row's action button: a video icon and the lowered price ("Free"); hidden until offered.</summary>
    public static (Button button, Text text) AdsButton(RectTransform row)
    {
        // Shifting the centre by half the difference in width lines up the right edges: -110 +
        // (176 - 92) / 2 = -68, and -68 + 46 = -22, the same as -110 + 88.
        var b = StateButton(row, "AdsButton", Palette.Coral, new Vector2(ActionAt.X + (ActionSize.X - AdsButtonSize.X) / 2, AdsButtonY), AdsButtonSize);
        var icon = UIKit.Image(b.transform, "Image_Video", VideoIcon, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-26, UIKit.ButtonEdge / 2), new Vector2(28, 22));
        var text = UIKit.Label(b.transform, "Text_Deduct", "", 24, Color.white);
        UIKit.Place(text.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(14, UIKit.ButtonEdge / 2), new Vector2(56, 36));
        text.Fit(14);
        UIKit.DropShadow(text, new Color(0, 0, 0, 0.22f));
        b.gameObject.SetActive(false);
        return (b, text);
    }

    /// <summary>A white video camera: a rounded body and a lens triangle on its right.</summary>
    private static Sprite VideoIcon => UIKit.Shape("ui task video", 48, 38, (x, y) =>
    {
        var body = x >= 2 && x <= 32 && y >= 6 && y <= 32;
        // The lens widens away from the body: its half height is 3.9 at x 34 and 14.7 at x 46.
        // Starting past 33 while the body ends at 32 leaves a thin clear slit between them.
        var lens = x > 33 && x <= 46 && MathF.Abs(y - 19) <= (x - 33) * 0.9f + 3;
        return body || lens ? Color.white : Color.clear;
    });

    /// <summary>A state element: a big rounded button without a label.</summary>
    internal static Button StateButton(RectTransform row, string name, Color colour, Vector2 at, Vector2 size)
    {
        // The position is written again after the anchors, because at counts from the middle of
        // the row's right edge and negative x leads into the row.
        var b = UIKit.Button(row, name, "", colour, at, size);
        var rt = (RectTransform)b.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(1, 0.5f);
        rt.anchoredPosition = at;
        // The label goes at once, not at the end of the frame, so a caller can add its own child
        // named "Text", as the complete button does. UIKit.Button must make that child even for an
        // empty caption, or this line throws.
        EngineObject.DestroyImmediate(b.transform.Find("Text")!.gameObject);
        return b;
    }

    /// <summary>A start button: the star and its cost, and for a timed task its build time above it in grey.</summary>
    private static GameObject StartButton(RectTransform row, string name, Vector2 at, Vector2 size, bool timed)
    {
        // Only the button's object is returned, so the star, cost and time can be reached later
        // just through their place and name below it. Renaming them can break code that looks them
        // up.
        var b = StateButton(row, name, Palette.Leaf, at, size);
        var star = UIKit.Image(b.transform, "Image_Star", Art(StarArt, () => UIKit.Star(Palette.Gold)), Color.white);
        UIKit.Place(star.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-40, UIKit.ButtonEdge / 2), new Vector2(52, 52));
        star.preserveAspect = true;
        var cost = UIKit.Label(b.transform, "Text_Cost", "0", 38, Color.white);
        UIKit.Place(cost.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(26, UIKit.ButtonEdge / 2), new Vector2(80, 60));
        UIKit.DropShadow(cost, new Color(0, 0, 0, 0.22f));
        if (timed)
        {
            var time = UIKit.Label(b.transform, "Text_TimeBack", "", 22, Grey);
            // The time stands above the button, 6 to 34 over its top edge. With the button's top
            // at -10 + 38 = 28, the text ends at 62, just inside the row's half height of 64.
            UIKit.Place(time.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 20), new Vector2(170, 28));
        }
        return b.gameObject;
    }

    // ------------------------------------------------------------------ the finished room

    private static GameObject BuildFinishRoom(TemplateDescriptor d)
    {
        var panel = PanelSettings.Dialog<UIFinishRoom>(UIFinishRoom.PanelName, d, new Vector2(600, 640), out var root, out var body);
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(380, 86), new Vector2(360, 74), 42, TitleOnRibbon: false) { RibbonName = "TitleRibbon", Fill = Palette.Leaf, Shadow = null }, "FinishRoom_Title", "FinishRoom_Title");
        var frame = UIKit.Image(body, "Frame", UIKit.BoxSprite, Color.white);
        // The frame is 20 larger than the photo each way and has the same centre, giving a white
        // border of 10; move or resize the two together.
        UIKit.Place(frame.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(532, 412));
        var photo = UIKit.Image(body, "Photo", null, Color.white);
        UIKit.Place(photo.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(512, 392));
        // A photo of other proportions is fitted inside its area without distortion, and the white
        // frame shows in the space left over.
        photo.preserveAspect = true;
        panel.photo = photo;
        var tip = UIKit.Label(body, "tip", "FinishRoom_Tip", 32, Palette.Wood);
        UIKit.Localise(tip, "FinishRoom_Tip");
        UIKit.Place(tip.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(520, 50));
        panel.tip = tip.gameObject;
        // The button uses the blocker's own graphic as its target, so a click anywhere on the
        // blocker counts, not just one on the photo.
        var click = UIKit.Blocker(root, "clickBtn");
        var clickButton = click.gameObject.AddComponent<Button>();
        clickButton.targetGraphic = click;
        panel.clickBtn = clickButton;
        return root.gameObject;
    }
}
