/*
 * Tests how owned story packages become the task model's pay task list. The constructor supplies
 * two packages that share task 150, plus the store rows that sell them. A test usually grants a
 * package with Own, then runs Init, a refresh or a purchase event on the offer logic, and reads
 * the result from Tasks. Owning the goods does not stand for the purchase event, so the tests
 * raise that separately.
 */
using EventUtil;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The paid-cutscene offer hands the task model the pay tasks of the packages the player owns: the complete list each
/// time, each task once, at start-up, after a save reload and after a package is bought.
/// </summary>
public class PaidCutSceneOfferTests : TaskModelTest
{
    public PaidCutSceneOfferTests() : base(
        ("PaidCutSceneConfig", """
            [{"Id": 1, "Tasks": "150,251", "PreCutScene": 301, "StoreId": 601},
             {"Id": 2, "Tasks": "301,150", "PreCutScene": 0, "StoreId": 602}]
            """),
        ("Store", """
            [{"Id": 10601, "Platform": 2, "Type": 7, "Content": "304:1:1"}, {"Id": 10602, "Platform": 2, "Type": 7, "Content": "304:1:2"},
             {"Id": 10700, "Platform": 2, "Type": 2, "Content": "1:100:0"}]
            """))
    {
    }

    private static PaidCutSceneLogic Logic => ActivityManager.Instance.PaidCutSceneLogic;

    /// <summary>
    /// Grants the goods that a store row's Content names: "304:1:2" is package 2.
    /// </summary>
    private static void Own(int package) => Info.ChangeGoodsCount(304, 1, package, null);

    [Fact]
    public void Setting_the_pay_tasks_makes_the_ids_given_the_list_each_once()
    {
        // This first list shows that the next call replaces it and does not add to it.
        Tasks.SetPayTaskIDList(new List<int> { 301 });
        Tasks.SetPayTaskIDList(new List<int> { 150, 251, 150, 999 });
        Assert.Equal(new[] { 150, 251, 999 }, Tasks.payTaskIDsList);
        Tasks.SetPayTaskIDList(null);
        Assert.Empty(Tasks.payTaskIDsList);
    }

    [Fact]
    public void The_tasks_of_every_owned_package_are_handed_over_in_file_order_each_once()
    {
        // Package 2 is granted first, so the expected order can only come from the table.
        // GetPaidTask still repeats 150, which both packages list; the repeat goes when the task
        // model takes the list. 251 is in the list but not yet active.
        Own(2);
        Own(1);
        Logic.Init();
        Assert.Equal(new[] { 150, 251, 301, 150 }, Logic.GetPaidTask());
        Assert.Equal(new[] { 150, 251, 301 }, Tasks.payTaskIDsList);
        Assert.Equal(new[] { 150, 301 }, Tasks.GetActivePayTaskIDList());
        Assert.True(Logic.IsBuy(1));
        Assert.False(Logic.IsBuy(3));
    }

    [Fact]
    public void A_package_table_that_cannot_be_read_is_logged_and_leaves_no_pay_task_and_no_package_owned()
    {
        Own(1);
        Write("PaidCutSceneConfig", "[{\"Id\": 1, \"Tasks\": ");
        // Drops the tables already read, so that Init meets the cut-off JSON. The list set next
        // must be emptied by Init for the test to pass.
        Table.Clear();
        Tasks.SetPayTaskIDList(new List<int> { 150 });
        Logic.Init();
        Assert.Empty(Tasks.payTaskIDsList);
        Assert.False(Logic.IsBuy(1));
        Assert.Null(Logic.GetPaidConfig(10601));
        Assert.Contains(Errors, e => e.Contains("the paid story packages cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bought_package_hands_its_tasks_over_marks_its_preview_bought_and_is_announced()
    {
        Logic.Init();
        Assert.Empty(Tasks.payTaskIDsList);
        var announced = new List<int>();
        EventDispatcher.AddEventListener<int>(EventKey.BuyPaidSceneSuccess, id => announced.Add(id));
        // The goods must be there before the event, because the tasks handed over are those of
        // owned packages. The id announced is the package's 1, not the store row's 10601.
        Own(1);
        EventDispatcher.TriggerEvent<bool, TableStore?>(EventKey.OnPurchaseResult, true, Table.Store.Get(10601));
        Assert.Equal(new[] { 150, 251 }, Tasks.payTaskIDsList);
        Assert.True(Tasks.PayTaskIsFinshed(301));
        Assert.Equal(new[] { 1 }, announced);
    }

    [Theory]
    [InlineData(false, 10601)]
    [InlineData(true, 10700)]
    [InlineData(true, 0)]
    public void A_failed_purchase_or_one_of_another_row_changes_nothing(bool success, int storeId)
    {
        Own(1);
        Logic.Init();
        // Init has filled the list for the owned package, so it is emptied here; a handler that
        // acted wrongly would fill it again.
        Tasks.SetPayTaskIDList(new List<int>());
        EventDispatcher.TriggerEvent<bool, TableStore?>(EventKey.OnPurchaseResult, success, Table.Store.Get(storeId));
        Assert.Empty(Tasks.payTaskIDsList);
        Assert.False(Tasks.PayTaskIsFinshed(301));
    }

    [Fact]
    public void After_a_save_reload_the_refresh_hands_the_list_over_again()
    {
        Own(1);
        ActivityManager.Instance.Init();
        // The task refresh empties the list and the activity refresh fills it, so in the opposite
        // order the pay tasks would be lost.
        Tasks.Refresh();
        Assert.Empty(Tasks.payTaskIDsList);
        ActivityManager.Instance.Refresh();
        Assert.Equal(new[] { 150, 251 }, Tasks.payTaskIDsList);
    }

    [Fact]
    public void The_package_of_a_store_row_is_the_first_whose_platform_store_id_matches()
    {
        // The id looked up is the full store row id: 10602 finds the package with StoreId 602,
        // while 602 itself finds none.
        Assert.Equal(2, Logic.GetPaidConfig(10602)?.Id);
        Assert.Null(Logic.GetPaidConfig(602));
    }
}
