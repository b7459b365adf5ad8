namespace Hingeblade.Engine.Rendering;

/// <summary>
/// Anything drawn in the world by the cameras: sprites, particles, trails. Drawn in order of
/// <see cref="SortingLayer"/>, then <see cref="SortingOrder"/>, then the order they became live.
/// </summary>
public abstract class Renderer : Component
{
    private int _sortingLayer;
    private int _sortingOrder;

    /// <summary>Coarse draw order (background, level, actors, effects...); lower draws first.</summary>
    public int SortingLayer
    {
        get => _sortingLayer;
        set { if (_sortingLayer != value) { _sortingLayer = value; MarkOrderChanged(); } }
    }

    /// <summary>Draw order within the layer; lower draws first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; MarkOrderChanged(); } }
    }

    /// <summary>Tint multiplied into everything this renderer draws, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Tie-breaker: the order in which renderers became live.</summary>
    internal long Sequence { get; set; }

    /// <summary>In the render system's list, possibly marked for removal (<see cref="IsRemoved"/>).</summary>
    internal bool IsListed { get; set; }

    internal bool IsRemoved { get; set; }

    private bool _isStatic;

    /// <summary>
    /// Never moves while live (the level's art): filed by place, so drawing looks only at those near the view. Moving
    /// a static renderer's object leaves it drawn where it was filed; switch it off and on again after moving it.
    /// Particles and trails are never static.
    /// </summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            bool live = IsLive;
            if (live) World.Rendering.Remove(this);
            _isStatic = value && !Simulates;
            if (live) World.Rendering.Add(this);
        }
    }

    // Where the static grid filed this renderer, and the last search that found it.
    internal (int X0, int Y0, int X1, int Y1) _gridCells;
    internal bool _gridLarge;
    internal int _gridStamp;
    internal int _gridVersion;
    internal bool _gridPending;

    // Marked out of the render system's list of moving renderers, dropped from it at the next frame.
    internal bool _movingGone;

    internal DrawPose _pose;

    /// <summary>
    /// The placement to draw with, <paramref name="alpha"/> of the way from the simulation frame before the last to
    /// the last (1 is the last). Static renderers, and ones that just came on, are drawn where they are.
    /// </summary>
    public System.Numerics.Matrix4x4 PoseAt(float alpha) => _pose.At(alpha, World.Time.FrameCount, Transform.LocalToWorld);

    /// <summary>Advanced every frame by <see cref="Simulate"/> (particles, trails).</summary>
    internal virtual bool Simulates => false;

    /// <summary>The world rectangle this renderer can draw into, as far as it is known (all of it by default).</summary>
    internal virtual (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) WorldBounds() =>
        (new System.Numerics.Vector2(float.MinValue), new System.Numerics.Vector2(float.MaxValue));

    private void MarkOrderChanged()
    {
        if (IsLive) World.Rendering.MarkOrderDirty();
    }

    internal override void EngineEnable() => World.Rendering.Add(this);
    internal override void EngineDisable() => World.Rendering.Remove(this);

    /// <summary>Advances simulated state by scaled seconds (particles, trails).</summary>
    internal virtual void Simulate(float deltaTime) { }

    internal static int Compare(Renderer a, Renderer b)
    {
        int c = a._sortingLayer.CompareTo(b._sortingLayer);
        if (c != 0) return c;
        c = a._sortingOrder.CompareTo(b._sortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
