using Engine.Rendering;
using Engine.UI;

/// <summary>The details of a trade node's reward: its icon, its name and its description, closed with OK.</summary>
public class UIFoodDetail : BaseUI
{
    public const string PanelName = "Activity/Trade/UIFoodDetail";

    public Image? Icon;
    public Text? Title;
    public Text? Content;
    public Button? OkBtn;

    /// <summary>The icon's sprite, the title and the text; an argument of another kind leaves its part empty.</summary>
    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        var icon = objs is { Length: > 0 } ? objs[0] as Sprite : null;
        if (Icon != null)
        {
            Icon.sprite = icon;
            Icon.enabled = icon != null;
        }
        if (Title != null) Title.text = objs is { Length: > 1 } && objs[1] is string title ? title : "";
        if (Content != null) Content.text = objs is { Length: > 2 } && objs[2] is string text ? text : "";
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        UIKit.BindClick(OkBtn, () => Hide(false));
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        OkBtn?.onClick.RemoveAllListeners();
    }
}
