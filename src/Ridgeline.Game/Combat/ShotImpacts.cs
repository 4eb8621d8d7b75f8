using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Combat;

/// <summary>What a shot can strike, as the ear tells it.</summary>
public enum Surface
{
    /// <summary>The ground, and anything that says nothing else.</summary>
    Earth,

    /// <summary>An enemy.</summary>
    Flesh,

    /// <summary>A rock.</summary>
    Rock,

    /// <summary>A tree's trunk.</summary>
    Wood,

    /// <summary>A station's frame, a locker, a crate.</summary>
    Metal,
}

/// <summary>Marks what an object (and everything under it) is made of, for the sound of a shot striking it.</summary>
public sealed class SurfaceKind : Component
{
    /// <summary>The surface.</summary>
    [field: SerializeField] public Surface Kind { get; set; }
}

/// <summary>
/// Where the player's shots landed this frame and on what, for what shows and sounds the impact:
/// a fixed ring of the newest, taken by the frame's listeners and written over after.
/// </summary>
public sealed class ShotImpacts : WorldSystem
{
    /// <summary>Impacts kept between two takes: more than any weapon fires in a frame.</summary>
    public const int Capacity = 32;

    private readonly (Vector3 Point, Vector3 Normal, Surface Surface)[] _ring = new (Vector3, Vector3, Surface)[Capacity];
    private readonly int[] _bySurface = new int[5];
    private long _written;

    /// <summary>The world's impacts, added on first use.</summary>
    public static ShotImpacts Of(World world) => world.GetSystem<ShotImpacts>() ?? world.AddSystem(new ShotImpacts());

    /// <summary>Impacts reported so far.</summary>
    public long Written => _written;

    /// <summary>Impacts on a surface so far.</summary>
    public int On(Surface surface) => _bySurface[(int)surface];

    /// <summary>The impact numbered <paramref name="index"/> (0 the first ever), while it is still in the ring.</summary>
    public (Vector3 Point, Vector3 Normal, Surface Surface) At(long index) => _ring[index % Capacity];

    /// <summary>A shot struck <paramref name="struck"/> at <paramref name="point"/>, whose surface faces <paramref name="normal"/>.</summary>
    public static void Report(World world, Vector3 point, Vector3 normal, SceneObject struck)
    {
        var impacts = Of(world);
        var surface = SurfaceOf(struck);
        impacts._ring[impacts._written % Capacity] = (point, normal, surface);
        impacts._written++;
        impacts._bySurface[(int)surface]++;
    }

    /// <summary>What <paramref name="struck"/> is made of: flesh for what takes damage, else what it (or a parent) says, else earth.</summary>
    public static Surface SurfaceOf(SceneObject struck)
    {
        if (struck.GetComponentInParent<Halcyra.IDamageable>() != null)
            return Surface.Flesh;
        return struck.GetComponentInParent<SurfaceKind>() is { } kind ? kind.Kind : Surface.Earth;
    }
}
