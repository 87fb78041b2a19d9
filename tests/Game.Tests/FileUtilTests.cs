/*
 * Exercises FileUtil on real files inside a temporary folder of the test's own, with Download as
 * the folder for downloaded files. Touch sets up the files, a FileUtil call follows, and the
 * result is read back with the plain System.IO calls, so that FileUtil is not checked by itself.
 * Writing and digest checks take a folder-relative name and answer false for one that is refused,
 * while Rename, CopyFile and CreateDirectory take whole paths.
 */
using System.Text;
using Engine.Runtime;

namespace Game.Tests;

public class FileUtilTests : PrivateFolderTest
{
    /// <summary>
    /// The added break is "\n" on every platform, and it is added even to an empty text. Breaks
    /// already in the text are kept as they are.
    /// </summary>
    [Theory]
    [InlineData("hello", "hello\n")]
    [InlineData("", "\n")]
    [InlineData("two\nlines", "two\nlines\n")]
    [InlineData("Grüße 你好", "Grüße 你好\n")]
    public void CreateFile_writes_the_text_and_one_line_break_in_UTF8_without_a_byte_order_mark(string info, string expected)
    {
        var folder = Path.Combine(Temp, "out");
        Assert.True(FileUtil.CreateFile(folder, "sub/deeper/a.txt", info));
        // Bytes are compared because reading as text would silently skip a byte order mark.
        var bytes = File.ReadAllBytes(Path.Combine(folder, "sub", "deeper", "a.txt"));
        Assert.Equal(new UTF8Encoding(false).GetBytes(expected), bytes);
    }

    [Fact]
    public void CreateFile_replaces_an_old_content_and_AppendText_adds_to_it()
    {
        var folder = Path.Combine(Temp, "out");
        FileUtil.CreateFile(folder, "a.txt", "a much longer first content");
        // The second text is shorter on purpose: an overwrite that did not cut the file would
        // leave the tail of the first.
        FileUtil.CreateFile(folder, "a.txt", "short");
        Assert.Equal("short\n", File.ReadAllText(Path.Combine(folder, "a.txt")));
        FileUtil.AppendText(folder, "a.txt", "more");
        FileUtil.AppendText(folder, "new/b.txt", "first");
        Assert.Equal("short\nmore\n", File.ReadAllText(Path.Combine(folder, "a.txt")));
        Assert.Equal("first\n", File.ReadAllText(Path.Combine(folder, "new", "b.txt")));
    }

    /// <summary>
    /// The rule holds at each depth: within b, c/deep.txt comes before inner.bin, and the root's
    /// own a.txt and z.txt come last, in name order.
    /// </summary>
    [Fact]
    public void GetFiles_lists_subfolders_first_and_leaves_out_meta_files()
    {
        var root = Path.Combine(Temp, "tree");
        Touch(root, "z.txt");
        Touch(root, "a.txt");
        Touch(root, "a.txt.meta");
        Touch(root, "b/inner.bin");
        Touch(root, "b/c/deep.txt");
        Touch(root, "b/c.meta");
        Touch(root, "a/one.txt");
        // Relative paths with forward slashes make the expected list the same on every platform.
        var rel = FileUtil.GetFiles(root).Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).ToList();
        Assert.Equal(new[] { "a/one.txt", "b/c/deep.txt", "b/inner.bin", "a.txt", "z.txt" }, rel);
        Assert.Empty(FileUtil.GetFiles(Path.Combine(Temp, "missing")));
    }

    /// <summary>
    /// A meta file is ignored only beside the subfolder it is named after: "a.meta" with "a/" is
    /// empty, "a.meta" alone is not. The check goes down through subfolders, so one ordinary file
    /// deep inside makes the whole folder count as filled.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a.meta", "a/" }, true)]                  // the meta file of a subfolder
    [InlineData(new[] { "a.meta" }, false)]                       // a meta file without its subfolder
    [InlineData(new[] { ".DS_Store", "a/.DS_Store" }, true)]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "a/", "a/b/", "a/b/file.txt" }, false)]  // a file deep down
    [InlineData(new[] { "a/", "a/b.meta", "a/b/" }, true)]
    [InlineData(new[] { "x.txt" }, false)]
    public void A_folder_counts_as_empty_when_it_holds_only_subfolder_meta_files_and_DS_Store(string[] entries, bool empty)
    {
        var root = Path.Combine(Temp, "folder");
        Directory.CreateDirectory(root);
        // An entry ending in a slash becomes a folder, any other a file.
        foreach (var e in entries)
        {
            if (e.EndsWith('/')) Directory.CreateDirectory(Path.Combine(root, e));
            else Touch(root, e);
        }
        Assert.Equal(empty, FileUtil.IsEmptyDirectory(root));
        Assert.Equal(empty, FileUtil.IsEmptyOrNotExit(root));
    }

    [Fact]
    public void A_missing_folder_is_empty_or_not_there()
        => Assert.True(FileUtil.IsEmptyOrNotExit(Path.Combine(Temp, "nothing here")));

    /// <summary>
    /// Only the new digest is lower-cased, so the caller must keep the old one in lower case: "ABC"
    /// against "abc" is unchanged, but "abc" against "ABC" counts as changed. A missing file is
    /// never reported as changed.
    /// </summary>
    [Theory]
    [InlineData(false, "abc", "abc", false)]   // not in the download folder: whatever the digests
    [InlineData(false, "abc", "xyz", false)]
    [InlineData(true, "ABC", "abc", false)]    // the new digest is lower-cased
    [InlineData(true, "abc", "ABC", true)]     // the old one is not
    [InlineData(true, "abc", "abc", false)]
    [InlineData(true, "abd", "abc", true)]
    public void IsFileChanged_compares_the_lower_cased_digest_with_the_old_one_for_files_that_exist(bool exists, string md5, string oldMd5, bool changed)
    {
        if (exists) Touch(Download, "ui/common");
        Assert.Equal(exists, FileUtil.IsFileExisted("ui/common"));
        Assert.Equal(changed, FileUtil.IsFileChanged("ui/common", md5, oldMd5));
    }

    /// <summary>
    /// Covers climbing at the start and in the middle of a name, a backslash as separator, an
    /// absolute path and an empty name.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("ui/../../outside.txt")]
    [InlineData("..\\outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Names_that_would_leave_the_download_folder_are_refused(string name)
    {
        // Lies right beside Download, where "../outside.txt" and "ui/../../outside.txt" both lead,
        // so a write that slipped through would change its content.
        var outside = Touch(Path.GetDirectoryName(Download)!, "outside.txt", "keep");
        Assert.False(FileUtil.IsFileExisted(name));
        Assert.False(FileUtil.IsFileChanged(name, "new", "old"));
        Assert.False(FileUtil.CreateFile(Download, name, "overwritten"));
        Assert.False(FileUtil.AppendText(Download, name, "overwritten"));
        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.Contains(Lines(LogType.Error), l => l.StartsWith("FileUtil: refused the file name", StringComparison.Ordinal));
    }

    /// <summary>
    /// The name "escape/key.txt" has no ".." in it, so looking at the text of the name is not
    /// enough; the link itself has to be taken into account.
    /// </summary>
    [Fact]
    public void A_link_inside_the_download_folder_does_not_lead_out_of_it()
    {
        var secret = Path.Combine(Temp, "secret");
        Directory.CreateDirectory(secret);
        Touch(secret, "key.txt", "keep");
        Directory.CreateSymbolicLink(Path.Combine(Download, "escape"), secret);
        Assert.False(FileUtil.IsFileExisted("escape/key.txt"));
        Assert.False(FileUtil.CreateFile(Download, "escape/key.txt", "overwritten"));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(secret, "key.txt")));
    }

    [Fact]
    public void Rename_and_CopyFile_replace_an_existing_target_and_make_its_folder()
    {
        var from = Touch(Temp, "from.txt", "new");
        var to = Touch(Temp, "to.txt", "old");
        FileUtil.Rename(from, to);
        Assert.False(File.Exists(from));
        Assert.Equal("new", File.ReadAllText(to));

        var copy = Path.Combine(Temp, "copies", "deep", "to.txt");
        FileUtil.CopyFile(to, copy);
        // The second copy goes onto an existing file, which must be replaced and not cause an
        // error.
        FileUtil.CopyFile(Touch(Temp, "second.txt", "second"), copy);
        Assert.Equal("second", File.ReadAllText(copy));
        Assert.Equal("new", File.ReadAllText(to));
    }

    /// <summary>
    /// The last part of the path is taken as a file name, so for "made/file.txt" only "made" is
    /// created. Null and empty return without an exception.
    /// </summary>
    [Fact]
    public void CreateDirectory_makes_the_folder_of_a_file_path_and_ignores_an_empty_path()
    {
        FileUtil.CreateDirectory(null!);
        FileUtil.CreateDirectory("");
        FileUtil.CreateDirectory(Path.Combine(Temp, "made", "file.txt"));
        Assert.True(Directory.Exists(Path.Combine(Temp, "made")));
        Assert.False(File.Exists(Path.Combine(Temp, "made", "file.txt")));
    }
}
