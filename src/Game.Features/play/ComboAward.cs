/// <summary>A level's combo award: the combo count that earns it and its goods.</summary>
public sealed class ComboAward
{
    public int comboMax;
    public List<Triangle<int, int, int>> award;

    public ComboAward(int comboMax, List<Triangle<int, int, int>> award)
    {
        this.comboMax = comboMax;
        this.award = award ?? new List<Triangle<int, int, int>>();
    }
}
