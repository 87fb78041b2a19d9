/// <summary>What a won main level asks of the mobile analytics service: the report of the level completed.</summary>
public interface ICompletedLevelReport
{
    void LogCompleteLevel(int level);
}
