using Hingeblade.Actors;
using Behavior = Hingeblade.Actors.BaseEnemyController.EncounterBehavior;

namespace Hingeblade.Prefabs;

/// <summary>
/// Every number an enemy kind plays with, body and brain, in one place. The prefab writes all of them onto its
/// actor, body and controller, so no number of an enemy comes silently from a component's default. Ranges are
/// (min, max) in seconds or world units; the two detection ranges give the chase its hysteresis.
/// </summary>
public sealed record EnemyTuning(
    int HitPoints, float Mass, float MoveForce, float MaxMoveSpeed, float JumpForce, bool HasTouchDamage, int BaseAttack,
    Behavior Behavior, bool AllowJumping, bool AvoidLedges,
    (float Min, float Max) DetectionRange, (float Min, float Max) AttackRange,
    (float Min, float Max) IdleTime, (float Min, float Max) WanderTime, (float Min, float Max) BackawayTime,
    float AttackTellTime, (float Min, float Max) AttackDelay, float PostAttackStun)
{
    /// <summary>Slow, it wanders and turns at ledges but never chases; touching it hurts by its base attack.</summary>
    public static readonly EnemyTuning Slime = new(
        HitPoints: 2, Mass: 1f, MoveForce: 12f, MaxMoveSpeed: 2f, JumpForce: 0f, HasTouchDamage: true, BaseAttack: 1,
        Behavior: Behavior.Ignore, AllowJumping: false, AvoidLedges: true, DetectionRange: (5f, 10f), AttackRange: (2f, 3f),
        IdleTime: (0.5f, 2f), WanderTime: (1.5f, 4f), BackawayTime: (0.25f, 0.5f),
        AttackTellTime: 1f, AttackDelay: (2f, 4f), PostAttackStun: 0.25f);

    /// <summary>Quick and jumping, it closes in, backs off when too close and swings at arm's length.</summary>
    public static readonly EnemyTuning Raider = new(
        HitPoints: 3, Mass: 1f, MoveForce: 20f, MaxMoveSpeed: 3.5f, JumpForce: 6f, HasTouchDamage: false, BaseAttack: 0,
        Behavior: Behavior.Attack, AllowJumping: true, AvoidLedges: true, DetectionRange: (5f, 10f), AttackRange: (2f, 3f),
        IdleTime: (0.5f, 2f), WanderTime: (0.5f, 3f), BackawayTime: (0.25f, 0.5f),
        AttackTellTime: 1f, AttackDelay: (2f, 4f), PostAttackStun: 0.25f);

    /// <summary>
    /// Rooted and heavy (a returned bolt hardly moves it), it sees far, announces briefly and fires often; its attack
    /// range is how far it shoots.
    /// </summary>
    public static readonly EnemyTuning BoltPost = new(
        HitPoints: 3, Mass: 50f, MoveForce: 0f, MaxMoveSpeed: 0f, JumpForce: 0f, HasTouchDamage: false, BaseAttack: 0,
        Behavior: Behavior.Attack, AllowJumping: false, AvoidLedges: false, DetectionRange: (7f, 11f), AttackRange: (0f, 7f),
        IdleTime: (0.5f, 2f), WanderTime: (0.5f, 3f), BackawayTime: (0.25f, 0.5f),
        AttackTellTime: 0.6f, AttackDelay: (1.2f, 2.2f), PostAttackStun: 0.25f);

    /// <summary>Writes the actor's numbers; <see cref="Mass"/> belongs to the rigid body, set where the prefab makes it.</summary>
    public void ApplyTo(BaseEnemyActor actor)
    {
        actor._maxHP = HitPoints;
        actor._moveForce = MoveForce;
        actor._maxMoveSpeed = MaxMoveSpeed;
        // A kind that never jumps never reads it.
        actor._jumpForces = [JumpForce];
        actor._hasTouchDamage = HasTouchDamage;
        actor._baseAtk = BaseAttack;
    }

    public void ApplyTo(BaseEnemyController brain)
    {
        brain._behavior = Behavior;
        brain._allowJumping = AllowJumping;
        brain._avoidLedges = AvoidLedges;
        (brain._minDetectionRange, brain._maxDetectionRange) = DetectionRange;
        (brain._minAttackRange, brain._maxAttackRange) = AttackRange;
        (brain._minIdleTime, brain._maxIdleTime) = IdleTime;
        (brain._minWanderTime, brain._maxWanderTime) = WanderTime;
        (brain._minBackawayTime, brain._maxBackawayTime) = BackawayTime;
        brain._attackTellTime = AttackTellTime;
        (brain._minAttackDelay, brain._maxAttackDelay) = AttackDelay;
        brain._postAttackStun = PostAttackStun;
    }
}
