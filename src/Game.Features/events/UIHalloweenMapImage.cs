using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The level badge floating over an activity building on the home map: the levels passed of its level set over their
/// count, or a tick once more levels are passed than the set counts. It stays over its anchor at the map's size while
/// the camera pans and zooms. A tap enters the paid story's levels once the story is owned, and otherwise opens its
/// purchase panel. Arguments: [0] the anchor's world position (a vector).
/// </summary>
public class UIHalloweenMapImage : BaseUI, IMapPanelRefresh
{
    public const string PanelName = UIModuleEnum.UIHalloweenMapImage;

    /// <summary>The badge's own rectangle, moved over the anchor.</summary>
    public RectTransform? rectTransform;
    public GameObject? _content;
    public Text? _activityLevel;
    public Text? _allLevel;
    public GameObject? _tip;
    public Button? btn;

    public ActivityId _ActivityId = ActivityId.PaidCutScene_1;
    public int paidID = 1;
    public int BaseNum = PaidCutSceneLogic.BaseNum;

    [NotCopied] public Vector3 worldPos;
    [NotCopied] public bool isBuyPaidSceneSuccess;

    /// <summary>The id of the badge's level set.</summary>
    public int LevelSetId => BaseNum + paidID;

    public override void InitData(object?[]? objs)
    {
        worldPos = objs is { Length: > 0 } && objs[0] is Vector3 v ? v : Vector3.Zero;
        isBuyPaidSceneSuccess = DataManager.Instance.userInfo.IsExistPaidCutScene(paidID);
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        Fresh();
        btn?.onClick.RemoveListener(Tap);
        btn?.onClick.AddListener(Tap);
        Follow();
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        btn?.onClick.RemoveAllListeners();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        if (rectTransform != null) MapScreenAnchor.Follow(rectTransform, worldPos);
    }

    /// <summary>The numbers of the level set: passed over the count, or the tip once more are passed than counted.</summary>
    public void Fresh()
    {
        var progress = LevelProgressStore.GetActivityLevelProgress((int)_ActivityId, LevelSetId);
        var (passed, count) = (progress.field1, progress.field2);
        var done = count < passed;
        _content?.SetActive(!done);
        _tip?.SetActive(done);
        if (done) return;
        if (_activityLevel != null) _activityLevel.text = passed.ToString(CultureInfo.InvariantCulture);
        if (_allLevel != null) _allLevel.text = "/" + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Marks the paid story owned (or not), which decides what a tap does.</summary>
    public void ChangeBool(bool bought) => isBuyPaidSceneSuccess = bought;

    private void Tap() => ChristmasActivity.OpenPackage(isBuyPaidSceneSuccess, (int)_ActivityId, paidID, BaseNum);

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIHalloweenMapImage>(PanelName, d, out var root);
        var badge = UIKit.Rect("Badge", root);
        badge.anchorMin = badge.anchorMax = new Vector2(0.5f, 0.5f);
        badge.sizeDelta = new Vector2(150, 64);
        var back = UIKit.Image(badge, "Back", UIKit.ButtonSprite, Palette.Leaf, true);
        back.rectTransform.Stretch();
        UIKit.DropShadow(back);
        panel.btn = back.gameObject.AddComponent<Button>();
        var content = UIKit.Rect("Content", badge);
        UIKit.Inset(content, 8, UIKit.ButtonEdge, 8, 0);
        panel._activityLevel = UIKit.Label(content, "ActivityLevel", "0", 34, Color.white, TextAnchor.MiddleRight);
        UIKit.Place(panel._activityLevel.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-32, 0), new Vector2(64, 44));
        panel._allLevel = UIKit.Label(content, "AllLevel", "/0", 26, Color.white, TextAnchor.MiddleLeft);
        UIKit.Place(panel._allLevel.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(32, -2), new Vector2(64, 40));
        panel._content = content.gameObject;
        var tip = UIKit.Image(badge, "Tip", UIKit.Tick(Color.white), Color.white);
        UIKit.Place(tip.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, UIKit.ButtonEdge / 2), new Vector2(40, 40));
        tip.gameObject.SetActive(false);
        panel._tip = tip.gameObject;
        panel.rectTransform = badge;
        panel.m_MainObj = badge.gameObject;
        return root.gameObject;
    }
}
