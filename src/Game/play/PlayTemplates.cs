/*
 * Builds the object trees of the play screen and the in-level settings panel in code and hands
 * them to the template registry. RegisterAll ties names to builder functions; a builder creates
 * its root, adds children in drawing order, stores references to them in the fields of the panel's
 * scripts and returns the root object. BuildPlay is the largest and calls BuildCell,
 * BuildPanLetter, BuildPreview and SkillButton for its parts, while BuildSetting uses SwitchRow
 * and IconOnButton. Behaviour lives in the scripts that receive the references, so a field left
 * unassigned here would be missing there. Pictures are fetched through Art or drawn by Tile.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the play panels' templates, registered by name (their descriptors are under UIs/GameWord/UILevel):
/// the play screen of main and activity levels and the in-level settings panel. Pictures come from "Texture/Level/";
/// each has a drawn stand-in for a content tree without it.
/// </summary>
public static partial class PlayTemplates
{
    /// <summary>
    /// Prefix that Art puts before a picture name; the two icon constants below are full paths and
    /// are loaded without it.
    /// </summary>
    public const string ArtFolder = "Texture/Level/";
    public const string CoinIcon = "Texture/ItemIcon/Item_1";
    public const string FlowerIcon = "Texture/ItemIcon/Item_3";

    /// <summary>The reference screen the layout is drawn for.</summary>
    public const float ScreenWidth = 720, ScreenHeight = 1280;

    /// <summary>The bands of the screen, from the top: the status bar, the board, then the wheel's area down to the bottom.</summary>
    public const float StatusBarHeight = 124, BoardTop = 140, BoardHeight = 510, BoardWidth = 690, BoardInset = 20, PanAreaHeight = 620;

    /// <summary>
    /// WheelY is the wheel's centre measured down from the top of the wheel's area. With a disc of
    /// 440 the wheel covers 100 to 540 of the area's 620, so 80 stay free below it.
    /// </summary>
    public const float WheelY = -320, WheelDisc = 440, ButtonSize = 110;

    /// <summary>Registers every builder with the template registry (again after a reset).</summary>
    public static void RegisterAll()
    {
        // The lambda lets the generic builder know the screen class and the name its root gets;
        // nothing is built until the registry calls it with a descriptor.
        TemplateRegistry.Register(LevelManager.CommonPlayPanel, d => BuildPlay<CommonPlay>(LevelManager.CommonPlayPanel, d));
        TemplateRegistry.Register(LevelManager.ActivityPlayPanel, BuildActivityPlay);
        TemplateRegistry.Register(BasePlay.SettingPanel, BuildSetting);
        RegisterBonus();
        RegisterDictionary();
        RegisterGameWin();
        RegisterDaily();
        // The glow and mark builders take no layout from the descriptor, so it is discarded.
        TemplateRegistry.Register("LastwordImage", _ => BuildGlow("LastwordImage", Palette.Gold, 0.55f, 1.08f));
        TemplateRegistry.Register("EF_Quillstead_tishi", _ => BuildDirectedMark("EF_Quillstead_tishi"));
        RegisterCombo();
    }

    /// <summary>A soft rounded glow over a cell that breathes in and out: the last-word pulse and the directed hint's mark.</summary>
    private static GameObject BuildGlow(string name, Color colour, float alpha, float scale)
    {
        // Built without a parent, as the root of its own template, so the UI layer is set here by
        // hand. The size of 100 equals that of the cell template it lies over.
        var rt = UIKit.Rect(name, null);
        rt.gameObject.layer = UIKit.UILayerIndex;
        UIKit.Place(rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // The sprite itself is white; colour and transparency come from the image's tint.
        var ring = UIKit.Image(rt, "Glow", UIKit.Sprite("play glow " + colour, () => SpriteFactory.RoundedPanel(Color.white, 20, 0, null, 0, name: "play glow")), colour.WithAlpha(alpha));
        UIKit.Around(ring.rectTransform, 6);
        var pulse = rt.gameObject.AddComponent<CellPulse>();
        pulse.peakScale = scale;
        return rt.gameObject;
    }

    /// <summary>
    /// The picture from the content tree wins. The fallback is passed on as a function, so it is
    /// not drawn when the picture loads.
    /// </summary>
    private static Sprite Art(string name, Func<Sprite> fallback) => GameAssets.LoadSprite(ArtFolder + name) ?? UIKit.Sprite("play " + name, fallback);

    /// <summary>
    /// The colour is part of the key and the name, so tiles of different colours do not collide.
    /// </summary>
    private static Sprite Tile(Color c) => UIKit.Sprite("play tile " + c, () => SpriteFactory.RoundedPanel(c, 18, 6, new Color(0.8f, 0.75f, 0.68f, 1), 0, name: "play tile " + c));

    // ------------------------------------------------------------------ the play screen

    private static GameObject BuildPlay<T>(string name, TemplateDescriptor d) where T : BasePlay
    {
        // Children made later are drawn over earlier ones, so the order of the blocks below is the
        // stacking order of the screen. Moving a block changes what covers what.
        var play = PanelSettings.Root<T>(name, d, out var root);
        play.m_MainObj = root.gameObject;

        var back = UIKit.Image(root, "BackGround", Art("PlayBg", () => SpriteFactory.White("play bg")), Color.white);
        back.rectTransform.Stretch();
        var cat = UIKit.Image(back.transform, "cat", Art("Cat", () => UIKit.CircleSprite), Color.white, true);
        // Placed from the top left corner. The cat covers 652 to 772 below the top, just under the
        // board, which ends at 140 + 510 = 650.
        UIKit.Place(cat.rectTransform, new Vector2(0, 1), new Vector2(86, -712), new Vector2(140, 120));
        // Gets the press effect here and no click listener; the screen reaches the object through
        // catObj.
        cat.gameObject.AddComponent<Button>().pressedScale = 0.95f;
        play.catObj = cat.gameObject;

        var layer = UIKit.Rect("UILayer", root);
        layer.Stretch();
        play.uiLayerRectTrans = layer;

        // the board
        var area = UIKit.Rect("WordArea", layer);
        // The pivot is on the top edge, so -BoardTop is where the board begins and not where its
        // centre lies.
        UIKit.Place(area, new Vector2(0.5f, 1), new Vector2(0, -BoardTop), new Vector2(BoardWidth, BoardHeight), new Vector2(0.5f, 1));
        play.wordArea = area;
        var areaBg = UIKit.Image(area, "WordAreaBg", Art("WordAreaBG", () => UIKit.PanelSprite), Color.white);
        areaBg.rectTransform.Stretch();
        play.wordAreaBg = areaBg.rectTransform;
        var rect = UIKit.Rect("WordRect", area);
        // The negated inset pulls the rect inward, keeping the cells off the edge of the board's
        // picture: 690 by 510 becomes 650 by 470.
        UIKit.Around(rect, -BoardInset);
        play.wordAreaRect = rect;
        // Two layers of the same size for cells. CellShow comes second, so what it holds is drawn
        // over what CellNotShow holds.
        var hidden = UIKit.Rect("CellNotShow", rect);
        hidden.Stretch();
        play.cellNotShowTrans = hidden;
        var shown = UIKit.Rect("CellShow", rect);
        shown.Stretch();
        play.cellShowTrans = shown;
        // The cell template hangs under the root and not in either cell layer, so it is not among
        // the children of those layers.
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
        // Caption and number share the label: the caption's rect runs from -99 to 31 and the
        // number's from 18 to 114, both within the label's half width of 120. Best fit shrinks
        // long translations and long numbers instead of letting them spill out.
        UIKit.Place(caption.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-34, 3), new Vector2(130, 56));
        caption.resizeTextForBestFit = true;
        caption.resizeTextMinSize = 16;
        caption.resizeTextMaxSize = 34;
        UIKit.Localise(caption, "Play_Level");
        // Starts empty; the screen writes the level number through levelTxt.
        var num = UIKit.Label(label.transform, "Num", "", 40, Color.white);
        UIKit.Place(num.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(66, 3), new Vector2(96, 60));
        num.resizeTextForBestFit = true;
        num.resizeTextMinSize = 16;
        num.resizeTextMaxSize = 40;
        foreach (var t in new[] { caption, num })
        {
            var sh = t.gameObject.AddComponent<Shadow>();
            sh.effectColor = new Color(0, 0, 0, 0.25f);
            sh.effectDistance = new Vector2(0, -2);
        }
        play.levelTxt = num;

        // the flower counter
        BuildFlowerCounter(play, layer);

        // the wheel: the disc, the swipe line under the letters, the letters, the preview above and the auto-play finger
        var panArea = UIKit.Rect("PanArea", layer);
        // Anchor and pivot are on the bottom edge, so the area grows upward from the bottom of the
        // screen. On the reference height its top is at 1280 - 620 = 660, 10 below the board.
        UIKit.Place(panArea, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(ScreenWidth, PanAreaHeight), new Vector2(0.5f, 0));
        var panBg = UIKit.Image(panArea, "PanAreaBg", Art("PanBG", () => UIKit.CircleSprite), Color.white);
        UIKit.Place(panBg.rectTransform, new Vector2(0.5f, 1), new Vector2(0, WheelY), new Vector2(WheelDisc, WheelDisc));
        // Made after the disc and before the wheel, so the swipe line runs over the disc and under
        // the letters.
        var lineRt = UIKit.Rect("Line", panArea);
        lineRt.Stretch();
        var line = lineRt.gameObject.AddComponent<SwipeLine>();
        // The line stretches over the whole area and must not catch pointer events meant for what
        // lies beneath it.
        line.raycastTarget = false;
        line.color = Palette.Sky;
        var wheel = UIKit.Rect("Pan", panArea);
        // Same position and size as PanAreaBg, so the touch area matches the visible disc.
        UIKit.Place(wheel, new Vector2(0.5f, 1), new Vector2(0, WheelY), new Vector2(WheelDisc, WheelDisc));
        // the wheel takes the pointer-down that starts a swipe anywhere on its disc
        var touch = wheel.gameObject.AddComponent<Image>();
        touch.sprite = UIKit.CircleSprite;
        // Clear, because the disc is already drawn by PanAreaBg; this image exists to be hit by
        // the pointer.
        touch.color = Color.clear;
        touch.raycastTarget = true;
        var pan = wheel.gameObject.AddComponent<Pan>();
        pan.deskBg = panBg;
        // The container for the letters in play; the letter template is parented to the wheel
        // beside it.
        var letters = UIKit.Rect("Letters", wheel);
        letters.Stretch();
        pan.parent = letters;
        pan.panLetterClone = BuildPanLetter(wheel);
        // Wheel and line drawer need each other, so both are created first and then linked in both
        // directions.
        var drawer = lineRt.gameObject.AddComponent<LineDrawer>();
        drawer.pan = pan;
        drawer.normalColor = Palette.Sky;
        pan.lineDrawer = drawer;
        play.pan = pan;
        var preview = BuildPreview(panArea);
        // Screen and drawer share one preview object; giving them different ones would split what
        // is shown from what is controlled.
        drawer.answerPreview = preview;
        play.answerPreview = preview;
        var finger = UIKit.Image(panArea, "Finger", Art("Finger", () => UIKit.CircleSprite), Color.white);
        UIKit.Place(finger.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        // Hidden at the start; the drawer holds the reference for showing it.
        finger.gameObject.SetActive(false);
        drawer.Finger = finger.rectTransform;

        // the hint buttons and the bonus-word button beside the wheel
        var skills = UIKit.Rect("Skills", layer);
        // Stretched over the full width at the bottom of the screen. With the pivot on top and y
        // equal to the height, the rect reaches from 620 down to 0, the same band as PanArea, and
        // buttons anchored to its corners keep their distance from the screen's sides at any
        // width.
        skills.anchorMin = new Vector2(0, 0);
        skills.anchorMax = new Vector2(1, 0);
        skills.pivot = new Vector2(0.5f, 1);
        skills.sizeDelta = new Vector2(0, PanAreaHeight);
        skills.anchoredPosition = new Vector2(0, PanAreaHeight);
        play.skillsRT = skills;
        var controller = skills.gameObject.AddComponent<SkillController>();
        // Right column, placed from the top right corner; the buttons of the left column use the
        // top left corner.
        controller.multiHintRectTrans = SkillButton(skills, "MultilHint", "Skill101", Palette.Sky, new Vector2(1, 1), new Vector2(-60, -224));
        controller.assignHintRectTrans = SkillButton(skills, "AssignHint", "Skill103", Palette.Coral, new Vector2(1, 1), new Vector2(-60, -370));
        controller.normalHintRectTrans = SkillButton(skills, "NormalHint", "Skill102", Palette.Leaf, new Vector2(1, 1), new Vector2(-60, -519));
        controller.viedoRecTrans = SkillButton(skills, "Video", "Skill105", Palette.Gold, new Vector2(0, 1), new Vector2(73, -217));
        // Video, ContinueCombo and DictionaryBtn occupy nearly the same spot at the top of the
        // left column. They start inactive, so whoever shows one has to see that the others are
        // hidden.
        controller.viedoRecTrans.gameObject.SetActive(false);
        controller.shuffleRecTrans = SkillButton(skills, "ShufflePan", "Shuffle", Palette.Gold, new Vector2(0, 1), new Vector2(64, -371));
        controller.comboHint = SkillButton(skills, "ContinueCombo", "Skill105", Palette.Gold, new Vector2(0, 1), new Vector2(64, -224)).gameObject.AddComponent<ComboHint>();
        controller.comboHint.gameObject.SetActive(false);
        play.skillController = controller;
        // Has to follow the creation of the shuffle button; GetComponent finds the Button that
        // SkillButton added.
        pan.ShuffleBtn = controller.shuffleRecTrans.GetComponent<Button>();
        play.extraWordBtnObj = SkillButton(skills, "ExtraWordBtn", "ExtraWord", Palette.Sky, new Vector2(0, 1), new Vector2(64, -519)).gameObject;
        DecorateBonusButton(play, (RectTransform)play.extraWordBtnObj.transform);
        play.dicBtnObj = SkillButton(skills, "DictionaryBtn", "Dictionary", Palette.Sky, new Vector2(0, 1), new Vector2(73, -217)).gameObject;
        play.dicBtnObj.SetActive(false);
        var combo = UIKit.Rect("ComboTuoweiEndPos", skills);
        // Zero size: a mere position marker, at the spot where the ContinueCombo button sits.
        UIKit.Place(combo, new Vector2(0, 1), new Vector2(64, -224), Vector2.Zero);
        play.ComboTuoweiEndPos = combo;

        // the layers above: the directed hint's shade layer, the input blocker, the flying letters
        var shade = UIKit.Rect("ShadeLayer", root);
        shade.Stretch();
        play.shadeLayerTrans = shade;
        var mask = UIKit.Blocker(root, "ForbidenMask");
        // Disabled at first, since an enabled blocker over the screen would keep input from
        // everything beneath it.
        mask.enabled = false;
        play.forbidenMask = mask;
        var fly = UIKit.Rect("FlyParent", root);
        fly.Stretch();
        play.flyParentTrans = fly;
        // These calls come last because they are given objects made above, such as the controller
        // and the shade layer.
        BuildGiftEffect(play, root);
        BuildCombo(play, root, layer);
        BuildHints(play, controller, shade);
        return root.gameObject;
    }

    /// <summary>
    /// Makes one round button beside the wheel and returns its rect, from which callers fetch the
    /// object or its Button. The colour tints the image when art is empty; with a picture name the
    /// tint is white, so "Skill101" shows in its own colours.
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
        // Made inactive as a pattern for the wheel's letters. The selection background is switched
        // off through enabled, so the object stays active and toggling it leaves the letter alone.
        var rt = UIKit.Rect("PanLetter", wheel);
        UIKit.Place(rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        var bg = UIKit.Image(rt, "SelectBg", Art("PanLetterSelect", () => UIKit.CircleSprite), Color.white);
        UIKit.Place(bg.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112, 112));
        bg.enabled = false;
        var text = UIKit.Label(rt, "Text", "", Pan.FontSize, Color.white);
        text.rectTransform.Stretch();
        var letter = rt.gameObject.AddComponent<PanLetter>();
        letter.letterTxt = text;
        letter.selectBg = bg;
        // Normal and selected colour are both white, so selection shows through the background and
        // not through the letter.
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
        // Centred 52 below the top of the area and 84 high, it ends at 94, just above the wheel's
        // disc, which begins at 100.
        UIKit.Place(rt, new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(420, 84));
        var preview = rt.gameObject.AddComponent<AnswerPreview>();
        var bubble = UIKit.Image(rt, "Content", UIKit.ButtonSprite, Palette.Sky);
        UIKit.Place(bubble.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 84));
        preview.content = bubble.gameObject;
        preview.previewBg = bubble;
        // Seven slots are the most letters the preview has room for. They start inactive and on
        // the same spot, so their horizontal positions have to be set when a word is shown.
        var slots = new Text[7];
        for (var i = 0; i < slots.Length; i++)
        {
            var t = UIKit.Label(bubble.transform, "Txt" + i, "", 54, Color.white);
            UIKit.Place(t.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(AnswerPreview.SlotWidth + 10, 76));
            t.gameObject.SetActive(false);
            slots[i] = t;
        }
        preview.txtArrays = slots;
        // Hides the bubble and not the preview's own object, so the AnswerPreview component stays
        // on an active object.
        bubble.gameObject.SetActive(false);
        return preview;
    }

    /// <summary>The board cell's template: the hidden tile, the letter's background, the directed hint's background, the letter and the coin holder.</summary>
    private static Cell BuildCell(RectTransform root)
    {
        var rt = UIKit.Rect("CellClone", root);
        UIKit.Place(rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // The hidden tile is the image of the cell's own object; it also receives the pointer.
        var own = rt.gameObject.AddComponent<Image>();
        own.sprite = Art("CellHidden", () => Tile(Color.white));
        own.raycastTarget = true;
        rt.gameObject.AddComponent<CanvasGroup>();
        var bg = UIKit.Image(rt, "LetterBg", Art("Cell", () => Tile(Palette.Sky)), Color.white);
        bg.rectTransform.Stretch();
        // Both backgrounds start disabled, so a new cell shows just its hidden tile. The letter is
        // created after them and is therefore drawn on top.
        bg.enabled = false;
        var unknown = UIKit.Image(rt, "UnknowBg", Tile(Palette.Gold), Color.white);
        unknown.rectTransform.Stretch();
        unknown.enabled = false;
        var text = UIKit.Label(rt, "Letter", "", 60, Color.white);
        text.rectTransform.Stretch();
        // Must follow Stretch, which sets the offsets. Raising the lower edge by 4 moves the
        // middle of the text up by 2.
        text.rectTransform.offsetMin = new Vector2(0, 4);
        var sh = text.gameObject.AddComponent<Shadow>();
        sh.effectColor = new Color(0.18f, 0.35f, 0.55f, 0.45f);
        sh.effectDistance = new Vector2(0, -2);
        var holder = UIKit.Rect("CoinObj", rt);
        UIKit.Place(holder, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        // Loaded directly, because the coin lies outside the folder that Art searches.
        var icon = UIKit.Image(holder, "Icon", GameAssets.LoadSprite(CoinIcon) ?? UIKit.CircleSprite, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        holder.gameObject.SetActive(false);
        // Added once the parts exist, then given references to them; a part added to the template
        // later needs its field filled here as well.
        var cell = rt.gameObject.AddComponent<Cell>();
        cell.letterTxt = text;
        cell.letterBg = bg;
        cell.unknowBg = unknown;
        cell.cellRectTrans = rt;
        cell.coinTrans = holder;
        cell.m_FlowerEffect = BuildFlowerBurst(rt);
        cell.colors = new List<Color> { Color.white, Palette.Wood };
        // The template is a pattern for cells and must not show up on the screen itself.
        rt.gameObject.SetActive(false);
        return cell;
    }

    // ------------------------------------------------------------------ the in-level settings panel

    private static GameObject BuildSetting(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIPlayGameSetting>(BasePlay.SettingPanel, d, out var root);
        // A transparent image over the whole screen behind the body; it doubles as the panel's
        // main object.
        var main = UIKit.Image(root, "Bg", UIKit.WhiteSprite, Color.clear, true);
        main.rectTransform.Stretch();
        panel.m_MainObj = main.gameObject;

        var body = UIKit.Panel(main.transform, "Body", new Vector2(600, UIPlayGameSetting.BodyHeight));
        // Gives the body a pointer target of its own, so a press on an empty part of it lands here
        // and not on the Bg image behind.
        var absorb = body.gameObject.AddComponent<Image>();
        absorb.sprite = UIKit.WhiteSprite;
        absorb.color = Color.clear;
        absorb.raycastTarget = true;
        UIEventListener.Get(body.gameObject);

        var ribbon = UIKit.Image(body, "Ribbon", UIKit.PanelSprite, Palette.Sky);
        // PanelPad is added on both sides to make up for the sprite's margin, leaving a ribbon of
        // 380 by 92. The title uses the same anchor and offset, so it stays centred on it.
        UIKit.Place(ribbon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 6), new Vector2(380 + 2 * UIKit.PanelPad, 92 + 2 * UIKit.PanelPad));
        var title = UIKit.Label(body, "Title", "Settings", 44, Color.white);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 6), new Vector2(340, 80));
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 20;
        title.resizeTextMaxSize = 44;
        UIKit.Localise(title, "PlaySetting_Title");
        var tsh = title.gameObject.AddComponent<Shadow>();
        tsh.effectColor = new Color(0, 0, 0, 0.2f);
        tsh.effectDistance = new Vector2(0, -2);

        var close = UIKit.Image(body, "CloseBtn", UIKit.CircleSprite, Palette.Coral, true);
        UIKit.Place(close.rectTransform, new Vector2(1, 1), new Vector2(-10, -10), new Vector2(72, 72));
        var cross = UIKit.Image(close.transform, "Cross", UIKit.Cross(Color.white), Color.white);
        UIKit.Place(cross.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34));
        var closeButton = close.gameObject.AddComponent<Button>();
        closeButton.targetGraphic = close;
        closeButton.pressedScale = 0.9f;
        panel.m_CloseBtn = closeButton;

        // Loaded once and shared by the three rows, so the switches look alike.
        var on = Art("SwitchOn", () => Tile(Palette.Leaf));
        var off = Art("SwitchOff", () => Tile(new Color(0.8f, 0.78f, 0.74f, 1)));
        // Offsets are row centres below the body's top. Rows are 100 high and 120 apart, which
        // leaves gaps of 20.
        panel.m_MusicToggle = SwitchRow(body, "Music", "Icon_Music", "PlaySetting_Music", "Music", -150, on, off);
        panel.m_SoundToggle = SwitchRow(body, "Sound", "Icon_Sound", "PlaySetting_Sound", "Sound", -270, on, off);
        panel.m_NotifyToggle = SwitchRow(body, "Notify", "Icon_Notify", "PlaySetting_Notify", "Notifications", -390, on, off);

        var help = UIKit.LocalisedButton(body, "HelpBtn", "PlaySetting_Help", "How to play", Palette.Sky, Vector2.Zero, new Vector2(420, 100), 36);
        // Anchors the button to the body's bottom edge, replacing the zero position given at
        // creation. Help covers 140 to 240 above that edge and Home 20 to 120, again 20 apart.
        UIKit.Place((RectTransform)help.transform, new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(420, 100));
        IconOnButton(help, "Icon_Help");
        panel.m_HelpBtn = help;
        var home = UIKit.LocalisedButton(body, "BackMapBtn", "PlaySetting_Home", "Home", Palette.Leaf, Vector2.Zero, new Vector2(420, 100), 36);
        UIKit.Place((RectTransform)home.transform, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(420, 100));
        IconOnButton(home, "Icon_Home");
        panel.m_BackMapBtnObj = home.gameObject;
        panel.m_BodyRect = body;
        return root.gameObject;
    }

    /// <summary>
    /// Puts an icon at the left of a button and narrows its text to make room. The button must have
    /// a child named "Text" with a Text component; without it the lookup fails with a null
    /// reference.
    /// </summary>
    private static void IconOnButton(Button button, string art)
    {
        var rt = (RectTransform)button.transform;
        var icon = UIKit.Image(rt, "Icon", Art(art, () => UIKit.CircleSprite), Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0, 0.5f), new Vector2(56, 4), new Vector2(56, 56));
        var text = rt.Find("Text")!.GetComponent<Text>()!;
        // The icon ends at 56 + 28 = 84, so the text starts at 96. On a button 420 wide, 96 on the
        // left and 40 on the right leave 284 for the words.
        text.rectTransform.offsetMin = new Vector2(96, UIKit.ButtonEdge);
        text.rectTransform.offsetMax = new Vector2(-40, 0);
    }

    /// <summary>One switch row: its icon, its name and the switch at the right.</summary>
    private static Toggle1 SwitchRow(RectTransform body, string name, string icon, string textId, string text, float y, Sprite on, Sprite off)
    {
        var row = UIKit.Image(body, name, UIKit.BoxSprite, new Color(0.96f, 0.91f, 0.82f, 1));
        UIKit.Place(row.rectTransform, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(500, 100));
        var pic = UIKit.Image(row.transform, "Icon", Art(icon, () => UIKit.CircleSprite), Color.white);
        UIKit.Place(pic.rectTransform, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(60, 60));
        var label = UIKit.Label(row.transform, "Text", text, 34, Palette.Wood, TextAnchor.MiddleLeft);
        // The pivot is on the left edge, so x = 100 is where the text begins, clear of the icon
        // that ends at 82. It ends at 340, before the switch, which covers 358 to 482 of the row's
        // 500.
        UIKit.Place(label.rectTransform, new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(240, 70), new Vector2(0, 0.5f));
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 16;
        label.resizeTextMaxSize = 34;
        UIKit.Localise(label, textId);
        // Drawn as on to begin with; the toggle holds both sprites and the image, so it can swap
        // them to match the real state.
        var sw = UIKit.Image(row.transform, "Switch", on, Color.white, true);
        UIKit.Place(sw.rectTransform, new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(124, 68));
        // The Button supplies the press effect, while the on or off state belongs to the Toggle1
        // on the same object.
        var press = sw.gameObject.AddComponent<Button>();
        press.targetGraphic = sw;
        press.pressedScale = 0.95f;
        var toggle = sw.gameObject.AddComponent<Toggle1>();
        toggle.img = sw;
        toggle.selectSprite = on;
        toggle.unselectSprite = off;
        return toggle;
    }
}
