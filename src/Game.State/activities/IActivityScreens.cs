using Framework.Tables;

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

    /// <summary>Appends a panel at the end of the plain pop-up queue.</summary>
    void QueueLast(string panel) { }

    /// <summary>
    /// Appends a panel at the end of the plain pop-up queue and lets the queue go on: at once when no panel is up,
    /// else when the main view has next finished showing (an offer queued on the home outside its loading).
    /// </summary>
    void QueueLastAndShow(string panel) => QueueLast(panel);

    /// <summary>Queues a flight of <paramref name="count"/> goods icons between two objects of the main view.</summary>
    void QueueFlight(string from, string to, int goodsId, int count) { }

    /// <summary>Queues the activity's announcement "UITipActivity"; OK runs <paramref name="onOk"/>.</summary>
    void QueueAnnouncement(GMTableActivityConfig config, ActivityItem item, Action onOk) { }

    /// <summary>Hides a panel; with <paramref name="stopPop"/> no queued pop-up follows it.</summary>
    void HidePanel(string panel, bool stopPop = false) { }

    /// <summary>
    /// Makes the pending cutscene of the pop-up queue: <paramref name="before"/> just before it starts,
    /// <paramref name="after"/> when it has ended, then <paramref name="panel"/> when one is named.
    /// </summary>
    void SetPendingCutscene(string cutscene, string panel, Action? before, Action? after) { }

    /// <summary>Shows "Tips/UIGetReward" with the goods and the title text.</summary>
    void ShowRewards(List<Triangle<int, int, int>> goods, string title) { }

    /// <summary>Shows a furniture style on the home map (skin group and style index from the triple's item id).</summary>
    void ShowStyleOnMap(Triangle<int, int, int> style) { }

    /// <summary>Removes the map entrance of an activity type.</summary>
    void HideActivityEntrance(int activityType) { }

    /// <summary>Appends a panel with its arguments at the end of the plain pop-up queue.</summary>
    void QueueLast(string panel, object?[] args) { }

    /// <summary>Shows the next entry of the pop-up queue by its rules.</summary>
    void ShowNextPopup() { }

    /// <summary>Appends the activity's announcement "UITipActivity" at the end of the plain pop-up queue; OK runs <paramref name="onOk"/>.</summary>
    void QueueLastAnnouncement(GMTableActivityConfig config, ActivityItem item, Action onOk) => QueueAnnouncement(config, item, onOk);

    /// <summary>Shows "Tips/UIGetReward" with the goods and the title text; closing it shows no queued pop-up after it.</summary>
    void ShowFinalRewards(List<Triangle<int, int, int>> goods, string title) => ShowRewards(goods, title);

    /// <summary>Moves the home map's camera to the first style of the style's skin group.</summary>
    void LookAtStyle(Triangle<int, int, int> style) { }

    /// <summary>The scene before the current one.</summary>
    string PreviousSceneName => "";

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
