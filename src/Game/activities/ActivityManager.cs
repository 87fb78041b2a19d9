/// <summary>
/// The activity hub: owns the logic objects of the server-driven activities and of the features around them. The
/// logic objects of the time-limited activities are declared beside them; this part starts and refreshes the mailbox.
/// </summary>
public partial class ActivityManager : D_MonoSingleton<ActivityManager>
{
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
