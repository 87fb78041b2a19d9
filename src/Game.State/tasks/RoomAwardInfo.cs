using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The room rewards, held by the data manager: which rooms with a reward have all their renovation tasks finished,
/// and which of them the story has recorded. A room carries a reward when it is open, has tasks and names a gift.
/// What has been recorded is the saved <see cref="StorageRoomAwardInfo.FinishedAward"/>, which only grows.
/// </summary>
public class RoomAwardInfo : IPlayerStateFacade
{
    /// <summary>Nothing to set up: the record is read on every use.</summary>
    public virtual void Initilize() { }

    /// <summary>The rooms recorded as completed.</summary>
    public StorageList<string?> FinishedAward => StorageManager.Instance.GetStorage<StorageRoomAwardInfo>().FinishedAward;

    private static TaskInfo Tasks => DataManager.Instance.taskInfo;

    /// <summary>The rooms whose reward is due, in room-table order: rooms with a reward, not recorded, all tasks finished.</summary>
    public List<string> GetActiveAwards()
    {
        var list = new List<string>();
        var finished = FinishedAward;
        foreach (var room in Table.MapRoom.GetAll())
        {
            if (!CarriesReward(room) || finished.Contains(room.Id) || !AllTasksFinished(room)) continue;
            list.Add(room.Id);
        }
        return list;
    }

    /// <summary>
    /// Records every newly completed room with a reward and picks the one to celebrate: the last such room (in table
    /// order) that holds a prerequisite of the task now in front of the player, or simply the last one when no task
    /// is left. The empty text when there is none (also when the current task has no row).
    /// </summary>
    public string getFinishedRoomId()
    {
        var tasks = Tasks;
        var currentId = tasks.CurrentTaskID;
        var current = currentId == 0 ? null : Table.Task.Get(currentId);
        var result = "";
        var finished = FinishedAward;
        foreach (var room in Table.MapRoom.GetAll())
        {
            if (!CarriesReward(room) || finished.Contains(room.Id) || !AllTasksFinished(room)) continue;
            finished.Add(room.Id);
            if (currentId == 0)
            {
                result = room.Id;
                continue;
            }
            if (current == null) continue;
            var prerequisites = current.Active ?? Array.Empty<int>();
            if (room.taskId.Any(prerequisites.Contains)) result = room.Id;
        }
        return result;
    }

    /// <summary>
    /// Pays out what the room wheel drew for a room and records the room, so its reward is not due again. False when
    /// the room was already recorded, which pays nothing (logged): its reward was taken or the story has celebrated it.
    /// </summary>
    public bool ReceiveGift(string roomId, List<Triangle<int, int, int>>? goods)
    {
        var finished = FinishedAward;
        if (finished.Contains(roomId))
        {
            DebugUtil.LogError("room reward already recorded: " + roomId);
            return false;
        }
        finished.Add(roomId);
        DataManager.Instance.userInfo.ChangeGoodsCount(goods, Const.FormatAction(DataAction.Chapter, "room", roomId));
        return true;
    }

    /// <summary>Whether the room is open, has tasks and names a gift.</summary>
    public static bool CarriesReward(TableMapRoom room) => room.IsOpen && room.taskId is { Length: > 0 } && room.giftId != 0;

    // tested from the last task to the first, stopping at the first unfinished one
    private static bool AllTasksFinished(TableMapRoom room)
    {
        var tasks = Tasks;
        for (var i = room.taskId.Length - 1; i >= 0; i--)
            if (!tasks.TaskIsFinshed(room.taskId[i])) return false;
        return true;
    }
}
