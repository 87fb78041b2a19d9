/*
 * Builds, entirely in code, the objects that the task panel's roster and album need. RegisterAll
 * hands four builders to the template registry, while AddTabs is called directly with a panel
 * under construction and fills its tab arrays. The builders only lay out empty shells and store
 * references. Names, icons, lock states and click handlers of the cards come later, when a
 * TaskCardTab fills its pages and finds the card's children by name. Sizes and child names here
 * are therefore a contract with the tab classes.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the task panel's tab buttons and of its roster and album tabs, of one character card "NpcItem",
/// one album photo "PhotoItem", the character's card "UINpcInfoShow" and the photo pop-up "UIPopPhoto".
/// </summary>
public static class TaskCardTemplates
{
    /// <summary>
    /// Must hold the three-by-three grid that PlaceOnPage lays out with TaskCardTab.Cell: 3 * 200 =
    /// 600 wide and 3 * 205 = 615 high, both within 620.
    /// </summary>
    public static readonly Vector2 PageSize = new(620, 620);
    /// <summary>
    /// Smaller than TaskCardTab.Cell (200 by 205), which leaves gaps of 20 across and 15 down
    /// between neighbouring cards.
    /// </summary>
    public static readonly Vector2 CardSize = new(180, 190);
    /// <summary>
    /// Localisation keys, in the same order as TabNames and the panels put in yeqianPanel; one
    /// index addresses all three, so reorder them together.
    /// </summary>
    private static readonly string[] TabTitles = { "Task_Title", "Npc_Title", "Photo_Title" };
    private static readonly string[] TabNames = { "Tasks", "Neighbours", "Album" };

    /// <summary>
    /// "NpcItem" and "PhotoItem" are also the last segments of the ItemPath constants the tabs
    /// instantiate from, so a rename has to be made on both sides.
    /// </summary>
    public static void RegisterAll()
    {
        TemplateRegistry.Register("NpcItem", BuildNpcItem);
        TemplateRegistry.Register("PhotoItem", BuildPhotoItem);
        TemplateRegistry.Register("UINpcInfoShow", BuildNpcInfo);
        TemplateRegistry.Register("UIPopPhoto", BuildPopPhoto);
    }

    /// <summary>Adds the roster and album tabs beside the task list, and the three tab buttons under the panel's body.</summary>
    public static void AddTabs(UITask panel, RectTransform body, RectTransform assignment)
    {
        var npc = CardTab<UITaskNpc>(body, "Npc");
        var photo = CardTab<UITaskPhoto>(body, "Photo");
        // Index 0 is the task list, 1 the roster and 2 the album, matching the button made for the
        // same index below.
        panel.yeqianPanel = new GameObject?[] { assignment.gameObject, npc.gameObject, photo.gameObject };
        panel.Button_Yeqian = new Button?[3];
        // Two entries per tab: the chosen look at 2 * t and the plain button at 2 * t + 1. For the
        // roster, t = 1, these are entries 2 and 3.
        panel.yeqianShow = new GameObject?[6];
        var tabs = UIKit.Rect("Tabs", body);
        UIKit.Place(tabs, new Vector2(0.5f, 0), new Vector2(0, -56), new Vector2(630, 96));
        for (var t = 0; t < 3; t++)
        {
            // Centres the three tabs at x = -210, 0 and 210; at 200 wide they stand 10 apart and
            // span 620 of the 630 strip.
            var at = new Vector2((t - 1) * 210, 0);
            var button = UIKit.LocalisedButton(tabs, "Button_Yeqian" + t, TabTitles[t], TabNames[t], Palette.Cream, at, new Vector2(200, 84), 30);
            if (button.transform.Find("Text")?.GetComponent<Text>() is { } label) label.color = Palette.Wood;
            panel.Button_Yeqian[t] = button;
            // The chosen look has the same place and size as the button, so swapping the two does
            // not shift the tab. It starts hidden, leaving the plain button visible.
            var chosen = UIKit.Image(tabs, "Chosen" + t, UIKit.PanelSprite, Palette.Sky);
            UIKit.Place(chosen.rectTransform, new Vector2(0.5f, 0.5f), at, new Vector2(200, 84));
            var title = UIKit.Label(chosen.transform, "Text", TabNames[t], 30, Color.white);
            title.rectTransform.Stretch();
            title.Fit(18);
            UIKit.Localise(title, TabTitles[t]);
            chosen.gameObject.SetActive(false);
            panel.yeqianShow[2 * t] = chosen.gameObject;
            panel.yeqianShow[2 * t + 1] = button.gameObject;
        }
    }

    /// <summary>
    /// Builds the parts OnInit relies on: a page view, a page to copy and a row for dots. No page
    /// or dot is made here, since their number depends on the card count known only when the tab is
    /// entered.
    /// </summary>
    private static T CardTab<T>(RectTransform body, string name) where T : TaskCardTab
    {
        var tab = UIKit.Rect(name, body);
        tab.Stretch();
        tab.offsetMax = new Vector2(0, -70);
        var panel = tab.gameObject.AddComponent<T>();
        var view = UIKit.Rect("PageView", tab);
        UIKit.Place(view, new Vector2(0.5f, 1), new Vector2(0, -30), PageSize, new Vector2(0.5f, 1));
        var (pages, content) = UIKit.PagedView(view, PageSize);
        panel.m_CommonPageView = pages;
        panel.pageParent = content;
        // The page to copy sits beside the page view, not in its content, and stays inactive;
        // OnInit activates each copy and places copy i at i times the view's width.
        var page = UIKit.Rect("Page", tab);
        page.sizeDelta = PageSize;
        page.gameObject.SetActive(false);
        panel.Page = page.gameObject;
        var dots = UIKit.Rect("Dots", tab);
        // The page view starts 30 below the tab's top and is 620 high, so it ends at 650; the dots
        // are placed at 680, clear of it.
        UIKit.Place(dots, new Vector2(0.5f, 1), new Vector2(0, -680), new Vector2(400, 36));
        UIKit.Stack<HorizontalLayoutGroup>(dots, 18, TextAnchor.MiddleCenter);
        panel.dianParent = dots;
        tab.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The shared base of both cards. The Button goes on the root object because FillCards looks
    /// for it there, and the background is its raycast target, so the whole card can be tapped.
    /// </summary>
    private static (RectTransform card, Button button) Card(string name)
    {
        var card = UIKit.Rect(name, null);
        card.gameObject.layer = UIKit.UILayerIndex;
        card.sizeDelta = CardSize;
        var back = card.gameObject.AddComponent<Image>();
        back.sprite = UIKit.PanelSprite;
        back.color = Color.white;
        back.raycastTarget = true;
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        button.pressedScale = 0.94f;
        return (card, button);
    }

    private static GameObject BuildNpcItem(TemplateDescriptor d)
    {
        var (card, _) = Card("NpcItem");
        // UITaskNpc.FillCards finds "Npc" and "NpcName" as direct children by these names; after a
        // rename or deeper nesting the card would silently stay without its icon or name.
        var icon = UIKit.Image(card, "Npc", null, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(120, 120), new Vector2(0.5f, 1));
        icon.preserveAspect = true;
        var name = UIKit.Label(card, "NpcName", "", 28, Palette.Wood);
        UIKit.Place(name.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(170, 40));
        name.Fit(16);
        return card.gameObject;
    }

    private static GameObject BuildPhotoItem(TemplateDescriptor d)
    {
        var (card, _) = Card("PhotoItem");
        var frame = UIKit.Image(card, "Frame", UIKit.BoxSprite, new Color(0.35f, 0.24f, 0.16f, 0.12f));
        UIKit.Place(frame.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(156, 120), new Vector2(0.5f, 1));
        // Inset by 4 on each side of the 156 by 120 frame: 148 by 112, starting at 16 instead of
        // 12 from the top.
        var image = UIKit.Image(card, "Image", null, Color.white);
        UIKit.Place(image.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(148, 112), new Vector2(0.5f, 1));
        image.preserveAspect = true;
        // Added after the image so that it draws over it, near its centre. UITaskPhoto.FillCards
        // finds it as "Lock" and shows it only for locked photos.
        var lockIcon = UIKit.Image(card, "Lock", UIKit.Lock(Palette.Wood, Palette.Cream), Color.white);
        UIKit.Place(lockIcon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(40, 50), new Vector2(0.5f, 1));
        var name = UIKit.Label(card, "Text", "", 26, Palette.Wood);
        UIKit.Place(name.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(170, 40));
        name.Fit(14);
        return card.gameObject;
    }

    private static GameObject BuildNpcInfo(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UINpcInfoShow>(UINpcInfoShow.PanelName, d, new Vector2(640, 980), out _, out var body);
        var name = UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(380, 86), new Vector2(360, 74), 42), null, "");
        panel.Text_NpcName = name;
        var figure = UIKit.Rect("Figure", body);
        UIKit.Place(figure, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(360, 360), new Vector2(0.5f, 1));
        // The skeleton and the still image both stretch over the same figure area, with the still
        // drawn on top as the later child.
        var graphic = UIKit.Rect("Skeleton", figure);
        graphic.Stretch();
        panel.skeleton = graphic.gameObject.AddComponent<SkeletonGraphic>();
        var still = UIKit.Image(figure, "Still", null, Color.white);
        still.rectTransform.Stretch();
        still.preserveAspect = true;
        panel.still = still;
        var relation = UIKit.Label(body, "Text_Relation", "", 30, Palette.Leaf);
        UIKit.Place(relation.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -490), new Vector2(560, 44));
        panel.Text_Relation = relation;
        // The text blocks hang from their top edge and are stacked by hand: this one covers 540 to
        // 670 and the next 680 to 850, so making one taller means moving what follows.
        var intro = UIKit.Label(body, "Text_Introduction", "", 26, Palette.Wood, TextAnchor.UpperLeft);
        UIKit.Place(intro.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -540), new Vector2(560, 130), new Vector2(0.5f, 1));
        panel.Text_Introduction = intro;
        var fun = UIKit.Label(body, "Text_Fun", "", 24, Palette.Wood, TextAnchor.UpperLeft);
        UIKit.Place(fun.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -680), new Vector2(560, 170), new Vector2(0.5f, 1));
        panel.Text_Fun = fun;
        panel.Button_Return = UIKit.LocalisedButton(body, "Button_Return", "Preview_Return", "Back", Palette.Leaf, new Vector2(0, 70), new Vector2(260, 88), 34, new Vector2(0.5f, 0));
        return panel.transform.gameObject;
    }

    private static GameObject BuildPopPhoto(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIPopPhoto>(UIPopPhoto.PanelName, d, out var root);
        var main = UIKit.Image(root, "Bg", UIKit.WhiteSprite, new Color(0, 0, 0, 0.55f), true);
        main.rectTransform.Stretch();
        panel.m_MainObj = main.gameObject;
        // Parented to the backdrop, so hiding m_MainObj hides the photo with it.
        var frame = UIKit.Rect("Photo", main.transform);
        UIKit.Place(frame, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(700, 560));
        var graphic = UIKit.Rect("Skeleton", frame);
        graphic.Stretch();
        panel.photo = graphic.gameObject.AddComponent<SkeletonGraphic>();
        var still = UIKit.Image(frame, "Still", null, Color.white);
        still.rectTransform.Stretch();
        still.preserveAspect = true;
        panel.still = still;
        // The button is on the stretched backdrop itself, so its tap area is the whole root and
        // not just the photo.
        var sure = main.gameObject.AddComponent<Button>();
        sure.targetGraphic = main;
        panel.sureBtn = sure;
        return root.gameObject;
    }
}
