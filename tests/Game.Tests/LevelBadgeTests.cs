using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// The level badge over the paid story's building: the levels passed of the story's level set over their count, a
/// tick in their place once more are passed than counted, and a tap that offers the story until it is bought.
/// </summary>
public class LevelBadgeTests : TaskModelTest
{
    private readonly UIHalloweenMapImage _badge;
    private readonly List<string> _opened = new();

    public LevelBadgeTests() : base(("PaidCutSceneConfig", """[{"Id": 1, "Tasks": "150", "PreCutScene": 301, "StoreId": 601, "ConditionID": 1}]"""))
    {
        Directory.CreateDirectory(Path.Combine(Root, "Table", "LevelData"));
        Write("LevelData/Level_En", """{"Language": "En", "LevelName": ["Word", "ChristmasPayWord"], "MaxLevel": [30, 12]}""");
        _badge = new GameObject("UIHalloweenMapImage").AddComponent<UIHalloweenMapImage>();
        _badge._content = new GameObject("Content");
        _badge._tip = new GameObject("Tip");
        _badge._activityLevel = new GameObject("ActivityLevel").AddComponent<Text>();
        _badge._allLevel = new GameObject("AllLevel").AddComponent<Text>();
        ActivityEntrance.ShowPanel = (name, args) => _opened.Add(name);
    }

    [Theory]
    // the set's stored next level, the numbers shown (none: the tick instead)
    [InlineData(0, "0/12")]
    [InlineData(6, "5/12")]
    [InlineData(13, "12/12")]
    [InlineData(14, null)]
    public void The_badge_shows_the_levels_passed_over_the_count_and_a_tick_once_past_the_count(int next, string? shown)
    {
        if (next > 0) StorageManager.Instance.GetStorage<StorageUserInfo>().ActivityLevel[_badge.LevelSetId] = next;
        _badge.InitData(new object?[] { System.Numerics.Vector3.Zero });
        _badge.Fresh();
        Assert.Equal(shown != null, _badge._content!.activeSelf);
        Assert.Equal(shown == null, _badge._tip!.activeSelf);
        if (shown != null) Assert.Equal(shown, _badge._activityLevel!.text + _badge._allLevel!.text);
    }

    [Fact]
    public void A_tap_offers_the_story_until_it_is_bought()
    {
        _badge.InitData(new object?[] { System.Numerics.Vector3.Zero });
        _badge.btn = new GameObject("Btn").AddComponent<Button>();
        _badge.OnShowBegin();
        _badge.btn.onClick.Invoke();
        Assert.Equal(new[] { PaidCutSceneLogic.PurchasePanel }, _opened);
        _badge.ChangeBool(true);
        _badge.btn.onClick.Invoke();
        Assert.Single(_opened);
    }
}
