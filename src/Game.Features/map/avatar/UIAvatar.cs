using System.Numerics;
using EventUtil;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Asset;

/// <summary>
/// The costume screen: a full-screen preview of the heroine in the costume first in the working selection, with a
/// back control. Showing it hides the map characters and opens the costume list; a tap on the preview opens the list
/// again after a cancel. The preview follows the list's clicks and its cancel.
/// </summary>
public class UIAvatar : BaseUI
{
    public const string PanelName = UIModuleEnum.UIAvatar;
    public const string IdleAnim = "idle";

    public Button? backBtn;
    public SkeletonGraphic? roleObjectSpine;
    public Button? roleBtn;

    [NotCopied] public bool isClickClose;

    // the preview skeleton lent by the resource cache, given back when another replaces it or the screen hides
    [NotCopied] private SkeletonDataAsset? _lent;

    private static AvatarLogic Logic => ActivityManager.Instance.AvatarLogic_;

    public override void OnShowBegin()
    {
        backBtn?.gameObject.SetActive(true);
        isClickClose = false;
        MapManager.SetActorsActive(false);
        EventDispatcher.AddEventListener<int>(EventKey.OnSelectOneAvatar, OnClickAvatar);
        EventDispatcher.AddEventListener(EventKey.OnCancelAvatar, OnCancelAvatar);
        backBtn?.onClick.RemoveListener(OnBack);
        backBtn?.onClick.AddListener(OnBack);
        roleBtn?.onClick.RemoveListener(ClickRole);
        roleBtn?.onClick.AddListener(ClickRole);
        SetSpine();
        ClickRole();
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        MapManager.SetActorsActive(true);
        EventDispatcher.RemoveEventListener<int>(EventKey.OnSelectOneAvatar, OnClickAvatar);
        EventDispatcher.RemoveEventListener(EventKey.OnCancelAvatar, OnCancelAvatar);
        backBtn?.onClick.RemoveListener(OnBack);
        roleBtn?.onClick.RemoveListener(ClickRole);
        if (roleObjectSpine != null) roleObjectSpine.skeletonDataAsset = null;
        GiveBack();
    }

    private void OnClickAvatar(int avatarId) => SetSpine();

    private void OnCancelAvatar() => SetSpine();

    /// <summary>
    /// Shows the preview skeleton of the first costume of the working selection; nothing changes when it is already
    /// shown or there is none, and a skeleton that does not load is logged and the preview stays as it was.
    /// </summary>
    public void SetSpine()
    {
        if (roleObjectSpine == null) return;
        var path = AvatarLogic.GetRoleSpinePath(Logic.CurSelectAvatarIds);
        if (path.Length == 0) return;
        if (roleObjectSpine.skeletonDataAsset is { } shown && path.Contains(shown.name, StringComparison.Ordinal)) return;
        var asset = Res.Exists(path) ? Res.LoadResource<SkeletonDataAsset>(path) : null;
        if (asset == null || asset.GetSkeletonData(true) == null)
        {
            if (asset != null) Res.Recycle(asset);
            DebugUtil.LogError("UIAvatar: the preview " + path + " does not load; the preview stays");
            return;
        }
        roleObjectSpine.skeletonDataAsset = asset;
        roleObjectSpine.Initialize(true);
        roleObjectSpine.AnimationState?.SetAnimation(0, IdleAnim, true);
        roleObjectSpine.MatchRectTransformWithBounds();
        GiveBack();
        _lent = asset;
    }

    private void GiveBack()
    {
        var lent = _lent;
        _lent = null;
        if (lent != null && Res.Instance.IsInit) Res.Recycle(lent);
    }

    /// <summary>Opens the costume list of the heroine, unless the screen is closing.</summary>
    public void ClickRole()
    {
        if (isClickClose) return;
        UIManager.Instance?.ShowUI(UIModuleEnum.UISetAvatar, Logic.ActiveRoleId);
    }

    private void OnBack()
    {
        CommonUtil.PlayCommonBtnSound();
        Close();
    }

    /// <summary>Closes the screen at once.</summary>
    public void Close()
    {
        isClickClose = true;
        UIManager.Instance?.HideUI(PanelName, true);
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIAvatar>(PanelName, d, out var root);
        var backdrop = UIKit.Image(root, "Backdrop", UIKit.WhiteSprite, Color.Hex("#CDEBB8"), true);
        UIKit.Around(backdrop.rectTransform, 0);
        var glow = UIKit.Image(root, "Glow", UIKit.CircleSprite, new Color(1, 1, 1, 0.55f));
        UIKit.Place(glow.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(560, 560));
        var figure = UIKit.Rect("Role", root);
        UIKit.Place(figure, new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(360, 480), new Vector2(0.5f, 0));
        figure.localScale = new Vector3(0.8f, 0.8f, 1);
        var spine = figure.gameObject.AddComponent<SkeletonGraphic>();
        spine.raycastTarget = false;
        var tap = UIKit.Rect("RoleBtn", root);
        UIKit.Place(tap, new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(480, 560));
        var button = tap.gameObject.AddComponent<Button>();
        button.targetGraphic = UIKit.TouchArea(tap);
        button.pressedScale = 1f;
        panel.roleObjectSpine = spine;
        panel.roleBtn = button;
        var top = UIKit.Rect("Top", root);
        UIKit.Place(top, new Vector2(0, 1), new Vector2(24, -24), new Vector2(120, 120), new Vector2(0, 1));
        panel.backBtn = UIKit.CloseButton(top, 60, 88, 40, "BackBtn");
        UIKit.Place((RectTransform)panel.backBtn.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(88, 88));
        panel.m_MainObj = root.gameObject;
        return root.gameObject;
    }
}
