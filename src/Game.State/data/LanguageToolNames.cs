using System.Globalization;
using Framework.Tables;

/// <summary>What the name codes in texts stand for: story characters, tasks, map objects and the player.</summary>
public static class LanguageToolNames
{
    /// <summary>The text id of a name code's kind and id: "c" a story character, "t" a task, "i" a map object, "p" the player.</summary>
    public static string? NameOf(char kind, string id)
    {
        switch (kind)
        {
            case 'c':
                if (!SaveLoaded(kind, id)) return null;
                return DataTransfer.GetRunTimeRole(id)?.Name;
            case 't':
                if (!int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var taskId)) return null;
                return Table.Task.Get(taskId)?.Id.ToString(CultureInfo.InvariantCulture);
            case 'i':
                return Table.MapObj.Get(id)?.Id;
            case 'p':
                if (id != "0" || !SaveLoaded(kind, id)) return null;
                return DataManager.Instance.userInfo.NickName;
            default:
                return null;
        }
    }

    // Character and player names depend on the save; before it is loaded their codes stay as written.
    private static bool SaveLoaded(char kind, string id)
    {
        if (Framework.Storage.StorageManager.Instance.Inited) return true;
        DebugUtil.LogWarning("LanguageTool: [{0}_{1}] is shown as written, the save is not loaded yet", kind, id);
        return false;
    }
}
