using System.Globalization;
using System.Numerics;
using EventUtil;
using Engine.Animation;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The speed-up window of one building task, opened with the task id: the heroine, the remaining build time counting
/// down ("HH:MM:SS", hours without a bound), and the offers to finish the build at once for the task's coin price or
/// for a card; once the time is up (or bought off) only the complete button shows, which ends the task. A speed-up
/// closes the window and turns the map camera to the task's spot, where the build-time bubble offers the complete
/// button; too few coins open the title tip, too few cards the shop.
/// </summary>
public class UIFinishTask : BaseUI
{
    public const string PanelName = UIModuleEnum.UIFinishTask;

    /// <summary>The heroine's sprite-clip figure and the clip it plays.</summary>
    public const string HeroinePath = "Roles/1s/nvzhu/nvzhu_1_SkeletonData";
    public const string HeroineClip = "idle";

    /// <summary>The shop's opening source for a card speed-up without enough cards.</summary>
    public const int ShopSource = 5;

    public Text? txt_time;
    public Button? Button_NeedCoin, Button_NeedCard, Button_Complete, Button_Close;
    public Text? Text_CoinConsumeNum, Text_CardConsumeNum;
    public SkeletonGraphic? heroine;

    /// <summary>Seconds of the camera's move and zoom to the task's spot after a speed-up.</summary>
    public float camSpeed = 0.3f, sizeSpeed = 0.3f;

    [NotCopied] public int taskId;
    [NotCopied] public bool isComplete;
    [NotCopied] public int lastTime = int.MinValue;

    /// <summary>The card price of a speed-up and the cards the player held when the window opened.</summary>
    [NotCopied] public int cardPrice, cardsAtOpening;

    [NotCopied] private bool _listening;

    private static TaskInfo Tasks => DataManager.Instance.taskInfo;

    /// <summary>The time format of the window and the bubbles: hours (as many digits as they take), minutes and seconds, two digits each; "00:00:00" for 0 or less.</summary>
    public static string TimeText(int seconds)
    {
        if (seconds <= 0) return "00:00:00";
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", seconds / 3600, seconds % 3600 / 60, seconds % 60);
    }

    public override void InitData(object?[]? objs)
    {
        taskId = objs is { Length: > 0 } && objs[0] is int id ? id : 0;
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        ShowHeroine();
        var left = Tasks.TaskLeftTime(taskId);
        lastTime = left;
        if (!_listening)
        {
            _listening = true;
            EventDispatcher.AddEventListener<int>(EventKey.TaskFinished, OnTaskFinished);
        }
        Bind(Button_Close, () => Hide(false));
        if (left <= 0)
        {
            ShowComplete();
            return;
        }
        isComplete = false;
        SetTime(left);
        var row = Table.Task.Get(taskId);
        var user = DataManager.Instance.userInfo;
        cardPrice = Table.GameConst.ServeCardUse;
        cardsAtOpening = user.Card;
        if (Text_CoinConsumeNum != null) Text_CoinConsumeNum.text = Num(row?.SpeedUp ?? 0);
        if (Text_CardConsumeNum != null) Text_CardConsumeNum.text = Num(cardsAtOpening) + " / " + Num(cardPrice);
        Button_NeedCoin?.gameObject.SetActive(true);
        Button_NeedCard?.gameObject.SetActive(true);
        Button_Complete?.gameObject.SetActive(false);
        Bind(Button_NeedCoin, OnCoinClick);
        Bind(Button_NeedCard, OnCardClick);
    }

    private void ShowHeroine()
    {
        if (heroine == null) return;
        var data = FinishTaskHeroine.Load(HeroinePath);
        heroine.gameObject.SetActive(data != null);
        if (data == null) return;
        heroine.skeletonDataAsset = data;
        heroine.Initialize(true);
        heroine.MatchRectTransformWithBounds();
        heroine.AnimationState?.SetAnimation(0, HeroineClip, false);
    }

    protected override void Update()
    {
        if (isComplete) return;
        var left = Tasks.TaskLeftTime(taskId);
        if (left != lastTime)
        {
            lastTime = left;
            SetTime(left);
        }
        if (left <= 0) ShowComplete();
    }

    private void SetTime(int seconds)
    {
        if (txt_time != null) txt_time.text = TimeText(seconds);
    }

    // only the complete button, which ends the task
    private void ShowComplete()
    {
        isComplete = true;
        SetTime(0);
        Button_NeedCoin?.gameObject.SetActive(false);
        Button_NeedCard?.gameObject.SetActive(false);
        Button_Complete?.gameObject.SetActive(true);
        Bind(Button_Complete, () => Tasks.EndTask(taskId));
    }

    private void OnTaskFinished(int id)
    {
        if (id == taskId) Hide(false);
    }

    /// <summary>The coin speed-up: too few coins open the title tip and spend nothing; otherwise the task is sped up, the window closes and the camera turns to the task.</summary>
    public void OnCoinClick()
    {
        var row = Table.Task.Get(taskId);
        var price = row?.SpeedUp ?? 0;
        var ui = UIManager.Instance;
        if (DataManager.Instance.userInfo.Coins < price)
        {
            ui?.HideUI(this, true);
            ui?.ShowUI(UIModuleEnum.UICommonTipWithTitle, LanguageTool.Get("Tips_Title"), LanguageTool.Get("NotEnough_Coin_Content"),
                LanguageTool.Get("Button_ok"), (Action)(() => UIManager.Instance?.HideUI(UIModuleEnum.UICommonTipWithTitle, true)));
            return;
        }
        ShowCompleteButtonOnly();
        Tasks.TaskSkipTime(taskId, "Coin");
        ui?.HideUI(this, true);
        MoveCamera(taskId, camSpeed, sizeSpeed);
    }

    /// <summary>
    /// The card speed-up, decided by the cards held at the tap: with enough the task is sped up, and only when it was
    /// does the window show its complete state, close and turn the camera to the task; otherwise the window closes
    /// and the shop opens.
    /// </summary>
    public void OnCardClick()
    {
        var ui = UIManager.Instance;
        if (DataManager.Instance.userInfo.Card >= cardPrice)
        {
            Tasks.TaskSkipTime(taskId, "Card");
            if (SpedUp(taskId))
            {
                UICommonLogic.Instance?.m_UITopBar?.Refresh();
                ShowCompleteButtonOnly();
                ui?.HideUI(this, true);
                MoveCamera(taskId, camSpeed, sizeSpeed);
                return;
            }
        }
        ui?.HideUI(this, true);
        ui?.ShowUI(UIModuleEnum.UIShop, ShopSource);
    }

    // a sped-up task keeps its build entry with the start -1
    private static bool SpedUp(int taskId) => Tasks.buildingTask.TryGetValue(taskId, out var start) && start == -1;

    private void ShowCompleteButtonOnly()
    {
        Button_Complete?.gameObject.SetActive(true);
        Button_NeedCoin?.gameObject.SetActive(false);
        Button_NeedCard?.gameObject.SetActive(false);
    }

    /// <summary>The map camera looks at the task's spot and zooms to its size; a spot without four values is logged and the camera stays.</summary>
    public static void MoveCamera(int taskId, float camSpeed, float sizeSpeed)
    {
        var v = Table.Task.Get(taskId)?.CamPosSize;
        if (v is not { Length: 4 })
        {
            DebugUtil.LogError("TaskID:" + Num(taskId) + "  CamPosSize . length != 4");
            return;
        }
        MapManager.LookAtPos(new Vector3(v[0], v[1], v[2]), camSpeed);
        MapManager.SetCamSize(v[3], sizeSpeed);
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        Button_NeedCoin?.onClick.RemoveAllListeners();
        Button_NeedCard?.onClick.RemoveAllListeners();
        Button_Complete?.onClick.RemoveAllListeners();
        Button_Close?.onClick.RemoveAllListeners();
        StopListening();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopListening();
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener<int>(EventKey.TaskFinished, OnTaskFinished);
    }

    private static void Bind(Button? b, Action action)
    {
        if (b == null) return;
        b.onClick.RemoveAllListeners();
        b.interactable = true;
        b.onClick.AddListener(() => action());
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
