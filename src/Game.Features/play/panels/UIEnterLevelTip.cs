using System.Globalization;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The notice shown on entering a main level while a collecting activity runs: the variant under <see cref="parent"/>
/// named by the activity's type id is shown; the panel's first button hides it at once.
/// </summary>
public class UIEnterLevelTip : BaseUI
{
    public const string PanelName = "CommonUI/UIEnterLevelTip";

    public Transform? parent;
    [NotCopied] public Button? btn;

    /// <summary>Called when the notice begins to hide (no caller sets it).</summary>
    [NotCopied] public Action? callback;

    public override void InitData(object?[]? objs)
    {
        btn = GetComponentInChildren<Button>(true);
        if (objs is not { Length: > 0 } || parent == null) return;
        var id = objs[0] switch
        {
            int n => n,
            ActivityId a => (int)a,
            _ => (int?)null,
        };
        if (id == null) return;
        var name = id.Value.ToString(CultureInfo.InvariantCulture);
        foreach (var child in parent.Children)
            if (child.name == name)
            {
                child.gameObject.SetActive(true);
                break;
            }
    }

    public override void OnShowBegin() => btn?.onClick.AddListener(() => Hide(true));

    public override void OnHideBegin()
    {
        btn?.onClick.RemoveAllListeners();
        callback?.Invoke();
    }
}
