/*
 * Builds the settings dialog, the head pages and dots that fill it, and the download progress
 * dialog, all as node trees made in code. RegisterAll enters the four builders in
 * TemplateRegistry. The two dialogs store their nodes in the fields of a panel component, while a
 * head page and a dot are bare, parentless nodes to be put under the dialog's pageParent and
 * dianParent. The settings dialog stacks three pages on one body and leaves only the first active.
 * Captions go through Localise with a text id, and texts that depend on the player or on progress
 * start empty.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the settings panel "UIMainGameSetting" (its three pages), of one page of nine head slots
/// ("UIMainGameSettingPage"), of one page dot ("UIMainGameSettingDian") and of the background download's progress
/// panel "UIABDownload".
/// </summary>
public static class SettingTemplates
{
    public const float BodyWidth = 640, BodyHeight = 1040;
    /// <summary>
    /// Three slots share the 540 units of a head page, so each cell is 180 wide and a slot of 170
    /// leaves 10 units between neighbours.
    /// </summary>
    public const float HeadView = 540, SlotSize = 170;

    public static void RegisterAll()
    {
        TemplateRegistry.Register("UIMainGameSetting", BuildSetting);
        TemplateRegistry.Register("UIMainGameSettingPage", BuildHeadPage);
        TemplateRegistry.Register("UIMainGameSettingDian", BuildDot);
        TemplateRegistry.Register("UIABDownload", BuildDownload);
    }

    private static Color SoftWood => new(0.35f, 0.24f, 0.16f, 0.12f);
    private static Color Gray => new(0.74f, 0.70f, 0.65f, 1);

    /// <summary>A tick in a leaf-green circle.</summary>
    private static Sprite Tick => UIKit.Shape("ui tick", 48, 48, (x, y) =>
    {
        // Distance from the centre of the 48 by 48 picture. Beyond 22 it is clear, from 19.5 to 22
        // lies a white rim, and inside that the disc is green except for the tick.
        var d = MathF.Sqrt((x - 24) * (x - 24) + (y - 24) * (y - 24));
        if (d > 22) return Color.clear;
        // The tick is two strokes joined at (21, 16), each reaching 3.4 to either side of its
        // line. The point (24, 24) is about 3.0 away from the longer stroke, so it turns white;
        // (24, 40) is far from both and stays green.
        var onStroke = Segment(x, y, 13, 25, 21, 16) <= 3.4f || Segment(x, y, 21, 16, 35, 32) <= 3.4f;
        return onStroke ? Color.white : d > 19.5f ? Color.white : Palette.Leaf;
    });

    /// <summary>
    /// Distance from a point to a line segment. The two ends must differ, since the squared length
    /// is the divisor.
    /// </summary>
    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        var abx = bx - ax; var aby = by - ay;
        // The position of the nearest point along the segment, held to 0..1 so that the stroke
        // ends are round. For (13, 28) and the stroke from (13, 25) to (21, 16) the raw value is
        // negative, becomes 0, and the distance is 3, measured from the end point.
        var t = Math.Clamp(((px - ax) * abx + (py - ay) * aby) / (abx * abx + aby * aby), 0, 1);
        var dx = px - (ax + t * abx); var dy = py - (ay + t * aby);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    // ------------------------------------------------------------------ settings panel

    private static GameObject BuildSetting(TemplateDescriptor d)
    {
        var panel = PanelSettings.Dialog<UIMainGameSetting>(UIMainGameSetting.PanelName, d, new Vector2(BodyWidth, BodyHeight), out var root, out var body);

        Ribbon(body, "Title", "Setting_Title");
        // Centred 30 units inside the body's top right corner. With a half size of 42 the button
        // sticks out 12 units over both edges.
        var close = UIKit.Button(body, "Button_Close", "", Palette.Coral, new Vector2(BodyWidth / 2 - 30, BodyHeight / 2 - 30), new Vector2(84, 84));
        var cross = UIKit.Image(close.transform, "Icon", UIKit.Cross(Color.white), Color.white);
        UIKit.Place(cross.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, UIKit.ButtonEdge / 2), new Vector2(48, 48));
        panel.Button_Close = close;

        // The three pages are siblings over the same area. The profile and rename builders switch
        // their own page off at the end, so the dialog opens on the settings, and whoever shows
        // one page has to hide the others.
        BuildSettingPage(panel, body);
        BuildProfilePage(panel, body);
        BuildRenamePage(panel, body);
        return root.gameObject;
    }

    /// <summary>
    /// The title keeps the given name and the ribbon gets "Ribbon" appended, as in "Title" and
    /// "TitleRibbon". BuildDownload looks the title up by that name directly under the body, so
    /// TitleOnRibbon must stay false.
    /// </summary>
    private static void Ribbon(RectTransform body, string name, string textId) =>
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(400, 90), new Vector2(380, 76), 42, TitleOnRibbon: false)
            { RibbonName = name + "Ribbon", TitleName = name }, textId, textId);

    /// <summary>A page: a rect over the body, below the ribbon.</summary>
    private static RectTransform Page(RectTransform body, string name)
    {
        var page = UIKit.Rect(name, body);
        // Stretch comes first because it sets all four edges; the next line then pulls only the
        // top one down by 70. Positions anchored to the page's top therefore count from below that
        // strip, not from the top of the body.
        page.Stretch();
        page.offsetMax = new Vector2(0, -70);
        return page;
    }

    private static Text Caption(Transform parent, string name, string textId, int size, Vector2 pos, Vector2 area, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var t = UIKit.Label(parent, name, textId, size, Palette.Wood, align);
        // An empty id marks text that is filled in at run time, such as the nickname; it is left
        // out of localisation, which has no entry to look up for it.
        if (textId.Length > 0) UIKit.Localise(t, textId);
        UIKit.Place(t.rectTransform, new Vector2(0.5f, 1), pos, area);
        t.Fit(16, size);
        return t;
    }

    private static void Localised(Button b, string textId)
    {
        // Relies on the button having a child named "Text" with a Text component; without it this
        // throws. Callers create the button with an empty caption and set the id here, so id and
        // caption stay in step.
        var t = b.transform.Find("Text")!.GetComponent<Text>()!;
        t.text = textId;
        UIKit.Localise(t, textId);
    }

    private static void BuildSettingPage(UIMainGameSetting panel, RectTransform body)
    {
        var page = Page(body, "SettingContent");
        panel.SettingContent = page.gameObject;

        // the player: photo (to the profile page), nickname, uid
        var self = UIKit.Rect("Button_Self", page);
        UIKit.Place(self, new Vector2(0.5f, 1), new Vector2(-190, -110), new Vector2(150, 150));
        // The disc is both the visible background and the touch surface, so the whole 150-unit
        // circle reacts, not just the photo.
        var selfHit = self.gameObject.AddComponent<Image>();
        selfHit.sprite = UIKit.CircleSprite;
        selfHit.color = Palette.Sky;
        selfHit.raycastTarget = true;
        var selfButton = self.gameObject.AddComponent<Button>();
        selfButton.targetGraphic = selfHit;
        selfButton.pressedScale = 0.94f;
        var photo = UIKit.Image(self, "Image_Photo", UIKit.CircleSprite, Color.white);
        // Smaller than the disc by 14, which leaves a blue ring 7 units wide around the photo.
        UIKit.Place(photo.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(136, 136));
        var pen = UIKit.Image(self, "Edit", UIKit.CircleSprite, Palette.Gold);
        UIKit.Place(pen.rectTransform, new Vector2(1, 0), new Vector2(-14, 14), new Vector2(44, 44));
        var penDot = UIKit.Label(pen.transform, "Text", "+", 36, Color.white);
        penDot.rectTransform.Stretch();
        panel.Button_Self = selfButton;
        panel.Image_Photo = photo;
        panel.Text_NickName = Caption(page, "Text_NickName", "", 42, new Vector2(80, -80), new Vector2(360, 64));
        panel.uidText = Caption(page, "uidText", "", 30, new Vector2(80, -145), new Vector2(360, 48));
        panel.uidText.color = new Color(0.35f, 0.24f, 0.17f, 0.75f);

        // the three switches
        (panel.Image_MusicGreen, panel.Image_MusicGray) = SwitchRow(page, "Music", "Setting_Music", -260);
        (panel.Image_SoundGreen, panel.Image_SoundGray) = SwitchRow(page, "Sound", "Setting_Sound", -355);
        (panel.btnNotificationGreeen, panel.btnNotificationGray) = SwitchRow(page, "Notification", "Setting_Notification", -450,
            "btnNotificationGreeen", "btnNotificationGray");

        // binding, help and mail
        var login = UIKit.Button(page, "Button_FaceBook_Login", "", Palette.Sky, Vector2.Zero, new Vector2(480, 92));
        // Login and logout get their captions here like any other button; which of them applies is
        // a matter of visibility, settled further down.
        Localised(login, "Login_Facebook");
        var logout = UIKit.Button(page, "Button_FaceBook_Logout", "", Palette.Coral, Vector2.Zero, new Vector2(480, 92));
        Localised(logout, "Setting_Logout");
        var help = UIKit.Button(page, "Button_HelpSupport", "", Palette.Gold, Vector2.Zero, new Vector2(480, 92));
        Localised(help, "Setting_Help");
        var mail = UIKit.Button(page, "Button_Email_Us", "", Palette.Leaf, Vector2.Zero, new Vector2(480, 92));
        // Login and logout share one place, as only one of them applies at a time. The buttons
        // were made at the centre, so they are anchored to the page's top here, keeping the size
        // they have. Steps of 105 with a height of 92 leave 13 units between them.
        foreach (var (b, y) in new[] { (login, -565f), (logout, -565f), (help, -670f), (mail, -775f) })
        {
            var rt = (RectTransform)b.transform;
            UIKit.Place(rt, new Vector2(0.5f, 1), new Vector2(0, y), rt.sizeDelta);
        }
        // The dialog starts as if nobody were logged in. Showing this button requires hiding
        // login, since they lie on top of each other.
        logout.gameObject.SetActive(false);
        panel.Button_FaceBook_Login = login;
        panel.Button_FaceBook_Logout = logout;
        panel.Button_HelpSupport = help;
        panel.Button_Email_Us = mail;
        // The mail button is the one button of this group without a text id: its caption is still
        // empty and has to be set through HelpText.
        panel.HelpText = mail.transform.Find("Text")!.GetComponent<Text>();
        var badge = UIKit.Image(mail.transform, "newHelpMsgTip", UIKit.CircleSprite, Palette.Coral);
        UIKit.Place(badge.rectTransform, new Vector2(1, 1), new Vector2(-10, -6), new Vector2(30, 30));
        // The badge is hidden until something switches it on through newHelpMsgTip.
        badge.gameObject.SetActive(false);
        panel.newHelpMsgTip = badge.gameObject;

        var version = UIKit.Label(page, "VersionText", "", 24, new Color(0.35f, 0.24f, 0.17f, 0.7f));
        // Anchor and pivot are at the bottom, so the box rises from 28 to 124 above the page's
        // lower edge and has room for several lines.
        UIKit.Place(version.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(560, 96), new Vector2(0.5f, 0));
        version.lineSpacing = 1.05f;
        panel.VersionText = version;
    }

    /// <summary>A row with its caption and the green (on) and gray (off) buttons of one switch.</summary>
    private static (GameObject on, GameObject off) SwitchRow(RectTransform page, string name, string textId, float y,
        string? onName = null, string? offName = null)
    {
        // Each switch is a pair of buttons rather than one that changes its look. The caller
        // stores the pair, and a change of state means showing one and hiding the other.
        var row = UIKit.Image(page, name + "Row", UIKit.BoxSprite, SoftWood);
        UIKit.Place(row.rectTransform, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(540, 80));
        var caption = UIKit.Label(row.transform, "Text", textId, 34, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Localise(caption, textId);
        // Pinned to the row's left edge with its pivot there too, the caption covers 28 to 328 of
        // the 540 units; the buttons begin at 365, so a long translation shrinks instead of
        // running into them.
        UIKit.Place(caption.rectTransform, new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(300, 60), new Vector2(0, 0.5f));
        caption.Fit(16, 34);
        // Without a given name, "Music" yields "Image_MusicGreen" and "Image_MusicGray". The
        // notification row passes both names itself because they do not follow that pattern.
        var on = UIKit.Button(row.transform, onName ?? "Image_" + name + "Green", "", Palette.Leaf, new Vector2(170, 0), new Vector2(150, 68), 30);
        Localised(on, "Setting_On");
        var off = UIKit.Button(row.transform, offName ?? "Image_" + name + "Gray", "", Gray, new Vector2(170, 0), new Vector2(150, 68), 30);
        Localised(off, "Setting_Off");
        // Both buttons lie at the same spot, so one has to be hidden. The row starts as on, until
        // the stored setting is applied.
        off.gameObject.SetActive(false);
        return (on.gameObject, off.gameObject);
    }

    private static void BuildProfilePage(UIMainGameSetting panel, RectTransform body)
    {
        var page = Page(body, "RoleSetting");
        panel.RoleSetting = page.gameObject;
        // Empty like Text_NickName on the first page. These are two separate labels, so a new name
        // has to be written to both.
        panel.Text_Name = Caption(page, "Text_Name", "", 42, new Vector2(-70, -80), new Vector2(380, 64), TextAnchor.MiddleCenter);
        var rename = UIKit.Button(page, "Button_EditorName", "", Palette.Sky, new Vector2(195, -80), new Vector2(170, 72), 30, new Vector2(0.5f, 1));
        Localised(rename, "Setting_Rename");
        panel.Button_EditorName = rename;
        Caption(page, "Hint", "Setting_Profile", 30, new Vector2(0, -150), new Vector2(540, 48), TextAnchor.MiddleCenter);

        var view = UIKit.Rect("HeadView", page);
        UIKit.Place(view, new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(HeadView, HeadView), new Vector2(0.5f, 1));
        // The page size must match the one BuildHeadPage gives its root, HeadView on both sides,
        // or the pages would not line up with the view. The content is still empty here.
        var (pages, content) = UIKit.PagedView(view, new Vector2(HeadView, HeadView));
        panel.m_CommonPageView = pages;
        panel.pageParent = content;

        var dots = UIKit.Rect("Dots", page);
        // The view above ends at 180 + 540 = 720 below the page's top and the dots' strip begins
        // at 727, so a taller HeadView would run into it.
        UIKit.Place(dots, new Vector2(0.5f, 1), new Vector2(0, -745), new Vector2(400, 36));
        // Spaces the dots evenly, however many are added. At 28 units each and gaps of 18, nine of
        // them take 396 of the 400 units.
        var row = UIKit.Stack<HorizontalLayoutGroup>(dots, 18, TextAnchor.MiddleCenter);
        panel.dianParent = dots;

        var back = UIKit.Button(page, "Button_RoleSettingReturn", "", Palette.Leaf, new Vector2(0, 70), new Vector2(305, 92), 34, new Vector2(0.5f, 0));
        Localised(back, "Preview_Return");
        panel.Button_RoleSettingReturn = back;
        page.gameObject.SetActive(false);
    }

    private static void BuildRenamePage(UIMainGameSetting panel, RectTransform body)
    {
        var page = Page(body, "RoleSetName");
        panel.RoleSetName = page.gameObject;
        Caption(page, "Title", "SetName_Title", 40, new Vector2(0, -120), new Vector2(540, 64), TextAnchor.MiddleCenter);
        // Made before the input field, so it is drawn behind it as a border. It is 6 units larger
        // and sits 3 lower, which shows 3 units at the sides, 6 at the bottom and none at the top.
        var frame = UIKit.Image(page, "InputFrame", UIKit.BoxSprite, new Color(0.35f, 0.24f, 0.16f, 0.28f));
        UIKit.Place(frame.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -243), new Vector2(486, 98));
        var input = InputField.Create(page, "Text_Input", new Vector2(480, 92), 38);
        UIKit.Place((RectTransform)input.transform, new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(480, 92));
        // The field's graphic, text and placeholder are each checked first, so a part that is
        // absent or of another type is simply left unstyled.
        if (input.targetGraphic is Image field)
        {
            field.sprite = UIKit.BoxSprite;
            field.type = Image.Type.Sliced;
            field.color = Color.white;
        }
        // Limits what can be typed to 16 characters; a name set from code does not pass through
        // typing.
        input.characterLimit = 16;
        if (input.textComponent != null) input.textComponent.alignment = TextAnchor.MiddleCenter;
        // The placeholder reuses the heading's text id, so the prompt appears in the empty field
        // as well.
        if (input.placeholder is Text ph)
        {
            ph.text = "SetName_Title";
            ph.alignment = TextAnchor.MiddleCenter;
            UIKit.Localise(ph, "SetName_Title");
        }
        panel.Text_Input = input;
        var ok = UIKit.Button(page, "Button_OK", "", Palette.Leaf, new Vector2(0, -400), new Vector2(305, 92), 34, new Vector2(0.5f, 1));
        Localised(ok, "Button_ok");
        var ret = UIKit.Button(page, "Button_Return", "", Palette.Sky, new Vector2(0, -510), new Vector2(305, 92), 34, new Vector2(0.5f, 1));
        Localised(ret, "Preview_Return");
        panel.Button_OK = ok;
        panel.Button_Return = ret;
        // Hidden like the profile page; it has to be switched on when the player wants to change
        // the name.
        page.gameObject.SetActive(false);
    }

    // ------------------------------------------------------------------ one page of heads, one dot

    private static GameObject BuildHeadPage(TemplateDescriptor d)
    {
        // Built without a parent, so there is none to take the UI layer from and it is set by
        // hand. No panel component is added either, and the descriptor is not used.
        var page = UIKit.Rect("Page", null);
        page.gameObject.layer = UIKit.UILayerIndex;
        UIKit.Place(page, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(HeadView, HeadView), new Vector2(0, 0.5f));
        var step = HeadView / 3;
        for (var k = 0; k < UIMainGameSetting.HeadsPerPage; k++)
        {
            var slot = UIKit.Rect("Head" + k, page);
            // Slots fill row by row from the top left: k % 3 is the column and k / 3, an integer
            // division, the row. For k = 5 that is column 2, row 1, so the centre lies at (450,
            // -270) with a step of 180. Slots beyond the ninth would fall below the page.
            UIKit.Place(slot, new Vector2(0, 1), new Vector2(step * (k % 3) + step / 2, -(step * (k / 3) + step / 2)), new Vector2(SlotSize, SlotSize));
            // An area over the whole slot takes the touches, so the button also reacts in the
            // corners outside the round picture.
            var hit = UIKit.TouchArea(slot);
            var button = slot.gameObject.AddComponent<Button>();
            button.targetGraphic = hit;
            button.pressedScale = 0.94f;
            var gray = UIKit.Image(slot, "Image_GrayHeadBG", UIKit.CircleSprite, Gray);
            UIKit.Place(gray.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SlotSize - 10, SlotSize - 10));
            var green = UIKit.Image(slot, "Image_GreenHeadBG", UIKit.CircleSprite, Palette.Leaf);
            // The green disc (166) is larger than the gray one (160) and lies over it, so gray is
            // seen only while green is hidden. The head on top is 144 wide, leaving a ring of 11
            // units in green or 8 in gray.
            UIKit.Place(green.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SlotSize - 4, SlotSize - 4));
            var head = UIKit.Image(slot, "Image_Head", UIKit.CircleSprite, Color.white);
            UIKit.Place(head.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SlotSize - 26, SlotSize - 26));
            var mask = UIKit.Image(slot, "Image_HeadMask", UIKit.CircleSprite, new Color(1, 1, 1, 0.18f));
            UIKit.Place(mask.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SlotSize - 26, SlotSize - 26));
            var tick = UIKit.Image(slot, "Image_Gou", Tick, Color.white);
            UIKit.Place(tick.rectTransform, new Vector2(1, 0), new Vector2(-24, 24), new Vector2(52, 52));
            // Comes last, once all the slot's images exist, and puts each slot in the unmarked
            // state.
            UIMainGameSetting.Mark(slot.gameObject, false);
        }
        return page.gameObject;
    }

    private static GameObject BuildDot(TemplateDescriptor d)
    {
        var dot = UIKit.Rect("DianItem", null);
        dot.gameObject.layer = UIKit.UILayerIndex;
        dot.sizeDelta = new Vector2(28, 28);
        var back = dot.gameObject.AddComponent<Image>();
        back.sprite = UIKit.CircleSprite;
        back.color = new Color(0.35f, 0.24f, 0.16f, 0.3f);
        // Together with interactable = false below, this makes the dot a mere indicator: taps
        // neither hit it nor change it, and only code moves isOn.
        back.raycastTarget = false;
        var on = UIKit.Image(dot, "On", UIKit.CircleSprite, Palette.Sky);
        on.rectTransform.Stretch();
        var toggle = dot.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        // The toggle shows this image while isOn is true, over the faint back, which always
        // remains visible.
        toggle.graphic = on;
        toggle.interactable = false;
        toggle.isOn = false;
        return dot.gameObject;
    }

    // ------------------------------------------------------------------ download panel

    private static GameObject BuildDownload(TemplateDescriptor d)
    {
        var panel = PanelSettings.Dialog<UIABDownload>("UIABDownload", d, new Vector2(600, 480), out var root, out var body);
        Ribbon(body, "m_TitleText", "ABDownload_Title");
        // Finds the title that Ribbon has just made as a direct child of the body; the name has to
        // match the one passed in the line above.
        panel.m_TitleText = body.Find("m_TitleText")!.GetComponent<Text>();

        // The icon path is the one MainViewTemplates holds, so both places show the same picture,
        // with a star when it cannot be loaded.
        var flag = UIKit.Image(body, "m_FlagImage", GameAssets.LoadSprite(MainViewTemplates.DownloadIcon) ?? UIKit.Star(Palette.Sky), Color.white);
        UIKit.Place(flag.rectTransform, new Vector2(0.5f, 1), new Vector2(-210, -140), new Vector2(96, 96));
        panel.m_FlagImage = flag;
        var content = UIKit.Label(body, "m_ContentText", "ABDownload_Content", 30, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Localise(content, "ABDownload_Content");
        UIKit.Place(content.rectTransform, new Vector2(0.5f, 1), new Vector2(50, -140), new Vector2(400, 120));
        content.Fit(16, 30);
        panel.m_ContentText = content;

        var bar = UIKit.Image(body, "m_ProgressBg", UIKit.BoxSprite, new Color(0.35f, 0.24f, 0.16f, 0.2f));
        UIKit.Place(bar.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(500, 52));
        panel.m_ProgressBg = bar;
        var fill = UIKit.Image(bar.transform, "m_ProgressImage", UIKit.WhiteSprite, Palette.Leaf);
        // Progress is shown by cutting the image off, not by resizing it: fillAmount runs from 0
        // to 1, and 0.25 covers a quarter of the 488 units left after the inset.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        UIKit.Inset(fill.rectTransform, 6, 6, 6, 6);
        panel.m_ProgressImage = fill;
        // Created after the fill, so the figures are drawn over the bar, and stretched over the
        // whole of it so they stay centred whatever the progress.
        var count = UIKit.Label(bar.transform, "m_ProgressText", "", 30, Palette.Wood);
        count.rectTransform.Stretch();
        panel.m_ProgressText = count;

        var ok = UIKit.Button(body, "m_OkBtnObj", "", Palette.Leaf, new Vector2(0, -160), new Vector2(305, 92));
        Localised(ok, "Button_ok");
        // the OK image takes the touches; the panel listens on it
        ok.GetComponent<Image>()!.raycastTarget = true;
        panel.m_OkBtnObj = ok.gameObject;
        return root.gameObject;
    }
}
