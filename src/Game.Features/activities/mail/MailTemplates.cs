/*
 * Builds the object trees of the three mail windows in code, with a builder method registered for
 * each window. A builder creates the root through PanelSettings, hangs the child objects under it,
 * stores the ones the panel works with in that panel's public fields and returns the root object.
 * The texts start blank or as placeholders, and the panel classes fill them from the mail when
 * they show. Where a normal and a festive look exist, both are built with the festive one switched
 * off, and the panel picks one by MailLooks.IsFestive. A field left unset here is mostly skipped
 * by the panels' null checks, so a missing part tends to vanish without an error.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the mail windows: the letter "UIMailDetail" ("Letter/..." parts over the letter skeletons, the
/// reward row "Letter/Rewards", the Get button "Letter/BtnGet", the list view's "Letter/FromMailList/BtnOk" and
/// "Letter/FromMailList/BtnDelete"), the archive "UIMailList" ("Body/List" rows with "Title" and "Time", "Body/Empty",
/// the markers "Body/Up" and "Body/Down", the back button "Body/BackBtn") and the envelope "UIReceiveNewMail" ("Btn").
/// </summary>
public static class MailTemplates
{
    /// <summary>The list's view holds this many rows.</summary>
    public const int ListRows = UIMailList.RowsInView;

    /// <summary>
    /// Hands over the builder methods only; no window is built by this call.
    /// </summary>
    public static void RegisterAll()
    {
        TemplateRegistry.Register(UIModuleEnum.UIMailDetail, BuildDetail);
        TemplateRegistry.Register(UIModuleEnum.UIMailList, BuildList);
        TemplateRegistry.Register(UIModuleEnum.UIReceiveNewMail, BuildReceive);
    }

    /// <summary>
    /// Adds a centred skeleton that shows one skin of shared animation data. The letter and the
    /// envelope each call it twice with the same data and a different skin, so the two looks differ
    /// by skin name alone.
    /// </summary>
    private static SkeletonGraphic Skeleton(RectTransform parent, string name, SkeletonData data, string skin, Vector2 size)
    {
        var rt = UIKit.Rect(name, parent);
        UIKit.Place(rt, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var graphic = rt.gameObject.AddComponent<SkeletonGraphic>();
        graphic.skeletonDataAsset = SkeletonDataAsset.CreateRuntimeInstance(data, data.Scale);
        graphic.initialSkinName = skin;
        // Runs on real time, as the fold does: the panel hides FoldTime after the close animation
        // starts, and a scaled clock could leave the two out of step.
        graphic.unscaledTime = true;
        // The skeleton takes no taps, which leaves them to the touch area on its parent.
        graphic.raycastTarget = false;
        return graphic;
    }

    /// <summary>
    /// Makes a text inside a rect of its own and returns both. The panel folds the part by setting
    /// the rect's x scale to 0 or 1, and the stretched text follows as its child. The font size is
    /// also the upper bound given to Fit, with 16 as the lower.
    /// </summary>
    private static (RectTransform rt, Text text) Part(RectTransform parent, string name, Vector2 pos, Vector2 size, int font, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = UIKit.Rect(name, parent);
        UIKit.Place(rt, new Vector2(0.5f, 0.5f), pos, size);
        var text = UIKit.Label(rt, "Text", "", font, Palette.Wood, align);
        text.rectTransform.Stretch();
        text.Fit(16, font);
        return (rt, text);
    }

    // ------------------------------------------------------------------ the letter

    private static GameObject BuildDetail(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIMailDetail>(UIModuleEnum.UIMailDetail, d, out var root);
        // Created before the letter so that the letter, a later sibling, is drawn over it.
        UIKit.Blocker(root, "Mask", new Color(0, 0, 0, 0.45f));
        var body = UIKit.Rect("Letter", root);
        UIKit.Place(body, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(MailArt.PaperWidth, MailArt.PaperHeight));
        UIKit.TouchArea(body);
        panel.m_MainObj = body.gameObject;
        var size = new Vector2(MailArt.PaperWidth, MailArt.PaperHeight);
        panel.normalLetter = Skeleton(body, "NormalLetter", MailArt.Letter, MailArt.NormalSkin, size);
        panel.festiveLetter = Skeleton(body, "FestiveLetter", MailArt.Letter, MailArt.FestiveSkin, size);
        panel.festiveLetter.gameObject.SetActive(false);

        var photo = UIKit.Rect("Photo", body);
        // The photo covers x from -270 to -160 (-215 plus and minus 55), and the title, 420 wide
        // around 50, starts right at -160. The title's 50 matches UIMailDetail.TitleBesidePhoto;
        // Fill sets x again for every mail and uses 0 when there is no photo, so change both
        // together.
        UIKit.Place(photo, new Vector2(0.5f, 0.5f), new Vector2(-215, 330), new Vector2(110, 110));
        panel.photoRect = photo;
        // The image is a child of the photo rect because the two are controlled apart: Fill
        // switches the image off for a mail without a photo, while the unfolding scales the rect.
        panel.photo = UIKit.Image(photo, "Image", null, Color.white);
        panel.photo.rectTransform.Stretch();

        (panel.titleRect, panel.titleText) = Part(body, "Title", new Vector2(50, 330), new Vector2(420, 90), 40);

        // the body text in a scroll view
        var content = UIKit.Rect("Content", body);
        UIKit.Place(content, new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(500, 330));
        panel.contentRect = content;
        var (_, inner) = UIKit.ScrollList(content, "Viewport", vertical: true);
        inner.TopDown();
        // Starts at the height of the view; the fitter below then sets the height from the text,
        // so a long letter can scroll.
        inner.sizeDelta = new Vector2(0, 330);
        var fitter = inner.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var vertical = UIKit.Stack<VerticalLayoutGroup>(inner, 0, TextAnchor.UpperLeft);
        // The group has to control the child's size: the width it gives makes the text wrap, and
        // the wrapped text's preferred height is what the fitter reads.
        vertical.childControlWidth = vertical.childControlHeight = true;
        var text = UIKit.Label(inner, "Text", "", 30, Palette.Wood, TextAnchor.UpperLeft);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.raycastTarget = false;
        panel.contentText = text;

        (panel.yoursRect, panel.yoursText) = Part(body, "Yours", new Vector2(40, -115), new Vector2(440, 46), 28, TextAnchor.MiddleRight);
        (panel.senderRect, panel.senderText) = Part(body, "Sender", new Vector2(40, -165), new Vector2(440, 46), 30, TextAnchor.MiddleRight);

        var rewards = UIKit.Rect("Rewards", body);
        UIKit.Place(rewards, new Vector2(0.5f, 0.5f), new Vector2(0, -255), new Vector2(520, 110));
        // Four cells of 110 with three gaps of 24 take 512 of the row's 520; a fifth would need
        // 646.
        UIKit.Stack<HorizontalLayoutGroup>(rewards, 24);
        panel.rewardRow = rewards;
        // Parented to the letter, not to the row, so the row holds only the copies that Fill
        // makes.
        panel.rewardTemplate = RewardCell(body);

        panel.btnGet = UIKit.LocalisedButton(body, "BtnGet", "Mail_Get", "Get", Palette.Leaf, new Vector2(0, -355), new Vector2(260, 92), 38);
        panel.btnGetRect = (RectTransform)panel.btnGet.transform;

        // Lies at the same height as the Get button, -355. That works because OnShowBegin switches
        // on just one of the two, depending on whether the mail was opened from the list.
        var list = UIKit.Rect("FromMailList", body);
        UIKit.Place(list, new Vector2(0.5f, 0.5f), new Vector2(0, -355), new Vector2(540, 92));
        panel.fromMailListObj = list;
        // The buttons are 240 wide around -135 and 135, so they run from -255 to -15 and from 15
        // to 255, with a gap of 30 inside the 540 row.
        panel.btnOk = UIKit.LocalisedButton(list, "BtnOk", "Button_ok", "OK", Palette.Leaf, new Vector2(-135, 0), new Vector2(240, 92), 36);
        panel.btnDelete = UIKit.LocalisedButton(list, "BtnDelete", "Mail_Delete", "Delete", Palette.Coral, new Vector2(135, 0), new Vector2(240, 92), 36);
        list.gameObject.SetActive(false);
        return root.gameObject;
    }

    // the reward cell copied for each reward: the icon over its count
    private static GameObject RewardCell(RectTransform body)
    {
        var cell = UIKit.Rect("RewardTemplate", body);
        UIKit.Place(cell, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        var back = UIKit.Image(cell, "Back", UIKit.BoxSprite, Palette.Wood.WithAlpha(0.12f));
        back.rectTransform.Stretch();
        // UIMailDetail.Cell looks up "Icon" and "Num" by name as direct children of the copy. A
        // renamed or deeper nested child would leave its field null, and the cell would show
        // without its icon or count.
        var icon = UIKit.Image(cell, "Icon", null, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(72, 72));
        var num = UIKit.Label(cell, "Num", "x1", 28, Palette.Wood);
        UIKit.Place(num.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(110, 36));
        num.Fit(14, 28);
        // The template stays hidden; FillCell switches on a copy when it has a reward to show.
        cell.gameObject.SetActive(false);
        return cell.gameObject;
    }

    // ------------------------------------------------------------------ the archive

    private static GameObject BuildList(TemplateDescriptor d)
    {
        // The height is 110 + 6 * 100 + 50 = 760. The list's insets of 110 and 50 take the extra
        // 160 away again, leaving 600 for exactly six rows, so a new inset must be matched here.
        var panel = PanelSettings.BackdropDialog<UIMailList>(UIModuleEnum.UIMailList, d, new Vector2(640, 110 + ListRows * ScrollerDelegate.RowHeight + 50), out _, out var body);
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(420, 80), new Vector2(400, 70), 44), "Mail_List_Title", "Mailbox");
        var back = UIKit.CloseButton(body, 18, name: "BackBtn");
        panel.backBtn = (RectTransform)back.transform;

        var view = UIKit.Rect("List", body);
        UIKit.Inset(view, 30, 50, 30, 110);
        var (scroll, content) = UIKit.ScrollList(view, "Content", vertical: true);
        content.TopDown();
        scroll.inertia = true;
        var list = view.gameObject.AddComponent<VirtualList>();
        panel.scroller = list;
        // The panel's OnAwake passes this row to the ScrollerDelegate, which gives it to the
        // virtual list as the template for its cells.
        panel.itemTemplate = Row(body);

        var empty = UIKit.Label(body, "Empty", "No mail yet", 34, Palette.Wood.WithAlpha(0.6f));
        UIKit.Place(empty.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 80));
        UIKit.Localise(empty, "Mail_Empty");
        panel.textEmpty = empty.gameObject;
        panel.upObj = Marker(body, "Up", true);
        panel.downObj = Marker(body, "Down", false);
        // The body lies two levels below the object to return, so this depends on the nesting that
        // BackdropDialog builds.
        return ((RectTransform)body.parent!.parent!).gameObject;
    }

    private static MailListItem Row(RectTransform body)
    {
        var row = UIKit.Rect("MailListItem", body);
        // The height has to equal the RowHeight that the delegate reports, since the list's size
        // and the marker arithmetic in UpdateMarkers count in that unit.
        UIKit.Place(row, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(580, ScrollerDelegate.RowHeight));
        var item = row.gameObject.AddComponent<MailListItem>();
        UIKit.TouchArea(row);
        var face = UIKit.Image(row, "Face", UIKit.BoxSprite, Color.white.WithAlpha(0.7f));
        UIKit.Inset(face.rectTransform, 4, 6, 4, 6);
        var icon = GameAssets.LoadSprite(MainViewTemplates.MailIcon);
        // Without the icon sprite a plain box tinted sky blue stands in; with it, white keeps the
        // sprite's own colours. The festive icon is tinted gold in both cases.
        var normal = UIKit.Image(row, "NormalIcon", icon ?? UIKit.BoxSprite, icon != null ? Color.white : Palette.Sky);
        UIKit.Place(normal.rectTransform, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(76, 76));
        var festive = UIKit.Image(row, "FestiveIcon", icon ?? UIKit.BoxSprite, Palette.Gold);
        UIKit.Place(festive.rectTransform, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(76, 76));
        festive.gameObject.SetActive(false);
        item.normalAni = normal.gameObject;
        item.festiveAni = festive.gameObject;
        item.titleText = UIKit.Label(row, "Title", "", 32, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(item.titleText.rectTransform, new Vector2(0, 0.5f), new Vector2(320, 0), new Vector2(340, 80));
        item.titleText.Fit(16, 32);
        item.timeText = UIKit.Label(row, "Time", "", 24, Palette.Wood, TextAnchor.MiddleRight);
        UIKit.Place(item.timeText.rectTransform, new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(110, 80));
        row.gameObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// Makes the marker for hidden rows above or below the view. The same downward triangle serves
    /// both, and a y scale of -1 turns it upward for "Up".
    /// </summary>
    private static GameObject Marker(RectTransform body, string name, bool up)
    {
        var sprite = UIKit.TriangleDown(Palette.Wood.WithAlpha(0.5f));
        var marker = UIKit.Image(body, name, sprite, Color.white);
        UIKit.Place(marker.rectTransform, new Vector2(0.5f, up ? 1 : 0), new Vector2(0, up ? -100 : 22), new Vector2(40, 40));
        if (up) marker.rectTransform.localScale = new Vector3(1, -1, 1);
        // Stays hidden until the panel knows the rows: Refresh sets the markers 0.1 s after a
        // reload, and UpdateMarkers does so on scrolling.
        marker.gameObject.SetActive(false);
        return marker.gameObject;
    }

    // ------------------------------------------------------------------ the envelope

    private static GameObject BuildReceive(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIReceiveNewMail>(UIModuleEnum.UIReceiveNewMail, d, out var root);
        UIKit.Blocker(root, "Mask", new Color(0, 0, 0, 0.45f));
        var btn = UIKit.Rect("Btn", root);
        // The tap area is 40 wider and 200 higher than the envelope's nominal size, so a tap
        // slightly beside it still counts.
        UIKit.Place(btn, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(MailArt.EnvelopeWidth + 40, MailArt.EnvelopeHeight + 200));
        UIKit.TouchArea(btn);
        panel.m_MainObj = btn.gameObject;
        panel.Btn = btn.gameObject.AddComponent<Button>();
        var size = new Vector2(MailArt.EnvelopeWidth, MailArt.EnvelopeHeight + 160);
        var normal = Skeleton(btn, "NormalImage", MailArt.Envelope, MailArt.NormalSkin, size);
        // The normal envelope is a still picture: the panel starts its idle and opening animations
        // on the festive one only, and shows the letter at once after a tap in the normal look.
        normal.freeze = true;
        panel.normalImageObj = normal.gameObject;
        panel.festiveAni = Skeleton(btn, "FestiveAni", MailArt.Envelope, MailArt.FestiveSkin, size);
        panel.festiveAni.gameObject.SetActive(false);
        var tip = UIKit.Label(root, "Tip", "You have a new letter!", 40, Color.white);
        UIKit.Place(tip.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -230), new Vector2(600, 70));
        UIKit.Localise(tip, "Mail_New");
        UIKit.DropShadow(tip);
        return root.gameObject;
    }
}
