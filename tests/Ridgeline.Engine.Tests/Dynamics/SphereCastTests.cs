/*
 * Checks sphere casts, overlap checks and triggers against real colliders in a fresh TestWorld.
 * The theory feeds one obstacle per row into a single cast and compares the stopping distance. The
 * fact puts a box on the camera-only layer, shows that queries see it only through a matching
 * mask, then steps the simulation to show that it neither holds up a body nor fires a trigger.
 */
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Engine.Tests.Dynamics;

public class SphereCastTests
{
    /// <summary>
    /// The distance is how far the centre travels, so the wall's near face at 2.9 less the radius
    /// 0.2 gives 2.7. The near pole's edge lies 0.18 off the line, and touching its corner at z =
    /// 1.99 leaves the centre sqrt(0.04 - 0.0324) = 0.087 short, at about 1.903. The far pole's
    /// edge at 0.22 is out of reach. A miss reports the full 5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, float> Casts => new()
    {
        // what stands in the way, its centre and size, whether the sphere (radius 0.2, from the
        // origin along +Z, 5 m) is stopped, and where its centre stops
        { "a wall square across", new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 0.2f), true, 2.7f },
        { "a thin pole just inside the sphere's reach off the line", new Vector3(0.19f, 0f, 2f), new Vector3(0.02f, 4f, 0.02f), true, 2f - 0.01f - MathF.Sqrt(0.2f * 0.2f - 0.18f * 0.18f) },
        { "a thin pole just past the sphere's reach off the line", new Vector3(0.23f, 0f, 2f), new Vector3(0.02f, 4f, 0.02f), false, 5f },
        { "a wall already round the start", new Vector3(0f, 0f, 0.1f), new Vector3(4f, 4f, 0.2f), true, 0f },
        { "a wall past the end", new Vector3(0f, 0f, 5.4f), new Vector3(4f, 4f, 0.2f), false, 5f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void A_moving_sphere_stops_where_it_first_touches(string what, Vector3 centre, Vector3 size, bool stopped, float distance)
    {
        using var w = new TestWorld();
        w.Box("Obstacle", centre, size);
        Assert.True(stopped == w.PhysicsOf().SphereCast(Vector3.Zero, Vector3.UnitZ, 0.2f, 5f, out var d), what);
        Assert.InRange(d, distance - 0.01f, distance + 0.005f);
    }

    [Fact]
    public void Camera_only_volumes_stop_only_queries_that_ask_for_their_layer_and_push_or_touch_nothing()
    {
        using var w = new TestWorld();
        w.Floor();
        var canopy = w.Box("Canopy", new Vector3(0f, 3f, 0f), new Vector3(4f, 1f, 4f), Layers.CameraOnly);
        var physics = w.PhysicsOf();

        // The ray may well hit the floor beyond; only a hit on the canopy itself fails.
        Assert.False(physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f) && hit.Collider == canopy);
        Assert.False(physics.CheckSphere(new Vector3(0f, 3f, 0f), 0.2f));
        Assert.True(physics.CheckSphere(new Vector3(0f, 3f, 0f), 0.2f, 1 << Layers.CameraOnly));
        Assert.True(physics.SphereCast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 0.2f, 5f, out var d, 1 << Layers.CameraOnly));
        // The canopy's top is at 3.5, so the centre stops at 3.7, which is 1.3 below the start.
        Assert.Equal(1.3f, d, 1);

        // A ball dropped through it falls to the floor; a trigger inside it hears nothing.
        var ball = w.Ball("Ball", new Vector3(0f, 5f, 0f), 0.3f);
        ball.Dynamic();
        // The zone lies inside the canopy but 1.41 m to the side of the ball's path, more than the
        // radii 0.3 + 0.4, so the ball cannot cause an entry and the canopy is the only thing it
        // could hear.
        var zone = w.Ball("Zone", new Vector3(1f, 3f, 1f), 0.4f);
        zone.IsTrigger = true;
        zone.Dynamic().IsKinematic = true;
        var heard = zone.SceneObject.AddComponent<TriggerCounter>();
        w.StepSeconds(2f);
        Assert.InRange(ball.Transform.Position.Y, 0.25f, 0.35f);
        Assert.Equal(0, heard.Entered);
    }

    private sealed class TriggerCounter : Behaviour, ITriggerHandler
    {
        public int Entered;

        public void OnTriggerEnter(Collider other) => Entered++;

        public void OnTriggerStay(Collider other)
        {
        }

        public void OnTriggerExit(Collider other)
        {
        }
    }
}
