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

    internal static void Register()
    {
        TemplateRegistry.Register(UIDictionarys.PanelName, BuildDictionary);
        TemplateRegistry.Register(UIGamePlayHelp.PanelName, BuildHelp);
        TemplateRegistry.Register(UILevelHardTip.PanelName, BuildHardTip);
        TemplateRegistry.Register("UIEnterLevelTip", BuildEnterLevelTip);
    }

    private static Text Title(RectTransform body, string text, string textId, Color ribbon)
    {
        var band = UIKit.Image(body, "Ribbon", UIKit.PanelSprite, ribbon);
        UIKit.Place(band.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 6), new Vector2(380 + 2 * UIKit.PanelPad, 92 + 2 * UIKit.PanelPad));
        var title = UIKit.Label(body, "Title", text, 44, Color.white);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 6), new Vector2(340, 80));
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 20;
        title.resizeTextMaxSize = 44;
        UIKit.Localise(title, textId);
        var sh = title.gameObject.AddComponent<Shadow>();
        sh.effectColor = new Color(0, 0, 0, 0.2f);
        sh.effectDistance = new Vector2(0, -2);
        return title;
    }

    private static GameObject CloseButton(RectTransform body)
    {
        var close = UIKit.Image(body, "CloseBtn", UIKit.CircleSprite, Palette.Coral, true);
        UIKit.Place(close.rectTransform, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(72, 72));
        var cross = UIKit.Image(close.transform, "Cross", UIKit.Cross(Color.white), Color.white);
        UIKit.Place(cross.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34));
        var b = close.gameObject.AddComponent<Button>();
        b.targetGraphic = close;
        b.pressedScale = 0.9f;
        return close.gameObject;
    }

    /// <summary>A backdrop that takes every touch and a panel body on it that keeps touches from reaching the backdrop.</summary>
    private static RectTransform Body(BaseUI panel, RectTransform root, Vector2 size)
    {
        var main = UIKit.Image(root, "Bg", UIKit.WhiteSprite, Color.clear, true);
        main.rectTransform.Stretch();
        panel.m_MainObj = main.gameObject;
        var body = UIKit.Panel(main.transform, "Body", size);
        var absorb = body.gameObject.AddComponent<Image>();
        absorb.sprite = UIKit.WhiteSprite;
        absorb.color = Color.clear;
        absorb.raycastTarget = true;
        return body;
    }

    /// <summary>A horizontal paged view: a masked viewport with a scroll rect and its content, paged by <see cref="CommonPageView"/>.</summary>
    private static (CommonPageView view, RectTransform content) PagedView(RectTransform parent, string name, Vector2 pos, Vector2 size)
    {
        var view = UIKit.Rect(name, parent);
        UIKit.Place(view, new Vector2(0.5f, 1), pos, size, new Vector2(0.5f, 1));
        view.gameObject.AddComponent<RectMask2D>();
        var hit = view.gameObject.AddComponent<Image>();
        hit.sprite = UIKit.WhiteSprite;
        hit.color = Color.clear;
        hit.raycastTarget = true;
        var content = UIKit.Rect("Content", view);
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = size;
        content.anchoredPosition = Vector2.Zero;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var pages = view.gameObject.AddComponent<CommonPageView>();
        pages.m_ScrollRect = scroll;
        return (pages, content);
    }

    /// <summary>A row of page dots and the dot template (a gray dot whose child "Image" is the current page's mark).</summary>
    private static (RectTransform row, GameObject dot) Dots(RectTransform parent, string name, Vector2 pos, RectTransform templateParent)
    {
        var row = UIKit.Rect(name, parent);
        UIKit.Place(row, new Vector2(0.5f, 1), pos, new Vector2(500, 32));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 16;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        var dot = UIKit.Image(templateParent, name + "Point", UIKit.CircleSprite, new Color(0.82f, 0.78f, 0.72f, 1));
        dot.rectTransform.sizeDelta = new Vector2(24, 24);
        var mark = UIKit.Image(dot.transform, "Image", UIKit.CircleSprite, Palette.Sky);
        mark.rectTransform.Stretch();
        mark.gameObject.SetActive(false);
        dot.gameObject.SetActive(false);
        return (row, dot.gameObject);
    }

    private static GameObject ArrowButton(RectTransform parent, string name, Vector2 anchor, Vector2 pos, float angle)
    {
        var img = UIKit.Image(parent, name, UIKit.CircleSprite, Palette.Sky, true);
        UIKit.Place(img.rectTransform, anchor, pos, new Vector2(68, 68));
        var arrow = UIKit.Image(img.transform, "Arrow", UIKit.TriangleDown(Color.white), Color.white);
        UIKit.Place(arrow.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 34));
        arrow.rectTransform.localEulerAngles = new Vector3(0, 0, angle);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.pressedScale = 0.9f;
        return img.gameObject;
    }

    // ------------------------------------------------------------------ the dictionary

    private static GameObject BuildDictionary(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIDictionarys>(UIDictionarys.PanelName, d, out var root);
        // the body, its title ribbon included, stays below the top bar, which the level keeps showing, and above the
        // screen's bottom edge with its shadow
        var body = Body(panel, root, new Vector2(660, DictBodyHeight));
        body.anchoredPosition = new Vector2(0, -66);
        Title(body, "Dictionary", "Dictionary_Title", Palette.Sky);
        panel.closeBtnObj = CloseButton(body);

        var (view, content) = PagedView(body, "WordGrid", new Vector2(0, -104), new Vector2(DictGridWidth, DictGridHeight));
        panel.pageView = view;
        panel.content = content;
        var templates = UIKit.Rect("Templates", body);
        templates.gameObject.SetActive(false);

        var grid = UIKit.Rect("GridItem", templates);
        UIKit.Place(grid, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(DictGridWidth, DictGridHeight), new Vector2(0, 0.5f));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(190, 56);
        layout.spacing = new Vector2(15, 6);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 3;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.padding = new RectOffset(0, 0, 5, 0);
        panel.gridItemObj = grid.gameObject;

        panel.unSelectSprite = UIKit.Sprite("dictionary word", () => SpriteFactory.RoundedPanel(new Color(0.96f, 0.91f, 0.82f, 1), 18, 4, new Color(0.82f, 0.74f, 0.62f, 1), 0, name: "dictionary word"));
        panel.selectSprite = UIKit.Sprite("dictionary word on", () => SpriteFactory.RoundedPanel(new Color(0.72f, 0.88f, 0.98f, 1), 18, 4, Palette.Sky, 0, name: "dictionary word on"));
        var word = UIKit.Image(templates, "WordTxt", panel.unSelectSprite, Color.white, true);
        word.rectTransform.sizeDelta = new Vector2(190, 56);
        var wordButton = word.gameObject.AddComponent<Button>();
        wordButton.targetGraphic = word;
        wordButton.pressedScale = 0.95f;
        var wordText = UIKit.Label(word.transform, "Text", "", 28, Palette.Wood, TextAnchor.MiddleLeft);
        wordText.rectTransform.Stretch();
        wordText.rectTransform.offsetMin = new Vector2(16, 4);
        wordText.rectTransform.offsetMax = new Vector2(-8, 0);
        wordText.resizeTextForBestFit = true;
        wordText.resizeTextMinSize = 14;
        wordText.resizeTextMaxSize = 28;
        panel.wordTxtClone = word.gameObject;

        var (dots, dot) = Dots(body, "PagePoints", new Vector2(0, -104 - DictGridHeight - 16), templates);
        panel.pagePointParent = dots;
        panel.pagePoint = dot;

        var box = UIKit.Image(body, "ExplainBg", UIKit.BoxSprite, Color.white);
        UIKit.Place(box.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -DictExplainTop), new Vector2(DictExplainWidth, UIDictionarys.PageHeight * DictExplainScale + 40), new Vector2(0.5f, 1));
        var explain = UIKit.Label(box.transform, "ExplainTxt", "", 32, Palette.Wood, TextAnchor.UpperLeft);
        UIKit.Place(explain.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2((DictExplainWidth - 48) / DictExplainScale, UIDictionarys.PageHeight), new Vector2(0.5f, 1));
        explain.rectTransform.localScale = new Vector3(DictExplainScale, DictExplainScale, 1);
        explain.supportRichText = true;
        explain.horizontalOverflow = HorizontalWrapMode.Wrap;
        explain.verticalOverflow = VerticalWrapMode.Overflow;
        panel.explainTxt = explain;
        panel.lastBtnObj = ArrowButton(box.rectTransform, "LastBtn", new Vector2(0, 0), new Vector2(46, 40), -90);
        panel.nextBtnObj = ArrowButton(box.rectTransform, "NextBtn", new Vector2(1, 0), new Vector2(-46, 40), 90);

        var extra = UIKit.LocalisedButton(body, "ExtraBtn", "Dictionary_Bonus", "Bonus words", Palette.Leaf, Vector2.Zero, new Vector2(360, 88), 34);
        UIKit.Place((RectTransform)extra.transform, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(340, 80));
        panel.extraBtnObj = extra.gameObject;
        return root.gameObject;
    }

    // ------------------------------------------------------------------ the how-to-play pages

    private static GameObject BuildHelp(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIGamePlayHelp>(UIGamePlayHelp.PanelName, d, out var root);
        var body = Body(panel, root, new Vector2(640, 930));
        body.anchoredPosition = new Vector2(0, -40);
        var templates = UIKit.Rect("Templates", body);
        templates.gameObject.SetActive(false);

        var tabs = UIKit.Rect("Titles", body);
        UIKit.Place(tabs, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(600, 76), new Vector2(0.5f, 1));
        var row = tabs.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = HelpTabGap;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        panel.m_TitleContent = tabs;
        var tab = UIKit.Image(templates, "Tab", UIKit.ButtonSprite, new Color(0.93f, 0.88f, 0.8f, 1), true);
        tab.rectTransform.sizeDelta = new Vector2(HelpTabWidth, HelpTabHeight);
        var on = UIKit.Image(tab.transform, "On", UIKit.ButtonSprite, Palette.Sky);
        on.rectTransform.Stretch();
        on.gameObject.SetActive(false);
        // a label on one line with room on both sides, smaller when a language's title is long
        var tabText = UIKit.Label(tab.transform, "Text", "", 24, UIGamePlayHelp.TabOffText);
        tabText.rectTransform.Stretch();
        tabText.rectTransform.offsetMin = new Vector2(16, UIKit.ButtonEdge);
        tabText.rectTransform.offsetMax = new Vector2(-16, 0);
        tabText.horizontalOverflow = HorizontalWrapMode.Overflow;
        tabText.resizeTextForBestFit = true;
        tabText.resizeTextMinSize = 14;
        tabText.resizeTextMaxSize = 24;
        var tabButton = tab.gameObject.AddComponent<Button>();
        tabButton.targetGraphic = tab;
        tabButton.pressedScale = 0.95f;
        panel.m_HelpTitleToggleModel = tab.gameObject;

        var (view, content) = PagedView(body, "Pages", new Vector2(0, -120), new Vector2(HelpPictureWidth, HelpPictureHeight));
        panel.m_PageView = view;
        panel.m_Content = content;
        // a page: the picture, and under it the caption that says what it shows
        var page = UIKit.Rect("Page", templates);
        page.sizeDelta = new Vector2(HelpPictureWidth, HelpPictureHeight);
        var picture = UIKit.Image(page, "Picture", UIKit.BoxSprite, Color.white);
        UIKit.Place(picture.rectTransform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(HelpPictureWidth, HelpPictureHeight - HelpCaptionHeight), new Vector2(0.5f, 1));
        picture.preserveAspect = true;
        var caption = UIKit.Label(page, UIGamePlayHelp.CaptionChild, "", 28, Palette.Wood);
        UIKit.Place(caption.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(HelpPictureWidth - 20, HelpCaptionHeight - 8), new Vector2(0.5f, 0));
        caption.lineSpacing = 1.05f;
        caption.resizeTextForBestFit = true;
        caption.resizeTextMinSize = 18;
        caption.resizeTextMaxSize = 28;
        panel.m_HelpTextureModel = page.gameObject;

        var (dots, dot) = Dots(body, "Dots", new Vector2(0, -120 - HelpPictureHeight - 30), templates);
        panel.m_DotToggleContent = dots;
        panel.m_HelpDotToggleModel = dot;

        var back = UIKit.LocalisedButton(body, "BackBtn", "Preview_Return", "Back", Palette.Leaf, Vector2.Zero, new Vector2(320, 92), 36);
        UIKit.Place((RectTransform)back.transform, new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(320, 92));
        panel.backBtnObj = back.gameObject;
        return root.gameObject;
    }

    // ------------------------------------------------------------------ the hard-level notice

    private static GameObject BuildHardTip(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UILevelHardTip>(UILevelHardTip.PanelName, d, out var root);
        panel.HardColor = new Color(0.56f, 0.42f, 0.84f, 1);
        panel.NormalColor = Palette.Coral;
        var bg = UIKit.Image(root, "BG", UIKit.PanelSprite, Palette.Cream, true);
        UIKit.Place(bg.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(620, 420));
        panel.m_MainObj = root.gameObject;
        var show = UIKit.Image(bg.transform, "ShowImage", UIKit.Star(Palette.Gold), Color.white);
        UIKit.Place(show.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 30), new Vector2(150, 150));
        var title = UIKit.Label(show.transform, "TitleText", "", 44, Palette.Wood);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(540, 64));
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 20;
        title.resizeTextMaxSize = 44;
        var tsh = title.gameObject.AddComponent<Shadow>();
        tsh.effectColor = new Color(0, 0, 0, 0.15f);
        tsh.effectDistance = new Vector2(0, -2);
        var text = UIKit.Label(show.transform, "ContentText", "", 28, Palette.Wood);
        UIKit.Place(text.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -196), new Vector2(540, 84));
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 16;
        text.resizeTextMaxSize = 28;
        var items = UIKit.Rect("Items", show.transform);
        UIKit.Place(items, new Vector2(0.5f, 0.5f), new Vector2(0, -290), new Vector2(520, 110));
        var layout = items.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 20;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        for (var i = 0; i < 4; i++)
        {
            var slot = UIKit.Image(items, "Item" + i, UIKit.BoxSprite, new Color(0.96f, 0.91f, 0.82f, 1));
            slot.rectTransform.sizeDelta = new Vector2(110, 110);
            var icon = UIKit.Image(slot.transform, "icon", UIKit.CircleSprite, Color.white);
            UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(64, 64));
            icon.preserveAspect = true;
            var count = UIKit.Label(slot.transform, "Text", "", 30, Palette.Wood);
            UIKit.Place(count.rectTransform, new Vector2(0.5f, 0), new Vector2(0, -16), new Vector2(110, 36));
            var csh = count.gameObject.AddComponent<Shadow>();
            csh.effectColor = new Color(1, 1, 1, 0.8f);
            csh.effectDistance = new Vector2(0, -2);
        }
        var ok = UIKit.LocalisedButton(bg.transform, "OkBtn", "Button_ok", "OK", Palette.Leaf, Vector2.Zero, new Vector2(260, 88), 36);
        UIKit.Place((RectTransform)ok.transform, new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(260, 88));
        ok.gameObject.AddComponent<PanelCloseControl>();
        return root.gameObject;
    }

    // ------------------------------------------------------------------ the collecting activity's notice

    /// <summary>The collecting activities whose notice has a variant: the accumulation and the trade.</summary>
    public static readonly int[] EnterLevelTipVariants = { (int)ActivityId.Accumulation, (int)ActivityId.Trade };

    private static GameObject BuildEnterLevelTip(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIEnterLevelTip>("UIEnterLevelTip", d, out var root);
        var card = UIKit.Panel(root, "Card", new Vector2(580, 400));
        var parent = UIKit.Rect("Parent", card);
        parent.Stretch();
        panel.parent = parent;
        foreach (var id in EnterLevelTipVariants)
        {
            var key = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var variant = UIKit.Rect(key, parent);
            variant.Stretch();
            var icon = UIKit.Image(variant, "Icon", UIKit.Star(id == (int)ActivityId.Trade ? Palette.Sky : Palette.Gold), Color.white);
            UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(110, 110));
            var text = UIKit.Label(variant, "Text", "", 30, Palette.Wood);
            UIKit.Place(text.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(500, 110));
            text.horizontalOverflow = HorizontalWrapMode.Wrap;
            UIKit.Localise(text, "EnterLevelTip_" + key);
            variant.gameObject.SetActive(false);
        }
        var ok = UIKit.LocalisedButton(card, "OkBtn", "Button_ok", "OK", Palette.Leaf, Vector2.Zero, new Vector2(240, 84), 34);
        UIKit.Place((RectTransform)ok.transform, new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(240, 84));
        return root.gameObject;
    }
}
