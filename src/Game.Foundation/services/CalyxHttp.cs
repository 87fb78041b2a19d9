/// <summary>The receiver of the data SDK's HTTP answers: told the code and the request and response texts on the main thread.</summary>
public interface ZelHttpCallback
{
    void onReponse(int code, string? request, string? response);
}

/// <summary>
/// The proxy the data SDK's side calls on its own threads with each HTTP answer; it hands the code and the texts of
/// the request and response to the main thread and drops the tag.
/// </summary>
public class CalyxHttpCallback
{
    private readonly ZelHttpCallback? _callback;

    public CalyxHttpCallback(ZelHttpCallback? callback) => _callback = callback;

    public void onResponse(int code, object? request, object? response, object? tag)
    {
        if (_callback == null) return;
        var requestText = request?.ToString();
        var responseText = response?.ToString();
        EngineCore.MainThreadDispatcher.Instance.ExecuteOnMainThread(() => _callback.onReponse(code, requestText, responseText));
    }
}
