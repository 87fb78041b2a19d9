/// <summary>The room awards taken (room ids).</summary>
public class StorageRoomAwardInfo : StorageBase
{
    public const string StorageRoomAwardInfo_Change_FinishedAward = "StorageRoomAwardInfo_Change_FinishedAward";

    // saved members, in document order
    private readonly StorageList<string?> _FinishedAward = new(StorageRoomAwardInfo_Change_FinishedAward);

    // whether a change of a scalar moves the save's change counter at once (never saved)

    public StorageList<string?> FinishedAward => _FinishedAward;
}
