/// <summary>
/// The renovation record: the chapter, the tasks being built, the finished tasks and the completed chapters whose
/// reward the task panel has not paid yet (a save without that member has none due).
/// </summary>
public class StorageTaskInfo : StorageBase
{
    public const string StorageTaskInfo_Change_ChapterId = "StorageTaskInfo_Change_ChapterId";
    public const string StorageTaskInfo_Change_PayChapterId = "StorageTaskInfo_Change_PayChapterId";
    public const string StorageTaskInfo_Change_BuildingTask = "StorageTaskInfo_Change_BuildingTask";
    public const string StorageTaskInfo_Change_FinishedTask = "StorageTaskInfo_Change_FinishedTask";
    public const string StorageTaskInfo_Change_FinishedPayTask = "StorageTaskInfo_Change_FinishedPayTask";
    public const string StorageTaskInfo_Change_ChapterAwardDue = "StorageTaskInfo_Change_ChapterAwardDue";

    // saved members, in document order
    private int _ChapterId;
    private int _PayChapterId;
    private readonly StorageDictionary<int, int> _BuildingTask = new(StorageTaskInfo_Change_BuildingTask);
    private readonly StorageList<int> _FinishedTask = new(StorageTaskInfo_Change_FinishedTask);
    private readonly StorageList<int> _FinishedPayTask = new(StorageTaskInfo_Change_FinishedPayTask);
    private readonly StorageList<int> _ChapterAwardDue = new(StorageTaskInfo_Change_ChapterAwardDue);

    // whether a change of a scalar moves the save's change counter at once (never saved)
    private readonly bool _ChapterId_immediately = true;
    private readonly bool _PayChapterId_immediately = true;

    public int ChapterId { get => _ChapterId; set => SetValue(ref _ChapterId, value, _ChapterId_immediately, StorageTaskInfo_Change_ChapterId); }
    public int PayChapterId { get => _PayChapterId; set => SetValue(ref _PayChapterId, value, _PayChapterId_immediately, StorageTaskInfo_Change_PayChapterId); }
    public StorageDictionary<int, int> BuildingTask => _BuildingTask;
    public StorageList<int> FinishedTask => _FinishedTask;
    public StorageList<int> FinishedPayTask => _FinishedPayTask;
    public StorageList<int> ChapterAwardDue => _ChapterAwardDue;
}
