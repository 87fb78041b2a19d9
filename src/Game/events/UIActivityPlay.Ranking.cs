// An activity level's flowers reach the flower ranking.
public partial class UIActivityPlay
{
    partial void SendFlowerToRanking(int flowers) => ServerDataManager.Instance.SendFlower(flowers);
}
