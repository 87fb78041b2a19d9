using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Asset;
using Framework.Storage;

/// <summary>
/// One speaker slot of the story dialog window: its animated portrait, name text and name plate. For each line it
/// loads the speaker's portrait with the costume's skin and the line's emotion, slides the speaker in (or dims and
/// pushes aside the one who falls silent), writes the name and hands the line's text to the window for typing. The
/// slides are step functions the window runs; <see cref="Animating"/> is set while one is under way.
/// </summary>
public sealed class RoleController
{
    /// <summary>The length of every slide, scale and tint change.</summary>
    public const float ChangeDurationTime = 0.3f;
    /// <summary>How far into <see cref="Active"/> the name and the text appear.</summary>
    public const float ContentDelay = 0.16f;
    /// <summary>Frames a slide waits at most for the slide before it.</summary>
    public const int SlideWaitFrames = 30;
    public const float ActiveScale = 0.9f;
    public const float UnActiveScale = 0.8f;
    public const float LeftActiveX = 164f;
    public const float LeftUnActiveX = 84f;
    public const string HeroinePortrait = "Roles/1s/nvzhu/nvzhu_1_SkeletonData";
    public const string DefaultSkin = "normal";
    /// <summary>The stranger's figure for a role of sex 1.</summary>
    public const string StrangerOfSex1 = "Roles/Others/DarkNPC/ui_talking_6_SkeletonData";
    /// <summary>The stranger's figure for a role of sex 2.</summary>
    public const string StrangerOfSex2 = "Roles/Others/DarkNPC/ui_talking_5_SkeletonData";
    public const string RolesFolder = "Roles/";
    public const string UnknownName = "Unknown";

    /// <summary>The tint of a silent speaker (84, 74, 74 of 255).</summary>
    public static readonly Color UnActiveColor = new(0.32941177f, 0.2901961f, 0.2901961f, 1f);

    private readonly SkeletonGraphic? _roleSpine;
    private readonly Text? _roleNameText;
    private readonly GameObject? _roleNameBgObj;
    private readonly UIDialog _uiDialog;
    private readonly float _oriAnchorX;
    private readonly Vector3 _oriLocalScale;
    private readonly float _activeAnchorX;
    private readonly float _unActiveAnchorX;
    private DialogData? _curDialogData;
    private string _roleId = "";
    private SkeletonDataAsset? _lent;

    public RoleController(SkeletonGraphic? ri, Text? nameTextText, GameObject? roleNameBgObj, DialogPosition dialogPos, UIDialog uiDialog)
    {
        _roleSpine = ri;
        _roleNameText = nameTextText;
        _roleNameBgObj = roleNameBgObj;
        _uiDialog = uiDialog;
        _oriAnchorX = ri != null ? ri.rectTransform.anchoredPosition.X : 0f;
        _oriLocalScale = ri != null ? ri.transform.localScale : Vector3.One;
        var left = dialogPos == DialogPosition.Left;
        _activeAnchorX = left ? LeftActiveX : -LeftActiveX;
        _unActiveAnchorX = left ? LeftUnActiveX : -LeftUnActiveX;
    }

    /// <summary>A slide of this slot is under way.</summary>
    public bool Animating { get; set; }

    /// <summary>The role shown in the slot; empty when the slot is empty.</summary>
    public string RoleId => _roleId;

    /// <summary>The line the slot speaks or spoke last.</summary>
    public DialogData? CurrentLine => _curDialogData;

    /// <summary>The portrait's horizontal places: the resting place, speaking and silent.</summary>
    public (float rest, float active, float silent) Places => (_oriAnchorX, _activeAnchorX, _unActiveAnchorX);

    public bool HasRole() => _roleId.Length > 0;

    /// <summary>Empties the slot: no line, no role, a white portrait showing nothing at its resting place, the plate hidden.</summary>
    public void Reset()
    {
        _curDialogData = null;
        _roleId = "";
        if (_roleNameBgObj != null) _roleNameBgObj.SetActive(false);
        if (_roleSpine == null) return;
        _roleSpine.color = Color.white;
        _roleSpine.skeletonDataAsset = null;
        _roleSpine.Initialize(true);
        GiveBack();
        var rt = _roleSpine.rectTransform;
        rt.anchoredPosition = new Vector2(_oriAnchorX, rt.anchoredPosition.Y);
        rt.localScale = Vector3.One;
    }

    /// <summary>Shows one line: the portrait is loaded at once; a new speaker slides out to the resting place and in again, the same one only refreshes.</summary>
    public IEnumerator Speak(DialogData tableDialog, DialogData? lastTableDialog)
    {
        _curDialogData = tableDialog;
        SetSpineData(tableDialog, lastTableDialog);
        if (_roleId == tableDialog.RoleId)
        {
            yield return Active();
            yield break;
        }
        _roleId = tableDialog.RoleId;
        yield return Out();
        yield return Active();
    }

    /// <summary>The slot starts speaking: in front, full size and colour at the speaking place; the name and the text follow.</summary>
    public IEnumerator Active()
    {
        yield return WaitForSlide();
        Animating = true;
        var spine = _roleSpine;
        if (spine != null)
        {
            StopTweens(spine);
            spine.transform.SetSiblingIndex(1);
            spine.transform.DOScale(_oriLocalScale * ActiveScale, ChangeDurationTime);
            spine.DOColor(Color.white, ChangeDurationTime);
            spine.rectTransform.DOAnchorPosX(_activeAnchorX, ChangeDurationTime);
        }
        yield return new WaitForSeconds(ContentDelay);
        if (_roleNameBgObj != null) _roleNameBgObj.SetActive(true);
        SetContent();
        yield return new WaitForSeconds(ChangeDurationTime - ContentDelay);
        Animating = false;
    }

    /// <summary>The slot falls silent: the text box empties, the portrait shrinks, darkens and moves aside.</summary>
    public IEnumerator UnActive()
    {
        _uiDialog.ResetContentText();
        yield return Aside(spine =>
        {
            spine.transform.DOScale(_oriLocalScale * UnActiveScale, ChangeDurationTime);
            spine.DOColor(UnActiveColor, ChangeDurationTime);
            spine.rectTransform.DOAnchorPosX(_unActiveAnchorX, ChangeDurationTime);
        });
    }

    /// <summary>The slot leaves: the portrait slides back to its resting place (nothing for an empty slot).</summary>
    public IEnumerator Out()
    {
        if (!HasRole()) yield break;
        yield return Aside(spine => spine.rectTransform.DOAnchorPosX(_oriAnchorX, ChangeDurationTime));
    }

    // a slide away from speaking: after the slide before it, the plate hides and the portrait's tweens start afresh
    private IEnumerator Aside(Action<SkeletonGraphic> tweens)
    {
        yield return WaitForSlide();
        Animating = true;
        if (_roleNameBgObj != null) _roleNameBgObj.SetActive(false);
        if (_roleSpine is { } spine)
        {
            StopTweens(spine);
            tweens(spine);
        }
        yield return new WaitForSeconds(ChangeDurationTime);
        Animating = false;
    }

    // a slide waits for the one before it, one frame at a time, for at most 30 frames
    private IEnumerator WaitForSlide()
    {
        for (var i = 0; i < SlideWaitFrames && Animating; i++) yield return null;
    }

    private static void StopTweens(SkeletonGraphic spine)
    {
        spine.DOKill();
        spine.transform.DOKill();
    }

    /// <summary>Writes the speaker's name on the plate ("Unknown" when it cannot be found) and starts the typing of the line.</summary>
    public void SetContent()
    {
        if (_roleNameText != null) _roleNameText.text = SpeakerName(_roleId);
        var line = _curDialogData;
        var content = line?.Content ?? "";
        var text = LanguageTool.Get(content);
        if (content.Length > 0 && text == content)
            DebugUtil.LogError("UIDialog: the line " + line!.Id.ToString(CultureInfo.InvariantCulture) + " names the text " + content + ", which no text table has");
        _uiDialog.SetContentText(text);
    }

    /// <summary>
    /// The name a speaker's plate shows: the player's nickname for the heroine (her own name while she has none), the
    /// localised name of the role's current row for anyone else, and "Unknown" when that cannot be found.
    /// </summary>
    public static string SpeakerName(string roleId)
    {
        try
        {
            if (roleId == "1")
            {
                var nick = DataManager.Instance.userInfo.NickName;
                if (!string.IsNullOrEmpty(nick)) return nick;
            }
            var row = DataTransfer.GetRunTimeRole(roleId);
            if (row == null)
            {
                DebugUtil.LogError("UIDialog: the role " + roleId + " has no current row in Table/Role");
                return UnknownName;
            }
            var name = LanguageTool.Get(row.Name);
            return string.IsNullOrEmpty(name) ? UnknownName : name;
        }
        catch (Exception e)
        {
            DebugUtil.LogError("UIDialog: the name of the role " + roleId + " cannot be found: " + e.Message);
            return UnknownName;
        }
    }

    /// <summary>
    /// Loads the line's portrait with its skin and plays the line's emotion looping; a missing portrait or emotion is
    /// logged and the slot goes on without it.
    /// </summary>
    public void SetSpineData(DialogData tableDialog, DialogData? lastTableDialog = null)
    {
        string skinName, spinePath;
        try { GetSpinePathAndSkinName(tableDialog, out skinName, out spinePath); }
        catch (Exception e)
        {
            // the role's rows or the saved costumes cannot be read: the slot shows no portrait and goes on
            DebugUtil.LogError("UIDialog: the portrait of the role " + tableDialog.RoleId + " cannot be chosen: " + e.Message);
            (skinName, spinePath) = (DefaultSkin, "");
        }
        var spine = _roleSpine;
        if (spine == null) return;
        var asset = LoadPortrait(spinePath);
        spine.skeletonDataAsset = asset;
        spine.initialSkinName = skinName;
        spine.Initialize(true);
        GiveBack();
        _lent = asset;
        if (spine.Skeleton is not { } skeleton || spine.AnimationState is not { } state)
        {
            DebugUtil.LogError("_roleSpine.SkeletonData is null roleSpineName:" + spinePath);
            return;
        }
        spine.MatchRectTransformWithBounds();
        skeleton.SetSkin(skinName);
        skeleton.SetSlotsToSetupPose();
        state.Apply(skeleton);
        if (skeleton.Data.FindAnimation(tableDialog.RoleEmoj) != null) state.SetAnimation(0, tableDialog.RoleEmoj, true);
        else DebugUtil.LogError("not find ani " + tableDialog.RoleEmoj + " Role Id= " + tableDialog.RoleId);
    }

    private static SkeletonDataAsset? LoadPortrait(string path)
    {
        if (string.IsNullOrEmpty(path) || !Res.Instance.IsInit || !Res.Exists(path)) return null;
        return Res.LoadResource<SkeletonDataAsset>(path);
    }

    private void GiveBack()
    {
        var lent = _lent;
        _lent = null;
        if (lent != null && Res.Instance.IsInit) Res.Recycle(lent);
    }

    /// <summary>
    /// The portrait and skin of a line: the heroine's own figure in the skin "normal", or the one of the costume she
    /// wears (the first id of her saved costume list, when the avatar table has it); anyone else's by
    /// <see cref="GetRoleSpineName"/>.
    /// </summary>
    public static void GetSpinePathAndSkinName(DialogData tableDialog, out string skinName, out string spinePath)
    {
        skinName = DefaultSkin;
        var heroine = ActivityManager.Instance.AvatarLogic_.ActiveRoleId;
        spinePath = tableDialog.RoleId == heroine ? HeroinePortrait : GetRoleSpineName(tableDialog);
        if (tableDialog.RoleId != heroine) return;
        var worn = StorageManager.Instance.GetStorage<StorageUserInfo>().RoleUseAvatar;
        if (!worn.TryGetValue(tableDialog.RoleId, out var list) || list == null) return;
        var first = list.Split(',')[0];
        var avatarId = int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;
        if (avatarId == 0 || Framework.Tables.Table.Avatar.Get(avatarId) is not { } row) return;
        skinName = row.DialogSpineSkinName ?? "";
        spinePath = RolesFolder + row.DialogSpinePath;
    }

    /// <summary>
    /// The portrait of a role's line by its current row: "Roles/" + the row's skeleton name, or for a stranger the dark
    /// figure of the row's sex (1 and 2; "" for any other sex and for a role without a current row).
    /// </summary>
    public static string GetRoleSpineName(DialogData tableDialog)
    {
        var row = DataTransfer.GetRunTimeRole(tableDialog.RoleId);
        if (row == null) return "";
        if (tableDialog.Stranger != 1) return RolesFolder + row.SpineName;
        return row.Sex switch
        {
            1 => StrangerOfSex1,
            2 => StrangerOfSex2,
            _ => "",
        };
    }

    /// <summary>Gives the portrait shown back to the resource cache.</summary>
    public void Unload() => GiveBack();
}
