using System.Numerics;
using Hingeblade.Engine.Physics;

namespace Hingeblade.Engine.Rendering;

/// <summary>
/// Renderers that never move (the level's tiles), filed by the world cells their bounds cover, so a frame looks at
/// the cells its view covers and not at the whole map. A renderer covering more cells than a view ever shows is kept
/// in a short list looked at every time instead.
/// </summary>
internal sealed class StaticRendererGrid
{
    /// <summary>World units per cell side: a view of the game is a few cells across.</summary>
    public const float CellSize = 8f;

    private const int MaxCellsPerRenderer = 64;

    private readonly Dictionary<long, List<Renderer>> _cells = new(PairKeyComparer.Instance);
    private readonly List<Renderer> _large = new();
    private readonly Stack<List<Renderer>> _spareLists = new();
    private readonly List<Renderer> _pending = new();
    private readonly List<Renderer> _moved = new();
    private int _pendingGone;
    private int _stamp;

    public int Count { get; private set; }

    /// <summary>
    /// Filed at the next search, not now: a level is placed after its pieces are made (a group moved to its origin),
    /// and a renderer filed before that would be looked for in the wrong cells.
    /// </summary>
    public void Add(Renderer r)
    {
        Count++;
        r._gridPending = true;
        _pending.Add(r);
    }

    private void File(Renderer r)
    {
        r._gridPending = false;
        r._gridVersion = r.Transform.Version;
        var (min, max) = r.WorldBounds();
        int x0 = Cell(min.X), y0 = Cell(min.Y), x1 = Cell(max.X), y1 = Cell(max.Y);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerRenderer)
        {
            r._gridCells = default;
            r._gridLarge = true;
            _large.Add(r);
            return;
        }
        r._gridCells = (x0, y0, x1, y1);
        r._gridLarge = false;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                long key = Key(x, y);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Renderer>();
                    _cells.Add(key, list);
                }
                list.Add(r);
            }
        }
    }

    public void Remove(Renderer r)
    {
        Count--;
        if (r._gridPending)
        {
            // Left in the list and skipped, so unloading a level never drawn costs one pass, not one per piece.
            r._gridPending = false;
            if (++_pendingGone * 2 > _pending.Count)
            {
                _pending.RemoveAll(static p => !p._gridPending);
                _pendingGone = 0;
            }
            return;
        }
        Unfile(r);
    }

    private void Unfile(Renderer r)
    {
        if (r._gridLarge)
        {
            _large.Remove(r);
            return;
        }
        var (x0, y0, x1, y1) = r._gridCells;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                long key = Key(x, y);
                if (!_cells.TryGetValue(key, out var list)) continue;
                // Swap-remove: the order within a cell means nothing, the draw order is sorted afterwards.
                int i = list.IndexOf(r);
                if (i < 0) continue;
                list[i] = list[^1];
                list.RemoveAt(list.Count - 1);
                if (list.Count == 0)
                {
                    _cells.Remove(key);
                    _spareLists.Push(list);
                }
            }
        }
    }

    /// <summary>Adds every renderer whose cells meet the world rectangle, each once.</summary>
    public void Collect(Vector2 min, Vector2 max, List<Renderer> into)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i]._gridPending) File(_pending[i]);
        }
        _pending.Clear();
        _pendingGone = 0;
        int stamp = ++_stamp;
        foreach (var r in _large) Visit(r, stamp, into);
        if (_cells.Count == 0) return;
        int x0 = Cell(min.X), y0 = Cell(min.Y), x1 = Cell(max.X), y1 = Cell(max.Y);
        // A view larger than the filed cells could be (zoomed far out): walking the cells costs more than the lists.
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > _cells.Count)
        {
            foreach (var list in _cells.Values)
            {
                foreach (var r in list)
                {
                    var c = r._gridCells;
                    if (c.X1 >= x0 && c.X0 <= x1 && c.Y1 >= y0 && c.Y0 <= y1) Visit(r, stamp, into);
                }
            }
            return;
        }
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (!_cells.TryGetValue(Key(x, y), out var list)) continue;
                for (int i = 0; i < list.Count; i++) Visit(list[i], stamp, into);
            }
        }
    }

    private void Visit(Renderer r, int stamp, List<Renderer> into)
    {
        if (r._gridStamp == stamp) return;
        r._gridStamp = stamp;
        // One that moved anyway is filed again where it is now (it shows from the next search on).
        if (r.Transform.Version != r._gridVersion) _moved.Add(r);
        into.Add(r);
    }

    /// <summary>Files again the renderers the last search found moved.</summary>
    public void Refile()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            Unfile(_moved[i]);
            File(_moved[i]);
        }
        _moved.Clear();
    }

    private static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -1_000_000f, 1_000_000f);

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;
}
