using System.Globalization;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Asset;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The settings panel "UIMainGameSetting", opened from the top bar's settings button. Three pages replace each other:
/// the settings page (photo and nickname leading to the profile page, uid, music, sound and notification switches,
/// the social binding or logout, help page and support mail, and with the debug flag the version lines), the profile
/// page (the unlocked character heads, nine to a page with page dots, the nickname and the rename button) and the
/// rename page. Everything changed takes effect at once and is kept by the player state or the preferences.
/// </summary>
public class UIMainGameSetting : BaseUI
{
    public const string PanelName = "UIMainGameSetting";
    public const string headIconPath = "Texture/NpcIcon/";
    public const string pagePath = "UIs/FunctionUIs/UIMainGameSetting/Page";
    public const string dianPath = "UIs/FunctionUIs/UIMainGameSetting/DianItem";
    public const string DefaultHeadIcon = "ui_head_1";

    /// <summary>Heads on one page of the profile page.</summary>
    public const int HeadsPerPage = 9;

    /// <summary>The game's help page, opened by the help button.</summary>
    public const string HelpPageUrl = "https://wordhome.example.org/help";

    public const string UidFormat = "uid: {0}";
    public const string VersionFormat = "AppVersion: {0}\nAssetVersion: {1}\nDevID: {2}";

    public Text? uidText, Text_NickName, HelpText, VersionText, Text_Name;
    public InputField? Text_Input;
    public GameObject? SettingContent, RoleSetting, RoleSetName;
    public Image? Image_Photo;
    public Button? Button_Self, Button_HelpSupport, Button_Email_Us, Button_FaceBook_Login, Button_FaceBook_Logout;
    public GameObject? Image_MusicGreen, Image_MusicGray, Image_SoundGreen, Image_SoundGray;
    public GameObject? btnNotificationGreeen, btnNotificationGray;
    public Button? Button_RoleSettingReturn, Button_EditorName, Button_OK, Button_Return, Button_Close;
    public CommonPageView? m_CommonPageView;
    public RectTransform? pageParent, dianParent;
    public GameObject? newHelpMsgTip;

    /// <summary>The player state, taken at each show.</summary>
    [NotCopied] public UserInfo? userInfo;

    /// <summary>The page whose dot is on.</summary>
    public int curPage;

    [NotCopied] public List<Toggle> dianList = new();
    public bool isRoleSettingInit;

    /// <summary>Everything taken from the resource cache while shown: template copies and pictures.</summary>
    [NotCopied] public List<object> recyleList = new();

    /// <summary>The head slots of the profile page with their head ids, in page order.</summary>
    [NotCopied] public List<(GameObject slot, int head)> headSlots = new();

    /// <summary>The slot of the player's head (none while the head is not among the listed ones).</summary>
    [NotCopied] public GameObject? currentSlot;

    [NotCopied] private SettingSwitch? _music, _sound;
    [NotCopied] private bool _listenBind, _listenHelp;

    // ------------------------------------------------------------------ life cycle

    protected override void OnEnable()
    {
        base.OnEnable();
        onHelpMessageRefresh(ZendeskSDKTool.Instance.newMessageCount);
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        userInfo = DataManager.Instance.userInfo;
        InitSettingContent();
        Button_OK?.onClick.AddListener(OnRenameOk);
        Button_Return?.onClick.AddListener(OnRenameReturn);
        Button_Close?.onClick.AddListener(OnCloseClick);
        ShowPage(SettingContent);
        var account = Account();
        if (uidText != null) uidText.text = string.Format(CultureInfo.InvariantCulture, UidFormat, account?.Uid ?? 0);
        if (GameConfig.Instance.DebugEnable && VersionText != null)
            VersionText.text = string.Format(CultureInfo.InvariantCulture, VersionFormat,
                AssetBundleConfig.Instance.appVersion, AssetBundleManager.Instance.GetVersion(), account?.DevId ?? "");
        if (string.IsNullOrEmpty(account?.FbId))
        {
            ShowBound(false);
            Button_FaceBook_Login?.onClick.AddListener(OnSocialLogin);
            _listenBind = true;
            EventDispatcher.AddEventListener(EventKey.FB_Bind_Sucess, OnBindSucess);
        }
        else ShowBound(true);
        RefreshNotification();
        if (HelpText != null) HelpText.text = LanguageTool.Get("Email_Us");
        _listenHelp = true;
        EventDispatcher.AddEventListener<int>(EventKey.HelpMessageRefresh, onHelpMessageRefresh);
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        foreach (var b in new[] { Button_Self, Button_HelpSupport, Button_Email_Us, Button_FaceBook_Login, Button_FaceBook_Logout,
                     Button_RoleSettingReturn, Button_EditorName, Button_OK, Button_Return, Button_Close })
            b?.onClick.RemoveAllListeners();
        foreach (var go in new[] { btnNotificationGreeen, btnNotificationGray })
            if (go != null) go.GetComponent<Button>()?.onClick.RemoveAllListeners();
        _music?.Unbind();
        _sound?.Unbind();
        if (_listenBind) EventDispatcher.RemoveEventListener(EventKey.FB_Bind_Sucess, OnBindSucess);
        if (_listenHelp) EventDispatcher.RemoveEventListener<int>(EventKey.HelpMessageRefresh, onHelpMessageRefresh);
        _listenBind = _listenHelp = false;
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        foreach (var o in recyleList)
        {
            if (o is GameObject go) GameAssets.Recycle(go);
            else GameAssets.ReleaseAsset(o);
        }
        recyleList.Clear();
        dianList.Clear();
        headSlots.Clear();
        currentSlot = null;
        isRoleSettingInit = false;
    }

    protected override void OnDestroy()
    {
        if (_listenBind) EventDispatcher.RemoveEventListener(EventKey.FB_Bind_Sucess, OnBindSucess);
        if (_listenHelp) EventDispatcher.RemoveEventListener<int>(EventKey.HelpMessageRefresh, onHelpMessageRefresh);
        _listenBind = _listenHelp = false;
        base.OnDestroy();
    }

    private static StorageAccountInfo? Account() =>
        StorageManager.Instance.TryGetStorage<StorageAccountInfo>(out var account) ? account : null;

    /// <summary>Shows one of the three pages and hides the other two.</summary>
    private void ShowPage(GameObject? page)
    {
        SettingContent?.SetActive(page == SettingContent);
        RoleSetting?.SetActive(page == RoleSetting);
        RoleSetName?.SetActive(page == RoleSetName);
    }

    public void OnCloseClick()
    {
        CommonUtil.PlayCommonBtnSound();
        Hide(false);
    }

    /// <summary>The unread-help badge shows while there are unread help messages.</summary>
    public void onHelpMessageRefresh(int count)
    {
        if (newHelpMsgTip != null) newHelpMsgTip.SetActive(count > 0);
    }

    // ------------------------------------------------------------------ settings page

    public void InitSettingContent()
    {
        InitSettingContentData();
        Button_Self?.onClick.AddListener(() =>
        {
            ShowPage(RoleSetting);
            if (!isRoleSettingInit) InitRoleSetting();
        });
        Button_HelpSupport?.onClick.AddListener(() => UrlOpener.Open(HelpPageUrl));
        var address = SupportMail.Address();
        Button_Email_Us?.onClick.AddListener(() => SupportMail.Open(this, address, PanelName));
        _music ??= SettingSwitch.Music(Image_MusicGreen, Image_MusicGray);
        _sound ??= SettingSwitch.Sound(Image_SoundGreen, Image_SoundGray);
        _music.Bind();
        _sound.Bind();
        btnNotificationGreeen?.GetComponent<Button>()?.onClick.AddListener(OnNotificationGreenClick);
        btnNotificationGray?.GetComponent<Button>()?.onClick.AddListener(OnNotificationGrayClick);
    }

    /// <summary>The nickname and the photo of the player's head (the default head when the head table has none).</summary>
    public void InitSettingContentData()
    {
        var user = userInfo ?? DataManager.Instance.userInfo;
        if (Text_NickName != null) Text_NickName.text = user.NickName ?? "";
        var sprite = LoadPicture(HeadIconPath(user.HeadIconID));
        if (sprite != null && Image_Photo != null) Image_Photo.sprite = sprite;
    }

    /// <summary>The picture path of a head: its table icon, or the default head when there is no row or no icon.</summary>
    public static string HeadIconPath(int headId)
    {
        var icon = Table.Head.Get(headId)?.HeadIcon;
        return headIconPath + (string.IsNullOrEmpty(icon) ? DefaultHeadIcon : icon);
    }

    private Sprite? LoadPicture(string path)
    {
        var sprite = GameAssets.LoadSprite(path);
        if (sprite != null) recyleList.Add(sprite);
        return sprite;
    }

    /// <summary>The social binding: the login button while unbound, the logout button once bound.</summary>
    private void ShowBound(bool bound)
    {
        Button_FaceBook_Login?.gameObject.SetActive(!bound);
        Button_FaceBook_Logout?.gameObject.SetActive(bound);
        if (bound)
        {
            Button_FaceBook_Logout?.onClick.RemoveAllListeners();
            Button_FaceBook_Logout?.onClick.AddListener(OnLogout);
        }
    }

    /// <summary>
    /// The login button: binds the social account when one is known, else offers the binding panel; where the game has
    /// no binding panel, the binding starts at once.
    /// </summary>
    public void OnSocialLogin()
    {
        if (!string.IsNullOrEmpty(Account()?.FbId) || !Framework.Asset.Res.Exists(UIManager.FunctionUIsPath + UIModuleEnum.UIBindFaceBook))
            LoginManager.Instance.BindFB(false, null);
        else UIManager.Instance?.ShowUI(UIModuleEnum.UIBindFaceBook);
    }

    /// <summary>The binding succeeded: the logout button replaces the login button at once, and the binding is reported.</summary>
    public void OnBindSucess()
    {
        ShowBound(true);
        ReportBinding(LoginManager.Instance.fbid);
    }

    /// <summary>The logout button: asks, and on OK leaves the social account, which clears the preferences and restarts.</summary>
    public void OnLogout()
    {
        var tips = UIManager.Instance?.ShowUI<UIConfirmTips>(UIModuleEnum.UIConfirmTips);
        // the first button (cancel) closes the dialog, the second (OK) logs out
        tips?.SetData(() => LoginManager.Instance.LogoutFB(), () => { }, LanguageTool.Get("logoutFbTip"), "Button_ok", "button_Cancel");
    }

    /// <summary>The green notification button: notifications off.</summary>
    public void OnNotificationGreenClick()
    {
        if (userInfo != null) SetOpenNotification(false);
        ShowNotification(false);
    }

    /// <summary>The gray notification button: on when allowed, a hint when refused, the permission request when never asked.</summary>
    public void OnNotificationGrayClick() => AskNotificationOn();

    /// <summary>Shows the green button while notifications are allowed and on, the gray one otherwise.</summary>
    public void ShowNotification(bool on)
    {
        btnNotificationGreeen?.SetActive(on);
        btnNotificationGray?.SetActive(!on);
    }

    private static void SetOpenNotification(bool on)
    {
        if (StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) user.OpenNotification = on;
    }

    /// <summary>Turning notifications on was allowed: the switch is stored and the green button shows.</summary>
    public void NotificationTurnedOn()
    {
        SetOpenNotification(true);
        ShowNotification(true);
    }

    /// <summary>The permission was never asked: this panel closes and the permission request shows.</summary>
    public void RequestNotificationPermission()
    {
        UIManager.Instance?.HideUI(PanelName, false);
        UIManager.Instance?.ShowUI(UIModuleEnum.UILocalNotification);
    }

    /// <summary>The notification buttons by the permission state.</summary>
    private void RefreshNotification() =>
        ShowNotification(LocalNotificationManager.Instance.GetPermissionStatus() == MyNotificationState.AllowAndOpen);

    /// <summary>The gray notification button's answer by the permission state.</summary>
    private void AskNotificationOn()
    {
        switch (LocalNotificationManager.Instance.GetPermissionStatus())
        {
            case MyNotificationState.AllowAndOpen:
                DebugUtil.LogError(" notification setting error!!");
                break;
            case MyNotificationState.AllowButClose:
                NotificationTurnedOn();
                break;
            case MyNotificationState.Refuse:
                UICommonLogic.Instance?.ShowMessage(LanguageTool.Get("GO_Setting_OpenPush"));
                break;
            case MyNotificationState.NotRequest:
                RequestNotificationPermission();
                break;
        }
    }

    /// <summary>Reports the social binding with the bound id.</summary>
    private static void ReportBinding(string id) => TableBI.BindAccount(1, id);

    // ------------------------------------------------------------------ profile page

    /// <summary>The unlocked character heads, in table order, each once.</summary>
    public List<int> UnlockedHeads()
    {
        var heads = new List<int>();
        foreach (var role in Table.Role.GetAll())
        {
            if (role.SortNum == -1 || heads.Contains(role.HeadID)) continue;
            var unlocked = role.TaskID == 0;
            if (!unlocked) unlocked = DataManager.Instance.taskInfo.TaskIsFinshed(role.TaskID);
            if (unlocked) heads.Add(role.HeadID);
        }
        return heads;
    }

    /// <summary>The number of head pages for a number of heads.</summary>
    public static int PageCount(int heads) => (heads + HeadsPerPage - 1) / HeadsPerPage;

    /// <summary>Builds the profile page: the head pages with their dots, the current head marked, the nickname and the buttons.</summary>
    public void InitRoleSetting()
    {
        dianParent?.gameObject.SetActive(true);
        var heads = UnlockedHeads();
        var current = (userInfo ?? DataManager.Instance.userInfo).HeadIconID;
        var pages = PageCount(heads.Count);
        if (heads.Count == 0) dianParent?.gameObject.SetActive(false);
        var pageWidth = pageParent != null && pageParent.parent is RectTransform view ? view.rect.width : 0f;
        for (var i = 0; i < pages; i++)
        {
            var dot = GameAssets.InstantiateTemplate(dianPath);
            if (dot != null)
            {
                dot.transform.SetParent(dianParent, false);
                recyleList.Add(dot);
                var toggle = dot.GetComponent<Toggle>();
                if (toggle != null)
                {
                    toggle.isOn = false;
                    dianList.Add(toggle);
                }
            }
            var page = GameAssets.InstantiateTemplate(pagePath);
            if (page == null) continue;
            page.name = "Page" + i;
            page.transform.SetParent(pageParent, false);
            recyleList.Add(page);
            if (page.transform is RectTransform prt)
            {
                prt.anchorMin = prt.anchorMax = prt.pivot = new System.Numerics.Vector2(0, 0.5f);
                prt.anchoredPosition = new System.Numerics.Vector2(pageWidth * i, 0);
            }
            for (var k = 0; k < page.transform.childCount; k++)
            {
                var slot = page.transform.GetChild(k).gameObject;
                var index = HeadsPerPage * i + k;
                if (index >= heads.Count)
                {
                    slot.SetActive(false);
                    continue;
                }
                slot.SetActive(true);
                var head = heads[index];
                var picture = LoadPicture(HeadIconPath(head));
                var image = slot.transform.Find("Image_Head")?.GetComponent<Image>();
                if (picture != null && image != null) image.sprite = picture;
                var chosen = head == current;
                Mark(slot, chosen);
                if (chosen)
                {
                    currentSlot = slot;
                    if (i < dianList.Count) dianList[i].isOn = true;
                    curPage = i;
                }
                headSlots.Add((slot, head));
                var button = slot.GetComponent<Button>();
                if (button != null)
                {
                    button.onClick.RemoveAllListeners();
                    var chosenSlot = slot;
                    button.onClick.AddListener(() => ChooseHead(chosenSlot, head));
                }
            }
        }
        if (pages <= 1) dianParent?.gameObject.SetActive(false);
        if (pageParent != null) pageParent.sizeDelta = new System.Numerics.Vector2(pageWidth * Math.Max(pages, 1), pageParent.sizeDelta.Y);
        if (m_CommonPageView != null)
        {
            m_CommonPageView.OnPageChanged = PageChanged;
            m_CommonPageView.InitPage();
            if (pages > 0) m_CommonPageView.TurnToPage(curPage, true);
        }
        if (Text_Name != null) Text_Name.text = (userInfo ?? DataManager.Instance.userInfo).NickName ?? "";
        Button_RoleSettingReturn?.onClick.AddListener(() =>
        {
            ShowPage(SettingContent);
            InitSettingContentData();
        });
        Button_EditorName?.onClick.AddListener(() => ShowPage(RoleSetName));
        isRoleSettingInit = true;
    }

    /// <summary>A slot's look: chosen (green background, mask and tick) or not (gray background).</summary>
    public static void Mark(GameObject slot, bool chosen)
    {
        foreach (var name in new[] { "Image_GreenHeadBG", "Image_HeadMask", "Image_Gou" })
            slot.transform.Find(name)?.gameObject.SetActive(chosen);
        slot.transform.Find("Image_GrayHeadBG")?.gameObject.SetActive(!chosen);
    }

    /// <summary>A head was tapped: another head becomes the player's at once; the current head changes nothing.</summary>
    public void ChooseHead(GameObject slot, int head)
    {
        var user = userInfo ?? DataManager.Instance.userInfo;
        if (head == user.HeadIconID) return;
        if (currentSlot != null && !currentSlot.IsDestroyed) Mark(currentSlot, false);
        Mark(slot, true);
        currentSlot = slot;
        user.HeadIconID = head;
    }

    /// <summary>The page view turned: the dot of the new page goes on, the old one off.</summary>
    public void PageChanged(int page)
    {
        if (page == curPage) return;
        if (page >= 0 && page < dianList.Count) dianList[page].isOn = true;
        if (curPage >= 0 && curPage < dianList.Count) dianList[curPage].isOn = false;
        curPage = page;
    }

    // ------------------------------------------------------------------ rename page

    public void OnRenameReturn()
    {
        ShowPage(RoleSetting);
        if (Text_Input != null) Text_Input.text = "";
    }

    /// <summary>
    /// Takes the new nickname: an empty input shows the notice to enter one, a name the nickname rule refuses the
    /// wrong-name toast (the input stays as typed); any other is stored as typed and shown on both pages.
    /// </summary>
    public void OnRenameOk()
    {
        var name = Text_Input?.text ?? "";
        if (name.Length == 0)
        {
            UIManager.Instance?.ShowUI(UIModuleEnum.UISkinShopItemLockTip, LanguageTool.Get("suiji_02"), false);
            return;
        }
        if (!NickNameTool.SetNickName(name))
        {
            UICommonLogic.Instance?.ShowMessage(LanguageTool.Get("Name_wrong"));
            return;
        }
        (userInfo ?? DataManager.Instance.userInfo).NickName = name;
        if (Text_Input != null) Text_Input.text = "";
        if (Text_Name != null) Text_Name.text = name;
        if (Text_NickName != null) Text_NickName.text = name;
        ShowPage(RoleSetting);
    }
}
