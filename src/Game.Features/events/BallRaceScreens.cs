/// <summary>The ball race's screens in the game: the pop-up queue and the announcement panel.</summary>
public sealed class BallRaceScreens : IBallRaceScreens
{
    public void QueueFirst(string panel) => PopStackManager.Instance.EnQueue(panel);

    public void Announce(int rank, string title, string text, string button, ActivityItem item, Action ok, string image)
        => PopStackManager.Instance.EnActivityQueue(UITipActivity.PanelName, rank, title, text, button, item, ok, image);

    public void QueueCutScene(string cutScene, string panel)
        => PopStackManager.Instance.EnQueueCutScene(new PopCutSceneData(cutScene, panel, null, null, null));

    public void HideAnnouncement() => UIManager.Instance?.HideUI(UITipActivity.PanelName, false);
}
