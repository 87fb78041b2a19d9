using Engine.Runtime;

namespace Framework.Asset;

/// <summary>
/// A titled notice the asset system asks to show ("UICommonTipWithTitle": a title, a text and a button label). Its
/// closing callback runs once, however often <see cref="Close"/> is called.
/// </summary>
public sealed class AssetNotice
{
    private Action? _onClose;

    public AssetNotice(string title, string content, string button, Action onClose)
    {
        Title = title;
        Content = content;
        Button = button;
        _onClose = onClose;
    }

    public string Title { get; }
    public string Content { get; }
    public string Button { get; }

    /// <summary>Whether the notice has closed.</summary>
    public bool Closed => _onClose == null;

    /// <summary>The notice has closed: runs the closing callback the first time.</summary>
    public void Close()
    {
        var close = _onClose;
        _onClose = null;
        close?.Invoke();
    }
}

/// <summary>
/// The notices of the asset system (failed downloads, no free space, unreadable files), sent as an event. The UI
/// subscribes and shows each as the titled notice; a notice nobody handles, or whose handler fails, counts as closed
/// at once, so that nothing waits for a notice that is never shown.
/// </summary>
public static class AssetNotices
{
    private static Action<AssetNotice>? _raised;

    static AssetNotices()
    {
        ResetRegistry.Register("AssetNotices", () => _raised = null, 0);
    }

    /// <summary>Raised for every notice; a handler shows it and calls <see cref="AssetNotice.Close"/> when it closes.</summary>
    public static event Action<AssetNotice>? Raised
    {
        add => _raised += value;
        remove => _raised -= value;
    }

    /// <summary>Whether anybody handles notices.</summary>
    public static bool HasHandlers => _raised != null;

    /// <summary>Leaves <paramref name="handler"/> the only handler (a test that collects the notices itself).</summary>
    internal static void HandleOnly(Action<AssetNotice> handler) => _raised = handler;

    /// <summary>
    /// Sends a notice; false (and the notice closed at once) when nobody handles it. A handler that throws is logged
    /// and the notice counts as closed.
    /// </summary>
    public static bool Raise(AssetNotice notice)
    {
        var raised = _raised;
        if (raised == null)
        {
            notice.Close();
            return false;
        }
        foreach (var handler in raised.GetInvocationList())
        {
            try { ((Action<AssetNotice>)handler)(notice); }
            catch (Exception e)
            {
                BetaLog.Log.Exception(e);
                notice.Close();
            }
        }
        return true;
    }
}
