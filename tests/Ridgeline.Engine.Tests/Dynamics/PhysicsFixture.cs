/*
 * Extension methods that fill a TestWorld with colliders, bodies and ground, and step it by time,
 * for the physics tests. Box, Ball, Floor and Ground return the collider, so a test can adjust it
 * or chain Dynamic to put a body on the same object. Without Dynamic, or a RigidBody added by the
 * test, what they make has no body of its own.
 */
using System.Numerics;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Ground;

namespace Ridgeline.Engine.Tests.Dynamics;

/// <summary>Builders for physics tests: objects with colliders and bodies in a <see cref="TestWorld"/>.</summary>
internal static class PhysicsFixture
{
    public static Physics PhysicsOf(this TestWorld w) => Physics.Of(w.World);

    public static BoxCollider Box(this TestWorld w, string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = w.World.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static SphereCollider Ball(this TestWorld w, string name, Vector3 position, float radius, int layer = 0)
    {
        var o = w.World.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>
    /// The body goes on the collider's own object, not on a parent, and is returned for setting
    /// velocities.
    /// </summary>
    public static RigidBody Dynamic(this Collider c, float mass = 1f)
    {
        var rb = c.SceneObject.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A floor: a wide static box whose top is at y = <paramref name="top"/>.</summary>
    public static BoxCollider Floor(this TestWorld w, float top = 0f, int layer = 0) =>
        w.Box("Floor", new Vector3(0f, top - 0.5f, 0f), new Vector3(100f, 1f, 100f), layer);

    /// <summary>A small rolling heightfield: 41 × 41 samples over 40 m, corner at (-20, 0, -20).</summary>
    public static TerrainData Hills()
    {
        const int n = 41;
        var heights = new float[n * n];
        // Rows run along z, with x fastest. The samples are 1 m apart (40 m over 40 gaps), and
        // heights stay between 0.6 and 3.4, that is 2 ± 0.8 ± 0.6.
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                heights[z * n + x] = 2f + MathF.Sin(x * 0.3f) * 0.8f + MathF.Cos(z * 0.25f) * 0.6f;
        return new TerrainData(n, 40f, heights, new Vector3(-20f, 0f, -20f));
    }

    public static TerrainCollider Ground(this TestWorld w, TerrainData data, int layer = 0)
    {
        var o = w.World.CreateObject("Terrain");
        o.Layer = layer;
        var t = o.AddComponent<TerrainCollider>();
        t.TerrainData = data;
        return t;
    }

    /// <summary>Steps whole fixed steps' worth of frames (50 per second).</summary>
    public static void StepSeconds(this TestWorld w, float seconds)
    {
        // Rounded because a float quotient can fall just under a whole number, and a plain cast
        // would then drop a frame. 0.1 s gives 5 frames; 0.01 s or less gives none.
        var frames = (int)MathF.Round(seconds / 0.02f);
        for (var i = 0; i < frames; i++)
            w.World.Step(0.02f);
    }
}
