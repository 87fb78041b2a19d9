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
    public static IEnumerator DelayCallIEnumerator(float time, Action callback) => new DelayCallRoutine(time, callback);

    private sealed class DelayCallRoutine : IEnumerator
    {
        private readonly float _time;
        private readonly Action _callback;
        private int _step;
        private int _startFrame;

        public DelayCallRoutine(float time, Action callback)
        {
            _time = time;
            _callback = callback;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    _startFrame = Time.frameCount;
                    Current = new WaitForSeconds(_time);
                    return true;
                case 1:
                    // a wait that is over at once may be resumed in the frame that started it; the call
                    // still belongs to a later frame
                    if (Time.frameCount == _startFrame)
                    {
                        Current = null;
                        return true;
                    }
                    _step = 2;
                    Current = null;
                    _callback();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
