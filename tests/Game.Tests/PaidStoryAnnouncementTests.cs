using Engine.Platform;
using Engine.Runtime;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The paid story offer on entering the home and its purchase panel: which package is announced and when, the
/// offer's map entrance, the preview and what the panel queues, the end time and the store rows, and packages that
/// are broken or named unsafely.
/// </summary>
public class PaidStoryAnnouncementTests : TaskModelTest
{
    /// <summary>
    /// Names handed to the cutscene player, in call order; an empty name is recorded too.
    /// </summary>
    private readonly List<string> _played = new();
    private readonly CountingEntrance _entrance;

    /// <summary>
    /// The four packages share condition 1 and differ in one trait each: 1 is sound, 2 has an image
    /// path that climbs out of its folder, 3 has a preview task with an empty EndBuild, and 4 lists
    /// pay task 999, which has no Task row.
    /// </summary>
    public PaidStoryAnnouncementTests() : base(
        ("Task", """
            [{"Id": 101, "Type": 1, "Chapter": 0, "Active": "", "Star": 5, "BuildTime": 0},
             {"Id": 150, "Type": 5, "Chapter": 0, "Active": "", "Star": 40, "CurrencyType": 1},
             {"Id": 251, "Type": 5, "Chapter": 1, "Active": "150", "Star": 2, "CurrencyType": 4},
             {"Id": 301, "Type": 5, "Chapter": 2, "Active": "", "Star": 0, "EndBuild": "T_Preview1"},
             {"Id": 302, "Type": 5, "Chapter": 2, "Active": "", "Star": 0, "EndBuild": "T_Preview2"},
             {"Id": 303, "Type": 5, "Chapter": 2, "Active": "", "Star": 0, "EndBuild": ""}]
            """),
        ("Language", """[{"Id": "Button_ok", "EN": "OK"}]"""),
        ("Condition", """[{"Id": 1, "ConditionType": 3, "Operation": 0, "Param": 101}]"""),
        ("PaidCutSceneConfig", """
            [{"Id": 1, "Tasks": "150,251", "PreCutScene": 301, "StoreId": 601, "ConditionID": 1, "ShowTime": 3600,
              "AnnouncementText": "Ann_1", "AnnouncementImagePath": "Texture/Announcement/P1"},
             {"Id": 2, "Tasks": "150", "PreCutScene": 302, "StoreId": 5, "ConditionID": 1, "ShowTime": 60,
              "AnnouncementText": "Ann_2", "AnnouncementImagePath": "../../secret"},
             {"Id": 3, "Tasks": "150", "PreCutScene": 303, "StoreId": 601, "ConditionID": 1, "AnnouncementText": "Ann_3"},
             {"Id": 4, "Tasks": "150,999", "PreCutScene": 301, "StoreId": 601, "ConditionID": 1, "AnnouncementText": "Ann_4"}]
            """),
        ("Store", """
            [{"Id": 10601, "Platform": 2, "Type": 7, "Content": "304:1:1"}, {"Id": 10005, "Platform": 2, "Type": 7, "Content": "304:1:2"},
             {"Id": 10700, "Platform": 2, "Type": 2, "Content": "1:100:0"}]
            """))
    {
        // Plays nothing and reports success for a name that is not empty, so package 3's preview
        // fails to play. A preview's end has to be raised by the test as a CutsceneEnd event.
        PaidCutSceneLogic.PlayCutscene = name =>
        {
            _played.Add(name);
            return name.Length > 0;
        };
        var root = new GameObject("MapRoot").AddComponent<MapViewRoot>();
        root.dynamicMapManager = root.gameObject.AddComponent<DynamicMapManager>();
        var go = new GameObject("GreenhouseEntrance");
        go.transform.SetParent(root.transform, false);
        _entrance = go.AddComponent<CountingEntrance>();
        _entrance._ActivityTypeId = ActivityId.PaidCutScene_1;
        MapManager.viewRoot = root;
        // Condition 1 refers to task 101, so finishing it lets the packages qualify as far as
        // their condition goes.
        Finished(101);
        Logic.Init();
    }

    private static PaidCutSceneLogic Logic => ActivityManager.Instance.PaidCutSceneLogic;

    private static PopStackManager Queue => PopStackManager.Instance;

    private static void Own(int package) => Info.ChangeGoodsCount(304, 1, package, null);

    /// <summary>
    /// Replaces the server's list with one activity of type 10 whose times run from 0 to
    /// int.MaxValue, so the clock cannot close it. With "10001" package 1 passes the check and
    /// package 2 does not.
    /// </summary>
    private static void ServerOffers(string activityId)
    {
        var list = ServerDataManager.Instance.activityInfo;
        list.activities.Clear();
        list.activities.Add(new ActivityItem { activity_id = activityId, activity_type = 10, activity_show_start = 0, activity_start = 0, activity_end = int.MaxValue, activity_show_end = int.MaxValue });
    }

    /// <summary>
    /// Both settings are needed: with the debug flag off, the stored switch alone does not let
    /// package 2 through.
    /// </summary>
    private static void EveryPackageOffered()
    {
        DebugFlag(true);
        PlayerPrefs.SetInt(SROptions.DGOpenPaidKey, 1);
    }

    private static void EnterHome() => EventUtil.EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, "Main");

    // what the queue holds: each pop-up's name, with an announcement's text and image
    private static string Queued() => string.Join(" ", Queue.PopStack.Select(p => p.UIName == PaidCutSceneLogic.AnnouncementPanel
        ? $"{p.UIName}({p.objs![1]},{p.objs[5]})" : p.UIName));

    private static TablePaidCutSceneConfig Row(int id) => Table.PaidCutSceneConfig.Get(id)!;

    /// <summary>
    /// Builds the panel without the UI system, so its callbacks are called by hand; the package row
    /// must be given before the panel is shown.
    /// </summary>
    private UIPaidCutScene Panel(int package)
    {
        var panel = new GameObject("UIPaidCutScene").AddComponent<UIPaidCutScene>();
        panel.InitData(new object?[] { Row(package) });
        panel.OnShowBegin();
        return panel;
    }

    /// <summary>
    /// Runs one named case and returns its outcome as text, which the theory compares whole. A name
    /// without a branch throws, so a misspelt case cannot pass.
    /// </summary>
    private string Scenario(string name)
    {
        switch (name)
        {
            case "two rows pass":
            {
                // Both packages 1 and 2 qualify, but one entry announces just the first.
                // Confirming it and ending its preview records package 1, so the next entry moves
                // on to package 2. The queue is cleared in between to leave only the new
                // announcement in the text.
                EveryPackageOffered();
                EnterHome();
                var first = Queued();
                Queue.Clear();
                Logic.OnAnnouncementOk();
                EventUtil.EventDispatcher.TriggerEvent(EventKey.CutsceneEnd, "T_Preview1");
                Queue.Clear();
                EnterHome();
                return $"{first} | then {Queued()}";
            }
            case "announced before":
            {
                ServerOffers("10001");
                // An entry in the record is enough to hold the announcement back. The map entrance
                // does not depend on it: two home entries give one init and two refreshes.
                Logic.popRecord![1] = 5;
                EnterHome();
                EnterHome();
                return $"queued [{Queued()}], inits {_entrance.inits}, refreshes {_entrance.refreshes}";
            }
            case "owned":
            {
                ServerOffers("10001");
                // Owning the package ends its announcement and fails its check, yet the entrance
                // is still set up, as its pay tasks remain to be done.
                Own(1);
                EnterHome();
                return $"queued [{Queued()}], passes {Logic.Check(Row(1))}, inits {_entrance.inits}";
            }
            case "no server activity of type 10":
            {
                // Without the server's activity nothing is offered, so the entrance is not set up
                // either.
                ServerDataManager.Instance.activityInfo.activities.Clear();
                EnterHome();
                return $"queued [{Queued()}], inits {_entrance.inits}, offered {Logic.IsShow(out _, out _)}";
            }
            case "the debug switch without the debug flag":
            {
                DebugFlag(false);
                PlayerPrefs.SetInt(SROptions.DGOpenPaidKey, 1);
                ServerOffers("10001");
                return $"1 {Logic.Check(Row(1))}, 2 {Logic.Check(Row(2))}";
            }
            case "the store id rule":
                // Package 2 has StoreId 5 and is found by the full row id 10005, not by the bare
                // 5.
                return $"10005 is {Logic.GetPaidConfig(10005)?.Id}, 5 is {Logic.GetPaidConfig(5)?.Id.ToString() ?? "none"}";
            case "the end time":
            {
                var first = Logic.GetEndTime(Row(1));
                // The clock moves on by 100, so adding 100 below restores the starting time.
                // Starting at 1000 with ShowTime 3600, the end is 4600, and 4600 - 1100 + 100 =
                // 3600. The second call must return the stored end and not start a new period; a
                // null package gives 0.
                Later(100);
                var second = Logic.GetEndTime(Row(1));
                return $"{first - Now + 100} {second == first} {PlayerPrefs.GetInt("PaidCutSceneShowTime1") == first} {Logic.GetEndTime(null)}";
            }
            case "the preview plays":
            {
                ServerOffers("10001");
                EnterHome();
                Queue.Clear();
                Logic.OnAnnouncementOk();
                // Taken before the end event, because that event changes the state: until then the
                // queue is paused with the purchase panel waiting in it, and afterwards it runs
                // again and is empty. Starting the preview already marks its task 301 as finished.
                var held = $"paused {Queue.IsPause}, queued [{Queued()}], preview bought {Tasks.PayTaskIsFinshed(301)}";
                EventUtil.EventDispatcher.TriggerEvent(EventKey.CutsceneEnd, "T_Preview1");
                return $"{held} | paused {Queue.IsPause}, queued [{Queued()}], recorded {Logic.popRecord!.ContainsKey(1)}, played {string.Join(",", _played)}";
            }
            case "a preview that does not play":
            {
                EveryPackageOffered();
                // With packages 1 and 2 recorded, package 3 is the one announced. Its preview
                // cannot play, so no end event will come: the queue must not stay paused, and the
                // package is still recorded.
                Logic.popRecord![1] = 5;
                Logic.popRecord[2] = 5;
                EnterHome();
                Queue.Clear();
                Logic.OnAnnouncementOk();
                var logged = Errors.Any(e => e.Contains("the preview '' of package 3 does not play", StringComparison.Ordinal));
                return $"paused {Queue.IsPause}, queued [{Queued()}], recorded {Logic.popRecord.ContainsKey(3)}, logged {logged}";
            }
            case "a broken package":
            {
                EveryPackageOffered();
                // Package 4 is the only one left to announce, and its missing task 999 rules it
                // out. Two entries must log the error once, not once per visit.
                foreach (var id in new[] { 1, 2, 3 }) Logic.popRecord![id] = 5;
                EnterHome();
                EnterHome();
                var logged = Errors.Count(e => e.Contains("Table/PaidCutSceneConfig 4: the pay task 999 has no row in Table/Task", StringComparison.Ordinal));
                return $"queued [{Queued()}], logged {logged}";
            }
            case "the preview watched from the panel":
            {
                var panel = Panel(1);
                // This waiting pop-up shows what happens to the queue: after the preview it is
                // gone, and hiding the panel adds no reminder.
                Queue.Push("UIDailySign");
                panel.PlayPreCutScene();
                panel.OnHideBegin();
                return $"queued [{Queued()}], played {string.Join(",", _played)}";
            }
            case "closed without buying":
            {
                // The reminder must go in front of a pop-up that is already waiting, so it is read
                // from index 0.
                Queue.Push("UIDailySign");
                Panel(1).OnHideBegin();
                var reminder = Queue.PopStack[0].objs!;
                return $"queued [{Queued()}], reminder {string.Join(",", reminder)}";
            }
            case "another row bought":
            {
                var panel = Panel(1);
                // A successful purchase of row 10700, which is no package, sets isBuy and so keeps
                // the reminder away, but it does not close the panel.
                panel.OnPurchaseResult(true, Table.Store.Get(10700));
                panel.OnHideBegin();
                return $"bought {panel.isBuy}, closes {panel.stopPop}, queued [{Queued()}]";
            }
            case "a failed purchase":
            {
                var panel = Panel(1);
                // The row is the right one, so the failure flag alone must keep the package
                // unowned and the panel open.
                panel.OnPurchaseResult(false, Table.Store.Get(10601));
                return $"bought {panel.isBuy}, closes {panel.stopPop}, owned {Logic.IsBuy(1)}, tasks [{string.Join(",", Tasks.payTaskIDsList)}]";
            }
            default: throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// In the expected text, "UITipActivity(Ann_2,)" has nothing after the comma because the image
    /// was left out.
    /// </summary>
    [Theory]
    [InlineData("two rows pass", "UITipActivity(Ann_1,Texture/Announcement/P1) | then UITipActivity(Ann_2,)")]
    [InlineData("announced before", "queued [], inits 1, refreshes 2")]
    [InlineData("owned", "queued [], passes False, inits 1")]
    [InlineData("no server activity of type 10", "queued [], inits 0, offered False")]
    [InlineData("the debug switch without the debug flag", "1 True, 2 False")]
    [InlineData("the store id rule", "10005 is 2, 5 is none")]
    [InlineData("the end time", "3600 True True 0")]
    [InlineData("the preview plays", "paused True, queued [UIPaidCutScene], preview bought True | paused False, queued [], recorded True, played T_Preview1")]
    [InlineData("a preview that does not play", "paused False, queued [], recorded True, logged True")]
    [InlineData("a broken package", "queued [], logged 1")]
    [InlineData("the preview watched from the panel", "queued [], played T_Preview1")]
    [InlineData("closed without buying", "queued [UICommonTipWithTitle UIDailySign], reminder PaidCutScene_Remind_Title,PaidCutScene_Remind_Content,PaidCutScene_Remind_Btn")]
    [InlineData("another row bought", "bought True, closes False, queued []")]
    [InlineData("a failed purchase", "bought False, closes False, owned False, tasks []")]
    public void The_offer_announces_previews_and_sells_its_packages(string scenario, string seen)
        => Assert.Equal(seen, Scenario(scenario));

    [Fact]
    public void A_damaged_announcement_record_entry_is_left_out_and_its_package_announced_again()
    {
        // Of the three entries, "soon" is no number and "x" is no package id, so just package 2
        // stays recorded. Refresh has to follow, as it reads the stored data into popRecord.
        Framework.Storage.StorageManager.Instance.SetData("{\"StorageActivityInfo\":{\"_PaidCutScenePop_Data\":{\"1\":\"soon\",\"x\":5,\"2\":7}}}");
        Logic.Refresh();
        EveryPackageOffered();
        EnterHome();
        Assert.Equal(new[] { 2 }, Logic.popRecord!.Keys);
        Assert.Equal("UITipActivity(Ann_1,Texture/Announcement/P1)", Queued());
    }

    [Fact]
    public void An_unsafe_announcement_image_is_logged_and_left_out()
    {
        EveryPackageOffered();
        // Recording package 1 makes package 2, the one with the bad image path, next in line. Its
        // text is still announced; just the image is dropped.
        Logic.popRecord![1] = 5;
        EnterHome();
        Assert.Equal("UITipActivity(Ann_2,)", Queued());
        Assert.Contains(Errors, e => e.Contains("the announcement image '../../secret' is not an asset name", StringComparison.Ordinal));
    }
}
