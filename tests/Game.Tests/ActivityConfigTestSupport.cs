using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Tests;

/// <summary>A test of the activity configuration: the server's answers to "QActivitiesCheck" scripted, the requests kept.</summary>
public abstract class ActivityConfigTest : SaveTest
{
    protected readonly List<string> _checks = new();

    protected ActivityConfigTest() => DebugFlag(true);

    protected static string Real(string table) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(UITest.RealContent, "Table", table + ".json")))!.AsArray()[0]!.ToJsonString();

    protected static readonly string MasterRow = Real("ActivityConfig");
    protected static readonly string RankRow = Real("Rank");

    protected static string StateFile => GMManager.StateFolder + "/" + GMManager.StateFileName;

    /// <summary>The server answers the check with this reply; the checks it received are kept (their "actCreateTime").</summary>
    protected void Answer(string reply) => Answer(_ => HttpReply.Success(reply));

    /// <summary>The server answers each check with what <paramref name="reply"/> gives; the activity list with an empty list.</summary>
    protected void Answer(Func<int, HttpReply> reply)
    {
        LoginManager.Instance.Session = "s-1";
        HttpRequestTool.Instance.Transport = new ScriptedTransport(r =>
        {
            if (r.Name != URLConfig.ActivitiesCheck) return HttpReply.Failure("unexpected");
            _checks.Add(JsonDocument.Parse(r.Json).RootElement.GetProperty("actCreateTime").GetRawText());
            return reply(_checks.Count);
        });
    }

    /// <summary>A reply with a new version whose "info" holds the gzip bytes of the document.</summary>
    protected static string Configuration(long state, string document) => Configuration(state, Gzip(Encoding.UTF8.GetBytes(document)));

    protected static string Configuration(long state, byte[] info)
    {
        var bytes = new JsonArray(info.Select(b => (JsonNode)JsonValue.Create((int)b)!).ToArray());
        return new JsonObject { ["code"] = 0, ["state"] = state, ["info"] = bytes }.ToJsonString();
    }

    protected static byte[] Gzip(byte[] data)
    {
        using var raw = new MemoryStream();
        using (var gzip = new GZipStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(data);
        return raw.ToArray();
    }

    protected void RunCheck()
    {
        Save.Init();
        GMManager.Instance.Init();
        Host.Frame(4);
    }

    /// <summary>A cache of version <paramref name="version"/> holding a master row and the given sheet files.</summary>
    protected static void Cached(long version, params (string name, string text)[] sheets)
    {
        Directory.CreateDirectory(GMManager.TableFolder);
        File.WriteAllText(GMManager.TableFolder + "/Master.json", "[" + MasterRow + "]");
        foreach (var (name, text) in sheets) File.WriteAllText(GMManager.TableFolder + "/" + name + ".json", text);
        Directory.CreateDirectory(GMManager.StateFolder);
        File.WriteAllText(StateFile, "[{\"state\":\"" + version + "\"}]");
    }

    /// <summary>The cached files by name, with their texts.</summary>
    protected static Dictionary<string, string> CachedFiles() =>
        Directory.Exists(GMManager.TableFolder)
            ? Directory.GetFiles(GMManager.TableFolder).ToDictionary(f => Path.GetFileName(f), File.ReadAllText)
            : new Dictionary<string, string>();
}
