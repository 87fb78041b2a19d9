/// <summary>The level manager's view of the server activity configuration.</summary>
public partial class LevelManager
{
    private static partial bool ServerSheetLoaded(string sheetName) => GMManager.TableIsInit(sheetName);
}
