/// <summary>The activity hub's logic objects of the time-limited activities, read as members of <see cref="ActivityManager"/>.</summary>
public static class ActivityManagerEventLogics
{
    extension(ActivityManager hub)
    {
        /// <summary>The flower ranking's logic, which the flower upload asks.</summary>
        public RankActivityLogic RankActivityLogic
        {
            get => hub.Logic(() => new RankActivityLogic());
            set => hub.SetLogic(value);
        }

        /// <summary>The theme activity's logic, whose transition skin the level entry reads.</summary>
        public ThemeActivityLogic ThemeActivity
        {
            get => hub.Logic(() => new ThemeActivityLogic((int)ActivityId.Theme));
            set => hub.SetLogic(value);
        }
    }
}
