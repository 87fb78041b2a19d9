using System.Globalization;
using Engine.Platform;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The paid story-cutscene offer. A package (a row of the paid-cutscene table) is offered while its condition holds
/// and the server's activity of type 10 has the package id plus 10000. On each entry into the home it sets up the
/// offer's map entrance and announces the first offered package not announced yet; OK plays the package's preview
/// (its preview task's end cutscene) with the pop-up queue held, then the purchase panel shows and the announcement
/// is recorded. The pay tasks of the owned packages are handed to the task model at start-up, after a save reload
/// and after a package was bought. The activity hub keeps it and starts it at the end of the start-up.
/// </summary>
public class PaidCutSceneLogic
{
    /// <summary>The preference key prefix of an offer's end time.</summary>
    public const string PaidCutSceneShowTime = "PaidCutSceneShowTime";

    /// <summary>What the server's activity id of a package adds to the package id.</summary>
    public const int BaseNum = 10000;

    /// <summary>The announcement panel and the purchase panel.</summary>
    public const string AnnouncementPanel = "UITipActivity";
    public const string PurchasePanel = "UIPaidCutScene";

    /// <summary>The pay tasks of the owned packages, rebuilt on every query.</summary>
    public readonly List<int> paidTasks = new();

    /// <summary>The announcement record of the save (package id to the time its announcement ended).</summary>
    public StorageDictionary<int, int>? popRecord;

    /// <summary>The package being announced, and the preview cutscene being played for it.</summary>
    public TablePaidCutSceneConfig? curPaidCutSceneConfig;
    public string curCutSceneName = "";

    private bool _listening;
    private readonly HashSet<int> _reportedBroken = new();

    /// <summary>Plays a cutscene by name; false when none plays (the cutscene manager's unless set).</summary>
    public static Func<string, bool> PlayCutscene { get; set; } = name => CutsceneManager.Play(name) != null;

    static PaidCutSceneLogic()
    {
        Engine.Runtime.ResetRegistry.Register("PaidCutSceneLogic", () => PlayCutscene = name => CutsceneManager.Play(name) != null, 10);
    }

    /// <summary>Reads the save and hands the pay tasks over; listens to the home's entry, the cutscenes' ends and the purchases.</summary>
    public void Init()
    {
        paidTasks.Clear();
        LoadData();
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, OnSceneLoadFinish);
        EventDispatcher.AddEventListener<string>(EventKey.CutsceneEnd, OnCutSceneEnd);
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
    /// Whether a package is offered now: the first row, in file order, that is not owned and passes <see cref="Check"/>;
    /// the end time is always 0.
    /// </summary>
    public bool IsShow(out TablePaidCutSceneConfig? row, out int endTime)
    {
        endTime = 0;
        for (row = FirstPackage(); row != null; row = row.Next)
            if (!DataManager.Instance.userInfo.IsExistPaidCutScene(row.Id) && Check(row)) return true;
        return false;
    }

    /// <summary>
    /// Whether a package is offered: every package while the debug switch "tmp_DGOpenPaid" is on (with the debug flag
    /// only); else not for no row or an owned one, and otherwise its condition and the server's activity.
    /// </summary>
    public bool Check(TablePaidCutSceneConfig? config)
    {
        if (SROptions.Current.DGOpenPaid) return true;
        if (config == null || DataManager.Instance.userInfo.IsExistPaidCutScene(config.Id)) return false;
        return CheckCondition(config);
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

    /// <summary>
    /// The offer's end time in epoch seconds: fixed by the first query at that time plus the package's show time and
    /// kept in the preference "PaidCutSceneShowTime" + id; 0 for no row.
    /// </summary>
    public int GetEndTime(TablePaidCutSceneConfig? config)
    {
        if (config == null) return 0;
        var key = string.Format(CultureInfo.InvariantCulture, "{0}{1}", PaidCutSceneShowTime, config.Id);
        var stored = PlayerPrefs.GetInt(key, 0);
        if (stored != 0) return stored;
        var end = (int)Math.Clamp((long)SystemClock.Now + config.ShowTime, int.MinValue, int.MaxValue);
        PlayerPrefs.SetInt(key, end);
        return end;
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

    // ------------------------------------------------------------------ the announcement and the preview

    /// <summary>
    /// The home has loaded: the offer's entrance is set up and refreshed for every offered row, and the first row that
    /// passes <see cref="Check"/>, has no announcement record and is whole is announced through the pop-up queue.
    /// </summary>
    public void OnSceneLoadFinish(string scene)
    {
        if (scene != PopStackManager.MainScene) return;
        for (var row = FirstPackage(); row != null; row = row.Next)
        {
            if (CheckCondition(row))
            {
                MapManager.ShowActivityEntryByActivityType(ActivityId.PaidCutScene_1);
                MapManager.RefreshActivityEntryByActivityType(ActivityId.PaidCutScene_1);
            }
            if (!Check(row)) continue;
            if (popRecord != null && popRecord.ContainsKey(row.Id)) continue;
            if (!IsWhole(row)) continue;
            curPaidCutSceneConfig = row;
            PopStackManager.Instance.Push(AnnouncementPanel, "", LanguageTool.Get(row.AnnouncementText), LanguageTool.Get("Button_ok"), null,
                (Action)OnAnnouncementOk, PaidCutSceneNames.ImagePath(row.AnnouncementImagePath));
            return;
        }
    }

    /// <summary>
    /// OK on the announcement: the queue holds, the purchase panel goes to its front, the announcement hides, the
    /// preview task counts as bought and the preview plays; a preview that does not play ends at once.
    /// </summary>
    public void OnAnnouncementOk()
    {
        var row = curPaidCutSceneConfig;
        if (row == null) return;
        var queue = PopStackManager.Instance;
        queue.IsPause = true;
        queue.EnQueue(PurchasePanel, row);
        UIManager.Instance?.HideUI(AnnouncementPanel, false);
        curCutSceneName = PreviewOf(row);
        DataManager.Instance.taskInfo.AddTaskIdToFinishedPayTaskList(row.PreCutScene);
        if (curCutSceneName.Length > 0 && PlayCutscene(curCutSceneName)) return;
        Engine.Runtime.EngineLog.Error($"PaidCutSceneLogic: the preview '{curCutSceneName}' of package {row.Id} does not play; the offer goes on without it");
        EndPreview(row);
    }

    /// <summary>The preview has ended: the queue goes on (the purchase panel shows) and the announcement is recorded.</summary>
    public void OnCutSceneEnd(string name)
    {
        if (curCutSceneName.Length == 0 || name != curCutSceneName || curPaidCutSceneConfig == null) return;
        EndPreview(curPaidCutSceneConfig);
    }

    private void EndPreview(TablePaidCutSceneConfig row)
    {
        curCutSceneName = "";
        var queue = PopStackManager.Instance;
        queue.IsPause = false;
        queue.Pop();
        if (popRecord != null && !popRecord.ContainsKey(row.Id)) popRecord[row.Id] = SystemClock.Now;
        DataManager.Instance.taskInfo.AddTaskIdToFinishedPayTaskList(row.PreCutScene);
    }

    /// <summary>The cutscene a package previews: its preview task's end cutscene; empty when the task has none.</summary>
    public static string PreviewOf(TablePaidCutSceneConfig row) => Table.Task.Get(row.PreCutScene)?.EndBuild ?? "";

    /// <summary>Whether a package's preview task, pay tasks and store row exist; a broken package is logged once and never announced.</summary>
    public bool IsWhole(TablePaidCutSceneConfig row)
    {
        var missing = PaidCutSceneNames.Missing(row);
        if (missing == null) return true;
        if (_reportedBroken.Add(row.Id)) Engine.Runtime.EngineLog.Error($"Table/PaidCutSceneConfig {row.Id}: {missing}; the package is not announced");
        return false;
    }

    /// <summary>
    /// A successful purchase of a package's store row: its entrance is set up and refreshed, its preview task counts as
    /// bought, "BuyPaidSceneSuccess" fires with the package id, and the pay tasks, the bought package's now among them,
    /// are handed over again.
    /// </summary>
    public void OnPurchaseResult(bool success, TableStore? store)
    {
        if (!success || store == null) return;
        var config = GetPaidConfig(store.Id);
        if (config == null) return;
        MapManager.ShowActivityEntryByActivityType(ActivityId.PaidCutScene_1);
        MapManager.RefreshActivityEntryByActivityType(ActivityId.PaidCutScene_1);
        var tasks = DataManager.Instance.taskInfo;
        tasks.AddTaskIdToFinishedPayTaskList(config.PreCutScene);
        EventDispatcher.TriggerEvent(EventKey.BuyPaidSceneSuccess, config.Id);
        tasks.SetPayTaskIDList(GetPaidTask());
    }
}

/// <summary>What a package row names: the rows it needs, and its announcement image as a safe asset name.</summary>
public static class PaidCutSceneNames
{
    /// <summary>What a package lacks (its preview task, a pay task or its platform store row), or none when whole.</summary>
    public static string? Missing(TablePaidCutSceneConfig row)
    {
        if (Table.Task.Get(row.PreCutScene) == null) return $"the preview task {row.PreCutScene} has no row in Table/Task";
        foreach (var id in row.Tasks)
            if (Table.Task.Get(id) == null) return $"the pay task {id} has no row in Table/Task";
        var store = CommonUtil.GetStoreIdByPlatform(row.StoreId);
        if (Table.Store.Get(store) == null) return $"the store row {store} is missing from Table/Store";
        return null;
    }

    /// <summary>
    /// The image of an announcement when it is a relative asset name under the content root (letters, digits, "_",
    /// "-", "." and "/" between names, no "." or ".." name); empty otherwise, logged, so the announcement shows no image.
    /// </summary>
    public static string ImagePath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        if (IsAssetName(path)) return path;
        Engine.Runtime.EngineLog.Error("PaidCutSceneLogic: the announcement image '" + path + "' is not an asset name; the announcement shows without it");
        return "";
    }

    public static bool IsAssetName(string path)
    {
        if (path.Length == 0 || path.Length > 200) return false;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return false;
            if (!part.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        }
        return true;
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
