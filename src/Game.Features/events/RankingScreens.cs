/// <summary>The flower ranking's screens in the game: its panels and flower flights go through the pop-up queue.</summary>
public sealed class RankingScreens : IRankScreens
{
    public void QueuePanel(string panel) => PopStackManager.Instance.Push(panel);

    public void QueueFlowerFlight(Action landed) =>
        PopStackManager.Instance.EnQueueFlyData(new PopFlyData(RankActivityLogic.FlowerFlyFrom, RankActivityLogic.FlowerFlyTo,
            RankActivityLogic.FlowerGoodsId, RankActivityLogic.FlowerFlyCount, landed));
}
