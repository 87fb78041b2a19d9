using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>The nickname rule the nickname panel, the nickname field and the settings apply.</summary>
public static class NickNameTool
{
    /// <summary>
    /// Whether the name may be taken: trimmed at both ends, it must hold no space and must not equal (exactly, case
    /// and all) a name of the forbidden-name table. An empty name passes; the panels refuse it before asking.
    /// Nothing is stored here.
    /// </summary>
    public static bool SetNickName(string? name)
    {
        var trimmed = (name ?? "").Trim();
        if (trimmed.Contains(' ', StringComparison.Ordinal)) return false;
        foreach (var row in Table.NickNameLimit.GetAll())
            if (string.Equals(row.Id, trimmed, StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>The player's nickname, or a new random name when there is none.</summary>
    public static string CurrentOrRandom()
    {
        var name = DataManager.Instance.userInfo.NickName;
        return string.IsNullOrEmpty(name) ? LanguageTool.GetRandomName() : name;
    }
}

/// <summary>The nickname panel: the player's name (or a random one) to change and confirm.</summary>
public class UISetName : BaseUI
{
    public const string PanelName = "UISetName";

    public InputField? inputFied;
    public Button? btn_sure;

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        if (inputFied != null) inputFied.text = NickNameTool.CurrentOrRandom();
        btn_sure?.onClick.AddListener(sureName);
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        btn_sure?.onClick.RemoveAllListeners();
    }

    /// <summary>
    /// Confirms the name: an empty input shows the notice to enter one; a name the rule allows is stored exactly as
    /// typed (ends untrimmed) and the panel hides; any other shows the wrong-name message.
    /// </summary>
    public void sureName()
    {
        var name = inputFied?.text ?? "";
        if (name.Length == 0)
        {
            UIManager.Instance?.ShowUI("UISkinShopItemLockTip", LanguageTool.Get("suiji_02"), false);
            return;
        }
        if (NickNameTool.SetNickName(name))
        {
            DataManager.Instance.userInfo.NickName = name;
            Hide(false);
            return;
        }
        UICommonLogic.Instance?.ShowMessage(LanguageTool.Get("Name_wrong"));
    }
}

/// <summary>A nickname field placed in a panel: it shows the player's name (or a random one) whenever it becomes active.</summary>
public class SetName : MonoBehaviour
{
    /// <summary>The text input of the panel it is placed in.</summary>
    public InputField? inputFied;

    protected override void OnEnable()
    {
        if (inputFied != null) inputFied.text = NickNameTool.CurrentOrRandom();
    }

    /// <summary>Puts a new random name into the input (bound to the die button in the template).</summary>
    public void RandomNameClick()
    {
        CommonUtil.PlayCommonBtnSound();
        if (inputFied != null) inputFied.text = LanguageTool.GetRandomName();
    }
}
