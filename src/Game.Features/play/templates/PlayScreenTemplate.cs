/*
 * Builds the play screen's object tree around a mode's screen component and fills that component's
 * fields with the parts. BuildPlay works from back to front, because later siblings are drawn over
 * earlier ones: background, UI layer with board, status bar, wheel and side buttons, then the
 * layers above. Smaller builders make the inactive cell and wheel-letter models and the answer
 * preview, while the bonus-word, combo and hint templates add their own parts through the same
 * component. The last-word pulse is a separate object with its own animator, built without a
 * parent.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using static PlayTemplates;

/// <summary>
/// The play screen's template, shared by the main, activity and daily screens: the background and the cat, the board
/// with its cell template, the status bar, the letter wheel with its swipe line, preview and finger, the hint and
/// bonus-word buttons, and the layers above them; also the last-word pulse's glow.
/// </summary>
public static class PlayScreenTemplate
{
    /// <summary>Dresses the skill bar's video place; the advertisement side sets it (a plain place without it).</summary>
    public static Action<RectTransform> DressVideoButton { get; set; } = _ => { };

    /// <summary>The last-word pulse's state at rest (nothing shows) and its state of one reminder.</summary>
    public const string LastWordRestState = "Rest", LastWordPulseState = "ShowSlider";

    /// <summary>How long one reminder lasts: two breaths of the glow, which then fades out for good.</summary>
    public const float LastWordPulseTime = 1.6f;

    /// <summary>
    /// The last-word pulse over a cell: a soft rounded gold glow that shows nothing at rest; its animator's trigger
    /// "ShowSlider" makes it breathe twice and fade away, so a cell found afterwards shows its own colour.
    /// </summary>
    internal static GameObject BuildLastWordPulse(string name)
    {
        // Built without a parent, so the caller has to attach it; the UI layer is set here
        // explicitly. Its size of 100 by 100 equals the cell template's, so centred on a cell it
        // covers it.
        var rt = UIKit.Rect(name, null);
        rt.gameObject.layer = UIKit.UILayerIndex;
        UIKit.Place(rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // The sprite is white and takes its gold from the image's colour, whose alpha starts at 0,
        // so nothing shows even before the animator has run. The name "Glow" is the path used by
        // the controller's curves; renaming it would leave them without a target.
        var glow = UIKit.Image(rt, "Glow", UIKit.Sprite("play glow " + Palette.Gold, () => SpriteFactory.RoundedPanel(Color.white, 20, 0, null, 0, name: "play glow")), Palette.Gold.WithAlpha(0));
        // Reaches 6 beyond the rect on each side, so the glow is 112 wide and shows around a cell
        // of 100.
        UIKit.Around(glow.rectTransform, 6);
        var animator = rt.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = LastWordPulseController();
        return rt.gameObject;
    }

    /// <summary>At rest the glow is clear; the trigger "ShowSlider" plays two breaths (to 0.55 and back) from any state, then rest.</summary>
    public static AnimatorController LastWordPulseController()
    {
        // Makes a new controller on each call. One constant names the trigger, the pulse state and
        // its clip, so whoever fires the trigger can use LastWordPulseState too.
        var c = new AnimatorController("LastWordPulse");
        c.AddParameter(LastWordPulseState, AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base Layer");
        var restClip = new AnimationClip(LastWordRestState) { isLooping = true, length = 1 };
        // Rest holds alpha 0 and scale 1 for its whole length and loops, so it keeps the glow
        // clear and at its normal size for as long as it lasts.
        restClip.SetCurve("Glow", "alpha", AnimationCurve.Linear((0, 0), (1, 0)));
        restClip.SetCurve("Glow", "scale", AnimationCurve.Linear((0, 1), (1, 1)));
        var rest = layer.AddState(LastWordRestState, restClip);
        const float t = LastWordPulseTime;
        var pulseClip = new AnimationClip(LastWordPulseState) { length = t };
        // With t = 1.6 the alpha reaches 0.55 at 0.4 s, falls to 0.15 at 0.8 s, is back at 0.55 at
        // 1.2 s and ends at 0. The scale curve uses the same times, so the glow is largest when it
        // is brightest, and both end on the values of the rest state, which avoids a jump.
        pulseClip.SetCurve("Glow", "alpha", AnimationCurve.Linear((0, 0), (t * 0.25f, 0.55f), (t * 0.5f, 0.15f), (t * 0.75f, 0.55f), (t, 0)));
        pulseClip.SetCurve("Glow", "scale", AnimationCurve.Linear((0, 1), (t * 0.25f, 1.08f), (t * 0.5f, 1), (t * 0.75f, 1.08f), (t, 1)));
        var pulse = layer.AddState(LastWordPulseState, pulseClip);
        // The exit time is a share of the clip, not seconds: 1 means the pulse is left for rest
        // only once it has played through.
        pulse.AddTransition(rest, true).exitTime = 1;
        layer.AddAnyStateTransition(pulse).AddCondition(AnimatorConditionMode.If, 0, LastWordPulseState);
        // Starting in rest means a new pulse object stays clear until its trigger is fired.
        layer.defaultState = rest;
        return c;
    }

    /// <summary>The play screen of mode <typeparamref name="T"/> under the panel name, with every part the screen's fields name.</summary>
    internal static GameObject BuildPlay<T>(string name, TemplateDescriptor d) where T : BasePlay
    {
        // T decides only which component sits on the root; the tree below is the same for each
        // mode, and the fields filled here are those of BasePlay.
        var play = PanelSettings.Root<T>(name, d, out var root);
        play.m_MainObj = root.gameObject;

        var back = UIKit.Image(root, "BackGround", Art("PlayBg", () => SpriteFactory.White("play bg")), Color.white);
        back.rectTransform.Stretch();
        // A child of the background, not of the UI layer, so the cat is drawn behind the board,
        // the bar and the wheel.
        var cat = UIKit.Image(back.transform, "cat", Art("Cat", () => UIKit.CircleSprite), Color.white, true);
        UIKit.Place(cat.rectTransform, new Vector2(0, 1), new Vector2(86, -712), new Vector2(140, 120));
        cat.gameObject.AddComponent<Button>().pressedScale = 0.95f;
        play.catObj = cat.gameObject;

        // Holds the board, the status bar, the wheel and the side buttons, so they can be moved as
        // one. The shade, the blocker and the flying letters hang from the root instead and do not
        // move with it.
        var layer = UIKit.Rect("UILayer", root);
        layer.Stretch();
        play.uiLayerRectTrans = layer;

        // the board
        var area = UIKit.Rect("WordArea", layer);
        UIKit.Place(area, new Vector2(0.5f, 1), new Vector2(0, -BoardTop), new Vector2(BoardWidth, BoardHeight), new Vector2(0.5f, 1));
        play.wordArea = area;
        var areaBg = UIKit.Image(area, "WordAreaBg", Art("WordAreaBG", () => UIKit.PanelSprite), Color.white);
        areaBg.rectTransform.Stretch();
        play.wordAreaBg = areaBg.rectTransform;
        var rect = UIKit.Rect("WordRect", area);
        // A negative margin pulls the rect inwards, so the cells' area lies BoardInset inside the
        // board's frame on each side.
        UIKit.Around(rect, -BoardInset);
        play.wordAreaRect = rect;
        // The two cell layers fill the same rect, so a cell has the same local position in either
        // and can change layer without moving. "CellShow" is created second and is therefore drawn
        // above "CellNotShow".
        var hidden = UIKit.Rect("CellNotShow", rect);
        hidden.Stretch();
        play.cellNotShowTrans = hidden;
        var shown = UIKit.Rect("CellShow", rect);
        shown.Stretch();
        play.cellShowTrans = shown;
        // The model is parented to the root, not to a cell layer, so both layers start empty; it
        // switches itself off.
        play.cellClone = BuildCell(root);

        // the status bar: settings button, level label
        var bar = UIKit.Image(layer, "StatusBar", Art("TopBar", () => SpriteFactory.White("play bar")), Color.white);
        UIKit.Place(bar.rectTransform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(ScreenWidth, StatusBarHeight), new Vector2(0.5f, 1));
        play.StatusBarRT = bar.rectTransform;
        var setting = UIKit.Image(bar.transform, "Setting", Art("SetIcon", () => UIKit.CircleSprite), Color.white, true);
        UIKit.Place(setting.rectTransform, new Vector2(0, 0.5f), new Vector2(72, 4), new Vector2(92, 92));
        var settingButton = setting.gameObject.AddComponent<Button>();
        settingButton.targetGraphic = setting;
        settingButton.pressedScale = 0.92f;
        play.m_SettingBtnObj = setting.gameObject;
        var label = UIKit.Image(bar.transform, "LevelLabel", Art("LevelLabel", () => UIKit.ButtonSprite), Color.white);
        UIKit.Place(label.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-40, 6), new Vector2(240, 78));
        var caption = UIKit.Label(label.transform, "Caption", "Level", 34, Color.white);
        UIKit.Place(caption.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-34, 3), new Vector2(130, 56));
        caption.Fit(16, 34);
        UIKit.Localise(caption, "Play_Level");
        // The number is a label apart from the localised word "Level", so the level can be written
        // to it without touching the translation. It is empty until levelTxt is set.
        var num = UIKit.Label(label.transform, "Num", "", 40, Color.white);
        UIKit.Place(num.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(66, 3), new Vector2(96, 60));
        num.Fit(16, 40);
        foreach (var t in new[] { caption, num })
        {
            UIKit.DropShadow(t, new Color(0, 0, 0, 0.25f));
        }
        play.levelTxt = num;

        // the flower counter
        BonusWordTemplates.BuildFlowerCounter(play, layer);

        // the wheel: the disc, the swipe line under the letters, the letters, the preview above and the auto-play finger
        var panArea = UIKit.Rect("PanArea", layer);
        UIKit.Place(panArea, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(ScreenWidth, PanAreaHeight), new Vector2(0.5f, 0));
        var panBg = UIKit.Image(panArea, "PanAreaBg", Art("PanBG", () => UIKit.CircleSprite), Color.white);
        UIKit.Place(panBg.rectTransform, new Vector2(0.5f, 1), new Vector2(0, WheelY), new Vector2(WheelDisc, WheelDisc));
        // Created after the disc and before the wheel, which puts the line over the disc and under
        // the letters. It fills the whole area and takes no raycasts, so it cannot catch a touch.
        var lineRt = UIKit.Rect("Line", panArea);
        lineRt.Stretch();
        var line = lineRt.gameObject.AddComponent<SwipeLine>();
        line.raycastTarget = false;
        line.color = Palette.Sky;
        var wheel = UIKit.Rect("Pan", panArea);
        // Same anchor, offset and size as the disc picture above, so the touch area and the
        // visible disc coincide; change both together.
        UIKit.Place(wheel, new Vector2(0.5f, 1), new Vector2(0, WheelY), new Vector2(WheelDisc, WheelDisc));
        // the wheel takes the pointer-down that starts a swipe anywhere on its disc
        var touch = wheel.gameObject.AddComponent<Image>();
        touch.sprite = UIKit.CircleSprite;
        // Fully transparent, yet still a raycast target: the image exists only to receive touches,
        // and removing it would leave the wheel without an area to press.
        touch.color = Color.clear;
        touch.raycastTarget = true;
        var pan = wheel.gameObject.AddComponent<Pan>();
        pan.deskBg = panBg;
        var letters = UIKit.Rect("Letters", wheel);
        letters.Stretch();
        pan.parent = letters;
        // The model is parented to the wheel and not to "Letters", so "Letters" holds nothing but
        // the letters added later.
        pan.panLetterClone = BuildPanLetter(wheel);
        // Shares the object with the SwipeLine. The wheel and the drawer refer to each other, and
        // both directions are set by hand here, so replacing either one means updating the other's
        // field.
        var drawer = lineRt.gameObject.AddComponent<LineDrawer>();
        drawer.pan = pan;
        drawer.normalColor = Palette.Sky;
        pan.lineDrawer = drawer;
        play.pan = pan;
        var preview = BuildPreview(panArea);
        // The drawer and the screen get the same preview object, so what one changes on it the
        // other sees.
        drawer.answerPreview = preview;
        play.answerPreview = preview;
        // The last child of the wheel area, so it is drawn over the letters and the preview. It
        // stays off until it is wanted.
        var finger = UIKit.Image(panArea, "Finger", Art("Finger", () => UIKit.CircleSprite), Color.white);
        UIKit.Place(finger.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        finger.gameObject.SetActive(false);
        drawer.Finger = finger.rectTransform;

        // the hint buttons and the bonus-word button beside the wheel
        var skills = UIKit.Rect("Skills", layer);
        // Stretches across the parent's bottom edge: with a width delta of 0 it is as wide as the
        // parent, and with its pivot at the top, PanAreaHeight above the bottom, it covers the
        // same band as the wheel area. Buttons anchored to its upper corners therefore keep to the
        // screen's sides on wider screens.
        skills.anchorMin = new Vector2(0, 0);
        skills.anchorMax = new Vector2(1, 0);
        skills.pivot = new Vector2(0.5f, 1);
        skills.sizeDelta = new Vector2(0, PanAreaHeight);
        skills.anchoredPosition = new Vector2(0, PanAreaHeight);
        play.skillsRT = skills;
        var controller = skills.gameObject.AddComponent<SkillController>();
        controller.multiHintRectTrans = SkillButton(skills, "MultilHint", "Skill101", Palette.Sky, new Vector2(1, 1), new Vector2(-60, -224));
        controller.assignHintRectTrans = SkillButton(skills, "AssignHint", "Skill103", Palette.Coral, new Vector2(1, 1), new Vector2(-60, -370));
        controller.normalHintRectTrans = SkillButton(skills, "NormalHint", "Skill102", Palette.Leaf, new Vector2(1, 1), new Vector2(-60, -519));
        // "Video", "ContinueCombo" and "DictionaryBtn" share the upper left place, at (73, -217)
        // or (64, -224), and each one starts switched off. Showing two of them at once would put
        // one over the other.
        controller.viedoRecTrans = SkillButton(skills, "Video", "Skill105", Palette.Gold, new Vector2(0, 1), new Vector2(73, -217));
        controller.viedoRecTrans.gameObject.SetActive(false);
        // Called during the build, so the delegate must be set before a play screen is made;
        // setting it later changes nothing on a screen that exists. It is called without a null
        // check, so it must not be null; the default does nothing.
        DressVideoButton(controller.viedoRecTrans);
        controller.shuffleRecTrans = SkillButton(skills, "ShufflePan", "Shuffle", Palette.Gold, new Vector2(0, 1), new Vector2(64, -371));
        controller.comboHint = SkillButton(skills, "ContinueCombo", "Skill105", Palette.Gold, new Vector2(0, 1), new Vector2(64, -224)).gameObject.AddComponent<ComboHint>();
        controller.comboHint.gameObject.SetActive(false);
        play.skillController = controller;
        // SkillButton puts a Button on what it returns, so this lookup finds one. The shuffle
        // button thus belongs to both the controller and the wheel.
        pan.ShuffleBtn = controller.shuffleRecTrans.GetComponent<Button>();
        play.extraWordBtnObj = SkillButton(skills, "ExtraWordBtn", "ExtraWord", Palette.Sky, new Vector2(0, 1), new Vector2(64, -519)).gameObject;
        BonusWordTemplates.DecorateBonusButton(play, (RectTransform)play.extraWordBtnObj.transform);
        play.dicBtnObj = SkillButton(skills, "DictionaryBtn", "Dictionary", Palette.Sky, new Vector2(0, 1), new Vector2(73, -217)).gameObject;
        play.dicBtnObj.SetActive(false);
        // A marker with no size and no picture, at the same (64, -224) as the "ContinueCombo"
        // button. It gives only a position, so it has to move when that button does.
        var combo = UIKit.Rect("ComboTuoweiEndPos", skills);
        UIKit.Place(combo, new Vector2(0, 1), new Vector2(64, -224), Vector2.Zero);
        play.ComboTuoweiEndPos = combo;

        // the layers above: the directed hint's shade layer, the input blocker, the flying letters
        var shade = UIKit.Rect("ShadeLayer", root);
        shade.Stretch();
        play.shadeLayerTrans = shade;
        var mask = UIKit.Blocker(root, "ForbidenMask");
        // Only the component is disabled, not its object: input passes through until mask.enabled
        // is set to true.
        mask.enabled = false;
        play.forbidenMask = mask;
        // Added after the blocker, so flying letters are drawn above it.
        var fly = UIKit.Rect("FlyParent", root);
        fly.Stretch();
        play.flyParentTrans = fly;
        BonusWordTemplates.BuildGiftEffect(play, root);
        ComboTemplates.BuildCombo(play, root, layer);
        // Needs the controller and the shade layer, so it comes after both have been made.
        HintTemplates.BuildHints(play, controller, shade);
        return root.gameObject;
    }

    /// <summary>
    /// The colour is used only when art is an empty string. With an art name the tint is white,
    /// which leaves the picture's own colours unchanged, and the calls above all pass a name. A
    /// null art would fail on its Length.
    /// </summary>
    private static RectTransform SkillButton(RectTransform parent, string name, string art, Color colour, Vector2 anchor, Vector2 pos)
    {
        var img = UIKit.Image(parent, name, Art(art, () => UIKit.CircleSprite), art.Length > 0 ? Color.white : colour, true);
        UIKit.Place(img.rectTransform, anchor, pos, new Vector2(ButtonSize, ButtonSize));
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.pressedScale = 0.92f;
        return img.rectTransform;
    }

    /// <summary>The wheel letter's template: the selection background behind the letter.</summary>
    private static PanLetter BuildPanLetter(RectTransform wheel)
    {
        var rt = UIKit.Rect("PanLetter", wheel);
        UIKit.Place(rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        var bg = UIKit.Image(rt, "SelectBg", Art("PanLetterSelect", () => UIKit.CircleSprite), Color.white);
        UIKit.Place(bg.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112, 112));
        // Only the image is disabled, so selecting a letter means enabling this component. Both
        // letter colours below are white, so as built the background alone tells a selected letter
        // from the others.
        bg.enabled = false;
        var text = UIKit.Label(rt, "Text", "", Pan.FontSize, Color.white);
        text.rectTransform.Stretch();
        var letter = rt.gameObject.AddComponent<PanLetter>();
        letter.letterTxt = text;
        letter.selectBg = bg;
        letter.normalColor = Color.white;
        letter.selctColor = Color.white;
        letter.OffSet = new Vector2(0, 3);
        rt.gameObject.SetActive(false);
        return letter;
    }

    /// <summary>The answer preview above the wheel: a bubble (the content's own image) holding seven letter slots.</summary>
    private static AnswerPreview BuildPreview(RectTransform panArea)
    {
        var rt = UIKit.Rect("AnswerPreview", panArea);
        UIKit.Place(rt, new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(420, 84));
        // The component sits on the outer rect and the bubble is its child, so hiding the bubble
        // leaves the component's own object active.
        var preview = rt.gameObject.AddComponent<AnswerPreview>();
        var bubble = UIKit.Image(rt, "Content", UIKit.ButtonSprite, Palette.Sky);
        UIKit.Place(bubble.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 84));
        preview.content = bubble.gameObject;
        preview.previewBg = bubble;
        // The slots are built on top of one another at the bubble's centre and switched off;
        // nothing here spreads them out or widens the bubble. Their order in the array is that of
        // their names, "Txt0" to "Txt6", and each is 10 wider than SlotWidth to give broad letters
        // room.
        var slots = new Text[7];
        for (var i = 0; i < slots.Length; i++)
        {
            var t = UIKit.Label(bubble.transform, "Txt" + i, "", 54, Color.white);
            UIKit.Place(t.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(AnswerPreview.SlotWidth + 10, 76));
            t.gameObject.SetActive(false);
            slots[i] = t;
        }
        preview.txtArrays = slots;
        bubble.gameObject.SetActive(false);
        return preview;
    }

    /// <summary>The board cell's template: the hidden tile, the letter's background, the directed hint's background, the letter and the coin holder.</summary>
    private static Cell BuildCell(RectTransform root)
    {
        var rt = UIKit.Rect("CellClone", root);
        UIKit.Place(rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // The hidden tile is the cell's own image, and the children are drawn over it, so enabling
        // a background covers it without switching it off. It also takes the cell's touches.
        var own = rt.gameObject.AddComponent<Image>();
        own.sprite = Art("CellHidden", () => Tile(Color.white));
        own.raycastTarget = true;
        // Lets the cell and its children be faded together through one alpha.
        rt.gameObject.AddComponent<CanvasGroup>();
        var bg = UIKit.Image(rt, "LetterBg", Art("Cell", () => Tile(Palette.Sky)), Color.white);
        bg.rectTransform.Stretch();
        bg.enabled = false;
        // Comes after the letter's background and fills the same area, so it covers that
        // background when both are enabled. The letter is added later and stays readable above
        // either.
        var unknown = UIKit.Image(rt, "UnknowBg", Tile(Palette.Gold), Color.white);
        unknown.rectTransform.Stretch();
        unknown.enabled = false;
        var text = UIKit.Label(rt, "Letter", "", 60, Color.white);
        text.rectTransform.Stretch();
        // Raising the lower edge by 4 leaves a rect 96 high, so the centred letter sits 2 above
        // the cell's middle.
        text.rectTransform.offsetMin = new Vector2(0, 4);
        UIKit.DropShadow(text, new Color(0.18f, 0.35f, 0.55f, 0.45f));
        var holder = UIKit.Rect("CoinObj", rt);
        UIKit.Place(holder, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        // A missing coin picture is replaced by the plain circle, so the icon has a sprite either
        // way.
        var icon = UIKit.Image(holder, "Icon", GameAssets.LoadSprite(CoinIcon) ?? UIKit.CircleSprite, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        holder.gameObject.SetActive(false);
        var cell = rt.gameObject.AddComponent<Cell>();
        cell.letterTxt = text;
        cell.letterBg = bg;
        cell.unknowBg = unknown;
        cell.cellRectTrans = rt;
        cell.coinTrans = holder;
        cell.m_FlowerEffect = BonusWordTemplates.BuildFlowerBurst(rt);
        // The list's order matters to code that picks a colour by index: white is 0 and wood is 1.
        cell.colors = new List<Color> { Color.white, Palette.Wood };
        rt.gameObject.SetActive(false);
        return cell;
    }
}
