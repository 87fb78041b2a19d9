/// <summary>The activity logics' screens in the game: the home map's story cutscenes, the pop-up queue and the UI manager.</summary>
public sealed class ActivityScreens : IActivityScreens
{
    public bool IsInMainCutscene => CutsceneManager.isInMain;

    public void PlayCutscene(string name) => CutsceneManager.Play(name);

    public void PausePopups() => PopStackManager.Instance.Pause();

    public void ResumePopups() => PopStackManager.Instance.Resume();

    public void QueueFirst(string panel, params object?[] args) => PopStackManager.Instance.EnQueue(panel, args);

    public void ShowPanel(string panel) => UIManager.Instance?.ShowUI(panel);

    public void QueueAnnouncement(string panel, int rank, params object?[] args) => PopStackManager.Instance.EnActivityQueue(panel, rank, args);

    public void HidePanel(string panel) => UIManager.Instance?.HideUI(panel, false);
}
