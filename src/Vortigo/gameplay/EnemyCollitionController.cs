/*
 * Answers a contact with a node tagged "Player" in one of two ways. A hit faster than the split
 * threshold, on an enemy with split waves left, goes to EnemyController.ProcessSplit and ends the
 * handling. Otherwise a player force above 1 adds a push away from the player, scaled by the
 * summed contact impulse.
 */
using System.Numerics;
using Vortigo.Engine.Physics;
using Vortigo.Engine.Scene;
using Vortigo.Progression;
using static Vortigo.Progression.UpdatesAndInflationConstants;

namespace Vortigo.Gameplay;

/// <summary>The enemy's side of a contact with the player's ball: a hard hit splits it, else a strong player pushes it.</summary>
public sealed class EnemyCollitionController : Component, ICollisionEnter2D
{
    public PlayerController? playerController;
    public InflationUtils? inflationUtils;
    public EnemyController? enemyController;
    private Rigidbody2D? body;

    public void Setup(PlayerController? player, InflationUtils? inflation)
    {
        playerController = player;
        inflationUtils = inflation;
    }

    public void SetEnemyController(EnemyController enemy) => enemyController = enemy;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.Other;
        if (other == null || other.Tag != "Player") return;
        enemyController ??= GetComponent<EnemyController>();
        if (enemyController == null) return;

        float impulse = 0f;
        for (int i = 0; i < collision.ContactCount; i++) impulse += collision.GetContact(i).NormalImpulse;

        var dir = Vector3.Normalize(Node.Position - other.Position);
        // Two centres at the same point make Normalize return NaN, which would spread through the
        // force into the body; zero means no direction.
        if (!float.IsFinite(dir.X)) dir = Vector3.Zero;

        if (collision.RelativeVelocity.Length() > EnemyConstants.EnemySplitForceNeedForSplit && enemyController.IsSplit())
        {
            enemyController.ProcessSplit(dir, impulse * PlayerForcePerUnit);
            return;
        }

        // The ball touching us may be a newer one than the one we were given.
        var updates = other.GetComponent<PlayerController>()?.playerUpdates ?? playerController?.playerUpdates;
        if (updates == null) return;
        float strong = updates.GetPlayeForce();
        if (strong > 1f && impulse != 0f)
        {
            body ??= GetComponent<Rigidbody2D>();
            // Just the excess over 1 pushes: a force of 1.5 with an impulse of 2 gives 0.5 * 2 = 1
            // times PlayerForcePerUnit along dir.
            body?.AddForce(new Vector2(dir.X, dir.Y) * ((strong - 1f) * PlayerForcePerUnit * impulse), ForceMode2D.Force);
        }
    }
}
