/// <summary>The chapter awards taken (chapter ids).</summary>
public class StorageChapterAwardInfo : StorageBase
{
    public const string StorageChapterAwardInfo_Change_FinishedAward = "StorageChapterAwardInfo_Change_FinishedAward";

    // saved members, in document order
    private readonly StorageList<int> _FinishedAward = new(StorageChapterAwardInfo_Change_FinishedAward);

    // whether a change of a scalar moves the save's change counter at once (never saved)

    public StorageList<int> FinishedAward => _FinishedAward;
}
