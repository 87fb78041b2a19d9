/// <summary>
/// What the activity logics do with the screens: the story cutscenes, the pop-up queue and the panels. The game's
/// implementation lives with the screens; without it nothing is shown and no cutscene plays.
/// </summary>
public interface IActivityScreens
{
    /// <summary>Shows nothing: the activity logics without the game's screens.</summary>
    public static readonly IActivityScreens None = new NoScreens();

    /// <summary>Whether a main story cutscene plays.</summary>
    bool IsInMainCutscene { get; }

    /// <summary>Plays a story cutscene by name; its end fires "CutsceneEnd" with the name.</summary>
    void PlayCutscene(string name);

    /// <summary>Pauses the pop-up queue.</summary>
    void PausePopups();

    /// <summary>Resumes the pop-up queue and shows its next entry.</summary>
    void ResumePopups();

    /// <summary>Puts a panel at the front of the pop-up queue.</summary>
    void QueueFirst(string panel, params object?[] args);

    /// <summary>Opens a panel at once.</summary>
    void ShowPanel(string panel);

    /// <summary>Adds an activity announcement of that rank to the pop-up queue, with the panel's arguments.</summary>
    void QueueAnnouncement(string panel, int rank, params object?[] args) { }

    /// <summary>Hides a panel with its exit animation.</summary>
    void HidePanel(string panel) { }

    private sealed class NoScreens : IActivityScreens
    {
        public bool IsInMainCutscene => false;
        public void PlayCutscene(string name) { }
        public void PausePopups() { }
        public void ResumePopups() { }
        public void QueueFirst(string panel, params object?[] args) { }
        public void ShowPanel(string panel) { }
    }
}
