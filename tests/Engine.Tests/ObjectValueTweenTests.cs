using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;

namespace Engine.Tests;

/// <summary>
/// A tween of an object's value read and written by functions given the object (no closure of the caller's): it
/// reads its start after its delay, eases to its end, has the object as its target (killed through it) and stops
/// quietly once the object is destroyed.
/// </summary>
public class ObjectValueTweenTests : EngineTest
{
    private sealed class Box : MonoBehaviour { public int size = 10; }

    [Fact]
    public void It_starts_from_the_value_after_its_delay_eases_to_the_end_and_belongs_to_the_object()
    {
        var box = new GameObject("b").AddComponent<Box>();
        // frames of 1/30 s: a delay of 6 frames, then 18 frames to the end
        var tween = DOTween.To(box, static b => b.size, static (b, v) => b.size = v, 40, 0.6f).SetEase(Ease.Linear).SetDelay(0.2f);
        Assert.Same(box, tween.target);
        Host.Frame(3);
        Assert.Equal(10, box.size);
        box.size = 20; // changed during the delay: the tween starts from here
        Host.Frame(3 + 9);
        Assert.Equal(30, box.size);
        Host.Frame(9);
        Assert.Equal(40, box.size);
        Assert.False(tween.IsActive());

        var again = DOTween.To(box, static b => b.size, static (b, v) => b.size = v, 0, 1f);
        Host.Frame();
        Assert.Equal(1, DOTween.Kill(box));
        Assert.False(again.IsActive());
    }

    [Fact]
    public void The_transform_shortcuts_move_and_scale_through_it_and_a_destroyed_object_ends_it_quietly()
    {
        var go = new GameObject("g");
        var move = go.transform.DOMove(new Vector3(3, 0, 0), 0.3f).SetEase(Ease.Linear);
        var scale = go.transform.DOScale(4f, 0.3f).SetEase(Ease.Linear);
        Assert.Same(go.transform, move.target);
        Host.Frame(3); // a third of 9 frames
        Assert.Equal(1f, go.transform.position.X, 3);
        Assert.Equal(2f, go.transform.localScale.Y, 3);
        EngineObject.Destroy(go);
        Host.Frame(2);
        Assert.False(move.IsActive());
        Assert.False(scale.IsActive());
        Assert.DoesNotContain(Logs, l => l.type == LogType.Exception || l.type == LogType.Error);
    }
}
