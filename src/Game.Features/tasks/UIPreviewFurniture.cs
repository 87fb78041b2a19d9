using Framework.Tables;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The furniture preview: a panel with one Return button, pushed over an offer to look at furniture styles in place.
/// Opening shows the given styles on the map, hides the other objects of their rooms (in a room preview) and the
/// listed objects, freezes and hides the characters and moves the camera; Return puts it all back and closes. The map
/// is put back however the panel closes, and nothing saved changes.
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

    /// <summary>The objects hidden by this opening, by room.</summary>
    [NotCopied] public readonly Dictionary<string, List<string>> HiddenObjects = new();

    /// <summary>The camera before the opening: its target's local position and its size.</summary>
    [NotCopied] public Vector3 SavedCamPos;
    [NotCopied] public float SavedCamSize;

    /// <summary>Whether the map shows the preview and still has to be put back.</summary>
    [NotCopied] public bool IsPreviewing;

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
        HiddenObjects.Clear();
        var user = DataManager.Instance.userInfo;
        var config = MapConfig.instance;
        foreach (var (group, index) in Styles)
        {
            RoomList(config.GetRoomBySkinId(group));
            SavedStyles.Add(new KeyValuePair<int, int>(group, user.GetSkinIndex(group)));
            MapManager.SetSkin(group, index);
        }
        foreach (var objId in HideList) AddHidden(config.GetRoomByObjId(objId), objId);
        if (IsRoom)
        {
            for (var row = Table.MapObj.Head(); row != null; row = row.Next)
            {
                var room = row.District?.Trim() ?? "";
                if (HiddenObjects.ContainsKey(room) && !Styles.ContainsKey(row.SkinId)) AddHidden(room, row.Id);
            }
        }
        foreach (var (room, list) in HiddenObjects) MapManager.SetMapObjectActive(room, list, false);
        MapManager.showAllActors(false);
        SavedCamPos = MapManager.camLocalPos;
        SavedCamSize = MapManager.camSize;
        // an opening without a camera (no size) leaves the camera where it is
        if (Camera.Value > 0)
        {
            MapManager.SetLookLocalPos(Camera.Key, startLookAnimTime);
            MapManager.SetCamSize(Camera.Value, 0);
        }
        IsPreviewing = true;
    }

    private List<string> RoomList(string room)
    {
        if (!HiddenObjects.TryGetValue(room, out var list)) HiddenObjects[room] = list = new List<string>();
        return list;
    }

    private void AddHidden(string room, string objId)
    {
        var list = RoomList(room);
        if (!list.Contains(objId)) list.Add(objId);
    }

    public override void OnShowEnd()
    {
        if (m_ReturnBtn == null) return;
        m_ReturnBtn.onClick.RemoveListener(OnReturn);
        m_ReturnBtn.onClick.AddListener(OnReturn);
    }

    /// <summary>However the panel closes (Return, a hide by name, every panel hidden at once), the map is put back first.</summary>
    public override void OnHideBegin()
    {
        m_ReturnBtn?.onClick.RemoveListener(OnReturn);
        RestoreMap();
        Clear();
    }

    /// <summary>A panel destroyed without hiding (its scene unloaded) still puts the map back.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        RestoreMap();
    }

    /// <summary>Puts the map back as it was and closes the preview.</summary>
    public void OnReturn()
    {
        CommonUtil.PlayCommonBtnSound();
        RestoreMap();
        Hide(false);
    }

    /// <summary>
    /// The characters live and show again, the hidden objects show, every previewed furniture gets back the style or
    /// stage it showed, and the camera returns; once per opening.
    /// </summary>
    public void RestoreMap()
    {
        if (!IsPreviewing) return;
        IsPreviewing = false;
        MapManager.showAllActors(true);
        foreach (var (room, list) in HiddenObjects) MapManager.SetMapObjectActive(room, list, true);
        foreach (var (group, index) in SavedStyles) MapManager.SetSkin(group, index);
        MapManager.SetLookLocalPos(SavedCamPos, endLookAnimTime);
        MapManager.SetCamSize(SavedCamSize, 0);
    }

    private void Clear()
    {
        Styles = new Dictionary<int, int>();
        SavedStyles.Clear();
        HiddenObjects.Clear();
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
