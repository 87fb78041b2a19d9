/// <summary>The daily sign-in's client, held by the server-data hub. (First version: the hub's member; the sign-in comes with its feature.)</summary>
public class SigninIno
{
}

/// <summary>The server mail's client, held by the server-data hub. (First version: the hub's member; the requests come with the mailbox.)</summary>
public class ServerMailInfo
{
    /// <summary>Posts the mail-list request with the ids of the server mails already held; callback may be none.</summary>
    public void RequestMail(List<int> existMailids, Action? callback) { }
}
