using System.Numerics;

namespace Hingeblade.Engine.Rendering;

/// <summary>
/// Emits square (or sprite) particles from its transform, continuously at <see cref="RateOverTime"/> while
/// <see cref="Emitting"/>, or in bursts with <see cref="Emit"/> and <see cref="EmitAt"/>. Particles live in world
/// space (moving the emitter leaves them where they are) and advance in scaled time, so a pause freezes them and a
/// headless run matches a windowed one. The buffer is fixed by <see cref="MaxParticles"/>; nothing is allocated per frame.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles = new Particle[256];
    private int _count;
    private float _emitDebt;
    private GameRandom? _random;
    private int _maxParticles = 256;

    /// <summary>Continuous emission on or off; bursts work either way.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Particles per second of scaled time while <see cref="Emitting"/>.</summary>
    public float RateOverTime { get; set; } = 10f;

    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;

    /// <summary>Launch speed in world units per second, drawn uniformly from the range.</summary>
    public float StartSpeedMin { get; set; } = 2f;
    public float StartSpeedMax { get; set; } = 2f;

    /// <summary>Edge length in world units at birth.</summary>
    public float StartSize { get; set; } = 0.1f;

    /// <summary>Size factor at the end of life; the size goes linearly from 1 × <see cref="StartSize"/> to this × it.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Downward acceleration in world units per second squared (9.81 falls like a dropped stone).</summary>
    public float Gravity { get; set; }

    /// <summary>Cone of launch directions in degrees around the transform's up; 360 sprays every way.</summary>
    public float SpreadAngle { get; set; } = 360f;

    /// <summary>Particles start anywhere within this radius of the emit point.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Texture per particle; null draws plain squares.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Upper bound on live particles; bursts beyond it are cut short. Changing it drops the live ones.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A particle system holds at least one particle.");
            if (value == _maxParticles) return;
            _maxParticles = value;
            _particles = new Particle[value];
            _count = 0;
        }
    }

    public int ParticleCount => _count;

    /// <summary>The live particles, oldest order not guaranteed.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.NormalizedAge) * Color;

    /// <summary>
    /// Where a particle is drawn in a picture <paramref name="alpha"/> of the way from the simulation frame before the
    /// last to the last: back along its flight, but never to before it was born.
    /// </summary>
    public Vector2 PositionAt(in Particle p, float alpha)
    {
        float back = MathF.Min((1f - Math.Clamp(alpha, 0f, 1f)) * World.Time.DeltaTime, p.Age);
        return p.Position - p.Velocity * back;
    }

    public float SizeOf(in Particle p) => StartSize * MathEx.Lerp(1f, EndSizeFactor, p.NormalizedAge);

    /// <summary>Emits <paramref name="count"/> particles at once from the transform's position.</summary>
    public void Emit(int count) => EmitAt(Transform.Position, count);

    /// <summary>Emits <paramref name="count"/> particles at once from a world position, leaving the transform alone.</summary>
    public void EmitAt(Vector3 position, int count)
    {
        var origin = new Vector2(position.X, position.Y);
        var up = Transform.Up;
        float baseAngle = PortableMath.Atan2(up.Y, up.X);
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(origin, baseAngle);
    }

    public void Clear()
    {
        _count = 0;
        _emitDebt = 0f;
    }

    internal override void EngineCreate()
    {
        // Each system draws its own stream from the world's seed so adding one elsewhere does not reshuffle this one's.
        _random = new GameRandom(World.Random.NextUInt());
    }

    internal override bool Simulates => true;

    internal override void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        var gravity = new Vector2(0f, -Gravity * deltaTime);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * deltaTime;
            i++;
        }

        if (!Emitting || RateOverTime <= 0f) return;
        _emitDebt += RateOverTime * deltaTime;
        int due = (int)_emitDebt;
        if (due == 0) return;
        _emitDebt -= due;
        Emit(due);
    }

    private void Spawn(Vector2 origin, float baseAngle)
    {
        var rng = _random ??= new GameRandom(World.Random.NextUInt());
        float spread = Math.Clamp(SpreadAngle, 0f, 360f) * MathEx.Deg2Rad;
        float angle = baseAngle + (rng.Value - 0.5f) * spread;
        float speed = rng.Range(StartSpeedMin, StartSpeedMax);
        var offset = ShapeRadius > 0f ? rng.InsideUnitCircle() * ShapeRadius : Vector2.Zero;
        _particles[_count++] = new Particle
        {
            Position = origin + offset,
            Velocity = new Vector2(PortableMath.Cos(angle), PortableMath.Sin(angle)) * speed,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, rng.Range(LifetimeMin, LifetimeMax)),
        };
    }
}
