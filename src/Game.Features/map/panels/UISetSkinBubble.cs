using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The edit mode's bubble over one piece of furniture: its group's editor icon, kept over its spot on the map at the
/// same size while the map pans and zooms. A tap opens the style chooser on the group and frames its basic style.
/// Arguments: [0] group (int); [1] world position (a vector, or three floats).
/// </summary>
public class UISetSkinBubble : BaseUI
{
    public const string PanelName = UIModuleEnum.UISetSkinBubble;
    public const string IconFolder = "Texture/SkinEditorIcon/";

    public RectTransform? m_Bubble;
    public Image? m_Icon;
    public Button? m_Btn;

    [NotCopied] public int group;
    [NotCopied] public Vector3 worldPos;
    [NotCopied] private Sprite? _icon;

    public override void InitData(object?[]? objs)
    {
        group = objs is { Length: > 0 } && objs[0] is int g ? g : 0;
        worldPos = objs switch
        {
            { Length: > 1 } when objs[1] is Vector3 v => v,
            { Length: > 3 } when objs[1] is float x && objs[2] is float y && objs[3] is float z => new Vector3(x, y, z),
            _ => Vector3.Zero,
        };
    }

    /// <summary>The editor icon of the group: that of its first style row in table order.</summary>
    public static string? IconPath(int group)
    {
        for (var row = Table.MapSkin.Head(); row != null; row = row.Next)
            if (row.SkinId == group) return IconFolder + row.EditorIcon;
        return null;
    }

    public override void OnShowBegin()
    {
        var path = IconPath(group);
        _icon = path == null ? null : GameAssets.LoadSprite(path);
        if (m_Icon != null && _icon != null) m_Icon.sprite = _icon;
        m_Btn?.onClick.RemoveListener(Press);
        m_Btn?.onClick.AddListener(Press);
        Place();
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        m_Btn?.onClick.RemoveListener(Press);
        GameAssets.ReleaseAsset(_icon);
        _icon = null;
    }

    protected override void Update() => Place();

    // over the spot through the map camera, at the same size on the map whatever the zoom
    private void Place()
    {
        if (m_Bubble != null) MapScreenAnchor.Follow(m_Bubble, worldPos);
    }

    /// <summary>Opens the chooser on the group over the edit mode, frames its basic style and lifts the map's UI layer.</summary>
    public void Press()
    {
        UIManager.Instance?.PushUI(UIModuleEnum.UISetSkin, group);
        MapManager.LookSkin(group, 0);
        TableBI.Rehandling_Press(group);
        UIManager.Instance?.MapLayer?.SetActive(false);
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UISetSkinBubble>(PanelName, d, out var root);
        var bubble = UIKit.Rect("Bubble", root);
        bubble.anchorMin = bubble.anchorMax = new Vector2(0.5f, 0.5f);
        bubble.sizeDelta = new Vector2(96, 96);
        var ring = UIKit.Image(bubble, "Ring", UIKit.CircleSprite, Palette.Cream, true);
        ring.rectTransform.Stretch();
        UIKit.DropShadow(ring);
        panel.m_Btn = ring.gameObject.AddComponent<Button>();
        var face = UIKit.Image(bubble, "Face", UIKit.CircleSprite, Palette.Sky);
        UIKit.Place(face.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(82, 82));
        var icon = UIKit.Image(bubble, "Icon", UIKit.Star(Palette.Cream), Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        icon.preserveAspect = true;
        panel.m_Icon = icon;
        panel.m_Bubble = bubble;
        panel.m_MainObj = bubble.gameObject;
        return root.gameObject;
    }
}
