using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Rendering.Text;
using Engine.UI;
using Engine.Runtime;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The piggy bank's side button: shown while a bank is open, with the coins held (at most the capacity, "Piggy_full"
/// once full) and the count-down to the bank's end (device clock), at which it slides out. It shakes from the bank's
/// minimum coins on. A tap opens the bank panel. Every 15th frame it follows the bank: it goes when no bank is open
/// and refreshes its figures otherwise.
/// </summary>
public class SideButtonPiggyBank : ActivitySideButton
{
    public Text? m_PiggyCoinText;
    public GameObject? m_CountDownObj;
    public SideButtonShake? m_ShakeAni;
    public SkeletonGraphic? m_Piggy;

    [NotCopied] private bool _shown;

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    public override bool IsEnable()
    {
        var record = Record;
        if (m_PiggyCoinText != null) m_PiggyCoinText.text = record.PiggyBankCoin.ToString(CultureInfo.InvariantCulture);
        var now = CommonUtil.GetTimeStamp(false);
        m_CountDownObj?.SetActive(countDown != null && now < countDown.m_EndTime);
        TablePiggyBank? bank;
        try
        {
            var id = CommonUtil.IsOpenedPiggyBank();
            bank = id == -1 ? null : Table.PiggyBank.Get(id);
        }
        catch (TableLoadException e)
        {
            EngineLog.Error("SideButtonPiggyBank: the piggy banks cannot be read, the button stays hidden: " + e.Message);
            bank = null;
        }
        if (bank == null)
        {
            Shake(false);
            _shown = false;
            return false;
        }
        var capacity = PiggyBankRules.Capacity(bank);
        var coins = Math.Clamp(record.PiggyBankCoin, 0, capacity);
        var end = record.PiggyBankReward.TryGetValue(bank.Id, out var e2) ? e2 : -1;
        if (now < end)
        {
            m_CountDownObj?.SetActive(true);
            countDown?.SetData(end, () => SetVisible(false, false), false);
        }
        if (m_PiggyCoinText != null)
            m_PiggyCoinText.text = coins >= capacity ? LanguageTool.Get("Piggy_full") : coins.ToString(CultureInfo.InvariantCulture);
        Shake(record.PiggyBankCoin >= bank.MinCollectCoin);
        _shown = true;
        return true;
    }

    private void Shake(bool on)
    {
        if (m_ShakeAni == null) return;
        m_ShakeAni.enabled = on;
        if (!on) m_ShakeAni.ResetRotation();
    }

    public override void OnPointerClick(GameObject mainObject)
    {
        base.OnPointerClick(mainObject);
        UIManager.Instance?.ShowUI(UIModuleEnum.UIPiggyBank);
    }

    protected override void Update()
    {
        if (!IsCheckFrame || !MainRect.gameObject.activeInHierarchy) return;
        var was = _shown;
        if (!IsEnable() && was) SetVisible(false, false);
    }
}

/// <summary>A side button's shake: a short wobble every two seconds of game time; off, the rotation is zero.</summary>
public class SideButtonShake : MonoBehaviour
{
    public const float Period = 2f, WobbleTime = 0.5f, Angle = 10f;

    [NotCopied] private float _time;

    protected override void Update()
    {
        _time = (_time + Time.deltaTime) % Period;
        var angle = _time < WobbleTime ? Angle * MathF.Sin(_time / WobbleTime * 4 * MathF.PI) * (1 - _time / WobbleTime) : 0;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }

    /// <summary>Puts the button upright again.</summary>
    public void ResetRotation()
    {
        _time = 0;
        transform.localRotation = Quaternion.Identity;
    }
}
