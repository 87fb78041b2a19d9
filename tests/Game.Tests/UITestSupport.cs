using Framework.Storage;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using EventUtil;

namespace Game.Tests;

/// <summary>
/// A panel that writes every hook it receives into <see cref="Log"/> ("Name.Hook"), and throws from the hooks named
/// in <see cref="ThrowFrom"/>.
/// </summary>
public class RecordingPanel : StackBaseUI
{
    public static readonly List<string> Log = new();
    public static readonly HashSet<string> ThrowFrom = new();

    public bool popOnHide;
    public object?[]? lastArgs;

    private void Note(string hook)
    {
        Log.Add(m_PanelName + "." + hook);
        if (ThrowFrom.Contains(m_PanelName + "." + hook)) throw new InvalidOperationException(hook + " failed on purpose");
    }

    public override void InitData(object?[]? objs) { lastArgs = objs; Note("InitData"); }
    public override void OnShowBegin() { if (popOnHide) base.OnShowBegin(); Note("OnShowBegin"); }
    public override void OnShowEnd() => Note("OnShowEnd");
    public override void OnHideBegin() => Note("OnHideBegin");
    public override void OnHideEnd()
    {
        Note("OnHideEnd");
        if (popOnHide) base.OnHideEnd();
    }
    public override void OnPause() => Note("OnPause");
    public override void OnResume() => Note("OnResume");
}

/// <summary>
/// A game test with the UI system of the first scene: a content folder of its own holding the game's panel descriptors
/// (and any test panel written with <see cref="Panel"/>), the sound and language tables, the resource cache and tables
/// booted, the template builders registered and the UI manager built.
/// </summary>
public abstract class UITest : TableTest
{
    public const string TestBuilder = "TestPanel";

    protected readonly UIManager UI;
    protected readonly List<string> Events = new();

    /// <summary>The repository's content folder.</summary>
    public static string RealContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var c = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(c, "Table"))) return c;
            }
            throw new DirectoryNotFoundException("content");
        }
    }

    protected UITest()
    {
        RecordingPanel.Log.Clear();
        RecordingPanel.ThrowFrom.Clear();
        // the test packs take each top folder as a bundle, so the templates sit at the top as the packer exports them
        CopyDir(Path.Combine(RealContent, "templates"), Root);
        File.Copy(Path.Combine(RealContent, "Table", "Language.json"), Path.Combine(Root, "Table", "Language.json"));
        Write("Sound", """
        {
          "sfx_common_btn": "sfx_common_btn", "sfx_btn_normal": "sfx_btn_normal",
          "sfx_common_panel_show": "sfx_common_panel_show", "sfx_common_panel_close": "sfx_common_panel_close",
          "BGM_home": "BGM_home", "BGM_entergame2": "BGM_entergame2", "sfx_logo": "sfx_logo"
        }
        """);
        Boot();
        PanelTemplates.RegisterAll();
        TemplateRegistry.Register(TestBuilder, BuildTestPanel);
        UI = UISystemBuilder.Build();
        foreach (var e in new[] { EventKey.UIShowBegine, EventKey.UIShowEnd, EventKey.UIHideBegine, EventKey.UIHideEnd })
        {
            var name = e;
            EventDispatcher.AddEventListener<BaseUI>(name, p => Note(name + ":" + p.m_PanelName));
        }
        EventDispatcher.AddEventListener(EventKey.HideAllUI, () => Note(EventKey.HideAllUI));
        EventDispatcher.AddEventListener(EventKey.DestroyAllUI, () => Note(EventKey.DestroyAllUI));
        Host.Frame();
    }

    /// <summary>Events go into their own list and, marked with "!", into the hook log, so orders can be checked together.</summary>
    private void Note(string e)
    {
        Events.Add(e);
        RecordingPanel.Log.Add("!" + e);
    }

    private static void CopyDir(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target, true);
        }
    }

    /// <summary>
    /// Writes the descriptor of a test panel at "UIs/FunctionUIs/" + <paramref name="path"/> (or a full asset path when it
    /// starts with "UIs/"). Settings default to no animation, so shows and hides complete at once.
    /// </summary>
    protected void Panel(string path, string settings = "")
    {
        var assetPath = path.StartsWith("UIs/", StringComparison.Ordinal) ? path : UIManager.FunctionUIsPath + path;
        var file = Path.Combine(Root, assetPath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var s = "\"animationType\":\"Custom\"" + (settings.Length > 0 ? "," + settings : "");
        File.WriteAllText(file, $"{{\"builder\":\"{TestBuilder}\",\"settings\":{{{s}}}}}");
        // packed again, like new bundles arriving: the cache forgets its bundles and reads the new packs
        TestPacks.FromFolder(Root, Framework.Asset.FilePathTools.streamingAssetsPath_Platform);
        Framework.Asset.AssetBundleManager.Instance.ReadLocalVersionFiles();
        Framework.Asset.Res.Instance.UnloadAll(true);
    }

    private static GameObject BuildTestPanel(TemplateDescriptor d)
    {
        var root = UIKit.PanelRoot("Test");
        var panel = root.gameObject.AddComponent<RecordingPanel>();
        PanelSettings.Apply(panel, d);
        panel.popOnHide = d.GetBool("popOnHide");
        var body = UIKit.Image(root, "Body", UIKit.WhiteSprite, Palette.Sky, raycast: true);
        UIKit.Place(body.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        return root.gameObject;
    }

    protected RecordingPanel Show(string name, params object?[] objs) => (RecordingPanel)UI.ShowUI(name, objs)!;

    protected RecordingPanel Push(string name, params object?[] objs) => (RecordingPanel)UI.PushUI(name, objs)!;

    /// <summary>The log of hooks and events since the last call, then empties both.</summary>
    protected List<string> Take()
    {
        var all = new List<string>(RecordingPanel.Log);
        RecordingPanel.Log.Clear();
        return all;
    }

    protected List<string> TakeEvents()
    {
        var all = new List<string>(Events);
        Events.Clear();
        return all;
    }

    protected UIMaskPanelControl Dim => UI.MaskPanelControl!;

    protected int ErrorCount(string start) => Errors.Count(l => l.Contains(start, StringComparison.Ordinal));
}

/// <summary>A UI test with the game's own scenes and templates, started in the first scene with its managers.</summary>
public abstract class GameScenesTest : UITest
{
    /// <summary>One English level sheet of one level, its level list and the paid-cutscene table the launch reads.</summary>
    protected void WriteLevelContent()
    {
        Write("PaidCutSceneConfig", """[{"Id": 1, "Tasks": "", "Skins": "", "TransitionAnim": "EnterGameAni", "LevelUI": "UIActivityPlay"}]""");
        Directory.CreateDirectory(Path.Combine(Root, "Table", "LevelData", "En"));
        File.WriteAllText(Path.Combine(Root, "Table", "LevelData", "En", "Word.json"), """
            {"ID": "Word", "CommonGameWord": [{"_id": 1, "_levelLayout": "{\"level\":1,\"letter\":\"ATE\",\"row\":1,\"col\":3,\"answers\":[\"0|0|H|EAT\"]}"}]}
            """);
        Write("LevelData/Level_En", """{"Language": "En", "LevelName": ["Word"], "MaxLevel": [30]}""");
    }

    /// <summary>The save, sound and UI logic up, the game's scenes and templates registered, and the first scene loaded with its managers.</summary>
    protected void StartAtLogin()
    {
        StorageManager.Instance.Init();
        SoundPlay.Init();
        UICommonLogic.Instance!.Init();
        SceneManager.Register(SceneName.Login, _ => { });
        GameScenes.RegisterAll();
        SceneTemplates.RegisterAll();
        MapTemplates.RegisterAll();
        PlayTemplates.RegisterAll();
        SceneManager.LoadScene(SceneName.Login);
        GameScenes.PlaceLoginManagers();
    }
}
