using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The paid story-cutscene offer as far as the task list needs it: the pay tasks of the packages the player owns are
/// handed to the task model (the whole list, each time), at start-up, after the save was reloaded and after a
/// package was bought. The activity hub keeps it and starts it at the end of the start-up.
/// </summary>
public class PaidCutSceneLogic
{
    /// <summary>The preference key prefix of an offer's end time.</summary>
    public const string PaidCutSceneShowTime = "PaidCutSceneShowTime";

    /// <summary>What the server's activity id of a package adds to the package id.</summary>
    public const int BaseNum = 10000;

    /// <summary>The pay tasks of the owned packages, rebuilt on every query.</summary>
    public readonly List<int> paidTasks = new();

    /// <summary>The announcement record of the save (package id to the time its announcement ended).</summary>
    public StorageDictionary<int, int>? popRecord;

    private bool _listening;

    /// <summary>Reads the save and hands the pay tasks over; from now on a bought package hands them over again.</summary>
    public void Init()
    {
        paidTasks.Clear();
        LoadData();
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener<bool, TableStore?>(EventKey.OnPurchaseResult, OnPurchaseResult);
    }

    /// <summary>Binds the announcement record and hands the owned packages' pay tasks to the task model.</summary>
    public void LoadData()
    {
        popRecord = StorageManager.Instance.GetStorage<StorageActivityInfo>().PaidCutScenePop_Data;
        DataManager.Instance.taskInfo.SetPayTaskIDList(GetPaidTask());
    }

    /// <summary>After a save reload: the same as <see cref="LoadData"/>.</summary>
    public void Refresh() => LoadData();

    /// <summary>Every task of every owned package, rows in file order, repeats included.</summary>
    public List<int> GetPaidTask()
    {
        paidTasks.Clear();
        var user = DataManager.Instance.userInfo;
        for (var row = FirstPackage(); row != null; row = row.Next)
            if (user.IsExistPaidCutScene(row.Id)) paidTasks.AddRange(row.Tasks);
        return paidTasks;
    }

    /// <summary>Whether the package of that row id is owned (an id without a row is not).</summary>
    public bool IsBuy(int id)
    {
        for (var row = FirstPackage(); row != null; row = row.Next)
            if (row.Id == id) return DataManager.Instance.userInfo.IsExistPaidCutScene(id);
        return false;
    }

    /// <summary>
    /// Whether a package is offered now: the first row, in file order, that is not owned, whose condition holds and
    /// whose id plus 10000 is the server's paid-cutscene activity; the end time is always 0.
    /// </summary>
    public bool IsShow(out TablePaidCutSceneConfig? row, out int endTime)
    {
        endTime = 0;
        for (row = FirstPackage(); row != null; row = row.Next)
            if (!DataManager.Instance.userInfo.IsExistPaidCutScene(row.Id) && CheckCondition(row)) return true;
        return false;
    }

    /// <summary>The package's condition holds and the server's activity of type 10 is the package's id plus 10000.</summary>
    public static bool CheckCondition(TablePaidCutSceneConfig row)
        => ConditionManager.Instance.CheckCondition(row.ConditionID)
           && ServerDataManager.Instance.activityInfo.GetActivityId_INT((int)ActivityId.PaidCutScene_1) == row.Id + BaseNum;

    /// <summary>The first package whose platform store id is <paramref name="storeId"/>, or none.</summary>
    public TablePaidCutSceneConfig? GetPaidConfig(int storeId)
    {
        for (var row = FirstPackage(); row != null; row = row.Next)
            if (CommonUtil.GetStoreIdByPlatform(row.StoreId) == storeId) return row;
        return null;
    }

    // the first package row; none, logged, when the table cannot be read (no package counts as owned then)
    private static TablePaidCutSceneConfig? FirstPackage()
    {
        try
        {
            return Table.PaidCutSceneConfig.Head();
        }
        catch (TableLoadException e)
        {
            Engine.Runtime.EngineLog.Error("the paid story packages cannot be read, none is owned: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// A successful purchase of a package's store row: its preview task counts as bought, "BuyPaidSceneSuccess" fires
    /// with the package id, and the pay tasks, the bought package's now among them, are handed over again.
    /// </summary>
    public void OnPurchaseResult(bool success, TableStore? store)
    {
        if (!success || store == null) return;
        var config = GetPaidConfig(store.Id);
        if (config == null) return;
        var tasks = DataManager.Instance.taskInfo;
        tasks.AddTaskIdToFinishedPayTaskList(config.PreCutScene);
        EventDispatcher.TriggerEvent(EventKey.BuyPaidSceneSuccess, config.Id);
        tasks.SetPayTaskIDList(GetPaidTask());
    }
}

/// <summary>The activity hub's paid-cutscene logic, read as a member of <see cref="ActivityManager"/>.</summary>
public static class ActivityManagerPaidCutScene
{
    extension(ActivityManager hub)
    {
        public PaidCutSceneLogic PaidCutSceneLogic
        {
            get => hub.Logic(() => new PaidCutSceneLogic());
            set => hub.SetLogic(value);
        }
    }
}
