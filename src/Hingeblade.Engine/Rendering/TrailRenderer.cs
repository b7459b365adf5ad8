using System.Numerics;

namespace Hingeblade.Engine.Rendering;

/// <summary>A point of a trail and how long ago (scaled seconds) it was laid.</summary>
public readonly record struct TrailPoint(Vector2 Position, float Age);

/// <summary>
/// Leaves a ribbon behind its transform: a point every <see cref="MinVertexDistance"/> of travel, each fading from
/// <see cref="StartWidth"/> to <see cref="EndWidth"/> over <see cref="Lifetime"/> seconds of scaled time.
/// The live head follows the transform between points.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private const int Capacity = 256;

    private readonly Vector2[] _positions = new Vector2[Capacity];
    private readonly float[] _birth = new float[Capacity];
    private int _first;
    private int _count;
    private float _clock;

    /// <summary>Seconds a point stays.</summary>
    public float Lifetime { get; set; } = 0.3f;

    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }

    /// <summary>Colour at the head and at the tail, both multiplied by the material's colour and the renderer's.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public Material Material { get; set; } = new("trail");

    /// <summary>Travel in world units before a new point is laid.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>Off stops laying points; the laid ones still fade out.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Points laid so far that are still alive, plus the head while emitting.</summary>
    public int PointCount => _count + (Emitting && _count > 0 ? 1 : 0);

    /// <summary>Point <paramref name="index"/>, 0 the oldest; the last one is the live head while emitting.</summary>
    public TrailPoint GetPoint(int index)
    {
        if (index == _count && Emitting)
        {
            var p = Transform.Position;
            return new TrailPoint(new Vector2(p.X, p.Y), 0f);
        }
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        int i = (_first + index) % Capacity;
        return new TrailPoint(_positions[i], _clock - _birth[i]);
    }

    public float WidthAt(float age) => MathEx.Lerp(StartWidth, EndWidth, Lifetime > 0f ? Math.Clamp(age / Lifetime, 0f, 1f) : 1f);

    public Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, Lifetime > 0f ? age / Lifetime : 1f) * Material.Color * Color;

    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        // A trail switched back on starts where the object is now, not with a streak from where it last was.
        Clear();
    }

    internal override bool Simulates => true;

    internal override void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        _clock += deltaTime;
        while (_count > 0 && _clock - _birth[_first] >= Lifetime)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        if (!Emitting) return;
        var p3 = Transform.Position;
        var p = new Vector2(p3.X, p3.Y);
        if (_count > 0)
        {
            var last = _positions[(_first + _count - 1) % Capacity];
            if (Vector2.DistanceSquared(last, p) < MinVertexDistance * MinVertexDistance) return;
        }
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        int slot = (_first + _count) % Capacity;
        _positions[slot] = p;
        _birth[slot] = _clock;
        _count++;
    }
}
