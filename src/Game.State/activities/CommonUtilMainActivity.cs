/// <summary>The season's main activity, read as a member of <see cref="CommonUtil"/>.</summary>
public static class CommonUtilMainActivity
{
    extension(CommonUtil)
    {
        /// <summary>Whether the season's main activity (the first theme activity of the server's list) is inside its show window.</summary>
        public static bool isMainActivityOn()
        {
            var id = ServerDataManager.Instance.activityInfo.GetActivityId((int)ActivityId.Theme, out var item);
            if (id == null || item == null) return false;
            var t = SystemClock.ServerTime;
            return item.activity_show_start < t && t < item.activity_show_end;
        }
    }
}
