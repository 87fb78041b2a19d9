/*
 * Drives the shared PopStackManager with a fake scene name and a fake cutscene player, then
 * compares which panels began to show with what is left in the queues. Entries come in through
 * Push, EnQueue, EnActivityQueue, EnQueueCutScene and EnQueueFlyData; a call of Pop, the hiding of
 * a panel or a CutsceneEnd event makes the queue choose the next one. ShownSince clears the events
 * it reads, so a second call reports just what has shown since the first.
 */
using Engine.Runtime;
using EventUtil;

namespace Game.Tests;

/// <summary>
/// The pop-up queue decides what shows next: in the level scene only the shop, limit-gift and reward pop-ups; paused
/// nothing; on the home a pending cutscene first, then the best announcement, then the plain entries in order, then the
/// flower flights.
/// </summary>
public class PopUpQueueTests : TopBarTest
{
    /// <summary>
    /// Read through the SceneSource delegate, so a test can change the scene halfway and the
    /// queue's next choice follows it.
    /// </summary>
    private string _scene = SceneName.MapScene;
    private readonly List<string> _played = new();

    private static PopStackManager Q => PopStackManager.Instance;

    public PopUpQueueTests()
    {
        // The panels the tests let the queue show are registered here with popOnHide, so that
        // hiding one brings up the next.
        foreach (var name in new[] { "Shop/UIShop", "UILimitGift", "Tips/UIGetReward", "UIDailySign", "A", "B", "End", "Ann5", "Ann9" })
            Panel(name, "\"popOnHide\":true");
        Q.SceneSource = () => _scene;
        // Records the name and ends nothing: a cutscene goes on until the test itself fires
        // CutsceneEnd with its name.
        Q.PlayCutscene = name => _played.Add(name);
    }

    /// <summary>
    /// Cuts the event key and its colon off the recorded texts, leaving the panel names in the
    /// order they began to show.
    /// </summary>
    private List<string> ShownSince()
    {
        var shown = Events.Where(e => e.StartsWith(EventKey.UIShowBegine + ":", StringComparison.Ordinal))
            .Select(e => e[(EventKey.UIShowBegine.Length + 1)..]).ToList();
        Events.Clear();
        return shown;
    }

    /// <summary>
    /// The item at index 3 carries the start time that decides between equal ranks, so an
    /// announcement needs at least these four arguments.
    /// </summary>
    private static object?[] Announcement(int start) => new object?[] { "", "text", "ok", new ActivityItem { activity_start = start } };

    private static string Names(IEnumerable<PopData> list) => string.Join(",", list.Select(p => p.UIName));

    /// <summary>
    /// In the level an allowed panel is taken from behind others, which keep their places, and a
    /// pause does not hold it back. On the home, showing the best announcement also empties the
    /// announcement list: with Ann5 and Ann9 waiting, Ann9 shows and Ann5 is gone.
    /// </summary>
    [Theory]
    // scene, paused, plain queue, announcements (name:rank), shown, plain queue after, announcements after
    [InlineData("Level", false, "UIDailySign,Tips/UIGetReward", "", "Tips/UIGetReward", "UIDailySign", "")]
    [InlineData("Level", true, "A,Shop/UIShop,UILimitGift", "Ann5:5", "Shop/UIShop", "A,UILimitGift", "Ann5")]
    [InlineData("Level", false, "UIDailySign,A", "Ann9:9", "", "UIDailySign,A", "Ann9")]
    [InlineData("Main", true, "UIDailySign", "Ann9:9", "", "UIDailySign", "Ann9")]
    [InlineData("Main", false, "A,B", "", "A", "B", "")]
    [InlineData("Main", false, "A", "Ann5:5,Ann9:9", "Ann9", "A", "")]
    [InlineData("Login", false, "B,A", "", "B", "A", "")]
    [InlineData("Main", false, "", "", "", "", "")]
    public void Pop_shows_what_the_scene_and_the_queues_allow(string scene, bool paused, string plain, string announcements,
        string shown, string plainAfter, string announcementsAfter)
    {
        _scene = scene;
        foreach (var name in plain.Split(',', StringSplitOptions.RemoveEmptyEntries)) Q.Push(name);
        foreach (var a in announcements.Split(',', StringSplitOptions.RemoveEmptyEntries))
            Q.EnActivityQueue(a.Split(':')[0], int.Parse(a.Split(':')[1]), Announcement(100));
        Q.IsPause = paused;
        Events.Clear();
        Q.Pop();
        Assert.Equal(shown.Length == 0 ? Array.Empty<string>() : new[] { shown }, ShownSince());
        Assert.Equal(plainAfter, Names(Q.PopStack));
        Assert.Equal(announcementsAfter, Names(Q.PopActyStack));
        // Pop leaves the pause as it found it when no cutscene is involved.
        Assert.Equal(paused, Q.IsPause);
    }

    [Fact]
    public void Announcements_are_sorted_by_rank_then_by_the_earlier_start_and_one_with_too_few_arguments_is_not_added()
    {
        // Late and Early share rank 5, so the start of 100 goes before 300 although it was added
        // later. Top leads by rank despite its start of 900. Short would lead with rank 99, so its
        // absence shows that it was turned away.
        Q.EnActivityQueue("Late", 5, Announcement(300));
        Q.EnActivityQueue("Top", 9, Announcement(900));
        Q.EnActivityQueue("Early", 5, Announcement(100));
        Q.EnActivityQueue("Short", 99, "", "text", "ok");
        Assert.Equal("Top,Early,Late", Names(Q.PopActyStack));
    }

    [Fact]
    public void An_announcement_from_a_configuration_row_carries_its_texts_item_callback_and_image_and_the_rows_rank()
    {
        var item = new ActivityItem { activity_start = 5 };
        Action callback = () => { };
        var row = new Framework.Tables.GMTableActivityConfig { Rank = 7, AnnouncementText = "Button_ok", AnnouncementImagePath = "Texture/x" };
        // This overload builds the argument array itself: an empty text first, the announcement
        // text looked up by its language key, then the item at 3, the callback at 4 and the image
        // path at 5.
        Q.EnActivityQueue("UITipActivity", row, item, callback);
        var entry = Assert.Single(Q.PopActyStack);
        Assert.Equal(7, entry.rank);
        Assert.Equal(6, entry.objs!.Length);
        Assert.Equal("", entry.objs[0]);
        Assert.Equal(LanguageTool.Get("Button_ok"), entry.objs[1]);
        Assert.Same(item, entry.objs[3]);
        Assert.Same(callback, entry.objs[4]);
        Assert.Equal("Texture/x", entry.objs[5]);
    }

    [Fact]
    public void EnQueue_goes_to_the_front_and_Clear_empties_only_the_plain_list()
    {
        Q.Push("A");
        Q.EnQueue("B");
        Assert.Equal("B,A", Names(Q.PopStack));
        Q.EnActivityQueue("Ann5", 5, Announcement(1));
        // One entry goes into each of the other stores, so that Clear can be seen to leave them
        // alone.
        Q.EnQueueFlyData(new PopFlyData("x", "y", 3, 1, null));
        var cut = new PopCutSceneData("C_1", "End", null, null, null);
        Q.EnQueueCutScene(cut);
        Q.Clear();
        Assert.Empty(Q.PopStack);
        Assert.Single(Q.PopActyStack);
        Assert.Single(Q.FlyQueue);
        Assert.Same(cut, Q._popCutSceneData);
    }

    [Fact]
    public void A_pending_cutscene_on_the_home_plays_and_pauses_and_its_end_by_name_shows_its_end_panel_first_and_unpauses()
    {
        var log = new List<string>();
        Q.Push("A");
        // The first action runs as the cutscene starts and the second as it ends; the array is
        // handed to the end panel, where lastArgs shows the 4.
        Q.EnQueueCutScene(new PopCutSceneData("C_1", "End", () => log.Add("pre"), () => log.Add("done"), new object?[] { 4 }));
        Q.Pop();
        Assert.Equal(new[] { "C_1" }, _played);
        Assert.Equal(new[] { "pre" }, log);
        Assert.True(Q.IsPause);
        Assert.Empty(ShownSince());
        // a pop-up hiding meanwhile shows nothing; another cutscene's end changes nothing
        Q.Pop();
        EventDispatcher.TriggerEvent(EventKey.CutsceneEnd, "C_2");
        Assert.Empty(ShownSince());
        Assert.True(Q.IsPause);

        EventDispatcher.TriggerEvent(EventKey.CutsceneEnd, "C_1");
        Assert.Equal(new[] { "pre", "done" }, log);
        Assert.False(Q.IsPause);
        Assert.Null(Q._popCutSceneData);
        Assert.Equal(new[] { "End" }, ShownSince());
        Assert.Equal(4, ((RecordingPanel)UI.GetUI("End")!).lastArgs![0]);
        Assert.Equal("A", Names(Q.PopStack));
    }

    [Fact]
    public void An_announcement_wins_over_the_end_panel_of_a_cutscene_which_waits_at_the_front()
    {
        Q.Push("A");
        Q.EnQueueCutScene(new PopCutSceneData("C_1", "End", null, null, null));
        Q.Pop();
        // Queued while the cutscene still plays, so at its end the announcement and the end panel
        // compete. The end panel goes to the front of the plain list, which is looked at after the
        // announcements.
        Q.EnActivityQueue("Ann9", 9, Announcement(1));
        EventDispatcher.TriggerEvent(EventKey.CutsceneEnd, "C_1");
        Assert.Equal(new[] { "Ann9" }, ShownSince());
        Assert.Equal("End,A", Names(Q.PopStack));
    }

    [Fact]
    public void A_pending_cutscene_plays_only_on_the_home_and_one_without_a_name_puts_its_end_panel_first()
    {
        _scene = SceneName.Login;
        Q.Push("A");
        Q.EnQueueCutScene(new PopCutSceneData("C_1", "End", null, null, null));
        Q.Pop();
        Assert.Empty(_played);
        Assert.Equal(new[] { "A" }, ShownSince());

        _scene = SceneName.MapScene;
        Q.Push("B");
        // There is room for one pending cutscene, so this nameless one takes the place of C_1,
        // which was still waiting from the login scene.
        Q.EnQueueCutScene(new PopCutSceneData("", "End", null, null, null));
        Q.Pop();
        Assert.Equal(new[] { "End" }, ShownSince());
        Assert.Null(Q._popCutSceneData);
        Assert.Equal("B", Names(Q.PopStack));
    }

    [Fact]
    public void Without_a_cutscene_player_a_pending_cutscene_ends_at_once_so_the_queue_goes_on()
    {
        // With nobody to fire CutsceneEnd, a queue that waited for it would stay paused; the
        // cutscene is ended on the spot and an error logged.
        Q.PlayCutscene = null;
        Q.EnQueueCutScene(new PopCutSceneData("C_1", "End", null, null, null));
        Q.Pop();
        Assert.False(Q.IsPause);
        Assert.Equal(new[] { "End" }, ShownSince());
        Assert.Contains(Errors, l => l.Contains("no cutscene player for C_1"));
    }

    [Fact]
    public void A_pop_up_hiding_shows_the_next_one()
    {
        Q.Push("A");
        Q.Push("B");
        Q.Pop();
        var a = UI.GetUI("A")!;
        Events.Clear();
        UI.HideUI(a, true);
        Assert.Equal(new[] { "B" }, ShownSince());
    }
}
