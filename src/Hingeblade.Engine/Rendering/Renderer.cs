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
