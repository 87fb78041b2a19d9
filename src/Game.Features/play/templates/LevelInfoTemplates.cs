/*
 * Builds the information panels' object trees in code and registers a builder for each under its
 * panel name. A builder receives a descriptor, gets a root carrying the panel's component from
 * PanelSettings, adds the widgets, stores the parts in the component's fields and returns the
 * root's game object. Parts that are repeated at run time, such as a word, a tab, a page or a dot,
 * are built once under an inactive "Templates" rect and handed over as models. Offsets are mostly
 * measured down from the body's top edge, so the sizes and positions of stacked parts depend on
 * one another.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;
using static PlayTemplates;

/// <summary>The in-level information panels' templates: the dictionary, the how-to-play pages, the hard-level notice and the level-entry tip.</summary>
public static class LevelInfoTemplates
{
    public const string HelpArtFolder = "Texture/GameHelp/";

    /// <summary>The size of the dictionary's grid view and the width of its explanation box.</summary>
    public const float DictGridWidth = 600, DictGridHeight = 250, DictExplainWidth = 600;

    /// <summary>
    /// The scale of the dictionary's explanation text: a page is <see cref="UIDictionarys.PageHeight"/> high in the
    /// text's own units, drawn smaller so that the panel fits the screen under the top bar.
    /// </summary>
    public const float DictExplainScale = 0.85f;

    /// <summary>The dictionary body's height and the top of its explanation box below the body's top edge.</summary>
    public const float DictBodyHeight = 1060, DictExplainTop = 104 + DictGridHeight + 40;

    /// <summary>The size of a help page: its picture above its caption.</summary>
    public const float HelpPictureWidth = 560, HelpPictureHeight = 640, HelpCaptionHeight = 112;

    /// <summary>The help topics' tabs: three side by side across the body.</summary>
    public const float HelpTabWidth = 196, HelpTabHeight = 76, HelpTabGap = 6;

    /// <summary>
    /// Passes the builder methods themselves, so a panel's tree is made by calling its builder and
    /// not by registering it. A builder gives PanelSettings the same name it is registered under;
    /// the two have to stay equal.
    /// </summary>
    internal static void Register()
    {
        TemplateRegistry.Register(UIDictionarys.PanelName, BuildDictionary);
        TemplateRegistry.Register(UIGamePlayHelp.PanelName, BuildHelp);
        TemplateRegistry.Register(UILevelHardTip.PanelName, BuildHardTip);
        // This name is a literal that BuildEnterLevelTip repeats, where the other panels share a
        // PanelName constant, so a rename has to be made in both places.
        TemplateRegistry.Register("UIEnterLevelTip", BuildEnterLevelTip);
    }

    /// <summary>
    /// Takes the text before its id, while UIKit.Ribbon takes the id first. Both are strings, so
    /// swapping them would still compile.
    /// </summary>
    private static Text Title(RectTransform body, string text, string textId, Color ribbon) =>
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(380, 92), new Vector2(340, 80), 44, TitleOnRibbon: false) { Fill = ribbon }, textId, text);

    private static GameObject CloseButton(RectTransform body) => UIKit.CloseButton(body, 30).gameObject;


    /// <summary>A horizontal paged view: a masked viewport with a scroll rect and its content, paged by <see cref="CommonPageView"/>.</summary>
    private static (CommonPageView view, RectTransform content) PagedView(RectTransform parent, string name, Vector2 pos, Vector2 size)
    {
        // Anchor and pivot are both the middle of the top edge, so pos.y is where the view's top
        // lies: -104 puts it 104 below the parent's top, whatever the view's height.
        var view = UIKit.Rect(name, parent);
        UIKit.Place(view, new Vector2(0.5f, 1), pos, size, new Vector2(0.5f, 1));
        return UIKit.PagedView(view, size, "Content");
    }

    /// <summary>A row of page dots and the dot template (a gray dot whose child "Image" is the current page's mark).</summary>
    public static (RectTransform row, GameObject dot) Dots(RectTransform parent, string name, Vector2 pos, RectTransform templateParent)
    {
        // The row gets a centring layout but no dots: the caller stores the row and the dot model,
        // and the row stays empty until copies of the model are put into it.
        var row = UIKit.Rect(name, parent);
        UIKit.Place(row, new Vector2(0.5f, 1), pos, new Vector2(500, 32));
        var layout = UIKit.Stack<HorizontalLayoutGroup>(row, 16, TextAnchor.MiddleCenter);
        var dot = UIKit.Image(templateParent, name + "Point", UIKit.CircleSprite, new Color(0.82f, 0.78f, 0.72f, 1));
        dot.rectTransform.sizeDelta = new Vector2(24, 24);
        var mark = UIKit.Image(dot.transform, "Image", UIKit.CircleSprite, Palette.Sky);
        mark.rectTransform.Stretch();
        // The mark starts off, so a dot reads as "not current" until its "Image" child is switched
        // on. The dot is switched off itself as well, because this method is public and cannot
        // count on templateParent being inactive, though both callers in this class pass an
        // inactive one.
        mark.gameObject.SetActive(false);
        dot.gameObject.SetActive(false);
        return (row, dot.gameObject);
    }

    /// <summary>A round sky-blue button with a white arrow turned by <paramref name="angle"/> (0 points down).</summary>
    public static GameObject ArrowButton(RectTransform parent, string name, Vector2 anchor, Vector2 pos, float angle)
    {
        var img = UIKit.Image(parent, name, UIKit.CircleSprite, Palette.Sky, true);
        UIKit.Place(img.rectTransform, anchor, pos, new Vector2(68, 68));
        var arrow = UIKit.Image(img.transform, "Arrow", UIKit.TriangleDown(Color.white), Color.white);
        UIKit.Place(arrow.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 34));
        // The triangle points down and a positive angle turns it counter-clockwise, so 90 makes it
        // point right and -90 left. Only the arrow is turned; the round button and its place stay
        // as they are.
        arrow.rectTransform.localEulerAngles = new Vector3(0, 0, angle);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.pressedScale = 0.9f;
        return img.gameObject;
    }

    // ------------------------------------------------------------------ the dictionary

    private static GameObject BuildDictionary(TemplateDescriptor d)
    {
        // the body, its title ribbon included, stays below the top bar, which the level keeps showing, and above the
        // screen's bottom edge with its shadow
        var panel = PanelSettings.BackdropDialog<UIDictionarys>(UIDictionarys.PanelName, d, new Vector2(660, DictBodyHeight), out var root, out var body);
        body.anchoredPosition = new Vector2(0, -66);
        Title(body, "Dictionary", "Dictionary_Title", Palette.Sky);
        panel.closeBtnObj = CloseButton(body);

        // The grid is 600 wide in a body of 660, which leaves 30 on either side. Its top offset of
        // 104 appears again in DictExplainTop and in the page dots' position; changing it here
        // alone would make the parts overlap or drift apart.
        var (view, content) = PagedView(body, "WordGrid", new Vector2(0, -104), new Vector2(DictGridWidth, DictGridHeight));
        panel.pageView = view;
        panel.content = content;
        // The models live under an inactive parent, so they are neither drawn nor clickable, and
        // the parent is switched off before anything is put into it.
        var templates = UIKit.Rect("Templates", body);
        templates.gameObject.SetActive(false);

        var grid = UIKit.Rect("GridItem", templates);
        // A grid page has exactly the viewport's size, so one page fills the view. Its anchor and
        // pivot are at the left middle, so a position of zero lines it up with the content's left
        // edge.
        UIKit.Place(grid, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(DictGridWidth, DictGridHeight), new Vector2(0, 0.5f));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Three columns use the full width: 3 * 190 + 2 * 15 = 600. Four rows fit the height: 5 of
        // top padding + 4 * 56 + 3 * 6 = 247 of 250, so a page has room for twelve words. A
        // thirteenth would start a row below the view's edge.
        layout.cellSize = new Vector2(190, 56);
        layout.spacing = new Vector2(15, 6);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 3;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.padding = new RectOffset(0, 0, 5, 0);
        panel.gridItemObj = grid.gameObject;

        // The two sprites differ only in their colours and names, so swapping one for the other
        // marks a word without changing its shape. The word model below starts with the unselected
        // one.
        panel.unSelectSprite = UIKit.Sprite("dictionary word", () => SpriteFactory.RoundedPanel(new Color(0.96f, 0.91f, 0.82f, 1), 18, 4, new Color(0.82f, 0.74f, 0.62f, 1), 0, name: "dictionary word"));
        panel.selectSprite = UIKit.Sprite("dictionary word on", () => SpriteFactory.RoundedPanel(new Color(0.72f, 0.88f, 0.98f, 1), 18, 4, Palette.Sky, 0, name: "dictionary word on"));
        var word = UIKit.Image(templates, "WordTxt", panel.unSelectSprite, Color.white, true);
        // The same size as the grid's cellSize; keep the two in step, since the grid lays its
        // children out by cellSize.
        word.rectTransform.sizeDelta = new Vector2(190, 56);
        var wordButton = word.gameObject.AddComponent<Button>();
        wordButton.targetGraphic = word;
        wordButton.pressedScale = 0.95f;
        var wordText = UIKit.Label(word.transform, "Text", "", 28, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Inset(wordText.rectTransform, 16, 4, 8, 0);
        wordText.Fit(14, 28);
        panel.wordTxtClone = word.gameObject;

        // The grid ends at 104 + 250 = 354 and the explanation box starts at 394. The row, 32
        // high, is placed at 370, inside that gap of 40.
        var (dots, dot) = Dots(body, "PagePoints", new Vector2(0, -104 - DictGridHeight - 16), templates);
        panel.pagePointParent = dots;
        panel.pagePoint = dot;

        var box = UIKit.Image(body, "ExplainBg", UIKit.BoxSprite, Color.white);
        // The text is laid out at full size and drawn at 0.85, so the box reserves PageHeight *
        // 0.85 for it plus 40: 12 above the text, which leaves 28 below.
        UIKit.Place(box.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -DictExplainTop), new Vector2(DictExplainWidth, UIDictionarys.PageHeight * DictExplainScale + 40), new Vector2(0.5f, 1));
        var explain = UIKit.Label(box.transform, "ExplainTxt", "", 32, Palette.Wood, TextAnchor.UpperLeft);
        // The width is divided by the scale to cancel it: (600 - 48) / 0.85 is about 649 in the
        // text's own units and is drawn 552 wide, 24 from either side of the box. The height is
        // left undivided because a page is defined in the text's own units.
        UIKit.Place(explain.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2((DictExplainWidth - 48) / DictExplainScale, UIDictionarys.PageHeight), new Vector2(0.5f, 1));
        explain.rectTransform.localScale = new Vector3(DictExplainScale, DictExplainScale, 1);
        explain.supportRichText = true;
        explain.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Lines wrap at the rect's width, but text taller than the rect runs on below it instead
        // of being cut.
        explain.verticalOverflow = VerticalWrapMode.Overflow;
        panel.explainTxt = explain;
        // The two buttons mirror each other in the box's lower corners: -90 turns the arrow to the
        // left for going back, 90 to the right for going on.
        panel.lastBtnObj = ArrowButton(box.rectTransform, "LastBtn", new Vector2(0, 0), new Vector2(46, 40), -90);
        panel.nextBtnObj = ArrowButton(box.rectTransform, "NextBtn", new Vector2(1, 0), new Vector2(-46, 40), 90);

        // Anchored to the body's bottom edge, while the explanation box is measured from the top.
        // A larger PageHeight or DictExplainScale therefore moves the box's lower edge towards
        // this button, and DictBodyHeight has to grow with it.
        var extra = UIKit.LocalisedButton(body, "ExtraBtn", "Dictionary_Bonus", "Bonus words", Palette.Leaf, new Vector2(0, 50), new Vector2(340, 80), 34, new Vector2(0.5f, 0));
        panel.extraBtnObj = extra.gameObject;
        return root.gameObject;
    }

    // ------------------------------------------------------------------ the how-to-play pages

    private static GameObject BuildHelp(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIGamePlayHelp>(UIGamePlayHelp.PanelName, d, new Vector2(640, 930), out var root, out var body);
        body.anchoredPosition = new Vector2(0, -40);
        var templates = UIKit.Rect("Templates", body);
        templates.gameObject.SetActive(false);

        var tabs = UIKit.Rect("Titles", body);
        // Three tabs fill the row exactly: 3 * 196 + 2 * 6 = 600. The row ends 24 + 76 = 100 below
        // the body's top, 20 above the pages.
        UIKit.Place(tabs, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(600, 76), new Vector2(0.5f, 1));
        var row = UIKit.Stack<HorizontalLayoutGroup>(tabs, HelpTabGap, TextAnchor.MiddleCenter);
        panel.m_TitleContent = tabs;
        var tab = UIKit.Image(templates, "Tab", UIKit.ButtonSprite, new Color(0.93f, 0.88f, 0.8f, 1), true);
        tab.rectTransform.sizeDelta = new Vector2(HelpTabWidth, HelpTabHeight);
        // Added before the label, so when switched on it covers the tab's plain plate but stays
        // under the text.
        var on = UIKit.Image(tab.transform, "On", UIKit.ButtonSprite, Palette.Sky);
        on.rectTransform.Stretch();
        on.gameObject.SetActive(false);
        // a label on one line with room on both sides, smaller when a language's title is long
        var tabText = UIKit.Label(tab.transform, "Text", "", 24, UIGamePlayHelp.TabOffText);
        UIKit.Inset(tabText.rectTransform, 16, UIKit.ButtonEdge, 16, 0);
        tabText.horizontalOverflow = HorizontalWrapMode.Overflow;
        tabText.Fit(14, 24);
        var tabButton = tab.gameObject.AddComponent<Button>();
        tabButton.targetGraphic = tab;
        tabButton.pressedScale = 0.95f;
        panel.m_HelpTitleToggleModel = tab.gameObject;

        var (view, content) = PagedView(body, "Pages", new Vector2(0, -120), new Vector2(HelpPictureWidth, HelpPictureHeight));
        panel.m_PageView = view;
        panel.m_Content = content;
        // a page: the picture, and under it the caption that says what it shows
        var page = UIKit.Rect("Page", templates);
        // The page's height is split with nothing left over: the picture takes 640 - 112 = 528
        // from the top, and the caption takes 104 in the remaining 112, with 4 free above it and 4
        // below.
        page.sizeDelta = new Vector2(HelpPictureWidth, HelpPictureHeight);
        var picture = UIKit.Image(page, "Picture", UIKit.BoxSprite, Color.white);
        UIKit.Place(picture.rectTransform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(HelpPictureWidth, HelpPictureHeight - HelpCaptionHeight), new Vector2(0.5f, 1));
        // A picture of other proportions is fitted inside the 560 by 528 area, not stretched to
        // fill it.
        picture.preserveAspect = true;
        // The child's name comes from the panel component's constant, so this template and the
        // component cannot disagree about it.
        var caption = UIKit.Label(page, UIGamePlayHelp.CaptionChild, "", 28, Palette.Wood);
        UIKit.Place(caption.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(HelpPictureWidth - 20, HelpCaptionHeight - 8), new Vector2(0.5f, 0));
        caption.lineSpacing = 1.05f;
        caption.Fit(18, 28);
        panel.m_HelpTextureModel = page.gameObject;

        // The pages end at 120 + 640 = 760 below the body's top; the dots are placed 30 further
        // down, at 790.
        var (dots, dot) = Dots(body, "Dots", new Vector2(0, -120 - HelpPictureHeight - 30), templates);
        panel.m_DotToggleContent = dots;
        panel.m_HelpDotToggleModel = dot;

        var back = UIKit.LocalisedButton(body, "BackBtn", "Preview_Return", "Back", Palette.Leaf, new Vector2(0, 64), new Vector2(320, 92), 36, new Vector2(0.5f, 0));
        panel.backBtnObj = back.gameObject;
        return root.gameObject;
    }

    // ------------------------------------------------------------------ the hard-level notice

    private static GameObject BuildHardTip(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UILevelHardTip>(UILevelHardTip.PanelName, d, out var root);
        // Both colours are stored on the component and none is applied here; the template's own
        // parts keep the colours they are given below.
        panel.HardColor = new Color(0.56f, 0.42f, 0.84f, 1);
        panel.NormalColor = Palette.Coral;
        var bg = UIKit.Image(root, "BG", UIKit.PanelSprite, Palette.Cream, true);
        UIKit.Place(bg.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(620, 420));
        panel.m_MainObj = root.gameObject;
        // The title, the text and the item row are children of the star, not of the card, and are
        // placed from its centre at -120, -196 and -290. Moving, scaling or hiding the star does
        // the same to them, while the OK button hangs from the card and stays put.
        var show = UIKit.Image(bg.transform, "ShowImage", UIKit.Star(Palette.Gold), Color.white);
        UIKit.Place(show.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 30), new Vector2(150, 150));
        var title = UIKit.Label(show.transform, "TitleText", "", 44, Palette.Wood);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(540, 64));
        title.Fit(20, 44);
        UIKit.DropShadow(title, new Color(0, 0, 0, 0.15f));
        var text = UIKit.Label(show.transform, "ContentText", "", 28, Palette.Wood);
        UIKit.Place(text.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -196), new Vector2(540, 84));
        text.Fit(16, 28);
        var items = UIKit.Rect("Items", show.transform);
        UIKit.Place(items, new Vector2(0.5f, 0.5f), new Vector2(0, -290), new Vector2(520, 110));
        var layout = UIKit.Stack<HorizontalLayoutGroup>(items, 20, TextAnchor.MiddleCenter);
        // Four slots and their gaps take 4 * 110 + 3 * 20 = 500 of the row's 520. The panel gets
        // no field for them, so they can be reached only through the tree, by place or by the
        // names "Item0" to "Item3" and their children "icon" and "Text".
        for (var i = 0; i < 4; i++)
        {
            var slot = UIKit.Image(items, "Item" + i, UIKit.BoxSprite, new Color(0.96f, 0.91f, 0.82f, 1));
            slot.rectTransform.sizeDelta = new Vector2(110, 110);
            var icon = UIKit.Image(slot.transform, "icon", UIKit.CircleSprite, Color.white);
            UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(64, 64));
            icon.preserveAspect = true;
            var count = UIKit.Label(slot.transform, "Text", "", 30, Palette.Wood);
            UIKit.Place(count.rectTransform, new Vector2(0.5f, 0), new Vector2(0, -16), new Vector2(110, 36));
            UIKit.DropShadow(count, new Color(1, 1, 1, 0.8f));
        }
        var ok = UIKit.LocalisedButton(bg.transform, "OkBtn", "Button_ok", "OK", Palette.Leaf, new Vector2(0, -30), new Vector2(260, 88), 36, new Vector2(0.5f, 0));
        // The panel component gets no reference to this button; its link to the panel is the
        // PanelCloseControl added here.
        ok.gameObject.AddComponent<PanelCloseControl>();
        return root.gameObject;
    }

    // ------------------------------------------------------------------ the collecting activity's notice

    /// <summary>The collecting activities whose notice has a variant: the accumulation and the trade.</summary>
    public static readonly int[] EnterLevelTipVariants = { (int)ActivityId.Accumulation, (int)ActivityId.Trade };

    /// <summary>
    /// Builds one full-size variant per id in EnterLevelTipVariants, stacked in the same place and
    /// all switched off, so the card shows only its button until one is switched on. The component
    /// receives just their common parent.
    /// </summary>
    private static GameObject BuildEnterLevelTip(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIEnterLevelTip>("UIEnterLevelTip", d, out var root);
        var card = UIKit.Panel(root, "Card", new Vector2(580, 400));
        var parent = UIKit.Rect("Parent", card);
        parent.Stretch();
        panel.parent = parent;
        foreach (var id in EnterLevelTipVariants)
        {
            // The id as plain digits is both the variant's object name and the end of its text id:
            // an id of 7 would give the child "7" and the text "EnterLevelTip_7". The invariant
            // culture keeps the digits the same on every device, and a new id needs a text under
            // that key.
            var key = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var variant = UIKit.Rect(key, parent);
            variant.Stretch();
            // Trade gets the sky star; any other id falls through to gold.
            var icon = UIKit.Image(variant, "Icon", UIKit.Star(id == (int)ActivityId.Trade ? Palette.Sky : Palette.Gold), Color.white);
            UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(110, 110));
            var text = UIKit.Label(variant, "Text", "", 30, Palette.Wood);
            UIKit.Place(text.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(500, 110));
            text.horizontalOverflow = HorizontalWrapMode.Wrap;
            UIKit.Localise(text, "EnterLevelTip_" + key);
            variant.gameObject.SetActive(false);
        }
        var ok = UIKit.LocalisedButton(card, "OkBtn", "Button_ok", "OK", Palette.Leaf, new Vector2(0, 66), new Vector2(240, 84), 34, new Vector2(0.5f, 0));
        return root.gameObject;
    }
}
