/// <summary>What a won main or activity level asks of the flower ranking: the level's flowers for a running ranking.</summary>
public interface IFlowerRanking
{
    void SendFlower(int flowers);
}
