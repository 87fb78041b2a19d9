/// <summary>The task model's screens in the game: the "Tips/UINotEnoughCurrencyTips" panel and the common toast.</summary>
public sealed class TaskScreens : ITaskScreens
{
    public void ShowShortage(int goodsId, string titleTextId)
        => UIManager.Instance?.ShowUI(UIModuleEnum.UINotEnoughCurrencyTips, goodsId, titleTextId);

    public void ShowMessage(string text) => UICommonLogic.Instance?.ShowMessage(text);
}
