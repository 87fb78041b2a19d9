using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Asset;
using Framework.Tables;

/// <summary>One reward cell of a mail: the goods it shows, its icon and its count.</summary>
public class MailReward
{
    public GameObject? Go;
    public int GoodsId;
    public Image? Icon;
    public Text? _numTxt;
}

/// <summary>
/// One mail shown as a letter that unfolds part by part. From the inbox its Get button claims the mail
/// (<see cref="MailClaim"/>): the rewards are granted at the tap, their icons fly into the top bar and the letter folds
/// away when the last has landed. From the mail list it is a read-only view with an OK and a delete button. Every
/// opening builds a new panel; it is destroyed when it has hidden.
/// </summary>
public class UIMailDetail : BaseUI
{
    [NotCopied] public MailData? _mailData;
    [NotCopied] public bool _isFromMailList;
    [NotCopied] public bool _isClicked;
    [NotCopied] public List<MailReward> _rewardList = new();

    public SkeletonGraphic? normalLetter, festiveLetter;
    public Image? photo;
    public Text? titleText, contentText, senderText, yoursText;
    public RectTransform? contentRect, titleRect, senderRect, yoursRect, photoRect, rewardRow, btnGetRect, fromMailListObj;
    public Button? btnGet, btnOk, btnDelete;
    public GameObject? rewardTemplate;

    public float delayContent = 0.35f, delayTitle = 0.25f, delayYours = 0.45f, delaySender = 0.5f, delayPhoto = 0.3f, delayReward = 0.55f, delayBtnGet = 0.65f;
    public float revertDelayContent = 0.1f, revertDelayTitle = 0.15f, revertDelayYours = 0.05f, revertDelaySender = 0f, revertDelayPhoto = 0.15f, revertDelayReward = 0.05f, revertDelayBtnGet = 0f;

    /// <summary>How long the letter takes to fold before the panel hides (real time).</summary>
    public const float FoldTime = 1f;

    /// <summary>How far right of the letter's middle the title sits beside a photo.</summary>
    public const float TitleBesidePhoto = 50;

    [NotCopied] public float animationDelay;
    [NotCopied] private Sprite? _photoSprite;
    [NotCopied] private readonly List<Sequence> _delays = new();

    /// <summary>The letter animation of the look in use (none before the panel shows).</summary>
    [NotCopied] public SkeletonGraphic? letter;

    public override void OnAwake()
    {
        btnGet?.onClick.AddListener(OnBtnGetClick);
        btnOk?.onClick.AddListener(FromMailListClickOk);
        btnDelete?.onClick.AddListener(FromMailLisClickDelete);
    }

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        // a panel object may come back from the template cache: nothing of its last mail stays
        _isClicked = false;
        _mailData = null;
        _isFromMailList = false;
        if (objs == null || objs.Length == 0) return;
        _mailData = objs[0] as MailData;
        _isFromMailList = objs.Length >= 2 && objs[1] is true;
    }

    /// <summary>The parts that unfold, each with its reveal delay and fold-away delay.</summary>
    private IEnumerable<(RectTransform? part, float reveal, float revert)> Parts() => new[]
    {
        (contentRect, delayContent, revertDelayContent), (titleRect, delayTitle, revertDelayTitle),
        (yoursRect, delayYours, revertDelayYours), (senderRect, delaySender, revertDelaySender),
        (photoRect, delayPhoto, revertDelayPhoto), (rewardRow, delayReward, revertDelayReward),
        (btnGetRect, delayBtnGet, revertDelayBtnGet), (fromMailListObj, delayBtnGet, revertDelayBtnGet),
    };

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        var festive = MailLooks.IsFestive;
        letter = festive ? festiveLetter : normalLetter;
        normalLetter?.gameObject.SetActive(!festive);
        festiveLetter?.gameObject.SetActive(festive);
        btnGetRect?.gameObject.SetActive(!_isFromMailList);
        fromMailListObj?.gameObject.SetActive(_isFromMailList);
        animationDelay = _isFromMailList ? 0.5f : 0.2f;
        if (letter != null)
        {
            letter.AnimationState?.SetAnimation(0, MailArt.Idle2, false);
            foreach (var (part, _, _) in Parts()) ScaleX(part, 0);
        }
        SoundPlay.PlaySFX(Table.Sound.sfx_letter ?? "");
        if (_mailData != null) Fill(_mailData);
        else
        {
            foreach (var t in new[] { titleText, contentText, senderText, yoursText })
                if (t != null) t.text = "null";
            foreach (var cell in _rewardList) cell.Go?.SetActive(false);
        }
        if (letter != null) Later(animationDelay, () => { if (this != null && letter != null) letter.AnimationState?.SetAnimation(0, MailArt.Open2, false); });
        foreach (var (part, reveal, _) in Parts())
        {
            var p = part;
            Later(reveal + animationDelay, () => ScaleX(p, 1));
        }
    }

    // a delayed call on real time, stopped when the panel goes
    private void Later(float delay, Action call) => _delays.Add(DOVirtual.DelayedCall(delay, call));

    protected override void OnDestroy()
    {
        foreach (var d in _delays) d.Kill();
        _delays.Clear();
        ReleasePhoto();
    }

    private static void ScaleX(RectTransform? part, float x)
    {
        if (part == null || part.IsDestroyed) return;
        var s = part.localScale;
        part.localScale = new Vector3(x, s.Y, s.Z);
    }

    private void Fill(MailData mail)
    {
        ReleasePhoto();
        _photoSprite = string.IsNullOrEmpty(mail.Photo) ? null : Res.LoadResource<Sprite>(PathMapper.getPhotoIconByName(mail.Photo));
        if (photo != null)
        {
            photo.sprite = _photoSprite;
            photo.gameObject.SetActive(_photoSprite != null);
        }
        // without a photo the title takes the middle of the letter
        if (titleRect != null) titleRect.anchoredPosition = new Vector2(_photoSprite != null ? TitleBesidePhoto : 0, titleRect.anchoredPosition.Y);
        if (titleText != null) titleText.text = Text(mail.Title);
        if (contentText != null) contentText.text = Text(mail.Content);
        if (senderText != null) senderText.text = Text(mail.Sender);
        if (yoursText != null) yoursText.text = Text(mail.Yours);
        var rewards = mail.Reward ?? new List<Triangle<int, int, int>>();
        while (_rewardList.Count < rewards.Count && rewardTemplate != null && rewardRow != null)
            _rewardList.Add(Cell(Instantiate(rewardTemplate, rewardRow, false)));
        for (var i = 0; i < _rewardList.Count; i++)
        {
            if (i < rewards.Count && rewards[i] != null) FillCell(_rewardList[i], rewards[i]);
            else _rewardList[i].Go?.SetActive(false);
        }
    }

    private static string Text(string? id) => id == null ? "" : LanguageTool.Get(id);

    private static MailReward Cell(GameObject go) => new()
    {
        Go = go,
        Icon = go.transform.Find("Icon")?.GetComponent<Image>(),
        _numTxt = go.transform.Find("Num")?.GetComponent<Text>(),
    };

    /// <summary>Fills a cell from a reward (goods id, count, item id); goods without a goods-table row get no cell.</summary>
    public static void FillCell(MailReward cell, Triangle<int, int, int> reward)
    {
        cell.Go?.SetActive(true);
        if (Table.Goods.Get(reward.V1) == null)
        {
            DebugUtil.LogError("error goods id" + reward.V1.ToString(CultureInfo.InvariantCulture));
            cell.Go?.SetActive(false);
            return;
        }
        cell.GoodsId = reward.V1;
        if (cell.Icon != null) cell.Icon.sprite = CommonUtil.GetItemSprite(reward);
        var count = reward.V1 == Table.GoodsId.NoInterstitialAd ? 1 : reward.V2;
        if (cell._numTxt != null) cell._numTxt.text = "x" + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The Get button: claims the mail once, flies its goods into the top bar, then folds the letter away.</summary>
    public void OnBtnGetClick()
    {
        if (_isClicked)
        {
            UIManager.Instance?.HideUI(this, true);
            return;
        }
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        _isClicked = true;
        if (_mailData == null)
        {
            CloseMailDetail();
            return;
        }
        var granted = MailClaim.Claim(_mailData);
        var bar = UICommonLogic.Instance?.m_UITopBar;
        var flights = new List<TopBarFlyData>();
        foreach (var (goodsId, count) in granted)
        {
            if (CommonUtil.GetTopbarType(goodsId) == TopBarType.None) continue;
            var icon = _rewardList.FirstOrDefault(c => c.GoodsId == goodsId && c.Go != null && c.Go.activeSelf)?.Icon;
            flights.Add(new TopBarFlyData(icon != null ? icon.transform.position : Vector3.Zero, goodsId, count, false, TopBarFlyType.Normal, null));
        }
        if (flights.Count > 0 && bar != null && !bar.IsDestroyed)
        {
            bar.Fly(flights, () => { if (this != null && !this.IsDestroyed) CloseMailDetail(); });
            return;
        }
        CloseMailDetail();
    }

    /// <summary>Folds the letter part by part and hides the panel after <see cref="FoldTime"/> (real time).</summary>
    public void CloseMailDetail()
    {
        letter?.AnimationState?.SetAnimation(0, MailArt.Close, false);
        foreach (var (part, _, revert) in Parts())
        {
            var p = part;
            Later(revert, () => ScaleX(p, 0));
        }
        Later(FoldTime, () => { if (this != null && !this.IsDestroyed) UIManager.Instance?.HideUI(this, false); });
    }

    /// <summary>The list view's OK: folds the letter away.</summary>
    public void FromMailListClickOk() => CloseMailDetail();

    /// <summary>The list view's delete: the archive entry goes (the inbox is not touched), then the letter folds away.</summary>
    public void FromMailLisClickDelete()
    {
        if (_mailData != null) MailLogic.DelLocalMailData(_mailData.LocalUniqueId);
        CloseMailDetail();
    }

    public override void OnHideEnd() => ReleasePhoto();

    private void ReleasePhoto()
    {
        if (_photoSprite == null) return;
        GameAssets.ReleaseAsset(_photoSprite);
        _photoSprite = null;
    }
}

/// <summary>Which look the mail windows take: the festive one while the theme activity is showing.</summary>
public static class MailLooks
{
    public static bool IsFestive => ActivityManager.Instance.ThemeActivity.IsShow;
}
