/*
 * Pins what the storage containers do on each operation: whether the change counter moves, which
 * event fires with which arguments, and which warning is logged. The first class initialises the
 * save, so its containers report to Save.LocalVersion; the second leaves it out and shows the same
 * types working alone. Listen has to come before the operation, as Events holds just what fired
 * afterwards. The counter and the events are separate: several operations move one without the
 * other.
 */
using Framework.Storage;
using EventUtil;

namespace Game.Tests;

public class SaveContainerTests : SaveTest
{
    private const string DeleteWarning = "You are deleting some of the contents of the storage, please double check if you really want to do this";
    private const string ChangeWarning = "You are changing some structures of the storage, please double check if you really want to do this";

    /// <summary>
    /// Each test starts from a fresh save with the counter at 0, so the counts below are absolute.
    /// </summary>
    public SaveContainerTests() => Save.Init();

    [Fact]
    public void A_list_notifies_its_additions_and_removals_under_one_event()
    {
        var list = User.ExistingSkins;
        Listen<int>("StorageUserInfo_Change_ExistingSkins");
        list.Add(7);
        list.Add(7); // repeats are kept
        Assert.True(list.Remove(7));
        // Remove takes out one match only, so one of the two 7s stays.
        Assert.Equal(new[] { 7 }, list);
        Assert.Equal(3UL, Save.LocalVersion);
        Assert.Equal(new[] { "StorageUserInfo_Change_ExistingSkins(7)", "StorageUserInfo_Change_ExistingSkins(7)", "StorageUserInfo_Change_ExistingSkins(7)" }, Events);
    }

    [Fact]
    public void Removing_a_missing_element_warns_and_bumps_but_fires_nothing()
    {
        Listen<int>("StorageUserInfo_Change_AlreadyGuide");
        Assert.False(User.AlreadyGuide.Remove(5));
        Assert.Empty(Events);
        // The failed removal still counts as a change, although the list is as it was.
        Assert.Equal(1UL, Save.LocalVersion);
        Assert.Contains(DeleteWarning, Warnings);
    }

    /// <summary>
    /// Each row holds a name, the operation, the contents expected when starting from 1, 2, 3, and
    /// whether the deletion warning is due. Operations on several elements are there to show that
    /// they count once, not once per element.
    /// </summary>
    public static TheoryData<string, Action<StorageList<int>>, int[], bool> ListOperations => new()
    {
        { "AddRange", l => l.AddRange(new[] { 4, 5 }), new[] { 1, 2, 3, 4, 5 }, false },
        { "Insert", l => l.Insert(1, 9), new[] { 1, 9, 2, 3 }, false },
        { "InsertRange", l => l.InsertRange(0, new[] { 8, 9 }), new[] { 8, 9, 1, 2, 3 }, false },
        { "Clear", l => l.Clear(), Array.Empty<int>(), true },
        { "RemoveAll", l => l.RemoveAll(x => x > 1), new[] { 1 }, true },
        { "RemoveAt", l => l.RemoveAt(0), new[] { 2, 3 }, true },
        { "RemoveRange", l => l.RemoveRange(0, 2), new[] { 3 }, true },
        { "Reverse", l => l.Reverse(), new[] { 3, 2, 1 }, false },
        { "Sort", l => l.Sort((a, b) => b.CompareTo(a)), new[] { 3, 2, 1 }, false },
        { "indexer", l => l[0] = 6, new[] { 6, 2, 3 }, false },
    };

    [Theory]
    [MemberData(nameof(ListOperations))]
    public void Every_notifying_list_operation_bumps_exactly_once(string _, Action<StorageList<int>> op, int[] expected, bool deletes)
    {
        // The cast reaches the methods of List itself, which are not virtual, so the list is
        // filled without the counter or an event noticing.
        var list = Task.FinishedTask;
        ((List<int>)list).AddRange(new[] { 1, 2, 3 }); // plain storage: no bump
        Assert.Equal(0UL, Save.LocalVersion);
        op(list);
        Assert.Equal(expected, list);
        Assert.Equal(1UL, Save.LocalVersion);
        // Checked both ways: a row that does not delete must not log the deletion warning.
        Assert.Equal(deletes, Warnings.Contains(DeleteWarning));
    }

    [Fact]
    public void Reordering_warns_of_a_change_and_writing_an_equal_element_changes_nothing()
    {
        var list = Task.FinishedTask;
        ((List<int>)list).AddRange(new[] { 1, 2 });
        list[1] = 2;
        Assert.Equal(0UL, Save.LocalVersion);
        list.Reverse();
        Assert.Contains(ChangeWarning, Warnings);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[5] = 1);
        // The one bump is from Reverse; the write of an equal element and the index out of range
        // added none.
        Assert.Equal(1UL, Save.LocalVersion);
    }

    [Fact]
    public void A_dictionary_write_fires_old_and_new_and_an_equal_write_does_nothing()
    {
        var goods = User.GoodsCount;
        Listen<int, int, int>("StorageUserInfo_Change_GoodsCount");
        goods[16] = 5;
        goods[16] = 5;
        goods[16] = 7;
        // The arguments are key, old value and new value. A missing key counts as old value 0, and
        // the second write of 5 leaves no trace, so three writes give two events and two bumps.
        Assert.Equal(new[] { "StorageUserInfo_Change_GoodsCount(16,0,5)", "StorageUserInfo_Change_GoodsCount(16,5,7)" }, Events);
        Assert.Equal(2UL, Save.LocalVersion);
    }

    [Fact]
    public void Reading_a_missing_key_gives_the_default_and_adds_nothing()
    {
        // A plain Dictionary would throw here; this one returns the default without creating the
        // entry.
        Assert.Equal(0, User.GoodsCount[3]);
        Assert.Null(User.RoleUseAvatar["hero"]);
        Assert.Empty(User.GoodsCount);
        Assert.Empty(User.RoleUseAvatar);
        Assert.Equal(0UL, Save.LocalVersion);
    }

    [Fact]
    public void Adding_a_present_key_raises_the_duplicate_error_before_anything_happens()
    {
        var d = User.PiggyBankReward;
        d.Add(1, 10);
        // Listening starts after the first Add, so an event here could come only from the refused
        // one.
        Listen<int, int>("StorageUserInfo_Change_PiggyBankReward");
        Assert.Throws<ArgumentException>(() => d.Add(1, 11));
        Assert.Empty(Events);
        Assert.Equal(1UL, Save.LocalVersion);
        Assert.Equal(10, d[1]);
    }

    [Fact]
    public void Dictionary_removal_and_clear_bump_once_even_when_nothing_changes()
    {
        var d = User.LimitGiftRecord;
        Listen<int>("StorageUserInfo_Change_LimitGiftRecord");
        d.Clear();
        Assert.False(d.Remove(4));
        Assert.Empty(Events);
        // One bump from clearing an empty dictionary and one from removing a missing key.
        Assert.Equal(2UL, Save.LocalVersion);
        ((Dictionary<int, int>)d)[4] = 1; // plain storage; a listener takes one form only
        Assert.True(d.Remove(4));
        Assert.Equal(new[] { "StorageUserInfo_Change_LimitGiftRecord(4)" }, Events);
    }

    [Fact]
    public void Objects_held_by_a_dictionary_change_in_place_unseen()
    {
        var gifts = User.LevelGifts;
        var gift = new Int3(100, -1, 0);
        gifts[9] = gift;
        var v = Save.LocalVersion;
        // The dictionary holds a reference, so the stored object changes too, but the counter
        // learns nothing of it.
        gift.field3++;
        gifts[9] = gift; // the very object: no change
        Assert.Equal(v, Save.LocalVersion);
        gifts[9] = new Int3(100, -1, 1); // another object, even with equal fields, is a change
        Assert.Equal(v + 1, Save.LocalVersion);
    }

    [Fact]
    public void A_pair_write_always_bumps_and_fires_even_with_the_same_value()
    {
        var pair = User.CurRoomRewardNode;
        Listen<int, int>("StorageUserInfo_Change_CurRoomRewardNode");
        pair.Value = 0;
        pair.Value = 3;
        // The arguments are old and new value. Unlike the dictionary, the pair does not compare
        // them, so writing 0 over 0 fires as well.
        Assert.Equal(new[] { "StorageUserInfo_Change_CurRoomRewardNode(0,0)", "StorageUserInfo_Change_CurRoomRewardNode(0,3)" }, Events);
        Assert.Equal(2UL, Save.LocalVersion);
    }

    [Fact]
    public void A_set_adds_once_but_counts_a_change_and_fires_on_every_add()
    {
        // The constructor argument is the event name, and the attached callback takes the place of
        // the save's counter.
        var set = new StorageHashSet<int>("set");
        var changes = 0;
        ((IStorageContainer)set).AttachChanges(() => changes++);
        Listen<int>("set");
        set.Add(1);
        set.Add(1);
        Assert.Single(set);
        Assert.False(set.Remove(2));
        // Two adds, the second without effect, and one failed removal make three changes; the
        // removal fires no event.
        Assert.Equal(3, changes);
        Assert.Equal(new[] { "set(1)", "set(1)" }, Events);
    }

    [Fact]
    public void A_listener_of_another_form_breaks_the_operation_after_the_change()
    {
        // The dictionary fires three arguments and this listener takes two, so the dispatcher
        // throws.
        EventDispatcher.AddEventListener<int, int>("StorageUserInfo_Change_GoodsCount", (_, _) => { });
        var e = Assert.ThrowsAny<Exception>(() => User.GoodsCount[1] = 3);
        Assert.Contains("TriggerEvent StorageUserInfo_Change_GoodsCount error: types of parameters are not match.", e.Message);
        // The value was stored before the event fired and is not rolled back when the event
        // throws.
        Assert.Equal(3, User.GoodsCount[1]);
    }

    [Fact]
    public void A_locker_holds_a_key_as_often_as_it_was_locked()
    {
        var l = new Locker<string>();
        l.Lock("a");
        l.Lock("a");
        l.UnLock("a");
        // Two locks need two unlocks; after the first the key is still held.
        Assert.True(l.IsLock("a"));
        l.UnLock("a");
        Assert.False(l.IsLock("a"));
    }
}

/// <summary>
/// No constructor calls Save.Init here, so the containers and records have no save to report to.
/// </summary>
public class SaveContainerOutsideTheSaveTests : SaveTest
{
    [Fact]
    public void A_container_outside_a_save_changes_and_fires_without_the_save()
    {
        var list = new StorageList<int>("x");
        Listen<int>("x");
        list.Add(1);
        Assert.Equal(new[] { 1 }, list);
        Assert.Equal(new[] { "x(1)" }, Events);
        Assert.Equal(0UL, Save.LocalVersion);
        // Records cannot be fetched before Save.Init.
        Assert.Throws<InvalidOperationException>(() => Save.GetStorage<StorageUserInfo>());
    }

    [Fact]
    public void A_record_outside_a_save_keeps_its_values_and_counts_nothing()
    {
        var task = new StorageTaskInfo { ChapterId = 3 };
        task.FinishedTask.Add(1001);
        Assert.Equal(3, task.ChapterId);
        Assert.Equal(new[] { 1001 }, task.FinishedTask);
        Assert.Equal(0UL, Save.LocalVersion);
    }
}
