using Engine.Runtime;

/// <summary>Decides when the background download of the preloaded bundles starts.</summary>
public class QuietDownLoadManager : D_MonoSingleton<QuietDownLoadManager>
{
    /// <summary>Background runs may start; set once the asset URL is stored.</summary>
    public bool isAllowed;

    /// <summary>Starts a run when allowed.</summary>
    public void StartQuietLoad() { }
}
