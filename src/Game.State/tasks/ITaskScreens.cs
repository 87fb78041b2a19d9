/// <summary>What the task model shows the player: the shortage tip of a currency and a toast.</summary>
public interface ITaskScreens
{
    /// <summary>Shows nothing: the task model without the game's panels.</summary>
    public static readonly ITaskScreens None = new NoScreens();

    /// <summary>Opens the shortage tip of the goods with the title's text id.</summary>
    void ShowShortage(int goodsId, string titleTextId);

    /// <summary>Shows a toast.</summary>
    void ShowMessage(string text);

    private sealed class NoScreens : ITaskScreens
    {
        public void ShowShortage(int goodsId, string titleTextId) { }

        public void ShowMessage(string text) { }
    }
}
