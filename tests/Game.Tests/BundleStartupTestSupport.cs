using System.Collections;
using System.Diagnostics;
using ContentPacker;
using Engine.Runtime;
using Framework.Asset;
using Framework.Storage;
using Server;

namespace Game.Tests;

/// <summary>A titled notice the bundle code asked to show, with its close callback.</summary>
public sealed record ShownTip(string Title, string Content, string Button, Action Close);

/// <summary>
/// A patch test: its own shipped, download and served folders under a temporary folder, packs built from small content
/// trees by the content packer, the local server running in-process on an ephemeral loopback port (gateways of the
/// main server type pointed at it, its content folder the served packs), the debug flag on, every log line recorded
/// and every notice the bundle code shows collected in <see cref="Tips"/>.
/// </summary>
public abstract class BundleStartupTest : CoreTest, IAsyncLifetime
{
    protected readonly string Temp;
    protected LocalServer Server = null!;
    protected readonly List<ShownTip> Tips = new();

    protected BundleStartupTest()
    {
        Temp = Path.Combine(Path.GetTempPath(), "wordhome-start1-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Temp);
        FilePathTools.SetRoots(Temp + "/data", Temp + "/StreamingAssets", Temp);
        Directory.CreateDirectory(Served);
        DebugFlag(true);
        AssetNotices.HandleOnly(n => Tips.Add(new ShownTip(n.Title, n.Content, n.Button, n.Close)));
    }

    public virtual async Task InitializeAsync()
    {
        Server = await LocalServer.StartAsync(new LocalServerOptions
        {
            ContentFolder = Served,
            ContentBytesPerSecond = ContentBytesPerSecond,
            Gateway = new GatewayOptions { Appid = GameConfig.Instance.Appid },
        });
        // the tests read what reached the server
        Server.Gateway.Script.Recording = true;
        var config = GameConfig.Instance;
        config.Ornhollow_Gateway = Server.GatewayUrl;
        config.Ornhollow_Backup_Gateway = Server.BackupGatewayUrl;
    }

    /// <summary>How fast the server sends its packs (0: at once).</summary>
    protected virtual int ContentBytesPerSecond => 0;

    public async Task DisposeAsync() => await Server.DisposeAsync();

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(Temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    protected static string Shipped => FilePathTools.streamingAssetsPath_Platform;
    protected static string Downloads => FilePathTools.persistentDataPath_Platform;
    protected string Served => Path.Combine(Temp, "served", FilePathTools.TargetPlatformName);
    protected static AssetBundleManager Manager => AssetBundleManager.Instance;
    protected IEnumerable<string> Errors => Lines(LogType.Error);

    /// <summary>The bundle set-up of the test content: a "table" and a "maps" bundle in one base group.</summary>
    protected static AssetBundleConfig PackConfig(List<PreloadConditionItem>? mustload = null) => new()
    {
        AssetVersion = "1.0.0",
        Groups = new[]
        {
            new BundleGroup
            {
                BaseGroup = true,
                GroupName = "base_0",
                bundleInfos = new List<MultiBundleInfo>
                {
                    new("Table", true, ReleaseMode.Common),
                    new("Maps", true, ReleaseMode.Common),
                },
            },
        },
        mustloadBundleConditions = mustload ?? new List<PreloadConditionItem>(),
    };

    /// <summary>Writes a content tree (relative path to text) and packs it into the platform folder under <paramref name="outFolder"/>.</summary>
    protected AssetBundleVersionInfo Pack(string outFolder, string version, IDictionary<string, string> files, AssetBundleConfig? config = null)
    {
        var content = Path.Combine(Temp, "content-" + Guid.NewGuid().ToString("N"));
        foreach (var (rel, text) in files)
        {
            var p = Path.Combine(content, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            File.WriteAllText(p, text);
        }
        var result = Packer.Run(new PackerOptions
        {
            ContentFolder = content,
            OutFolder = outFolder,
            Config = config ?? PackConfig(),
            Version = version,
            Sequential = true,
        });
        return result.VersionInfo;
    }

    /// <summary>The content of one version: a task table whose first task is in the given chapter, and a map text.</summary>
    protected static Dictionary<string, string> Content(int taskChapter, string sofa = "sofa") => new()
    {
        ["Table/Task.json"] = $"[{{\"Id\":1,\"Chapter\":{taskChapter}}}]",
        ["Table/Avatar.json"] = "[]",
        ["Maps/Room1/Sofa.json"] = $"{{\"name\":\"{sofa}\"}}",
    };

    /// <summary>Packs the shipped bundles.</summary>
    protected AssetBundleVersionInfo Ship(string version, Dictionary<string, string> files, AssetBundleConfig? config = null)
        => Pack(Temp + "/StreamingAssets", version, files, config);

    /// <summary>Packs the bundles the server offers.</summary>
    protected AssetBundleVersionInfo Serve(string version, Dictionary<string, string> files, AssetBundleConfig? config = null)
        => Pack(Path.Combine(Temp, "served"), version, files, config);

    /// <summary>
    /// Runs a step function on the bundle manager, stepping frames (and giving the server's threads a moment) until it
    /// ends, <paramref name="until"/> holds, or the limit passes; returns the step function.
    /// </summary>
    protected Coroutine Run(IEnumerator routine, Func<bool>? until = null, double seconds = 20)
    {
        var c = Manager.StartCoroutine(routine);
        StepUntil(() => c.IsDone || (until?.Invoke() ?? false), seconds);
        return c;
    }

    /// <summary>Steps frames until the condition holds or the wall-clock limit passes; true when it held.</summary>
    protected bool StepUntil(Func<bool> condition, double seconds = 20)
    {
        var limit = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (limit.Elapsed.TotalSeconds > seconds) return false;
            Host.Frame();
            if (++frames > 10) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Runs the start-up copy to its end.</summary>
    protected void InitManager()
    {
        var c = Run(Manager.Init());
        Assert.True(c.IsDone, "the start-up copy did not end");
    }

    /// <summary>The save, as the start-up readies it before the version check; the player in the given chapter.</summary>
    protected static void Save(int chapter = 0)
    {
        StorageManager.Instance.Init();
        StorageManager.Instance.GetStorage<StorageTaskInfo>().ChapterId = chapter;
    }

    /// <summary>The version check, run to its end.</summary>
    protected GameController.UpgradeInfo CheckVersion()
    {
        var info = new GameController.UpgradeInfo();
        var c = Run(Manager.CheckVersion(info));
        Assert.True(c.IsDone, "the version check did not end");
        return info;
    }

    /// <summary>The files fetched from the server's content address, in order, as the download and version-file readers log them.</summary>
    protected List<string> ServedFetches() => Lines(LogType.Info)
        .Where(l => l.Contains("DownloadManager.DownLoadFile(filePath):" + Server.ContentUrl + "/", StringComparison.Ordinal)
                    || l.Contains("LoadVersionFile :" + Server.ContentUrl + "/", StringComparison.Ordinal))
        .Select(l => l[(l.IndexOf(Server.ContentUrl, StringComparison.Ordinal) + Server.ContentUrl.Length + 1)..])
        .ToList();

    protected static string ReadDownloaded(string name) => File.ReadAllText(Path.Combine(Downloads, name));
}
