using System.Collections;
using Engine.Runtime;
using Framework.Asset;

/// <summary>The start-up loading panel: a progress bar with a riding marker and a percentage text.</summary>
public class UIGameLoading : BaseUI
{
    /// <summary>Starts the imitated login progress.</summary>
    public void mockLoginProgressStart() { }

    /// <summary>Completes the imitated login progress; callers wait for it.</summary>
    public IEnumerator mockLoginProgressEnd() { yield break; }

    /// <summary>Follows a download's progress until it ends.</summary>
    public void StartProgress(ProgressInfo progressInfo) { }
}

/// <summary>The full-screen cover faded in and out around the intermediate-scene loader.</summary>
public class UILoading : BaseUI
{
    public void FadeIn(float duration, float endValue, Action? callback) => callback?.Invoke();

    public void FadeOut(float duration, float endValue, Action? callback) => callback?.Invoke();
}
