/*
 * Covers the file helpers that keep paths inside a root folder and replace files in one step. The
 * join tests separate names that leave the root, by text or through a link, from ordinary ones.
 * The others check that writes leave no debris, that emptying a folder stops at links, and that
 * listings are ordered. All of it happens below the test's temporary folder.
 */
using Engine.Platform;

namespace Engine.Tests;

public class PlatformFilesTests : PlatformTest
{
    /// <summary>
    /// Only a path; nothing creates the folder here. Tests rely on the atomic write or on
    /// CreateDirectory to make it.
    /// </summary>
    private string Root => Path.Combine(TempRoot, "root");

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(".")]
    [InlineData("/etc/passwd")]
    [InlineData("\\etc\\passwd")]
    [InlineData("C:\\Windows")]
    [InlineData("..")]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("a/..")]
    [InlineData("a\\..\\..\\outside.txt")]
    [InlineData("a\0b")]
    [InlineData("a\nb")]
    public void Safe_join_refuses_names_that_could_leave_the_root(string name)
    {
        // The two forms must agree: the Try form returns false with a reason and the other throws.
        // Even a/.. is refused, although it stays inside, because it names the root itself and not
        // something below it.
        Assert.False(PlatformFiles.TrySafeJoin(Root, name, out _, out var reason));
        Assert.NotEmpty(reason);
        Assert.Throws<ArgumentException>(() => PlatformFiles.SafeJoin(Root, name));
    }

    [Theory]
    [InlineData("Version.txt", "Version.txt")]
    [InlineData("ui/common/panel.bundle", "ui/common/panel.bundle")]
    [InlineData("ui\\common\\panel.bundle", "ui/common/panel.bundle")]
    [InlineData("./a//b.txt", "a/b.txt")]
    [InlineData("..data", "..data")]
    public void Safe_join_places_ordinary_names_under_the_root(string name, string expected)
    {
        // Backslashes count as separators on every platform, and empty or single-dot parts drop
        // out. The name ..data passes because only a part that is exactly two dots climbs.
        Assert.Equal(Path.Combine(Root, expected), PlatformFiles.SafeJoin(Root, name));
    }

    [Fact]
    public void Safe_join_refuses_a_link_that_leads_out_of_the_root_and_follows_one_that_stays()
    {
        var outside = Path.Combine(TempRoot, "outside");
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(Path.Combine(Root, "real"));
        Directory.CreateSymbolicLink(Path.Combine(Root, "escape"), outside);
        Directory.CreateSymbolicLink(Path.Combine(Root, "inner"), Path.Combine(Root, "real"));
        // The target is relative to the link's own folder, so it leads to the outside folder. The
        // file there does not exist, so a dangling link has to be refused as well.
        File.CreateSymbolicLink(Path.Combine(Root, "secret.txt"), "../outside/secret.txt");

        Assert.False(PlatformFiles.TrySafeJoin(Root, "escape/file.txt", out _, out _));
        Assert.False(PlatformFiles.TrySafeJoin(Root, "secret.txt", out _, out _));
        // The result keeps the link's name and is not rewritten to the real folder.
        Assert.Equal(Path.Combine(Root, "inner", "file.txt"), PlatformFiles.SafeJoin(Root, "inner/file.txt"));
    }

    [Fact]
    public void Atomic_writes_replace_the_file_create_folders_and_leave_no_temporary_file()
    {
        var file = Path.Combine(Root, "cache", "tables", "Task.json");
        PlatformFiles.WriteAllTextAtomic(file, "old");
        PlatformFiles.WriteAllTextAtomic(file, "neu ü");

        Assert.Equal("neu ü", PlatformFiles.ReadAllText(file));
        // The text is UTF-8 without a byte order mark: ü becomes the two bytes C3 BC and nothing
        // precedes the n.
        Assert.Equal(new byte[] { (byte)'n', (byte)'e', (byte)'u', (byte)' ', 0xC3, 0xBC }, PlatformFiles.ReadAllBytes(file));
        // A leftover temporary file beside the target would show up in this listing.
        Assert.Equal(new[] { file }, PlatformFiles.ListFiles(Path.GetDirectoryName(file)!));
        Assert.Null(PlatformFiles.ReadAllText(Path.Combine(Root, "missing.txt")));

        // a folder where the file should go: the write fails and leaves nothing behind
        var blocked = Path.Combine(Root, "blocked");
        // The target is an existing folder, which a file cannot replace, so the failure comes
        // after the write has begun or been prepared. The listing of Root below must then be
        // empty, as it counts files and not folders.
        Directory.CreateDirectory(blocked);
        Assert.ThrowsAny<IOException>(() => PlatformFiles.WriteAllTextAtomic(blocked, "x"));
        Assert.Empty(PlatformFiles.ListFiles(Root));
    }

    [Fact]
    public void Emptying_a_folder_removes_links_without_touching_what_they_point_to()
    {
        var outside = Path.Combine(TempRoot, "keep");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "precious.txt"), "mine");
        var folder = Path.Combine(Root, "DownLoad");
        PlatformFiles.WriteAllTextAtomic(Path.Combine(folder, "a", "b.bundle"), "b");
        PlatformFiles.WriteAllTextAtomic(Path.Combine(folder, "Version.txt"), "v");
        // Following this link while deleting would destroy precious.txt, so the link itself must
        // be removed and its target left alone.
        Directory.CreateSymbolicLink(Path.Combine(folder, "link"), outside);

        PlatformFiles.EmptyFolder(folder);

        // The folder stays in place; only its content goes.
        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(outside, "precious.txt")));
    }

    [Fact]
    public void Listing_is_sorted_and_a_missing_folder_lists_nothing()
    {
        // Written as b before a, so that the order of creation cannot pass for sorting.
        PlatformFiles.WriteAllTextAtomic(Path.Combine(Root, "b.txt"), "");
        PlatformFiles.WriteAllTextAtomic(Path.Combine(Root, "a.txt"), "");
        PlatformFiles.WriteAllTextAtomic(Path.Combine(Root, "sub", "c.txt"), "");

        Assert.Equal(new[] { Path.Combine(Root, "a.txt"), Path.Combine(Root, "b.txt") }, PlatformFiles.ListFiles(Root));
        Assert.Equal(3, PlatformFiles.ListFiles(Root, recursive: true).Count);
        Assert.Empty(PlatformFiles.ListFiles(Path.Combine(Root, "nope")));
        // The result tells whether a file was removed; deleting a missing one gives false and does
        // not throw.
        Assert.True(PlatformFiles.Delete(Path.Combine(Root, "a.txt")));
        Assert.False(PlatformFiles.Delete(Path.Combine(Root, "a.txt")));
    }
}
