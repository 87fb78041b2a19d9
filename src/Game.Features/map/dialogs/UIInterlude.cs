using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// A full-screen caption between story scenes: the background fades in, the localised caption shows once it is
/// opaque, and when the panel hides the caption goes and the background fades out. Opened with one argument, the
/// caption's text id; its enter and exit animations are these fades.
/// </summary>
public class UIInterlude : BaseUI
{
    public const string PanelName = UIModuleEnum.UIInterlude;

    public Image? img_bg;
    public Text? Txt_content;
    /// <summary>Length of each fade in seconds.</summary>
    public float duration = 0.4f;
    [NotCopied] public string content = "";
    [NotCopied] private Action? animCallback;
    [NotCopied] private Tween? animTweener;

    /// <summary>A fade is under way.</summary>
    public bool Fading => animTweener is { } t && t.IsActive();

    public override void OnAwake()
    {
        img_bg?.GetComponent<Button>()?.onClick.AddListener(Sure);
    }

    public override void InitData(object?[]? objs)
    {
        content = objs is { Length: > 0 } && objs[0] is string s ? s : "";
    }

    public override void OnShowBegin()
    {
        if (Txt_content != null) Txt_content.text = "";
        if (img_bg != null)
        {
            var c = img_bg.color;
            c.a = 0f;
            img_bg.color = c;
        }
    }

    /// <summary>The enter fade eases in to opaque, the exit fade eases out to clear; the callback runs once when it ends.</summary>
    public override void PlayAnimation(Action? callBack, bool isEnter)
    {
        animTweener?.Kill(false);
        animTweener = null;
        animCallback = callBack;
        if (img_bg == null)
        {
            Finish();
            return;
        }
        animTweener = img_bg.DOFade(isEnter ? 1f : 0f, duration).SetEase(isEnter ? Ease.InQuad : Ease.OutQuad).OnComplete(Finish);
    }

    private void Finish()
    {
        animTweener = null;
        var callback = animCallback;
        animCallback = null;
        callback?.Invoke();
    }

    public override void OnShowEnd()
    {
        if (Txt_content != null) Txt_content.text = LanguageTool.Get(content);
    }

    public override void OnHideBegin()
    {
        if (Txt_content != null) Txt_content.text = "";
    }

    public override void OnHideEnd()
    {
        if (Txt_content != null) Txt_content.text = "";
        var running = animTweener;
        if (running != null && running.IsActive())
        {
            running.Complete();
            running.Kill(false);
        }
    }

    /// <summary>The panel's button: hides it with its exit fade.</summary>
    public void Sure() => Hide(false);
}
