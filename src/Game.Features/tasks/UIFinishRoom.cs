using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The photo of a room the story has just completed: opened with the room id when a main cutscene ends; a tap
/// anywhere closes it once it has shown. The photo is given back to the resource cache when the panel has hidden.
/// </summary>
public class UIFinishRoom : BaseUI
{
    public const string PanelName = UIModuleEnum.UIFinishRoom;

    public Image? photo;
    public GameObject? tip;
    public Button? clickBtn;

    [NotCopied] public string roomId = "";
    [NotCopied] private Sprite? _texture;

    public override void InitData(object?[]? objs)
    {
        roomId = objs is { Length: > 0 } && objs[0] is string id ? id : "";
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        tip?.SetActive(false);
        var path = PathMapper.getRoomPhotoByName(roomId);
        _texture = GameAssets.LoadSprite(path);
        if (_texture == null) DebugUtil.LogError("没找到photo " + path);
        if (photo != null)
        {
            photo.sprite = _texture;
            photo.enabled = _texture != null;
        }
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        tip?.SetActive(true);
        if (clickBtn == null) return;
        clickBtn.onClick.RemoveListener(Sure);
        clickBtn.onClick.AddListener(Sure);
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        tip?.SetActive(false);
        clickBtn?.onClick.RemoveAllListeners();
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        if (photo != null) photo.sprite = null;
        GameAssets.ReleaseAsset(_texture);
        _texture = null;
    }

    /// <summary>Closes the panel with its animation.</summary>
    public void Sure() => Hide(false);
}
