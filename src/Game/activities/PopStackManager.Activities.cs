using Framework.Tables;

// The announcements' side of the pop-up queue that reads the server's activity records and configuration rows.
public partial class PopStackManager
{
    static partial void ActivityStartOf(object? activityItem, ref int start)
    {
        if (activityItem is ActivityItem item) start = item.activity_start;
    }

    /// <summary>
    /// Adds the announcement of an activity from its configuration row: no title, the row's announcement text, the
    /// "Button_ok" text, the activity's record, the callback and the row's announcement image, ranked by the row.
    /// </summary>
    public void EnActivityQueue(string uiName, GMTableActivityConfig config, ActivityItem item, Action? callback)
    {
        if (config == null)
        {
            DebugUtil.LogError("EnActivityQueue: no configuration row for the announcement {0}", uiName);
            return;
        }
        EnActivityQueue(uiName, config.Rank, "", LanguageTool.Get(config.AnnouncementText), LanguageTool.Get("Button_ok"), item, callback,
            config.AnnouncementImagePath);
    }
}
