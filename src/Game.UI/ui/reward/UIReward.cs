using System.Numerics;
using Engine.Rendering;
using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// A small bubble that previews the contents of a gift beside the spot that was tapped: one icon with its count per
/// goods in a grid, the body kept inside the screen's width with its pointer arrow still at the spot. A tap anywhere
/// closes it.
/// <para>Arguments: [goods list, world point, height offset] or the same with "is a task" (bool) fourth.</para>
/// </summary>
public class UIReward : BaseUI
{
    public const string PanelName = UIModuleEnum.UIReward;
    public const string rewardIconPath = "Texture/ItemIcon/";

    /// <summary>The room around the grid inside the body.</summary>
    public const float BodyMargin = 100;

    /// <summary>How far the arrow sits from the body's edge when the body was pushed back from the left or right edge.</summary>
    public const float LeftArrowInset = 47, RightArrowInset = 51.3f;

    /// <summary>The canvas's reference height the visible width is measured against.</summary>
    public const float ReferenceHeight = 1280;

    public const float IconSize = 85;

    public static readonly Color Yellow = new Color32(190, 107, 4, 255);
    public static readonly Color Blue = new Color32(28, 63, 151, 255);
    public static readonly Color Gray = new Color32(72, 72, 72, 255);
    public static readonly Color Purple = new Color32(136, 35, 83, 255);

    public Button? panel_Button;
    public RectTransform? rewardBubble;
    public RectTransform? main;
    public RectTransform? arr;
    public GridLayoutGroup? itemContent;
    public GameObject? model;

    [NotCopied] public List<Triangle<int, int, int>>? rewardDic;
    [NotCopied] public Vector3 tempPos;
    [NotCopied] public float heigh;
    [NotCopied] public bool isTask;
    [NotCopied] public Vector2 mainAn, arrAn;
    [NotCopied] public Color yellow, blue, gray, purple;
    [NotCopied] public readonly List<Sprite> recyleList = new();
    [NotCopied] public readonly List<GameObject> moList = new();

    [NotCopied] private bool _remembered;

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        rewardDic = objs is { Length: > 0 } && objs[0] is List<Triangle<int, int, int>> list ? list : null;
        tempPos = objs is { Length: > 1 } && objs[1] is Vector3 p ? p : Vector3.Zero;
        heigh = objs is { Length: > 2 } && UIFreeze.TryNumber(objs[2], out var h) ? h : 0;
        isTask = objs is { Length: 4 } && objs[3] is true;
        yellow = Yellow;
        blue = Blue;
        gray = Gray;
        purple = Purple;
        // the template's places, taken before any show moves them
        if (_remembered) return;
        _remembered = true;
        if (main != null) mainAn = main.anchoredPosition;
        if (arr != null) arrAn = arr.anchoredPosition;
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        if (rewardBubble != null)
        {
            // the bubble's lower half sits above the spot: its rect's depth below its pivot, in world units
            var lift = MathF.Abs(rewardBubble.rect.y) * rewardBubble.lossyScale.Y;
            rewardBubble.position = new Vector3(tempPos.X, tempPos.Y + lift, tempPos.Z);
            rewardBubble.anchoredPosition += new Vector2(0, heigh);
        }
        if (panel_Button != null)
        {
            panel_Button.interactable = true;
            panel_Button.onClick.RemoveAllListeners();
            panel_Button.onClick.AddListener(() =>
            {
                panel_Button.interactable = false;
                Hide(false);
            });
        }
        BuildItems();
    }

    /// <summary>Where the body and the arrow go: the body's new x, the arrow's new x (none: unchanged) and whether the arrow is mirrored.</summary>
    public readonly record struct Placement(bool Fits, float BodyX, float? ArrowX, bool Mirrored);

    /// <summary>
    /// Places a body of width <paramref name="needed"/> on a bubble at <paramref name="bubbleX"/> (body at
    /// <paramref name="bodyX"/> inside it) within the visible width: pushed right off the left edge (arrow 47 from the
    /// body's left edge), or left off the right edge (arrow 51.3 from its right edge, mirrored unless for a task).
    /// It does not fit when the visible width is not larger than the needed one.
    /// </summary>
    public static Placement Place(float bubbleX, float bodyX, float needed, float visible, bool isTask)
    {
        if (visible <= needed) return new Placement(false, bodyX, null, false);
        var left = bubbleX - needed / 2;
        var right = bubbleX + needed / 2;
        if (left < -visible / 2)
        {
            var x = bodyX + (-visible / 2 - left);
            return new Placement(true, x, x - needed / 2 + LeftArrowInset, false);
        }
        if (right > visible / 2)
        {
            var x = bodyX - (right - visible / 2);
            return new Placement(true, x, x + needed / 2 - RightArrowInset, !isTask);
        }
        return new Placement(true, bodyX, null, false);
    }

    /// <summary>The width the body needs for <paramref name="n"/> goods in the grid.</summary>
    public static float NeededWidth(float cellWidth, float spacing, int n) => cellWidth * n + spacing * (n - 1) + BodyMargin;

    /// <summary>The canvas width the screen shows.</summary>
    public static float VisibleWidth(int screenWidth, int screenHeight) =>
        screenHeight <= 0 ? 0 : ReferenceHeight / screenHeight * screenWidth;

    private void BuildItems()
    {
        var goods = rewardDic;
        if (goods == null || goods.Count == 0) return;
        if (arr != null) arr.localScale = new Vector3(1, arr.localScale.Y, arr.localScale.Z);
        var n = goods.Count;
        var cell = itemContent != null ? itemContent.cellSize.X : IconSize;
        var spacing = itemContent != null ? itemContent.spacing.X : 0;
        var needed = NeededWidth(cell, spacing, n);
        var place = Place(rewardBubble != null ? rewardBubble.anchoredPosition.X : 0, main != null ? main.anchoredPosition.X : 0,
            needed, VisibleWidth(Screen.width, Screen.height), isTask);
        if (!place.Fits)
        {
            DebugUtil.LogError("ChapterAward Too Much");
            return;
        }
        if (main != null)
        {
            main.sizeDelta = new Vector2(needed, main.sizeDelta.Y);
            main.anchoredPosition = new Vector2(place.BodyX, main.anchoredPosition.Y);
        }
        if (arr != null && place.ArrowX is { } ax)
        {
            arr.anchoredPosition = new Vector2(ax, arr.anchoredPosition.Y);
            if (place.Mirrored) arr.localScale = new Vector3(-1, arr.localScale.Y, arr.localScale.Z);
        }
        if (model == null || itemContent == null) return;
        foreach (var g in goods)
        {
            if (g == null) continue;
            var copy = EngineObject.Instantiate(model, itemContent.transform, false);
            copy.SetActive(true);
            moList.Add(copy);
            var look = Look(g);
            var text = copy.GetComponentInChildren<Text>(true);
            if (text != null)
            {
                text.text = look.Text;
                text.color = look.Colour;
            }
            if (look.WrongSkinCount) DebugUtil.LogError("Number of skin rewards != 1 , SkinID : " + g.V3);
            var sprite = look.Sprite();
            var image = copy.GetComponentInChildren<Image>(true);
            if (sprite == null)
            {
                DebugUtil.LogError("Check Goods Table , GoodsID：" + g.V1 + "  GoodsNum：" + g.V2);
                continue;
            }
            recyleList.Add(sprite);
            if (image == null) continue;
            image.sprite = sprite;
            image.rectTransform.sizeDelta = new Vector2(IconSize, IconSize);
        }
    }

    /// <summary>How one goods shows in the bubble: its icon (loaded on demand), its text and the text's colour.</summary>
    public readonly record struct ItemLook(string Text, Color Colour, bool WrongSkinCount, Func<Sprite?> Sprite);

    /// <summary>
    /// The table of looks: a style "x 1" in gray (with its style icon); flowers purple; directed hints gray; random
    /// hints, stars and coins yellow; multi hints blue; avatars yellow (with the avatar icon); any other goods gray.
    /// </summary>
    public static ItemLook Look(Triangle<int, int, int> g)
    {
        var ids = Table.GoodsId;
        var count = "x " + g.V2.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Sprite? Plain()
        {
            var row = Table.Goods.Get(g.V1);
            return row == null ? null : GameAssets.LoadSprite(rewardIconPath + row.Icon);
        }
        if (g.V1 == ids.Skin) return new ItemLook("x 1", Gray, g.V2 != 1, () => CommonUtil.GetSkinSprite(g.V3));
        if (g.V1 == ids.Avatar) return new ItemLook(count, Yellow, false, () => CommonUtil.GetAvatarSprite(g.V3));
        Color colour;
        if (g.V1 == ids.Flower) colour = Purple;
        else if (g.V1 == ids.AppointedHint) colour = Gray;
        else if (g.V1 == ids.RandomHint || g.V1 == ids.Star || g.V1 == ids.Coin) colour = Yellow;
        else if (g.V1 == ids.MultiHint) colour = Blue;
        else colour = Gray;
        return new ItemLook(count, colour, false, Plain);
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        panel_Button?.onClick.RemoveAllListeners();
        foreach (var s in recyleList) GameAssets.ReleaseAsset(s);
        recyleList.Clear();
        foreach (var m in moList)
            if (m != null && !m.IsDestroyed) EngineObject.DestroyImmediate(m);
        moList.Clear();
        rewardDic = null;
        if (main != null) main.anchoredPosition = mainAn;
        if (arr != null)
        {
            arr.anchoredPosition = arrAn;
            arr.localScale = new Vector3(1, arr.localScale.Y, arr.localScale.Z);
        }
    }
}
