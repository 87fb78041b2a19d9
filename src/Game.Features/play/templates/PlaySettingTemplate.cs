/*
 * Builds the in-level settings dialog as a tree of UI objects and hands the parts to its
 * UIPlayGameSetting component. PlayTemplates registers BuildSetting under BasePlay.SettingPanel.
 * The builder lays everything out on the dialog's body: SwitchRow makes each switch line, and
 * IconOnButton adds a picture to a finished button. No setting is read or saved here and no click
 * handler is attached; the panel only receives references.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;
using static PlayTemplates;

/// <summary>The in-level settings panel's template: the music, sound and notification switches, the help and home buttons.</summary>
public static class PlaySettingTemplate
{
    internal static GameObject BuildSetting(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIPlayGameSetting>(BasePlay.SettingPanel, d, new Vector2(600, UIPlayGameSetting.BodyHeight), out var root, out var body);
        UIEventListener.Get(body.gameObject);
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(380, 92), new Vector2(340, 80), 44, TitleOnRibbon: false), "PlaySetting_Title", "Settings");
        panel.m_CloseBtn = UIKit.CloseButton(body, 10);

        var on = Art("SwitchOn", () => Tile(Palette.Leaf));
        var off = Art("SwitchOff", () => Tile(new Color(0.8f, 0.78f, 0.74f, 1)));
        // Rows are placed from the body's top edge, 120 apart and 100 high, which leaves gaps of
        // 20. The two buttons are placed from the bottom edge, so a change of BodyHeight alters
        // the space between the two groups.
        panel.m_MusicToggle = SwitchRow(body, "Music", "Icon_Music", "PlaySetting_Music", "Music", -150, on, off);
        panel.m_SoundToggle = SwitchRow(body, "Sound", "Icon_Sound", "PlaySetting_Sound", "Sound", -270, on, off);
        panel.m_NotifyToggle = SwitchRow(body, "Notify", "Icon_Notify", "PlaySetting_Notify", "Notifications", -390, on, off);

        var help = UIKit.LocalisedButton(body, "HelpBtn", "PlaySetting_Help", "How to play", Palette.Sky, new Vector2(0, 190), new Vector2(420, 100), 36, new Vector2(0.5f, 0));
        IconOnButton(help, "Icon_Help");
        panel.m_HelpBtn = help;
        var home = UIKit.LocalisedButton(body, "BackMapBtn", "PlaySetting_Home", "Home", Palette.Leaf, new Vector2(0, 70), new Vector2(420, 100), 36, new Vector2(0.5f, 0));
        IconOnButton(home, "Icon_Home");
        panel.m_BackMapBtnObj = home.gameObject;
        panel.m_BodyRect = body;
        return root.gameObject;
    }

    private static void IconOnButton(Button button, string art)
    {
        var rt = (RectTransform)button.transform;
        var icon = UIKit.Image(rt, "Icon", Art(art, () => UIKit.CircleSprite), Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0, 0.5f), new Vector2(56, 4), new Vector2(56, 56));
        // Needs a child named "Text" that carries a Text component; without one this line throws.
        // The left edge then moves to 96 to clear the icon, which is centred at 56 and 56 wide and
        // so ends at 84.
        var text = rt.Find("Text")!.GetComponent<Text>()!;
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
        UIKit.Place(label.rectTransform, new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(240, 70), new Vector2(0, 0.5f));
        label.Fit(16, 34);
        UIKit.Localise(label, textId);
        // The switch starts with the on picture whatever the setting is; Toggle1 gets this same
        // image and both sprites to change it. Across the 500 wide row the label takes 100 to 340
        // and the switch, centred at 420, takes 358 to 482.
        var sw = UIKit.Image(row.transform, "Switch", on, Color.white, true);
        UIKit.Place(sw.rectTransform, new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(124, 68));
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
