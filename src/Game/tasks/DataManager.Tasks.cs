/// <summary>The data hub's accessors of the renovation facades.</summary>
public partial class DataManager
{
    /// <summary>The renovation progression.</summary>
    public TaskInfo taskInfo => Facade<TaskInfo>();

    /// <summary>The room rewards.</summary>
    public RoomAwardInfo roomAwardInfo => Facade<RoomAwardInfo>();

    /// <summary>The chapter rewards.</summary>
    public ChapterAwardInfo chapterAwardInfo => Facade<ChapterAwardInfo>();
}
