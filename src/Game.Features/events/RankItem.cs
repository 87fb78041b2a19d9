using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// One row of the rank list: the place (a badge for 1 to 3, else the number), the head, the name ("guest_" and the id
/// without a nickname), the flowers, the gift of that place and the background of the place; the player's own row
/// has its own background and a bold white name. A tap on the gift shows its rewards in a bubble.
/// </summary>
public class RankItem : VirtualListCell
{
    public const string HeadPath = "Texture/NpcIcon/ui_head_";
    public const string RankArtPath = "UIs/ActivityUIs/Rank/";
    public const string BadgeName = "ui_activity";
    public const string GiftPath = "Texture/GiftIcon/";
    public const string OwnBackground = "ui_activity13";

    /// <summary>The background of a place: 1 to 3 their own, every other place one look.</summary>
    public static string Background(int rank) => rank switch { 1 => "ui_activity9", 2 => "ui_activity10", 3 => "ui_activity11", _ => "ui_activity12" };

    /// <summary>The colour of other players' names.</summary>
    public Color normalColor = Palette.Wood;
    public Image? rankBg;
    public Image? rankIcon;
    public Text? rankNumTxt;
    public Image? playerIcon;
    public Text? playerNameTxt;
    public Text? moneyNumTxt;
    public Button? btnGift;
    public Image? giftIcon;

    [NotCopied] public Vector3 _rewardPosition;
    [NotCopied] public RankData? _data;
    [NotCopied] public List<Triangle<int, int, int>>? _giftTriangles;
    [NotCopied] private readonly Dictionary<Image, (string path, Sprite sprite)> _shown = new();

    protected override void Awake()
    {
        base.Awake();
        btnGift?.onClick.AddListener(OnClickGiftIcon);
    }

    private static StorageUserInfo? User => StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var u) ? u : null;

    private static int Uid => StorageManager.Instance.TryGetStorage<StorageAccountInfo>(out var a) ? a.Uid : 0;

    /// <summary>Whether the row shows the player's own entry.</summary>
    public bool IsMine => _data?.UserInfo?.pid == Uid && _data != null;

    /// <summary>Shows an entry with the gift of its place.</summary>
    public void SetData(RankData? data, List<Triangle<int, int, int>>? gift, string? icon, float iconScale)
    {
        _data = data;
        _giftTriangles = gift;
        if (data == null) return;
        gameObject.SetActive(true);
        if (giftIcon != null)
        {
            var hasGift = gift is { Count: > 0 };
            giftIcon.gameObject.SetActive(hasGift);
            if (hasGift) giftIcon.rectTransform.localScale = new Vector3(iconScale, iconScale, 1);
            if (hasGift && !string.IsNullOrEmpty(icon) && !Show(giftIcon, GiftPath + icon))
                EngineLog.Error("RankItem: the gift picture '" + EngineLog.EscapeValue(icon) + "' cannot be loaded; the previous one stays");
        }
        var top = data.rank is >= 1 and <= 3;
        if (rankNumTxt != null)
        {
            rankNumTxt.gameObject.SetActive(!top);
            if (!top) rankNumTxt.text = data.rank.ToString(CultureInfo.InvariantCulture);
        }
        if (rankIcon != null)
        {
            rankIcon.gameObject.SetActive(top);
            if (top) Show(rankIcon, RankArtPath + BadgeName + data.rank.ToString(CultureInfo.InvariantCulture));
        }
        var card = data.UserInfo;
        if (playerNameTxt != null) playerNameTxt.text = data.DisplayName;
        if (moneyNumTxt != null) moneyNumTxt.text = data.score.ToString(CultureInfo.InvariantCulture);
        Head(card?._HeadIconID ?? 0);
        SetBg();
    }

    /// <summary>The row's look: the player's own (saved name and head, bold white, its background) or the place's.</summary>
    public void SetBg()
    {
        if (_data == null) return;
        if (IsMine)
        {
            var user = User;
            if (playerNameTxt != null)
            {
                playerNameTxt.fontStyle = FontStyle.Bold;
                playerNameTxt.color = Color.white;
                playerNameTxt.text = RankActivityLogic.DisplayName(user?.NickName, Uid);
            }
            Head(user?.HeadIconID ?? 0);
            if (rankBg != null) Show(rankBg, RankArtPath + OwnBackground);
            return;
        }
        if (playerNameTxt != null)
        {
            playerNameTxt.fontStyle = FontStyle.Normal;
            playerNameTxt.color = normalColor;
        }
        if (rankBg != null) Show(rankBg, RankArtPath + Background(_data.rank));
    }

    private void Head(int id)
    {
        if (playerIcon != null) Show(playerIcon, HeadPath + id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The path of the picture an image shows now, or none.</summary>
    public string? Shown(Image image) => _shown.TryGetValue(image, out var s) ? s.path : null;

    // loads a picture unless the image shows it already; false when it cannot be loaded (the image keeps its own)
    private bool Show(Image image, string path)
    {
        if (_shown.TryGetValue(image, out var now) && now.path == path) return true;
        var sprite = Framework.Asset.Res.LoadResource<Sprite>(path);
        if (sprite == null) return false;
        if (_shown.TryGetValue(image, out var old)) Framework.Asset.Res.Recycle(old.sprite);
        image.sprite = sprite;
        _shown[image] = (path, sprite);
        return true;
    }

    /// <summary>The gift's rewards in a bubble beside it.</summary>
    public void OnClickGiftIcon()
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        if (giftIcon == null) return;
        _rewardPosition = giftIcon.transform.position - new Vector3(0.3f, 0, 0);
        if (_giftTriangles is not { Count: > 0 }) return;
        UIManager.Instance?.ShowUI(UIModuleEnum.UIReward, _giftTriangles, _rewardPosition, MathF.Abs(giftIcon.rectTransform.rect.y), true);
    }

    protected override void OnDestroy()
    {
        foreach (var (_, s) in _shown) Framework.Asset.Res.Recycle(s.sprite);
        _shown.Clear();
        base.OnDestroy();
    }
}
