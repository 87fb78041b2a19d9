/*
 * Checks how FilePathTools turns root folders and bundle names into paths, and which names it
 * refuses. The tests first set the roots with SetRoots where they need fixed ones, then compare
 * the static path properties and helpers against literal strings. Those roots are shared static
 * state, so a value set in one test would reach the next without a reset. Tests that touch the
 * disk work below _temp, which Write fills and Dispose removes.
 */
using Framework.Asset;

namespace Game.Tests;

public class AssetBundlePathTests : GameTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own folder
    /// name and cannot see files left by another.
    /// </summary>
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "assetpaths-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // Tests that only compare strings do not create the folder, and Directory.Delete throws on
        // a missing one, hence the Exists check.
        base.Dispose();
        if (Directory.Exists(_temp)) Directory.Delete(_temp, true);
    }

    [Fact]
    public void The_folders_are_built_from_the_roots_and_the_platform_name()
    {
        FilePathTools.SetRoots("/data/app", "/opt/game/StreamingAssets", "/opt/game");
        Assert.Equal("/data/app/DownLoad/android", FilePathTools.persistentDataPath_Platform);
        Assert.Equal("file:///data/app/DownLoad/android", FilePathTools.persistentDataPath_Platform_Url);
        Assert.Equal("/opt/game/StreamingAssets/android", FilePathTools.streamingAssetsPath_Platform);
        Assert.Equal("/opt/game/StreamingAssets/android", FilePathTools.streamingAssetsPath_Platform_Url);
        Assert.Equal("/opt/game/AssetBundleOut/android", FilePathTools.assetBundleOutPath);
        Assert.Equal("/opt/game/AssetBundleOutRelease/android", FilePathTools.assetBundleOutReleasePath);
        Assert.Equal("file:////opt/game/AssetBundleOut/android", FilePathTools.assetBundleOutPath_Url);
        Assert.Equal("/data/app/DownLoad/android/ui/common", FilePathTools.GetBundleLoadPath("ui/common"));
    }

    [Fact]
    public void Without_set_roots_the_shipped_bundles_are_in_StreamingAssets_beside_the_executable()
    {
        // BaseDirectory ends with a separator, which is trimmed so that the expected path does not
        // contain a double slash.
        var exe = FilePathTools.NormalizePath(AppContext.BaseDirectory).TrimEnd('/');
        Assert.Equal(exe + "/StreamingAssets/android", FilePathTools.streamingAssetsPath_Platform);
        Assert.EndsWith("/DownLoad/android", FilePathTools.persistentDataPath_Platform);
    }

    [Fact]
    public void A_reset_forgets_set_roots()
    {
        FilePathTools.SetRoots("/x", "/y", "/z");
        // ResetAll has to clear the static roots; otherwise the "/x" set above would still show in
        // the download path.
        Engine.Runtime.ResetRegistry.ResetAll();
        Assert.NotEqual("/x/DownLoad/android", FilePathTools.persistentDataPath_Platform);
    }

    [Theory]
    [InlineData("a\\b\\c", "a/b/c")]
    [InlineData("A\\B/c", "A/B/c")]
    [InlineData("plain", "plain")]
    public void NormalizePath_only_turns_backslashes(string path, string expected)
        => Assert.Equal(expected, FilePathTools.NormalizePath(path));

    /// <summary>
    /// Accepted are lower-case letters, digits, '-', '_', '.' and '/' between non-empty parts. Two
    /// dots in a row are refused even inside a word, as in "a..b", and so is a part that is a
    /// single dot.
    /// </summary>
    [Theory]
    [InlineData("ui/common", true)]
    [InlineData("table", true)]
    [InlineData("a-b_c.d/e2", true)]
    [InlineData("texture/itemicon", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("..", false)]
    [InlineData("../x", false)]
    [InlineData("a/../b", false)]
    [InlineData("a..b", false)]
    [InlineData("/abs", false)]
    [InlineData("a/", false)]
    [InlineData("a//b", false)]
    [InlineData(".", false)]
    [InlineData("a/./b", false)]
    [InlineData("Table", false)]
    [InlineData("a\\b", false)]
    [InlineData("a b", false)]
    [InlineData("a:b", false)]
    [InlineData("a\0b", false)]
    [InlineData("ü", false)]
    public void Safe_bundle_names(string? name, bool safe) => Assert.Equal(safe, FilePathTools.IsSafeBundleName(name));

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/../../outside")]
    [InlineData("/etc/passwd")]
    public void Bundle_paths_never_leave_their_folder(string name)
    {
        // The roots point into _temp because GetBundleLoadPath takes its folder from them, while
        // TryGetBundlePath gets the folder as an argument. A refused name gives false with an
        // empty path from the one and null from the other.
        FilePathTools.SetRoots(_temp, _temp + "/sa", _temp);
        using var log = new LogCapture();
        Assert.False(FilePathTools.TryGetBundlePath(_temp, name, out var path));
        Assert.Equal("", path);
        Assert.Null(FilePathTools.GetBundleLoadPath(name));
        Assert.True(log.Has("Bundle name refused"));
    }

    [Fact]
    public void A_bundle_path_lies_under_its_folder()
    {
        // The folder is passed with a trailing slash, and the result must still have one slash
        // before "map".
        Assert.True(FilePathTools.TryGetBundlePath(_temp + "/", "map/chapter2", out var path));
        Assert.Equal(FilePathTools.NormalizePath(_temp) + "/map/chapter2", path);
    }

    [Fact]
    public void Folder_listings_leave_out_meta_files_and_empty_folders()
    {
        // "deep" is listed although its only file lies three levels down, so the search for
        // content is recursive. "onlymeta" and "empty" are left out, and .DS_Store is missing from
        // the file list just like the .meta files.
        Write("export/ui/common/a.png");
        Write("export/ui/common/a.png.meta");
        Write("export/ui/deep/x/y/z.txt");
        Write("export/ui/onlymeta/b.meta");
        Directory.CreateDirectory(Path.Combine(_temp, "export/ui/empty"));
        Write("export/ui/top.json");
        Write("export/ui/top.json.meta");
        Write("export/ui/.DS_Store");
        var ui = Path.Combine(_temp, "export/ui");
        var root = FilePathTools.NormalizePath(ui);
        Assert.Equal(new[] { root + "/common", root + "/deep" }, FilePathTools.GetSubFoldPaths(ui));
        Assert.Equal(new[] { root + "/top.json" }, FilePathTools.GetFilePaths(ui));
        Assert.Empty(FilePathTools.GetSubFoldPaths(Path.Combine(_temp, "missing")));
        Assert.Empty(FilePathTools.GetFilePaths(Path.Combine(_temp, "missing")));
    }

    [Fact]
    public void Export_paths_and_text_helpers()
    {
        FilePathTools.SetRoots("/p", "/s", "/proj/Assets");
        Assert.Equal("/proj/Assets/Export/UIs/Main", FilePathTools.GetFullpathRelativeExport("UIs/Main"));
        Assert.Equal("UIs/Main/x.png", FilePathTools.GetShortPathRelativeExport("/proj/Assets/Export/UIs/Main/x.png"));
        // A Windows path gives the same short form: the backslashes are turned, and the part up to
        // and including "Export/" is cut, whatever root stands before it.
        Assert.Equal("UIs/x", FilePathTools.GetShortPathRelativeExport("C:\\proj\\Assets\\Export\\UIs\\x"));
        Assert.Equal("Assets/Export/a", FilePathTools.GetRelativePath("/proj/Assets/Export/a"));
        Assert.Equal("Assets/Export/UIs", FilePathTools.GetAssetEditorPath("UIs"));
        // Only the first "a" is replaced, so the last one stays; a search text that does not occur
        // returns the input unchanged.
        Assert.Equal("x-b-a", FilePathTools.ReplaceFirst("a-b-a", "a", "x"));
        Assert.Equal("abc", FilePathTools.ReplaceFirst("abc", "z", "x"));
    }

    [Fact]
    public void Folders_are_created_for_a_path_or_a_file()
    {
        var dir = Path.Combine(_temp, "a/b");
        FilePathTools.CreateFolder(dir);
        // The second call shows that a folder which already exists is accepted.
        FilePathTools.CreateFolder(dir);
        Assert.True(Directory.Exists(dir));
        FilePathTools.CreateFolderByFilePath(Path.Combine(_temp, "c/d/file.txt"));
        Assert.True(Directory.Exists(Path.Combine(_temp, "c/d")));
    }

    private void Write(string rel)
    {
        // The parent folders are created first, since WriteAllText fails when the folder is
        // missing.
        var p = Path.Combine(_temp, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, "x");
    }
}
