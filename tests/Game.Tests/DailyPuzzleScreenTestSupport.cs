namespace Game.Tests;

/// <summary>A game test on the real play screen whose daily puzzle is <see cref="Layout"/>, opened over the home.</summary>
public abstract class DailyPuzzleScreenTest : PlayScreenTest
{
    // EAT across the top row; ATE down column 1 and TEA down column 2 cross it at (0, 1) and (0, 2)
    protected const string Layout = """{"level":0,"letter":"EAT","row":3,"col":3,"answers":["0|0|H|EAT","0|1|V|ATE","0|2|V|TEA"]}""";

    protected DailyPuzzleScreenTest()
    {
        LevelDataSource.BuiltinText = path => path.StartsWith("LevelData/daily_level/", StringComparison.Ordinal) ? Layout : null;
    }

    /// <summary>Enters the home, then opens today's daily puzzle over it and waits for its board.</summary>
    protected DailyPuzzlePlay OpenDaily()
    {
        Scenes.LoadScene(SceneName.MapScene);
        Until(() => Scenes.CurrentSceneName == SceneName.MapScene && UI.MaskCount == 0 && Scenes.m_currentSceneTransitionData == null);
        Host.Seconds(0.7f);
        LevelManager.Instance!.StartDailyGame();
        DailyPuzzlePlay? play = null;
        Until(() => (play = UI.GetUI(LevelManager.DailyPuzzlePlayPanel) as DailyPuzzlePlay) is { isBoardReady: true });
        return play!;
    }
}
