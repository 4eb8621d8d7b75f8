using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Engine.Tests.Dynamics;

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

        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(walkers.Sum(x => x.Hits) > 0);
    }
}
