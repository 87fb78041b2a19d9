using Engine.Platform;
using Engine.Runtime;
using Framework.Asset;
using Framework.Storage;

namespace Game.Tests;

/// <summary>The task state (chapter, build entries, finished and bought tasks) is part of the save and outlives the run.</summary>
public class TaskSaveTests : TaskModelTest
{
    private int _buildStart;

    /// <summary>
    /// Plays a little: 101 finished (a build time of 0), 102 building since now, 201 building and sped up, the pay task
    /// 150 bought, the chapter set to 1.
    /// </summary>
    private void Play()
    {
        Assert.True(PlayerPrefs.OpenDefault());
        Tasks.StartTask(101, 0);
        Tasks.StartTask(102, 0);
        _buildStart = Now;
        Tasks.StartTask(201, 0);
        Info.SetGoodsCount(Coin, 50);
        Tasks.TaskSkipTime(201, "Coin");
        Tasks.StartPayTask(150, 0);
        Tasks.ChapterId = 1;
    }

    /// <summary>A new run on the data folder: the engine world and every static go; the tables and the save are read again.</summary>
    private void NewRun(string dataRoot)
    {
        ResetRegistry.ResetAll();
        _ = new HeadlessHost();
        PlatformPaths.Root = dataRoot;
        DeviceClock.Current = Clock;
        Res.ContentRoot = Root;
        FilePathTools.SetRoots(Root + "/.data", Root + "/.StreamingAssets", Root);
        Assert.True(PlayerPrefs.OpenDefault());
        Boot();
        StorageManager.Instance.Init();
    }

    private void AssertPlayedState()
    {
        Assert.Equal(1, Tasks.ChapterId);
        Assert.Equal(1, Tasks.curChapterID);
        Assert.Equal(new[] { 101 }, Tasks.finishedTask);
        Assert.Equal(new[] { 150 }, Tasks.finishedPayTask);
        Assert.Equal(new[] { 102, 201 }, Tasks.GetBuildingTasks());
        Assert.Equal(_buildStart, Tasks.buildingTask[102]);
        Assert.Equal(-1, Tasks.buildingTask[201]);
        // the build goes on counting on the device clock across the runs
        Later(25);
        Assert.Equal(35, Tasks.TaskLeftTime(102));
        Assert.Equal(0, Tasks.TaskLeftTime(201));
        // the in-memory lists start empty in the new run
        Assert.Empty(Tasks.lastFinishedTask);
        Assert.Empty(Tasks.templastFinishedTask);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_task_state_survives_a_restart()
    {
        var root = PlatformPaths.Root!;
        Play();
        Host.Quit();

        NewRun(root);

        AssertPlayedState();
    }

    [Fact]
    public void The_task_state_survives_a_kill_after_the_save_has_written_it()
    {
        var root = PlatformPaths.Root!;
        Play();
        for (var i = 0; i < 70 && StorageManager.Instance.LastSavedLocalVersion < StorageManager.Instance.LocalVersion; i++) Host.Frame();
        Assert.Equal(StorageManager.Instance.LocalVersion, StorageManager.Instance.LastSavedLocalVersion);
        Assert.True(PlayerPrefs.WaitForWriter());
        // the disk as a kill at this moment leaves it: no quit, no last save
        var killed = Path.Combine(Path.GetTempPath(), "wordhome-killed-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            var store = Path.GetDirectoryName(PlayerPrefs.DefaultStorePath)!;
            var copy = Path.Combine(killed, Path.GetRelativePath(root, store));
            Directory.CreateDirectory(copy);
            foreach (var f in Directory.GetFiles(store, Path.GetFileName(PlayerPrefs.DefaultStorePath) + "*"))
                File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
            Tasks.EndTask(102); // too early, and after the kill in any case

            NewRun(killed);

            AssertPlayedState();
        }
        finally
        {
            PlayerPrefs.UseInMemory();
            try { Directory.Delete(killed, true); } catch (IOException) { }
        }
    }
}
