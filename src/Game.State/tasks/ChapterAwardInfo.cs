using System.Globalization;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The chapter gifts, held by the data manager: finished tasks that carry a chapter gift and whose gift has not been
/// taken. The gifts taken are the saved <see cref="StorageChapterAwardInfo.FinishedAward"/> (task ids).
/// </summary>
public class ChapterAwardInfo : IPlayerStateFacade
{
    /// <summary>The chapter-gift tasks in task-table order, listed on first need and kept for the run.</summary>
    private List<int>? chapterTask;

    /// <summary>Nothing to set up: the record is read on every use.</summary>
    public virtual void Initilize() { }

    /// <summary>The chapter-gift tasks whose gift was taken.</summary>
    public StorageList<int> FinishedAward => StorageManager.Instance.GetStorage<StorageChapterAwardInfo>().FinishedAward;

    /// <summary>The finished chapter-gift tasks whose gift was not taken, in task-table order.</summary>
    public List<int> GetActiveAwards()
    {
        chapterTask ??= Table.Task.GetAll().Where(r => r.chapterGift > 0).Select(r => r.Id).ToList();
        var tasks = DataManager.Instance.taskInfo;
        var taken = FinishedAward;
        var list = new List<int>();
        foreach (var id in chapterTask)
            if (tasks.TaskIsFinshed(id) && !taken.Contains(id)) list.Add(id);
        return list;
    }

    /// <summary>
    /// Pays out what the chapter wheel drew for a chapter-gift task (its id, not a chapter number) and records the
    /// gift as taken; false when the gift was already
    /// taken, which pays nothing again (logged).
    /// </summary>
    public bool ReceiveGift(int ChapterId, List<Triangle<int, int, int>>? goods)
    {
        var taken = FinishedAward;
        if (taken.Contains(ChapterId))
        {
            DebugUtil.LogError("chapter gift already taken: " + ChapterId.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        taken.Add(ChapterId);
        DataManager.Instance.userInfo.ChangeGoodsCount(goods,
            Const.FormatAction(DataAction.Chapter, "gift", ChapterId.ToString(CultureInfo.InvariantCulture)));
        return true;
    }
}
