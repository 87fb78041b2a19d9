namespace Game.Tests;

/// <summary>
/// The home map hands the pop-up queue its cutscene player when it pops the queue, so a pending cutscene (an
/// activity's opening or closing cutscene) plays on the map instead of being taken as ended at once; a player handed
/// in before is kept.
/// </summary>
public class HomeQueueCutscenePlayerTests : TopBarTest
{
    private static PopStackManager Q => PopStackManager.Instance;

    [Fact]
    public void Popping_the_home_queue_gives_the_queue_the_maps_cutscene_player_and_keeps_one_given_before()
    {
        Q.PlayCutscene = null;
        HomePopQueue.PopAfterTutorial();
        Assert.NotNull(Q.PlayCutscene);

        var played = new List<string>();
        Action<string> own = played.Add;
        Q.PlayCutscene = own;
        HomePopQueue.PopAfterTutorial();
        Assert.Same(own, Q.PlayCutscene);
        Q.SceneSource = () => PopStackManager.MainScene;
        Q.EnQueueCutScene(new PopCutSceneData("T_1003_End", "", null, null, null));
        Q.Pop();
        Assert.Equal(new[] { "T_1003_End" }, played);
        Assert.DoesNotContain(Errors, e => e.Contains("no cutscene player"));
    }
}
