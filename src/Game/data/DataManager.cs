/// <summary>
/// The entry point to the player-state facades: each is built on first use and kept for the run.
/// (First version: the facades and flags the core runtime reads.)
/// </summary>
public class DataManager : D_MonoSingleton<DataManager>
{
    private UserInfo? _userInfo;
    private TaskInfo? _taskInfo;

    /// <summary>Set while the simulated screen notch of the debug tools is on.</summary>
    public bool SimulateChinScreen;

    /// <summary>The player-state facade.</summary>
    public UserInfo userInfo
    {
        get
        {
            if (_userInfo != null) return _userInfo;
            _userInfo = new UserInfo();
            _userInfo.Initilize();
            return _userInfo;
        }
    }

    /// <summary>The renovation progression.</summary>
    public TaskInfo taskInfo
    {
        get
        {
            if (_taskInfo != null) return _taskInfo;
            _taskInfo = new TaskInfo();
            _taskInfo.Initilize();
            return _taskInfo;
        }
    }
}
