/*
 * Checks what becomes of an analytics event between the player-state facade and the desktop side
 * of the data SDK, which records what it receives. The base constructor boots the fixture tables
 * and starts the SDK, so a test that needs the unstarted state sets CalyxSdk.isInit back to false
 * itself. Events are raised directly through TableBI or AnalyticsTool, or by a goods change on
 * Info, and read back with AllBi, Bi and Pairs. Where an event is cut short or dropped, the lines
 * in Errors and Infos are the evidence.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>The analytics events of the player-state facade on their way to the data SDK.</summary>
public class PlayerStateAnalyticsTests : PlayerStateTest
{
    [Fact]
    public void A_missing_action_record_stops_the_filling_and_the_event_still_goes_out()
    {
        TableBI.Resources(null, Coin, 10, 10);

        var e = Assert.Single(AllBi);
        Assert.Equal("Resources", e.EventName);
        // nothing of its own: the common parameters only
        Assert.Empty(e.OwnPairs);
        Assert.Equal(AnalyticsTool.CommonKeys, e.Pairs.Select(p => p.Key));
        Assert.Contains(Errors, l => l.StartsWith(DebugUtil.ErrorPrefix + "Resources:"));
    }

    [Fact]
    public void An_action_record_holding_an_event_key_keeps_its_own_value_and_the_rest_is_left_out()
    {
        // ResType is also a key the event fills in itself, so adding it a second time fails. Both
        // entries of the record are in by then and stay; the event's later parameters are missing.
        var action = new Dictionary<string, string> { ["Action"] = "9", ["ResType"] = "mine" };

        TableBI.Resources(action, Coin, 10, 10);

        Assert.Equal(new[] { "Action=9", "ResType=mine" }, Pairs(Assert.Single(AllBi)));
        Assert.Contains(Errors, l => l.StartsWith(DebugUtil.ErrorPrefix + "Resources:"));
    }

    [Fact]
    public void The_merge_turns_keys_and_values_into_text_in_order()
    {
        var target = new Dictionary<string, string>();
        // Values that are not text are converted on the way: a bool gives "True" and a list gives
        // JSON, "[4,5]".
        TableBI.AddDicToDic(target, new Dictionary<int, bool> { [3] = true, [1] = false });
        TableBI.AddDicToDic(target, new Dictionary<string, List<int>> { ["ids"] = new() { 4, 5 } });
        Assert.Equal(new[] { "3=True", "1=False", "ids=[4,5]" }, target.Select(p => p.Key + "=" + p.Value));
        // A key already in the target is refused, not overwritten. The null source below throws
        // too, and ThrowsAny accepts subclasses such as ArgumentNullException.
        Assert.ThrowsAny<ArgumentException>(() => TableBI.AddDicToDic(target, new Dictionary<string, int> { ["ids"] = 1 }));
        Assert.ThrowsAny<ArgumentException>(() => TableBI.AddDicToDic<string, string>(target, null));
    }

    [Fact]
    public void The_parameters_cross_as_one_json_object_with_every_value_escaped_as_a_string()
    {
        // A null value crosses as an empty string, while a null dictionary gives null and an empty
        // one gives "{}". Letters outside ASCII stay as they are; the control character is
        // escaped.
        var json = CalyxSdk.dic2json(new Dictionary<string, string>
        {
            ["q"] = "say \"hi\"",
            ["b"] = "a\\b",
            ["n"] = "one\ntwo\tthree\u0001",
            ["u"] = "Grüße 你好",
            ["e"] = null!,
        });
        Assert.Equal("{\"q\":\"say \\\"hi\\\"\",\"b\":\"a\\\\b\",\"n\":\"one\\ntwo\\tthree\\u0001\",\"u\":\"Grüße 你好\",\"e\":\"\"}", json);
        Assert.Equal("{}", CalyxSdk.dic2json(new Dictionary<string, string>()));
        Assert.Null(CalyxSdk.dic2json(null));

        // and the SDK reads back what was sent
        Info.ChangeGoodsCount(Coin, 5, 0, new Dictionary<string, string> { ["Action"] = "19", ["title"] = "Grüße \"x\"\n" });
        Assert.Equal("Grüße \"x\"\n", Bi("Resources").Single()["title"]);
    }

    [Fact]
    public void Before_the_sdk_is_started_events_are_logged_and_dropped()
    {
        CalyxSdk.isInit = false;

        Info.ChangeGoodsCount(Coin, 5, 0, Act(DataAction.Level));

        // The goods change does not depend on the analytics: the five coins arrive although the
        // event is dropped.
        Assert.Equal(5, Info.Coins);
        Assert.Empty(AllBi);
        Assert.Contains(Infos, l => l.Contains(CalyxSdk.NotInitMessage));
        Assert.Contains(Infos, l => l.Contains("logCustomEvent . >>>>>eventName=Resources"));
    }

    [Theory]
    [InlineData("app", " key", "md5", true)]  // blanks at the ends are allowed and passed on
    [InlineData("app", "k ey", "md5", false)]
    [InlineData("app", null, "md5", false)]
    [InlineData("app", "key", "", true)]
    public void The_sdk_starts_only_with_valid_parameters(string appId, string? appKey, string signWay, bool starts)
    {
        // Without this reset the refused rows would still see the true left by the constructor's
        // init.
        CalyxSdk.isInit = false;
        CalyxSdk.init(appId, appKey, signWay);
        Assert.Equal(starts, CalyxSdk.isInit);
        if (!starts) Assert.Contains(Infos, l => l.Contains("Invalid parameters"));
    }

    [Fact]
    public void The_sdk_is_started_with_the_bridge_version_and_a_lower_case_signing_way()
    {
        Assert.True(CalyxDesktopSdk.Initialised);
        // The constructor passed "MD5", so the lower case here is the SDK's doing.
        Assert.Equal(("2.7.7", "wordhome", "md5"), (CalyxDesktopSdk.BridgeVersion, CalyxDesktopSdk.AppId, CalyxDesktopSdk.SignWay));
    }

    [Fact]
    public void An_event_without_a_name_or_parameters_sends_nothing()
    {
        AnalyticsTool.Analytics("", new Dictionary<string, string>());
        AnalyticsTool.Analytics(null, new Dictionary<string, string>());
        AnalyticsTool.Analytics("Goods", null);
        Assert.Empty(AllBi);
    }

    [Fact]
    public void The_bridge_lives_on_one_surviving_scene_object()
    {
        var sdk = CalyxSdk.getInstance();
        Assert.Same(sdk, CalyxSdk.getInstance());
        Assert.Equal("CalyxSdk", sdk.gameObject.name);
        Assert.Equal("DontDestroyOnLoad", sdk.gameObject.scene.name);

        string? ran = null;
        // The list is filled under its own lock; the next frame runs the queued action and empties
        // the list.
        lock (CalyxSdk.actionlist) CalyxSdk.actionlist.Add(t => ran = t);
        Host.Frame();
        Assert.NotNull(ran);
        Assert.Empty(CalyxSdk.actionlist);
    }

    [Fact]
    public void The_online_time_parameters_are_passed_on_even_before_the_start()
    {
        CalyxSdk.isInit = false;
        CalyxSdk.getInstance().setOnlineTimeParams(new Dictionary<string, string> { ["level"] = "3", ["dialogId"] = "12" });
        Assert.Equal("{\"level\":\"3\",\"dialogId\":\"12\"}", CalyxDesktopSdk.OnlineTimeParams);
        // A null dictionary sends nothing, so the parameters sent before it remain.
        CalyxSdk.getInstance().setOnlineTimeParams(null);
        Assert.Equal("{\"level\":\"3\",\"dialogId\":\"12\"}", CalyxDesktopSdk.OnlineTimeParams);
    }

    [Fact]
    public void The_desktop_sdk_keeps_only_the_latest_events()
    {
        // The ids run from 0 to Capacity + 4, so the five oldest, 0 to 4, are pushed out and 5
        // becomes the first one kept.
        for (var i = 0; i < CalyxDesktopSdk.Capacity + 5; i++)
            TableBI.Furniture_Selected(i, 0);
        var kept = AllBi;
        Assert.Equal(CalyxDesktopSdk.Capacity, kept.Count);
        Assert.Equal("5", kept[0]["FurnitureId"]);
    }

    [Fact]
    public void The_messaging_stand_in_keeps_only_the_latest_events_too()
    {
        for (var i = 0; i < CalyxDesktopSdk.Capacity + 5; i++) FirebaseDesktopClient.LogEvent("e" + i, null);
        var kept = FirebaseDesktopClient.Events;
        Assert.Equal(CalyxDesktopSdk.Capacity, kept.Count);
        Assert.Equal("e5", kept[0].name);
    }
}
