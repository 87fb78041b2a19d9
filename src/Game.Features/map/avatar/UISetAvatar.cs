using System.Globalization;
using System.Numerics;
using EventUtil;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The costume list of a role: one entry per costume of the role that is sold or owned, in table order, with its icon,
/// price and marks and the selection mark. A click puts the costume into the working selection; sure buys and saves
/// it (a shortfall opens the tip of its currency); cancel returns to the saved choice. Saving closes the list and the
/// costume screen, centres the camera on the character and plays the costume-change effect.
/// Argument: [0] the role id (string).
/// </summary>
public class UISetAvatar : BaseUI
{
    public const string PanelName = UIModuleEnum.UISetAvatar;
    public const float ItemWidth = 170f;

    /// <summary>One list entry and the costume it shows.</summary>
    public sealed class AvatarItem
    {
        public GameObject Go = null!;
        public Image? icon;
        public GameObject? newObj;
        public GameObject? hotObj;
        public Image? moneyIcon;
        public Text? moneyText;
        public GameObject? selectImage;
        public Button? button;
        public int curAvatarId = -1;
    }

    public GameObject? itemTemplate;
    public RectTransform? itemParent;
    public Text? curSelectNameText;
    public Button? sureBtn;
    public Button? cancelBtn;

    [NotCopied] public string activeRoleId = "1";
    [NotCopied] public List<AvatarItem> avatarItems = new();

    // the icons the entries show, given back to the resource cache when the list draws anew or hides
    [NotCopied] private readonly List<Sprite> _icons = new();

    private static AvatarLogic Logic => ActivityManager.Instance.AvatarLogic_;
    private static UserInfo User => DataManager.Instance.userInfo;

    public override void InitData(object?[]? objs)
    {
        activeRoleId = objs is { Length: > 0 } && objs[0] is string role ? role : Logic.ActiveRoleId;
    }

    private static UIAvatar? Screen => UIManager.Instance?.GetUI(UIAvatar.PanelName) as UIAvatar;

    public override void OnShowBegin()
    {
        Screen?.backBtn?.gameObject.SetActive(false);
        EventDispatcher.AddEventListener<string, List<int>>(EventKey.OnRoleAvatarChange, OnChangeRoleAvatar);
        EventDispatcher.AddEventListener<int>(EventKey.OnSelectOneAvatar, SelectOneAvatar);
        sureBtn?.onClick.RemoveListener(OnSure);
        sureBtn?.onClick.AddListener(OnSure);
        cancelBtn?.onClick.RemoveListener(OnCancel);
        cancelBtn?.onClick.AddListener(OnCancel);
        ShowItems();
    }

    public override void OnHideBegin()
    {
        Screen?.backBtn?.gameObject.SetActive(true);
        sureBtn?.onClick.RemoveListener(OnSure);
        cancelBtn?.onClick.RemoveListener(OnCancel);
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        EventDispatcher.RemoveEventListener<string, List<int>>(EventKey.OnRoleAvatarChange, OnChangeRoleAvatar);
        EventDispatcher.RemoveEventListener<int>(EventKey.OnSelectOneAvatar, SelectOneAvatar);
        ReleaseIcons();
    }

    /// <summary>The costumes listed for a role, in table order: those sold, and the others once owned.</summary>
    public static List<TableAvatar> Listed(string roleId, IReadOnlyCollection<int> owned)
        => AvatarLogic.Rows().Where(r => r.RoleId == roleId && (r.CurrencyType != 0 || owned.Contains(r.Id))).ToList();

    /// <summary>Fills an entry per listed costume; the entry of the first selected costume is clicked as a player would.</summary>
    public void ShowItems()
    {
        ReleaseIcons();
        var rows = Listed(activeRoleId, StorageUser.ExistAvatar);
        for (var i = 0; i < rows.Count; i++)
        {
            var item = i < avatarItems.Count ? avatarItems[i] : NewItem();
            var rt = (RectTransform)item.Go.transform;
            rt.anchoredPosition = new Vector2((i - (rows.Count - 1) / 2f) * ItemWidth, 0);
            Fill(item, rows[i]);
            var selection = Logic.CurSelectAvatarIds;
            if (selection.Count > 0 && rows[i].Id == selection[0]) Click(item);
        }
        for (var k = rows.Count; k < avatarItems.Count; k++) avatarItems[k].Go.SetActive(false);
    }

    private static StorageUserInfo StorageUser => Framework.Storage.StorageManager.Instance.GetStorage<StorageUserInfo>();

    private AvatarItem NewItem()
    {
        var go = EngineObject.Instantiate(itemTemplate!, itemParent!, false);
        go.name = "Item" + avatarItems.Count.ToString(CultureInfo.InvariantCulture);
        var t = go.transform;
        var item = new AvatarItem
        {
            Go = go,
            icon = t.Find("Skin")?.GetComponent<Image>(),
            newObj = t.Find("New")?.gameObject,
            hotObj = t.Find("Hot")?.gameObject,
            moneyIcon = t.Find("Coin")?.GetComponent<Image>(),
            moneyText = t.Find("Coin/Text")?.GetComponent<Text>(),
            selectImage = t.Find("CurSelect")?.gameObject,
            button = go.GetComponent<Button>(),
        };
        item.button?.onClick.AddListener(() =>
        {
            CommonUtil.PlayCommonBtnSound();
            Click(item);
        });
        avatarItems.Add(item);
        return item;
    }

    /// <summary>Shows a costume in an entry: icon, price and marks for a costume still to buy, the selection mark.</summary>
    public void Fill(AvatarItem item, TableAvatar row)
    {
        item.Go.SetActive(true);
        item.curAvatarId = row.Id;
        if (item.icon != null)
        {
            var sprite = CommonUtil.GetAvatarSprite(row.Id);
            if (sprite != null) _icons.Add(sprite);
            item.icon.sprite = sprite;
            item.icon.enabled = sprite != null;
        }
        if (StorageUser.ExistAvatar.Contains(row.Id) || row.Price <= 0)
        {
            item.moneyIcon?.gameObject.SetActive(false);
            item.hotObj?.SetActive(false);
            item.newObj?.SetActive(false);
        }
        else
        {
            if (item.moneyIcon != null)
            {
                item.moneyIcon.gameObject.SetActive(true);
                var coin = CommonUtil.GetItemSprite(row.CurrencyType);
                if (coin != null) _icons.Add(coin);
                item.moneyIcon.sprite = coin;
            }
            if (item.moneyText != null) item.moneyText.text = row.Price.ToString(CultureInfo.InvariantCulture);
            switch (row.Mark)
            {
                case "no":
                    item.hotObj?.SetActive(false);
                    item.newObj?.SetActive(false);
                    break;
                case "new":
                    item.hotObj?.SetActive(false);
                    item.newObj?.SetActive(true);
                    break;
                case "hot":
                    item.hotObj?.SetActive(true);
                    item.newObj?.SetActive(false);
                    break;
            }
        }
        item.selectImage?.SetActive(Logic.CurSelectAvatarIds.Contains(row.Id));
    }

    /// <summary>An entry's click: its costume joins the working selection and "OnClickAvatar" announces it.</summary>
    public void Click(AvatarItem item)
    {
        Logic.RefreshCurSelectAvatarIds(item.curAvatarId);
        EventDispatcher.TriggerEvent(EventKey.OnSelectOneAvatar, item.curAvatarId);
    }

    /// <summary>The selection marks follow the working selection and the name shows the clicked costume's.</summary>
    public void SelectOneAvatar(int avatarId)
    {
        var row = AvatarLogic.Row(avatarId);
        if (row == null) return;
        foreach (var item in avatarItems)
            item.selectImage?.SetActive(item.Go.activeSelf && Logic.CurSelectAvatarIds.Contains(item.curAvatarId));
        if (curSelectNameText != null) curSelectNameText.text = LanguageTool.Get(row.Name);
    }

    /// <summary>Buys and saves the selection; short of coins or of goods 5 the tip of that currency opens.</summary>
    public void OnSure()
    {
        CommonUtil.PlayCommonBtnSound();
        if (Logic.Buy(out var moneyType, out var price)) return;
        Action? more = moneyType switch
        {
            1 => () => EventDispatcher.TriggerEvent(EventKey.OnCoinInadequate, price, 3),
            5 => () => UIManager.Instance?.ShowUI(UIModuleEnum.UIShop, 3, 3),
            _ => null,
        };
        if (more == null) return;
        UIManager.Instance?.ShowUI(UIModuleEnum.UICommonTipWithTitle, LanguageTool.Get("Tips_Title"),
            LanguageTool.Get(moneyType == 1 ? "NotEnough_Coin_Content02" : "NotEnough_ACoin_Content02"), LanguageTool.Get("Recharge_Title"), more);
    }

    /// <summary>Returns to the saved choice, closes the list and lets the screen show the saved costume.</summary>
    public void OnCancel()
    {
        CommonUtil.PlayCommonBtnSound();
        Logic.SetOriSelectIds();
        UIManager.Instance?.HideUI(PanelName, false);
        EventDispatcher.TriggerEvent(EventKey.OnCancelAvatar);
    }

    /// <summary>A saved choice closes both panels; a character on the map gets the camera and the change effect.</summary>
    public void OnChangeRoleAvatar(string roleId, List<int> ids)
    {
        UIManager.Instance?.HideUI(PanelName, true);
        UIManager.Instance?.HideUI(UIAvatar.PanelName, true);
        var pos = MapManager.GetActorPos(activeRoleId);
        if (pos == Vector3.Zero) return;
        MapManager.LookAtPos(pos, 0);
        MapManager.PlayActorParticle(activeRoleId);
    }

    private void ReleaseIcons()
    {
        foreach (var icon in _icons) GameAssets.ReleaseAsset(icon);
        _icons.Clear();
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UISetAvatar>(PanelName, d, out var root);
        var bottom = UIKit.Panel(root, "Bottom", new Vector2(900, 470), Palette.Cream);
        bottom.anchorMin = bottom.anchorMax = new Vector2(0.5f, 0);
        bottom.pivot = new Vector2(0.5f, 0);
        bottom.anchoredPosition = new Vector2(0, 20);
        UIKit.DropShadow(bottom.Find("Back")!.GetComponent<Image>()!);
        var name = UIKit.Label(bottom, "Name", "", 44, Palette.Wood);
        UIKit.Place(name.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(820, 64));
        name.Fit(24, 44);
        panel.curSelectNameText = name;
        var list = UIKit.Rect("List", bottom);
        UIKit.Place(list, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(860, 190));
        panel.itemParent = list;
        panel.itemTemplate = Entry(bottom).gameObject;
        panel.itemTemplate.SetActive(false);
        panel.cancelBtn = UIKit.LocalisedButton(bottom, "CancelBtn", "Button_No", "", Palette.Coral, new Vector2(-190, 72), new Vector2(300, 100), 40, new Vector2(0.5f, 0));
        panel.sureBtn = UIKit.LocalisedButton(bottom, "SureBtn", "Button_ok", "", Palette.Leaf, new Vector2(190, 72), new Vector2(300, 100), 40, new Vector2(0.5f, 0));
        panel.m_MainObj = bottom.gameObject;
        return root.gameObject;
    }

    /// <summary>The entry template: the costume icon "Skin", the marks "New" and "Hot", the price "Coin" with "Coin/Text", and "CurSelect".</summary>
    private static Button Entry(Transform parent)
    {
        var entry = UIKit.Button(parent, "ItemTemplate", "", Color.white, Vector2.Zero, new Vector2(150, 180), 30);
        entry.transform.Find("Text")?.gameObject.SetActive(false);
        var icon = UIKit.Image(entry.transform, "Skin", null, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(120, 120), new Vector2(0.5f, 1));
        icon.preserveAspect = true;
        var coin = UIKit.Image(entry.transform, "Coin", null, Color.white);
        UIKit.Place(coin.rectTransform, new Vector2(0.5f, 0), new Vector2(-36, 26), new Vector2(36, 36));
        coin.preserveAspect = true;
        var price = UIKit.Label(coin.transform, "Text", "", 26, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(price.rectTransform, new Vector2(1, 0.5f), new Vector2(50, 0), new Vector2(80, 36));
        var mark = UIKit.Image(entry.transform, "CurSelect", UIKit.BoxSprite, new Color(0.43f, 0.75f, 0.27f, 0.3f));
        UIKit.Around(mark.rectTransform, 4);
        var tick = UIKit.Image(mark.transform, "Tick", UIKit.CircleSprite, Palette.Leaf);
        UIKit.Place(tick.rectTransform, new Vector2(0, 1), new Vector2(22, -22), new Vector2(40, 40));
        var tickMark = UIKit.Image(tick.transform, "Mark", UIKit.Tick(Color.white), Color.white);
        UIKit.Place(tickMark.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 26));
        Badge(entry.transform, "New", "Avatar_Mark_New", Palette.Sky);
        Badge(entry.transform, "Hot", "Avatar_Mark_Hot", Palette.Coral);
        return entry;
    }

    private static void Badge(Transform parent, string name, string textId, Color colour)
    {
        var badge = UIKit.Image(parent, name, UIKit.ButtonSprite, colour);
        UIKit.Place(badge.rectTransform, new Vector2(1, 1), new Vector2(-4, -4), new Vector2(78, 32), new Vector2(1, 1));
        var text = UIKit.Label(badge.transform, "Text", "", 20, Color.white);
        UIKit.Around(text.rectTransform, 0);
        text.Fit(12, 20);
        UIKit.Localise(text, textId);
        badge.gameObject.SetActive(false);
    }
}
