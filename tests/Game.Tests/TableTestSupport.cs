using Framework.Asset;
using Framework.Storage;

using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// A game test with its own content folder of table files, packed into its own shipped folder after every write,
/// the debug flag on and every log line recorded.
/// </summary>
public abstract class TableTest : CoreTest
{
    protected readonly string Root;

    protected TableTest()
    {
        Root = Path.Combine(Path.GetTempPath(), "wordhome-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Table"));
        Res.ContentRoot = Root;
        FilePathTools.SetRoots(Root + "/.data", Root + "/.StreamingAssets", Root);
        Pack();
        DebugFlag(true);
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes content/Table/NAME.json and packs the folder again. Like new bundles arriving, the cache then forgets
    /// its bundles, so the next load of a table reads the new pack; tables already loaded keep their rows.
    /// </summary>
    protected void Write(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "Table", name + ".json"), json);
        Pack();
        AssetBundleManager.Instance.ReadLocalVersionFiles();
        if (Res.Instance.IsInit) Res.Instance.UnloadAll(true);
    }

    private void Pack() => TestPacks.FromFolder(Root, FilePathTools.streamingAssetsPath_Platform);

    /// <summary>Initialises the resource cache and the registry, as the game controller does.</summary>
    protected static void Boot()
    {
        Res.Init();
        Table.Init();
    }

    /// <summary>Initialises the save and gives the account record a channel.</summary>
    protected static void Channel(string? channel, string? channelId)
    {
        StorageManager.Instance.Init();
        var account = StorageManager.Instance.GetStorage<StorageAccountInfo>();
        account.adChannel = channel;
        account.adChannelID = channelId;
    }

    protected IEnumerable<string> Errors => Lines(Engine.Runtime.LogType.Error);
    protected IEnumerable<string> Warnings => Lines(Engine.Runtime.LogType.Warning);
    protected IEnumerable<string> Infos => Lines(Engine.Runtime.LogType.Info);

    protected static int Lent => Res.Instance.LentCount;
}
