/*
 * Jumps an animator to a chosen point of a state and checks that the result can be read at once.
 * Each test loads the same two-layer controller from JSON onto a new game object, calls
 * Utils.JumpToAnimation and then reads the layer's state info. The first test also reads the
 * object's local position, which the state's curve drives.
 */
using Engine.Animation;
using Engine.Runtime;
using Framework.Utils;

namespace Game.Tests;

/// <summary>Jumping an animator to a point of a state.</summary>
public class AnimationJumpTests : CoreTest
{
    /// <summary>
    /// Curve keys are time and value pairs, and each layer moves its own axis, so a jump on the
    /// wrong layer shows up in the wrong coordinate. For "pulse", 0.25 of its length of 2 is time
    /// 0.5, a quarter of the way from 0 to 8, so y is 2.
    /// </summary>
    private const string Controller = """
    {
      "name": "Door",
      "layers": [
        { "name": "Base Layer", "default": "closed",
          "states": [
            { "name": "closed" },
            { "name": "open", "length": 1, "curves": [ { "property": "position.x", "keys": [[0, 0], [1, 4]] } ] }
          ] },
        { "name": "Glow", "weight": 1, "default": "off",
          "states": [
            { "name": "off" },
            { "name": "pulse", "length": 2, "curves": [ { "property": "position.y", "keys": [[0, 0], [2, 8]] } ] }
          ] }
      ]
    }
    """;

    [Theory]
    [InlineData("open", 0, 0f, 0f, 0f)]
    [InlineData("open", 0, 0.5f, 2f, 0f)]
    [InlineData("open", 0, 1f, 4f, 0f)]
    [InlineData("pulse", 1, 0.25f, 0f, 2f)]
    public void The_animator_shows_the_state_at_the_given_point_at_once(string state, int layer, float normalizedTime, float x, float y)
    {
        var go = new GameObject("Door");
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = AnimatorController.FromJson(Controller, "Door");
        // No frame runs between the jump and the reads below, so the call itself has to switch the
        // state and apply the pose.
        Utils.JumpToAnimation(anim, state, normalizedTime, layer);
        var info = anim.GetCurrentAnimatorStateInfo(layer);
        Assert.True(info.IsName(state));
        Assert.Equal(normalizedTime, info.normalizedTime, 3);
        Assert.Equal(x, go.transform.localPosition.X, 3);
        Assert.Equal(y, go.transform.localPosition.Y, 3);
    }

    [Fact]
    public void No_animator_or_no_state_name_does_nothing()
    {
        Utils.JumpToAnimation(null, "open", 0.5f, 0);
        var anim = new GameObject("Door").AddComponent<Animator>();
        anim.runtimeAnimatorController = AnimatorController.FromJson(Controller, "Door");
        // Layer 0 has to stay in its default state; a jump that went ahead would leave "closed".
        Utils.JumpToAnimation(anim, "", 0.5f, 0);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("closed"));
    }
}
