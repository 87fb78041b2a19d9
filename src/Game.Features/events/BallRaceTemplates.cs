/*
 * Builds the ball race's three dialogs in code: the ball choice, the race and the costume preview.
 * RegisterAll gives the TemplateRegistry one builder per panel name and has to run before those
 * names can be built. Each builder creates a backdrop dialog, adds its parts and stores them in
 * the panel component's fields; small helpers make the repeated pieces, such as ball buttons,
 * racers and gifts. The race builder also passes the track's measures to its panel, and they must
 * agree with the lanes drawn here. Texts and pictures that depend on the running race are left
 * empty for the panels to fill.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the ball race's panels. The choice panel "UIBallSelect": a title, a row of ball buttons
/// ("Body/Balls", copies of an inactive "Template" with its "Icon" and its mark "select" holding "selectIcon"), the
/// confirm button "ConfirmBtn" and a close button. The race panel "UIBallActivity": a title with the help button
/// "HelpBtn", the count-down "TimeFrame" and the end text "EndText", the track "Body/Track" with one lane per racer
/// ("Lanes/Racer_&lt;i&gt;", the player's first and ringed) and the milestone gifts beside it ("Gifts/Gift_&lt;i&gt;"),
/// the play button "PlayBtn" and the prize's preview "PreviewBtn". The costume preview "UIAvatarPreview".
/// </summary>
public static class BallRaceTemplates
{
    /// <summary>
    /// Each name serves both as the registry key and as the dialog's own name, so the two cannot
    /// drift apart.
    /// </summary>
    public const string SelectPanel = "UIBallSelect", RacePanel = "UIBallActivity";

    /// <summary>The racers and the gifts the race panel's template holds.</summary>
    public const int Racers = 5, Gifts = 6;

    /// <summary>The track's lanes: from the start line to the finish line, and the width of one lane.</summary>
    public const float LaneHeight = 660, LaneWidth = 96, TrackWidth = 620, TrackHeight = 780;

    /// <summary>The end point the track is laid out for: one step is the lane's height over it.</summary>
    public const int LaidOutSteps = 30;

    /// <summary>
    /// The lanes use one colour at two strengths, so neighbours stay distinguishable without a
    /// second shade.
    /// </summary>
    public static readonly Color Grass = Color.Hex("#BFE6A3"), Lane = Color.Hex("#D9F0C4"), Chalk = Color.Hex("#FFFFFF");

    public static void RegisterAll()
    {
        TemplateRegistry.Register(SelectPanel, BuildSelect);
        TemplateRegistry.Register(RacePanel, BuildRace);
        TemplateRegistry.Register(UIAvatarPreview.PanelName, BuildAvatarPreview);
    }

    /// <summary>
    /// One look shared by the choice and race titles; the costume preview has no ribbon.
    /// </summary>
    private static readonly UIKit.RibbonLook Title = new(new Vector2(440, 90), new Vector2(420, 76), 40);

    // ------------------------------------------------------------------ the choice panel

    private static GameObject BuildSelect(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIBallSelect>(SelectPanel, d, new Vector2(640, 560), out var root, out var body);
        UIKit.Ribbon(body, Title, "UI_Ball_Select_Title", "Choose your ball");
        panel.closeBtn = UIKit.CloseButton(body, 18);
        var row = UIKit.Rect("Balls", body);
        // At 130 a button and 14 between them, four balls take 562 of the row's 600; a fifth would
        // need 706.
        UIKit.Place(row, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(600, 170));
        UIKit.Stack<HorizontalLayoutGroup>(row, 14);
        panel.parent = row;
        // The template is a child of the body and not of the row, so the layout group does not
        // reserve a place for it. The row is given to the panel separately as the parent for the
        // copies.
        panel.templateGo = BallButton(body).gameObject;
        panel.confirmBtn = UIKit.LocalisedButton(body, "ConfirmBtn", "UI_Ball_Select_Confirm", "Let's roll", Palette.Leaf,
            new Vector2(0, 90), new Vector2(320, 100), 36, new Vector2(0.5f, 0));
        return root.gameObject;
    }

    // a round cream button with the ball's picture; its gold mark ring holds the ball once more, a little larger
    private static RectTransform BallButton(RectTransform body)
    {
        var button = UIKit.Rect("Template", body);
        UIKit.Place(button, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 150));
        // The face is the part that takes presses, on behalf of the button component on the
        // parent.
        var face = UIKit.Image(button, "Face", UIKit.CircleSprite, Palette.Cream, true);
        UIKit.Place(face.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(124, 124));
        UIKit.DropShadow(face);
        var b = button.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        b.pressedScale = 0.92f;
        var icon = UIKit.Image(button, "Icon", null, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        // Created after the face and the icon, the 140 wide mark covers both when shown, which is
        // why it carries a picture of the ball itself. That picture is 112 wide and leaves a gold
        // rim of 14.
        var mark = UIKit.Image(button, "select", UIKit.CircleSprite, Palette.Gold);
        UIKit.Place(mark.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140));
        var markIcon = UIKit.Image(mark.transform, "selectIcon", null, Color.white);
        UIKit.Place(markIcon.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112, 112));
        var tick = UIKit.Image(mark.transform, "Tick", UIKit.CircleSprite, Palette.Leaf);
        UIKit.Place(tick.rectTransform, new Vector2(1, 0), new Vector2(-16, 16), new Vector2(40, 40));
        var tickMark = UIKit.Image(tick.transform, "Mark", UIKit.Tick(Color.white), Color.white);
        UIKit.Place(tickMark.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28));
        // With the mark off, no ball starts out chosen. The template is switched off as well, so
        // it does not show itself, and a copy has to be switched on.
        mark.gameObject.SetActive(false);
        button.gameObject.SetActive(false);
        return button;
    }

    // ------------------------------------------------------------------ the race panel

    private static GameObject BuildRace(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIBallActivity>(RacePanel, d, new Vector2(680, 1120), out var root, out var body);
        UIKit.Ribbon(body, Title, "UI_Ball_Race_Title", "Ball race");
        panel.closeBtn = UIKit.CloseButton(body, 18);
        var help = UIKit.Image(body, "HelpBtn", UIKit.CircleSprite, Palette.Sky, true);
        UIKit.Place(help.rectTransform, new Vector2(0, 1), new Vector2(54, -54), new Vector2(72, 72));
        var helpMark = UIKit.Label(help.transform, "Text", "?", 44, Color.white);
        helpMark.rectTransform.Stretch();
        var helpButton = help.gameObject.AddComponent<Button>();
        helpButton.targetGraphic = help;
        helpButton.pressedScale = 0.9f;
        panel.helpBtn = help.gameObject;
        panel.helpTipCorner = UIUnlockTip.Corner.UpperLeft;
        // The count-down and the end text are centred on the same spot, so only one of them should
        // be visible at a time; the end text starts empty and leaves the place to the count-down.
        panel.countDown = ActivityCountDownPill.Add(body, "TimeFrame", new Vector2(0.5f, 1), new Vector2(0, -118), new Vector2(260, 52), 28, 16);
        var end = UIKit.Label(body, "EndText", "", 30, Palette.Coral);
        UIKit.Place(end.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -118), new Vector2(520, 52));
        end.Fit(16, 30);
        panel.endText = end;

        var track = UIKit.Image(body, "Track", UIKit.PanelSprite, Grass);
        // The track's top edge is 160 below the body's top and its bottom edge 940 below, which
        // leaves 180 for the buttons.
        UIKit.Place(track.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -160 - TrackHeight / 2), new Vector2(TrackWidth, TrackHeight));
        var lanes = UIKit.Rect("Lanes", track.transform);
        // The lanes start 20 from the track's left edge and are 5 x 96 = 480 wide, so they end at
        // 500. With more racers or wider lanes they would run into the gifts' column.
        UIKit.Place(lanes, new Vector2(0, 0.5f), new Vector2(20 + Racers * LaneWidth / 2, 0), new Vector2(Racers * LaneWidth, LaneHeight));
        Line(lanes, "StartLine", 0, Chalk);
        Finish(lanes);
        // One step is 660 / 30 = 22 units, so a racer at step 15 stands at 330 and one at step 30
        // at 660, the finish. LaneHeight is used for the step and for the end point alike, which
        // keeps them in agreement.
        panel.oneLevelHeight = LaneHeight / LaidOutSteps;
        panel.endPointY = LaneHeight;
        // This is 10 more than a gift's height of 110, so gifts set this far apart do not touch.
        panel.giftSpacing = 120;
        for (var i = 0; i < Racers; i++)
        {
            var strip = UIKit.Image(lanes, "Lane_" + i, UIKit.BoxSprite, Lane.WithAlpha(i % 2 == 0 ? 0.9f : 0.55f));
            // Each strip is 10 narrower than its lane, which leaves a gap between neighbours, and
            // 40 taller, so it reaches 20 beyond both the start and the finish.
            UIKit.Place(strip.rectTransform, new Vector2(0, 0.5f), new Vector2(LaneWidth * (i + 0.5f), 0), new Vector2(LaneWidth - 10, LaneHeight + 40));
            // The start line, the finish band and the racers of earlier turns already exist, so
            // the strip is moved to the back; otherwise it would be drawn over them.
            strip.transform.SetAsFirstSibling();
            // Both lists grow by one in the same turn, so the same index gives a lane and its
            // racer. Index 0 is the player.
            panel.laneObjs.Add(strip.gameObject);
            panel.playerBallItems.Add(Racer(lanes, i));
        }
        var gifts = UIKit.Rect("Gifts", track.transform);
        // The column has the lanes' height and is centred on the track as they are, so a y here
        // lies level with the same y on the lanes. Its gifts begin at x 495 of the track, exactly
        // where the last strip ends.
        UIKit.Place(gifts, new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(120, LaneHeight));
        // The gifts share one asset, so a change to its data would show on all of them.
        // BallGiftArt.Gift waits for the drawing if it is not finished, and the scale is taken
        // from the data so that both agree.
        var giftData = SkeletonDataAsset.CreateRuntimeInstance(BallGiftArt.Gift, BallGiftArt.Gift.Scale);
        for (var i = 0; i < Gifts; i++) panel.ballRewardItems.Add(Gift(gifts, i, giftData));

        // The play button covers x -260 to 40 from the middle and the round preview button 95 to
        // 205, both centred at height 96.
        var play = UIKit.LocalisedButton(body, "PlayBtn", "UI_Ball_Play", "Play", Palette.Leaf, new Vector2(-110, 96), new Vector2(300, 104), 38, new Vector2(0.5f, 0));
        panel.gotoLevelObj = play.gameObject;
        var preview = UIKit.Image(body, "PreviewBtn", UIKit.CircleSprite, Palette.Gold, true);
        UIKit.Place(preview.rectTransform, new Vector2(0.5f, 0), new Vector2(150, 96), new Vector2(110, 110));
        var prize = UIKit.Image(preview.transform, "Prize", UIKit.Star(Color.white, 96), Color.white);
        UIKit.Place(prize.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        var previewButton = preview.gameObject.AddComponent<Button>();
        previewButton.targetGraphic = preview;
        previewButton.pressedScale = 0.9f;
        panel.previewBtn = previewButton;
        // Start values for the preview's camera. ActivityPanelParts.PushPreview takes such a pair
        // by reference and replaces it only when the configuration holds exactly four numbers.
        panel.camPos = new Vector3(0, 0, -4);
        panel.camSize = 5;
        return root.gameObject;
    }

    private static void Line(RectTransform lanes, string name, float y, Color colour)
    {
        // The height is measured from the lanes' bottom edge, as it is for the racers, so a line
        // at y 0 runs through the centres of the balls waiting there.
        var line = UIKit.Image(lanes, name, UIKit.WhiteSprite, colour);
        UIKit.Place(line.rectTransform, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(Racers * LaneWidth, 8));
    }

    // the finish line: a black and white chequered band at the lanes' top
    private static void Finish(RectTransform lanes)
    {
        // The squares are 12 wide, giving 40 columns and 2 rows, and an even sum of column and row
        // is dark. Pixel (13, 5) has 1 + 0 and is chalk; (13, 14) has 1 + 1 and is Palette.Wood.
        // The literal 480 equals Racers * LaneWidth and has to follow them, or the squares are
        // stretched.
        var band = UIKit.Image(lanes, "FinishLine", UIKit.Shape("ball finish", 480, 24, (x, y) => ((int)(x / 12) + (int)(y / 12)) % 2 == 0 ? Palette.Wood : Chalk), Color.white);
        UIKit.Place(band.rectTransform, new Vector2(0.5f, 0), new Vector2(0, LaneHeight + 6), new Vector2(Racers * LaneWidth, 24));
    }

    // a racer's ball at the start of its lane, its steps on a small pill; the player's ball is ringed in gold
    private static BallPlayerItem Racer(RectTransform lanes, int index)
    {
        var rt = UIKit.Rect("Racer_" + index, lanes);
        // The x is the middle of the lane, by the same formula as its strip: index 2 gives 240.
        // From y 0, the start, a racer advances by raising y alone.
        UIKit.Place(rt, new Vector2(0, 0), new Vector2(LaneWidth * (index + 0.5f), 0), new Vector2(80, 80));
        if (index == 0)
        {
            // The ring is made before the icon so that it lies behind it; at 92 against 76 it
            // shows as a rim of 8.
            var ring = UIKit.Image(rt, "Ring", UIKit.CircleSprite, Palette.Gold);
            UIKit.Place(ring.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92, 92));
        }
        var icon = UIKit.Image(rt, "Icon", null, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76, 76));
        var pill = UIKit.Image(rt, "Steps", UIKit.PanelSprite, Palette.Wood.WithAlpha(0.85f));
        UIKit.Place(pill.rectTransform, new Vector2(0.5f, 0), new Vector2(0, -8), new Vector2(52, 28));
        var steps = UIKit.Label(pill.transform, "Text", "0", 20, Color.white);
        steps.rectTransform.Stretch();
        var item = rt.gameObject.AddComponent<BallPlayerItem>();
        rt.gameObject.AddComponent<Ball>();
        item.icon = icon;
        item.processText = steps;
        return item;
    }

    // a milestone's gift: the gift box, the grey cover of a gift out of reach, and the step it waits at
    private static BallRewardItem Gift(RectTransform gifts, int index, SkeletonDataAsset data)
    {
        var rt = UIKit.Rect("Gift_" + index, gifts);
        // Every gift starts at the foot of the column, and the index only enters its name. The
        // panel has to move each one to its height.
        UIKit.Place(rt, new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(110, 110));
        // The transparent image fills the whole gift and takes the presses for the button added
        // below, while the skeleton is kept out of hit tests.
        var hit = UIKit.Image(rt, "Hit", UIKit.WhiteSprite, Color.clear, true);
        hit.rectTransform.Stretch();
        var spineRt = UIKit.Rect("Gift", rt);
        UIKit.Place(spineRt, new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(110, 96));
        var spine = spineRt.gameObject.AddComponent<SkeletonGraphic>();
        spine.skeletonDataAsset = data;
        spine.raycastTarget = false;
        // The cover is drawn over the skeleton and repeats a wrapped box in grey: a darker upright
        // ribbon 16 wide around x 48 and a cross ribbon 12 high around y 30. Pixel (48, 10) is
        // ribbon, (10, 60) is the paler box and the corner (0, 0) is clear. It is left visible
        // here, so a gift in reach needs it switched off.
        var grey = UIKit.Image(rt, "Grey", UIKit.Shape("ball gift grey", 96, 84, (x, y) =>
            PlayButtonArt.InsideRounded(x, y, 96, 84, 14) ? (MathF.Abs(x - 48) < 8 || MathF.Abs(y - 30) < 6 ? Color.Hex("#B7B0A6") : Color.Hex("#D3CEC6")) : Color.clear), Color.white);
        UIKit.Place(grey.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(96, 84));
        var label = UIKit.Label(rt, "Level", "", 24, Palette.Wood);
        UIKit.Place(label.rectTransform, new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(100, 30));
        var item = rt.gameObject.AddComponent<BallRewardItem>();
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = hit;
        b.pressedScale = 0.94f;
        item.btn = b;
        item.giftSpine = spine;
        item.imageGrey = grey.gameObject;
        item.levelText = label;
        return item;
    }

    // ------------------------------------------------------------------ the costume preview

    private static GameObject BuildAvatarPreview(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIAvatarPreview>(UIAvatarPreview.PanelName, d, new Vector2(520, 560), out var root, out var body);
        panel.closeBtn = UIKit.CloseButton(body, 18);
        var frame = UIKit.Image(body, "Frame", UIKit.CircleSprite, Palette.Sky.WithAlpha(0.35f));
        // Frame and picture share one centre; at 300 against 260 the frame shows 20 around the
        // picture's edges.
        UIKit.Place(frame.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(300, 300));
        var icon = UIKit.Image(body, "Icon", null, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(260, 260));
        panel.icon = icon;
        var name = UIKit.Label(body, "Name", "", 36, Palette.Wood);
        UIKit.Place(name.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(440, 60));
        // Long names shrink from size 36 down to 18 to stay within the 440 wide line.
        name.Fit(18, 36);
        panel.nameText = name;
        return root.gameObject;
    }
}
