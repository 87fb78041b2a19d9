/*
 * Builds in code the objects that show bonus words and their rewards. Register ties the two panel
 * builders to their panel names; the other internal methods are handed parts of a play screen
 * under construction and either store the finished piece in a BasePlay field or, for the cell
 * burst, return it. Pieces that appear later, such as the gift, the burst and the rows that serve
 * as patterns for copies, are built complete and left switched off. Where a picture cannot be
 * loaded, a drawn shape takes its place, often with a tint of its own.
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
/// The bonus-word templates: on the play screen the flower counter, the bonus-word button, the gift effect and the
/// cells' flower burst; the bonus-word list panel "UIExtraWord" and the bonus stage's reward panel "UIShowExtraWordAward".
/// </summary>
public static class BonusWordTemplates
{
    /// <summary>
    /// The children hang at fixed offsets from the top or bottom edge, so a new height means
    /// checking them again. In the list panel the word area starts 200 below the top and is 440
    /// high, which leaves 800 - 640 = 160 for the dictionary button.
    /// </summary>
    public const float BonusListWidth = 600, BonusListHeight = 800, AwardWidth = 600, AwardHeight = 620;

    /// <summary>The green of the bonus progress number, as the label writes it.</summary>
    public static readonly Color BonusGreen = new(0x84 / 255f, 0xA6 / 255f, 0, 1);

    /// <summary>Registers the bonus-word panels.</summary>
    internal static void Register()
    {
        TemplateRegistry.Register(UIExtraWord.PanelName, BuildExtraWord);
        TemplateRegistry.Register(UIShowExtraWordAward.PanelName, BuildExtraWordAward);
    }

    /// <summary>
    /// Looked up again on each read; the counter icon, the flying icon and the cell burst all use
    /// it, so they show the same flower or, without the art, the same coral star.
    /// </summary>
    private static Sprite FlowerSprite => GameAssets.LoadSprite(FlowerIcon) ?? UIKit.Star(Palette.Coral, 96);

    // ------------------------------------------------------------------ on the play screen

    /// <summary>
    /// The flower counter at the right edge: the sliding part (icon and number) stands hidden past the edge until
    /// something flies to it; the flying icon's template lies inside it, switched off.
    /// </summary>
    internal static void BuildFlowerCounter(BasePlay play, RectTransform layer)
    {
        var counter = UIKit.Rect("FlowerInfo", layer);
        // far enough in that the hidden slide stands wholly past the edge
        UIKit.Place(counter, new Vector2(1, 1), new Vector2(-84, -712), new Vector2(150, 64));
        var slide = UIKit.Image(counter, "FlowerObj", UIKit.Sprite("play counter", () => SpriteFactory.RoundedPanel(Color.white, 30, 5, new Color(0.85f, 0.8f, 0.72f, 1), 0, name: "play counter")), Palette.Cream);
        // The offset is relative to the counter, which itself stays in place; showing the counter
        // means moving this child alone from HiddenX.
        UIKit.Place(slide.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(FlowerInfo.HiddenX, 0), new Vector2(150, 64));
        var icon = UIKit.Image(slide.transform, "Icon", FlowerSprite, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0, 0.5f), new Vector2(30, 3), new Vector2(58, 58));
        var num = UIKit.Label(slide.transform, "Num", "0", 34, Palette.Wood);
        UIKit.Place(num.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(22, 2), new Vector2(84, 50));
        num.Fit(14, 34);
        // A sibling of the slide and not its child, so moving the slide does not carry the flying
        // icon along.
        var fly = UIKit.Image(counter, "FlowerFly", FlowerSprite, Color.white);
        UIKit.Place(fly.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58, 58));
        fly.gameObject.SetActive(false);
        // The component is added before its fields are filled, so code that runs inside
        // AddComponent would still find them empty.
        var info = counter.gameObject.AddComponent<FlowerInfo>();
        info.flowerObj = slide.rectTransform;
        info.flowerIcon = icon;
        info.flowerValueTxt = num;
        info.flowerEffObj = fly.gameObject;
        info.m_RectTrans = counter;
        play.flowerInfo = info;
    }

    /// <summary>
    /// The bonus-word button's look and logic: its picture moves on a child the animator bounces, and a pill below it
    /// holds the stage progress label.
    /// </summary>
    internal static void DecorateBonusButton(BasePlay play, RectTransform button)
    {
        var own = button.GetComponent<Image>();
        // The moving picture takes over the button's sprite and colour. A button without an image
        // of its own gets a white circle instead.
        var anim = UIKit.Image(button, "Anim", own?.sprite ?? UIKit.CircleSprite, own?.color ?? Color.white);
        anim.rectTransform.Stretch();
        // Cleared only after its colour was copied to the child; the other way round the child
        // would be invisible too. The image itself stays on the button, now transparent.
        if (own != null) own.color = Color.clear;
        var animator = anim.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = BonusButtonController();
        // The pill and the label are children of the button and not of the animated picture, so
        // they keep still while it bounces.
        var pill = UIKit.Image(button, "ProgressBg", UIKit.PanelSprite, Color.white);
        UIKit.Place(pill.rectTransform, new Vector2(0.5f, 0), new Vector2(0, -4), new Vector2(96, 40));
        var label = UIKit.Label(button, ExtraBtnInfo.ProgressChild, "", 26, Palette.Wood);
        UIKit.Place(label.rectTransform, new Vector2(0.5f, 0), new Vector2(0, -3), new Vector2(92, 36));
        // Rich text lets colour tags tint one part of the label, and the overflow setting lets a
        // text wider than 92 run past its box instead of breaking into a second line.
        label.supportRichText = true;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        var info = button.gameObject.AddComponent<ExtraBtnInfo>();
        info.anim = animator;
        info.progressTxt = label;
        play.extraBtn = info;
    }

    /// <summary>The button's states: "bouns_words_a1" at rest, "bouns_words_a2" a bounce that settles back to rest.</summary>
    public static AnimatorController BonusButtonController()
    {
        var c = new AnimatorController("BonusButton");
        var layer = c.AddLayer("Base Layer");
        var rest = new AnimationClip(ExtraBtnInfo.StateNormal) { isLooping = true, length = 1 };
        // A flat curve holds the scale at 1, so the rest state sets the size itself and does not
        // rely on what the bounce left behind. The empty path means the object that carries the
        // animator.
        rest.SetCurve("", "scale", AnimationCurve.Linear((0, 1), (1, 1)));
        var idle = layer.AddState(ExtraBtnInfo.StateNormal, rest);
        var bounce = new AnimationClip(ExtraBtnInfo.StateFlyWord) { length = 0.6f };
        // Swells to 1.28, dips to 0.9, swells again to 1.08 and ends at 1 after 0.6 s. The last
        // key equals both the clip's length and the rest scale, so the return to rest shows no
        // jump.
        bounce.SetCurve("", "scale", AnimationCurve.Linear((0, 1), (0.12f, 1.28f), (0.28f, 0.9f), (0.42f, 1.08f), (0.6f, 1)));
        var hop = layer.AddState(ExtraBtnInfo.StateFlyWord, bounce);
        // Exit time 1 is the end of the clip, so the whole bounce plays before the button rests.
        // No transition leads the other way: the bounce has to be started by its state name.
        hop.AddTransition(idle, true).exitTime = 1;
        layer.defaultState = idle;
        return c;
    }

    /// <summary>The gift that opens in the middle of the screen when a bonus stage is complete: rays, a box that pops, a burst of stars.</summary>
    internal static void BuildGiftEffect(BasePlay play, RectTransform root)
    {
        var gift = UIKit.Rect("GiftBoxEff", root);
        UIKit.Place(gift, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 320));
        // Rays, box, lid and stars are added from back to front, since later children are drawn
        // over earlier ones. The tint repeats the sprite's test: loaded art keeps its own colours
        // under white, while the plain circle is made a faint gold.
        var rays = UIKit.Image(gift, "Rays", GameAssets.LoadSprite(RewardTemplates.RaysArt) ?? UIKit.CircleSprite,
            GameAssets.LoadSprite(RewardTemplates.RaysArt) != null ? Color.white : Palette.Gold.WithAlpha(0.3f));
        UIKit.Place(rays.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 420));
        var bodyArt = GameAssets.LoadSprite(RewardTemplates.BoxBodyArt);
        var body = UIKit.Image(gift, "Box", bodyArt ?? UIKit.BoxSprite, bodyArt != null ? Color.white : Palette.Coral);
        UIKit.Place(body.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(190, 150));
        var lidArt = GameAssets.LoadSprite(RewardTemplates.BoxLidArt);
        var lid = UIKit.Image(gift, "Lid", lidArt ?? UIKit.BoxSprite, lidArt != null ? Color.white : Palette.Gold);
        UIKit.Place(lid.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(210, 110));
        var stars = UIKit.Rect("Stars", gift);
        var ps = stars.gameObject.AddComponent<ParticleSystem>();
        ps.sprite = UIKit.Star(Palette.Gold, 96);
        ps.main.loop = false;
        ps.main.duration = 1;
        ps.main.startLifetime = new MinMaxCurve(0.7f, 1.1f);
        ps.main.startSpeed = new MinMaxCurve(260, 420);
        ps.main.startSize = new MinMaxCurve(26, 46);
        ps.main.gravityModifier = 30;
        // With no steady rate, the single burst is the only source: 18 stars at 0.15 s. The
        // longest-lived are gone at 0.15 + 1.1 = 1.25 s, a little after the system's duration of 1
        // s.
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0.15f, 18) });
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.shape.radius = 30;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new MinMaxGradient(Color.white, Color.white.WithAlpha(0));
        gift.gameObject.AddComponent<GiftOpenEffect>();
        // Switched off only once all its parts are in place; play.giftBoxEffObj is the handle for
        // switching it on.
        gift.gameObject.SetActive(false);
        play.giftBoxEffObj = gift.gameObject;
    }

    /// <summary>The flower burst of a cell whose word is complete, drawn in cell units (the cell scales it by its size).</summary>
    internal static GameObject BuildFlowerBurst(RectTransform cell)
    {
        var burst = UIKit.Rect("FlowerEffect", cell);
        // The rect has no size because only its centre matters. All figures below are parts of a
        // cell: a flower is 0.22 to 0.34 cells wide and, before gravity, flies at most 1.5 × 0.8 =
        // 1.2 cells.
        UIKit.Place(burst, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var ps = burst.gameObject.AddComponent<ParticleSystem>();
        ps.sprite = FlowerSprite;
        ps.main.loop = false;
        // Switching the object on does not start the burst; it has to be played explicitly.
        ps.main.playOnAwake = false;
        ps.main.duration = 0.8f;
        ps.main.startLifetime = new MinMaxCurve(0.5f, 0.8f);
        ps.main.startSpeed = new MinMaxCurve(0.8f, 1.5f);
        ps.main.startSize = new MinMaxCurve(0.22f, 0.34f);
        ps.main.startRotation = new MinMaxCurve(-40, 40);
        ps.main.gravityModifier = 0.2f;
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0, 5) });
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.shape.radius = 0.15f;
        ps.sizeOverLifetime.enabled = true;
        // The curve multiplies the start size, so a flower of 0.3 cells appears at 0.18, grows to
        // 0.33 after 30% of its life and shrinks to 0.09 while it fades out.
        ps.sizeOverLifetime.size = new MinMaxCurve(1, AnimationCurve.Linear((0, 0.6f), (0.3f, 1.1f), (1, 0.3f)));
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new MinMaxGradient(Color.white, Color.white.WithAlpha(0));
        burst.gameObject.SetActive(false);
        return burst.gameObject;
    }

    // ------------------------------------------------------------------ the bonus-word list

    private static GameObject BuildExtraWord(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIExtraWord>(UIExtraWord.PanelName, d, new Vector2(BonusListWidth, BonusListHeight), out var root, out var body);
        // Called for its effect alone: with a listener on the body, touches there stop at the body
        // instead of reaching what lies behind it.
        UIEventListener.Get(body.gameObject);
        Ribbon(body, "ExtraWord_Title", "Bonus words");
        panel.closeBtnObj = UIKit.CloseButton(body, 10).gameObject;

        // the stage: a bar with its label over it
        var bar = UIKit.Image(body, "ProgressBar", UIKit.PanelSprite, new Color(0.9f, 0.85f, 0.76f, 1));
        UIKit.Place(bar.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(440, 52));
        var fill = UIKit.Image(bar.transform, "Fill", UIKit.WhiteSprite, Palette.Leaf);
        UIKit.Around(fill.rectTransform, -9);
        // fillAmount only has an effect on an image of type Filled, so the type must be set. The
        // bar starts empty and grows from 0 to 1 through panel.progressImg.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        panel.progressImg = fill;
        // A child of the bar and not of the fill, added after it, so the text lies over the green
        // part and keeps its full width whatever the progress.
        var label = UIKit.Label(bar.transform, "ProgressText", "", 34, Palette.Wood);
        label.rectTransform.Stretch();
        label.supportRichText = true;
        var labelOutline = label.gameObject.AddComponent<Outline>();
        labelOutline.effectColor = Color.white;
        labelOutline.effectDistance = new Vector2(2, -2);
        panel.progressTxt = label;
        var gift = UIKit.Image(bar.transform, "Gift", GameAssets.LoadSprite(RewardTemplates.BoxBodyArt) ?? UIKit.BoxSprite, GameAssets.LoadSprite(RewardTemplates.BoxBodyArt) != null ? Color.white : Palette.Coral);
        UIKit.Place(gift.rectTransform, new Vector2(1, 0.5f), new Vector2(20, 4), new Vector2(72, 62));

        // the words, two columns in a scrolled list
        var listBg = UIKit.Image(body, "ListBg", UIKit.BoxSprite, new Color(0.96f, 0.91f, 0.82f, 1));
        UIKit.Place(listBg.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(520, 440), new Vector2(0.5f, 1));
        var view = UIKit.Rect("Scroll View", listBg.transform);
        UIKit.Around(view, -14);
        var (_, content) = UIKit.ScrollList(view, "Content", vertical: true);
        // The size follows from the frame: 520 × 440 less 14 on each side gives 492 × 412, and two
        // columns of 240 fit into the 492. The pivot at the top makes the list grow downwards, so
        // the first row stays where it is.
        UIKit.Place(content, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(492, 412), new Vector2(0.5f, 1));
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(240, 54);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.childAlignment = TextAnchor.UpperLeft;
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        // The height follows the number of rows. 14 words make 7 rows of 54, 378 in all, and fit
        // the 412 of the view; 15 words make 8 rows, 432, and the list has to scroll.
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The pattern for the word rows. It lies in the grid's own parent so that copies are laid
        // out there, and being switched off it takes up no cell itself; a copy must be switched on
        // to show.
        var line = UIKit.Label(content, "WordClone", "", 36, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(line.rectTransform, new Vector2(0, 1), Vector2.Zero, new Vector2(240, 54));
        line.Fit(18, 36);
        line.gameObject.SetActive(false);
        panel.wordTxtClone = line;
        panel.wordsContent = content;

        var dic = UIKit.LocalisedButton(body, "DictionaryBtn", "ExtraWord_Dictionary", "Dictionary", Palette.Sky, new Vector2(0, 74), new Vector2(360, 100), 36, new Vector2(0.5f, 0));
        panel.dicBtnObj = dic.gameObject;
        // The root is returned and not the body, because it also holds the backdrop behind the
        // dialog.
        return root.gameObject;
    }

    // ------------------------------------------------------------------ the stage reward

    private static GameObject BuildExtraWordAward(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIShowExtraWordAward>(UIShowExtraWordAward.PanelName, d, out var root);
        // A transparent image over the whole panel is the parent of the rays and the body, so
        // switching m_MainObj off hides everything at once.
        var main = UIKit.Image(root, "Bg", UIKit.WhiteSprite, Color.clear, true);
        main.rectTransform.Stretch();
        panel.m_MainObj = main.gameObject;
        var rays = UIKit.Image(main.transform, "Rays", GameAssets.LoadSprite(RewardTemplates.RaysArt) ?? UIKit.CircleSprite,
            GameAssets.LoadSprite(RewardTemplates.RaysArt) != null ? Color.white : Palette.Gold.WithAlpha(0.25f));
        UIKit.Place(rays.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(620, 620));
        var body = UIKit.Panel(main.transform, "Body", new Vector2(AwardWidth, AwardHeight));
        Absorb(body);
        // Ribbon returns the rect of the title text; its parent is kept instead, so that whatever
        // is done to titleTrans moves the text together with what holds it.
        panel.titleTrans = Ribbon(body, "ExtraWordAward_Title", "Bonus reward!").parent;

        var tip = UIKit.Label(body, "Tip", "", 30, Palette.Wood);
        UIKit.Place(tip.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(520, 50));
        tip.Fit(16, 30);
        UIKit.Localise(tip, "ExtraWordAward_Tip");

        var content = UIKit.Rect("Content", body);
        UIKit.Place(content, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(520, 190));
        // Centres the items with gaps of 24. Three items of 150 need 3 × 150 + 2 × 24 = 498 and
        // fit the width of 520; four would need 672.
        var row = UIKit.Stack<HorizontalLayoutGroup>(content, 24, TextAnchor.MiddleCenter);
        panel.contentParent = content;
        panel.awardItemClone = AwardItem(content);

        var claim = AwardButton(body, "ClaimBtn", "ExtraWordAward_Claim", "Claim", Palette.Leaf, new Vector2(0, 86));
        panel.claimBtnObj = claim.gameObject;
        // Stands on the same spot as the claim button and therefore starts switched off; showing
        // both at once would need one of them moved.
        var twice = AwardButton(body, "DoubleBtn", "ExtraWordAward_Double", "Double", Palette.Gold, new Vector2(0, 86));
        twice.gameObject.SetActive(false);
        panel.doubleBtnObj = twice.gameObject;
        return root.gameObject;
    }

    /// <summary>One reward item: a frame, the goods icon and its count below.</summary>
    private static GameObject AwardItem(RectTransform content)
    {
        var item = UIKit.Rect("AwardItem", content);
        UIKit.Place(item, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 180));
        var frame = UIKit.Image(item, "Frame", GameAssets.LoadSprite(RewardTemplates.ItemFrameArt) ?? UIKit.BoxSprite,
            GameAssets.LoadSprite(RewardTemplates.ItemFrameArt) != null ? Color.white : new Color(1f, 0.98f, 0.93f, 1));
        UIKit.Place(frame.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(132, 132));
        var icon = UIKit.Image(item, "Icon", GameAssets.LoadSprite(CoinIcon) ?? UIKit.Star(Palette.Gold), Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(100, 100));
        // Goods icons of other proportions are fitted into the square without being stretched.
        icon.preserveAspect = true;
        var text = UIKit.Label(item, "Text", "+0", 40, Palette.Wood);
        UIKit.Place(text.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(150, 48));
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var outline = text.gameObject.AddComponent<Outline>();
        outline.effectColor = Palette.Cream;
        outline.effectDistance = new Vector2(2, -2);
        // Stays off as the pattern for the reward items, so the row leaves no gap for it; copies
        // have to be switched on.
        item.gameObject.SetActive(false);
        return item.gameObject;
    }

    /// <summary>A reward button: its name on the left, a coin and the coin count ("CoinTxt") on the right.</summary>
    private static Button AwardButton(RectTransform body, string name, string textId, string label, Color colour, Vector2 pos)
    {
        var button = UIKit.Button(body, name, label, colour, pos, new Vector2(340, 110), 40, new Vector2(0.5f, 0));
        // Relies on UIKit.Button naming its label child "Text"; under another name the lookup
        // would give null and the build would fail here.
        var text = button.transform.Find("Text")!.GetComponent<Text>()!;
        UIKit.Localise(text, textId);
        // Pulls the name's right edge in by 150 to make room for the coin and the count. Measured
        // from the button's right edge, the coin covers 143 to 93 and the count 92 to 4, so the
        // three do not overlap.
        text.rectTransform.offsetMax = new Vector2(-150, 0);
        var coin = UIKit.Image(button.transform, "Coin", GameAssets.LoadSprite(CoinIcon) ?? UIKit.CircleSprite, Color.white);
        UIKit.Place(coin.rectTransform, new Vector2(1, 0.5f), new Vector2(-118, 4), new Vector2(50, 50));
        // Aligned left so that the number begins right beside the coin however many digits it has.
        var count = UIKit.Label(button.transform, "CoinTxt", "", 36, Color.white, TextAnchor.MiddleLeft);
        UIKit.Place(count.rectTransform, new Vector2(1, 0.5f), new Vector2(-48, 4), new Vector2(88, 56));
        count.Fit(16, 36);
        UIKit.DropShadow(count, new Color(0, 0, 0, 0.22f));
        return button;
    }

    // ------------------------------------------------------------------ shared pieces of the two panels

    /// <summary>The body takes the touches that land on it, so they do not reach what lies behind.</summary>
    private static void Absorb(RectTransform body)
    {
        UIKit.TouchArea(body);
        UIEventListener.Get(body.gameObject);
    }

    /// <summary>The sky-blue ribbon along the top of a panel with its localised title; returns the title's rect.</summary>
    private static RectTransform Ribbon(RectTransform body, string textId, string text) =>
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(380, 92), new Vector2(340, 80), 44), textId, text).rectTransform;
}
