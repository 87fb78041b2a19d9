using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// A game test on the real play screen: the first scene with its managers, the goods tables (coin words pay 5 coins),
/// and a level sheet of small boards; <see cref="Enter"/> goes from the map into a level as the Play button does.
/// </summary>
public abstract class PlayScreenTest : GameScenesTest
{
    /// <summary>Level 1: EAT across the top row, ATE down column 1 and TEA down column 2, crossing it at (0, 1) and (0, 2).</summary>
    public const int Crossing = 1;

    /// <summary>Level 2: the single answer EATS across one row of four cells.</summary>
    public const int FourInARow = 2;

    /// <summary>Level 3: EAT across the top row and the coin word TEA down column 2, sharing the T at (0, 2).</summary>
    public const int CoinWord = 3;

    /// <summary>Level 4: a wheel of seven letters, PAYPLHI, and its one answer HAPPILY across one row.</summary>
    public const int SevenLetters = 4;

    protected readonly SceneLoadManager Scenes;

    protected PlayScreenTest()
    {
        Write("GameConst", """{ "CurrencyType": 1, "ItemType": 2, "SkinType": 3, "defaultCoin": 200, "aloneLetterAwardCoin": 5 }""");
        Write("GoodsId", """{ "Coin": 1, "Star": 2, "Flower": 3, "Crown": 4, "ACoin": 5, "Card": 6, "MultiHint": 101, "RandomHint": 102, "AppointedHint": 103, "NoInterstitialAd": 104, "ComboHint": 105, "Skin": 301, "Gift": 302, "Avatar": 303, "PaidCutScene": 304 }""");
        Write("Goods", """[ { "Id": 1, "Type": 1 }, { "Id": 2, "Type": 1 }, { "Id": 3, "Type": 1 }, { "Id": 4, "Type": 1 }, { "Id": 5, "Type": 1 } ]""");
        Write("Sound", """
            {
              "sfx_common_btn": "sfx_common_btn", "sfx_common_panel_show": "sfx_common_panel_show",
              "sfx_common_panel_close": "sfx_common_panel_close", "BGM_home": "BGM_home",
              "sfx_entergame": "sfx_entergame", "sfx_transition": "sfx_transition", "BGM_play1": "BGM_play1",
              "sfx_click_letter_1": "click1", "sfx_click_letter_2": "click2", "sfx_click_letter_3": "click3",
              "sfx_click_letter_4": "click4", "sfx_click_letter_5": "click5", "sfx_click_letter_6": "click6",
              "sfx_click_letter_7": "click7", "sfx_shuffle": "shuffle"
            }
            """);
        WriteLevelContent();
        Write("LevelData/En/Word", """
            {"ID": "Word", "CommonGameWord": [
              {"_id": 1, "_levelLayout": "{\"level\":1,\"letter\":\"EAT\",\"row\":3,\"col\":3,\"answers\":[\"0|0|H|EAT\",\"0|1|V|ATE\",\"0|2|V|TEA\"]}"},
              {"_id": 2, "_levelLayout": "{\"level\":2,\"letter\":\"SEAT\",\"row\":1,\"col\":4,\"answers\":[\"0|0|H|EATS\"]}"},
              {"_id": 3, "_levelLayout": "{\"level\":3,\"letter\":\"EAT\",\"row\":3,\"col\":3,\"answers\":[\"0|0|H|EAT\",\"0|2|VA|TEA\"]}"},
              {"_id": 4, "_levelLayout": "{\"level\":4,\"letter\":\"PAYPLHI\",\"row\":1,\"col\":7,\"answers\":[\"0|0|H|HAPPILY\"]}"}
            ]}
            """);
        TopBarTemplates.RegisterAll();
        StartAtLogin();
        Scenes = SceneLoadManager.Instance!;
        Host.Frame();
    }

    protected static UserInfo User => DataManager.Instance.userInfo;

    /// <summary>A rect's four world corners as (xMin, yMin, xMax, yMax), for checks of what lies above, below or inside what.</summary>
    protected static (float xMin, float yMin, float xMax, float yMax) WorldBox(Transform t)
    {
        var c = new System.Numerics.Vector3[4];
        ((Engine.UI.RectTransform)t).GetWorldCorners(c);
        return (c.Min(v => v.X), c.Min(v => v.Y), c.Max(v => v.X), c.Max(v => v.Y));
    }

    protected void Until(Func<bool> done, int limit = 600)
    {
        for (var i = 0; i < limit && !done(); i++) Host.Frame();
        Assert.True(done(), "the change did not end");
    }

    /// <summary>From the map into the player's level <paramref name="level"/>, until its board is restored.</summary>
    protected CommonPlay Enter(int level)
    {
        User.Level = level;
        Scenes.LoadScene(SceneName.MapScene);
        Until(() => Scenes.CurrentSceneName == SceneName.MapScene && UI.MaskCount == 0 && Scenes.m_currentSceneTransitionData == null);
        Host.Seconds(0.7f);
        LevelManager.Instance!.EnterGamePlay();
        Until(() => Scenes.CurrentSceneName == SceneName.GamePlayScene && UI.MaskCount == 0 && LevelManager.Instance.CurBasePlay is { isBoardReady: true });
        return Assert.IsType<CommonPlay>(LevelManager.Instance.CurBasePlay);
    }

    protected static Cell At(BasePlay play, int row, int col) => play.cellPositionDictionary[new Pos(row, col)];
}
