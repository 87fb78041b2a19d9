using Engine.Audio;
using Engine.Runtime;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The story items that change the music, the models of the characters and the build timers.</summary>
public class CutsceneMapAndSoundItemTests : DialogTest
{
    public CutsceneMapAndSoundItemTests()
    {
        foreach (var clip in new[] { "BGM_home", "BGM_home2", "BGM_play1" })
            Asset("Audios/Music/" + clip + ".wav", File.ReadAllBytes(Path.Combine(RealContent, "audio", "Audios", "Music", clip + ".wav")));
        Write("Sound", """{ "BGM_home": "BGM_home", "BGM_home2": "BGM_home2", "sfx_bubble": "sfx_bubble" }""");
        Write("Task", """[{"Id": 12, "Type": 1, "Chapter": 0, "Active": "", "GroupPre": 1, "Star": 3, "BuildTime": 60}]""");
        Table.Clear();
    }

    private static Cutscene Play(string items, ICutsceneStage? stage = null)
    {
        var json = $$"""
            { "duration": 2, "groups": [ { "name": "Story", "tracks": [ { "name": "T", "items": [ {{items}} ] } ] } ] }
            """;
        var cs = CutsceneFixture.Make(json, "T_Sound", stage);
        cs.Play(false);
        cs.Step(0.5f);
        return cs;
    }

    [Theory]
    // the item, whether the main event activity is on, the music then playing
    [InlineData("""{ "type": "PlayBGMusicEvent", "time": 0.1 }""", false, "BGM_home")]
    [InlineData("""{ "type": "PlayBGMusicEvent", "time": 0.1 }""", true, "BGM_home2")]
    [InlineData("""{ "type": "PlaySoundAtPointAudioEvent", "time": 0.1, "args": { "Clip": "BGM_play1", "IsMusic": true } }""", true, "BGM_play1")]
    public void A_music_item_plays_its_tune_looping(string item, bool mainActivityOn, string music)
    {
        var wired = MapManager.MainActivityOn;
        MapManager.MainActivityOn = () => mainActivityOn;
        try
        {
            SoundPlay.PlayMusic("BGM_home", true);
            Play(item);
            Assert.Equal(music, Path.GetFileNameWithoutExtension(AudioMusic.clip?.name));
            Assert.True(AudioMusic.loop);
        }
        finally { MapManager.MainActivityOn = wired; }
    }

    [Fact]
    public void A_model_reset_without_a_role_row_logs_and_changes_nothing()
    {
        Play("""{ "type": "ResetModelEvent", "time": 0.1, "args": { "actorId": "77" } }""");
        Assert.Equal(1, ErrorCount("can not find model  actor id = 77"));
    }

    [Fact]
    public void A_model_change_finds_the_scene_references_again_so_a_later_item_reaches_the_new_model()
    {
        var old = new GameObject("Hat");
        var cs = Play("""
            { "type": "BubbleEvent", "time": 1.8, "args": { "Actor": "/Hat", "Context": "x" } },
            { "type": "ChangeModleTMPEvent", "time": 1.0, "args": { "actorId": "2", "modleId": "Otto" } }
            """);
        cs.LoadReference(true);
        var bubble = cs.Timeline.Items.OfType<BubbleEvent>().Single();
        Assert.Same(old.transform, bubble.Actor);
        // the model change puts a new object where the old one stood
        old.name = "Hat (old)";
        var fresh = new GameObject("Hat");
        cs.Step(0.6f);
        Assert.Same(fresh.transform, bubble.Actor);
    }

    [Fact]
    public void A_build_timer_reset_restarts_a_building_task_and_leaves_others()
    {
        var tasks = DataManager.Instance.taskInfo;
        tasks.buildingTask[12] = 1000;
        Play("""
            { "type": "ResetBuildingTimeEvent", "time": 0.1, "args": { "taskId": 12 } },
            { "type": "ResetBuildingTimeEvent", "time": 0.1, "args": { "taskId": 13 } }
            """);
        Assert.Equal(SystemClock.Now, tasks.buildingTask[12]);
        Assert.False(tasks.buildingTask.ContainsKey(13));
    }

    private sealed class LookStage : ICutsceneStage
    {
        public readonly List<(string obj, int index)> Looks = new();
        public void MoveCamera(System.Numerics.Vector3? target, float? size, float seconds) { }
        public void SetLook(string objId, int index) => Looks.Add((objId, index));
        public void Sparkle(string? objId, System.Numerics.Vector3 offset, int count) { }
        public Engine.Rendering.Sprite? LoadSprite(string path) => null;
        public void SetProp(string name, string? look, System.Numerics.Vector3 position) { }
    }

    [Theory]
    // task 12's type, whether it is finished, the style chosen for the group (0: none); the look the reset shows
    [InlineData(1, false, 2, -1)]
    [InlineData(1, true, 2, 2)]
    [InlineData(1, true, 0, 0)]
    [InlineData(3, false, 2, 2)]
    [InlineData(3, false, 0, -1)]
    public void A_look_reset_shows_the_progress_not_the_index_the_cutscene_names(int taskType, bool finished, int chosen, int look)
    {
        Write("Task", $$"""[{"Id": 12, "Type": {{taskType}}, "Chapter": 0, "Active": "", "GroupPre": 1, "Star": 3}]""");
        Write("MapObj", """[{"Id": "Bench", "SkinId": 301, "TaskIds": "12"}]""");
        Table.Clear();
        var wired = UserInfo.TaskIsFinished;
        UserInfo.TaskIsFinished = id => finished && id == 12;
        try
        {
            if (chosen > 0) DataManager.Instance.userInfo.Skins[301] = chosen;
            var stage = new LookStage();
            Play("""{ "type": "ResetSkinEvent", "time": 0.1, "args": { "ObjId": "Bench", "index": 5 } }""", stage);
            Assert.Equal(new[] { ("Bench", look) }, stage.Looks);
        }
        finally { UserInfo.TaskIsFinished = wired; }
    }
}
