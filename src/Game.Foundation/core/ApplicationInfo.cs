using Engine.Runtime;

/// <summary>Ending the application.</summary>
public static class ApplicationHelper
{
    /// <summary>
    /// Asks the engine for an orderly quit: at the end of the frame the host runs the pause path (which writes the save
    /// and the preferences) and then the quit notifications, so nothing the player owns is lost. The process is never
    /// ended abruptly, whatever platform the game reports itself as.
    /// </summary>
    public static void ApplicationQuit()
    {
        DebugUtil.Log("ApplicationHelper.ApplicationQuit");
        Application.Quit();
    }
}
