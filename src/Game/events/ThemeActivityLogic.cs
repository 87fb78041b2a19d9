/// <summary>The logic of the theme activity (type 4). (First version: what the level transition reads.)</summary>
public class ThemeActivityLogic : BaseActivityLogic
{
    public ThemeActivityLogic(int id) : base(4) { }
}
