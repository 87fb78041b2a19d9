using Framework.Asset;
using Framework.Storage;

using Framework.Tables;

namespace Game.Tests;

/// <summary>A game test with its own content folder of table files, the debug flag on and every log line recorded.</summary>
public abstract class TableTest : CoreTest
{
    protected readonly string Root;

    protected TableTest()
    {
        Root = Path.Combine(Path.GetTempPath(), "wordhome-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Table"));
        Res.ContentRoot = Root;
        DebugFlag(true);
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    /// <summary>Writes content/Table/NAME.json.</summary>
    protected void Write(string name, string json) => File.WriteAllText(Path.Combine(Root, "Table", name + ".json"), json);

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
