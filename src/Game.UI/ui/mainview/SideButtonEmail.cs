using System.Globalization;
using System.Numerics;
using EventUtil;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The mail button: slides in with the unread count when mail arrives and out when the last unread mail is claimed;
/// a tap opens the first unread mail, or the mail list when nothing is unread.
/// </summary>
public class SideButtonEmail : BaseSideButton
{
    public GameObject? redPointObj;
    public Text? unReadMailNumTxt;
    /// <summary>The icon's animation, running while there is unread mail.</summary>
    public Behaviour? ani;
    public RectTransform? aniRect;

    [NotCopied] private bool _listening;

    protected override void Awake()
    {
        base.Awake();
        _listening = true;
        EventDispatcher.AddEventListener<int>(EventKey.OnUnReadMailNumChange, OnUnReadMailNumChange);
    }

    private void OnUnReadMailNumChange(int count)
    {
        if (this.IsDestroyed) return;
        SetVisible(count > 0, false);
        if (unReadMailNumTxt != null) unReadMailNumTxt.text = count.ToString(CultureInfo.InvariantCulture);
    }

    public override int UnLockLevel() => Table.UnlockConfig.MainUI_Mail;

    public override bool IsEnable() => true;

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        if (aniRect != null) aniRect.localRotation = Quaternion.Identity;
        var count = MailLogic.GetUnReadMail();
        redPointObj?.SetActive(count > 0);
        if (unReadMailNumTxt != null) unReadMailNumTxt.text = count > 0 ? count.ToString(CultureInfo.InvariantCulture) : "";
        if (ani != null) ani.enabled = count > 0;
    }

    public override void OnPointerClick(GameObject mainObject)
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        if (MailLogic.GetUnReadMail() <= 0) UIManager.Instance?.ShowUI(UIModuleEnum.UIMailList);
        else UIManager.Instance?.ShowUI(UIModuleEnum.UIMailDetail, MailLogic.ReadMail());
    }

    public override void OnPointerDown(GameObject mainObject) { }

    public override void OnButtonDestroy()
    {
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener<int>(EventKey.OnUnReadMailNumChange, OnUnReadMailNumChange);
    }
}

/// <summary>The mail button's icon wobble while there is unread mail: a slow swing of a few degrees.</summary>
public class MailIconWobble : MonoBehaviour
{
    [NotCopied] private float _t;

    protected override void Update()
    {
        _t += Time.deltaTime;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(_t * 4) * 0.12f);
    }
}
