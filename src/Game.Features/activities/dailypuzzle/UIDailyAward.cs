using System.Globalization;
using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The calendar's crown track: a horizontal bar of the crowns up to the top milestone with a node per milestone and
/// a cursor at the crowns the track last showed. When the panel has shown, the crowns earned since fill the bar
/// (1.3 s), the milestones they reach open, and the count shown is kept for the next show.
/// </summary>
public class UIDailyAward : MonoBehaviour
{
    /// <summary>Seconds the bar and the cursor take to reach the current crowns.</summary>
    public const float FillTime = 1.3f;

    /// <summary>One milestone as the track shows it.</summary>
    public class AwardItemState
    {
        public int id, state, number, deltaNum;
        public Triangle<int, int, int>? award;

        public static AwardItemState Of(TableDailyAward row, int state)
            => new() { id = row.Id, state = state, number = row.Number, deltaNum = row.DeltaNumber, award = row.Award };
    }

    public ScrollRect? scroll;
    public RectTransform? content;
    public UIDailyPhaseAward? nodeTemplate;
    public RectTransform? bar;
    public Image? fill;
    public RectTransform? cursor;
    public Text? cursorTxt;

    [NotCopied] public readonly List<UIDailyPhaseAward> nodes = new();
    [NotCopied] public UIDailyPuzzleCalendar? calendar;
    /// <summary>The fill tween while newly earned crowns are shown.</summary>
    [NotCopied] public Tween? fillTween;

    public static int GetMaxNumber() => DailyAwardTrack.GetMaxNumber();
    public static int GetLastNumber() => DailyAwardTrack.GetLastNumber();
    public static int GetCurNumber() => DailyAwardTrack.GetCurNumber();
    public static float GetCurProgress() => DailyAwardTrack.GetCurProgress();

    /// <summary>The state of each milestone for a crown count, in table order.</summary>
    public static List<AwardItemState> GetAwardItemStateList(int crown)
    {
        var rows = Table.DailyAward.GetAll();
        var states = DailyAwardTrack.States(crown);
        var list = new List<AwardItemState>(rows.Count);
        for (var i = 0; i < rows.Count; i++) list.Add(AwardItemState.Of(rows[i], states[i]));
        return list;
    }

    /// <summary>Whether some milestone is pending in the old list and reached in the new one.</summary>
    public static bool CanGetNewAward(List<AwardItemState> lastList, List<AwardItemState> newList)
        => DailyAwardTrack.Opening(lastList.Select(s => s.state).ToList(), newList.Select(s => s.state).ToList()).Count > 0;

    public void InitData(UIDailyPuzzleCalendar? owner)
    {
        calendar = owner;
        if (scroll != null) scroll.horizontal = false;
        InitInfo();
    }

    /// <summary>Lays the track out for the crowns it last showed and brings the current crowns into view.</summary>
    public void InitInfo()
    {
        StopFill();
        var max = GetMaxNumber();
        var width = DailyAwardTrack.ContentWidth(max);
        if (content != null) content.sizeDelta = new Vector2(width, DailyAwardTrack.ContentHeight);
        var last = GetLastNumber();
        var states = GetAwardItemStateList(last);
        var xs = DailyAwardTrack.NodeXs(Table.DailyAward.GetAll());
        for (var i = 0; i < states.Count; i++)
        {
            var node = CreatePhaseItem(i);
            if (node == null) break;
            ((RectTransform)node.transform).anchoredPosition = new Vector2(xs[i], DailyAwardTrack.star_y);
            node.SetData(states[i]);
        }
        for (var i = states.Count; i < nodes.Count; i++) nodes[i].gameObject.SetActive(false);
        if (bar != null)
        {
            bar.anchoredPosition = new Vector2(DailyAwardTrack.start_x, DailyAwardTrack.star_y);
            bar.sizeDelta = new Vector2(max * DailyAwardTrack.len_PerUnit, 5);
        }
        var crowns = DataManager.Instance.userInfo.Crowns;
        if (fill != null) fill.fillAmount = max <= 0 ? 0 : last < crowns ? last / (float)max : GetCurNumber() / (float)max;
        if (cursor != null) cursor.anchoredPosition = new Vector2(DailyAwardTrack.CrownX(last), DailyAwardTrack.cursor_y);
        if (cursorTxt != null) cursorTxt.text = last.ToString(CultureInfo.InvariantCulture);
        FocusTargetItem(new Vector3(DailyAwardTrack.CrownX(GetCurNumber()), 0, 0));
    }

    /// <summary>The i-th node: from the cache, or made from the node template (and kept for later shows).</summary>
    public UIDailyPhaseAward? CreatePhaseItem(int i)
    {
        if (i < nodes.Count)
        {
            nodes[i].gameObject.SetActive(true);
            return nodes[i];
        }
        if (nodeTemplate == null || content == null) return null;
        var go = EngineObject.Instantiate(nodeTemplate.gameObject, content);
        go.name = "Node" + i.ToString(CultureInfo.InvariantCulture);
        go.SetActive(true);
        var node = go.GetComponent<UIDailyPhaseAward>()!;
        node.track = this;
        nodes.Add(node);
        return node;
    }

    /// <summary>Scrolls the content so that the point is in view: x = max(708 − width, min(0, 560 − point x)).</summary>
    public void FocusTargetItem(Vector3 pos)
    {
        if (content == null) return;
        content.anchoredPosition = new Vector2(DailyAwardTrack.FocusContentX(content.sizeDelta.X, pos.X), content.anchoredPosition.Y);
    }

    /// <summary>Switches scrolling on and shows the crowns earned since the last show: the bar fills, the cursor moves and reached milestones open.</summary>
    public void OnShowEnd()
    {
        if (scroll != null) scroll.horizontal = true;
        var last = GetLastNumber();
        var before = GetAwardItemStateList(last);
        var crowns = DataManager.Instance.userInfo.Crowns;
        if (last >= crowns) return;
        var max = GetMaxNumber();
        var cur = GetCurNumber();
        UIManager.Instance?.MaskUI(true, "");
        cursor?.DOAnchorPos(new Vector2(DailyAwardTrack.CrownX(cur), DailyAwardTrack.cursor_y), FillTime);
        if (fill == null)
        {
            Opened(before, crowns);
            return;
        }
        var image = fill;
        fillTween = image.DOFillAmount(max <= 0 ? 0 : cur / (float)max, FillTime)
            .OnUpdate(() =>
            {
                if (cursorTxt != null) cursorTxt.text = ((int)(image.fillAmount * max)).ToString(CultureInfo.InvariantCulture);
            })
            .OnComplete(() => Opened(before, crowns));
    }

    // the fill has reached the current crowns: newly reached milestones open and the count shown is kept
    private void Opened(List<AwardItemState> before, int crowns)
    {
        fillTween = null;
        var after = GetAwardItemStateList(crowns);
        for (var i = 0; i < after.Count && i < nodes.Count; i++)
            if (before[i].state == DailyAwardTrack.Pending && after[i].state == DailyAwardTrack.Reached) nodes[i].SetOpenState(after[i]);
        if (cursorTxt != null) cursorTxt.text = GetCurNumber().ToString(CultureInfo.InvariantCulture);
        DailyAwardTrack.SetShownCrowns(crowns);
        UIManager.Instance?.MaskUI(false, "");
    }

    // a fill cut short (the panel laid out again or gone) ends as if it had run out
    private void StopFill()
    {
        if (fillTween == null) return;
        var t = fillTween;
        fillTween = null;
        if (t.IsActive()) t.Complete();
    }

    protected override void OnDisable() => StopFill();

    /// <summary>A reached milestone's icon was tapped: the calendar hides, the style is granted once, and the style chooser opens on its furniture.</summary>
    public void Claim(AwardItemState item)
    {
        var row = Table.DailyAward.Get(item.id);
        if (row == null) return;
        calendar?.Hide(true);
        var result = DailyAwardTrack.Claim(row);
        if (result is not (DailyAwardClaim.Granted or DailyAwardClaim.AlreadyClaimed)) return;
        UIManager.Instance?.ShowUI(UIModuleEnum.UISetSkin, row.Award.V3 / 1000);
    }
}
