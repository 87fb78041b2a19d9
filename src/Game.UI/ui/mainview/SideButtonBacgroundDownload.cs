using Engine.Runtime;
using EventUtil;

/// <summary>
/// The side button of the background download: visible while a background run exists (a paused run too), it slides
/// in when a run starts and away when it has finished, and a tap opens the download's progress panel.
/// </summary>
public class SideButtonBacgroundDownload : BaseSideButton
{
    /// <summary>The download picture on the button, shown while a run exists.</summary>
    public GameObject? m_DownloadingImageObj;

    public GameObject? m_PauseImageObj;

    [NotCopied] private bool _listening;

    /// <summary>
    /// Whether a run exists: the manager has a progress record of a run not yet finished (a run whose record says it
    /// succeeded is over, whichever listener of its end hears it first). The download picture follows.
    /// </summary>
    public bool RefreshStatus()
    {
        var info = QuietDownLoadManager.Instance.GetProgressInfo();
        var running = info != null && !info.sucess;
        if (m_DownloadingImageObj != null && m_DownloadingImageObj.activeSelf != running) m_DownloadingImageObj.SetActive(running);
        return running;
    }

    public override bool IsEnable() => RefreshStatus();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener(EventKey.AssetBundleBatchLoadStart, StatusChanged);
        EventDispatcher.AddEventListener(EventKey.AssetBundleBatchLoadSucess, StatusChanged);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopListening();
    }

    public override void OnButtonDestroy() => StopListening();

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener(EventKey.AssetBundleBatchLoadStart, StatusChanged);
        EventDispatcher.RemoveEventListener(EventKey.AssetBundleBatchLoadSucess, StatusChanged);
    }

    /// <summary>A run started or finished: the button slides in or away to match.</summary>
    public void StatusChanged() => SetVisible(RefreshStatus(), false);

    public override void OnPointerClick(GameObject mainObject)
    {
        base.OnPointerClick(mainObject);
        UIManager.Instance?.ShowUI(UIModuleEnum.UIABDownload);
    }
}
