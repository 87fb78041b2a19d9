using Engine.Runtime;

namespace Game.Tests;

public class BootTests : GameTest
{
    [Fact]
    public void Start_loads_the_login_scene_and_frames_run()
    {
        GameBoot.Start();
        Host.Frame(5);
        Assert.Equal("Login", SceneManager.GetActiveScene().name);
        Assert.Equal(30, Application.targetFrameRate);
        // the first pictures come from packs read on a worker thread, and texts still fading in from clear draw
        // nothing: a frame draws within the first two seconds
        for (var i = 0; i < 60 && Host.Backend.Stats.DrawCalls == 0; i++) Host.Frame();
        Assert.True(Host.Backend.Stats.DrawCalls > 0);
    }
}
