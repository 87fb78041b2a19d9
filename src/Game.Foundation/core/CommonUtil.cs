using System.Collections;
using Engine.Runtime;

/// <summary>Shared helpers of the whole game.</summary>
public static partial class CommonUtil
{
    /// <summary>
    /// Runs the callback once after the given seconds of scaled time, in a later frame (never inside this call),
    /// on the scene-surviving step-function host. There is no handle: it cannot be cancelled, and it runs even
    /// after the caller's panel or scene is gone, so callbacks check their own state.
    /// </summary>
    public static void DelayCall(float time, Action callback)
    {
        var held = callback;
        Action wrapper = () => { if (held != null) held(); };
        CoroutineManager.Instance.StartCoroutine(DelayCallIEnumerator(time, wrapper));
    }

    /// <summary>The step function of <see cref="DelayCall"/>.</summary>
    public static IEnumerator DelayCallIEnumerator(float time, Action callback)
    {
        yield return new WaitForSeconds(time);
        callback();
    }
}
