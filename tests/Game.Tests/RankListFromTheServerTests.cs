using Engine.Runtime;
using EventUtil;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// The rank lists of the in-process server's ranking fixture in each of its reply forms, as the ranking logic takes
/// them: a spaced list is read as the compact one, a value of 300, bytes that are no gzip and a gzip of "{}" are
/// dropped, an empty text and an empty list are empty lists, and a list without the player leaves no own entry.
/// </summary>
public class RankListFromTheServerTests : NetTest
{
    private readonly RankActivityLogic _ranking = new();
    private int _dataBack;

    private void Ranking()
    {
        Framework.Asset.Res.Init();
        Framework.Tables.Table.Init();
        StorageManager.Instance.Init();
        StorageManager.Instance.GetStorage<StorageAccountInfo>().Uid = 7;
        DebugFlag(true);
        var ops = Server.Gateway.Accounts.ActivityOps;
        ops.Store.Seed(global::Server.DevActivityFixture.Load("ranking"), Server.Gateway.Now);
        var scheduled = ops.Store.Schedule().Single();
        var item = new ActivityItem
        {
            activity_id = scheduled.Id, activity_type = 1, activity_show_start = (int)scheduled.ShowStart, activity_start = (int)scheduled.Start,
            activity_end = (int)scheduled.End, activity_show_end = (int)scheduled.ShowEnd,
        };
        ServerDataManager.Instance.activityInfo.activities.Add(item);
        ServerDataManager.Instance.activityInfo.actydic[101] = item;
        GMManager.LoadSheet("ActivityConfig", """[{"Id":101,"ActivityType":1,"sheet":"Rank_101","Condition":8,"UIName":"UIRank"}]""");
        GMManager.LoadSheet("Rank", "[]");
        EventDispatcher.AddEventListener<ActivityType>(EventKey.OnRankActivityDataBack, _ => _dataBack++);
    }

    private bool Asked(global::Server.RankReplyForm form)
    {
        Server.Gateway.Accounts.ActivityOps.RankReply = form;
        var before = Script.Calls.Count(c => c.Operation == "QActivityRank");
        _ranking.UpdateData();
        var errors = Lines(LogType.Error).Count();
        // the reply is in once it fired the event or was logged as unreadable
        return RunUntil(() => Script.Calls.Count(c => c.Operation == "QActivityRank") > before
                              && (_dataBack > 0 || Lines(LogType.Error).Count() > errors));
    }

    [Theory]
    [InlineData(global::Server.RankReplyForm.AsStored, 14, true, false)]
    [InlineData(global::Server.RankReplyForm.Spaced, 14, true, false)]
    [InlineData(global::Server.RankReplyForm.WithoutPlayers, 14, true, false)]
    [InlineData(global::Server.RankReplyForm.EmptyList, 0, true, false)]
    [InlineData(global::Server.RankReplyForm.EmptyText, 0, true, true)]
    [InlineData(global::Server.RankReplyForm.ValueOf300, -1, false, true)]
    [InlineData(global::Server.RankReplyForm.NotGzip, -1, false, true)]
    [InlineData(global::Server.RankReplyForm.GzipOfEmptyObject, -1, false, true)]
    public void Each_reply_form_of_the_server_is_read_or_dropped_as_a_whole(global::Server.RankReplyForm form, int entries, bool fired, bool logged)
    {
        Ranking();
        Assert.True(Asked(form));
        Assert.Equal(entries, _ranking.RankDataList?.Count ?? -1);
        Assert.Equal(fired ? 1 : 0, _dataBack);
        Assert.Equal(fired, _ranking.HasData);
        Assert.Null(_ranking.MyRankData);
        Assert.Equal(logged, Lines(LogType.Error).Any(l => l.Contains("rank list")));
        if (entries > 0) Assert.Equal("Rosa", _ranking.RankDataList![0].DisplayName);
    }
}
