using EventUtil;

/// <summary>The server-data hub's flower upload to a running flower ranking, read as members of <see cref="ServerDataManager"/>.</summary>
public static class ServerDataManagerRanking
{
    extension(ServerDataManager hub)
    {
        /// <summary>
        /// Sends the flowers won to the running flower ranking: only while its sheets are loaded, its configuration row is a
        /// ranking whose condition holds and it has not ended. No flowers only refresh the ranking's data.
        /// </summary>
        public void SendFlower(int count)
        {
            if (!GMManager.TableIsInit("ActivityConfig") || !GMManager.TableIsInit("Rank")) return;
            var idText = hub.activityInfo.GetActivityId(ServerDataManager.RankingActivityType);
            if (idText == null || !int.TryParse(idText, out var id)) return;
            var row = GMTable.ActivityConfig.Get(id);
            if (row == null || row.ActivityType != ServerDataManager.RankingActivityType || !ConditionManager.Instance.CheckCondition(row.Condition)) return;
            var ranking = ActivityManager.Instance.RankActivityLogic;
            var item = ranking.GetRankActivityItem();
            if (item == null || item.activity_end <= SystemClock.ServerTime) return;
            if (count <= 0)
            {
                ranking.UpdateData();
                return;
            }
            TableBI.ActRankUpload(count, SystemClock.ServerTime);
            ServerDataManager.SendScore(idText, count);
        }
    }

    extension(ServerDataManager)
    {
        /// <summary>Uploads a ranking score; "Rank_SendFlower_Success" follows only a reply with code 0.</summary>
        internal static void SendScore(string activityId, int count)
        {
            HttpRequestTool.SendMessage(new ActivitySyncScoreBody(activityId, count, URLConfig.ActivitySyncScore),
                reply =>
                {
                    var code = ServerReply.Parse(reply)?.Code ?? (int)HttpResponseCode.UnKnown;
                    if (code != 0)
                    {
                        DebugUtil.LogError("Flower Send Fail,activity id:" + activityId + ", code " + code);
                        return;
                    }
                    DebugUtil.Log("Flower Send Success,activity id:" + activityId);
                    EventDispatcher.TriggerEvent(EventKey.Rank_SendFlower_Success);
                },
                error => DebugUtil.LogError("Flower Send Fail,activity id:" + activityId),
                null, true);
        }
    }
}
