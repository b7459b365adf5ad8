namespace Hingeblade.Engine.Rendering;

/// <summary>Keeps the world's cameras, renderers, particles, trails and UI canvases, and steps the simulated ones.</summary>
public sealed class RenderSystem
{
    private readonly GameWorld _world;
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();

    // What a frame walks: the renderers that move, in draw order, and the simulated ones; the static ones are filed
    // by place. The full list above is only sorted when someone reads it.
    private readonly List<Renderer> _moving = new();
    private readonly List<Renderer> _simulated = new();
    private readonly StaticRendererGrid _static = new();
    private bool _movingDirty;
    private int _movingRemoved;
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

    /// <summary>Every live renderer, in draw order.</summary>
    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            DropRemoved();
            if (_orderDirty)
            {
                InsertionSort(_renderers, Renderer.Compare);
                _orderDirty = false;
            }
            return _renderers;
        }
    }

    /// <summary>
    /// The live renderers that can show in the world rectangle (min, max), in draw order: every moving one, and the
    /// static ones filed near it. What a frame costs follows the view, not the size of the level.
    /// </summary>
    public void CollectVisible(System.Numerics.Vector2 min, System.Numerics.Vector2 max, List<Renderer> into)
    {
        into.Clear();
        PrepareFrame();
        if (_static.Count == 0)
        {
            into.AddRange(_moving);
            return;
        }
        _static.Collect(min, max, into);
        _static.Refile();
        into.Sort(s_compare);
        // Both runs are sorted: merge the moving ones in from the back, in place.
        int statics = into.Count, moving = _moving.Count;
        for (int k = 0; k < moving; k++) into.Add(null!);
        int i = statics - 1, j = moving - 1, w = statics + moving - 1;
        while (j >= 0)
        {
            if (i >= 0 && Renderer.Compare(into[i], _moving[j]) > 0) into[w--] = into[i--];
            else into[w--] = _moving[j--];
        }
    }

    private static readonly Comparison<Renderer> s_compare = Renderer.Compare;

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
        // The full list is read rarely; its marked renderers go once they are a good part of it.
        if (_removed > 0 && _removed * 4 >= _renderers.Count) DropRemoved();
        if (_movingRemoved > 0)
        {
            _moving.RemoveAll(static r =>
            {
                if (!r._movingGone) return false;
                r._movingGone = false;
                return true;
            });
            _movingRemoved = 0;
        }
        if (_movingDirty)
        {
            InsertionSort(_moving, Renderer.Compare);
            _movingDirty = false;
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
        for (int i = 0; i < _simulated.Count; i++) _simulated[i].Simulate(dt);
        PrepareFrame();
        _world.UI.PrepareFrame();
    }

    /// <summary>
    /// Writes down where every moving renderer and camera is at the end of this frame (Render phase), for pictures
    /// drawn between this frame and the next. Nothing the simulation reads comes from here.
    /// </summary>
    internal void CapturePoses()
    {
        long frame = _world.Time.FrameCount;
        PrepareFrame();
        for (int i = 0; i < _moving.Count; i++) _moving[i]._pose.Capture(_moving[i].Transform.LocalToWorld, frame);
        for (int i = 0; i < _cameras.Count; i++) _cameras[i]._pose.Capture(_cameras[i].Transform.LocalToWorld, frame);
    }

    internal void Add(Renderer r)
    {
        r.Sequence = ++_sequence;
        if (r.IsStatic)
        {
            _static.Add(r);
        }
        else
        {
            if (r._movingGone)
            {
                r._movingGone = false;
                _movingRemoved--;
            }
            else
            {
                _moving.Add(r);
            }
            _movingDirty = true;
        }
        if (r.Simulates) _simulated.Add(r);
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
        if (r.IsStatic) _static.Remove(r);
        else
        {
            r._movingGone = true;
            _movingRemoved++;
        }
        if (r.Simulates) _simulated.Remove(r);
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

    internal void MarkOrderDirty()
    {
        _orderDirty = true;
        _movingDirty = true;
    }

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
