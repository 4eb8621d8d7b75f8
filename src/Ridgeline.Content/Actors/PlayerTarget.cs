using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Content.Actors;

/// <summary>Makes the player something enemies can see, reach and hurt.</summary>
public static class PlayerTarget
{
    /// <summary>Radius of the player's body capsule.</summary>
    public const float BodyRadius = 0.3f;

    /// <summary>Height of the player's body capsule, feet to crown.</summary>
    public const float BodyHeight = 1.8f;

    /// <summary>
    /// A body capsule on the player's own object, on the "Player" layer, and a receiver that hands
    /// blows to the player's <see cref="Health"/>. One collider only: sight judges the first collider
    /// it finds and reach is measured to that collider's object, so a collider on the head would put
    /// the player out of reach whenever it happened to be found first. No rigid body: the player is
    /// moved by its own code, and a static collider follows its transform.
    /// </summary>
    public static void Make(SceneObject player)
    {
        player.Layer = GameLayers.Player;
        var body = player.AddComponent<CapsuleCollider>();
        body.Radius = BodyRadius;
        body.Height = BodyHeight;
        body.Center = new Vector3(0f, BodyHeight * 0.5f, 0f);
        player.AddComponent<PlayerDamageReceiver>();
    }

    /// <summary>Hit points for a player that must outlast every blow of a run (hours of them), small enough that a blow still shows.</summary>
    public const float UndyingHealth = 1e6f;

    /// <summary>Gives the open scene's player more hit points than any run of blows can take; false without a player.</summary>
    public static bool MakeUndying(World world)
    {
        var player = world.FindWithTag("Player");
        var health = player != null ? player.GetComponent<Health>() : null;
        if (health == null)
            return false;
        health.CurrrentHealth = UndyingHealth;
        return true;
    }
}
