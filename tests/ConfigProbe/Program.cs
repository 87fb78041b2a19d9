using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Platform;
using Engine.Runtime;

namespace ConfigProbe;

/// <summary>
/// Takes the activity configuration of version VERSION into the data folder ROOT, as a reply of the game server would
/// bring it: <c>ConfigProbe ROOT VERSION [STEP]</c>. It prints "step NAME" after each step of the switch and, at STEP,
/// holds there until it is killed; otherwise it prints "done" and ends. Version N has the sheets <see cref="SheetsOf"/>
/// names, each holding the text "vN".
/// </summary>
public static class Program
{
    /// <summary>The cached sheets of a version: two of its own and the master.</summary>
    public static string[] SheetsOf(long version) => version % 2 == 1
        ? new[] { "Master", "Alpha", "Beta_7" }
        : new[] { "Master", "Gamma", "Delta_7", "Epsilon" };

    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        PlatformPaths.Root = args[0];
        var version = long.Parse(args[1], CultureInfo.InvariantCulture);
        var holdAt = args.Length > 2 ? args[2] : null;
        using var host = new HeadlessHost();
        GMManager.SwitchProgress = step =>
        {
            Console.WriteLine("step " + step);
            Console.Out.Flush();
            if (step == holdAt) Thread.Sleep(Timeout.Infinite);
        };
        GMManager.OnCheckReply(Reply(version));
        Console.WriteLine(GMManager.InitActCreateTime == version ? "done" : "not applied");
        return 0;
    }

    /// <summary>The server's reply carrying version <paramref name="version"/>.</summary>
    public static string Reply(long version)
    {
        var mark = "v" + version.ToString(CultureInfo.InvariantCulture);
        var branch = new JsonObject();
        foreach (var sheet in SheetsOf(version).Skip(1)) branch[sheet] = new JsonArray(new JsonObject { ["Id"] = 1, ["Note"] = mark });
        var document = new JsonObject
        {
            ["master"] = new JsonArray(new JsonObject { ["Id"] = 7, ["ActivityType"] = 1, ["Note"] = mark }),
            ["branch"] = branch,
        };
        using var raw = new MemoryStream();
        using (var gzip = new GZipStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(document.ToJsonString()));
        var info = new JsonArray(raw.ToArray().Select(b => (JsonNode)JsonValue.Create((int)b)).ToArray());
        return new JsonObject { ["code"] = 0, ["state"] = version, ["info"] = info }.ToJsonString();
    }
}
