using System.Globalization;
using Engine.Runtime;
using Engine.UI;
using EventUtil;

/// <summary>
/// The progress panel of the background download "ABDownload/UIABDownload": every 15 frames it shows which bundle of
/// the run is loading ("i/N", counted from 1) and how far the current one has come; it closes itself when the run has
/// finished, and its OK image closes it.
/// </summary>
public class UIABDownload : BaseUI
{
    public const string PanelName = UIModuleEnum.UIABDownload;

    /// <summary>The panel refreshes on frames whose number is a multiple of this.</summary>
    public const int RefreshFrames = 15;

    public const string ProgressFormat = "{0}/{1}";

    public Text? m_TitleText, m_ContentText, m_ProgressText;
    public Image? m_ProgressImage, m_FlagImage, m_ProgressBg;
    public GameObject? m_OkBtnObj;
    public QuietDownLoadManager.LoadingStatus m_CurrentLoadingStatus, m_TempLoadingStatus;

    [NotCopied] private bool _listening;

    protected override void Start()
    {
        base.Start();
        if (m_OkBtnObj != null) UIEventListener.Get(m_OkBtnObj).onClick = OkBtnClick;
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        SetOkTouchable(true);
        Refresh(true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener(EventKey.AssetBundleBatchLoadSucess, DownloadFinished);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopListening();
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener(EventKey.AssetBundleBatchLoadSucess, DownloadFinished);
    }

    private void SetOkTouchable(bool on)
    {
        var image = m_OkBtnObj != null ? m_OkBtnObj.GetComponent<Image>() : null;
        if (image != null) image.raycastTarget = on;
    }

    /// <summary>The OK image: it stops taking touches and the panel hides.</summary>
    public void OkBtnClick(GameObject? go)
    {
        SetOkTouchable(false);
        Hide(false);
    }

    /// <summary>The run has finished: the panel hides.</summary>
    public void DownloadFinished() => Hide(false);

    protected override void Update()
    {
        if (Time.frameCount % RefreshFrames == 0) Refresh(false);
    }

    /// <summary>The bar and the count of the present run; nothing while no run exists.</summary>
    public void Refresh(bool quiet)
    {
        var info = QuietDownLoadManager.Instance.GetProgressInfo();
        if (info == null) return;
        if (m_ProgressImage != null) m_ProgressImage.fillAmount = info.curProgress;
        if (m_ProgressText != null)
            m_ProgressText.text = string.Format(CultureInfo.InvariantCulture, ProgressFormat, info.curIndex + 1, info.totalCount);
        if (!quiet) EngineLog.Info("----------------------------:" + info.curProgress.ToString(CultureInfo.InvariantCulture));
    }
}
