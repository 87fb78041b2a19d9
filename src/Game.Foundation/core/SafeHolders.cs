namespace EngineCore;

/// <summary>A callback with five arguments and no result.</summary>
public delegate void Action<in T1, in T2, in T3, in T4, in T5>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5);

/// <summary>A callback with six arguments and no result.</summary>
public delegate void Action<in T1, in T2, in T3, in T4, in T5, in T6>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6);

/// <summary>Null-safe firing of plain callbacks: an unset callback does nothing, or gives the default result.</summary>
public static class EventsExtension
{
    public static void SafeInvoke(this System.Action? act) { act?.Invoke(); }
    public static void SafeInvoke(this System.Action<float>? act, float value) { act?.Invoke(value); }
    public static void SafeInvoke<T1>(this System.Action<T1>? act, T1 a1) { act?.Invoke(a1); }
    public static void SafeInvoke<T1, T2>(this System.Action<T1, T2>? act, T1 a1, T2 a2) { act?.Invoke(a1, a2); }
    public static void SafeInvoke<T1, T2, T3>(this System.Action<T1, T2, T3>? act, T1 a1, T2 a2, T3 a3) { act?.Invoke(a1, a2, a3); }
    public static void SafeInvoke<T1, T2, T3, T4>(this System.Action<T1, T2, T3, T4>? act, T1 a1, T2 a2, T3 a3, T4 a4) { act?.Invoke(a1, a2, a3, a4); }
    public static void SafeInvoke<T1, T2, T3, T4, T5>(this Action<T1, T2, T3, T4, T5>? act, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) { act?.Invoke(a1, a2, a3, a4, a5); }
    public static TR? SafeInvoke<TR>(this Func<TR>? f) => f == null ? default : f();
    public static TR? SafeInvoke<T1, TR>(this Func<T1, TR>? f, T1 a1) => f == null ? default : f(a1);
    public static TR? SafeInvoke<T1, T2, TR>(this Func<T1, T2, TR>? f, T1 a1, T2 a2) => f == null ? default : f(a1, a2);
    public static TR? SafeInvoke<T1, T2, T3, TR>(this Func<T1, T2, T3, TR>? f, T1 a1, T2 a2, T3 a3) => f == null ? default : f(a1, a2, a3);
    public static TR? SafeInvoke<T1, T2, T3, T4, TR>(this Func<T1, T2, T3, T4, TR>? f, T1 a1, T2 a2, T3 a3, T4 a4) => f == null ? default : f(a1, a2, a3, a4);
}

/// <summary>The adding and removing every holder below shares.</summary>
internal static class DelegateSets
{
    /// <summary>The held callbacks with <paramref name="added"/> once, at the end (an earlier copy is moved there).</summary>
    public static T? AddOnce<T>(T? held, T? added) where T : System.Delegate
        => (T?)System.Delegate.Combine(System.Delegate.Remove(held, added), added);

    /// <summary>The held callbacks without the last copy of <paramref name="removed"/>.</summary>
    public static T? Remove<T>(T? held, T? removed) where T : System.Delegate => (T?)System.Delegate.Remove(held, removed);
}

/// <summary>A null-safe holder of a callback (System.Action). Adding a held callback keeps it once, at the end.</summary>
public struct SafeAction
{
    public System.Action? act;

    public SafeAction(System.Action? callback) { act = callback; }

    public static implicit operator SafeAction(System.Action? callback) => new(callback);
    public static implicit operator System.Action?(SafeAction holder) => holder.act;

    public static SafeAction operator +(SafeAction a, System.Action? b) => new(DelegateSets.AddOnce(a.act, b));

    public static SafeAction operator -(SafeAction a, System.Action? b) => new(DelegateSets.Remove(a.act, b));

    public void SafeInvoke() => act.SafeInvoke();

    public readonly bool IsNull => act == null;

    public void Dispose() { act = null; }
}

/// <summary>A null-safe holder of a callback (System.Action{T1}). Adding a held callback keeps it once, at the end.</summary>
public struct SafeAction<T1>
{
    public System.Action<T1>? act;

    public SafeAction(System.Action<T1>? callback) { act = callback; }

    public static implicit operator SafeAction<T1>(System.Action<T1>? callback) => new(callback);
    public static implicit operator System.Action<T1>?(SafeAction<T1> holder) => holder.act;

    public static SafeAction<T1> operator +(SafeAction<T1> a, System.Action<T1>? b) => new(DelegateSets.AddOnce(a.act, b));

    public static SafeAction<T1> operator -(SafeAction<T1> a, System.Action<T1>? b) => new(DelegateSets.Remove(a.act, b));

    public void SafeInvoke(T1 arg1) => act.SafeInvoke(arg1);

    public readonly bool IsNull => act == null;

    public void Dispose() { act = null; }
}

/// <summary>A null-safe holder of a callback (System.Action{T1, T2}). Adding a held callback keeps it once, at the end.</summary>
public struct SafeAction<T1, T2>
{
    public System.Action<T1, T2>? act;

    public SafeAction(System.Action<T1, T2>? callback) { act = callback; }

    public static implicit operator SafeAction<T1, T2>(System.Action<T1, T2>? callback) => new(callback);
    public static implicit operator System.Action<T1, T2>?(SafeAction<T1, T2> holder) => holder.act;

    public static SafeAction<T1, T2> operator +(SafeAction<T1, T2> a, System.Action<T1, T2>? b) => new(DelegateSets.AddOnce(a.act, b));

    public static SafeAction<T1, T2> operator -(SafeAction<T1, T2> a, System.Action<T1, T2>? b) => new(DelegateSets.Remove(a.act, b));

    public void SafeInvoke(T1 arg1, T2 arg2) => act.SafeInvoke(arg1, arg2);

    public readonly bool IsNull => act == null;

    public void Dispose() { act = null; }
}

/// <summary>A null-safe holder of a callback (System.Action{T1, T2, T3}). Adding a held callback keeps it once, at the end.</summary>
public struct SafeAction<T1, T2, T3>
{
    public System.Action<T1, T2, T3>? act;

    public SafeAction(System.Action<T1, T2, T3>? callback) { act = callback; }

    public static implicit operator SafeAction<T1, T2, T3>(System.Action<T1, T2, T3>? callback) => new(callback);
    public static implicit operator System.Action<T1, T2, T3>?(SafeAction<T1, T2, T3> holder) => holder.act;

    public static SafeAction<T1, T2, T3> operator +(SafeAction<T1, T2, T3> a, System.Action<T1, T2, T3>? b) => new(DelegateSets.AddOnce(a.act, b));

    public static SafeAction<T1, T2, T3> operator -(SafeAction<T1, T2, T3> a, System.Action<T1, T2, T3>? b) => new(DelegateSets.Remove(a.act, b));

    public void SafeInvoke(T1 arg1, T2 arg2, T3 arg3) => act.SafeInvoke(arg1, arg2, arg3);

    public readonly bool IsNull => act == null;

    public void Dispose() { act = null; }
}

/// <summary>A null-safe holder of a callback (System.Action{T1, T2, T3, T4}). Adding a held callback keeps it once, at the end.</summary>
public struct SafeAction<T1, T2, T3, T4>
{
    public System.Action<T1, T2, T3, T4>? act;

    public SafeAction(System.Action<T1, T2, T3, T4>? callback) { act = callback; }

    public static implicit operator SafeAction<T1, T2, T3, T4>(System.Action<T1, T2, T3, T4>? callback) => new(callback);
    public static implicit operator System.Action<T1, T2, T3, T4>?(SafeAction<T1, T2, T3, T4> holder) => holder.act;

    public static SafeAction<T1, T2, T3, T4> operator +(SafeAction<T1, T2, T3, T4> a, System.Action<T1, T2, T3, T4>? b) => new(DelegateSets.AddOnce(a.act, b));

    public static SafeAction<T1, T2, T3, T4> operator -(SafeAction<T1, T2, T3, T4> a, System.Action<T1, T2, T3, T4>? b) => new(DelegateSets.Remove(a.act, b));

    public void SafeInvoke(T1 arg1, T2 arg2, T3 arg3, T4 arg4) => act.SafeInvoke(arg1, arg2, arg3, arg4);

    public readonly bool IsNull => act == null;

    public void Dispose() { act = null; }
}

/// <summary>A null-safe holder of a callback (Action{T1, T2, T3, T4, T5}). Adding a held callback keeps it once, at the end.</summary>
public struct SafeAction<T1, T2, T3, T4, T5>
{
    public Action<T1, T2, T3, T4, T5>? act;

    public SafeAction(Action<T1, T2, T3, T4, T5>? callback) { act = callback; }

    public static implicit operator SafeAction<T1, T2, T3, T4, T5>(Action<T1, T2, T3, T4, T5>? callback) => new(callback);
    public static implicit operator Action<T1, T2, T3, T4, T5>?(SafeAction<T1, T2, T3, T4, T5> holder) => holder.act;

    public static SafeAction<T1, T2, T3, T4, T5> operator +(SafeAction<T1, T2, T3, T4, T5> a, Action<T1, T2, T3, T4, T5>? b) => new(DelegateSets.AddOnce(a.act, b));

    public static SafeAction<T1, T2, T3, T4, T5> operator -(SafeAction<T1, T2, T3, T4, T5> a, Action<T1, T2, T3, T4, T5>? b) => new(DelegateSets.Remove(a.act, b));

    public void SafeInvoke(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => act.SafeInvoke(arg1, arg2, arg3, arg4, arg5);

    public readonly bool IsNull => act == null;

    public void Dispose() { act = null; }
}

/// <summary>A null-safe holder of a callback (System.Func{TR}). Adding a held callback keeps it once, at the end.</summary>
public struct SafeFunc<TR>
{
    public System.Func<TR>? act;

    public SafeFunc(System.Func<TR>? callback) { act = callback; }

    public static implicit operator SafeFunc<TR>(System.Func<TR>? callback) => new(callback);
    public static implicit operator System.Func<TR>?(SafeFunc<TR> holder) => holder.act;

    public static SafeFunc<TR> operator +(SafeFunc<TR> a, System.Func<TR>? b) => new(DelegateSets.AddOnce(a.act, b));

    public static SafeFunc<TR> operator -(SafeFunc<TR> a, System.Func<TR>? b) => new(DelegateSets.Remove(a.act, b));

    public TR? SafeInvoke() => act.SafeInvoke();

    public readonly bool IsNull => act == null;

    public void Dispose() { act = null; }
}

/// <summary>A null-safe holder of a callback (System.Func{T1, TR}). Adding a held callback keeps it once, at the end.</summary>
public struct SafeFunc<T1, TR>
{
    public System.Func<T1, TR>? act;

    public SafeFunc(System.Func<T1, TR>? callback) { act = callback; }

    public static implicit operator SafeFunc<T1, TR>(System.Func<T1, TR>? callback) => new(callback);
    public static implicit operator System.Func<T1, TR>?(SafeFunc<T1, TR> holder) => holder.act;

    public static SafeFunc<T1, TR> operator +(SafeFunc<T1, TR> a, System.Func<T1, TR>? b) => new(DelegateSets.AddOnce(a.act, b));

    public static SafeFunc<T1, TR> operator -(SafeFunc<T1, TR> a, System.Func<T1, TR>? b) => new(DelegateSets.Remove(a.act, b));

    public TR? SafeInvoke(T1 arg1) => act.SafeInvoke(arg1);

    public readonly bool IsNull => act == null;

    public void Dispose() { act = null; }
}

/// <summary>A null-safe holder of a callback (System.Func{T1, T2, TR}). Adding a held callback keeps it once, at the end.</summary>
public struct SafeFunc<T1, T2, TR>
{
    public System.Func<T1, T2, TR>? act;

    public SafeFunc(System.Func<T1, T2, TR>? callback) { act = callback; }

    public static implicit operator SafeFunc<T1, T2, TR>(System.Func<T1, T2, TR>? callback) => new(callback);
    public static implicit operator System.Func<T1, T2, TR>?(SafeFunc<T1, T2, TR> holder) => holder.act;

    public static SafeFunc<T1, T2, TR> operator +(SafeFunc<T1, T2, TR> a, System.Func<T1, T2, TR>? b) => new(DelegateSets.AddOnce(a.act, b));

    public static SafeFunc<T1, T2, TR> operator -(SafeFunc<T1, T2, TR> a, System.Func<T1, T2, TR>? b) => new(DelegateSets.Remove(a.act, b));

    public TR? SafeInvoke(T1 arg1, T2 arg2) => act.SafeInvoke(arg1, arg2);

    public readonly bool IsNull => act == null;

    public void Dispose() { act = null; }
}

/// <summary>A null-safe holder of a callback (System.Func{T1, T2, T3, TR}). Adding a held callback keeps it once, at the end.</summary>
public struct SafeFunc<T1, T2, T3, TR>
{
    public System.Func<T1, T2, T3, TR>? act;

    public SafeFunc(System.Func<T1, T2, T3, TR>? callback) { act = callback; }

    public static implicit operator SafeFunc<T1, T2, T3, TR>(System.Func<T1, T2, T3, TR>? callback) => new(callback);
    public static implicit operator System.Func<T1, T2, T3, TR>?(SafeFunc<T1, T2, T3, TR> holder) => holder.act;

    public static SafeFunc<T1, T2, T3, TR> operator +(SafeFunc<T1, T2, T3, TR> a, System.Func<T1, T2, T3, TR>? b) => new(DelegateSets.AddOnce(a.act, b));

    public static SafeFunc<T1, T2, T3, TR> operator -(SafeFunc<T1, T2, T3, TR> a, System.Func<T1, T2, T3, TR>? b) => new(DelegateSets.Remove(a.act, b));

    public TR? SafeInvoke(T1 arg1, T2 arg2, T3 arg3) => act.SafeInvoke(arg1, arg2, arg3);

    public readonly bool IsNull => act == null;

    public void Dispose() { act = null; }
}

/// <summary>A null-safe holder of a callback (System.Func{T1, T2, T3, T4, TR}). Adding a held callback keeps it once, at the end.</summary>
public struct SafeFunc<T1, T2, T3, T4, TR>
{
    public System.Func<T1, T2, T3, T4, TR>? act;

    public SafeFunc(System.Func<T1, T2, T3, T4, TR>? callback) { act = callback; }

    public static implicit operator SafeFunc<T1, T2, T3, T4, TR>(System.Func<T1, T2, T3, T4, TR>? callback) => new(callback);
    public static implicit operator System.Func<T1, T2, T3, T4, TR>?(SafeFunc<T1, T2, T3, T4, TR> holder) => holder.act;

    public static SafeFunc<T1, T2, T3, T4, TR> operator +(SafeFunc<T1, T2, T3, T4, TR> a, System.Func<T1, T2, T3, T4, TR>? b) => new(DelegateSets.AddOnce(a.act, b));

    public static SafeFunc<T1, T2, T3, T4, TR> operator -(SafeFunc<T1, T2, T3, T4, TR> a, System.Func<T1, T2, T3, T4, TR>? b) => new(DelegateSets.Remove(a.act, b));

    public TR? SafeInvoke(T1 arg1, T2 arg2, T3 arg3, T4 arg4) => act.SafeInvoke(arg1, arg2, arg3, arg4);

    public readonly bool IsNull => act == null;

    public void Dispose() { act = null; }
}
