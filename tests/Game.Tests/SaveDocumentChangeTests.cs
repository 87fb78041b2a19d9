/*
 * Tests SaveDocument without the StorageManager around it. A document takes its record types and a
 * change callback, creates the records in BuildRecords, and then hands them out through TryGet,
 * fills them through Merge and turns them into text through Write. The tests count callback calls
 * to see which actions are reported as changes.
 */
using Framework.Storage;

namespace Game.Tests;

/// <summary>The save document on its own: its records report their changes to the callback it was given.</summary>
public class SaveDocumentChangeTests : SaveTest
{
    /// <summary>
    /// The order matters: the written text lists the records in this order, and the comparison with
    /// Fresh is exact.
    /// </summary>
    private static readonly Type[] Records =
    {
        typeof(StorageAccountInfo), typeof(StorageUserInfo), typeof(StorageActivityInfo),
        typeof(StorageTaskInfo), typeof(StorageRoomAwardInfo), typeof(StorageChapterAwardInfo),
    };

    [Fact]
    public void Scalar_and_container_changes_of_its_records_reach_the_callback()
    {
        var changes = 0;
        var document = new SaveDocument(Records, () => changes++);
        document.BuildRecords();
        Assert.True(document.TryGet<StorageTaskInfo>(out var task));
        task.ChapterId = 2;
        task.ChapterId = 2; // an equal value changes nothing
        task.FinishedTask.Add(1001);
        task.BuildingTask[1003] = 5;
        // One each for the scalar, the list and the dictionary; the repeated scalar adds none.
        Assert.Equal(3, changes);
        Assert.Equal(0UL, Save.LocalVersion);
    }

    [Fact]
    public void Records_it_replaced_no_longer_reach_the_callback()
    {
        var changes = 0;
        var document = new SaveDocument(Records, () => changes++);
        document.BuildRecords();
        document.TryGet<StorageTaskInfo>(out var old);
        // The second build makes new records and cuts the old ones off, so a reference kept across
        // it no longer reports.
        document.BuildRecords();
        old!.ChapterId = 2;
        old.FinishedTask.Add(1);
        Assert.Equal(0, changes);
        document.TryGet<StorageTaskInfo>(out var current);
        current!.ChapterId = 2;
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_merge_reads_through_the_plain_storage_and_counts_no_change()
    {
        var changes = 0;
        var document = new SaveDocument(Records, () => changes++);
        document.BuildRecords();
        Assert.Equal(SaveDocument.MergeResult.Applied,
            document.Merge("{\"StorageTaskInfo\":{\"_ChapterId\":4,\"_FinishedTask\":[1,2]}}", replaceMailbox: false));
        document.TryGet<StorageTaskInfo>(out var task);
        Assert.Equal(4, task!.ChapterId);
        Assert.Equal(new[] { 1, 2 }, task.FinishedTask);
        // Loading is not a player's change, so it must not set off another save.
        Assert.Equal(0, changes);
    }

    [Fact]
    public void A_fresh_document_writes_the_fresh_save_text()
    {
        var document = new SaveDocument(Records, () => { });
        // Before BuildRecords there is nothing to write, and the result is null rather than an
        // empty object.
        Assert.Null(document.Write());
        document.BuildRecords();
        Assert.Equal(SaveDocumentTests.Fresh, document.Write());
    }

    [Fact]
    public void A_type_that_is_not_a_record_is_refused()
    {
        // The type is checked in the constructor, before any record is built.
        Assert.Throws<ArgumentException>(() => new SaveDocument(new[] { typeof(string) }, () => { }));
    }
}
