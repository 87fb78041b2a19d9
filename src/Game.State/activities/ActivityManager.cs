/// <summary>
/// The activity hub: owns the logic objects of the server-driven activities and of the features around them. The
/// logic objects of the time-limited activities are kept here for their own subsystem (<see cref="Logic{T}"/>); the
/// hub starts and refreshes the mailbox.
/// </summary>
public class ActivityManager : D_MonoSingleton<ActivityManager>
{
    private readonly Dictionary<Type, object> _logics = new();

    /// <summary>The heroine's costume state, which the map asks for her model.</summary>
    public AvatarLogic AvatarLogic_ { get; } = new();

    /// <summary>The skin shop's state that other features read and write.</summary>
    public SkinShopLogic SkinShopLogic { get; } = new();

    /// <summary>The logic object of a type kept with the hub: made by <paramref name="make"/> on first use, kept while the hub lives.</summary>
    public T Logic<T>(Func<T> make) where T : class
    {
        if (_logics.TryGetValue(typeof(T), out var known)) return (T)known;
        var made = make();
        _logics[typeof(T)] = made;
        return made;
    }

    /// <summary>Replaces the logic object of a type kept with the hub.</summary>
    public void SetLogic<T>(T logic) where T : class => _logics[typeof(T)] = logic;

    /// <summary>
    /// Asks the accumulation, trade, theme and sales-cart activities to request their activity data. None of them
    /// exists yet, so there is nobody to ask.
    /// </summary>
    public void RequestActy()
    {
    }

    /// <summary>Set once <see cref="Init"/> has run.</summary>
    public bool Inited { get; private set; }

    /// <summary>The activity configuration's master sheet is loaded.</summary>
    public static bool IsActivityConfigInit => GMManager.TableIsInit("ActivityConfig");

    /// <summary>Creates and starts the activity and feature logics (at the end of the start-up).</summary>
    public void Init()
    {
        if (Inited) return;
        Inited = true;
        MailLogic.Init();
    }

    /// <summary>After the save was reloaded (restart, new login): the logics read their records again.</summary>
    public void Refresh()
    {
        MailLogic.Refresh();
    }
}
