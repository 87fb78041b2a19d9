using EventUtil;

namespace Framework.Storage;

/// <summary>The save manager: it holds the saved records and hands them out with <see cref="GetStorage{T}"/>.</summary>
public class StorageManager : D_MonoSingleton<StorageManager>
{
    private Dictionary<string, object>? storageMap;

    /// <summary>False until <see cref="Init"/> has built the records, true from then on.</summary>
    public bool Inited { get; private set; }

    /// <summary>Builds the records once; then fires "StorageInit".</summary>
    public void Init()
    {
        if (Inited) return;
        storageMap = new Dictionary<string, object>
        {
            [nameof(StorageAccountInfo)] = new StorageAccountInfo(),
        };
        Inited = true;
        EventDispatcher.TriggerEvent(EventKey.StorageInit);
    }

    /// <summary>The live record of that type, or none before <see cref="Init"/>.</summary>
    public T GetStorage<T>() where T : class
        => storageMap != null && storageMap.TryGetValue(typeof(T).Name, out var record) ? (T)record : null!;
}
