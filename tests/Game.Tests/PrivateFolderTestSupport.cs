using Engine.Platform;
using Framework.Asset;

namespace Game.Tests;

/// <summary>A core test whose platform folders and download folder live in a private temporary folder.</summary>
public abstract class PrivateFolderTest : CoreTest
{
    protected readonly string Temp;

    protected PrivateFolderTest()
    {
        Temp = Path.Combine(Path.GetTempPath(), "wordhome-core5-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Temp);
        PlatformPaths.Root = Temp;
        FilePathTools.SetRoots(Path.Combine(Temp, "persistent"), Path.Combine(Temp, "streaming"), Path.Combine(Temp, "app"));
    }

    /// <summary>The download folder (created).</summary>
    protected string Download
    {
        get
        {
            var d = FilePathTools.persistentDataPath_Platform;
            Directory.CreateDirectory(d);
            return d;
        }
    }

    /// <summary>Writes a file (and its folders) below a folder.</summary>
    protected static string Touch(string folder, string relative, string text = "x")
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(Temp, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
