/// <summary>What the task model shows the player: the shortage tip of a currency and a toast.</summary>
public interface ITaskScreens
{
    /// <summary>Opens the shortage tip of the goods with the title's text id.</summary>
    void ShowShortage(int goodsId, string titleTextId);

    /// <summary>Shows a toast.</summary>
    void ShowMessage(string text);
}

/// <summary>The task model's screens in the game: the "Tips/UINotEnoughCurrencyTips" panel and the common toast.</summary>
public sealed class TaskScreens : ITaskScreens
{
    public void ShowShortage(int goodsId, string titleTextId)
        => UIManager.Instance?.ShowUI(UIModuleEnum.UINotEnoughCurrencyTips, goodsId, titleTextId);

    public void ShowMessage(string text) => UICommonLogic.Instance?.ShowMessage(text);
}
