namespace Hingeblade.Core;

/// <summary>
/// The ordered list of handlers of one event. A handler is a listener's method bound to that listener, so two handlers
/// are equal when both the listener and the method are the same — one built afresh unregisters an earlier one.
/// The list is replaced rather than edited, so a dispatch always walks the list as it was when the dispatch began.
/// </summary>
public abstract class EventCallbackBase<THandler> where THandler : Delegate
{
    protected THandler[] _callbacks = [];

    public int Count => _callbacks.Length;

    /// <summary>Appends the handler; registering it twice makes it run twice. A null handler changes nothing.</summary>
    public void Register(THandler? callback)
    {
        if (callback is null) return;
        var next = new THandler[_callbacks.Length + 1];
        _callbacks.CopyTo(next, 0);
        next[^1] = callback;
        _callbacks = next;
    }

    /// <summary>Removes the most recently registered entry equal to the handler; silent when there is none.</summary>
    public void Unregister(THandler? callback)
    {
        if (callback is null) return;
        int index = Array.LastIndexOf(_callbacks, callback);
        if (index < 0) return;
        var next = new THandler[_callbacks.Length - 1];
        Array.Copy(_callbacks, 0, next, 0, index);
        Array.Copy(_callbacks, index + 1, next, index, next.Length - index);
        _callbacks = next;
    }
}
