using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The ball race's panel, a queued pop-up: the racers' balls on their track (the player's first), the milestone gifts
/// beside it, the time left, and buttons for help, for playing the next level and for previewing the final prize.
/// Each showing refreshes the race (the player's progress, saved) and rebuilds the view; every milestone that has
/// become takeable is taken as the panel shows, in row order, each with its reward box.
/// </summary>
public class UIBallActivity : StackBaseUI
{
    public const string AvatarPreviewPanel = "UIAvatarPreview";

    public List<BallPlayerItem> playerBallItems = new();
    public List<BallRewardItem> ballRewardItems = new();
    public float oneLevelHeight;
    public float endPointY;
    public GameObject? gotoLevelObj;
    public UICountDown? countDown;
    public Text? endText;
    public GameObject? helpBtn;
    public Button? previewBtn;
    public Button? closeBtn;
    public Vector3 camPos;
    public float camSize;
    public UIUnlockTip.Corner helpTipCorner = UIUnlockTip.Corner.LowerLeft;

    /// <summary>The lanes of the racers, hidden beyond the number of balls.</summary>
    public List<GameObject> laneObjs = new();

    /// <summary>The least distance between two gifts beside the track.</summary>
    public float giftSpacing;

    private static BallActivityLogic Logic => ActivityManager.Instance.BallActivityLogic;

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        UIKit.BindClick(gotoLevelObj?.GetComponent<Button>(), GoToLevel);
        UIKit.BindClick(helpBtn?.GetComponent<Button>(), OnClickHelp);
        UIKit.BindClick(previewBtn, OnClickPreview);
        UIKit.BindClick(closeBtn, () => Hide(false));
        var logic = Logic;
        if (!logic.IsBallGmTableInit()) return;
        ServerDataManager.Instance.activityInfo.GetActivityId(BallActivityLogic.ActivityType, out var item);
        if (item == null) return;
        var end = LanguageTool.Get("UI_Ball_Event_End");
        if (item.activity_end - GetServerOrLocalTime() < 1)
        {
            if (endText != null) endText.text = end;
            countDown?.gameObject.SetActive(false);
        }
        else
        {
            if (endText != null) endText.text = "";
            countDown?.gameObject.SetActive(true);
            countDown?.SetData(item.activity_end, () => { if (endText != null) endText.text = end; }, true);
        }
        logic.UpdPlayerProcess(false);
        var balls = logic.GetBallTextureList();
        var progress = logic.GetProcessList();
        for (var i = 0; i < playerBallItems.Count; i++)
        {
            var marker = playerBallItems[i];
            if (i >= balls.Count)
            {
                marker.gameObject.SetActive(false);
                continue;
            }
            var steps = i < progress.Count ? progress[i] : 0;
            marker.SetData(balls[i], steps);
            MoveTo(marker, oneLevelHeight * steps);
        }
        for (var i = 0; i < laneObjs.Count; i++) laneObjs[i].SetActive(i < balls.Count);
        var rows = GMTable.Ball.GetAll() ?? new List<GMTableBall>();
        var endPoint = logic.GetEndPointLevelNum();
        var below = float.MinValue;
        for (var i = 0; i < ballRewardItems.Count; i++)
        {
            var gift = ballRewardItems[i];
            gift.gameObject.SetActive(i < rows.Count);
            if (i >= rows.Count) continue;
            // each gift stands beside the track at its milestone's step, at least a gift's room above the one before
            below = MathF.Max(MathF.Min(oneLevelHeight * rows[i].ProcessNum, endPointY), below + giftSpacing);
            MoveTo(gift, below);
            gift.SetData(rows[i]);
        }
        var arrived = progress.Count > 0 && progress[0] >= endPoint;
        if (arrived && playerBallItems.Count > 0) MoveTo(playerBallItems[0], endPointY);
        gotoLevelObj?.SetActive(!arrived);
    }

    private static void MoveTo(Component item, float y)
    {
        var rt = (RectTransform)item.transform;
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
    }

    /// <summary>The server time once one above 100 is known, else the device clock.</summary>
    public static int GetServerOrLocalTime()
    {
        var server = SystemClock.ServerTime;
        return server > 100 ? server : SystemClock.Now;
    }

    /// <summary>The help bubble beside the help button.</summary>
    public void OnClickHelp()
    {
        CommonUtil.PlayCommonBtnSound();
        var at = helpBtn != null ? helpBtn.transform.position : Vector3.Zero;
        UIManager.Instance?.ShowUI(UIUnlockTip.PanelName, LanguageTool.Get("UI_Ball_HelpTip"), at, helpTipCorner);
    }

    /// <summary>The play button: the panel hides at once without releasing the queue and the next main level starts.</summary>
    public void GoToLevel()
    {
        CommonUtil.PlayCommonBtnSound();
        stopPop = true;
        Hide(true);
        LevelManager.Instance?.EnterGamePlay();
    }

    /// <summary>The final prize's preview: the avatar of the last milestone, or its furniture styles on the map.</summary>
    public void OnClickPreview()
    {
        var rows = GMTable.Ball.GetAll();
        if (rows == null || rows.Count == 0) return;
        var (avatar, styles) = PreviewOf(rows[^1].Reward);
        if (avatar != 0)
        {
            UIManager.Instance?.PushUI(AvatarPreviewPanel, avatar);
            return;
        }
        if (styles.Count > 0) UIManager.Instance?.PushUI(CommonUtil.PreviewFurniturePanel, styles, new KeyValuePair<Vector3, float>(camPos, camSize));
    }

    /// <summary>
    /// What a reward previews: the item of its first avatar triple (0 when that item is 0 or there is none), else
    /// the furniture styles it holds, as skin group to style index, the first style of each group.
    /// </summary>
    public static (int avatar, Dictionary<int, int> styles) PreviewOf(List<Triangle<int, int, int>>? reward)
    {
        var styles = new Dictionary<int, int>();
        if (reward == null) return (0, styles);
        var ids = Table.GoodsId;
        var avatar = reward.FirstOrDefault(g => g != null && g.V1 == ids.Avatar);
        if (avatar != null && avatar.V3 != 0) return (avatar.V3, styles);
        foreach (var g in reward)
        {
            if (g == null || g.V1 != ids.Skin) continue;
            var split = DataTransfer.SkinIdAndIndex(g.V3);
            styles.TryAdd(split.field1, split.field2);
        }
        return (0, styles);
    }
}

/// <summary>A racer's marker on the track: the ball's picture and, when the template has one, its progress.</summary>
public class BallPlayerItem : MonoBehaviour
{
    public Image? icon;
    public Text? processText;

    public void SetData(string ballTextureName, int process)
    {
        gameObject.SetActive(true);
        if (icon != null) icon.sprite = UIBallSelect.LoadBall(ballTextureName);
        if (processText != null) processText.text = process.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// A milestone's gift beside the track: its step, a grey cover while out of reach, and the gift box that stays shut
/// ("idle"), opens ("open") when taken and stays open ("idle2"). A takeable gift is taken as it is shown; a tap on a
/// gift out of reach shows what it holds.
/// </summary>
public class BallRewardItem : MonoBehaviour
{
    /// <summary>How far right the reward bubble moves for each reward after the first.</summary>
    public const float BubbleStep = 0.17f;

    public string prefix = "";
    public GameObject? imageGrey;
    public SkeletonGraphic? giftSpine;
    public Text? levelText;
    public Button? btn;

    [NotCopied] public GMTableBall? _tableBall;

    private static BallActivityLogic Logic => ActivityManager.Instance.BallActivityLogic;

    public void SetData(GMTableBall ball)
    {
        btn?.onClick.RemoveAllListeners();
        btn?.onClick.AddListener(OnClick);
        _tableBall = ball;
        if (levelText != null) levelText.text = prefix + ball.ProcessNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetRewardState(ball);
    }

    public void SetRewardState(GMTableBall ball)
    {
        var logic = Logic;
        if (logic.IsGetReward(ball.Id))
        {
            Play(BallGiftArt.Idle2);
            imageGrey?.SetActive(false);
        }
        else if (logic.IsCanGet(ball.Id))
        {
            Play(BallGiftArt.Idle);
            imageGrey?.SetActive(false);
            OnClick();
        }
        else
        {
            giftSpine?.gameObject.SetActive(false);
            imageGrey?.SetActive(true);
        }
    }

    private void Play(string animation)
    {
        if (giftSpine == null) return;
        giftSpine.gameObject.SetActive(true);
        giftSpine.AnimationState?.SetAnimation(0, animation, false);
    }

    public void OnClick()
    {
        CommonUtil.PlayCommonBtnSound();
        var row = _tableBall;
        if (row == null) return;
        var logic = Logic;
        var at = giftSpine != null ? giftSpine.transform.position : transform.position;
        if (logic.IsCanGet(row.Id))
        {
            if (!logic.GetReward(row.Id)) return;
            Play(BallGiftArt.Open);
            if (UIManager.Instance?.ShowUI(UIModuleEnum.UIGetRewardWithBox, row.Reward, at, LanguageTool.Get("AWARD")) is StackBaseUI box) box.stopPop = true;
            return;
        }
        if (row.Reward == null || row.Reward.Count == 0) return;
        var offset = giftSpine != null ? MathF.Abs(((RectTransform)giftSpine.transform).rect.y) : 0;
        UIManager.Instance?.ShowUI(UIReward.PanelName, row.Reward, at + new Vector3(BubbleStep * (row.Reward.Count - 1), 0, 0), offset, true);
    }
}

/// <summary>The marker type of the ball race's balls; it has no fields and no behaviour.</summary>
public class Ball : MonoBehaviour
{
}
