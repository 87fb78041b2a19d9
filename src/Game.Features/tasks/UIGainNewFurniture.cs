/*
 * Resolves one style id into a picture and a name, shows them and lets go of the picture
 * afterwards. InitData sets skinId, which OnShowBegin reads to load the sprite and find the table
 * row, and OnHideEnd releases that sprite. The OK button is connected to onOk only from OnShowEnd
 * until OnHideBegin.
 */
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The announcement of a newly earned furniture style: its picture and its name; OK closes it with its animation.
/// Argument: [0] the style id.
/// </summary>
public class UIGainNewFurniture : StackBaseUI
{
    public const string PanelName = UIModuleEnum.UIGainNewFurniture;

    public Image? m_Icon;
    public Text? m_Name;
    public Button? m_OkBtn;

    [NotCopied] public int skinId;
    [NotCopied] private Sprite? _sprite;

    public override void InitData(object?[]? objs)
    {
        // A missing argument or one that is not an int gives 0, which OnShowBegin looks up like
        // any other id.
        skinId = objs is { Length: > 0 } && objs[0] is int id ? id : 0;
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        _sprite = CommonUtil.GetSkinSprite(skinId);
        if (m_Icon != null)
        {
            m_Icon.sprite = _sprite;
            m_Icon.enabled = _sprite != null;
        }
        var row = Table.MapSkin.Get(skinId);
        if (row == null) DebugUtil.LogError("UIGainNewFurniture: style " + skinId + " has no row in Table/MapSkin");
        if (m_Name != null) m_Name.text = row == null ? "" : LanguageTool.Get(row.Name);
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        // Removing before adding keeps one registration, so a single click cannot run onOk twice.
        m_OkBtn?.onClick.RemoveListener(onOk);
        m_OkBtn?.onClick.AddListener(onOk);
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        m_OkBtn?.onClick.RemoveListener(onOk);
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        // The image lets go of the sprite before its release, so it never points at a released
        // asset.
        if (m_Icon != null) m_Icon.sprite = null;
        GameAssets.ReleaseAsset(_sprite);
        _sprite = null;
    }

    /// <summary>Closes the announcement with its closing animation.</summary>
    public void onOk()
    {
        CommonUtil.PlayCommonBtnSound();
        Hide(false);
    }
}
