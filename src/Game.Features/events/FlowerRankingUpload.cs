/// <summary>A won level's flowers go to the flower ranking's upload.</summary>
public sealed class FlowerRankingUpload : IFlowerRanking
{
    public void SendFlower(int flowers) => ServerDataManager.Instance.SendFlower(flowers);
}
