/*
 * Checks the shipped tables against one another and against the texts they name, then the login
 * screen that shows some of those texts. The table tests call Boot, which loads the data without
 * starting the game, and walk the rows with GetAll, so a new row is covered as soon as it is
 * shipped. The language test goes through BootGame instead, because it needs a live screen and
 * frames that handle key presses. Ids that stand in code rather than in a table are listed by hand
 * in TextIds.
 */
using System.Text.RegularExpressions;
using Engine.Input;
using Engine.Platform;
using Engine.Runtime;
using Framework.Asset;
using Framework.Storage;
using Framework.Tables;
using static LanguageTool;

namespace Game.Tests;

/// <summary>The shipped texts and first chapter, and the login screen that shows them.</summary>
public class TextContentTests : CoreTest
{
    private static readonly LangType[] Languages = { LangType.EN, LangType.DE, LangType.CHN };

    /// <summary>
    /// Has to run before a test touches Table or StorageManager; it brings up resources, tables and
    /// the save, but no controller and no frame.
    /// </summary>
    private static void Boot()
    {
        Res.Init();
        Table.Init();
        StorageManager.Instance.Init();
    }

    /// <summary>Every text id the shipped tables and the code name.</summary>
    private static IEnumerable<string> TextIds()
    {
        // As an iterator this body runs only when enumerated, so the tables must be loaded by
        // then; the caller boots first and then collects the ids with ToList.
        foreach (var t in Table.Task.GetAll())
        {
            yield return t.Id.ToString(System.Globalization.CultureInfo.InvariantCulture); // the task code's text
            yield return t.TaskName!;
            yield return t.TaskShortName!;
        }
        foreach (var c in Table.ChapterAward.GetAll()) yield return c.ChapterName!;
        foreach (var r in Table.UnlockFurnitureRewards.GetAll()) { yield return r.TipsTittle!; yield return r.TipMessage!; }
        foreach (var o in Table.MapObj.GetAll()) yield return o.Id; // the object code's text
        foreach (var s in Table.MapSkin.GetAll())
        {
            yield return s.Name!;
            // Only a pair of descriptions has its first entry checked as a text id; rows of
            // another length add nothing.
            if (s.Descriptions.Length == 2) yield return s.Descriptions[0];
        }
        foreach (var r in Table.Role.GetAll()) { yield return r.Name!; yield return r.Relation!; yield return r.Introduct!; }
        foreach (var a in Table.Avatar.GetAll()) yield return a.Name!;
        foreach (var p in Table.Photo.GetAll()) yield return p.PhotoName!;
        foreach (var f in Table.Fun.GetAll()) yield return f.Context!;
        foreach (var s in Table.Store.GetAll())
        {
            yield return s.Name!;
            if (!string.IsNullOrEmpty(s.Bonus)) yield return s.Bonus;
            if (!string.IsNullOrEmpty(s.More)) yield return s.More;
        }
        foreach (var (_, id) in PlaceholderTitle.Texts) yield return id;
        // These ids come from no table row, so an id newly used in code is checked only once it is
        // added here.
        foreach (var id in new[] { "Time_Day", "Button_ok", "Button_No", "Game_Start", "Name_wrong", "NotEnough_star_Title",
                     "UI_Data_Tips_Title", "UI_Data_Tips_Content", "Please Check Map Table", "unlock_2", "Unlock_3",
                     "Login_Facebook", "Login_CutsceneTest", "SetName_Title", "suiji_02", "UI_GameLogin_FBLoginError" })
            yield return id;
    }

    [Fact]
    public void Every_text_id_in_use_has_a_text_in_English_German_and_Chinese()
    {
        Boot();
        var ids = TextIds().Distinct().ToList();
        // Guards the loop below, which would pass without checking anything if the tables came up
        // empty.
        Assert.True(ids.Count > 100);
        foreach (var id in ids)
        {
            // Reads the raw cells rather than calling Get, because Get hides gaps: an empty
            // English cell shows the German text, and a missing one shows the id.
            var row = Table.Language.Get(id);
            Assert.True(row != null, "no text " + id);
            Assert.False(string.IsNullOrWhiteSpace(row!.EN), id + " EN");
            Assert.False(string.IsNullOrWhiteSpace(row.DE), id + " DE");
            Assert.False(string.IsNullOrWhiteSpace(row.CHA), id + " CHA");
        }
    }

    [Fact]
    public void Every_shipped_text_resolves_its_name_codes_in_every_language_at_every_step_of_the_chapter()
    {
        Boot();
        // Without a nickname the code [p_0] stays as written, and the pattern below would report
        // it.
        DataManager.Instance.userInfo.NickName = "Anna";
        var all = Table.Language.GetAll().Select(r => r.Id)
            .Concat(Table.Language_1.GetAll().Select(r => r.Id))
            .Concat(Table.Language_2.GetAll().Select(r => r.Id))
            .Concat(Table.Language_bubble.GetAll().Select(r => r.Id)).ToList();
        // Matches a code of the four kinds that is still in the text, such as [c_3] or [t_1001];
        // [c_] and [x_5] do not match.
        var code = new Regex(@"\[[ctip]_[^\]]+\]");
        var finished = StorageManager.Instance.GetStorage<StorageTaskInfo>().FinishedTask;
        // The null in front gives a first pass with no task added. Each later pass adds one more
        // task and keeps the earlier ones, so character names, which depend on finished tasks, are
        // tried at each stage in table order.
        foreach (var task in Table.Task.GetAll().Select(t => (int?)t.Id).Prepend(null))
        {
            if (task.HasValue) finished.Add(task.Value);
            foreach (var lang in Languages)
                foreach (var id in all)
                {
                    var text = Get(id, lang);
                    Assert.False(code.IsMatch(text), $"{id} in {lang} after task {task}: {text}");
                    // Getting the id back is how Get reports a missing text or cell, so equality
                    // here means a gap.
                    Assert.NotEqual(id, text);
                }
        }
        // The log has gathered over all the passes above, so one check at the end covers them all.
        Assert.DoesNotContain(Lines(LogType.Warning), w => w.Contains("nest deeper"));
    }

    [Fact]
    public void The_first_chapter_holds_together()
    {
        Boot();
        // the activities' tasks (type 3) stand outside the chapters: their end cutscenes play from the activity folder;
        // the festival's ("T_h_task...") are active for the festival alone ([-1]), the others for nothing before them
        var activityTasks = Table.Task.GetAll().Where(t => t.Type == 3).ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(activityTasks);
        Assert.All(activityTasks, t => Assert.True(t.Chapter == 10001 && t.Star == 0 && t.EndBuild!.StartsWith("T_h", StringComparison.Ordinal)
            && (t.EndBuild.StartsWith("T_h_task", StringComparison.Ordinal) ? TaskInfo.isActivityTask(t) : t.Active.Length == 0), t.Id + " is an activity task"));
        var tasks = Table.Task.GetAll().Where(t => t.Type != 3).ToList();
        // The checks on tasks below include the pay tasks (type 5); the count and the room
        // comparison use story, which leaves them out.
        var story = tasks.Where(t => t.Type != 5).ToList(); // the chapter's own tasks, the pay tasks of a package aside
        Assert.InRange(story.Count, 8, 12);
        Assert.All(tasks, t => Assert.Equal(0, t.Chapter)); // a new account starts in chapter 0
        Assert.Contains(tasks, t => t.Active.Length == 0 && t.Type == 1); // something to start with
        foreach (var t in tasks)
        {
            Assert.True(t.Star > 0, t.Id + " costs stars");
            Assert.Equal(4, t.CamPosSize.Length);
            // A prerequisite that names no row could never be finished, and its task would stay
            // locked.
            foreach (var pre in t.Active) Assert.NotNull(Table.Task.Get(pre));
            Assert.True(t.BuildTime <= 0 || t.SpeedUp > 0, t.Id + " can be sped up");
            if (t.chapterGift > 0) Assert.NotNull(Table.Gift.Get(t.chapterGift));
        }
        Assert.NotNull(Table.ChapterAward.Get(0));
        var roomTasks = Table.MapRoom.GetAll().SelectMany(r => r.taskId).ToList();
        // Both lists are sorted but keep duplicates, so each story task must stand in exactly one
        // room, once. A task listed in two rooms, or a pay task in any room, makes them differ.
        Assert.Equal(story.Select(t => t.Id).OrderBy(i => i), roomTasks.OrderBy(i => i));
        foreach (var room in Table.MapRoom.GetAll())
        {
            Assert.NotNull(Table.Gift.Get(room.giftId));
            // The reward row shares its id with the room, so a new room needs a row in both
            // tables.
            Assert.NotNull(Table.UnlockFurnitureRewards.Get(room.Id));
        }
        // Num and Awards are parallel: entry i of one belongs to entry i of the other.
        foreach (var r in Table.UnlockFurnitureRewards.GetAll()) Assert.Equal(r.Num.Length, r.Awards.Count);
        foreach (var o in Table.MapObj.GetAll())
        {
            Assert.NotNull(Table.MapRoom.Get(o.District));
            foreach (var t in o.TaskIds) Assert.NotNull(Table.Task.Get(t));
            // A SkinId of 0 or less means the object has no skin to look for.
            if (o.SkinId > 0) Assert.Contains(Table.MapSkin.GetAll(), s => s.SkinId == o.SkinId);
        }
        foreach (var s in Table.MapSkin.GetAll())
        {
            // The row id is built from its parts: skin 12 with index 3 must be row 12003.
            Assert.Equal(s.SkinId * 1000 + s.Idx, s.Id);
            foreach (var b in s.BindSkins) Assert.NotNull(Table.MapSkin.Get(b));
        }
        foreach (var p in Table.MapPoint.GetAll())
        {
            Assert.NotNull(DataTransferRole(p.ActorId!));
            Assert.Equal(p.ActiveTaskIds.Length, p.UnActiveTaskIds.Length);
            Assert.True(p.PointPos.Length >= 3 && p.PointDirect.Length >= 3);
        }
        // Where random goods are given there is one entry more than there are fixed goods, so 3
        // goods need 4 entries; an empty array is allowed.
        foreach (var g in Table.Gift.GetAll())
            if (g.RandomGiftGoods.Length > 0) Assert.Equal(g.GiftGoods.Count + 1, g.RandomGiftGoods.Length);
        // Gifts and shop rows both name their goods by V1, so one loop checks the two sources.
        foreach (var g in Table.Gift.GetAll().SelectMany(g => g.GiftGoods).Concat(Table.Store.GetAll().SelectMany(s => s.Content)))
            Assert.NotNull(Table.Goods.Get(g.V1));
        var shop = Table.Store.GetAll().Where(s => s.Platform == 2).ToList();
        Assert.NotEmpty(shop);
        Assert.All(shop, s => Assert.True(s.Id > 10000, "Android rows are base id + 10000"));
        // A product id shared by two rows would leave a purchase without a single row to answer
        // it.
        Assert.Equal(shop.Count, shop.Select(s => s.ProductId).Distinct().Count());
    }

    /// <summary>
    /// Compares RoldId and not the row's Id, because one role can have several rows, one for each
    /// version; the first is enough to show that the role exists.
    /// </summary>
    private static TableRole? DataTransferRole(string roleId) => Table.Role.GetAll().FirstOrDefault(r => r.RoldId == roleId);

    [Fact]
    public void F2_cycles_English_German_and_Chinese_and_the_login_texts_follow()
    {
        BootGame();
        var screen = UIManager.Instance!.GetUI<UIGameLogin>(UIGameLogin.PanelName)!;
        // Finds the label again on each call, so it reads the text as it stands after the last
        // frame.
        string Label(string path) => screen.transform.Find(path)!.GetComponent<Engine.UI.Text>()!.text;
        Assert.Equal("Play", Label("StartBtnRoot/StartBtn/Text"));
        Assert.Equal("Word Home", Label("TitleBoard/Title"));
        var seen = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // The release and its own frame make each round a separate key press, so three rounds
            // step the language three times.
            Host.KeyDown(KeyCode.F2);
            Host.Frame();
            Host.KeyUp(KeyCode.F2);
            Host.Frame();
            seen.Add(GetLangType() + ": " + Label("StartBtnRoot/StartBtn/Text") + " / " + Label("WelcomeBox/Welcome"));
        }
        // The start is English, so the first press already shows German and the third closes the
        // circle.
        Assert.Equal(new[]
        {
            "DE: Spielen / Emma wartet zu Hause auf dich!",
            "CHN: 开始游戏 / 艾玛在家等你！",
            "EN: Play / Emma is waiting for you at home!",
        }, seen);
        // The choice is also written to the preferences, not just shown on the screen.
        Assert.Equal((int)LangType.EN, PlayerPrefs.GetInt(DefaultLangKey));
    }
}
