/// <summary>
/// The activity hub's members of the time-limited activities: their registrations (<see cref="Register"/>, once per
/// process) and their reading as members of <see cref="ActivityManager"/>; both make a member the same way.
/// </summary>
public static class ActivityManagerEventLogics
{
    private static readonly Func<HalloweenActivityLogic> MakeHalloween = () => new HalloweenActivityLogic();
    private static readonly Func<ThemeActivityLogic> MakeTheme = () => new ThemeActivityLogic((int)ActivityId.Theme);
    private static readonly Func<AccumulationActivityLogic> MakeAccumulation = () => new AccumulationActivityLogic((int)ActivityId.Accumulation);
    private static readonly Func<TradeActivityLogic> MakeTrade = () => new TradeActivityLogic((int)ActivityId.Trade);
    private static readonly Func<TraffickingSellLogic> MakeTraffickingSell = () => new TraffickingSellLogic((int)ActivityId.TraffickingSell);
    private static readonly Func<RankActivityLogic> MakeRank = () => new RankActivityLogic();
    private static readonly Func<MagicContestLogic> MakeMagicContest = () => new MagicContestLogic();
    private static readonly Func<BallActivityLogic> MakeBall = () => new BallActivityLogic();

    /// <summary>Tells the hub how it makes, starts and refreshes the event activities' logics.</summary>
    public static void Register()
    {
        ActivityHubMembers.Register(ActivityManager.HalloweenActivityName, MakeHalloween, m => m.Init());
        ActivityHubMembers.Register(ActivityManager.ThemeActivityName, MakeTheme, m => m.Init(), m => m.Refresh());
        ActivityHubMembers.Register(ActivityManager.AccumulationActivityName, MakeAccumulation, m => m.Init(), m => m.Refresh());
        ActivityHubMembers.Register(ActivityManager.TradeActivityName, MakeTrade, m => m.Init(), m => m.Refresh());
        ActivityHubMembers.Register(ActivityManager.TraffickingSellActivityName, MakeTraffickingSell, null, m => m.Refresh());
        ActivityHubMembers.Register(ActivityManager.RankActivityLogicName, MakeRank, m => m.Init());
        ActivityHubMembers.Register(ActivityManager.MagicContestLogicName, MakeMagicContest, m => m.Init(), m => m.Refresh());
        ActivityHubMembers.Register(ActivityManager.BallActivityLogicName, MakeBall, m => m.Init());
    }

    extension(ActivityManager hub)
    {
        /// <summary>The festival buildings' logic (server type 2).</summary>
        public HalloweenActivityLogic HalloweenActivity => hub.Logic(MakeHalloween);

        /// <summary>The theme activity's logic, whose transition skin the level entry reads.</summary>
        public ThemeActivityLogic ThemeActivity
        {
            get => hub.Logic(MakeTheme);
            set => hub.SetLogic(value);
        }

        public AccumulationActivityLogic AccumulationActivity
        {
            get => hub.Logic(MakeAccumulation);
            set => hub.SetLogic(value);
        }

        public TradeActivityLogic TradeActivity
        {
            get => hub.Logic(MakeTrade);
            set => hub.SetLogic(value);
        }

        public TraffickingSellLogic TraffickingSellActivity
        {
            get => hub.Logic(MakeTraffickingSell);
            set => hub.SetLogic(value);
        }

        /// <summary>The flower ranking's logic, which the flower upload asks.</summary>
        public RankActivityLogic RankActivityLogic => hub.Logic(MakeRank);

        public MagicContestLogic MagicContestLogic => hub.Logic(MakeMagicContest);

        public BallActivityLogic BallActivityLogic => hub.Logic(MakeBall);
    }
}
