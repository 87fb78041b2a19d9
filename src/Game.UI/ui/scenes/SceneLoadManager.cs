using System.Collections;
using Engine.Runtime;
using EventUtil;
using Framework.Asset;
using Framework.Tables;

/// <summary>The names of the game's logical scenes.</summary>
public static class SceneName
{
    public const string Login = "Login";
    public const string Restart = "Restart";
    public const string MapScene = "Main";
    public const string GamePlayScene = "Level";
    public const string TestScene = "CutsceneTest";
    public static string IntermediaScene = "IntermediaScene";
}

/// <summary>The transition of one scene: what plays when it is entered and when it is left (an empty name plays nothing).</summary>
public class SceneTransitionAnim
{
    public string EnterTemplate = "";
    public string ExitTemplate = "";
    public string EnterAnim = "";
    public string ExitAnim = "";

    public SceneTransitionAnim() { }

    public SceneTransitionAnim(string template, string enterAnim, string exitAnim)
    {
        EnterTemplate = ExitTemplate = template;
        EnterAnim = enterAnim;
        ExitAnim = exitAnim;
    }
}

/// <summary>
/// The transition between two given scenes: one animation before the new scene is entered and one once it has
/// finished loading. It replaces the scenes' own exit and enter animations.
/// </summary>
public class SceneTransitionData
{
    public string FromScene = "";
    public string DstScene = "";
    public string OnBeforeEnterSceneAnimationTemplate = "";
    public string OnBeforeEnterSceneAnimationName = "";
    public string OnAfterEnterSceneAnimationTemplate = "";
    public string OnAfterEnterSceneAnimationName = "";

    public string TransitionDataKey => FromScene + "-" + DstScene;
}

/// <summary>
/// Performs every change between the game's scenes: masks input, plays the full-screen transition, removes every
/// panel, tears the scene being left down, loads the next scene on top (or re-activates the kept map scene), enters it
/// and unmasks. Placed in the first scene; it survives every change. What the map, the level and the activities do
/// in a change (<see cref="Content"/>) is written with the game's flow, which reaches them.
/// </summary>
public class SceneLoadManager : S_MonoSingleton<SceneLoadManager>
{
    /// <summary>What the changes do with the home map, the level and the server mail; the game's flow provides it, and without it they do nothing of that.</summary>
    public static ISceneContent? Content { get; set; }

    public const string TransitionTemplate = "EnterGameAni";
    public const string DefaultSkin = "green";

    private string m_CurrentSceneName = SceneName.Login;

    /// <summary>The scene being left by the latest change.</summary>
    public string LastSceneName = SceneName.Login;

    /// <summary>Each scene's own enter and exit animations.</summary>
    public readonly Dictionary<string, SceneTransitionAnim> dic = new();

    /// <summary>The transitions between two given scenes, by "from-to".</summary>
    public readonly Dictionary<string, SceneTransitionData> m_sceneTransitionAnimationDataDict = new();

    /// <summary>The transition of the change in progress, or none.</summary>
    public SceneTransitionData? m_currentSceneTransitionData;

    /// <summary>The scenes that stay loaded once loaded (only the map scene).</summary>
    public readonly Dictionary<string, Scene> m_persistenceSceneDict = new();

    /// <summary>The engine's scene load in progress.</summary>
    public AsyncOperation? m_SceneAsyncOperation;

    /// <summary>The wait of every change between the exit animation and the teardown.</summary>
    public WaitForSeconds waitForSeconds = new(0.6f);

    /// <summary>The skin of the transition graphic: green, or the look of the level being entered.</summary>
    public string anim = DefaultSkin;

    /// <summary>The fading cover of the intermediate-scene loader.</summary>
    public UILoading? m_UILoadingScript;

    private bool _subscribed;

    public string CurrentSceneName => m_CurrentSceneName;

    /// <summary>Whether the cutscene test scene is current.</summary>
    public bool isInTestScene => m_CurrentSceneName == SceneName.TestScene;

    /// <summary>The engine's active scene's name.</summary>
    public string GetActiveSceneName() => SceneManager.GetActiveScene().name;

    public override void Initialize()
    {
        m_CurrentSceneName = SceneName.Login;
        LastSceneName = SceneName.Login;
        dic.Clear();
        dic[SceneName.MapScene] = new SceneTransitionAnim(TransitionTemplate, "end2", "open");
        dic[SceneName.GamePlayScene] = new SceneTransitionAnim(TransitionTemplate, "", "end1");
        dic[SceneName.TestScene] = new SceneTransitionAnim(TransitionTemplate, "end2", "end1");
        dic[SceneName.Login] = new SceneTransitionAnim(TransitionTemplate, "end2", "end1");
        dic[SceneName.Restart] = new SceneTransitionAnim(TransitionTemplate, "end2", "end1");
        m_sceneTransitionAnimationDataDict.Clear();
        AddTransitionData(SceneName.Login, SceneName.MapScene);
        AddTransitionData(SceneName.GamePlayScene, SceneName.MapScene);
        GameEvents.LoadingEvents.StartLoadingSceneEvent += OnStartLoadingScene;
        GameEvents.LoadingEvents.EndLoadingSceneEvent += OnEndLoadingScene;
        _subscribed = true;
    }

    private void AddTransitionData(string from, string to)
    {
        var data = new SceneTransitionData
        {
            FromScene = from,
            DstScene = to,
            OnBeforeEnterSceneAnimationTemplate = TransitionTemplate,
            OnBeforeEnterSceneAnimationName = "end1",
            OnAfterEnterSceneAnimationTemplate = TransitionTemplate,
            OnAfterEnterSceneAnimationName = "end2",
        };
        m_sceneTransitionAnimationDataDict[data.TransitionDataKey] = data;
    }

    protected override void OnEnable()
    {
        SceneManager.sceneLoaded += OnSceneLoaded;
        SceneManager.sceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnDisable()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneUnloaded -= OnSceneUnloaded;
    }

    protected override void OnDestroy()
    {
        if (_subscribed && ReferenceEquals(Instance, this))
        {
            GameEvents.LoadingEvents.StartLoadingSceneEvent -= OnStartLoadingScene;
            GameEvents.LoadingEvents.EndLoadingSceneEvent -= OnEndLoadingScene;
        }
        base.OnDestroy();
    }

    // ------------------------------------------------------------------ changing scenes

    /// <summary>
    /// Changes to a scene unless the engine's active scene already has that name; while the cutscene test scene is
    /// active a change is always made. The callback is not used.
    /// </summary>
    public void LoadScene(string sceneName, Action? callback = null)
    {
        var active = GetActiveSceneName();
        if (active == sceneName && active != SceneName.TestScene) return;
        ChangeScene(sceneName);
    }

    /// <summary>Masks input by one count and starts the change; <paramref name="objs"/> go to the level manager for "Level".</summary>
    public void ChangeScene(string sceneName, params object?[]? objs)
    {
        UIManager.Instance?.MaskUI(true);
        StartCoroutine(ChangeSceneStep(sceneName, objs));
    }

    private IEnumerator ChangeSceneStep(string target, object?[]? objs)
    {
        m_sceneTransitionAnimationDataDict.TryGetValue(m_CurrentSceneName + "-" + target, out var data);
        m_currentSceneTransitionData = data;
        LastSceneName = m_CurrentSceneName;
        if (target == SceneName.GamePlayScene) SetTransitonAnimName(objs);
        yield return null;

        if (data != null)
        {
            GameEvents.LoadingEvents.StartLoadingSceneEvent.SafeInvoke(target);
        }
        else
        {
            var leaving = target == SceneName.Restart ? SceneName.Restart : LastSceneName;
            if (dic.TryGetValue(leaving, out var t) && !string.IsNullOrEmpty(t.ExitAnim))
                TransitionManager.Instance?.PlayTransition(t.ExitTemplate, t.ExitAnim, null, false, anim);
        }
        yield return waitForSeconds;

        Step("UIManager.DestroyAllUI", () => UIManager.Instance?.DestroyAllUI());
        TearDown(LastSceneName);
        yield return StartCoroutine(LoadSceneStep(target, objs));
        if (m_CurrentSceneName != SceneName.MapScene) Step("PopStackManager.Clear", () => PopStackManager.Instance.Clear());
    }

    /// <summary>Puts away what the scene being left owns.</summary>
    private void TearDown(string leaving)
    {
        switch (leaving)
        {
            case SceneName.Login:
                Step("TitleScreenArt.Release", TitleScreenArt.Release);
                break;
            case SceneName.MapScene:
                Step("PopStackManager.unRegisterUIHidenEvent", () => PopStackManager.Instance.unRegisterUIHidenEvent());
                LeaveMap();
                break;
            case SceneName.GamePlayScene:
                Step("PlayEffectManager.Release", PlayEffectManager.Release);
                LeaveLevel();
                Step("Res.Release", () => Res.Instance.Release());
                break;
            case SceneName.Restart:
                Step("Res.Release", () => Res.Instance.Release());
                break;
        }
    }

    private static void LeaveMap() => Content?.LeaveMap();

    private static void LeaveLevel() => Content?.LeaveLevel();

    private static void EnterLevel(object?[]? objs) => Content?.EnterLevel(objs);

    private static void EntryMap() => Content?.EntryMap();

    private static void RequestMail() => Content?.RequestMail();

    private IEnumerator LoadSceneStep(string target, object?[]? objs)
    {
        if (m_persistenceSceneDict.TryGetValue(target, out var kept) && kept.isLoaded)
        {
            OnSceneLoaded(kept, LoadSceneMode.Additive);
        }
        else
        {
            m_persistenceSceneDict.Remove(target);
            m_SceneAsyncOperation = SceneManager.LoadSceneAsync(target, LoadSceneMode.Additive);
            while (m_SceneAsyncOperation != null && !m_SceneAsyncOperation.isDone) yield return null;
        }

        if (m_currentSceneTransitionData == null && dic.TryGetValue(target, out var t) && !string.IsNullOrEmpty(t.EnterAnim))
            TransitionManager.Instance?.PlayTransition(t.EnterTemplate, t.EnterAnim, null, true, anim);

        m_CurrentSceneName = target;
        switch (target)
        {
            case SceneName.GamePlayScene:
                Step("PlayEffectManager.Init", PlayEffectManager.Init);
                EnterLevel(objs);
                break;
            case SceneName.MapScene:
                Step("EnterMapScene", () => EnterMapScene(true));
                anim = DefaultSkin;
                break;
        }
        UIManager.Instance?.MaskUI(false);
    }

    /// <summary>
    /// Runs one part of a change, logged by name; a failing part is logged and the change goes on, so the input mask is
    /// always given back.
    /// </summary>
    public static void Step(string name, Action action)
    {
        DebugUtil.Log("[SceneLoadManager] " + name);
        try { action(); }
        catch (Exception e) { EngineLog.Exception(e, "scene change: " + name); }
    }

    // ------------------------------------------------------------------ engine notices

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var active = SceneManager.GetActiveScene();
        if (active.isLoaded && !ReferenceEquals(active, scene) && !m_persistenceSceneDict.ContainsKey(active.name))
            SceneManager.UnloadSceneAsync(active.name);
        SceneManager.SetActiveScene(scene);
        if (scene.name == SceneName.MapScene && !m_persistenceSceneDict.ContainsKey(SceneName.MapScene))
            m_persistenceSceneDict[SceneName.MapScene] = scene;
        if (scene.name == SceneName.TestScene)
        {
            m_CurrentSceneName = SceneName.TestScene;
            Step("MapManager.EntryMap", EntryMap);
            Step("Res.Release", () => Res.Instance.Release());
        }
    }

    private void OnSceneUnloaded(Scene scene) => EventDispatcher.TriggerEvent(EventKey.SceneUnload, scene.name);

    // ------------------------------------------------------------------ the map scene

    /// <summary>Enters the map view: builds or re-activates it, lets the pop-up queue follow the panels and opens the main view.</summary>
    public void EnterMapScene(bool isFirstEnter)
    {
        EventDispatcher.TriggerEvent(EventKey.SceneUnload, m_CurrentSceneName);
        EntryMap();
        PopStackManager.Instance.RegisterUIHidenEvent();
        UICommonLogic.Instance?.ShowMainGameView();
        if (isFirstEnter && UIManager.Instance is { } ui)
        {
            if (ui.returnedStars > 0)
            {
                var tips = ui.ShowUI(UIModuleEnum.UIConfirmTips) as UIConfirmTips;
                tips?.SetData(() => { }, null, LanguageTool.Get("Reset01"), "Button_ok", "Button_No");
            }
            ui.returnedStars = 0;
        }
        m_CurrentSceneName = SceneName.MapScene;
    }

    // ------------------------------------------------------------------ the transition of a change between two given scenes

    private void OnStartLoadingScene(string target)
    {
        var data = m_currentSceneTransitionData;
        if (data == null) return;
        TransitionManager.Instance?.PlayTransition(data.OnBeforeEnterSceneAnimationTemplate, data.OnBeforeEnterSceneAnimationName, null, false, "");
    }

    private void OnEndLoadingScene()
    {
        if (m_currentSceneTransitionData == null) return;
        var transitions = TransitionManager.Instance;
        if (transitions != null && !transitions.IsFinishPlaying)
        {
            CommonUtil.DelayCall(0.1f, OnEndLoadingScene);
            return;
        }
        var data = m_currentSceneTransitionData;
        if (string.IsNullOrEmpty(data.OnAfterEnterSceneAnimationName)) transitions?.HideTransition();
        else transitions?.PlayTransition(data.OnAfterEnterSceneAnimationTemplate, data.OnAfterEnterSceneAnimationName, null, true, "");
        m_currentSceneTransitionData = null;
    }

    // ------------------------------------------------------------------ side work of a level entry

    /// <summary>Starts the background bundle download and asks the server for new mail.</summary>
    public void EnterGamePlay()
    {
        QuietDownLoadManager.Instance.StartQuietLoad();
        RequestMail();
    }

    /// <summary>Chooses the transition's skin from the level being entered: [play type, activity type, ...].</summary>
    public void SetTransitonAnimName(object?[]? objs) => Content?.SetTransitionSkin(this, objs);

    // ------------------------------------------------------------------ plain loads, not used by the changes

    /// <summary>The engine's synchronous single load.</summary>
    public void LoadSceneSync(string sceneName) => SceneManager.LoadScene(sceneName);

    /// <summary>Starts the engine's asynchronous load unless one is still running.</summary>
    public void LoadSceneQuickAsync(string sceneName, LoadSceneMode mode)
    {
        if (m_SceneAsyncOperation != null && !m_SceneAsyncOperation.isDone) return;
        m_SceneAsyncOperation = SceneManager.LoadSceneAsync(sceneName, mode);
    }

    /// <summary>
    /// Loads a scene behind the loading cover: the intermediate scene first (activated once the cover is opaque, after
    /// the callback), then the target scene on its own; then the cover fades out and the panel hides.
    /// </summary>
    public void LoadAsyTargetScene(string sceneName, Action? callback) => StartCoroutine(LoadAsyTargetSceneStep(sceneName, callback));

    private IEnumerator LoadAsyTargetSceneStep(string sceneName, Action? callback)
    {
        m_UILoadingScript = UIManager.Instance?.ShowUI(UIModuleEnum.UILOADING) as UILoading;
        var intermediate = SceneManager.LoadSceneAsync(SceneName.IntermediaScene);
        void Activate()
        {
            callback?.Invoke();
            if (intermediate != null) intermediate.allowSceneActivation = true;
        }
        if (intermediate != null) intermediate.allowSceneActivation = false;
        if (m_UILoadingScript != null) m_UILoadingScript.FadeIn(0.2f, 1f, Activate);
        else Activate();
        while (intermediate != null && !intermediate.isDone) yield return null;

        var target = SceneManager.LoadSceneAsync(sceneName);
        while (target != null && !target.isDone) yield return null;

        // the fade-out hides the panel when it ends
        if (m_UILoadingScript != null) m_UILoadingScript.FadeOut(0.3f, 0f, null);
    }
}

/// <summary>What a scene change does with the home map, the level in play and the server mail.</summary>
public interface ISceneContent
{
    /// <summary>Leaves the home map: its view and its cutscenes.</summary>
    void LeaveMap();

    /// <summary>Unloads the level in play.</summary>
    void LeaveLevel();

    /// <summary>Starts the level given by the change's arguments.</summary>
    void EnterLevel(object?[]? objs);

    /// <summary>Builds or re-activates the home map's view.</summary>
    void EntryMap();

    /// <summary>Asks the game server for new mail.</summary>
    void RequestMail();

    /// <summary>Sets the transition's skin (<see cref="SceneLoadManager.anim"/>) from the level being entered: [play type, activity type, ...].</summary>
    void SetTransitionSkin(SceneLoadManager scenes, object?[]? objs);
}
