namespace Hingeblade.Engine;

/// <summary>
/// The behaviours that get one kind of frame hook, in the order they joined. Removal during a walk leaves a hole that
/// the next walk's end compacts, so a walk never skips or repeats an entry.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> _items = new();
    private readonly Func<Behaviour, int> _getIndex;
    private readonly Action<Behaviour, int> _setIndex;
    private int _holes;
    private int _walking;

    internal BehaviourList(Func<Behaviour, int> getIndex, Action<Behaviour, int> setIndex)
    {
        _getIndex = getIndex;
        _setIndex = setIndex;
    }

    internal int Count => _items.Count - _holes;

    internal void Add(Behaviour b)
    {
        if (_getIndex(b) >= 0) return;
        _setIndex(b, _items.Count);
        _items.Add(b);
    }

    internal void Remove(Behaviour b)
    {
        int i = _getIndex(b);
        if (i < 0) return;
        _items[i] = null;
        _setIndex(b, -1);
        _holes++;
        if (_walking == 0) Compact();
    }

    /// <summary>Walks the list by index, re-reading the count, so entries added during the walk are visited too.</summary>
    internal void Walk(Action<Behaviour> call, GameWorld world)
    {
        _walking++;
        try
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var b = _items[i];
                if (b is null) continue;
                try
                {
                    call(b);
                }
                catch (Exception e) when (!world.StrictErrors)
                {
                    world.Log.Exception(e, b.ToString());
                }
            }
        }
        finally
        {
            _walking--;
        }
        if (_walking == 0 && _holes > 0) Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
            _items[write] = b;
            _setIndex(b, write);
            write++;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
