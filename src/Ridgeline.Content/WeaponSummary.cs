using System.Text.Json;
using Halcyra;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Content;

/// <summary>What a run's summary says of the weapons: the ones the player carries, and the ones it threw away.</summary>
public static class WeaponSummary
{
    /// <summary>Slower than this, a thrown weapon counts as resting.</summary>
    public const float RestingSpeed = 0.05f;

    /// <summary>The names of the weapons the player carries: in the hands first, then on the primary and the secondary mount.</summary>
    public static List<string> Carried(PlayerController player)
    {
        var names = new List<string>(3);
        var s = player.PlayerWeaponSettings;
        foreach (var mount in new[] { s.WeaponHolder, s.PrimaryWeaponSlots, s.SecondaryWeaponSlot })
        {
            var t = mount != null ? CommonFunctions.GetActiveChildTransform(mount) : null;
            var name = t != null ? CommonFunctions.GetItemName(t.SceneObject) : null;
            if (name != null)
                names.Add(name);
        }
        return names;
    }

    /// <summary>The weapons lying in the world that were thrown away (the ones with a body of their own).</summary>
    public static List<Weapon> Dropped(World world)
    {
        var tagged = new List<SceneObject>();
        world.FindObjectsWithTag(PlayerController.WeaponTag, tagged);
        var dropped = new List<Weapon>();
        var layer = world.Layers.NameToLayer(PlayerController.PickUpItemLayer);
        foreach (var o in tagged)
        {
            var weapon = o.GetComponent<Weapon>();
            if (weapon != null && o.Layer == layer && o.Transform.Parent == null && o.GetComponent<RigidBody>() != null)
                dropped.Add(weapon);
        }
        return dropped;
    }

    /// <summary>Writes "carried" (names) and "dropped" (name, position, height above the ground, resting) into a summary.</summary>
    public static void Write(Utf8JsonWriter json, World world, PlayerController? player)
    {
        json.WriteStartArray("carried");
        if (player != null)
            foreach (var name in Carried(player))
                json.WriteStringValue(name);
        json.WriteEndArray();
        json.WriteStartArray("dropped");
        foreach (var weapon in Dropped(world))
        {
            var p = weapon.Transform.Position;
            var body = weapon.GetComponent<RigidBody>()!;
            json.WriteStartObject();
            json.WriteString("name", weapon.GetItemName());
            json.WriteStartArray("position");
            json.WriteNumberValue(MathF.Round(p.X, 3));
            json.WriteNumberValue(MathF.Round(p.Y, 3));
            json.WriteNumberValue(MathF.Round(p.Z, 3));
            json.WriteEndArray();
            json.WriteNumber("aboveGround", MathF.Round(p.Y - OutdoorWorld.HeightAt(p.X, p.Z), 3));
            json.WriteBoolean("resting", body.Velocity.Length() < RestingSpeed);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }
}
