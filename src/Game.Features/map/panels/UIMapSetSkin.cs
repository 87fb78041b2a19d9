using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The map's edit mode: a bubble over every piece of furniture whose style can be changed (a tap opens the style
/// chooser on it), the room furniture-unlock bar at the top, and a Return button. The characters step off the map
/// while it is open.
/// </summary>
public class UIMapSetSkin : BaseUI
{
    public const string PanelName = UIModuleEnum.UIMapSetSkin;

    public UIUnlockRoom? m_UnlockRoom;
    public Button? m_ReturnBtn;

    /// <summary>The bar's answer when the data was set.</summary>
    [NotCopied] public bool m_BarEnabled;
    [NotCopied] public List<BaseUI> bubbles = new();

    public override void InitData(object?[]? objs) => m_BarEnabled = m_UnlockRoom != null && m_UnlockRoom.IsEnable();

    public override void OnShowBegin()
    {
        if (m_UnlockRoom != null)
        {
            m_UnlockRoom.gameObject.SetActive(m_BarEnabled);
            if (m_BarEnabled) m_UnlockRoom.OnShowBegin();
        }
        SoundPlay.PlaySFX(Table.Sound.sfx_bubble ?? "");
        m_ReturnBtn?.onClick.RemoveListener(Return);
        m_ReturnBtn?.onClick.AddListener(Return);
        bubbles = MapManager.ShowSkinBubbleWorldPos();
        MapManager.SetActorsActive(false);
        TableBI.Public_Furniture_Click(1, bubbles.Count);
    }

    public override void OnShowEnd()
    {
        if (m_BarEnabled) m_UnlockRoom?.OnShowEnd();
    }

    public override void OnHideBegin()
    {
        m_ReturnBtn?.onClick.RemoveListener(Return);
        if (m_BarEnabled) m_UnlockRoom?.OnHideBegin();
    }

    /// <summary>A chooser pushed from a bubble has closed: the map's UI layer (the bubbles) shows again.</summary>
    public override void OnResume() => UIManager.Instance?.MapLayer?.SetActive(true);

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        TableBI.Public_Furniture_Click(2, bubbles.Count);
        MapManager.SetActorsActive(true);
        for (var i = bubbles.Count - 1; i >= 0; i--)
            if (EngineObject.IsAlive(bubbles[i])) bubbles[i].Hide(true);
        bubbles.Clear();
        if (m_BarEnabled) m_UnlockRoom?.OnHideEnd();
    }

    private void Return()
    {
        Hide(false);
        CommonUtil.PlayCommonBtnSound();
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIMapSetSkin>(PanelName, d, out var root);
        var top = UIKit.Rect("Top", root);
        UIKit.Place(top, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(UIUnlockRoom.Width, UIUnlockRoom.Height), new Vector2(0.5f, 1));
        panel.m_UnlockRoom = UIUnlockRoom.Build(top);
        panel.m_ReturnBtn = UIKit.LocalisedButton(root, "ReturnBtn", "EditSkin_Return", "", Palette.Leaf, new Vector2(-120, 250), new Vector2(180, 90), 36,
            new Vector2(1, 0));
        panel.m_MainObj = top.gameObject;
        return root.gameObject;
    }
}
