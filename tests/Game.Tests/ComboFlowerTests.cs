namespace Game.Tests;

/// <summary>The flowers a combo pays: the game constant raised to (combo − 2), capped at 8.</summary>
public class ComboFlowerTests
{
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(1, 2, 0)]
    [InlineData(2, 2, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(4, 2, 4)]
    [InlineData(5, 2, 8)]
    [InlineData(6, 2, 8)]  // 16, capped
    [InlineData(40, 2, 8)] // far beyond the integer range before the cap
    [InlineData(3, 3, 3)]
    [InlineData(4, 0, 0)]
    public void Flowers_of_a_combo(int combo, int param, int flowers)
        => Assert.Equal(flowers, LevelManager.CalcComboFlower(combo, param));
}
