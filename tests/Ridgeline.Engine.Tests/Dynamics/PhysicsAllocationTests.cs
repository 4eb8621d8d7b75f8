using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Engine.Tests.Dynamics;

[Collection(AllocationMeter.Alone)]
public class PhysicsAllocationTests
{
    /// <summary>Walks kinematic capsules with a swinging limb, as enemies do, and runs their sight checks.</summary>
    private sealed class Walker : Behaviour
    {
        public Collider[] Seen = new Collider[4];
        public int Hits;
        private float _clock;

        protected override void Update()
        {
            _clock += Time.DeltaTime;
            Transform.Position += new Vector3(0.5f * Time.DeltaTime, 0f, 0f);
            Transform.GetChild(0).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(_clock * 5f));
            var physics = Physics.Of(World);
            var eyes = Transform.Position + new Vector3(0f, 1.6f, 0f);
            var n = physics.OverlapSphere(eyes, 15f, Seen, 1 << 11);
            if (n > 0 && physics.Raycast(eyes, Seen[0].Transform.Position - eyes, out var hit, 15f, (1 << 11) | (1 << 12)))
                Hits += hit.Collider.SceneObject.Layer == 11 ? 1 : 0;
            if (physics.Raycast(eyes, -Vector3.UnitY, 5f, 1 << 12))
                Hits++;
        }
    }

    [Fact]
    public void Steady_frames_of_walking_enemies_and_their_sight_checks_allocate_nothing()
    {
        using var w = new TestWorld();
        var data = PhysicsFixture.Hills();
        w.Ground(data, layer: 12);
        w.Box("Player", new Vector3(0f, 3f, 0f), new Vector3(0.6f, 1.8f, 0.6f), layer: 11);
        var walkers = new List<Walker>();
        for (var i = 0; i < 20; i++)
        {
            var o = w.World.CreateObject("Enemy");
            o.Layer = 10;
            o.Transform.Position = new Vector3(-15f + i * 1.5f, data.HeightAt(0f, 0f), 5f);
            o.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
            o.AddComponent<RigidBody>().IsKinematic = true;
            var arm = w.World.CreateObject("Arm", o.Transform);
            arm.Layer = 10;
            arm.Transform.LocalPosition = new Vector3(0.4f, 1.2f, 0f);
            arm.AddComponent<CapsuleCollider>().Radius = 0.08f;
            walkers.Add(o.AddComponent<Walker>());
        }
        w.Step(60); // warm up: shapes, first steps, JIT

        var allocated = AllocationMeter.BytesOf(() =>
        {
            w.Step(120);
        });
        Assert.Equal(0, allocated);
        Assert.True(walkers.Sum(x => x.Hits) > 0);
    }

    [Fact]
    public void Warm_steps_with_a_burst_of_cases_falling_landing_and_tumbling_allocate_nothing()
    {
        // The room is made by name in Jitter2's own collections: a Jitter2 that renamed them shows here first.
        Assert.True(JitterRoom.Reaches);
        using var w = new TestWorld();
        var data = PhysicsFixture.Hills();
        w.Ground(data);
        // A rock they land on and a pickup zone they roll through, beside the ground itself.
        w.Box("Rock", new Vector3(2f, data.HeightAt(2f, 0f) + 0.2f, 0f), new Vector3(1.5f, 0.6f, 1.5f));
        w.Box("Zone", new Vector3(-2f, data.HeightAt(-2f, 0f) + 0.5f, 0f), new Vector3(3f, 1f, 3f)).IsTrigger = true;
        var cases = new RigidBody[60];
        for (var i = 0; i < cases.Length; i++)
            cases[i] = w.Box("Case", new Vector3(0f, 20f, 0f), new Vector3(0.03f, 0.03f, 0.08f)).Dynamic(0.02f);
        var rng = new Random(5);
        void Burst()
        {
            foreach (var c in cases)
            {
                var x = (float)rng.NextDouble() * 8f - 4f;
                var z = (float)rng.NextDouble() * 4f - 2f;
                c.Transform.SetPositionAndRotation(new Vector3(x, data.HeightAt(x, z) + 0.5f + (float)rng.NextDouble(), z),
                    Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6f, (float)rng.NextDouble() * 6f, 0f));
                // Thrown sideways fast enough to sweep, spinning, as from the ejection port.
                c.Velocity = new Vector3((float)rng.NextDouble() * 6f - 3f, 1f, (float)rng.NextDouble() * 2f - 1f);
                c.AngularVelocity = new Vector3(8f, 3f, 0f);
            }
        }
        for (var round = 0; round < 4; round++)
        {
            Burst();
            w.Step(90); // warm up: the JIT, the pools and the pairs' tables grow to the burst's size
        }

        var awake = 0;
        var allocated = AllocationMeter.BytesOf(() =>
        {
            for (var round = 0; round < 3; round++)
            {
                Burst();
                for (var frame = 0; frame < 90; frame++)
                {
                    w.Step();
                    if (frame == 45)
                        foreach (var c in cases)
                            awake += c.IsSleeping ? 0 : 1;
                }
            }
        });
        Assert.Equal(0, allocated);
        // The stretch measured is one of bodies awake on the ground, not asleep.
        Assert.True(awake > cases.Length * 3 / 2, $"{awake} awake");
    }
    [Fact]
    public void Ground_streamed_under_bodies_spread_wider_than_ever_before_allocates_nothing()
    {
        using var w = new TestWorld();
        var data = PhysicsFixture.Hills();
        w.Ground(data);
        // Too large for the ground's own contacts, so the ground is streamed to them as triangles; small
        // enough that each touches no more triangles than a body has room for.
        var crates = new RigidBody[6];
        for (var i = 0; i < crates.Length; i++)
            crates[i] = w.Box("Crate", new Vector3(0f, 10f, 0f), new Vector3(0.8f, 0.8f, 0.8f)).Dynamic();
        void Place(float spacing)
        {
            for (var i = 0; i < crates.Length; i++)
            {
                var x = (i % 3 - 1f) * spacing;
                var z = (i / 3 - 0.5f) * spacing;
                crates[i].Transform.SetPositionAndRotation(new Vector3(x, data.HeightAt(x, z) + 1.5f, z), Quaternion.Identity);
                crates[i].Velocity = Vector3.Zero;
            }
        }
        for (var round = 0; round < 4; round++)
        {
            Place(1.3f); // huddled: a few cells of ground at once
            w.Step(60);
        }

        // Spread over the hills, they need several times the cells ever needed before.
        var allocated = AllocationMeter.BytesOf(() =>
        {
            Place(7f);
            w.Step(60);
        });
        Assert.Equal(0, allocated);
    }
}
