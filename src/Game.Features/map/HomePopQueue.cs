using Engine.Runtime;
using EventUtil;

/// <summary>
/// The home's pop-up queue and the tutorial: when the map's end of loading starts a tutorial group (the first task's
/// guide on the task button), the queued pop-ups wait until the group no longer runs, so no sign-in or offer covers
/// the main view the guide points at or takes the tap meant for it.
/// </summary>
public static class HomePopQueue
{
    private static bool _popWaitsForGuide;

    static HomePopQueue()
    {
        ResetRegistry.Register("HomePopQueue", () => _popWaitsForGuide = false, 10);
    }

    /// <summary>
    /// Shows the next pop-up, or holds the queue while a tutorial group runs. The home map hands the queue its
    /// cutscene player first, so a pending cutscene plays on the map.
    /// </summary>
    public static void PopAfterTutorial()
    {
        PopStackManager.Instance.PlayCutscene ??= name => CutsceneManager.Play(name);
        if (!TutorialRuns())
        {
            PopStackManager.Instance.Pop();
            return;
        }
        if (_popWaitsForGuide) return;
        _popWaitsForGuide = true;
        EventDispatcher.AddEventListener<BaseUI>(EventKey.UIHideEnd, PopWhenTutorialEnds);
    }

    private static bool TutorialRuns() => GuideMananger.Instance.IsGroupRunning;

    /// <summary>The guide panel has hidden: once its group has ended (finished or dropped), the queue goes on.</summary>
    private static void PopWhenTutorialEnds(BaseUI panel)
    {
        if (!EngineObject.IsAlive(panel) || panel.m_PanelName != GuideMananger.GuidePanel || TutorialRuns()) return;
        StopWaitingForTutorial();
        if (MapManager.isInMap && SceneLoadManager.Instance?.CurrentSceneName == SceneName.MapScene) PopStackManager.Instance.Pop();
    }

    private static void StopWaitingForTutorial()
    {
        if (!_popWaitsForGuide) return;
        _popWaitsForGuide = false;
        EventDispatcher.RemoveEventListener<BaseUI>(EventKey.UIHideEnd, PopWhenTutorialEnds);
    }
}
