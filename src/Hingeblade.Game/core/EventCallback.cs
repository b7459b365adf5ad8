namespace Hingeblade.Core;

/// <summary>An event with no arguments. A handler's exception reaches the caller of <see cref="Dispatch"/>.</summary>
public sealed class EventCallback : EventCallbackBase<Action>
{
    public void Dispatch()
    {
        foreach (var callback in _callbacks) callback();
    }
}

/// <summary>An event with one argument.</summary>
public sealed class EventCallback<T> : EventCallbackBase<Action<T>>
{
    public void Dispatch(T arg)
    {
        foreach (var callback in _callbacks) callback(arg);
    }
}

/// <summary>An event with two arguments.</summary>
public sealed class EventCallback<T0, T1> : EventCallbackBase<Action<T0, T1>>
{
    public void Dispatch(T0 arg0, T1 arg1)
    {
        foreach (var callback in _callbacks) callback(arg0, arg1);
    }
}

/// <summary>An event with three arguments.</summary>
public sealed class EventCallback<T0, T1, T2> : EventCallbackBase<Action<T0, T1, T2>>
{
    public void Dispatch(T0 arg0, T1 arg1, T2 arg2)
    {
        foreach (var callback in _callbacks) callback(arg0, arg1, arg2);
    }
}

/// <summary>An event with four arguments.</summary>
public sealed class EventCallback<T0, T1, T2, T3> : EventCallbackBase<Action<T0, T1, T2, T3>>
{
    public void Dispatch(T0 arg0, T1 arg1, T2 arg2, T3 arg3)
    {
        foreach (var callback in _callbacks) callback(arg0, arg1, arg2, arg3);
    }
}
