/// <summary>The data SDK's attribution listener: told the attribution message (JSON text) on the main thread.</summary>
public interface ZelOnattributeChangedListener
{
    void onAttributionChanged(string? attribution);
}

/// <summary>The proxy the data SDK's side calls on its own threads; it hands the message to the main thread.</summary>
public class CalyxAttributeCallback
{
    private readonly ZelOnattributeChangedListener? _listener;

    public CalyxAttributeCallback(ZelOnattributeChangedListener? listener) => _listener = listener;

    public void onAttributionChanged(string? channel, string? attribution)
    {
        if (_listener == null) return;
        EngineCore.MainThreadDispatcher.Instance.ExecuteOnMainThread(() => _listener.onAttributionChanged(attribution));
    }
}
