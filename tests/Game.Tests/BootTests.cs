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
        Assert.True(Host.Backend.Stats.DrawCalls > 0);
    }
}
