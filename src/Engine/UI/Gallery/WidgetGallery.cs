/*
 * Builds the first gallery page in code and registers the scene names of both pages. Build makes
 * the shared sprites and the canvas, then adds one panel after another through small helpers
 * (NewRect, Place, Anchor, Img, Label, Panel and the Make methods), storing the widgets in a Parts
 * object. Sections queued with AddSection run after that, so a section has to be added before the
 * Build that should show it. The finished Parts are returned and also kept in Last, which is how
 * code that loads the scene by name reaches them. Positions are fixed numbers measured from a
 * parent's edge, so resizing one panel means moving those below it by hand.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;

namespace Engine.UI.Gallery;

/// <summary>
/// A scene showing every widget of the toolkit in the game's look (for screenshots and manual checks): buttons,
/// a grey button, toggles, a slider, fill bars, rich text in both fonts, a masked list and a hole mask.
/// </summary>
public static partial class WidgetGallery
{
    public const string SceneName = "gallery";

    /// <summary>The widgets the gallery made, by role (for tests and benchmarks).</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The fields start as null and Build fills them all before the section builders run, so a
        /// builder may use any of them. Keep that true when adding a field.
        /// </summary>
        public Canvas canvas = null!;
        public Camera camera = null!;
        public EventSystem eventSystem = null!;
        public Button playButton = null!, infoButton = null!, buyButton = null!, greyButton = null!;
        public Toggle soundToggle = null!;
        public ToggleGroup levelGroup = null!;
        public Slider volume = null!;
        public Image fillBar = null!, radial = null!;
        public Text richLatin = null!, richCjk = null!, status = null!;
        public RectMask2D mask = null!;
        public HoleGraphic hole = null!;
        public Button holeButton = null!;
        public RectTransform content = null!;
        public Camera worldCamera = null!;
        public RawImage cameraView = null!;
    }

    /// <summary>
    /// Set as the last step of Build: null until a first build has finished, and still the previous
    /// page's parts while section builders run. A builder should use the parts it is handed, not
    /// this property.
    /// </summary>
    public static Parts? Last { get; private set; }

    /// <summary>
    /// The scene callbacks ignore their argument and drop the returned parts; after a load by name,
    /// read Last or LastSecond instead. The second page is registered here too, so one call covers
    /// both.
    /// </summary>
    public static void Register() { SceneManager.Register(SceneName, _ => Build()); RegisterSecondPage(); }

    /// <summary>
    /// List order is run order. AddSection keeps the names unique.
    /// </summary>
    private static readonly List<(string name, Action<Parts, Transform> build)> Sections = new();

    static WidgetGallery()
    {
        // The static constructor runs once, before the first use of the class's static members, so
        // the clearing callback is in place before AddSection can store anything.
        ResetRegistry.Register("WidgetGallery.Sections", () => Sections.Clear(), 0);
    }

    /// <summary>
    /// Adds samples built outside the toolkit (the game's own mesh effects, for example): each builder runs after the
    /// built-in widgets, in the order added, with the parts and the canvas; one that fails is logged and skipped.
    /// A second builder of the same name replaces the first.
    /// </summary>
    public static void AddSection(string name, Action<Parts, Transform> build)
    {
        // A null builder is refused before the list is touched, so a failed call leaves an
        // existing section of that name in place.
        ArgumentNullException.ThrowIfNull(build);
        // Removing and then appending moves a replaced section to the end: adding A, B and then A
        // again runs B first and the new A second.
        Sections.RemoveAll(s => s.name == name);
        Sections.Add((name, build));
    }

    /// <summary>
    /// Sprites shared by the widgets of one page. MakeSprites draws them anew for each build, and
    /// the helpers receive them as an argument rather than from a static field.
    /// </summary>
    private sealed class Sprites
    {
        public Sprite panel = null!, button = null!, box = null!, circle = null!, bar = null!, fillBar = null!, white = null!;
        /// <summary>
        /// The two pads are used twice, by the sprite factory and by Around, and both uses must
        /// agree or the drawn face no longer lines up with the widget's rect. ButtonEdge also lifts
        /// the button's label and the coin clear of the lower rim.
        /// </summary>
        public const float PanelPad = 14, ButtonPad = 6, ButtonEdge = 8;
    }

    /// <summary>
    /// The shapes are white so that each Image's colour can tint them; one button sprite thus
    /// serves the green, blue, coral and gold buttons. The rim's 0.72 grey is tinted along with the
    /// face and comes out as a darker shade of the same colour.
    /// </summary>
    private static Sprites MakeSprites() => new()
    {
        panel = SpriteFactory.RoundedPanel(Color.white, 24, 0, null, Sprites.PanelPad, name: "panel"),
        button = SpriteFactory.RoundedPanel(Color.white, 24, Sprites.ButtonEdge, new Color(0.72f, 0.72f, 0.72f, 1), Sprites.ButtonPad, name: "button"),
        box = SpriteFactory.RoundedPanel(Color.white, 12, 0, null, 0, name: "box"),
        circle = SpriteFactory.Circle(64, Color.white, "circle"),
        bar = SpriteFactory.RoundedPanel(Color.white, 14, 0, null, 0, name: "bar"),
        fillBar = SpriteFactory.RoundedBox(400, 40, 20, Color.white, "fill bar"),
        white = SpriteFactory.White(),
    };

    /// <summary>Builds the gallery in the current scene and returns its parts.</summary>
    public static Parts Build()
    {
        var p = new Parts();
        Graphics.ClearColor = Palette.Cream;
        var sp = MakeSprites();
        var uiLayer = LayerMask.NameToLayer("UI");

        var ui = UICanvasSetup.CreateCameraCanvas();
        var system = ui.System;
        var cam = ui.Camera;
        var canvas = ui.Canvas;
        var canvasGo = canvas.gameObject;
        p.camera = cam;
        p.canvas = canvas;
        p.eventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();

        var root = canvasGo.transform;
        var title = Label(root, "Title", "Widget Gallery", 56, Palette.Wood, TextAnchor.MiddleCenter);
        // The title covers 30 to 110 below the top, and the first panel starts at 130. The panels
        // then follow with gaps of 24: the first ends at 130 + 180 = 310 and the next begins at
        // 334.
        Place(title.rectTransform, 0, 30, 640, 80);
        title.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0, -3);
        // The shadow is fetched again because the chained assignment above yields the vector, not
        // the component.
        title.gameObject.GetComponent<Shadow>()!.effectColor = new Color(0.35f, 0.24f, 0.16f, 0.25f);

        // a world camera drawing a sprite into a render texture, shown by a raw image
        var worldCamGo = new GameObject("WorldCamera");
        // The little world scene sits around x = 100, and camera, sun and hill share that offset:
        // moving one means moving all three.
        worldCamGo.transform.position = new Vector3(100, 0, -10);
        var worldCam = worldCamGo.AddComponent<Camera>();
        worldCam.orthographicSize = 0.6f;
        // The mask is a bit set, so the layer number is shifted into its bit. The camera draws the
        // Default layer and leaves the UI layer out of the small picture.
        worldCam.cullingMask = 1 << LayerMask.NameToLayer("Default");
        worldCam.clearFlags = CameraClearFlags.SolidColor;
        worldCam.backgroundColor = Palette.Sky;
        worldCam.targetTexture = new RenderTexture(96, 96) { name = "gallery view" };
        p.worldCamera = worldCam;
        var sun = new GameObject("Sun").AddComponent<SpriteRenderer>();
        sun.transform.position = new Vector3(100, 0, 0);
        sun.sprite = sp.circle;
        sun.color = Palette.Gold;
        var hill = new GameObject("Hill").AddComponent<SpriteRenderer>();
        // The hill's centre, 0.75 below the camera's axis, lies under the lower edge of the view
        // (0.6 below), so just its top shows. Sorting order 1 draws it in front of the sun.
        hill.transform.position = new Vector3(100, -0.75f, 0);
        hill.transform.localScale = new Vector3(2.2f, 1.2f, 1);
        hill.sprite = sp.circle;
        hill.color = Palette.Leaf;
        hill.sortingOrder = 1;
        var view = new GameObject("CameraView", typeof(RectTransform)) { layer = uiLayer };
        view.transform.SetParent(root, false);
        p.cameraView = view.AddComponent<RawImage>();
        p.cameraView.raycastTarget = false;
        // With a centred pivot, 22 + 36 is the left margin plus half the width: the picture spans
        // 22 to 94 across and 34 to 106 down, beside the title and above the first panel.
        Anchor(p.cameraView.rectTransform, new Vector2(0, 1), new Vector2(22 + 36, -70), new Vector2(72, 72));
        // The render texture is created before its texture is read on the next line, so the raw
        // image is given one that exists.
        worldCam.targetTexture.Create();
        p.cameraView.texture = worldCam.targetTexture.texture;

        // buttons
        var buttons = Panel(root, "Buttons", sp, 130, 180, "Buttons");
        // Centres lie 156 apart and the buttons are 140 wide, which leaves gaps of 16. The row is
        // symmetric about the panel's centre: -234, -78, 78, 234.
        p.playButton = MakeButton(buttons, "Play", "Play", Palette.Leaf, sp, -234, 116);
        p.infoButton = MakeButton(buttons, "Info", "Info", Palette.Sky, sp, -78, 116);
        p.buyButton = MakeButton(buttons, "Buy", "120", Palette.Coral, sp, 78, 116);
        p.greyButton = MakeButton(buttons, "Locked", "Locked", Palette.Gold, sp, 234, 116);
        // One material serves both the button's picture and its label, so the whole button turns
        // grey together.
        var greyMat = new Material(Shader.Find("Unlit/TransparentColoredGray")!);
        p.greyButton.image!.material = greyMat;
        // The lookup of Shadow relies on MakeButton giving its label one; a text without a Shadow
        // added under this button would break the loop.
        foreach (var t in p.greyButton.GetComponentsInChildren<Text>()) { t.material = greyMat; t.color = Palette.Wood; t.GetComponent<Shadow>()!.enabled = false; }
        p.greyButton.interactable = false;
        var coin = Img(p.buyButton.transform, "Coin", sp.circle, Palette.Gold);
        // The coin covers 13 to 47 from the button's left edge. It is raised by half the rim (4)
        // to sit in the middle of the face, the same height as the label.
        Anchor(coin.rectTransform, new Vector2(0, 0.5f), new Vector2(30, Sprites.ButtonEdge / 2), new Vector2(34, 34));
        coin.raycastTarget = false;

        // toggles
        var toggles = Panel(root, "Toggles", sp, 334, 140, "Toggles");
        p.soundToggle = MakeCheckbox(toggles, "Sound", sp, -310, 94);
        p.levelGroup = toggles.gameObject.AddComponent<ToggleGroup>();
        var levels = new[] { "Easy", "Normal", "Hard" };
        for (var i = 0; i < levels.Length; i++)
        {
            // MakeSegment takes x as the left edge. With a step of 114 and a width of 108 the
            // segments cover -30 to 78, 84 to 192 and 198 to 306, with gaps of 6.
            var t = MakeSegment(toggles, levels[i], sp, -30 + i * 114, 94, 108);
            t.group = p.levelGroup;
            // The segments start switched off, and "Normal" is turned on after it has joined the
            // group, so the group knows the toggle when its state changes.
            if (i == 1) t.isOn = true;
        }

        // slider and fills
        var fills = Panel(root, "Slider & Fill", sp, 498, 230, "Slider & Fill");
        p.volume = MakeSlider(fills, sp, -106, 100, 400);
        var volumeText = Label(fills, "VolumeValue", "70%", 30, Palette.Wood, TextAnchor.MiddleLeft);
        volumeText.horizontalOverflow = HorizontalWrapMode.Overflow;
        // The slider is 400 wide around -106 and so ends at 94; the value label starts 16 further
        // right, at 110.
        Anchor(volumeText.rectTransform, new Vector2(0.5f, 1), new Vector2(110, -100), new Vector2(70, 44), new Vector2(0, 0.5f));
        // The listener is attached before the value is set below, so that change reaches the label
        // as well. Math.Round takes halves to the even number: 0.125 gives 12.5 and shows as 12%.
        p.volume.onValueChanged.AddListener(v => volumeText.text = $"{Math.Round(v * 100)}%");
        p.volume.value = 0.7f;
        var barBack = Img(fills, "BarBack", sp.fillBar, new Color(0.9f, 0.84f, 0.74f, 1));
        Anchor(barBack.rectTransform, new Vector2(0.5f, 1), new Vector2(-106, -170), new Vector2(400, 40));
        p.fillBar = Img(barBack.transform, "Fill", sp.fillBar, Palette.Gold);
        p.fillBar.type = Image.Type.Filled;
        p.fillBar.fillMethod = Image.FillMethod.Horizontal;
        // The fill has the full size of the bar and is cut by its amount: 0.65 of 400 shows 260.
        // The text on the bar is a constant, so change both together.
        p.fillBar.fillAmount = 0.65f;
        p.fillBar.rectTransform.Stretch();
        // Added after the fill, so that as a later sibling it is drawn on top of it.
        var barText = Label(barBack.transform, "BarText", "65 / 100", 26, Palette.Wood, TextAnchor.MiddleCenter);
        barText.rectTransform.Stretch();
        // The ring is three stacked circles: a 120 wide back, the blue radial fill over it and a
        // 78 wide white hub, which leaves a band of (120 - 78) / 2 = 21.
        var ring = Img(fills, "RadialBack", sp.circle, new Color(0.9f, 0.84f, 0.74f, 1));
        Anchor(ring.rectTransform, new Vector2(0.5f, 1), new Vector2(236, -140), new Vector2(120, 120));
        p.radial = Img(ring.transform, "Radial", sp.circle, Palette.Sky);
        p.radial.type = Image.Type.Filled;
        p.radial.fillMethod = Image.FillMethod.Radial360;
        // The origin is stored as a plain integer whose meaning depends on the fill method, hence
        // the cast from the enum that belongs to Radial360.
        p.radial.fillOrigin = (int)Image.Origin360.Top;
        p.radial.fillAmount = 0.7f;
        p.radial.rectTransform.Stretch();
        var hubText = Img(ring.transform, "Hub", sp.circle, Color.white);
        Anchor(hubText.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(78, 78));
        var pct = Label(hubText.transform, "Percent", "70%", 26, Palette.Wood, TextAnchor.MiddleCenter);
        pct.rectTransform.Stretch();

        // text
        var texts = Panel(root, "Text", sp, 752, 220, "Text");
        p.richLatin = Label(texts, "RichLatin", "Rich text: <color=#F26B5B>coral</color>, <color=#6DBE45>leaf</color> and <size=42>big</size> words", 30, Palette.Wood, TextAnchor.UpperLeft);
        Anchor(p.richLatin.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(620, 50), new Vector2(0.5f, 1));
        // Takes the font registered as "CJK", otherwise the default font's first fallback,
        // otherwise the default font itself, so the label gets a font even when no CJK one is
        // loaded.
        var cjkFont = FontLibrary.Get("CJK") ?? FontLibrary.Default.fallbacks.FirstOrDefault() ?? FontLibrary.Default;
        p.richCjk = Label(texts, "RichCjk", "<color=#4FA3E0>你好</color>，欢迎回家！ Welcome <size=38>home</size>", 30, Palette.Wood, TextAnchor.UpperLeft);
        p.richCjk.font = cjkFont;
        Anchor(p.richCjk.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -126), new Vector2(620, 50), new Vector2(0.5f, 1));
        // One line shared by the click handlers, including the one under the hole mask below. They
        // look up p.status when clicked, not when attached.
        p.status = Label(texts, "Status", "Tap a button", 24, new Color(0.35f, 0.24f, 0.16f, 0.8f), TextAnchor.UpperLeft);
        p.status.letterSpacing = 1.5f;
        Anchor(p.status.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -178), new Vector2(620, 30), new Vector2(0.5f, 1));
        p.playButton.onClick.AddListener(() => p.status.text = "Play tapped");
        p.infoButton.onClick.AddListener(() => p.status.text = "Info tapped");
        p.buyButton.onClick.AddListener(() => p.status.text = "Buy tapped");

        // masks
        var masks = Panel(root, "Masks", sp, 996, 250, "Masks");
        var maskBox = Img(masks, "MaskedList", sp.box, new Color(0.95f, 0.9f, 0.8f, 1));
        maskBox.type = Image.Type.Sliced;
        Anchor(maskBox.rectTransform, new Vector2(0.5f, 1), new Vector2(-160, -146), new Vector2(300, 150));
        p.mask = maskBox.gameObject.AddComponent<RectMask2D>();
        var content = new GameObject("Content", typeof(RectTransform)).transform as RectTransform;
        content!.SetParent(maskBox.transform, false);
        // Both anchors lie on the top edge and span its width, so a width delta of 0 means as wide
        // as the mask, while the height is set outright.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        // The height is 6 rows of 56 = 336 in a box of 150; keep the 6 equal to the number of row
        // colours. The shift of 30 upwards cuts half of row 1 (24 of its 48) at the top, and row 4
        // shows just 6 at the bottom, so both edges demonstrate the clipping.
        content.sizeDelta = new Vector2(0, 6 * 56); content.anchoredPosition = new Vector2(0, 30);
        p.content = content;
        var rowColours = new[] { Palette.Leaf, Palette.Sky, Palette.Coral, Palette.Gold, Palette.Leaf, Palette.Sky };
        for (var i = 0; i < rowColours.Length; i++)
        {
            var row = Img(content, "Row " + (i + 1), sp.box, rowColours[i]);
            row.type = Image.Type.Sliced;
            // Each row is 48 high in a step of 56, which leaves 8 between rows; the first starts 6
            // below the content's top.
            Anchor(row.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -6 - i * 56), new Vector2(276, 48), new Vector2(0.5f, 1));
            var rt = Label(row.transform, "Label", "Row " + (i + 1), 26, Color.white, TextAnchor.MiddleCenter);
            rt.rectTransform.Stretch();
        }

        var picture = Img(masks, "Picture", sp.box, Palette.Sky);
        picture.type = Image.Type.Sliced;
        Anchor(picture.rectTransform, new Vector2(0.5f, 1), new Vector2(160, -146), new Vector2(300, 150));
        p.holeButton = MakeButton(picture.transform, "Tap", "Tap", Palette.Leaf, sp, 0, 0, 130, 64, 28);
        // MakeButton anchors to the parent's top centre, so the button is anchored again to the
        // middle; position zero then centres it in the picture.
        p.holeButton.rectTransform.anchorMin = p.holeButton.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        p.holeButton.rectTransform.anchoredPosition = Vector2.Zero;
        p.holeButton.onClick.AddListener(() => p.status.text = "Tapped through the hole");
        var holeGo = new GameObject("HoleMask", typeof(RectTransform));
        holeGo.transform.SetParent(picture.transform, false);
        ((RectTransform)holeGo.transform).Stretch();
        // The mask object is created after the button, so it lies over it and covers the whole
        // picture. Its target is the button's own rect, so the hole belongs to that rect and not
        // to fixed coordinates.
        p.hole = holeGo.AddComponent<HoleGraphic>();
        p.hole.color = new Color(0.2f, 0.14f, 0.1f, 0.6f);
        p.hole.target = p.holeButton.rectTransform;

        // Loops over a copy, so a builder may call AddSection without breaking the loop; what it
        // adds waits for the next Build. Each builder has its own guard, so a failure does not
        // stop those after it.
        foreach (var (name, build) in Sections.ToArray())
            EngineLog.Guard(() => build(p, root), "gallery section " + name);

        Last = p;
        return p;
    }

    // ---------------------------------------------------------------- building blocks

    private static RectTransform NewRect(string name, Transform parent)
    {
        // The layer is copied from the parent, so a widget tree follows the layer of its root.
        // Asking for a RectTransform at creation is what makes the cast below valid.
        var go = new GameObject(name, typeof(RectTransform)) { layer = parent.gameObject.layer };
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>Places a rect by its top-centre, y measured down from the parent's top.</summary>
    private static void Place(RectTransform rt, float x, float top, float w, float h)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(w, h);
        // UI y grows upwards, so the distance down is negated: a top of 30 becomes -30.
        rt.anchoredPosition = new Vector2(x, -top);
    }

    /// <summary>
    /// Pins a rect to one point of its parent. Both anchors coincide, so the size is the real size,
    /// and pos leads from that point to the pivot, with negative y going down. It sets all of these
    /// values afresh, so it can also move a widget that another helper has placed.
    /// </summary>
    private static void Anchor(RectTransform rt, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
    }

    /// <summary>
    /// Leaves the image's type and raycast setting alone: callers choose Sliced where a rounded
    /// sprite is resized, and switch raycasts off for decoration that must not catch taps.
    /// </summary>
    private static Image Img(Transform parent, string name, Sprite? sprite, Color colour)
    {
        var rt = NewRect(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = colour;
        return img;
    }

    private static Text Label(Transform parent, string name, string text, int size, Color colour, TextAnchor align)
    {
        var rt = NewRect(name, parent);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = colour;
        t.alignment = align;
        // Text lies on top of the buttons and toggles it names, so it must not take their taps.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rounded panel: the returned rect is its face; the picture behind reaches out by the shadow.</summary>
    private static Transform Panel(Transform parent, string name, Sprites sp, float top, float height, string heading)
    {
        // The face is 676 wide and the picture reaches 14 further on each side, making it 704.
        // Children are placed from the face and need not know about the shadow.
        var face = NewRect(name, parent);
        Place(face, 0, top, 676, height);
        // Created first so that the heading and the later content are drawn over it.
        var back = Img(face, "Back", sp.panel, Color.white);
        back.type = Image.Type.Sliced;
        back.raycastTarget = false;
        Around(back.rectTransform, Sprites.PanelPad);
        var h = Label(face, "Heading", heading, 32, Palette.Wood, TextAnchor.MiddleLeft);
        Anchor(h.rectTransform, new Vector2(0, 1), new Vector2(28, -34), new Vector2(400, 44), new Vector2(0, 0.5f));
        return face;
    }

    /// <summary>Stretches a rect over its parent, reaching out by a margin on every side.</summary>
    private static void Around(RectTransform rt, float margin)
    {
        rt.Stretch();
        // The corners are moved after the stretch, lower left outwards by minus the margin and
        // upper right by plus: a 140 by 84 button with a margin of 6 gets a picture of 152 by 96.
        rt.offsetMin = new Vector2(-margin, -margin);
        rt.offsetMax = new Vector2(margin, margin);
    }

    /// <summary>
    /// Here x and y give the button's centre, with y counted down from the parent's top. The Button
    /// sits on the plain rect and its picture is a child, so the rect keeps the face's size.
    /// </summary>
    private static Button MakeButton(Transform parent, string name, string label, Color colour, Sprites sp, float x, float y,
        float w = 140, float h = 84, int fontSize = 32)
    {
        var rt = NewRect(name, parent);
        Anchor(rt, new Vector2(0.5f, 1), new Vector2(x, -y), new Vector2(w, h));
        var img = Img(rt, "Back", sp.button, colour);
        img.type = Image.Type.Sliced;
        Around(img.rectTransform, Sprites.ButtonPad);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.pressedScale = 0.94f;
        var t = Label(rt, "Text", label, fontSize, Color.white, TextAnchor.MiddleCenter);
        t.rectTransform.Stretch();
        // Lifting the bottom by the rim centres the label on the face. The object name "Buy"
        // decides whether 34 is kept free on the left for the coin, so renaming that button in
        // Build must be matched here.
        t.rectTransform.offsetMin = new Vector2(name == "Buy" ? 34 : 0, Sprites.ButtonEdge);
        var sh = t.gameObject.AddComponent<Shadow>();
        sh.effectColor = new Color(0, 0, 0, 0.22f);
        sh.effectDistance = new Vector2(0, -2);
        return b;
    }

    /// <summary>
    /// Takes x as the left edge. Of the three graphics the box alone keeps its raycast setting; the
    /// check mark and the label are switched off.
    /// </summary>
    private static Toggle MakeCheckbox(Transform parent, string label, Sprites sp, float x, float y)
    {
        var rt = NewRect(label + "Toggle", parent);
        Anchor(rt, new Vector2(0.5f, 1), new Vector2(x, -y), new Vector2(230, 60), new Vector2(0, 0.5f));
        var back = Img(rt, "Background", sp.box, new Color(0.9f, 0.84f, 0.74f, 1));
        back.type = Image.Type.Sliced;
        Anchor(back.rectTransform, new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(52, 52));
        var check = Img(back.transform, "Checkmark", sp.box, Palette.Leaf);
        check.type = Image.Type.Sliced;
        check.raycastTarget = false;
        Anchor(check.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36));
        var text = Label(rt, "Label", label, 30, Palette.Wood, TextAnchor.MiddleLeft);
        Anchor(text.rectTransform, new Vector2(0, 0.5f), new Vector2(68, 0), new Vector2(160, 50), new Vector2(0, 0.5f));
        var t = rt.gameObject.AddComponent<Toggle>();
        t.targetGraphic = back;
        t.graphic = check;
        // Switched on after the check mark is assigned, so the toggle already has its graphic when
        // the state is set.
        t.isOn = true;
        return t;
    }

    private static Toggle MakeSegment(Transform parent, string label, Sprites sp, float x, float y, float w)
    {
        var back = Img(parent, label, sp.box, new Color(0.93f, 0.88f, 0.79f, 1));
        back.type = Image.Type.Sliced;
        Anchor(back.rectTransform, new Vector2(0.5f, 1), new Vector2(x, -y), new Vector2(w, 56), new Vector2(0, 0.5f));
        var on = Img(back.transform, "On", sp.box, Palette.Sky);
        on.type = Image.Type.Sliced;
        on.raycastTarget = false;
        on.rectTransform.Stretch();
        var text = Label(back.transform, "Label", label, 24, Palette.Wood, TextAnchor.MiddleCenter);
        text.rectTransform.Stretch();
        var t = back.gameObject.AddComponent<Toggle>();
        t.graphic = on;
        t.toggleTransition = Toggle.ToggleTransition.None;
        t.SetIsOnWithoutNotify(false);
        // With no transition and a silent switch-off, the overlay's alpha is set by hand so that
        // an unselected segment starts without its blue cover.
        on.canvasRenderer.SetAlpha(0);
        return t;
    }

    private static Slider MakeSlider(Transform parent, Sprites sp, float x, float y, float w)
    {
        var rt = NewRect("Volume", parent);
        Anchor(rt, new Vector2(0.5f, 1), new Vector2(x, -y), new Vector2(w, 44));
        var track = Img(rt, "Track", sp.bar, new Color(0.9f, 0.84f, 0.74f, 1));
        track.type = Image.Type.Sliced;
        Anchor(track.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, 20));
        // Replaces the fixed width given just above: the track now spans its parent, so it follows
        // the slider's width.
        track.rectTransform.anchorMin = new Vector2(0, 0.5f); track.rectTransform.anchorMax = new Vector2(1, 0.5f);
        track.rectTransform.sizeDelta = new Vector2(0, 20);
        var fillArea = NewRect("Fill Area", rt);
        fillArea.Stretch();
        // An inset of 12 at top and bottom leaves 44 - 24 = 20, the height of the track, so the
        // fill covers it exactly.
        fillArea.offsetMin = new Vector2(0, 12); fillArea.offsetMax = new Vector2(0, -12);
        var fill = Img(fillArea, "Fill", sp.bar, Palette.Leaf);
        fill.type = Image.Type.Sliced;
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        var handleArea = NewRect("Handle Slide Area", rt);
        handleArea.Stretch();
        var handle = Img(handleArea, "Handle", sp.circle, Color.white);
        Anchor(handle.rectTransform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 0));
        var dot = Img(handle.transform, "Dot", sp.circle, Palette.Leaf);
        dot.raycastTarget = false;
        Anchor(dot.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24, 24));
        // The Slider is added once the fill and handle rects exist, as it needs both. The starting
        // value is left to the caller.
        var s = rt.gameObject.AddComponent<Slider>();
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        s.targetGraphic = handle;
        return s;
    }
}
