using Engine.Runtime;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// A save made on the earlier level content opens on the shipped content at the same level number: a level whose
/// wheel is unchanged resumes its progress; a level whose layout changed starts afresh, its progress dropped with a log line.
/// </summary>
public class SaveOnNewLevelContentTests : PlayScreenTest
{
    private static new readonly string Root = LevelValidatorTests.RepoRoot();

    public SaveOnNewLevelContentTests()
    {
        // the shipped English configuration and main sheet in place of the small test sheet
        Write("LevelData/Level_En", File.ReadAllText(Path.Combine(Root, "content", LevelConfig.DefaultPath + ".json")));
        Write("LevelData/En/Word", File.ReadAllText(Path.Combine(Root, "content", "Table/LevelData/En/Word.json")));
    }

    private static StorageUserInfo Stored => StorageManager.Instance.GetStorage<StorageUserInfo>();

    // Progress saved by the earlier content: level 13 (NHIT: THIN across row 2, TIN and HIT down, HINT across row 0)
    // with THIN found, and level 200 (LOCETCL, COLLECT across the top) with COLLECT found.
    [Theory]
    [InlineData(13, "NHIT", new[] { "1111", "001", "001", "0000" }, true)]
    [InlineData(200, "LOCETCL", new[] { "1111111", "1000", "1000", "100", "0000", "000", "000" }, false)]
    public void A_level_reached_on_the_earlier_content_opens_at_the_same_number(int level, string oldLetters, string[] codes, bool resumes)
    {
        LevelManager.SaveCommonLevelProgress(level, 2, codes.ToList(), new List<string>(), oldLetters, 1, 1, "", 0);
        using var log = new LogCapture();
        var play = Enter(level);

        Assert.Equal(level, User.Level);
        Assert.Equal(level, play.GetCurLevel());
        var shipped = LevelManager.Instance!.GetLevelGroup()!.CommonGameWord[level - 1].LevelData.levelLayout;
        Assert.Equal(shipped.answer, play.levelLayout!.answer);
        Assert.Equal(resumes, shipped.answer == oldLetters);
        if (resumes)
        {
            Assert.Equal(new[] { "THIN" }, play.alreadyFindAnswerWordList);
            Assert.Equal(2, play.totalGetFlowers);
            Assert.NotEqual("", Stored.LevelProgressData);
        }
        else
        {
            Assert.Empty(play.alreadyFindAnswerWordList);
            Assert.DoesNotContain(play.GetAllCells(), c => c.hasFind);
            Assert.Equal(0, play.totalGetFlowers);
            Assert.Equal("", Stored.LevelProgressData);
            Assert.True(log.Has("level " + level + ": the saved progress of the wheel " + oldLetters + " does not belong to the wheel " + shipped.answer + " and is dropped"));
        }
        // and the level is played on from there
        Assert.True(play.CheckAnswer(shipped.layoutData[^1].answer, null));
    }
}
