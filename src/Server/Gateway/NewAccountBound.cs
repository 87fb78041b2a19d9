namespace Server;

/// <summary>
/// How many new accounts (guests of unknown devices, social accounts of unknown credentials) the server makes: a
/// bucket of <see cref="PerMinute"/> that refills evenly over a minute, so a burst of strangers cannot fill its
/// database. Any thread.
/// </summary>
public sealed class NewAccountBound
{
    private readonly object _gate = new();
    private double _tokens;
    private DateTimeOffset _last;

    /// <param name="perMinute">New accounts a minute, and the largest burst; 0 or less for no bound.</param>
    public NewAccountBound(int perMinute)
    {
        PerMinute = perMinute;
        _tokens = perMinute;
        _last = DateTimeOffset.MinValue;
    }

    public int PerMinute { get; }

    /// <summary>Takes one new account from the bound; false when the bound allows none now.</summary>
    public bool TryTake(DateTimeOffset now)
    {
        if (PerMinute <= 0) return true;
        lock (_gate)
        {
            if (_last != DateTimeOffset.MinValue && now > _last)
                _tokens = Math.Min(PerMinute, _tokens + (now - _last).TotalMinutes * PerMinute);
            _last = now;
            if (_tokens < 1) return false;
            _tokens -= 1;
            return true;
        }
    }
}
