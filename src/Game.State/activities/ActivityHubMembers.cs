/// <summary>
/// How the activity hub makes, starts and refreshes each of its members, by the member's name. The members of this
/// and earlier subsystems are known from the start; the later subsystems register theirs once per process (at boot)
/// under the names of <see cref="ActivityManager"/>. A name without a registration is left out by the hub.
/// </summary>
public static class ActivityHubMembers
{
    /// <summary>One member: makes it (or does nothing for a member without an object), starts it, refreshes it.</summary>
    public sealed record Entry(Func<ActivityManager, object?> Get, Action<ActivityManager>? Init, Action<ActivityManager>? Refresh);

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);

    static ActivityHubMembers()
    {
        Register(ActivityManager.MailLogicName, new Entry(_ => null, _ => MailLogic.Init(), _ => MailLogic.Refresh()));
        Register<SkinShopLogic>(ActivityManager.SkinShopLogicName, () => new SkinShopLogic(), m => m.Init());
        Register<DailyChallengeTipLogic>(ActivityManager.DailyChallengeTipLogicName, () => new DailyChallengeTipLogic(), m => m.Init());
        Register<AvatarLogic>(ActivityManager.AvatarLogicName, () => new AvatarLogic(), m => m.Init(), m => m.Refresh());
    }

    /// <summary>Registers (or replaces) how the member of that name is made, started and refreshed.</summary>
    public static void Register(string name, Entry entry)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(entry);
        Entries[name] = entry;
    }

    /// <summary>
    /// Registers a member object of type <typeparamref name="T"/>: made by <paramref name="make"/> the first time the hub
    /// needs it and kept with the hub (one object per type), started by <paramref name="init"/> and refreshed by
    /// <paramref name="refresh"/> when given.
    /// </summary>
    public static void Register<T>(string name, Func<T> make, Action<T>? init = null, Action<T>? refresh = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        Register(name, new Entry(
            hub => hub.Logic(make),
            init == null ? null : hub => init(hub.Logic(make)),
            refresh == null ? null : hub => refresh(hub.Logic(make))));
    }

    /// <summary>The registration of a name, or none.</summary>
    public static Entry? Find(string name) => Entries.TryGetValue(name, out var e) ? e : null;

    /// <summary>Takes a name's registration out (the hub then leaves the member out).</summary>
    public static void Remove(string name) => Entries.Remove(name);
}
