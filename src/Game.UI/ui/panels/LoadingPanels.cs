using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Asset;

/// <summary>
/// The start-up loading panel: a progress bar with a marker riding on its front and a percentage text under it. The
/// start-up drives it first with an imitated login progress, then with the download progress of the bundles.
/// </summary>
public class UIGameLoading : BaseUI
{
    /// <summary>How far the marker's centre sits behind the bar's front.</summary>
    public const float MarkerBehindFront = 31f;

    /// <summary>Screens wider than 9:16 (width / height above this) scale the canvas with the shrink match mode.</summary>
    public const float PortraitRatio = 0.5625f;

    /// <summary>The imitated login's texts: the texts of these ids in the player's language, the German ones where the table cannot be read.</summary>
    public const string LoginText = "Einloggen...";
    public const string LoginEndText = "Einloggen ...";
    public const string LoginTextId = "Loading_Login", LoginEndTextId = "Loading_LoginEnd";

    /// <summary>The bar, filled horizontally by its fill amount (0 to 1).</summary>
    public Image? m_ProgressBar;

    /// <summary>The bar's width and height, taken when the panel object starts.</summary>
    public Vector2 m_ProgressBarRectTrans;

    /// <summary>The marker that rides on the bar's front.</summary>
    public RectTransform? m_InnerImageRectTrans;

    /// <summary>The marker's anchored position when the panel object starts.</summary>
    public Vector3 m_innerImageStartPos;

    /// <summary>The text under the bar.</summary>
    public Text? m_ProgressText;

    /// <summary>Duration of the imitated loading progress (<see cref="fakeProgress"/>).</summary>
    public float loadingTime = 2f;

    /// <summary>The download progress being shown.</summary>
    [NotCopied] public ProgressInfo? progressInfo;

    /// <summary>The current value of the imitated login progress, 0 to 100.</summary>
    [NotCopied] public float mockLoginProgress;

    /// <summary>The running tween of the imitated login progress, or none.</summary>
    [NotCopied] public Tween? loginTwnner;

    protected override void Start()
    {
        if (m_ProgressBar != null)
        {
            var r = m_ProgressBar.rectTransform.rect;
            m_ProgressBarRectTrans = new Vector2(r.width, r.height);
        }
        if (m_InnerImageRectTrans != null)
        {
            var p = m_InnerImageRectTrans.anchoredPosition;
            m_innerImageStartPos = new Vector3(p.X, p.Y, 0);
        }
        SetProgressValue(0, 0, 0);
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        if (Screen.height > 0 && (float)Screen.width / Screen.height > PortraitRatio)
            UIManager.Instance?.SetScreenMode(CanvasScaler.ScreenMatchMode.Shrink);
    }

    // the login panel's hidden tap code can be entered while the loading panel is shown
    protected override void Update()
    {
        UIGameLogin.OpenDebug();
    }

    /// <summary>
    /// Shows <paramref name="progress"/> percent of item <paramref name="curIndex"/> of <paramref name="totalCount"/>:
    /// "loading...N%" of the whole run, or "N%" of the raw percentage when there is no item count.
    /// </summary>
    public void SetProgressValue(int progress, int curIndex, int totalCount)
    {
        if (m_InnerImageRectTrans == null) return;
        var value = progress / 100f;
        string text;
        if (totalCount != 0)
        {
            value = value / totalCount + (float)curIndex / totalCount;
            text = string.Format(CultureInfo.InvariantCulture, "loading...{0}%", (int)(value * 100));
        }
        else text = string.Format(CultureInfo.InvariantCulture, "{0}%", progress);
        SetProgressValue(value, text);
    }

    /// <summary>Sets the bar to <paramref name="progressValue"/> (0 to 1), moves the marker to its front and shows <paramref name="msg"/>.</summary>
    public void SetProgressValue(float progressValue, string msg)
    {
        if (m_InnerImageRectTrans == null) return;
        if (m_ProgressBar != null) m_ProgressBar.fillAmount = progressValue;
        m_InnerImageRectTrans.anchoredPosition =
            new Vector2(m_ProgressBarRectTrans.X * progressValue - MarkerBehindFront, m_innerImageStartPos.Y);
        if (m_ProgressText != null) m_ProgressText.text = msg;
    }

    /// <summary>Follows a download's progress, once per frame, until it reports success or failure.</summary>
    public void StartProgress(ProgressInfo progressInfo)
    {
        this.progressInfo = progressInfo;
        StartCoroutine(FollowProgress(progressInfo));
    }

    private IEnumerator FollowProgress(ProgressInfo info)
    {
        while (true)
        {
            if (info.sucess || info.fail) yield break;
            if (info.start) SetProgressValue((int)(info.progress * 100), info.curIndex, info.totalCount);
            yield return null;
        }
    }

    /// <summary>Starts the imitated login progress: 0 to 60 over 3 s.</summary>
    public void mockLoginProgressStart()
    {
        loginTwnner?.Kill(false);
        var text = LanguageTool.GetOr(LoginTextId, LoginText);
        loginTwnner = DOTween.To(v =>
            {
                mockLoginProgress = v;
                SetProgressValue(v / 100f, text);
            }, 0f, 60f, 3f)
            .SetTarget(this)
            .OnComplete(() => loginTwnner = null);
    }

    /// <summary>Completes the imitated login progress: from where it stands to 100 over 1 s, then waits 1 s.</summary>
    public IEnumerator mockLoginProgressEnd()
    {
        // stopped where it is, without completing
        loginTwnner?.Kill(false);
        loginTwnner = null;
        var text = LanguageTool.GetOr(LoginEndTextId, LoginEndText);
        DOTween.To(v => SetProgressValue(v / 100f, text), mockLoginProgress, 100f, 1f).SetTarget(this);
        yield return new WaitForSeconds(1f);
    }

    /// <summary>An imitated loading progress: after 0.5 s the bar counts from 0 to 100 % over <see cref="loadingTime"/>.</summary>
    public IEnumerator fakeProgress()
    {
        DOTween.To(v => SetProgressValue((int)v, 0, 0), 0f, 100f, loadingTime).SetDelay(0.5f).SetTarget(this);
        yield return new WaitForSeconds(loadingTime);
    }
}

/// <summary>The full-screen cover faded in and out around the intermediate-scene loader.</summary>
public class UILoading : BaseUI
{
    /// <summary>The cover whose alpha is faded.</summary>
    public Image? FadeImg;

    /// <summary>A bar kept by the template; nothing drives it.</summary>
    public Image? ProgressBar;

    /// <summary>Fades the cover's alpha to <paramref name="endValue"/> over <paramref name="duration"/>, then runs <paramref name="callback"/>.</summary>
    public void FadeIn(float duration, float endValue, Action? callback)
    {
        Fade(duration, endValue, callback);
    }

    /// <summary>As <see cref="FadeIn"/>; after the callback the panel hides with its exit animation.</summary>
    public void FadeOut(float duration, float endValue, Action? callback)
    {
        Fade(duration, endValue, () =>
        {
            callback?.Invoke();
            UIManager.Instance?.HideUI(this, false);
        });
    }

    private void Fade(float duration, float endValue, Action? then)
    {
        if (FadeImg == null)
        {
            // no cover to fade: whoever waits for the fade goes on at once
            then?.Invoke();
            return;
        }
        FadeImg.DOFade(endValue, duration).SetEase(Ease.InCirc).OnComplete(() => then?.Invoke());
    }

    /// <summary>The cover becomes opaque black.</summary>
    public void Reset()
    {
        if (FadeImg != null) FadeImg.color = Engine.Rendering.Color.black;
    }

    public void SetProgressValue(float value) { }
}
