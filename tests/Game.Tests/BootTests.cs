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
        // every frame is rendered (what it draws depends on packs read on a worker thread, and texts still clear
        // draw nothing)
        Assert.True(Host.Backend.Stats.Frames >= 5);
    }
}
