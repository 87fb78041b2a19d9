/*
 * Shows two windows built around a skeleton animation with a still picture as fallback: a
 * character card and a story photo. In both, InitData reads the arguments, OnShowBegin loads the
 * skeleton data and checks that the needed clips exist, and OnHideEnd detaches the assets and
 * releases the sprites. The card loops its clip while open, whereas the photo's clips stand in for
 * the panel's opening and closing animations through PlayAnimation, which relies on the data
 * OnShowBegin stored.
 */
using Engine.Animation;
using Engine.Runtime;
using Engine.UI;
using Framework.Asset;
using Framework.Tables;

/// <summary>
/// A character's card from the roster: name, relation, introduction, the anecdotes the finished tasks have unlocked,
/// and the character's figure playing its "idle" loop. A figure that cannot be loaded, or has no "idle", is logged
/// and the card shows the character's head picture instead.
/// </summary>
public class UINpcInfoShow : BaseUI
{
    public const string PanelName = UIModuleEnum.UINpcInfoShow;
    public const string IdleAnimation = "idle";

    public Text? Text_NpcName, Text_Relation, Text_Introduction, Text_Fun;
    public SkeletonGraphic? skeleton;
    public Image? still;
    public Button? Button_Return;

    [NotCopied] public string roleid = "";
    /// <summary>
    /// Holds what ShowFigure loaded for this opening, either the skeleton data or the head sprite,
    /// until OnHideEnd empties it.
    /// </summary>
    [NotCopied] public List<object> recyleList = new();

    public override void InitData(object?[]? objs)
    {
        roleid = objs is { Length: > 0 } && objs[0] is string id ? id : "";
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        var row = DataTransfer.GetRunTimeRole(roleid);
        if (Text_NpcName != null) Text_NpcName.text = LanguageTool.Get(row?.Name);
        if (Text_Relation != null) Text_Relation.text = LanguageTool.Get(row?.Relation);
        if (Text_Introduction != null) Text_Introduction.text = NpcRosterRules.Indent + LanguageTool.Get(row?.Introduct);
        if (Text_Fun != null) Text_Fun.text = NpcRosterRules.Indent + GetFun();
        ShowFigure(row);
        if (Button_Return != null)
        {
            Button_Return.onClick.RemoveAllListeners();
            Button_Return.onClick.AddListener(() => Hide(false));
        }
    }

    /// <summary>The anecdotes of the role shown.</summary>
    public string GetFun() => NpcRosterRules.GetFun(roleid);

    private void ShowFigure(TableRole? row)
    {
        // An unknown role or an empty SpineName skips the load and leaves data null; row is
        // certainly not null where the path is built.
        var data = string.IsNullOrEmpty(row?.SpineName) ? null : Res.LoadResource<SkeletonDataAsset>(RoleController.RolesFolder + row!.SpineName);
        // Missing data, an unreadable skeleton and an absent clip all end as null here, so
        // playable being true also guarantees that data is not null.
        var playable = data?.GetSkeletonData(true)?.FindAnimation(IdleAnimation) != null;
        if (data != null && !playable) DebugUtil.LogError("role figure has no idle: " + row!.SpineName);
        else if (data == null && row != null) DebugUtil.LogError("role figure not found: " + row.SpineName);
        if (skeleton != null)
        {
            skeleton.gameObject.SetActive(playable);
            if (playable)
            {
                // The order matters: Initialize rebuilds the figure from the assigned data,
                // SetAnimation needs the state this creates, and FitFigure measures the resulting
                // pose.
                skeleton.skeletonDataAsset = data;
                skeleton.Initialize(true);
                skeleton.AnimationState?.SetAnimation(0, IdleAnimation, true);
                FitFigure(skeleton);
                recyleList.Add(data!);
            }
        }
        if (still == null) return;
        // The head is looked up only when the figure cannot play and the role exists; otherwise
        // the sprite stays null and the still image is hidden.
        var head = playable || row == null ? null : Table.Head.Get(row.HeadID);
        var sprite = head == null ? null : GameAssets.LoadSprite(NpcRosterRules.HeadIconFolder + head.HeadIcon);
        if (sprite != null) recyleList.Add(sprite);
        still.sprite = sprite;
        still.gameObject.SetActive(sprite != null);
    }

    /// <summary>
    /// Sizes the figure to its pose at its native scale, shrunk to fit its frame if it is larger, standing on the
    /// frame's bottom edge.
    /// </summary>
    private static void FitFigure(SkeletonGraphic figure)
    {
        var rt = figure.rectTransform;
        // A parent that is not a RectTransform gives a zero box, which leaves the scale at 1
        // below.
        var box = rt.parent is RectTransform frame ? frame.rect.size : System.Numerics.Vector2.Zero;
        // Both anchors meet at the frame's bottom centre, so sizeDelta is the figure's own size
        // and not an offset from the frame's size.
        rt.anchorMin = rt.anchorMax = new System.Numerics.Vector2(0.5f, 0);
        figure.MatchRectTransformWithBounds();
        var size = rt.sizeDelta;
        // The tighter axis decides and the cap of 1 prevents enlarging: a 400 by 600 figure in a
        // 300 by 300 frame gives min(0.75, 0.5) = 0.5.
        var scale = size.X <= 0 || size.Y <= 0 || box.X <= 0 ? 1f : Math.Min(1f, Math.Min(box.X / size.X, box.Y / size.Y));
        rt.localScale = new System.Numerics.Vector3(scale, scale, 1);
        // Moves the pivot so that the scaled rectangle is centred with its bottom on the frame's
        // edge. With size 400 by 600, scale 0.5 and pivot (0.25, 0.1), x is -0.25 * 400 * 0.5 =
        // -50 and y is 0.1 * 600 * 0.5 = 30.
        rt.anchoredPosition = new System.Numerics.Vector2((rt.pivot.X - 0.5f) * size.X * scale, rt.pivot.Y * size.Y * scale);
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        Button_Return?.onClick.RemoveAllListeners();
        if (skeleton != null) skeleton.skeletonDataAsset = null;
        // Skeleton data is only dropped from the list; the sprites are what goes back through
        // ReleaseAsset.
        foreach (var o in recyleList) if (o is not SkeletonDataAsset) GameAssets.ReleaseAsset(o);
        recyleList.Clear();
    }
}

/// <summary>
/// One story photo: its picture appears with its appear clip and leaves with its disappear clip, which replace the
/// panel's own show and hide animation. A photo without a row, without a picture or without the clip is logged; it
/// then shows its still album picture (or nothing) and opens and closes at once.
/// </summary>
public class UIPopPhoto : BaseUI
{
    public const string PanelName = UIModuleEnum.UIPopPhoto;

    public SkeletonGraphic? photo;
    public Image? still;
    public Button? sureBtn;

    [NotCopied] public int photoId;
    [NotCopied] public int photoType;
    [NotCopied] public string animAppear = "appear01", animDisAppear = "disappear01";
    /// <summary>
    /// The callback of the clip now playing, or null when none is waiting.
    /// </summary>
    [NotCopied] public Action? animCallback;
    /// <summary>
    /// Not null only while a skeleton with both clips is in use; PlayAnimation takes null as the
    /// sign to skip the animation.
    /// </summary>
    [NotCopied] private SkeletonDataAsset? _data;
    [NotCopied] private Engine.Rendering.Sprite? _still;

    public override void InitData(object?[]? objs)
    {
        photoId = objs is { Length: > 0 } && objs[0] is int id ? id : 0;
        photoType = objs is { Length: > 1 } && objs[1] is int type ? type : 0;
        (animAppear, animDisAppear) = PhotoAlbumRules.Clips(photoType);
    }

    public override void OnShowBegin()
    {
        var row = Table.Photo.Get(photoId);
        _data = null;
        if (row == null) DebugUtil.LogError("can not find photo , photoId:" + photoId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else
        {
            var path = PathMapper.getPhotoSpineByName(row.Photo + "_SkeletonData");
            _data = Res.LoadResource<SkeletonDataAsset>(path);
            var clips = _data?.GetSkeletonData(true);
            // Both clips are required, so a photo with just one of them falls back to the still
            // picture for opening and closing alike.
            if (clips == null || clips.FindAnimation(animAppear) == null || clips.FindAnimation(animDisAppear) == null)
            {
                DebugUtil.LogError("photo clip missing: " + path + " " + animAppear + "/" + animDisAppear);
                _data = null;
            }
        }
        if (photo != null)
        {
            photo.gameObject.SetActive(_data != null);
            if (_data != null)
            {
                photo.skeletonDataAsset = _data;
                photo.Initialize(true);
            }
        }
        if (still != null)
        {
            // Loaded only when the skeleton is unusable and a row exists to name the icon, so the
            // animated photo and the still never show together.
            _still = _data == null && row != null ? GameAssets.LoadSprite(PathMapper.getPhotoIconByName(row.Icon)) : null;
            still.sprite = _still;
            still.gameObject.SetActive(_still != null);
        }
        // Called last, so that _data and the initialized photo are already in place for
        // PlayAnimation.
        base.OnShowBegin();
    }

    public override void PlayAnimation(Action? callBack, bool isEnter)
    {
        var state = _data != null && photo != null ? photo.AnimationState : null;
        if (state == null)
        {
            // With nothing to play, the callback runs at once, so the show or hide waiting on it
            // can still finish.
            callBack?.Invoke();
            return;
        }
        animCallback = callBack;
        // The clip does not loop, so it completes once when it reaches its end.
        var entry = state.SetAnimation(0, isEnter ? animAppear : animDisAppear, false);
        entry.Complete += _ =>
        {
            // The field is cleared before the call, so the callback runs once, and a PlayAnimation
            // started from inside it can store its own callback without losing it.
            var pending = animCallback;
            animCallback = null;
            pending?.Invoke();
        };
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        if (sureBtn == null) return;
        // Removing first keeps Sure registered once, however often the panel is shown.
        sureBtn.onClick.RemoveListener(Sure);
        sureBtn.onClick.AddListener(Sure);
    }

    /// <summary>Closes the photo with its disappear clip.</summary>
    public void Sure() => Hide(false);

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        // Disconnects the button as hiding begins, so clicks during the disappear clip do not call
        // Sure again.
        sureBtn?.onClick.RemoveAllListeners();
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        if (photo != null) photo.skeletonDataAsset = null;
        _data = null;
        if (still != null) still.sprite = null;
        GameAssets.ReleaseAsset(_still);
        _still = null;
    }
}
