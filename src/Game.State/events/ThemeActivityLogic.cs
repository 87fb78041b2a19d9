/// <summary>The logic of the theme activity (type 4). It holds what the level transition reads.</summary>
public class ThemeActivityLogic : BaseActivityLogic
{
    public ThemeActivityLogic(int id) : base(4) { }
}
