using Hingeblade.Core;
using Hingeblade.Engine.Rendering;

namespace Hingeblade.Presentation;

/// <summary>One particle system each for player hits, enemy hits, deaths and heals, moved to where the burst happens.</summary>
public sealed class ParticleManager : Behaviour
{
    public ParticleSystem? _playerHitParticles;
    public ParticleSystem? _enemyHitParticles;
    public ParticleSystem? _deathParticles;
    public ParticleSystem? _healParticles;

    private static readonly Singleton<ParticleManager> s_one = new();
    public static ParticleManager? Instance => s_one.Current;

    protected override void OnCreate()
    {
        if (!s_one.Claim(this)) return;
    }

    /// <summary>Moves the system to <paramref name="pos"/> and bursts <paramref name="count"/> particles there.</summary>
    public void EmitParticles(ParticleSystem? particles, Vector3 pos, int count)
    {
        if (particles is null) return;
        particles.Transform.Position = pos;
        particles.Emit(count);
    }

    public void EmitHitParticles(bool isPlayer, Vector3 pos, int count) =>
        EmitParticles(isPlayer ? _playerHitParticles : _enemyHitParticles, pos, count);

    public void EmitDeathParticles(Vector3 pos, int count) => EmitParticles(_deathParticles, pos, count);

    public void EmitHealParticles(Vector3 pos, int count) => EmitParticles(_healParticles, pos, count);
}
