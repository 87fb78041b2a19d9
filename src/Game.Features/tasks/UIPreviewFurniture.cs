using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The furniture preview: a panel with one Return button, pushed over an offer to look at furniture styles in place.
/// It keeps what it was asked to show (styles by furniture, the camera, the room flag and the objects to hide) and
/// the styles each furniture showed before; Return closes it. Nothing saved changes, and the map is left as it is.
/// </summary>
public class UIPreviewFurniture : BaseUI
{
    public const string PanelName = UIModuleEnum.UIPreviewFurniture;

    /// <summary>The camera's moves on opening and on returning.</summary>
    public const float startLookAnimTime = 0.2f, endLookAnimTime = 0.2f;

    public Button? m_ReturnBtn;

    /// <summary>The styles to show: furniture id → style index.</summary>
    [NotCopied] public Dictionary<int, int> Styles = new();

    /// <summary>The camera target: a local position and a view size.</summary>
    [NotCopied] public KeyValuePair<Vector3, float> Camera;

    /// <summary>Everything else of the previewed furniture's rooms is hidden (true unless a four-argument opening says otherwise).</summary>
    [NotCopied] public bool IsRoom = true;

    /// <summary>The map objects to hide besides.</summary>
    [NotCopied] public List<string> HideList = new();

    /// <summary>The style each previewed furniture showed before, in the order of <see cref="Styles"/>.</summary>
    [NotCopied] public readonly List<KeyValuePair<int, int>> SavedStyles = new();

    public override void InitData(object?[]? objs)
    {
        Clear();
        if (objs == null) return;
        if (objs.Length > 0 && objs[0] is Dictionary<int, int> styles) Styles = new Dictionary<int, int>(styles);
        if (objs.Length > 1 && objs[1] is KeyValuePair<Vector3, float> cam) Camera = cam;
        if (objs.Length == 4)
        {
            if (objs[2] is bool room) IsRoom = room;
            if (objs[3] is IEnumerable<string> hide) HideList = hide.ToList();
        }
    }

    public override void OnShowBegin()
    {
        SavedStyles.Clear();
        var user = DataManager.Instance.userInfo;
        foreach (var (furniture, _) in Styles) SavedStyles.Add(new KeyValuePair<int, int>(furniture, user.GetSkinIndex(furniture)));
    }

    public override void OnShowEnd()
    {
        if (m_ReturnBtn == null) return;
        m_ReturnBtn.onClick.RemoveListener(OnReturn);
        m_ReturnBtn.onClick.AddListener(OnReturn);
    }

    public override void OnHideBegin()
    {
        m_ReturnBtn?.onClick.RemoveListener(OnReturn);
        Clear();
    }

    /// <summary>Puts the map back as it was and closes the preview.</summary>
    public void OnReturn()
    {
        CommonUtil.PlayCommonBtnSound();
        Hide(false);
    }

    private void Clear()
    {
        Styles = new Dictionary<int, int>();
        SavedStyles.Clear();
        Camera = default;
        IsRoom = true;
        HideList = new List<string>();
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIPreviewFurniture>(PanelName, d, out var root);
        var back = UIKit.Button(root, "ReturnBtn", "", Palette.Leaf, Vector2.Zero, new Vector2(300, 110), 44);
        var rt = (RectTransform)back.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
        rt.anchoredPosition = new Vector2(0, 130);
        UIKit.Localise(back.transform.Find("Text")!.GetComponent<Text>()!, "Preview_Return");
        panel.m_ReturnBtn = back;
        panel.m_MainObj = back.gameObject;
        return root.gameObject;
    }
}
