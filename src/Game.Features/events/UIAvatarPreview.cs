using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Asset;
using Framework.Tables;

/// <summary>
/// The preview of a costume a prize holds: its picture and name, opened with the avatar's id; an id without a row
/// is logged and shows an empty card. A tap on the close button hides it.
/// </summary>
public class UIAvatarPreview : BaseUI
{
    public const string PanelName = "UIAvatarPreview";

    public Image? icon;
    public Text? nameText;
    public Button? closeBtn;

    [NotCopied] private Sprite? _sprite;

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        var id = objs is { Length: > 0 } && objs[0] is int n ? n : 0;
        var row = Table.Avatar.Get(id);
        if (row == null) EngineLog.Error("UIAvatarPreview: there is no avatar " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " to preview");
        if (nameText != null) nameText.text = row == null ? "" : LanguageTool.Get(row.Name ?? "");
        _sprite = row == null ? null : Res.LoadResource<Sprite>(CommonUtil.AvatarIconFolder + row.Icon);
        if (icon != null)
        {
            icon.sprite = _sprite;
            icon.enabled = _sprite != null;
        }
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        closeBtn?.onClick.RemoveAllListeners();
        closeBtn?.onClick.AddListener(() => Hide(false));
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        if (_sprite != null) Res.Recycle(_sprite);
        _sprite = null;
    }
}
