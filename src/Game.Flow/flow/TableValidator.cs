using Engine.Platform;
using Engine.Runtime;
using Framework.Asset;

namespace Framework.Tables;

/// <summary>The outcome of loading every registered table: how many loaded, and every error met on the way.</summary>
public sealed class TableValidation
{
    public int Loaded { get; init; }
    public IReadOnlyList<string> Errors { get; init; } = Array.Empty<string>();

    public string Summary => $"tables: {Loaded} loaded, {Errors.Count} errors";
}

/// <summary>
/// Loads every registered table from the content, as a content check. A table that fails to load counts as an
/// error, and so does every error line written while the tables load (repeated ids, unusable cells) and every
/// disagreement between the tables that <see cref="TableCrossChecks"/> finds once every table has loaded.
/// </summary>
public static class TableValidator
{
    /// <summary>Runs inside an engine world; initialises the resource cache and the registry when needed.</summary>
    public static TableValidation Run()
    {
        var errors = new List<string>();
        void OnMessage(string text, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception) lock (errors) errors.Add(text);
        }

        // Error lines are written only with the debug flag on. It is switched on for the check only when the
        // preference store is not backed by a file, so no player's setting changes.
        var setFlag = !PlayerPrefs.IsPersistent && !GameConfig.Instance.DebugEnable;
        if (setFlag) GameConfig.Instance.DebugEnable = true;
        var loaded = 0;
        EngineLog.MessageReceived += OnMessage;
        try
        {
            Res.Init();
            Table.Init();
            foreach (var table in Table.Registered)
            {
                try
                {
                    table.Init();
                    loaded++;
                }
                catch (Exception e)
                {
                    var text = e.Message.StartsWith(table.FileName, StringComparison.Ordinal) ? e.Message : table.FileName + ": " + e.Message;
                    lock (errors) errors.Add(text);
                }
            }
            // References are judged over a complete set only: a table that does not load would make every
            // reference to it look broken.
            if (loaded == Table.Registered.Count)
            {
                var crossErrors = TableCrossChecks.Run();
                lock (errors) errors.AddRange(crossErrors);
            }
        }
        finally
        {
            EngineLog.MessageReceived -= OnMessage;
            if (setFlag) PlayerPrefs.DeleteKey(GameConfig.DebugEnableKey);
        }
        lock (errors) return new TableValidation { Loaded = loaded, Errors = errors.ToList() };
    }
}
