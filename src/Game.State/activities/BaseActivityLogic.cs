using System.Globalization;
using Engine.Rendering;
using EventUtil;
using Framework.Asset;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The base of the time-limited activities whose content the game server configures (theme, accumulation, trade,
/// sales cart). It decides whether its activity is available (the server list, the configuration sheets, the
/// condition and the show window), reads the activity's configuration row, keeps the player's saved values of the
/// activity in a <see cref="LimitActivityData"/> record, and runs the opening: the first opening joins and plays the
/// introduction cutscene, later ones open the panel, and the first opening after the activity's end plays its finish
/// cutscene once.
/// </summary>
public abstract class BaseActivityLogic
{
    // keys of the saved record
    public const int SymbolPeriod = 0;
    public const int FirstEnter = -1;
    public const int PopEveryday = -2;
    public const int IsFillAnim = -3;
    public const int LastCutSceneSymbol = -9;

    /// <summary>The panel that holds the screen while a panel waits behind it.</summary>
    public const string FreezePanel = "UIFreeze";

    /// <summary>What the logics do with the screens; the game sets its own at boot.</summary>
    public static IActivityScreens Screens { get; set; } = IActivityScreens.None;

    /// <summary>The current server activity id of the type (0 while the list has none).</summary>
    protected int _id;

    /// <summary>The list record found by the last availability test.</summary>
    protected ActivityItem? _activityInfo;

    /// <summary>The cutscene last started by <see cref="PlayCutScene"/>.</summary>
    protected string _curCutSceneName = "";

    protected Sprite? _enterIcon;
    protected bool _isActivityDataInit;
    protected string _realSheet;

    protected BaseActivityLogic(int activityTypeID)
    {
        ActivityTypeID = activityTypeID;
        _realSheet = "";
        EventDispatcher.AddEventListener(EventKey.ActivityDataInit, OnSetActivityConfig);
    }

    /// <summary>The activity type of this logic, fixed at construction.</summary>
    public int ActivityTypeID { get; }

    public int ID => _id;

    /// <summary>The record of the activity list found by the last availability test.</summary>
    public ActivityItem? ActivityInfo => _activityInfo;

    public virtual DataAction BIAction { get; set; }
    public virtual string AnnouncementText { get; set; } = "";
    public virtual string AnnouncementImagePath { get; set; } = "";

    /// <summary>The task whose end cutscene plays when the player joins.</summary>
    public virtual int PreCutScene { get; set; }

    /// <summary>The task whose end cutscene plays after the activity ended (its task mail is sent then).</summary>
    public virtual int FinishCutScene { get; set; }

    /// <summary>The activity's panel.</summary>
    public virtual string UIName { get; set; } = "";

    /// <summary>0 no announcement; 1 on entering the map until joined; 2 as 1, and once a day after joining.</summary>
    public virtual int PopAnnouncementType { get; set; }

    public virtual int Period { get; set; }

    /// <summary>The configuration row of the current id; none until configured.</summary>
    public GMTableActivityConfig? Config { get; protected set; }

    /// <summary>The scene-transition skin of the activity's levels, from its configuration row.</summary>
    public string TransitionAnim { get; set; } = "";

    /// <summary>The player's saved values of the activity (type and id); none until configured.</summary>
    public LimitActivityData? ActivityData { get; protected set; }

    /// <summary>Whether the master sheet of the activity configuration is loaded.</summary>
    public bool IsActivityDataInit => GMManager.TableIsInit("ActivityConfig");

    /// <summary>The entrance icon (the row's EnterIcon), loaded once the activity was found available; none before.</summary>
    public Sprite? EnterEnterIcon
    {
        get
        {
            if (!_isActivityDataInit) return null;
            if (_enterIcon == null && !string.IsNullOrEmpty(Config?.EnterIcon)) _enterIcon = Res.LoadResource<Sprite>(Config!.EnterIcon!);
            return _enterIcon;
        }
    }

    /// <summary>Whether the activity is shown: the availability test.</summary>
    public virtual bool IsShow => TryGetActivity(out _activityInfo);

    /// <summary>Shown, and open now (strictly between its start and end, server time).</summary>
    public virtual bool IsOpen
    {
        get
        {
            if (!IsShow) return false;
            var t = SystemClock.ServerTime;
            return _activityInfo!.activity_start < t && t < _activityInfo.activity_end;
        }
    }

    /// <summary>Shown but not open: the preview and the time after the end.</summary>
    public virtual bool IsShowEndOpen => IsShow && !IsOpen;

    /// <summary>Open, or shown to a player who has joined (a joined player keeps entering after the end).</summary>
    public virtual bool IsEnter
    {
        get
        {
            if (IsOpen) return true;
            return IsShow && ActivityData != null && ActivityData.ContainsKey(FirstEnter);
        }
    }

    /// <summary>Whether the activity's map entrance stands: it can be entered, and once ended its finish has not played.</summary>
    public virtual bool ShowsEntrance => IsEnter && !(HasEnded && ActivityData?.ContainsKey(LastCutSceneSymbol) == true);

    /// <summary>Whether the server time has reached the activity's end (the finish may be shown).</summary>
    public bool HasEnded => _activityInfo != null && SystemClock.ServerTime >= _activityInfo.activity_end;

    /// <summary>At start-up: looks for the activity, so that an available one configures itself early.</summary>
    public virtual void Init() => TryGetActivity(out _activityInfo);

    /// <summary>After a login: looks for the activity again.</summary>
    public void RequestActivity() => TryGetActivity(out _activityInfo);

    /// <summary>
    /// The availability test, in order; a failing step answers false: the list's id of the type must be a number
    /// (else <see cref="ID"/> stays 0), the master sheet and the activity's own sheet must be loaded, the row's
    /// condition must hold (no row: fails), and the activity must be inside its show window. The first success in the
    /// run configures the logic and registers its events.
    /// </summary>
    public bool TryGetActivity(out ActivityItem? item)
    {
        item = null;
        var list = ServerDataManager.Instance.activityInfo;
        if (!int.TryParse(list.GetActivityId(ActivityTypeID), NumberStyles.Integer, CultureInfo.InvariantCulture, out _id)) return false;
        if (!IsActivityDataInit) return false;
        var sheet = string.IsNullOrEmpty(_realSheet) ? GetSheetName() : _realSheet;
        if (!GMManager.TableIsInit(sheet)) return false;
        if (!ConditionManager.Instance.CheckCondition(GMTable.ActivityConfig.Get(_id)?.Condition ?? -1)) return false;
        if (!list.TryGetActivity(_id, out var found))
        {
            _activityInfo = found;
            return false;
        }
        _activityInfo = found;
        item = found;
        if (!_isActivityDataInit)
        {
            SetActivityConfig();
            RegisterOnlyOneEvent();
            _isActivityDataInit = true;
        }
        return true;
    }

    /// <summary>
    /// The configuration sheet of the current id: the row's "sheet" up to its last "_" ("Accumulation_1024" gives
    /// "Accumulation"), kept for the rest of the run; a sheet text without "_" after its first character is logged as
    /// "{0} sheet error" and gives the empty name.
    /// </summary>
    public string GetSheetName()
    {
        if (IsActivityDataInit && GMTable.ActivityConfig.Get(_id) is { } row && !string.IsNullOrEmpty(row.sheet))
        {
            var cut = row.sheet.LastIndexOf('_');
            if (cut <= 0)
            {
                Engine.Runtime.EngineLog.Error(DebugUtil.ErrorPrefix + DebugUtil.GetLogString("{0} sheet error", _id));
                _realSheet = "";
            }
            else _realSheet = row.sheet[..cut];
        }
        return _realSheet;
    }

    /// <summary>Reads the configuration row of the current id, attaches the saved record and copies the row's settings.</summary>
    public virtual void SetActivityConfig()
    {
        Config = GMTable.ActivityConfig.Get(_id);
        if (Config == null)
        {
            DebugUtil.LogError(GetType().Name + " ERROR");
            return;
        }
        SetActivityData();
        PreCutScene = Config.PreTaskId;
        FinishCutScene = Config.LastTaskId;
        AnnouncementText = Config.AnnouncementText ?? "";
        AnnouncementImagePath = Config.AnnouncementImagePath ?? "";
        PopAnnouncementType = Config.PopAnnouncementType;
        TransitionAnim = Config.TransitionAnim ?? "";
        UIName = Config.UIName ?? "";
    }

    /// <summary>The saved record's key: the type and the id joined by "_".</summary>
    public static string DataKey(int activityType, int id)
        => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", activityType, id);

    /// <summary>Attaches the saved record of the type and the current id, adding a new one to the save when there is none.</summary>
    protected void SetActivityData()
    {
        var saved = StorageManager.Instance.GetStorage<StorageActivityInfo>().LimitActivity_Data;
        var key = DataKey(ActivityTypeID, _id);
        if (!saved.TryGetValue(key, out var data) || data == null || data.ActivityType != ActivityTypeID || data.ID != _id)
        {
            // a damaged record reads back without its type and id: the activity starts anew under its key
            data = new LimitActivityData(ActivityTypeID, _id);
            saved[key] = data;
        }
        ActivityData = data;
    }

    // a newly applied configuration: an activity that is shown reads its row again
    private void OnSetActivityConfig()
    {
        if (IsShow) SetActivityConfig();
    }

    /// <summary>After a save reload: re-attaches the saved record and lets the activity fill its defaults.</summary>
    public virtual void Refresh()
    {
        if (!_isActivityDataInit) return;
        SetActivityData();
        LoadData();
    }

    /// <summary>
    /// Opens the activity: after its end (once the server time has reached it), for a joined player who is logged in,
    /// outside a main cutscene, the finish cutscene plays once with the panel after it; a joined player otherwise gets
    /// the panel; the first opening joins and plays the introduction cutscene with the panel after it.
    /// </summary>
    public virtual void Show()
    {
        var data = ActivityData;
        if (data == null) return;
        if (!Screens.IsInMainCutscene && IsShowEndOpen && HasEnded && LoginManager.Instance.loginStatus == LoginStatus.LOGINSUCESS
            && !data.ContainsKey(LastCutSceneSymbol) && data.ContainsKey(FirstEnter) && Table.Task.Get(FinishCutScene) is { } finish)
        {
            HandleLastCurSceneData();
            PlayCutScene(finish.EndBuild ?? "", UIName, 0, true, false);
            return;
        }
        if (data.ContainsKey(FirstEnter))
        {
            Screens.ShowPanel(UIName);
            return;
        }
        HandlePreCutSceneData();
        PlayCutScene(Table.Task.Get(PreCutScene)?.EndBuild ?? "", UIName, 0, true, false);
    }

    /// <summary>
    /// A cutscene with a panel after it: a named cutscene pauses the pop-up queue, puts the panel first in it and
    /// plays (the activity's "CutsceneEnd" listener resumes the queue); without one the panel is queued behind
    /// "UIFreeze" for <paramref name="duration"/> seconds, and the queue resumes at once when <paramref name="isAuto"/>.
    /// </summary>
    public virtual void PlayCutScene(string cutSceneName, string uiName, float duration, bool isAuto, bool isRandomCutScene)
    {
        if (!string.IsNullOrEmpty(cutSceneName) && !isRandomCutScene)
        {
            _curCutSceneName = cutSceneName;
            Screens.PausePopups();
            if (!string.IsNullOrEmpty(uiName)) Screens.QueueFirst(uiName);
            Screens.PlayCutscene(cutSceneName);
            return;
        }
        if (string.IsNullOrEmpty(uiName)) return;
        Screens.QueueFirst(uiName);
        Screens.QueueFirst(FreezePanel, duration);
        if (isAuto) Screens.ResumePopups();
    }

    /// <summary>Joining: the player's level under -1 and the time under -2, once.</summary>
    public virtual void HandlePreCutSceneData()
    {
        var data = ActivityData;
        if (data == null || data.ContainsKey(FirstEnter)) return;
        data[FirstEnter] = DataManager.Instance.userInfo.Level;
        data[PopEveryday] = SystemClock.Now;
    }

    /// <summary>The finish: the player's level under -9, and the finish task's mail when it has one.</summary>
    public virtual void HandleLastCurSceneData()
    {
        var data = ActivityData;
        if (data == null) return;
        data[LastCutSceneSymbol] = DataManager.Instance.userInfo.Level;
        if (Table.Task.Get(FinishCutScene) is { TaskMail: not 0 } task) MailLogic.AddNewMail(task.TaskMail);
    }

    /// <summary>The values every event activity writes when its record is first loaded: the period stamp and the announcement time.</summary>
    protected void WriteFirstLoadValues()
    {
        var data = ActivityData;
        if (data == null) return;
        if (!data.ContainsKey(SymbolPeriod)) data[SymbolPeriod] = -1;
        if (!data.ContainsKey(PopEveryday)) data[PopEveryday] = 0;
    }

    /// <summary>Resumes the pop-up queue when the cutscene this activity started has ended (the queue then opens its panel).</summary>
    protected void ResumeAfterOwnCutscene(string name)
    {
        if (!string.IsNullOrEmpty(name) && name == _curCutSceneName) Screens.ResumePopups();
    }

    /// <summary>A hook for a new period of the activity.</summary>
    public virtual void DelPreviousActivityData(int newPeriod) { }

    /// <summary>Registers the activity's own listeners, once, when it is first found available.</summary>
    public abstract void RegisterOnlyOneEvent();

    /// <summary>Prepares the saved and derived values after configuration.</summary>
    public abstract void CheckActivityData();

    /// <summary>Writes the default values of the activity's keys into the saved record when absent.</summary>
    public abstract void LoadData();
}
