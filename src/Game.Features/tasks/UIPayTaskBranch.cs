using System.Globalization;
using EventUtil;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// One row of the task list's pay-task section: a pay task of an owned story package with its icon, name, group
/// progress, its price with the currency's icon on the buy button and, when the shared budget allows, the
/// advertisement discount. Buying flies the price out of the currency's own top-bar item onto the button, shows
/// "- N" rising and then buys the task, which finishes it at once so that the map plays its story cutscene.
/// </summary>
public class UIPayTaskBranch : MonoBehaviour
{
    public const string TemplatePath = UITaskAssignment.PayTaskTemplatePath;

    /// <summary>The row states; a pay row shows <see cref="TaskState.Start_NoTimeBack"/> (offered) and <see cref="TaskState.Fly"/> (being bought).</summary>
    public enum TaskState
    {
        Start_NoTimeBack = 0,
        Start_TimeBack = 1,
        Run_TimeBack = 2,
        Complete = 3,
        Fly = 4,
        Gou = 5,
        ComingSoon = 6,
    }

    public Image? Image_TaskIcon;
    public Text? Text_TaskName;
    public RectTransform? Middle;
    public GameObject? TaskProgressBar;
    public Image? Image_DuTiao1;
    public Text? Text_TaskProgress;
    public GameObject? Start_NoTimeBack, Start_TimeBack, Run_TimeBack, Complete;
    public Image? Image_Gou;

    /// <summary>The flying price: an image with the currency icon "Image_Star" and the text "Text".</summary>
    public Image? Image_Fly;

    /// <summary>The advertisement button (its object is named "AdsButton") and its text.</summary>
    public Button? Ads_Btn;
    public Text? adsDeductText;

    /// <summary>The buy button's anchored y without and with the advertisement offer.</summary>
    public float startY, offeredStartY;

    [NotCopied] public int taskID = int.MinValue;
    [NotCopied] public TaskInfo? taskInfo;
    [NotCopied] public Transform? parent;
    [NotCopied] public UITaskAssignment? uITaskAssignment;
    [NotCopied] public readonly List<object> recyleList = new();
    [NotCopied] public Tween? tw;
    [NotCopied] public Button? Button_CanClick;
    [NotCopied] public TaskState CurrentState = TaskState.ComingSoon;
    [NotCopied] private bool _listening;
    [NotCopied] private TaskAdsOffer? _ads;

    /// <summary>The row's advertisement discount (the same offer and budget as the task rows').</summary>
    public TaskAdsOffer Ads => _ads ??= new TaskAdsOffer { Ads_Btn = Ads_Btn, adsDeductText = adsDeductText };

    public bool isAdsActive => Ads.isAdsActive;
    public int deductStars => Ads.deductStars;

    /// <summary>The icon name of a task currency: 0 stars, 1 coins, 4 crowns; empty for any other.</summary>
    public static string CurrencyIconName(int currencyType) => currencyType switch
    {
        0 => "ui_task_star1",
        1 => "ui_task_coin1",
        4 => "ui_task_star2",
        _ => "",
    };

    private TableTask? Row => Table.Task.Get(taskID);

    // ------------------------------------------------------------------ showing and hiding

    /// <summary>Shows the row for an offered pay task under the pay-task section and fills it.</summary>
    public void OnShow(int taskID, Transform? parent, UITaskAssignment? uta)
    {
        taskInfo = DataManager.Instance.taskInfo;
        if (!_listening)
        {
            _listening = true;
            EventDispatcher.AddEventListener<int>(EventKey.TaskFinished, OnTaskFinished);
        }
        this.taskID = taskID;
        this.parent = parent;
        uITaskAssignment = uta;
        gameObject.name = "PayTask_" + Num(taskID);
        gameObject.SetActive(true);
        InitSelf(taskID, parent);
    }

    /// <summary>Stops listening, gives the loaded sprites back, completes the running tween and forgets the button.</summary>
    public void OnHide()
    {
        StopListening();
        _ads?.Forget();
        foreach (var s in recyleList) GameAssets.ReleaseAsset(s);
        recyleList.Clear();
        if (tw != null)
        {
            tw.Complete();
            tw.Kill();
            tw = null;
        }
        Button_CanClick = null;
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener<int>(EventKey.TaskBuilding, OnTaskFinished);
        EventDispatcher.RemoveEventListener<int>(EventKey.TaskFinished, OnTaskFinished);
    }

    // a task ended (this one bought, or any other): the panel closes so the map can play the cutscene
    private void OnTaskFinished(int id) => UIManager.Instance?.HideUI(UIModuleEnum.UITask, false);

    // ------------------------------------------------------------------ filling

    /// <summary>Icon, name, group progress, the buy button with the full price and the currency's icon, and the advertisement offer.</summary>
    public void InitSelf(int taskID, Transform? parent)
    {
        var row = Table.Task.Get(taskID);
        if (row == null)
        {
            DebugUtil.LogError("未找到task ：" + Num(taskID));
            return;
        }
        if (parent != null)
        {
            transform.SetParent(parent, false);
            transform.SetAsLastSibling();
            transform.localScale = parent.localScale;
        }
        var icon = GetTaskIconPath(row);
        if (icon.Length > 0) SetSprite(Image_TaskIcon, icon);
        if (Text_TaskName != null) Text_TaskName.text = LanguageTool.Get(row.TaskName);
        if (Middle != null) LayoutRebuilder.ForceRebuildLayoutImmediate(Middle);
        ShowGroupProgress(row);

        var buy = OpenSpecifiedButton(TaskState.Start_NoTimeBack);
        var button = buy?.GetComponent<Button>();
        checkAds(buy, taskID);
        var currencyIcon = CurrencyIconName(row.CurrencyType);
        var iconPath = currencyIcon.Length == 0 ? "" : PathMapper.getTaskIconByName(currencyIcon);
        if (iconPath.Length > 0)
        {
            SetSprite(buy?.transform.Find("Image_Reward")?.GetComponent<Image>(), iconPath);
            SetSprite(Image_Fly?.transform.Find("Image_Star")?.GetComponent<Image>(), iconPath);
        }
        var price = buy?.transform.Find("Text_RewardNum")?.GetComponent<Text>();
        if (price != null) price.text = Num(row.Star);
        if (button == null) return;
        button.interactable = true;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => Buy(button));
        Button_CanClick = button;
    }

    private void SetSprite(Image? image, string path)
    {
        var sprite = GameAssets.LoadSprite(path);
        if (sprite == null) return;
        recyleList.Add(sprite);
        if (image != null) image.sprite = sprite;
    }

    /// <summary>A task icon for a name starting with "TaskIcon_", else a furniture-style icon; an empty path is logged.</summary>
    public string GetTaskIconPath(TableTask taskConf)
    {
        var path = UITaskBranch.IconPath(taskConf.Icon);
        if (string.IsNullOrEmpty(path)) DebugUtil.LogError("图片名称错误:" + "TaskIcon_" + "   +   " + Num(taskConf.Id));
        return path ?? "";
    }

    private void ShowGroupProgress(TableTask row)
    {
        if (TaskProgressBar == null) return;
        var rows = Table.Task.GetAll();
        if (row.GroupPre == 0 || rows.Count == 0)
        {
            TaskProgressBar.SetActive(false);
            return;
        }
        int n = 0, bought = 0;
        var tasks = taskInfo ?? DataManager.Instance.taskInfo;
        foreach (var r in rows)
        {
            if (r.GroupPre != row.GroupPre) continue;
            n++;
            if (tasks.PayTaskIsFinshed(r.Id)) bought++;
        }
        if (n <= 1)
        {
            TaskProgressBar.SetActive(false);
            return;
        }
        TaskProgressBar.SetActive(true);
        if (Image_DuTiao1 != null) Image_DuTiao1.fillAmount = (float)bought / n;
        if (Text_TaskProgress != null) Text_TaskProgress.text = Num(bought) + "/" + Num(n);
    }

    /// <summary>Shows the state's object and hides the other five (and the advertisement button); the object shown, none for the placeholder.</summary>
    public GameObject? OpenSpecifiedButton(TaskState state)
    {
        Ads.HideButton();
        GameObject? shown;
        switch (state)
        {
            case TaskState.Start_NoTimeBack: shown = Start_NoTimeBack; break;
            case TaskState.Start_TimeBack: shown = Start_TimeBack; break;
            case TaskState.Run_TimeBack: shown = Run_TimeBack; break;
            case TaskState.Complete: shown = Complete; break;
            case TaskState.Fly: shown = Image_Fly?.gameObject; break;
            case TaskState.Gou: shown = Image_Gou?.gameObject; break;
            case TaskState.ComingSoon: shown = null; break;
            default:
                DebugUtil.LogError("TaskState DisMatch");
                return null;
        }
        CurrentState = state;
        foreach (var e in new[] { Start_NoTimeBack, Start_TimeBack, Run_TimeBack, Complete, Image_Fly?.gameObject, Image_Gou?.gameObject })
            e?.SetActive(e == shown);
        return shown;
    }

    // ------------------------------------------------------------------ the advertisement discount

    /// <summary>The advertisement offer of the buy button.</summary>
    public void checkAds(GameObject? pButtonGO, int pTaskID)
        => Ads.checkAds(pButtonGO?.GetComponent<Button>(), pButtonGO?.transform as RectTransform, pTaskID, offeredStartY, startY, playAds);

    public static bool isTaskAdsAvailable() => TaskAdsDiscount.isTaskAdsAvailable();

    public static TableTaskAds? getTaskAds(int pTaskID) => TaskAdsDiscount.getTaskAds(pTaskID);

    /// <summary>The advertisement button: the task's currency for the lowered price checked, then a video.</summary>
    public void playAds()
    {
        var row = Row;
        if (row == null) return;
        var user = DataManager.Instance.userInfo;
        Ads.playAds(user.GetGoodsIDByTaskCurrencyType(row.CurrencyType), user.GetMoneyByTaskCurrencyType(row.CurrencyType));
    }

    public void resetAds() => Ads.resetAds();

    // ------------------------------------------------------------------ buying

    /// <summary>
    /// The buy action: too little of the currency closes the panel for that currency's shortage tip; otherwise input is
    /// blocked and the price flies out of the currency's top-bar item, "- N" rises over the button, and 0.3 s later the
    /// task is bought.
    /// </summary>
    public void Buy(Button button)
    {
        button.interactable = false;
        var row = Row;
        if (row == null) return;
        var user = DataManager.Instance.userInfo;
        var need = Math.Max(row.Star - Ads.deductStars, 0);
        var goodsId = user.GetGoodsIDByTaskCurrencyType(row.CurrencyType);
        if (user.GetMoneyByTaskCurrencyType(row.CurrencyType) < need)
        {
            UIManager.Instance?.HideUI(UIModuleEnum.UITask, true);
            UIManager.Instance?.ShowUI(UIModuleEnum.UINotEnoughCurrencyTips, goodsId, "NotEnough_star_Title");
            return;
        }
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        UIManager.Instance?.MaskUI(true, "");
        var reward = button.transform.Find("Image_Reward");
        var target = reward != null ? reward.position : button.transform.position;
        var element = button.gameObject;
        var landed = false;
        void Landed()
        {
            if (landed) return;
            landed = true;
            AfterFlight(element, goodsId, need);
        }
        var bar = UICommonLogic.Instance?.m_UITopBar;
        var fly = new TopBarFlyData(target, goodsId, need, true, TopBarFlyType.Virtual, null, Landed);
        var flies = bar != null && !bar.IsDestroyed && need != 0 && bar.GetTopBarItem(fly.Type) != null;
        if (flies) bar!.Fly(fly);
        resetAds();
        if (!flies) Landed();
    }

    private void AfterFlight(GameObject buyElement, int goodsId, int need)
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_starbeused ?? "");
        OpenSpecifiedButton(TaskState.Fly);
        if (Image_Fly != null)
        {
            var rt = Image_Fly.rectTransform;
            var from = ((RectTransform)buyElement.transform).anchoredPosition;
            rt.anchoredPosition = from;
            tw = rt.DOAnchorPosY(from.Y + 40, 0.5f);
            Image_Fly.color = Image_Fly.color with { a = 1 };
            Image_Fly.DOFade(0.5f, 0.4f);
            var text = Image_Fly.transform.Find("Text")?.GetComponent<Text>();
            if (text != null)
            {
                text.text = "- " + Num(need);
                text.color = text.color with { a = 1 };
                text.DOFade(0.5f, 0.4f);
            }
        }
        var user = DataManager.Instance.userInfo;
        HoldBack(user, goodsId, need);
        CommonUtil.DelayCall(0.3f, () =>
        {
            HoldBack(user, goodsId, -need);
            (taskInfo ?? DataManager.Instance.taskInfo).StartPayTask(taskID, need);
            UIManager.Instance?.MaskUI(false, "");
        });
    }

    /// <summary>
    /// Holds back what the top bar shows of the currency that was just paid, until the purchase takes it: stars and
    /// crowns have a counter of their own, coins only fly.
    /// </summary>
    public static void HoldBack(UserInfo user, int goodsId, int amount)
    {
        var ids = Table.GoodsId;
        if (goodsId == ids.Star) user.UnIncludeStar += amount;
        else if (goodsId == ids.Crown) user.UnIncludeCrown += amount;
    }

    /// <summary>Plays the state "Button" of the buy button's animator, when it has one.</summary>
    public void PlayAnimator() => Start_NoTimeBack?.GetComponent<Engine.Animation.Animator>()?.Play("Button");

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
