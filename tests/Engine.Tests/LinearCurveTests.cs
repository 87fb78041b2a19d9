using Engine.Tweening;
using Xunit;

namespace Engine.Tests;

/// <summary>A curve made of straight lines through its keys, as the panels' built-in animations use.</summary>
public class LinearCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(1.5f, 0f)]
    [InlineData(3f, 0f)]
    public void The_value_runs_straight_between_keys_and_stays_flat_outside_them(float time, float expected)
    {
        var curve = AnimationCurve.Linear((0, 0), (0.5f, 1), (1.5f, 0));
        Assert.Equal(expected, curve.Evaluate(time), 3);
    }
}
