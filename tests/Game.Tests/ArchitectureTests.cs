namespace Game.Tests;

/// <summary>
/// The game's folders depend one way: a folder names what earlier folders declare, never what a later one does
/// (core → sdk → tables → data → assets → ui → play → map → tasks → activities → events → commerce → services →
/// debug → flow). Where an early class must read a later subsystem's state, the later subsystem adds the member
/// (an extension member beside what it reads) or provides the answer through an interface the boot installs. The
/// references left against the order are listed below with their reasons: analytics calls, and state that is placed
/// with the player state or the foundation although its folder comes later.
/// </summary>
public class ArchitectureTests
{
    /// <summary>The references against the order that remain, as (file, type named), each with its reason.</summary>
    private static readonly (string file, string type, string reason)[] Allowed =
    {
        ("assets/AssetBundleManager.cs", "TableBI", "the version check reports the update it finds as an analytics event"),
        ("data/DataManager.cs", "TableBI", "a new player's starting goods are reported as analytics events where they are given"),
        ("data/UserInfo.cs", "TableBI", "every goods, skin and avatar change is reported as an analytics event where it happens"),
        ("data/LoginManager.cs", "TableBI", "the login and the social binding are reported as analytics events"),
        ("events/ServerDataManagerRanking.cs", "TableBI", "the flower upload is reported as an analytics event"),
        ("ui/panels/LoginPanel.cs", "AnalyticsTool", "the start button and the debug code report themselves as analytics events"),
        ("play/LevelLauncher.cs", "TableBI", "placed in the foundation project"),
        ("play/LevelManager.cs", "TableBI", "placed in the foundation project"),
        ("play/LevelStat.cs", "TableBI", "placed in the foundation project"),
        ("ui/mainview/SideButtonCommonPlay.cs", "LevelLimitGate", "placed in the state project"),
        ("map/MapCutscenes.cs", "DataManager", "placed in the state project"),
        ("map/MapCutscenes.cs", "TaskInfo", "placed in the state project"),
        ("map/MapCutscenes.cs", "RoomAwardInfo", "placed in the state project"),
        ("map/manager/MapActors.cs", "DataManager", "placed in the state project"),
        ("map/manager/MapActors.cs", "TaskInfo", "placed in the state project"),
        ("map/manager/MapManager.cs", "DataManager", "placed in the state project"),
        ("map/manager/MapManager.cs", "TaskInfo", "placed in the state project"),
        ("map/views/MapConst.cs", "DataManager", "placed in the state project"),
        ("map/views/MapConst.cs", "TaskInfo", "placed in the state project"),
        ("tasks/TaskInfo.cs", "TableBI", "placed in the foundation project"),
        ("tasks/UITaskAssignment.cs", "TableBI", "placed in the foundation project"),
        ("ui/GuideMananger.cs", "DataManager", "placed in the state project"),
        ("ui/GuideMananger.cs", "TaskInfo", "placed in the state project"),
        ("ui/GuideMananger.cs", "TableBI", "placed in the foundation project"),
        ("ui/mainview/SideButtonMission.cs", "DataManager", "placed in the state project"),
        ("ui/mainview/SideButtonMission.cs", "TaskInfo", "placed in the state project"),
        ("ui/mainview/SimpleSideButtons.cs", "DataManager", "placed in the state project"),
        ("ui/mainview/SimpleSideButtons.cs", "ChapterAwardInfo", "placed in the state project"),
        ("ui/mainview/SimpleSideButtons.cs", "RoomAwardInfo", "placed in the state project"),
        ("ui/panels/UIMainGameSetting.cs", "ZendeskSDKTool", "placed in the foundation project"),
        ("ui/panels/UIMainGameSetting.cs", "TableBI", "placed in the foundation project"),
        ("ui/panels/UIMainGameSetting.cs", "LocalNotificationManager", "placed in the state project"),
        ("ui/panels/UIMainGameSetting.cs", "MyNotificationState", "placed in the state project"),
        ("ui/panels/UIMainGameSetting.cs", "DataManager", "placed in the state project"),
        ("ui/panels/UIMainGameSetting.cs", "TaskInfo", "placed in the state project"),
        ("ui/topbar/UITopBar.cs", "ZendeskSDKTool", "placed in the foundation project"),
        ("ui/PopStackManager.cs", "ActivityItem", "placed in the state project"),
        ("ui/panels/LoginPanel.cs", "ServerDataManager", "placed in the state project"),
        ("ui/panels/LoginPanel.cs", "ActivityInfo", "placed in the state project"),
        ("ui/panels/LoginPanel.cs", "ActivityItem", "placed in the state project"),
        ("ui/panels/LoginPanel.cs", "ActivityManager", "placed in the state project"),
        ("ui/reward/UIGetReward.cs", "MapConfig", "placed in the state project"),
        ("ui/reward/UIGetReward.cs", "ActivityManager", "placed in the state project"),
        ("ui/reward/UIGetReward.cs", "SkinShopLogic", "placed in the state project"),
        ("play/screen/AnswerJudge.cs", "TableBI", "placed in the foundation project"),
        ("play/screen/BasePlay.cs", "TableBI", "placed in the foundation project"),
        ("play/screen/ComboTracker.cs", "TableBI", "placed in the foundation project"),
    };

    private static readonly Lazy<SourceReferenceMap> Map = new(() =>
        SourceReferenceMap.Read(Path.Combine(SourceReferenceMap.RepositoryRoot(), "src", "Game")));

    private static IEnumerable<(string file, string type, SourceReferenceMap.Reference first)> BackReferences() =>
        Map.Value.References
            .Where(r => ArchitectureOrder.Rank(r.SymbolFolder) > ArchitectureOrder.Rank(r.FileFolder))
            .GroupBy(r => (r.File, Type: TypeOf(r.Symbol)))
            .Select(g => (g.Key.File, g.Key.Type, g.First()));

    private static string TypeOf(string symbol)
    {
        var dot = symbol.IndexOf('.');
        return dot < 0 ? symbol : symbol[..dot];
    }

    [Fact]
    public void No_folder_names_what_a_later_folder_declares()
    {
        var allowed = Allowed.Select(a => (a.file, a.type)).ToHashSet();
        var offending = BackReferences()
            .Where(r => !allowed.Contains((r.file, r.type)))
            .Select(r => $"{r.file}:{r.first.Line} names {r.first.Symbol} of {r.first.SymbolFolder}/")
            .ToList();
        Assert.True(offending.Count == 0,
            "References against the folder order (move the code beside what it reads, or hand the value in):\n" +
            string.Join("\n", offending));
    }

    [Fact]
    public void Every_allowed_reference_is_still_needed()
    {
        var present = BackReferences().Select(r => (r.file, r.type)).ToHashSet();
        var stale = Allowed.Where(a => !present.Contains((a.file, a.type))).Select(a => a.file + " -> " + a.type).ToList();
        Assert.True(stale.Count == 0, "Allowed references no longer made; remove them from the list:\n" + string.Join("\n", stale));
    }

    [Fact]
    public void Every_game_folder_has_its_place_in_the_order()
    {
        var unknown = Map.Value.Folders.Values.Distinct().Where(f => ArchitectureOrder.Rank(f) == int.MaxValue).ToList();
        Assert.True(unknown.Count == 0, "Folders outside the order: " + string.Join(", ", unknown));
    }

    [Fact]
    public void The_reader_sees_a_reference_against_the_order()
    {
        // a core file naming a type of the data folder: the check must notice it
        var root = Directory.CreateTempSubdirectory("arch");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "core"));
            Directory.CreateDirectory(Path.Combine(root.FullName, "data"));
            File.WriteAllText(Path.Combine(root.FullName, "core", "Early.cs"), "public static class Early { public static int Read() => Late.Value; }");
            File.WriteAllText(Path.Combine(root.FullName, "data", "Late.cs"), "public static class Late { public static int Value = Early2.Two; }");
            File.WriteAllText(Path.Combine(root.FullName, "core", "Early2.cs"), "public static class Early2 { public const int Two = 2; }");
            var map = SourceReferenceMap.Read(root.FullName);
            var back = map.References.Where(r => ArchitectureOrder.Rank(r.SymbolFolder) > ArchitectureOrder.Rank(r.FileFolder)).ToList();
            Assert.Contains(back, r => r.File == "core/Early.cs" && r.Symbol == "Late");
            Assert.DoesNotContain(back, r => r.File == "data/Late.cs");
        }
        finally
        {
            root.Delete(true);
        }
    }
}
