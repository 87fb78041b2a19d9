using System.Collections;
using Engine.Runtime;

/// <summary>
/// The host of step functions for code that has no scene object of its own. Its object survives scene
/// changes, so what it runs keeps running. Use <see cref="MonoBehaviour.StartCoroutine(IEnumerator)"/> on the
/// instance to run a routine here.
/// </summary>
public class CoroutineManager : D_MonoSingleton<CoroutineManager>
{
    /// <summary>Runs the routine on the given behaviour instead, so that it ends with that behaviour.</summary>
    public Coroutine StartCoroutine(IEnumerator routine, MonoBehaviour host) => host.StartCoroutine(routine);
}
