using Engine.Runtime;

namespace Game.Tests;

/// <summary>What a dialog line does beside its speaker: the new-task tip of its task, and the map characters it animates.</summary>
public class DialogLineEffectsTests : DialogTest
{
    public DialogLineEffectsTests() : base("""
        {"Id": 701, "GroupId": 700, "Index": 1, "RoleId": "2", "Position": 2, "Stranger": 0, "RoleEmoj": "Happy", "Content": "dialog_1", "ActiveTask": 1001, "ActorAnim": "2:Wave,3:Wave"},
        {"Id": 702, "GroupId": 700, "Index": 2, "RoleId": "1", "Position": 1, "Stranger": 0, "RoleEmoj": "Sad", "Content": "dialog_2", "ActiveTask": 0, "ActorAnim": ""}
        """)
    {
    }

    [Fact]
    public void A_line_without_a_task_hides_the_tip_an_earlier_line_opened()
    {
        Open(700);
        Host.Frame();
        var tip = Assert.Single(UITaskTip.TaskTipPool);
        Assert.True(UI.IsUIVisible(tip));
        UntilTypedOut(701);
        Host.Frame(16);
        Dialog!.SkipSentence();
        Assert.Empty(UITaskTip.TaskTipPool);
        Host.Frame(30);
        Assert.False(UI.IsUIVisible(tip));
    }

    [Fact]
    public void A_line_cross_fades_each_named_character_on_its_cut_layer()
    {
        CharacterRig.Floor();
        var root = new GameObject("MapRoot").AddComponent<MapViewRoot>();
        var otto = MapCharacterTest.Model("Otto").GetComponent<MapViewActor>()!;
        root.actors["2"] = otto;
        MapManager.viewRoot = root;
        Open(700);
        Host.Frame();
        var animator = otto.animator!;
        Assert.True(animator.IsInTransition(1));
        Assert.True(animator.GetNextAnimatorStateInfo(1).IsName("Wave"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).length > 0);
        Assert.Equal(0.3f * animator.GetCurrentAnimatorStateInfo(1).length, animator.GetAnimatorTransitionInfo(1).duration, 3);
        Assert.False(animator.IsInTransition(0));
        Assert.Empty(Errors);
    }
}
