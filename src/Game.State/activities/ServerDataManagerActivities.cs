/// <summary>The server-data hub's activity list, sign-in and mail clients, read as members of <see cref="ServerDataManager"/>.</summary>
public static class ServerDataManagerActivities
{
    extension(ServerDataManager hub)
    {
        /// <summary>The server's activity list.</summary>
        public ActivityInfo activityInfo => hub.Client<ActivityInfo>();

        /// <summary>The daily sign-in's client.</summary>
        public SigninIno signinInfo => hub.Client<SigninIno>();

        /// <summary>The server mail's client.</summary>
        public ServerMailInfo serverMailInfo => hub.Client<ServerMailInfo>();
    }
}

/// <summary>The activity list the server-data hub drives: the hub's <see cref="ActivityInfo"/>.</summary>
public sealed class ServerActivityList : IServerActivityList
{
    public void Request(ServerDataManager hub) => hub.activityInfo.GetAllActivity();

    public void Clear(ServerDataManager hub) => hub.activityInfo.Clear();

    public void CheckState(ServerDataManager hub) => hub.activityInfo.CheckActivityState();
}
