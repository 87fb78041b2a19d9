/*
 * Builds the second gallery page, with the widgets that depend on set-up order or on each other.
 * BuildSecond makes the canvas, a see-through backdrop and the title, then calls four panel
 * methods that each fill their share of one SecondParts object. It relies on the sprites and
 * building blocks of the class's other half, and Register there hooks this page up. Inside the
 * panels order matters: data source before reload before jump for the list, pages and dots before
 * InitPage for the paged view. The result is returned and kept in LastSecond.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.Tweening;

namespace Engine.UI.Gallery;

/// <summary>
/// The gallery's second page (scene "gallery2"): a virtual list of 1,000 rows inside a mask, a paged view with
/// its dots, text fields (one focused with typed text and its caret) and layout groups.
/// </summary>
public static partial class WidgetGallery
{
    public const string SecondSceneName = "gallery2";

    /// <summary>The widgets of the second page, by role.</summary>
    public sealed class SecondParts
    {
        /// <summary>
        /// The four panel methods fill these fields between them, so an object is complete once
        /// BuildSecond returns; within the build, a panel method can count on the fields set before
        /// it.
        /// </summary>
        public Canvas canvas = null!;
        public EventSystem eventSystem = null!;
        public ScrollRect listScroll = null!;
        public VirtualList list = null!;
        public VirtualListSource listSource = null!;
        public Text listInfo = null!;
        public Button topButton = null!, jumpButton = null!;
        public PageView pageView = null!;
        public PageDots pageDots = null!;
        public InputField nameField = null!, coinsField = null!;
        public GridLayoutGroup grid = null!;
        public HorizontalLayoutGroup chips = null!;
    }

    /// <summary>
    /// Null until a first build of this page has finished; a build that throws leaves the earlier
    /// value.
    /// </summary>
    public static SecondParts? LastSecond { get; private set; }

    private static void RegisterSecondPage() => SceneManager.Register(SecondSceneName, _ => BuildSecond());

    /// <summary>Builds the second page in the current scene and returns its parts.</summary>
    public static SecondParts BuildSecond()
    {
        var p = new SecondParts();
        Graphics.ClearColor = Palette.Cream;
        var sp = MakeSprites();
        var uiLayer = LayerMask.NameToLayer("UI");

        var ui = UICanvasSetup.CreateCameraCanvas();
        var system = ui.System;
        var cam = ui.Camera;
        var canvas = ui.Canvas;
        var canvasGo = canvas.gameObject;
        p.canvas = canvas;
        p.eventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();
        // Updates the canvas while it is still empty, ahead of the panels: the list's jump and the
        // page turn already run during the build.
        UISystem.UpdateCanvases();

        var root = canvasGo.transform;
        // a backdrop that takes taps on empty space (so a tap outside a text field ends its edit)
        var backdrop = Img(root, "Backdrop", sp.white, new Color(1, 1, 1, 0));
        // Created first, so it lies beneath everything else. It is fully transparent but keeps its
        // raycast setting, and the panels' pictures have theirs off, so taps on a panel's bare
        // area reach it too.
        backdrop.rectTransform.Stretch();
        var title = Label(root, "Title", "Widget Gallery 2", 56, Palette.Wood, TextAnchor.MiddleCenter);
        Place(title.rectTransform, 0, 30, 640, 80);
        title.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0, -3);
        title.gameObject.GetComponent<Shadow>()!.effectColor = new Color(0.35f, 0.24f, 0.16f, 0.25f);

        // Tops and heights are chosen together, with gaps of 20: this panel ends at 130 + 340 =
        // 470 and the next starts at 490. The order of these calls is also the drawing order.
        BuildListPanel(p, root, sp);
        BuildPagesPanel(p, root, sp);
        BuildFieldsPanel(p, root, sp);
        BuildLayoutPanel(p, root, sp);

        LastSecond = p;
        return p;
    }

    // ---------------------------------------------------------------- virtual list

    private static void BuildListPanel(SecondParts p, Transform root, Sprites sp)
    {
        var panel = Panel(root, "Virtual list", sp, 130, 340, "Virtual list");
        var view = Img(panel, "List", sp.box, new Color(0.95f, 0.9f, 0.8f, 1));
        view.type = Image.Type.Sliced;
        Anchor(view.rectTransform, new Vector2(0, 1), new Vector2(28, -72), new Vector2(400, 244), new Vector2(0, 1));
        // Mask, scroll rect and list share one object, so the rows are clipped to the 400 by 244
        // box.
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        p.listScroll = scroll;
        var list = view.gameObject.AddComponent<VirtualList>();
        // Rows of 52 with 8 between them repeat every 60, so the 244 high box shows about four at
        // a time.
        list.spacing = 8;
        list.padding = new RectOffset(12, 12, 10, 10);
        p.list = list;

        // the row template lives outside the scene; the list copies it
        var template = GameObject.CreateTemplate("Row", typeof(RectTransform));
        // Templates are not made through NewRect, so the layer is copied by hand, here and for the
        // label.
        template.layer = root.gameObject.layer;
        var rowBack = template.AddComponent<Image>();
        rowBack.sprite = sp.box;
        rowBack.type = Image.Type.Sliced;
        var rowLabel = GameObject.CreateTemplate("Label", template.transform, typeof(RectTransform));
        rowLabel.layer = template.layer;
        ((RectTransform)rowLabel.transform).Stretch();
        ((RectTransform)rowLabel.transform).offsetMin = new Vector2(20, 0);
        var label = rowLabel.AddComponent<Text>();
        label.fontSize = 26;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleLeft;
        label.raycastTarget = false;
        var rowColours = new[] { Palette.Leaf, Palette.Sky, Palette.Coral, Palette.Gold };
        // Called to fill a row object for data index i. Row objects are reused, so whatever
        // depends on i has to be set on each call, or a row keeps what it last showed. Index 41,
        // for example, becomes "Row 42" in colour 41 % 4 = 1, the blue one. The total in the text
        // is a literal, so change it together with the count.
        p.listSource = new VirtualListSource(template, 1000, 52, (cell, i) =>
        {
            cell.name = "Row " + (i + 1);
            cell.GetComponent<Image>()!.color = rowColours[i % rowColours.Length];
            cell.GetComponentInChildren<Text>()!.text = $"Row {i + 1} of 1,000";
        });
        list.Delegate = p.listSource;
        // The list needs its source before it can load, and has to be loaded before it can jump.
        // Indices count from 0, so 40 is "Row 41".
        list.ReloadData();
        list.JumpToDataIndex(40, 0, 0.5f);

        p.listInfo = Label(panel, "ListInfo", "", 26, Palette.Wood, TextAnchor.UpperLeft);
        Anchor(p.listInfo.rectTransform, new Vector2(0, 1), new Vector2(452, -80), new Vector2(200, 110), new Vector2(0, 1));
        // Active plus pooled rows is the number of row objects the list holds, which shows how few
        // serve 1,000 entries. The first index is raised by one to match the row names.
        void Info() => p.listInfo.text = $"1,000 rows\n{list.ActiveCellCount + list.PooledCellCount} row objects\nfirst shown: {list.StartDataIndex + 1}";
        // Fills the label once by hand, since it was created empty; later updates come from
        // scrolling and from finished jumps.
        Info();
        list.scrollerScrolled += (_, _, _) => Info();

        p.topButton = MakeButton(panel, "Top", "Top", Palette.Sky, sp, 0, 0, 190, 60, 26);
        // MakeButton's position is a placeholder, replaced here by one from the panel's left edge.
        // Adding half the width (95) to 452 lines the button's left side up with the info text, 24
        // to the right of the list.
        Anchor(p.topButton.rectTransform, new Vector2(0, 1), new Vector2(452 + 95, -226), new Vector2(190, 60));
        p.topButton.onClick.AddListener(() => list.JumpToDataIndex(0, tweenType: Ease.OutQuad, tweenTime: 0.4f, jumpComplete: Info));
        p.jumpButton = MakeButton(panel, "Jump", "Row 500", Palette.Leaf, sp, 0, 0, 190, 60, 26);
        Anchor(p.jumpButton.rectTransform, new Vector2(0, 1), new Vector2(452 + 95, -292), new Vector2(190, 60));
        // Index 499 is the row labelled "Row 500". Info runs again when the animated jump
        // completes, so the label ends on the final position.
        p.jumpButton.onClick.AddListener(() => list.JumpToDataIndex(499, 0.5f, 0.5f, tweenType: Ease.OutQuad, tweenTime: 0.6f, jumpComplete: Info));
    }

    // ---------------------------------------------------------------- pages

    private static void BuildPagesPanel(SecondParts p, Transform root, Sprites sp)
    {
        var panel = Panel(root, "Pages", sp, 490, 270, "Paged view");
        var view = NewRect("PageView", panel);
        Anchor(view, new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(620, 150), new Vector2(0.5f, 1));
        view.gameObject.AddComponent<RectMask2D>();
        // the view takes drags anywhere on it, between the pages too
        var hit = view.gameObject.AddComponent<Image>();
        hit.color = new Color(1, 1, 1, 0);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = NewRect("Content", view);
        scroll.content = content;
        var colours = new[] { Palette.Sky, Palette.Leaf, Palette.Gold, Palette.Coral };
        var names = new[] { "Living room", "Kitchen", "Garden", "Attic" };
        for (var i = 0; i < colours.Length; i++)
        {
            var page = NewRect("Page " + (i + 1), content);
            var card = Img(page, "Card", sp.box, colours[i]);
            card.type = Image.Type.Sliced;
            card.rectTransform.Stretch();
            // Each card is 10 narrower than its page on both sides, so cards on pages that lie
            // edge to edge are 20 apart.
            card.rectTransform.offsetMin = new Vector2(10, 0);
            card.rectTransform.offsetMax = new Vector2(-10, 0);
            var big = Label(card.transform, "Label", $"Page {i + 1}", 40, Color.white, TextAnchor.MiddleCenter);
            big.rectTransform.Stretch();
            // The page number takes the part of the card above 38% of its height and the room name
            // the part below 42%; the slight overlap is harmless to centred text.
            big.rectTransform.anchorMin = new Vector2(0, 0.38f);
            var small = Label(card.transform, "Room", names[i], 26, Color.white, TextAnchor.MiddleCenter);
            small.rectTransform.Stretch();
            small.rectTransform.anchorMax = new Vector2(1, 0.42f);
        }
        // Added after the pages, so they are already under the scroll content when the view is set
        // up. They get no position here.
        var pv = view.gameObject.AddComponent<PageView>();
        p.pageView = pv;

        var dotsRt = NewRect("Dots", panel);
        Anchor(dotsRt, new Vector2(0.5f, 1), new Vector2(0, -244), new Vector2(300, 24));
        var dotTemplate = GameObject.CreateTemplate("Dot", typeof(RectTransform));
        dotTemplate.layer = panel.gameObject.layer;
        ((RectTransform)dotTemplate.transform).sizeDelta = new Vector2(20, 20);
        var dotImg = dotTemplate.AddComponent<Image>();
        dotImg.sprite = sp.circle;
        dotImg.raycastTarget = false;
        var dots = dotsRt.gameObject.AddComponent<PageDots>();
        // Template, colours and spacing are set before InitPage runs below, so the dots are fully
        // described by the time the page view starts using them.
        dots.template = dotTemplate;
        dots.onColor = Palette.Wood;
        dots.offColor = new Color(0.85f, 0.78f, 0.66f, 1);
        dots.spacing = 14;
        p.pageDots = dots;
        pv.dots = dots;
        // Comes after the dots are linked and before the first turn, which needs the pages set up.
        pv.InitPage();
        pv.TurnToPage(1, true);
    }

    // ---------------------------------------------------------------- text fields

    private static void BuildFieldsPanel(SecondParts p, Transform root, Sprites sp)
    {
        var panel = Panel(root, "Text fields", sp, 780, 220, "Text fields");
        // Makes one row, a label and its field. Both are pivoted at their left middle and share y,
        // so they line up; y is passed already negative. The label covers 28 to 178 and the field
        // 190 to 648, which leaves 28 on the right as well.
        InputField Field(string n, string label, float y, string placeholder)
        {
            var l = Label(panel, n + "Label", label, 28, Palette.Wood, TextAnchor.MiddleLeft);
            Anchor(l.rectTransform, new Vector2(0, 1), new Vector2(28, y), new Vector2(150, 60), new Vector2(0, 0.5f));
            var f = InputField.Create(panel, n, new Vector2(440, 60), 28, placeholder);
            // This size replaces the 440 given to Create, so 458 is the width that counts.
            Anchor(f.rectTransform, new Vector2(0, 1), new Vector2(190, y), new Vector2(458, 60), new Vector2(0, 0.5f));
            var back = f.GetComponent<Image>()!;
            back.sprite = sp.box;
            back.type = Image.Type.Sliced;
            back.color = new Color(0.97f, 0.94f, 0.88f, 1);
            return f;
        }
        p.nameField = Field("NameField", "Nickname", -96, "Type a name");
        // Type and limit are set before the text, so they are in force when it arrives; "sunny
        // home" has 10 characters and fits the 16.
        p.nameField.contentType = InputField.ContentType.Name;
        p.nameField.characterLimit = 16;
        p.coinsField = Field("CoinsField", "Coins", -172, "Numbers only");
        p.coinsField.contentType = InputField.ContentType.IntegerNumber;
        p.coinsField.characterLimit = 6;
        // the name field shows typed text with its caret
        p.nameField.text = "sunny home";
        // A rate of 0 stops the blinking, so a screenshot does not depend on the moment it is
        // taken.
        p.nameField.caretBlinkRate = 0;
        // Done last, when the field has its text. The coins field is neither filled nor activated,
        // so it shows the empty state beside the focused one.
        p.nameField.ActivateInputField();
    }

    // ---------------------------------------------------------------- layout groups

    private static void BuildLayoutPanel(SecondParts p, Transform root, Sprites sp)
    {
        var panel = Panel(root, "Layout groups", sp, 1020, 226, "Layout groups");
        var gridRt = NewRect("Grid", panel);
        Anchor(gridRt, new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(620, 72), new Vector2(0.5f, 1));
        var grid = gridRt.gameObject.AddComponent<GridLayoutGroup>();
        // Eight tiles of 64 with seven gaps of 12 take 512 + 84 = 596 of the 620 available, so
        // they fit in the single row; a ninth would need 672.
        grid.cellSize = new Vector2(64, 64);
        grid.spacing = new Vector2(12, 12);
        grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        grid.constraintCount = 1;
        grid.childAlignment = TextAnchor.MiddleCenter;
        p.grid = grid;
        var colours = new[] { Palette.Leaf, Palette.Sky, Palette.Coral, Palette.Gold };
        for (var i = 0; i < 8; i++)
        {
            // Tiles get no position or size here because the grid sets both. Colours repeat after
            // four, so tiles 1 and 5 match.
            var tile = Img(gridRt, "Tile " + (i + 1), sp.box, colours[i % colours.Length]);
            tile.type = Image.Type.Sliced;
            var n = Label(tile.transform, "Label", (i + 1).ToString(), 28, Color.white, TextAnchor.MiddleCenter);
            n.rectTransform.Stretch();
        }

        var rowRt = NewRect("Chips", panel);
        Anchor(rowRt, new Vector2(0.5f, 1), new Vector2(0, -172), new Vector2(620, 48), new Vector2(0.5f, 0.5f));
        var chips = rowRt.gameObject.AddComponent<HorizontalLayoutGroup>();
        chips.spacing = 12;
        chips.childAlignment = TextAnchor.MiddleCenter;
        // Without forced expansion the chips keep their own widths and are centred as a group
        // instead of being spread over the 620.
        chips.childForceExpandWidth = false;
        chips.childForceExpandHeight = false;
        // The row leaves heights alone, so each chip keeps the 44 set on its rect below.
        chips.childControlHeight = false;
        p.chips = chips;
        foreach (var word in new[] { "sofa", "lamp", "bookshelf", "rug", "plant" })
        {
            var chip = Img(rowRt, "Chip " + word, sp.box, new Color(0.93f, 0.88f, 0.79f, 1));
            chip.type = Image.Type.Sliced;
            // The width of 0 is a placeholder; the layout supplies the real one.
            chip.rectTransform.sizeDelta = new Vector2(0, 44);
            var inner = chip.gameObject.AddComponent<HorizontalLayoutGroup>();
            // The inner group wraps the word with 18 on each side, so a chip asks for its word's
            // width plus 36.
            inner.padding = new RectOffset(18, 18, 4, 4);
            inner.childAlignment = TextAnchor.MiddleCenter;
            var t = Label(chip.transform, "Label", word, 26, Palette.Wood, TextAnchor.MiddleCenter);
            // Overflow keeps the word on one line, even while the chip is still narrower than the
            // word.
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            // the chip's width follows its word
            var le = chip.gameObject.AddComponent<LayoutElement>();
            le.minHeight = 44;
        }
    }
}
