// The main level's flowers go to the flower ranking's upload.
public partial class CommonPlay
{
    static partial void SendFlowerToRanking(int flowers) => ServerDataManager.Instance.SendFlower(flowers);
}
