using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// The activity building's tap on the home map: a release within 0.2 s of the press opens the activity, a longer
/// hold, a drag or a second finger do not, and setting up and taking down are safe to repeat.
/// </summary>
public class ActivityEntranceTapTests : SaveTest
{
    // an entrance of no activity type: opening it logs that no activity answers, which is how these tests see it open
    private const string Opened = ">>>>>>>activityLogic为null<<<<<<<<<";
    private int _fingers = 1;
    private readonly ActivityEntrance _entrance;
    private readonly GameObject _building;

    public ActivityEntranceTapTests()
    {
        ActivityEntrance.TouchCount = () => _fingers;
        _building = new GameObject("Building");
        _entrance = new GameObject("Entrance").AddComponent<ActivityEntrance>();
        _entrance.mIsOpen = true;
    }

    private bool OpenedOnce => Errors.Count(e => e.Contains(Opened)) == 1;

    private void Hold(float seconds, int fingersAfterPress = 1)
    {
        _entrance.PointDown(_building);
        _fingers = fingersAfterPress;
        for (var t = 0f; t < seconds - 1e-4f; t += 1 / 30f) _entrance.Step(1 / 30f);
    }

    [Theory]
    [InlineData(0.1f, 1, true)]
    [InlineData(0.25f, 1, false)]
    [InlineData(0.1f, 2, true)]
    [InlineData(0.25f, 2, false)]
    public void A_release_within_a_fifth_of_a_second_opens_and_a_longer_hold_does_not(float seconds, int fingersAfterPress, bool opens)
    {
        Hold(seconds, fingersAfterPress);
        _entrance.PointUp(_building);
        Assert.Equal(opens, OpenedOnce);
        Assert.Equal(-1, _entrance.longPressTime);
    }

    [Fact]
    public void Two_fingers_at_the_press_never_start_it_and_a_drag_cancels_it()
    {
        _fingers = 2;
        Hold(0.1f, 2);
        _entrance.PointUp(_building);
        _fingers = 1;
        Hold(0.05f);
        _entrance.StartDrag(_building);
        _entrance.PointUp(_building);
        Assert.DoesNotContain(Errors, e => e.Contains(Opened));
    }

    [Fact]
    public void Taking_down_before_setting_up_does_nothing_and_a_second_set_up_keeps_its_building()
    {
        _entrance.Destroy();
        Assert.False(_entrance.ActiveIsOpen);
        _entrance.loadPathName = "NoSuchBuilding";
        _entrance.entryActivityLevel = _building;
        Assert.True(_entrance.Init());
        Assert.True(_entrance.Init());
        Assert.Same(_building, _entrance.entryActivityLevel);
        Assert.True(_entrance.ActiveIsOpen);
    }
}
