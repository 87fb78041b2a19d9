using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Storage;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// A task panel test for ending and buying tasks, with the speed-up window, the bubbles, the tip and the shop built.
/// <para>
/// The story: 11 (no build time), 12 (60 s, 30 coins to speed up, its spot at 1, 0, -4 with size 4.5), 13 (a branch task),
/// 16 (90061 s, 5 coins, camera values that are not four); pay tasks 51 (4 crowns, a mail), 52 (2 stars), 53
/// (40 coins) and 55 (1 star) of group 9, 54 (no currency); chapter 1 has 21. Discount rows in file order: 1 takes all
/// of tasks 11 to 13 costing 1 to 3, 5 (never first) 1 off tasks 11 and 12, 2 takes 2 off task 16 (one-value ranges),
/// 6 takes 52's whole 2, 3 takes all of the pay tasks (51 to 55, any price up to 50), 4 does not read; the limits:
/// 2 purchases, 600 s, 3 a day. The sounds name their clips after themselves.
/// </para>
/// </summary>
public abstract class TaskEndingTest : TaskPanelTest
{
    protected const int CardGoods = 6;

    public const string Story = """
        [
          {"Id": 11, "Type": 1, "Chapter": 0, "Active": "", "GroupPre": 1, "Star": 2, "BuildTime": 0, "TaskShortName": "TaskShort_11"},
          {"Id": 12, "Type": 1, "Chapter": 0, "Active": "11", "GroupPre": 1, "Star": 3, "BuildTime": 60, "SpeedUp": 30, "CamPosSize": "1,0,-4,4.5"},
          {"Id": 13, "Type": 2, "Chapter": 0, "Active": "11", "GroupPre": 2, "Star": 1, "BuildTime": 0},
          {"Id": 16, "Type": 2, "Chapter": 0, "Active": "11", "GroupPre": 0, "Star": 4, "BuildTime": 90061, "SpeedUp": 5, "CamPosSize": "1,2"},
          {"Id": 51, "Type": 5, "Chapter": 0, "Active": "", "GroupPre": 0, "Star": 4, "CurrencyType": 4, "TaskMail": 501},
          {"Id": 52, "Type": 5, "Chapter": 0, "Active": "", "GroupPre": 9, "Star": 2, "CurrencyType": 0},
          {"Id": 53, "Type": 5, "Chapter": 0, "Active": "", "GroupPre": 9, "Star": 40, "CurrencyType": 1},
          {"Id": 54, "Type": 5, "Chapter": 0, "Active": "", "GroupPre": 0, "Star": 3, "CurrencyType": 2},
          {"Id": 55, "Type": 5, "Chapter": 0, "Active": "", "GroupPre": 9, "Star": 1, "CurrencyType": 0},
          {"Id": 21, "Type": 1, "Chapter": 1, "Active": "12,13,16", "GroupPre": 3, "Star": 1, "BuildTime": 0}
        ]
        """;

    public const string Discounts = """
        [
          {"Id": 1, "TaskRange": "11,13", "CosumeRange": "1,3", "DeductCount": -1},
          {"Id": 5, "TaskRange": "11,12", "CosumeRange": "2,3", "DeductCount": 1},
          {"Id": 2, "TaskRange": "16", "CosumeRange": "4", "DeductCount": 2},
          {"Id": 6, "TaskRange": "52", "CosumeRange": "2", "DeductCount": 2},
          {"Id": 3, "TaskRange": "51,55", "CosumeRange": "0,50", "DeductCount": -1},
          {"Id": 4, "TaskRange": "ten,30", "CosumeRange": "1", "DeductCount": 1}
        ]
        """;

    protected TaskEndingTest()
    {
        Write("Task", Story);
        Write("TaskAds", Discounts);
        Write("TaskAdsCondition", """[{"Id": 1, "TaskSpan": 2, "TimeSpan": 600, "LimitCountPerDay": 3}]""");
        Write("GameConst", """{ "CurrencyType": 1, "ItemType": 2, "SkinType": 3, "defaultCoin": 200, "ServeCardUse": 1 }""");
        Write("Mail", """[{"Id": 501, "Title": "Mail_501"}]""");
        Write("MapRoom", "[]");
        Write("TaskDependency", "[]");
        Write("MapPoint", "[]");
        Write("Goods", """
            [ { "Id": 1, "Type": 1 }, { "Id": 2, "Type": 1 }, { "Id": 3, "Type": 1 }, { "Id": 4, "Type": 1 }, { "Id": 6, "Type": 2 } ]
            """);
        Write("Sound", """
            { "sfx_common_btn": "sfx_common_btn", "sfx_common_starbeused": "sfx_common_starbeused",
              "sfx_newtask_open": "sfx_newtask_open", "sfx_newtask_close": "sfx_newtask_close" }
            """);
        Table.Clear();
        TaskWindowTemplates.RegisterAll();
        UIShop.RegisterTemplate();
        AdStandIn.RewardVideo = AdStandIn.Outcome.Reward;
        AdTestSupport.StartAds();
        TaskAdsOffer.ShowRewardAd = (onReward, values) => AdManager.Instance.ShowRewardAd(null, onReward, null, null, values);
        Host.Frame();
    }

    protected static UserInfo Info => DataManager.Instance.userInfo;
    protected static StorageUserInfo Saved => StorageManager.Instance.GetStorage<StorageUserInfo>();

    /// <summary>Sets the count of a goods kind.</summary>
    protected static void Have(int goodsId, int count) => Info.SetGoodsCount(goodsId, count);

    /// <summary>The clips asked for by name (none of them ships in the test packs, so each request is logged).</summary>
    protected IEnumerable<string> Sounds => Errors.Where(l => l.StartsWith("[E]> Sound [", StringComparison.Ordinal))
        .Select(l => l["[E]> Sound [Audios/Sound/".Length..l.LastIndexOf(']')]);

    /// <summary>A map view root with a camera (no rooms), made the map's.</summary>
    protected static MapCamera MiniMap()
    {
        var root = new GameObject("MapRoot").AddComponent<MapViewRoot>();
        root.Init();
        var rig = new GameObject("CameraRig");
        rig.transform.SetParent(root.transform, false);
        var target = new GameObject("Target");
        target.transform.SetParent(rig.transform, false);
        var camera = new GameObject("MapCamera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.transform.SetParent(target.transform, false);
        camera.transform.localPosition = new Vector3(0, 10, -10);
        camera.transform.LookAt(Vector3.Zero);
        var cam = rig.AddComponent<MapCamera>();
        cam.camera = camera;
        cam.target = target.transform;
        cam.SetOrthographicSize(5.5f, 0);
        root.mapCamera = cam;
        MapManager.viewRoot = root;
        return cam;
    }

    /// <summary>Plays a main story cutscene of a second that does nothing; it counts as playing until it ends.</summary>
    protected static Cutscene PlayMainCutscene(string name = "T_Test")
    {
        CutsceneManager.Loader = path =>
        {
            var errors = new List<string>();
            var asset = CutsceneAsset.Read("""{ "duration": 1, "groups": [ { "tracks": [ { "items": [ { "type": "Sparkle", "time": 0.5 } ] } ] } ] }""",
                CutsceneItems.CreateRegistry(NoCutsceneStage.Instance), errors);
            Assert.True(asset != null, string.Join("; ", errors));
            var cs = new GameObject(path[(path.LastIndexOf('/') + 1)..]).AddComponent<Cutscene>();
            cs.IsInTestScene = () => false;
            cs.Load(asset!);
            return cs;
        };
        var played = CutsceneManager.Play(name);
        Assert.False(string.IsNullOrEmpty(CutsceneManager.MainCutsene));
        return played!;
    }
}
