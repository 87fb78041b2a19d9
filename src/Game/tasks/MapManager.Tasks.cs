/// <summary>The map's view of the renovation tasks: the chapter is repaired when the map is first built in a run.</summary>
public static partial class MapManager
{
    private static partial void ReviseTaskAndChapter()
    {
        var tasks = DataManager.Instance.taskInfo;
        DebugUtil.Log("in chapter:" + tasks.ChapterId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        TaskInfo.ReviseTaskAndChapter();
        DebugUtil.Log("out chapter:" + tasks.ChapterId.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
