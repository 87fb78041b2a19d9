using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The room furniture-unlock bar: how many pieces of the current room's furniture are finished, with reward nodes at
/// fixed counts. Each show animates the furniture finished since the bar last looked, pays at most one reached node
/// (the node mark is saved with the goods it pays) and, once the room's tasks are all done and its last node is paid,
/// moves on to the next room by <c>RoomOrder</c>. Hosted by the room-unlock side button and by the map's edit mode,
/// which ask <see cref="IsEnable"/> first and pass on the show and hide steps when it answered yes.
/// </summary>
public class UIUnlockRoom : MonoBehaviour, ISideButtonContent
{
    public const string NodeIcon = "Texture/MainGameIcon/ui_mapui_23";
    public const string LastNodeIcon = "Texture/MainGameIcon/ui_mapui_11";

    public Image? m_Fill;
    public Text? m_ProgressText;
    public RectTransform? m_Glow;
    public RectTransform? m_NodeTemplate;
    public Button? selfBtn;
    public Button? panelBtn;
    public Button? panel2Btn;
    public GameObject? m_NodeTip;
    public GameObject? m_RoomTip;
    public Text? m_NodeTipTitle;
    public Text? m_NodeTipMessage;
    public Text? m_NodeTipAmount;
    public Image? m_NodeTipIcon;
    public Text? m_RoomTipTitle;

    /// <summary>The tasks ended since the bar last looked.</summary>
    [NotCopied] public List<int> endTasks = new();

    /// <summary>The counts of the current room: V1 finished, V2 finished since the bar last looked, V3 all.</summary>
    [NotCopied] public Triangle<int, int, int> counts = new(0, 0, 0);

    [NotCopied] public readonly List<GameObject> nodes = new();
    [NotCopied] private readonly List<Sprite> _sprites = new();
    [NotCopied] private Coroutine? _end;
    [NotCopied] private GameObject? _shownArrow;

    private static UserInfo User => DataManager.Instance.userInfo;
    private static TaskInfo Tasks => DataManager.Instance.taskInfo;

    // ------------------------------------------------------------------ rules

    /// <summary>The saved current room and the index of its last paid node.</summary>
    public (string? room, int node) GetCurRoomRewardNode() => (User.curRoomRewardNode.Key, User.curRoomRewardNode.Value);

    /// <summary>Saves the current room and the index of its last paid node.</summary>
    public void SetCurRoomRewardNode(string curRoom, int curRoomRewardNodeIDX)
    {
        User.curRoomRewardNode.Key = curRoom;
        User.curRoomRewardNode.Value = curRoomRewardNodeIDX;
    }

    /// <summary>The reward rows by <c>RoomOrder</c>, on a copy: the table's own list keeps its file order.</summary>
    public static List<TableUnlockFurnitureRewards> SortedRows()
    {
        var rows = new List<TableUnlockFurnitureRewards>(Table.UnlockFurnitureRewards.GetAll());
        // a stable sort, so rooms of one order keep their file order
        return rows.Select((r, i) => (r, i)).OrderBy(p => p.r.RoomOrder).ThenBy(p => p.i).Select(p => p.r).ToList();
    }

    /// <summary>Whether the bar shows; chooses the first room with an unfinished task when none is saved.</summary>
    public bool IsEnable()
    {
        endTasks = Tasks.GetTempLastFinishedTasks();
        var room = GetCurRoomRewardNode().room;
        if (string.IsNullOrEmpty(room))
        {
            foreach (var row in SortedRows())
            {
                var mapRoom = Table.MapRoom.Get(row.Id);
                if (mapRoom == null || !mapRoom.IsOpen) continue;
                if (mapRoom.taskId.All(Tasks.TaskIsFinshed)) continue;
                counts = GetData(row.Id);
                SetCurRoomRewardNode(row.Id, GetIDX(row.Id, counts.V1));
                return HasFurniture(row.Id);
            }
            return false;
        }
        counts = GetData(room);
        var current = Table.UnlockFurnitureRewards.Get(room);
        if (current == null)
        {
            DebugUtil.LogError("检查UnlockFurnitureRewards表，缺失房间：" + room);
            return false;
        }
        if (current.Awards.Count != current.Num.Length)
        {
            DebugUtil.LogError("节点与奖励数量不匹配，检查UnlockFurnitureRewards表");
            return false;
        }
        return HasFurniture(room);
    }

    // a room without counted furniture has nothing to fill: no bar, and no division by its zero count
    private bool HasFurniture(string room)
    {
        if (counts.V3 > 0) return true;
        DebugUtil.Log("UnlockFurnitureRewards: room {0} has no furniture to count", room);
        return false;
    }

    /// <summary>The index of the last node of the room whose count is at most <paramref name="unlcokFs"/>; -1 for none.</summary>
    public static int GetIDX(string room, int unlcokFs)
    {
        var row = Table.UnlockFurnitureRewards.Get(room);
        var idx = -1;
        if (row == null) return idx;
        for (var i = 0; i < row.Num.Length; i++)
            if (row.Num[i] <= unlcokFs) idx = i;
        return idx;
    }

    /// <summary>
    /// The room's counts: one map object per style group of the room's normal furniture; V1 those that show a
    /// style, V2 the ended tasks that are final tasks of the counted objects, V3 all counted objects.
    /// </summary>
    public Triangle<int, int, int> GetData(string room)
    {
        var groups = new HashSet<int>();
        var finals = new HashSet<int>();
        var finished = 0;
        for (var row = Table.MapObj.Head(); row != null; row = row.Next)
        {
            if (row.District != room || row.SkinType != "Normal" || row.SkinId == 0 || !groups.Add(row.SkinId)) continue;
            var final = FinalTaskOf(row.TaskIds);
            if (final != -1) finals.Add(final);
            if (User.GetSkinIndex(row.SkinId) >= 0) finished++;
        }
        var recent = endTasks.Count(finals.Contains);
        return new Triangle<int, int, int>(finished, recent, groups.Count);
    }

    private static int FinalTaskOf(int[]? taskIds) => taskIds switch
    {
        null or { Length: 0 } => -1,
        { Length: 1 } => taskIds[0],
        _ => GetFinalTask(taskIds),
    };

    /// <summary>
    /// The task that ends an object's task list: from the highest id down, the first with a task row whose own id and
    /// prerequisites cover the whole list; a single id is its own answer; -1 when none covers it.
    /// </summary>
    public static int GetFinalTask(IReadOnlyCollection<int> list)
    {
        var ids = list.OrderBy(i => i).ToList();
        if (ids.Count == 0) return -1;
        if (ids.Count == 1) return ids[0];
        for (var i = ids.Count - 1; i >= 0; i--)
        {
            var row = Table.Task.Get(ids[i]);
            if (row == null) continue;
            var covered = new HashSet<int>(TaskInfo.getAllForeTaskIDs(row)) { row.Id };
            if (ids.All(covered.Contains)) return ids[i];
        }
        return -1;
    }

    /// <summary>
    /// Pays the next node when its count is reached: the goods (held back from the top bar until they fly in) and
    /// the node mark change together, then the box pop-up opens from the node (see <see cref="OpenBoxWhenFree"/>).
    /// All nodes paid, or the last one paid now, moves on to the next room when this one is done.
    /// </summary>
    public void PayNextNode()
    {
        var (room, paid) = GetCurRoomRewardNode();
        var row = room == null ? null : Table.UnlockFurnitureRewards.Get(room);
        if (room == null || row == null) return;
        var k = paid + 1;
        if (k >= row.Num.Length)
        {
            JudgeisChangeRoom();
            return;
        }
        if (counts.V1 < row.Num[k] || k >= row.Awards.Count) return;
        var reward = new List<Triangle<int, int, int>> { row.Awards[k] };
        User.ChangeGoodsCountWithFly(reward);
        User.ChangeGoodsCount(row.Awards[k], Const.FormatAction(DataAction.UnlockFurniture));
        var from = k < nodes.Count && nodes[k] != null ? NodeIconOf(nodes[k]).position : Vector3.Zero;
        SetCurRoomRewardNode(room, k);
        var owned = new List<Triangle<int, int, int>>();
        CommonUtil.HandleOwnGift(reward, ref owned);
        OpenBoxWhenFree(reward, from, owned);
        if (k == row.Num.Length - 1) JudgeisChangeRoom();
    }

    /// <summary>
    /// Opens the box of a paid node beside the pop-up queue, in the first frame in which none of the queue's pop-ups is
    /// on show, no tutorial group runs and the bar itself is on screen (a window opened over the home waits until it
    /// closes): the box neither covers what they point at nor takes the place of the queue's next pop-up. Once the bar
    /// is gone (the home was left), the box waits for the home instead.
    /// </summary>
    private void OpenBoxWhenFree(List<Triangle<int, int, int>> reward, Vector3 from, List<Triangle<int, int, int>> owned)
        => PopStackManager.Instance.WhenNothingShows(() =>
        {
            if (HoldsBox) OpenBoxWhenFree(reward, from, owned);
            else UIManager.Instance?.ShowUI(UIModuleEnum.UIGetRewardWithBox, reward, from, "", owned);
        });

    private bool HoldsBox => GuideMananger.Instance.IsGroupRunning
        || (EngineObject.IsAlive(this) ? !gameObject.activeInHierarchy : !PopStackManager.Instance.OnHome);

    /// <summary>Moves to the next room by <c>RoomOrder</c> once every task of the current one is finished.</summary>
    public bool JudgeisChangeRoom()
    {
        var room = GetCurRoomRewardNode().room;
        var mapRoom = room == null ? null : Table.MapRoom.Get(room);
        if (room == null || mapRoom == null || !mapRoom.taskId.All(Tasks.TaskIsFinshed)) return false;
        var rows = SortedRows();
        var at = rows.FindIndex(r => r.Id == room);
        if (at == rows.Count - 1) return false;
        var next = rows[at + 1].Id;
        counts = GetData(next);
        SetCurRoomRewardNode(next, GetIDX(next, counts.V1));
        // redrawn at once, without animating the new room's progress
        ClearDrawing();
        if (HasFurniture(next)) Draw();
        return true;
    }

    // ------------------------------------------------------------------ drawing

    public void OnShowBegin() => Draw();

    public void OnShowEnd()
    {
        if (!gameObject.activeInHierarchy) return;
        if (_end != null) StopCoroutine(_end);
        _end = StartCoroutine(End());
    }

    public void OnHideBegin() { }

    public void OnHideEnd()
    {
        ClearDrawing();
        if (_end != null) StopCoroutine(_end);
        _end = null;
        endTasks.Clear();
    }

    /// <summary>The fill drawn: the furniture finished before this visit over all of the room's.</summary>
    public float DrawnFill => counts.V3 > 0 ? (float)(counts.V1 - counts.V2) / counts.V3 : 0;

    private float BarWidth => m_Fill != null ? m_Fill.rectTransform.rect.width : 0;
    private float BarLeft => m_Fill != null ? m_Fill.rectTransform.anchoredPosition.X - MathF.Abs(BarWidth * m_Fill.rectTransform.pivot.X) : 0;

    private void Draw()
    {
        CloseTips();
        var room = GetCurRoomRewardNode().room;
        var row = room == null ? null : Table.UnlockFurnitureRewards.Get(room);
        if (row == null) return;
        if (m_Fill != null) m_Fill.fillAmount = DrawnFill;
        if (m_ProgressText != null) m_ProgressText.text = Num(counts.V1 - counts.V2) + "/" + Num(counts.V3);
        if (m_Glow != null) m_Glow.anchoredPosition = new Vector2(BarLeft + BarWidth * DrawnFill, m_Glow.anchoredPosition.Y);
        if (m_NodeTemplate != null && counts.V3 > 0)
        {
            for (var i = 0; i < row.Num.Length; i++)
            {
                var node = Instantiate(m_NodeTemplate.gameObject, m_NodeTemplate.parent);
                node.name = "Node" + Num(i);
                node.SetActive(true);
                var rt = (RectTransform)node.transform;
                rt.anchoredPosition = new Vector2(BarLeft + BarWidth * row.Num[i] / counts.V3, rt.anchoredPosition.Y);
                node.transform.Find("Arrow")?.gameObject.SetActive(false);
                var last = i == row.Num.Length - 1;
                var icon = NodeIconOf(node).GetComponent<Image>();
                var sprite = GameAssets.LoadSprite(last ? LastNodeIcon : NodeIcon);
                if (sprite != null) _sprites.Add(sprite);
                if (icon != null && sprite != null) icon.sprite = sprite;
                if (last) node.transform.Find("Line")?.gameObject.SetActive(false);
                nodes.Add(node);
            }
        }
        Bind(selfBtn, OnBarPress);
        Bind(panelBtn, CloseTips);
        Bind(panel2Btn, CloseTips);
    }

    private static void Bind(Button? button, Action action)
    {
        if (button == null) return;
        button.onClick.RemoveListener(action);
        button.onClick.AddListener(action);
    }

    private static Transform NodeIconOf(GameObject node) => node.transform.Find("Icon") ?? node.transform;

    private void ClearDrawing()
    {
        foreach (var s in _sprites) GameAssets.ReleaseAsset(s);
        _sprites.Clear();
        foreach (var n in nodes) if (n != null) DestroyImmediate(n);
        nodes.Clear();
        selfBtn?.onClick.RemoveListener(OnBarPress);
        panelBtn?.onClick.RemoveListener(CloseTips);
        panel2Btn?.onClick.RemoveListener(CloseTips);
    }

    private System.Collections.IEnumerator End()
    {
        var (v1, v2, v3) = (counts.V1, counts.V2, counts.V3);
        if (v2 > 0 && v3 > 0)
        {
            UIManager.Instance?.MaskUI(true, nameof(UIUnlockRoom));
            // the mask comes down however the wait ends: a hide that stops the fill half-way leaves no mask behind
            try
            {
                var to = (float)v1 / v3;
                m_Fill?.DOFillAmount(to, 0.75f);
                m_Glow?.DOAnchorPosX(m_Glow.anchoredPosition.X + (BarWidth - 20) * (to - DrawnFill), 0.75f);
                SoundPlay.PlaySFX(Table.Sound.sfx_progressincrease ?? "");
                yield return new WaitForSeconds(0.75f);
            }
            finally
            {
                UIManager.Instance?.MaskUI(false, nameof(UIUnlockRoom));
            }
            if (m_ProgressText != null) m_ProgressText.text = Num(v1) + "/" + Num(v3);
            ReportUnlocks(v1);
            yield return null;
        }
        PayNextNode();
        _end = null;
    }

    // one report per group whose final task ended since the bar last looked
    private void ReportUnlocks(int v1)
    {
        var reported = new HashSet<int>();
        for (var row = Table.MapObj.Head(); row != null; row = row.Next)
        {
            var final = FinalTaskOf(row.TaskIds);
            if (final == -1 || !endTasks.Contains(final) || !reported.Add(row.SkinId)) continue;
            TableBI.UnlockFurnitureRewards(final, DataTransfer.SkinStyleId(row.SkinId, User.GetSkinIndex(row.SkinId)), v1);
        }
    }

    // ------------------------------------------------------------------ tips

    private void OnBarPress()
    {
        var (room, paid) = GetCurRoomRewardNode();
        var row = room == null ? null : Table.UnlockFurnitureRewards.Get(room);
        if (row == null) return;
        var k = paid + 1;
        if (k >= row.Num.Length)
        {
            m_RoomTip?.SetActive(true);
            ShowArrow(row.Num.Length - 1);
            if (m_RoomTipTitle != null) m_RoomTipTitle.text = LanguageTool.Get(row.TipsTittle ?? "");
            return;
        }
        if (k >= row.Awards.Count) return;
        var reward = row.Awards[k];
        m_NodeTip?.SetActive(true);
        if (m_NodeTipIcon != null)
        {
            var sprite = reward.V1 == Table.GoodsId.Skin ? CommonUtil.GetSkinSprite(reward.V3)
                : GameAssets.LoadSprite("Texture/ItemIcon/" + (Table.Goods.Get(reward.V1)?.Icon ?? ""));
            if (sprite != null) _sprites.Add(sprite);
            m_NodeTipIcon.sprite = sprite;
        }
        if (m_NodeTipAmount != null) m_NodeTipAmount.text = "x" + Num(reward.V2);
        ShowArrow(k);
        if (m_NodeTipTitle != null) m_NodeTipTitle.text = LanguageTool.Get(row.TipsTittle ?? "");
        if (m_NodeTipMessage != null)
            m_NodeTipMessage.text = string.Format(CultureInfo.InvariantCulture, LanguageTool.Get(row.TipMessage ?? ""), row.Num[k] - counts.V1);
    }

    private void ShowArrow(int node)
    {
        _shownArrow = node >= 0 && node < nodes.Count ? nodes[node].transform.Find("Arrow")?.gameObject : null;
        _shownArrow?.SetActive(true);
    }

    private void CloseTips()
    {
        m_NodeTip?.SetActive(false);
        m_RoomTip?.SetActive(false);
        _shownArrow?.SetActive(false);
        _shownArrow = null;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ template

    public const float Width = 330, Height = 110, BarWidth_ = 250;

    /// <summary>Builds the bar under <paramref name="parent"/>: the track with its fill, count and glow, the node template and the two tips.</summary>
    public static UIUnlockRoom Build(RectTransform parent)
    {
        var root = UIKit.Rect("UnlockRoom", parent);
        root.Stretch();
        var bar = root.gameObject.AddComponent<UIUnlockRoom>();
        var face = UIKit.Image(root, "Face", UIKit.PanelSprite, Palette.Cream, true);
        face.rectTransform.Stretch();
        UIKit.DropShadow(face);
        bar.selfBtn = face.gameObject.AddComponent<Button>();
        var track = UIKit.Image(root, "Track", UIKit.BoxSprite, new Color(0.85f, 0.78f, 0.66f, 1));
        UIKit.Place(track.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(BarWidth_, 22));
        var fill = UIKit.Image(root, "Fill", UIKit.BoxSprite, Palette.Leaf);
        UIKit.Place(fill.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(BarWidth_, 22));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        bar.m_Fill = fill;
        var glow = UIKit.Image(root, "Glow", UIKit.CircleSprite, new Color(1, 0.95f, 0.6f, 0.9f));
        UIKit.Place(glow.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-BarWidth_ / 2, -14), new Vector2(30, 30));
        bar.m_Glow = glow.rectTransform;
        var count = UIKit.Label(root, "Progress", "", 28, Palette.Wood);
        UIKit.Place(count.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 26), new Vector2(200, 36));
        bar.m_ProgressText = count;
        var node = UIKit.Rect("NodeTemplate", root);
        UIKit.Place(node, new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(44, 44));
        var line = UIKit.Image(node, "Line", UIKit.WhiteSprite, Palette.Wood);
        UIKit.Place(line.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(3, 22));
        var icon = UIKit.Image(node, "Icon", UIKit.Star(Palette.Gold), Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        var arrow = UIKit.Image(node, "Arrow", UIKit.TriangleDown(Palette.Coral), Color.white);
        UIKit.Place(arrow.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 36), new Vector2(24, 28));
        node.gameObject.SetActive(false);
        bar.m_NodeTemplate = node;

        bar.m_NodeTip = Tip(root, "NodeTip", out bar.panelBtn, out bar.m_NodeTipTitle, out var nodeBody);
        bar.m_NodeTipIcon = UIKit.Image(nodeBody, "Icon", null, Color.white);
        UIKit.Place(bar.m_NodeTipIcon.rectTransform, new Vector2(0, 0.5f), new Vector2(50, -6), new Vector2(64, 64));
        bar.m_NodeTipIcon.preserveAspect = true;
        bar.m_NodeTipAmount = UIKit.Label(nodeBody, "Amount", "", 24, Palette.Wood);
        UIKit.Place(bar.m_NodeTipAmount.rectTransform, new Vector2(0, 0), new Vector2(50, 20), new Vector2(80, 30));
        bar.m_NodeTipMessage = UIKit.Label(nodeBody, "Message", "", 22, Palette.Wood);
        UIKit.Place(bar.m_NodeTipMessage.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(40, -10), new Vector2(250, 70));
        bar.m_NodeTipMessage.Fit(14, 22);
        bar.m_RoomTip = Tip(root, "RoomTip", out bar.panel2Btn, out bar.m_RoomTipTitle, out _);
        return bar;
    }

    // a tip below the bar over a clear backdrop that closes it
    private static GameObject Tip(RectTransform root, string name, out Button? backdrop, out Text? title, out RectTransform body)
    {
        var tip = UIKit.Rect(name, root);
        tip.Stretch();
        var bg = UIKit.Image(tip, "Bg", UIKit.WhiteSprite, Color.clear, true);
        UIKit.Place(bg.rectTransform, new Vector2(0, 1), new Vector2(-40, 200), new Vector2(1600, 2800), new Vector2(0, 1));
        backdrop = bg.gameObject.AddComponent<Button>();
        body = UIKit.Panel(tip, "Body", new Vector2(Width + 20, 150));
        body.anchorMin = body.anchorMax = new Vector2(0, 0);
        body.pivot = new Vector2(0, 1);
        body.anchoredPosition = new Vector2(0, -10);
        UIKit.TouchArea(body);
        title = UIKit.Label(body, "Title", "", 26, Palette.Wood);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(Width, 34));
        tip.gameObject.SetActive(false);
        return tip.gameObject;
    }
}
