using System.Numerics;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
using Ridgeline.Game.Combat;

namespace Halcyra;

/// <summary>Stateless helpers shared by the player and the enemies.</summary>
public static class CommonFunctions
{
    private const float RadToDeg = 57.29578f;

    /// <summary>The random source behind <see cref="GetRandomBool"/>; the game may replace it with the world's.</summary>
    public static GameRandom RandomSource { get; set; } = new(Environment.TickCount);

    /// <summary>Hands damage to the first damage receiver on the object, else on its nearest ancestor that has one.</summary>
    public static void ApplyDamage(SceneObject target, float damage, Vector3 damagePoint)
    {
        var receiver = target.GetComponent<IDamageable>() ?? target.GetComponentInParent<IDamageable>();
        if (receiver == null)
            return;
        var feed = CombatFeed.Find(target.World);
        if (feed == null)
        {
            receiver.ApplyDamage(damage, damagePoint);
            return;
        }
        // The receivers do not hand the point on; the feed carries it while the blow passes through.
        using (feed.CarryBlowPoint(damagePoint, target))
            receiver.ApplyDamage(damage, damagePoint);
    }

    /// <summary>The picture of the object's item, or null when it has none.</summary>
    public static Sprite? GetItemImage(SceneObject item) => item.GetComponent<IItemImage>()?.GetItemImage();

    /// <summary>The name of the object's item, or null when it has none.</summary>
    public static string? GetItemName(SceneObject item) => item.GetComponent<IItemName>()?.GetItemName();

    /// <summary>Whether the object's layer is in the mask; every layer 0 to 31 can match.</summary>
    public static bool IsInLayerMask(SceneObject obj, int layerMask) => (layerMask & (1 << obj.Layer)) != 0;

    /// <summary>The first direct child whose own active flag is set, or null.</summary>
    public static Transform? GetActiveChildTransform(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.ActiveSelf)
                return child;
        }
        return null;
    }

    /// <summary>Turns the transform about the vertical axis only, to face the point's horizontal position.</summary>
    public static void LookAtTargetWithoutChaningY(Transform transform, Vector3 pos)
    {
        transform.LookAt(new Vector3(pos.X, transform.Position.Y, pos.Z), Vector3.UnitY);
    }

    /// <summary>
    /// The direction of a point as seen from the transform in degrees: 0 ahead, +90 right, −90 left,
    /// ±180 behind; <paramref name="normalized"/> snaps it to one of the four sides.
    /// </summary>
    public static float GetHitAngle(Transform transform, Vector3 hitpoint, bool normalized)
    {
        var local = transform.InverseTransformPoint(hitpoint);
        var angle = (int)(MathF.Atan2(local.X, local.Z) * RadToDeg);
        if (!normalized)
            return angle;
        return angle switch
        {
            >= -45 and <= 45 => 0f,
            >= 46 and <= 134 => 90f,
            >= -134 and <= -46 => -90f,
            _ => 180f,
        };
    }

    /// <summary>True or false with even odds.</summary>
    public static bool GetRandomBool() => RandomSource.Value > 0.5f;

    /// <summary>Plays a clip once on the source, over what it already plays; clears the source's clip and looping.</summary>
    public static void PlayOneShotAudioClip(AudioSource source, AudioClip? clip)
    {
        if (source == null)
            return;
        source.Clip = null;
        if (source.Loop)
            source.Loop = false;
        if (clip != null)
            source.PlayOneShot(clip);
    }

    /// <summary>Plays a clip on the source in a loop from its beginning.</summary>
    public static void PlayLoopAudioClip(AudioSource source, AudioClip? clip)
    {
        if (source == null)
            return;
        if (!source.Loop)
            source.Loop = true;
        if (clip != null)
        {
            source.Clip = clip;
            source.Play();
        }
    }

    /// <summary>Stops the source and clears its clip.</summary>
    public static void StopAudioClip(AudioSource source)
    {
        if (source == null)
            return;
        source.Stop();
        source.Clip = null;
    }
}
