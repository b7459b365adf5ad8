using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Player;
using Hingeblade.Prefabs;
using Hingeblade.Probes;

namespace Hingeblade.RunMaker;

/// <summary>
/// Plays the climb the way a patient player would: finds the next step up ahead by looking at the level, walks to
/// a standing point before it, lets the blade settle, then tries a motor pattern; when the body does not end up on
/// top it walks back and tries the next pattern. Patterns that worked are tried first next time.
/// </summary>
public sealed class RouteBot
{
    private enum Phase { Walk, Approach, Settle, Attempt }

    public readonly record struct Output(int Walk, int Motor);

    private readonly GameRandom _random;
    private readonly Dictionary<int, List<ClimbProbe.Pattern>> _winners = new();
    private Phase _phase = Phase.Walk;
    public bool Trace;
    public float LastX { get; private set; }
    private float _clock;
    private float _progressX = float.MinValue;
    private float _faceX, _top, _standX, _time, _flatStart, _stuckTime;
    private ClimbProbe.Pattern _pattern;
    private int _tries, _onTopFrames;
    private readonly List<Collider2D> _ignore = new();
    public int Attempts { get; private set; }
    public int Failures { get; private set; }
    public Action<string>? Log;

    public RouteBot(ulong seed) => _random = new GameRandom(seed);

    private static readonly string[] Seeds =
    {
        "3.80 0.00 0x0.30 +1x0.95 +1x1.00 0x0.50 walk",
        "2.90 0.05 0x1.10 -1x0.35 +1x0.85 +1x0.95 walk",
        "3.30 0.25 +1x1.20 +1x0.40 +1x0.60 +1x0.55 walk",
        "3.70 0.55 +1x0.85 0x0.90 +1x0.95 +1x0.30 stand",
        "2.40 0.00 -1x0.60 +1x1.40 0x0.35 +1x0.95 walk",
    };

    /// <summary>The highest solid top under x (one-way planks and triggers do not count).</summary>
    public float Floor(PhysicsWorld2D physics, float x)
    {
        _ignore.Clear();
        for (int i = 0; i < 6; i++)
        {
            var hit = physics.Raycast(new Vector2(x, 40f), -Vector2.UnitY, 60f, LayerUtils.DEFAULT_MASK, ignore: _ignore);
            if (!hit) return -100f;
            if (hit.Collider!.GetComponent<PlatformEffector2D>() is null) return hit.Point.Y;
            _ignore.Add(hit.Collider);
        }
        return -100f;
    }

    public Output Step(PhysicsWorld2D physics, PlayerActor actor, float dt, float goalX)
    {
        var p = actor.Transform.Position;
        LastX = p.X;
        float r = PlayerBuilder.Tuning.BodyRadius;
        float level = p.Y - r;
        _clock += dt;
        if (Trace && (int)(_clock * 2) != (int)((_clock - dt) * 2))
            Log?.Invoke($"    t={_clock:0.0} {_phase} p=({p.X:0.00},{p.Y:0.00}) v=({actor._rigidBody!.Velocity.X:0.00},{actor._rigidBody.Velocity.Y:0.00}) g={actor._isGrounded} stuck={_stuckTime:0.0}");
        switch (_phase)
        {
            case Phase.Walk:
            {
                if (p.X >= goalX) return new Output(0, 0);
                // Held up by the blade resting on the ground: turn it away, one way and then the other.
                if (p.X > _progressX + 0.2f) { _progressX = p.X; _stuckTime = 0f; }
                else _stuckTime += dt;
                if (_stuckTime > 0.5f)
                {
                    // Lever the body off the blade one way, rest, then the other way.
                    float t = (_stuckTime - 0.5f) % 3.2f;
                    int dir = t < 1f ? -1 : t < 1.6f ? 0 : t < 2.6f ? 1 : 0;
                    if (_stuckTime > 12f) { _stuckTime = 0f; _progressX = p.X; }
                    return new Output(1, dir);
                }
                if (!actor._isGrounded) return new Output(1, 0);
                // The next rise ahead of the body.
                for (float x = p.X + r; x < p.X + 12f; x += 0.05f)
                {
                    float f = Floor(physics, x);
                    if (f > level + 0.25f)
                    {
                        _faceX = x;
                        _top = Floor(physics, x + 0.3f);
                        _flatStart = p.X;
                        while (_flatStart > x - 8f && Floor(physics, _flatStart - 0.05f) < level + 0.25f) _flatStart -= 0.05f;
                        _tries = 0;
                        Choose(level);
                        _phase = Phase.Approach;
                        return new Output(0, 0);
                    }
                    if (f < level - 0.25f) break; // a drop comes first: walk off it
                }
                return new Output(1, 0);
            }
            case Phase.Approach:
            {
                float dx = _standX - p.X;
                if (MathF.Abs(dx) < 0.12f && actor._isGrounded)
                {
                    _phase = Phase.Settle;
                    _time = 0f;
                    return new Output(0, 0);
                }
                _time += dt;
                if (_time > 6f) { _phase = Phase.Settle; _time = 0f; }
                return new Output(MathF.Abs(dx) < 0.12f ? 0 : Math.Sign(dx), 0);
            }
            case Phase.Settle:
            {
                _time += dt;
                var v = actor._rigidBody!.Velocity;
                if (_time > 1.5f || (_time > 0.4f && v.Length() < 0.05f))
                {
                    _phase = Phase.Attempt;
                    _time = 0f;
                    _onTopFrames = 0;
                    Attempts++;
                }
                return new Output(0, 0);
            }
            case Phase.Attempt:
            {
                _time += dt;
                bool onTop = actor._isGrounded && p.X > _faceX + r + 0.3f && p.Y - r > _top - 0.15f;
                _onTopFrames = onTop ? _onTopFrames + 1 : 0;
                if (_onTopFrames >= 30)
                {
                    AttemptEnded?.Invoke(Key, true, _pattern);
                    Remember(level);
                    _phase = Phase.Walk;
                    _progressX = p.X; _stuckTime = 0f;
                    return new Output(0, 0);
                }
                float patternTime = _pattern.Start + _pattern.T1 + _pattern.T2 + _pattern.T3 + _pattern.T4;
                if (_time > patternTime + 1.5f)
                {
                    AttemptEnded?.Invoke(Key, false, _pattern);
                    Failures++;
                    _tries++;
                    // The body may have landed somewhere new; look again from there.
                    _phase = Phase.Walk;
                    _progressX = p.X; _stuckTime = 0f;
                    if (p.X < _faceX) { Choose(level); _phase = Phase.Approach; _time = 0f; }
                    return new Output(0, 0);
                }
                int walk = _pattern.Walk && actor._isGrounded ? 1 : 0;
                return new Output(walk, _pattern.DirAt(_time));
            }
        }
        return new Output(0, 0);
    }

    private int _sword;

    /// <summary>A new stage, back at the start with another sword: forget the step in hand.</summary>
    public void SetSword(int length)
    {
        _sword = length;
        _phase = Phase.Walk;
        _tries = 0;
        _stuckTime = 0f;
        _progressX = float.MinValue;
    }

    /// <summary>Learned patterns by sword length and step (face x in half units), best first.</summary>
    public Dictionary<(int Sword, int Face), List<ClimbProbe.Pattern>> Plan { get; } = new();

    /// <summary>Called when an attempt ends: the step, whether it climbed, and the pattern.</summary>
    public Action<(int Sword, int Face), bool, ClimbProbe.Pattern>? AttemptEnded;

    /// <summary>Moves the standing point of one step (learning checks a pattern is not a lucky one).</summary>
    public (int Sword, int Face)? JitterKey;
    public float Jitter;

    public (int Sword, int Face) Key => (_sword, (int)MathF.Round(_faceX * 2f));

    private void Choose(float level)
    {
        if (Plan.TryGetValue(Key, out var planned) && _tries < planned.Count)
        {
            _pattern = planned[_tries];
            _standX = MathF.Max(_faceX - _pattern.Distance, _flatStart + PlayerBuilder.Tuning.BodyRadius + 0.15f);
            if (JitterKey == Key) _standX += Jitter;
            _time = 0f;
            Log?.Invoke($"  planned {_tries} L{_sword} face {_faceX:0.00} rise {_top - level:0.00}: {_pattern}");
            return;
        }
        int learned = planned?.Count ?? 0;
        int tries = _tries - learned;
        var winners = _winners.TryGetValue(_sword, out var w) ? w : null;
        if (winners is not null && tries < winners.Count) _pattern = winners[winners.Count - 1 - tries];
        else if (tries < (winners?.Count ?? 0) + Seeds.Length) _pattern = ClimbProbe.Pattern.Parse(Seeds[(tries - (winners?.Count ?? 0) + _sword) % Seeds.Length]);
        else _pattern = winners is { Count: > 0 } && _random.Value < 0.5f ? ClimbProbe.Mutate(winners[_random.Range(0, winners.Count)], _random) : ClimbProbe.RandomPattern(_random);
        _standX = MathF.Max(_faceX - _pattern.Distance, _flatStart + PlayerBuilder.Tuning.BodyRadius + 0.15f);
        _time = 0f;
        Log?.Invoke($"  try {_tries} L{_sword} face {_faceX:0.00} rise {_top - level:0.00}: {_pattern}");
    }

    private void Remember(float level)
    {
        if (!_winners.TryGetValue(_sword, out var list)) _winners[_sword] = list = new();
        list.Remove(_pattern);
        list.Add(_pattern);
        Log?.Invoke($"  climbed face {_faceX:0.00} with {_pattern} after {_tries} misses");
    }
}
