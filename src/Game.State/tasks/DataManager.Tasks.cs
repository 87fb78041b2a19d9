/// <summary>The data hub's accessors of the renovation facades.</summary>
public static class DataManagerTaskFacades
{
    extension(DataManager data)
    {
        /// <summary>The renovation progression.</summary>
        public TaskInfo taskInfo => data.Facade<TaskInfo>();

        /// <summary>The room rewards.</summary>
        public RoomAwardInfo roomAwardInfo => data.Facade<RoomAwardInfo>();

        /// <summary>The chapter rewards.</summary>
        public ChapterAwardInfo chapterAwardInfo => data.Facade<ChapterAwardInfo>();
    }
}
