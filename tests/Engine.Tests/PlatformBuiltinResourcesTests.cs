/*
 * Checks that a resource name is matched against the files on disk without regard to case, slash
 * direction or extension, and that a missing name or one that climbs out of the root gives null.
 * Each case lays out its own small folder tree and points the static Root at it before resolving.
 */
using Engine.Content;

namespace Engine.Tests;

public class PlatformBuiltinResourcesTests : PlatformTest
{
    [Theory]
    [InlineData("Settings/GameConfig", "Settings/GameConfig.json")]
    [InlineData("settings/gameconfig", "Settings/GameConfig.json")]
    [InlineData("Settings\\GameConfig.json", "Settings/GameConfig.json")]
    [InlineData("SETTINGS/DailyLevel/Day1", "Settings/DailyLevel/day1.txt")]
    [InlineData("Settings/Missing", null)]
    [InlineData("../Settings/GameConfig", null)]
    public void Resources_are_found_ignoring_case_and_extension(string path, string? expected)
    {
        var root = Path.Combine(TempRoot, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Settings"));
        File.WriteAllText(Path.Combine(root, "Settings", "GameConfig.json"), "{}");
        Directory.CreateDirectory(Path.Combine(root, "Settings", "DailyLevel"));
        File.WriteAllText(Path.Combine(root, "Settings", "DailyLevel", "day1.txt"), "level");
        BuiltinResources.Root = root;

        var found = BuiltinResources.Resolve(path);

        // The comparison is exact in case, so the result must carry the spelling on disk: a
        // request for Day1 has to return day1.txt.
        Assert.Equal(expected == null ? null : Path.Combine(root, expected), found);
    }
}
