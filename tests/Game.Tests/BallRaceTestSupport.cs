using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// A ball race 901 on the server's list with its configuration row and milestones: by default E = 30 and four balls,
/// three days from 2026-12-24 00:00 UTC, condition 8 (always holds), a player at level 12 who confirmed "a".
/// </summary>
public abstract class BallRaceTest : SaveTest
{
    // 2026-12-24 00:00:00 UTC
    protected const int DayStart = 1798070400;
    protected const int Day = 86400;
    protected const int Id = 901;

    /// <summary>The screens, recorded.</summary>
    protected sealed class Screens : IBallRaceScreens
    {
        public readonly List<string> Calls = new();
        public Action? Ok;
        public void QueueFirst(string panel) => Calls.Add("first " + panel);
        public void Announce(int rank, string title, string text, string button, ActivityItem item, Action ok, string image)
        {
            Ok = ok;
            Calls.Add($"announce {rank} {title}|{text}|{button} {item.activity_id} {image}");
        }
        public void QueueCutScene(string cutScene, string panel) => Calls.Add(("cutscene " + cutScene + " " + panel).TrimEnd());
        public void HideAnnouncement() => Calls.Add("hide");
    }

    protected readonly Screens Shown = new();
    protected readonly BallActivityLogic Logic = new();

    protected BallRaceTest()
    {
        Framework.Asset.Res.Init();
        Framework.Tables.Table.Init();
        Save.Init();
        BallActivityLogic.Screens = Shown;
        DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(DayStart + 3600));
        Engine.Runtime.Random.InitState(7);
    }

    public override void Dispose()
    {
        BallActivityLogic.Screens = IBallRaceScreens.None;
        base.Dispose();
    }

    protected static UserInfo Player => DataManager.Instance.userInfo;

    /// <summary>Lists the race and loads its sheets (see <see cref="BallRaceSheets.Race"/>).</summary>
    protected static void Race(string extra = "30,a,b,c,d", int days = 3, int condition = 8, string id = "901",
        string milestones = BallRaceSheets.Milestones, int preTask = 1002, int lastTask = 1003, bool ballSheet = true)
        => BallRaceSheets.Race(extra, days, condition, id, milestones, preTask, lastTask, ballSheet);

    /// <summary>The server time at that many seconds after the race's first midnight.</summary>
    protected static void At(int offset) => BallRaceSheets.At(offset);

    /// <summary>The player confirmed a ball, at level 12, and joined the race.</summary>
    protected void Joined(int level = 12, string ball = "a")
    {
        Player.Level = level;
        Logic.CurSelectBallTextureName = ball;
        Assert.True(Logic.ConfirmSelectBallTexture());
        Logic.SetBallInitialLevelNum();
        Assert.True(Logic.IsSetBallInitialLevel(Id));
    }

    /// <summary>A main level won: the level one up and the logic told as "MainLevelChange" tells it.</summary>
    protected void Win()
    {
        Player.Level++;
        Logic.OnLevelFinish(Player.Level - 1, Player.Level);
    }

    protected static string Saved => User.BallPlayerProcess.TryGetValue(Id, out var s) ? s ?? "" : "";

    protected static void SaveProgress(string text) => User.BallPlayerProcess[Id] = text;
}

/// <summary>The ball race 901 on the server's list and its sheets, for any test.</summary>
public static class BallRaceSheets
{
    // 2026-12-24 00:00:00 UTC
    public const int DayStart = 1798070400;
    public const int Day = 86400;

    /// <summary>Three milestones: 1 at 5 steps (100 coins), 3 at 8 (50 coins), 5 at 10 (300 coins).</summary>
    public const string Milestones = """[{"Id":1,"ProcessNum":5,"Reward":"1:100:0"},{"Id":3,"ProcessNum":8,"Reward":"1:50:0"},{"Id":5,"ProcessNum":10,"Reward":"1:300:0"}]""";

    /// <summary>Lists the race and loads its sheets; <paramref name="milestones"/> is the "Ball" sheet's text.</summary>
    public static void Race(string extra = "30,a,b,c,d", int days = 3, int condition = 8, string id = "901",
        string milestones = Milestones, int preTask = 1002, int lastTask = 1003, bool ballSheet = true)
    {
        var item = new ActivityItem
        {
            activity_id = id, activity_type = 9, activity_show_start = DayStart, activity_start = DayStart,
            activity_end = DayStart + days * Day - 1, activity_show_end = DayStart + (days + 1) * Day,
        };
        var list = ServerDataManager.Instance.activityInfo;
        list.activities.Add(item);
        list.actydic[item.activity_id_int] = item;
        GMManager.LoadSheet("ActivityConfig", $$"""
            [{"Id":901,"ActivityType":9,"sheet":"Ball_901","Condition":{{condition}},"Rank":2,"UIName":"UIBallSelect,UIBallActivity",
              "ExtraParams":"{{extra}}","EnterIcon":"Ball","AnnouncementText":"Activity_Ball_Announce","AnnouncementImagePath":"Texture/Announcement/Ball",
              "PreTaskId":{{preTask}},"LastTaskId":{{lastTask}}}]
            """);
        if (ballSheet) GMManager.LoadSheet("Ball", milestones);
    }

    /// <summary>The server time at that many seconds after the race's first midnight.</summary>
    public static void At(int offset) => SystemClock.SetServerTime(DayStart + offset);

}
