/*
 * Tests when the paid story's building stands on the map, when its sign shows and what a tap
 * opens. The constructor builds the entrance with its house and sign by hand and registers the map
 * root with MapManager. Each test sets the server's offer, asks MapManager to show the entrance,
 * and may then buy the package or finish its task. Purchases and finished tasks reach the building
 * as events, so their data must be in place before the event is raised.
 */
using Engine.Runtime;
using EventUtil;

namespace Game.Tests;

/// <summary>
/// The paid story's greenhouse on the home map: open while the offer's condition holds and the package is not owned or
/// has pay tasks left; its sign shows until the package is bought; a tap opens the purchase panel; finishing the last
/// pay task takes it down.
/// </summary>
public class PaidStoryBuildingTests : TaskModelTest
{
    private readonly ChristmasActivity _building;
    private readonly GameObject _sign;
    private readonly DynamicMapManager _registry;
    /// <summary>
    /// Each panel opened, as its name and package id, such as "UIPaidCutScene:1"; the id is -1 if
    /// the first argument is no package row.
    /// </summary>
    private readonly List<string> _opened = new();

    public PaidStoryBuildingTests() : base(
        ("Condition", """[{"Id": 1, "ConditionType": 3, "Operation": 0, "Param": 101}]"""),
        ("PaidCutSceneConfig", """[{"Id": 1, "Tasks": "150", "PreCutScene": 301, "StoreId": 601, "ConditionID": 1}]"""),
        ("Store", """[{"Id": 10601, "Platform": 2, "Type": 7, "Content": "304:1:1"}]"""))
    {
        var root = new GameObject("MapRoot").AddComponent<MapViewRoot>();
        _registry = root.gameObject.AddComponent<DynamicMapManager>();
        root.dynamicMapManager = _registry;
        MapManager.viewRoot = root;
        var go = new GameObject("ChristmasActivityEntrance");
        go.transform.SetParent(root.transform, false);
        _building = go.AddComponent<ChristmasActivity>();
        _building._ActivityTypeId = ActivityId.PaidCutScene_1;
        // the building object is there already, so no asset is loaded
        var house = new GameObject("ChristmasActivity");
        house.transform.SetParent(go.transform, false);
        _sign = new GameObject(ChristmasActivity.SignName);
        _sign.transform.SetParent(house.transform, false);
        _building.entryActivityLevel = house;
        // Records the request instead of opening a panel, so a tap can be checked without the UI.
        ActivityEntrance.ShowPanel = (name, args) => _opened.Add(name + ":" + ((args[0] as Framework.Tables.TablePaidCutSceneConfig)?.Id ?? -1));
        Finished(101);
        ActivityManager.Instance.PaidCutSceneLogic.Init();
    }

    /// <summary>
    /// Clears the list first, so false leaves the server with no activity at all.
    /// </summary>
    private static void ServerOffers(bool offered)
    {
        var list = ServerDataManager.Instance.activityInfo;
        list.activities.Clear();
        if (offered) list.activities.Add(new ActivityItem { activity_id = "10001", activity_type = 10, activity_end = int.MaxValue, activity_show_end = int.MaxValue });
    }

    private static void Buy() => EventDispatcher.TriggerEvent<bool, Framework.Tables.TableStore?>(EventKey.OnPurchaseResult, true, Buying());

    /// <summary>
    /// Grants the goods and returns the store row. As an argument of TriggerEvent it runs before
    /// the event is raised, so listeners already find the package owned.
    /// </summary>
    private static Framework.Tables.TableStore? Buying()
    {
        Info.ChangeGoodsCount(304, 1, 1, null);
        return Framework.Tables.Table.Store.Get(10601);
    }

    /// <summary>
    /// The cases are: no offer, closed; offered and not owned, open with the sign; owned with task
    /// 150 left, open without the sign.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void It_opens_while_the_offer_holds_and_the_story_is_not_owned_or_has_pay_tasks_left(bool offered, bool owned, bool opens)
    {
        ServerOffers(offered);
        if (owned) Buy();
        MapManager.ShowActivityEntryByActivityType(ActivityId.PaidCutScene_1);
        Assert.Equal(opens, MapManager.DynamicMapIsInit(ActivityId.PaidCutScene_1));
        if (opens) Assert.Equal(!owned, _sign.activeSelf);
    }

    [Fact]
    public void A_tap_opens_the_purchase_panel_and_a_purchase_takes_the_sign_down()
    {
        ServerOffers(true);
        MapManager.ShowActivityEntryByActivityType(ActivityId.PaidCutScene_1);
        _building.Open();
        Assert.Equal(new[] { "UIPaidCutScene:1" }, _opened);
        // The building is already shown, so the sign has to come down through the purchase event,
        // without another show call.
        Buy();
        Assert.False(_sign.activeSelf);
        Assert.Equal(new[] { 150 }, Tasks.GetActivePayTaskIDList());
    }

    [Fact]
    public void Finishing_the_last_pay_task_takes_it_down_and_showing_it_again_finds_it_closed()
    {
        ServerOffers(true);
        MapManager.ShowActivityEntryByActivityType(ActivityId.PaidCutScene_1);
        Buy();
        // The task is recorded as finished before the event, so that the building finds no pay
        // task left when it reacts. The server still offers the activity, so the closed entrance
        // below is due to the package being owned and complete.
        Tasks.AddTaskIdToFinishedPayTaskList(150);
        EventDispatcher.TriggerEvent(EventKey.TaskFinished, 150);
        Assert.False(_building.ActiveIsOpen);
        Assert.False(MapManager.DynamicMapIsInit(ActivityId.PaidCutScene_1));
        MapManager.ShowActivityEntryByActivityType(ActivityId.PaidCutScene_1);
        Assert.False(MapManager.DynamicMapIsInit(ActivityId.PaidCutScene_1));
    }
}
