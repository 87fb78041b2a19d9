/*
 * Builds two windows entirely in code, from rectangles, sprites and labels instead of stored
 * prefabs. RegisterAll hands one builder per window to the template registry. When invoked, a
 * builder creates the object tree, stores the parts the panel component needs in its fields and
 * returns the root. Day cells and reward nodes are made once as inactive templates, and texts that
 * depend on the date start empty. The new-day pop-up plays a skeleton clip whose pictures
 * NewDayArt computes pixel by pixel; the finished skeleton is kept in a static task until the
 * reset registry clears it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the daily-puzzle calendar "UIDailyPuzzleCalendar" and the new-day pop-up "UINewDay".
/// The calendar: a cream body ("Bg/Body") with its ribbon, help ("HelpBtn") and close ("BackBtn") buttons, the
/// current-day view ("CurDay": "WeekTxt", "DayTxt", "PlayBtn", "Stars"), the month view ("Month": "LastBtn",
/// "MonthTxt", "NextBtn", the weekday row "Week" and the grid "Grid/DayN"), the change button ("ChangeBtn"), and below
/// the body the crown track ("Bg/Track/View/Content" with "Bar", "Cursor/Num" and the nodes "NodeN").
/// </summary>
public static class DailyPuzzleCalendarTemplates
{
    public const string TitleTextId = "DailyPuzzle_Title", PlayTextId = "DailyPuzzle_Play", TrackTextId = "DailyPuzzle_Crowns",
        NewDayTextId = "NewDay_Title";
    /// <summary>
    /// Serves both as the name under which the sprite is requested and as the name of the circle
    /// drawn for it, so the two uses must stay the same.
    /// </summary>
    public const string SkinIconFallback = "daily award icon";
    /// <summary>
    /// Loaded for the cursor badge and for the node's count; where loading gives null, a drawn gold
    /// star takes its place.
    /// </summary>
    public const string CrownIcon = "Texture/ItemIcon/Item_4";
    /// <summary>
    /// Shared by the weekday row, the grid layout and the cell template, so a change here moves all
    /// three together. The grid's size follows from it, but the body's size and the change button's
    /// place are fixed numbers that must still leave room.
    /// </summary>
    public static readonly Vector2 CellSize = new(80, 74);
    public const float CellGap = 4;

    /// <summary>
    /// Passes the builders as delegates, so no object is created here. Calling it also runs the
    /// static constructor first, which puts the cached skeleton under the reset registry.
    /// </summary>
    public static void RegisterAll()
    {
        TemplateRegistry.Register(UIDailyPuzzleCalendar.PanelName, BuildCalendar);
        TemplateRegistry.Register(UINewDay.PanelName, BuildNewDay);
    }

    // ------------------------------------------------------------------ the calendar

    private static GameObject BuildCalendar(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIDailyPuzzleCalendar>(UIDailyPuzzleCalendar.PanelName, d, new Vector2(660, 760), out var root, out var body);
        var bg = panel.m_MainObj!.GetComponent<Image>()!;
        bg.color = new Color(0, 0, 0, 0.45f);
        // Lifts the body to free the lower part of the window for the crown track, whose caption
        // sits at −258 and band at −430.
        body.anchoredPosition = new Vector2(0, 150);
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(420, 90), new Vector2(400, 76), 42), TitleTextId, "Daily Puzzle");
        panel.backBtn = UIKit.CloseButton(body, 20, name: "BackBtn");
        panel.helpBtn = RoundButton(body, "HelpBtn", "?", Palette.Sky, new Vector2(0, 1), new Vector2(56, -56), 72);

        // Both views stretch over the same body and neither is deactivated here, so they overlap
        // until the panel chooses which to show through curDayView and monthView.
        CurrentDay(panel, body);
        MonthView(panel, body);

        // Created after the two views, which makes it a later sibling that draws on top of
        // whichever is showing.
        var change = UIKit.Image(body, "ChangeBtn", UIKit.CircleSprite, Palette.Gold, true);
        UIKit.Place(change.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(68, 68));
        var arrow = UIKit.Image(change.transform, "Arrow", UIKit.TriangleDown(Color.white), Color.white);
        UIKit.Place(arrow.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -2), new Vector2(30, 40));
        var changeBtn = change.gameObject.AddComponent<Button>();
        changeBtn.targetGraphic = change;
        panel.changeBtn = changeBtn;

        // The track hangs from the main object, not from the body, so its offsets are not shifted
        // by the body's 150.
        panel.award = Track(panel.m_MainObj.transform);
        return root.gameObject;
    }

    /// <summary>
    /// Makes a disc that is also the button's target graphic. The label's font size is 55% of the
    /// diameter, cut to a whole number: 72 gives 39 and 70 gives 38.
    /// </summary>
    private static Button RoundButton(RectTransform parent, string name, string label, Color colour, Vector2 anchor, Vector2 pos, float size)
    {
        var img = UIKit.Image(parent, name, UIKit.CircleSprite, colour, true);
        UIKit.Place(img.rectTransform, anchor, pos, new Vector2(size, size));
        var txt = UIKit.Label(img.transform, "Text", label, (int)(size * 0.55f), Color.white);
        txt.rectTransform.Stretch();
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.pressedScale = 0.9f;
        return b;
    }

    private static void CurrentDay(UIDailyPuzzleCalendar panel, RectTransform body)
    {
        var view = UIKit.Rect("CurDay", body);
        view.Stretch();
        panel.curDayView = view.gameObject;
        var week = UIKit.Label(view, "WeekTxt", "", 42, Palette.Wood);
        UIKit.Place(week.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(560, 60));
        week.Fit(20, 42);
        panel.weekTxt = week;
        var plate = UIKit.Image(view, "DayPlate", UIKit.CircleSprite, Palette.Gold.WithAlpha(0.25f));
        UIKit.Place(plate.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(300, 300));
        var day = UIKit.Label(view, "DayTxt", "", 190, Palette.Wood);
        UIKit.Place(day.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(420, 240));
        panel.dayTxt = day;
        panel.playBtn = UIKit.LocalisedButton(view, "PlayBtn", PlayTextId, "Play", Palette.Leaf, new Vector2(0, -230), new Vector2(320, 110), 44);
        // The star row gets the same offset as the play button, (0, −230), and both are left
        // active; the panel has to hide one of them through playBtn or todayStars.
        var stars = DailyPuzzleTemplates.StarRow(view, "Stars", 84, 100);
        UIKit.Place((RectTransform)stars.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -230), new Vector2(300, 90));
        panel.todayStars = stars;
    }

    private static void MonthView(UIDailyPuzzleCalendar panel, RectTransform body)
    {
        var view = UIKit.Rect("Month", body);
        view.Stretch();
        panel.monthView = view.gameObject;
        panel.lastBtn = RoundButton(view, "LastBtn", "<", Palette.Sky, new Vector2(0.5f, 1), new Vector2(-230, -120), 70);
        panel.nextBtn = RoundButton(view, "NextBtn", ">", Palette.Sky, new Vector2(0.5f, 1), new Vector2(230, -120), 70);
        var title = UIKit.Label(view, "MonthTxt", "", 44, Palette.Wood);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(360, 64));
        panel.monthTxt = title;
        // Seven columns and the six gaps between them: 7 × 80 + 6 × 4 = 584. The weekday row and
        // the grid share this width and the same centre, which keeps names above their columns.
        var gridWidth = 7 * CellSize.X + 6 * CellGap;
        var week = UIKit.Rect("Week", view);
        UIKit.Place(week, new Vector2(0.5f, 1), new Vector2(0, -185), new Vector2(gridWidth, 36));
        for (var i = 0; i < 7; i++)
        {
            var name = UIKit.Label(week, DailyPuzzleMonth.GetWeekDayDes(i), DailyPuzzleMonth.GetWeekDayDes(i), 24, i == 0 || i == 6 ? Palette.Coral : Palette.Wood);
            // Repeats by hand the stepping the grid layout uses: centres at 40, 124, 208 and so on
            // up to 544, measured from the row's left edge. A different gap or cell width in only
            // one of the two would shift the names off their columns.
            UIKit.Place(name.rectTransform, new Vector2(0, 0.5f), new Vector2(CellSize.X / 2 + i * (CellSize.X + CellGap), 0), new Vector2(CellSize.X, 36));
        }
        var grid = UIKit.Rect("Grid", view);
        // Six rows are needed because a 31-day month starting in the last column occupies 6 + 31 =
        // 37 places, more than five rows hold. The top pivot makes the grid hang from −210; its
        // height of 6 × 74 + 5 × 4 = 464 ends at −674, leaving 86 of the body's 760, while the
        // change button reaches up to 78.
        UIKit.Place(grid, new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(gridWidth, 6 * CellSize.Y + 5 * CellGap), new Vector2(0.5f, 1));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = CellSize;
        layout.spacing = new Vector2(CellGap, CellGap);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 7;
        panel.grid = grid;
        // Parented to the view and not to the grid, so the template is never among the grid's own
        // children.
        panel.cellTemplate = Cell(view);
    }

    private static UIDayOfMonth Cell(RectTransform parent)
    {
        var cell = UIKit.Rect("CellTemplate", parent);
        UIKit.Place(cell, new Vector2(0.5f, 0.5f), Vector2.Zero, CellSize);
        var day = cell.gameObject.AddComponent<UIDayOfMonth>();
        // The highlight comes before the number so that the number draws over it; both are raised
        // by 8 to leave the cell's bottom edge to the stars.
        var high = UIKit.Image(cell, "HighLight", UIKit.CircleSprite, Palette.Coral);
        UIKit.Place(high.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(56, 56));
        day.highLight = high;
        var num = UIKit.Label(cell, "Num", "", 30, Color.black);
        UIKit.Place(num.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(CellSize.X, 44));
        day.dayTxt = num;
        var stars = DailyPuzzleTemplates.StarRow(cell, "Stars", 20, 21);
        UIKit.Place((RectTransform)stars.transform, new Vector2(0.5f, 0), new Vector2(0, 11), new Vector2(66, 22));
        day.stars = stars;
        // Hidden because it is only a pattern; a copy starts inactive as well and must be
        // activated.
        cell.gameObject.SetActive(false);
        return day;
    }

    private static UIDailyAward Track(Transform parent)
    {
        var caption = UIKit.Label(parent, "TrackTitle", "Crown rewards", 32, Color.white);
        UIKit.Place(caption.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -258), new Vector2(600, 44));
        UIKit.Localise(caption, TrackTextId);
        UIKit.DropShadow(caption, new Color(0, 0, 0, 0.35f));
        var band = UIKit.Panel(parent, "Track", new Vector2(DailyAwardTrack.ViewWidth, DailyAwardTrack.ContentHeight));
        band.anchoredPosition = new Vector2(0, -430);
        UIKit.TouchArea(band);
        var view = UIKit.Rect("View", band);
        view.Stretch();
        var (scroll, content) = UIKit.ScrollList(view, "Content", vertical: false);
        // Anchors and pivot at the left middle put x = 0 at the track's start, so widening the
        // content extends it to the right. With the anchors together, sizeDelta is the real size;
        // it begins as wide as the view, which leaves nothing to scroll until it grows.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = new Vector2(DailyAwardTrack.ViewWidth, DailyAwardTrack.ContentHeight);
        var award = band.gameObject.AddComponent<UIDailyAward>();
        award.scroll = scroll;
        award.content = content;

        var bar = UIKit.Rect("Bar", content);
        // The left pivot keeps the bar's beginning at start_x whatever width it is given.
        UIKit.Place(bar, new Vector2(0, 0.5f), new Vector2(DailyAwardTrack.start_x, DailyAwardTrack.star_y), new Vector2(100, 5), new Vector2(0, 0.5f));
        var back = UIKit.Image(bar, "Back", DailyPuzzleTemplates.DailyPill(Palette.Wood.WithAlpha(0.35f)), Color.white);
        // Negative insets push the picture out past the thin bar. The back reaches 4 further than
        // the fill on each side (8 against 4, 10 against 6), which leaves a rim visible around a
        // full bar.
        UIKit.Inset(back.rectTransform, -8, -10, -8, -10);
        var fill = UIKit.Image(bar, "Fill", DailyPuzzleTemplates.DailyPill(Palette.Gold), Color.white);
        UIKit.Inset(fill.rectTransform, -4, -6, -4, -6);
        // Progress is shown through fillAmount, cutting the pill from one side, so the rectangle
        // need not be resized.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        award.bar = bar;
        award.fill = fill;

        award.nodeTemplate = Node(content);

        var cursor = UIKit.Rect("Cursor", content);
        // The top-middle pivot means the cursor's x is the point it marks, and its pointer and
        // badge hang below cursor_y.
        UIKit.Place(cursor, new Vector2(0, 0.5f), new Vector2(DailyAwardTrack.start_x, DailyAwardTrack.cursor_y), new Vector2(96, 110), new Vector2(0.5f, 1));
        var pointer = UIKit.Image(cursor, "Pointer", UIKit.TriangleDown(Palette.Coral), Color.white);
        UIKit.Place(pointer.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(26, 34));
        // Turns the downward triangle to point up. It covers −9 to −43 and the badge begins at
        // −44, so the two read as one marker.
        pointer.rectTransform.localEulerAngles = new Vector3(0, 0, 180);
        var badge = UIKit.Image(cursor, "Badge", DailyPuzzleTemplates.DailyPill(Palette.Coral), Color.white);
        UIKit.Place(badge.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(96, 44));
        var crown = UIKit.Image(badge.transform, "Crown", GameAssets.LoadSprite(CrownIcon) ?? UIKit.Star(Palette.Gold, 96), Color.white);
        UIKit.Place(crown.rectTransform, new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(36, 36));
        var num = UIKit.Label(badge.transform, "Num", "0", 28, Color.white);
        UIKit.Place(num.rectTransform, new Vector2(0, 0.5f), new Vector2(64, 0), new Vector2(56, 40));
        num.Fit(16, 28);
        award.cursor = cursor;
        award.cursorTxt = num;
        return award;
    }

    /// <summary>
    /// The node's origin is its dot; the reward sits 76 above it. Discs are created from largest to
    /// smallest (136, 110, 96, then the icon at 80) so that the larger ones stay visible as rings,
    /// the light showing 7 around the frame. Glow, light, lock and check all start active, so
    /// UIDailyPhaseAward must set them for the node's state.
    /// </summary>
    private static UIDailyPhaseAward Node(RectTransform content)
    {
        var node = UIKit.Rect("NodeTemplate", content);
        UIKit.Place(node, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(120, 40));
        var phase = node.gameObject.AddComponent<UIDailyPhaseAward>();
        var dot = UIKit.Image(node, "Dot", UIKit.CircleSprite, Palette.Wood);
        UIKit.Place(dot.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 26));
        var glow = UIKit.Image(node, "Glow", UIKit.CircleSprite, Palette.Gold.WithAlpha(0.35f));
        UIKit.Place(glow.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 76), new Vector2(136, 136));
        phase.glow = glow.gameObject;
        var light = UIKit.Image(node, "Light", UIKit.CircleSprite, Palette.Gold);
        UIKit.Place(light.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 76), new Vector2(110, 110));
        phase.lightObj = light.gameObject;
        var frame = UIKit.Image(node, "Frame", UIKit.CircleSprite, Palette.Cream);
        UIKit.Place(frame.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 76), new Vector2(96, 96));
        var icon = UIKit.Image(node, "Icon", UIKit.Sprite(SkinIconFallback, () => SpriteFactory.Circle(64, Palette.Sky, SkinIconFallback)), Color.white, true);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 76), new Vector2(80, 80));
        phase.icon = icon;
        var hidden = UIKit.Image(node, "Hidden", UIKit.Lock(Palette.Wood, Palette.Cream), Color.white, true);
        UIKit.Place(hidden.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 76), new Vector2(48, 60));
        phase.hiddenIcon = hidden;
        var check = UIKit.Image(node, "Check", UIKit.CircleSprite, Palette.Leaf);
        UIKit.Place(check.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(34, 44), new Vector2(40, 40));
        var tick = UIKit.Image(check.transform, "Tick", UIKit.Tick(Color.white), Color.white);
        UIKit.Place(tick.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 26));
        phase.check = check.gameObject;
        // the crowns needed, with a crown beside them
        var count = UIKit.Label(node, "Count", "", 28, UIDailyPhaseAward.PendingTextColour, TextAnchor.MiddleRight);
        UIKit.Place(count.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-18, 136), new Vector2(60, 36));
        // Anchored to the label's right edge, where the right-aligned number ends, so the gap to
        // the crown is 5 for one digit or several.
        var crown = UIKit.Image(count.transform, "Crown", GameAssets.LoadSprite(CrownIcon) ?? UIKit.Star(Palette.Gold, 96), Color.white);
        UIKit.Place(crown.rectTransform, new Vector2(1, 0.5f), new Vector2(20, 0), new Vector2(30, 30));
        phase.countTxt = count;
        node.gameObject.SetActive(false);
        return phase;
    }

    // ------------------------------------------------------------------ the new-day pop-up

    private static Task<SkeletonData>? _sun;

    /// <summary>
    /// Runs before any other static member is used, so the reset is registered before _sun can be
    /// filled. After a reset the next read of NewDayData draws the clip again.
    /// </summary>
    static DailyPuzzleCalendarTemplates()
    {
        ResetRegistry.Register("DailyPuzzleCalendarTemplates", () => _sun = null, 10);
    }

    /// <summary>The new-day clip's skeleton (drawn once per run).</summary>
    public static SkeletonData NewDayData => (_sun ??= Task.Run(NewDayArt.Build)).GetAwaiter().GetResult();

    private static GameObject BuildNewDay(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UINewDay>(UINewDay.PanelName, d, out var root);
        var bg = UIKit.Image(root, "Bg", UIKit.WhiteSprite, new Color(0, 0, 0, 0.35f), true);
        bg.rectTransform.Stretch();
        panel.m_MainObj = bg.gameObject;
        var spot = UIKit.Rect("Spine", bg.transform);
        UIKit.Place(spot, new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(NewDayArt.Size, NewDayArt.Size));
        var graphic = spot.gameObject.AddComponent<SkeletonGraphic>();
        // The first read of NewDayData starts the drawing on a pool thread and blocks the caller
        // until it is done; the second read here gets the same finished object.
        graphic.skeletonDataAsset = SkeletonDataAsset.CreateRuntimeInstance(NewDayData, NewDayData.Scale);
        // Lets taps go through the clip to the background behind it.
        graphic.raycastTarget = false;
        panel.skeleton = graphic;
        var title = UIKit.Label(bg.transform, "Title", "A new day!", 64, Color.white);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -220), new Vector2(640, 90));
        title.Fit(24, 64);
        UIKit.Localise(title, NewDayTextId);
        UIKit.DropShadow(title, new Color(0, 0, 0, 0.4f));
        return root.gameObject;
    }
}

/// <summary>
/// The new-day clip drawn in code: a morning sun whose rays turn as it rises. Its one animation "appear" (1.8 s)
/// brings the sun up from below while it swells, turns the rays a quarter and fades it out at the end.
/// </summary>
public static class NewDayArt
{
    public const string Name = "NewDay", Appear = "appear";
    /// <summary>
    /// Side of each picture in pixels, and also of the rectangle the pop-up gives the clip. Half of
    /// it, 180, must stay above the rays' outer radius of 176 or their tips are cut off.
    /// </summary>
    public const int Size = 360;
    public const float Duration = 1.8f;

    /// <summary>
    /// Sun and rays are both children of the root slot: keys on the root lift and scale them
    /// together, while rotation is keyed on the rays alone. The attachment name on a slot must
    /// equal the name set in the skin.
    /// </summary>
    public static SkeletonData Build()
    {
        var data = new SkeletonData(Name) { Scale = 0.01f };
        var root = data.AddSlot("root");
        var rays = data.AddSlot("rays", root);
        rays.AttachmentName = "rays";
        var sun = data.AddSlot("sun", root);
        sun.AttachmentName = "sun";
        var skin = data.AddSkin("default");
        skin.SetAttachment("rays", Image("new day rays", Rays));
        skin.SetAttachment("sun", Image("new day sun", Disc));
        // Opaque until 1.4 s, then faded out by the clip's end. Both slots use the same keys so
        // that sun and rays vanish together.
        var shown = new[] { (0f, Vector4.One), (1.4f, Vector4.One), (Duration, new Vector4(1, 1, 1, 0)) };
        // Position and scale overshoot at 0.6 s (10 too high, 1.1 times the size) and settle at
        // 0.8 s. The rays' 90° turn passes three ray spacings of 30°, so they end in a pose that
        // looks like the first.
        var appear = ClipAnimation.FromKeys(Appear, Duration,
            (root.Index, TimelineProperty.Translate, new[] { (0f, new Vector4(0, -160, 0, 0)), (0.6f, new Vector4(0, 10, 0, 0)), (0.8f, Vector4.Zero) }),
            (root.Index, TimelineProperty.Scale, new[] { (0f, new Vector4(0.3f, 0.3f, 0, 0)), (0.6f, new Vector4(1.1f, 1.1f, 0, 0)), (0.8f, new Vector4(1, 1, 0, 0)) }),
            (rays.Index, TimelineProperty.Rotate, new[] { (0f, Vector4.Zero), (Duration, new Vector4(90, 0, 0, 0)) }),
            (rays.Index, TimelineProperty.Color, shown),
            (sun.Index, TimelineProperty.Color, shown));
        data.Animations.Add(appear);
        data.ComputeBounds();
        return data;
    }

    /// <summary>
    /// Asks colourAt for the colour at each pixel's centre, in coordinates measured from the
    /// picture's middle: they run from −179.5 to 179.5. Pixels are stored row by row with four
    /// bytes each, so x = 1, y = 2 begins at (2 × 360 + 1) × 4 = 2884.
    /// </summary>
    private static ClipImage Image(string name, Func<float, float, Color> colourAt)
    {
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            Color32 k = colourAt(x + 0.5f - Size / 2f, y + 0.5f - Size / 2f);
            var i = (y * Size + x) * 4;
            px[i] = k.r; px[i + 1] = k.g; px[i + 2] = k.b; px[i + 3] = k.a;
        }
        return new ClipImage(name, Size, Size, px);
    }

    // the sun's face: a gold disc with a lighter middle
    private static Color Disc(float x, float y)
    {
        var d = MathF.Sqrt(x * x + y * y);
        if (d > 92) return Color.clear;
        // Softens the rim over the last pixel: alpha is 1 up to a distance of 91, 0.5 at 91.5 and
        // 0 at 92.
        var edge = Math.Clamp(92 - d, 0, 1);
        // Falls from 1 in the centre to 0 at the rim; at distance 46 it is 0.5, giving a 40% blend
        // towards the lighter colour.
        var inner = Math.Clamp((92 - d) / 92, 0, 1);
        var c = Color.Lerp(Palette.Gold, Color.Hex("#FFE39A"), inner * 0.8f);
        return c.WithAlpha(edge);
    }

    // twelve rounded rays around the disc
    private static Color Rays(float x, float y)
    {
        var d = MathF.Sqrt(x * x + y * y);
        // The rays start at 100, leaving a clear ring of 8 around the disc's radius of 92.
        if (d < 100 || d > 176) return Color.clear;
        var a = MathF.Atan2(y, x);
        var sector = MathF.PI * 2 / 12;
        // Angular distance from the middle of the 30° sector. Atan2 can be negative and % keeps
        // the sign, hence the second wrap: −10° becomes 20°, which is 5° from the sector's middle
        // at 15°.
        var off = MathF.Abs(((a % sector) + sector) % sector - sector / 2);
        // Half the ray's width in radians, shrinking outwards: 0.11 at distance 100 and about
        // 0.017 at 176. It would reach zero only at 190, so the tips stay blunt.
        var half = 0.11f * (1 - (d - 100) / 90);
        if (off > half) return Color.clear;
        // Alpha climbs from the ray's edge to its full 0.9 within 1/60 radian, about 1.7 pixels at
        // the inner end, which smooths the sides.
        return Palette.Gold.WithAlpha(Math.Clamp((half - off) * 60, 0, 1) * 0.9f);
    }
}
