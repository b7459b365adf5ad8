namespace Hingeblade.Engine.Rendering;

/// <summary>Keeps the world's cameras, renderers, particles, trails and UI canvases, and steps the simulated ones.</summary>
public sealed class RenderSystem
{
    private readonly GameWorld _world;
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private long _sequence;
    private bool _orderDirty;
    private bool _camerasDirty;

    // Removal only marks a renderer; the list drops the marked ones in one pass before it is next read, so taking
    // a scene of a million tiles apart costs one pass, not one shift of the list per tile.
    private int _removed;

    /// <summary>Places the list has stepped over while dropping removed renderers, all told: what removal has cost.</summary>
    internal long RemovalWork { get; private set; }

    internal RenderSystem(GameWorld world)
    {
        _world = world;
    }

    internal GameWorld World => _world;

    /// <summary>Live renderers in draw order once <see cref="PrepareFrame"/> has run.</summary>
    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            DropRemoved();
            return _renderers;
        }
    }

    /// <summary>Live cameras in draw order (ascending depth) once <see cref="PrepareFrame"/> has run.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The camera the game means when it says "the camera": the first live one of lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (best is null || c.Depth < best.Depth || (c.Depth == best.Depth && c.Sequence < best.Sequence)) best = c;
            }
            return best;
        }
    }

    /// <summary>Sorts renderers and cameras into draw order. Renderers call it before drawing; sorting a sorted list is cheap.</summary>
    public void PrepareFrame()
    {
        DropRemoved();
        if (_orderDirty)
        {
            InsertionSort(_renderers, Renderer.Compare);
            _orderDirty = false;
        }
        if (_camerasDirty)
        {
            InsertionSort(_cameras, static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence));
            _camerasDirty = false;
        }
        // Depth can change without telling anyone; a sorted list costs one pass to confirm.
        for (int i = 1; i < _cameras.Count; i++)
        {
            if (_cameras[i - 1].Depth > _cameras[i].Depth)
            {
                InsertionSort(_cameras, static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence));
                break;
            }
        }
    }

    /// <summary>Advances particles and trails by the frame's scaled time (Render phase, before drawing).</summary>
    internal void Simulate()
    {
        float dt = _world.Time.DeltaTime;
        DropRemoved();
        for (int i = 0; i < _renderers.Count; i++)
        {
            if (!_renderers[i].IsRemoved) _renderers[i].Simulate(dt);
        }
        PrepareFrame();
        _world.UI.PrepareFrame();
    }

    internal void Add(Renderer r)
    {
        r.Sequence = ++_sequence;
        if (r.IsListed)
        {
            // Disabled and enabled again before the list was next read: it is still in it.
            if (r.IsRemoved) _removed--;
            r.IsRemoved = false;
        }
        else
        {
            r.IsListed = true;
            _renderers.Add(r);
        }
        _orderDirty = true;
    }

    /// <summary>Constant time: the renderer is marked, and dropped with every other marked one in one pass later.</summary>
    internal void Remove(Renderer r)
    {
        if (!r.IsListed || r.IsRemoved) return;
        r.IsRemoved = true;
        _removed++;
    }

    private void DropRemoved()
    {
        if (_removed == 0) return;
        RemovalWork += _renderers.Count;
        // RemoveAll keeps the order of the others, so the list stays sorted.
        _renderers.RemoveAll(static r =>
        {
            if (!r.IsRemoved) return false;
            r.IsRemoved = false;
            r.IsListed = false;
            return true;
        });
        _removed = 0;
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    internal void AddCamera(Camera c)
    {
        c.Sequence = ++_sequence;
        _cameras.Add(c);
        _camerasDirty = true;
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    // Stable and allocation-free; near-sorted lists (the usual case) take one pass.
    private static void InsertionSort<T>(List<T> list, Func<T, T, int> compare)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
