/*
 * Checks when trigger callbacks arrive, on which objects and in what order. TriggerLog writes them
 * into a journal that both sides of a pair can share, so one list shows the order across objects.
 * Tests move or remove a collider, advance the world with FixedSteps or StepSeconds, then compare
 * the journal, which some clear between phases. Thrower and Busybody stand for handlers that fail
 * or that change the world while callbacks are being delivered.
 */
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Engine.Tests.Dynamics;

public class TriggerTests
{
    /// <summary>Notes every trigger callback as "Owner.Enter(Other)".</summary>
    private sealed class TriggerLog : Behaviour, ITriggerHandler
    {
        /// <summary>
        /// Tests replace this list right after adding the component, before the first step; a log
        /// left with its own list would record out of the test's sight.
        /// </summary>
        public List<string> Journal = [];

        public void OnTriggerEnter(Collider other) => Journal.Add($"{Name}.Enter({other.Name})");

        public void OnTriggerStay(Collider other) => Journal.Add($"{Name}.Stay({other.Name})");

        public void OnTriggerExit(Collider other) => Journal.Add($"{Name}.Exit({other.Name})");
    }

    /// <summary>A pick-up zone (static trigger) and a walker (kinematic body with a capsule) sharing one journal.</summary>
    private static (TestWorld W, BoxCollider Zone, CapsuleCollider Walker, List<string> Journal) PickUpScene()
    {
        // The world is handed over undisposed, so the caller owns it. Callers bind it to a second
        // variable with using, because a deconstructed variable cannot carry that keyword.
        var w = new TestWorld();
        var journal = new List<string>();
        var zone = w.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        zone.IsTrigger = true;
        zone.SceneObject.AddComponent<TriggerLog>().Journal = journal;
        var walker = w.World.CreateObject("Walker");
        // Five units out, the walker starts clear of the zone, which reaches only 1 unit from its
        // centre. A test brings about the contact by moving it.
        walker.Transform.Position = new Vector3(-5f, 0f, 0f);
        var capsule = walker.AddComponent<CapsuleCollider>();
        // The body is what makes the pair report, as two static colliders stay silent. Kinematic
        // means it goes only where the test puts it.
        walker.AddComponent<RigidBody>().IsKinematic = true;
        walker.AddComponent<TriggerLog>().Journal = journal;
        return (w, zone, capsule, journal);
    }

    /// <summary>
    /// The exact journals below count on one round of callbacks for each step of 0.02 seconds, so
    /// this length must match the physics step.
    /// </summary>
    private static void FixedSteps(TestWorld w, int steps)
    {
        for (var i = 0; i < steps; i++)
            w.World.Step(0.02f);
    }

    [Fact]
    public void Enter_stay_and_exit_reach_both_objects()
    {
        var (w, _, walker, journal) = PickUpScene();
        using var _w = w;
        FixedSteps(w, 2);
        Assert.Empty(journal);

        walker.Transform.Position = new Vector3(0.5f, 0f, 0f);
        FixedSteps(w, 1);
        // The order is part of the check: the zone's handler is called before the walker's.
        Assert.Equal(["Zone.Enter(Walker)", "Walker.Enter(Zone)"], journal);
        journal.Clear();
        FixedSteps(w, 2);
        // Two steps give two rounds of stays, and a pair that remains in contact does not enter
        // again.
        Assert.Equal(["Zone.Stay(Walker)", "Walker.Stay(Zone)", "Zone.Stay(Walker)", "Walker.Stay(Zone)"], journal);
        journal.Clear();

        walker.Transform.Position = new Vector3(5f, 0f, 0f);
        FixedSteps(w, 2);
        // Two steps pass but only one exit per side is expected, so the second step must add
        // nothing.
        Assert.Equal(["Zone.Exit(Walker)", "Walker.Exit(Zone)"], journal);
        Assert.Equal(0, w.PhysicsOf().TriggerContactCount);
    }

    /// <summary>
    /// What counts is whether the object with the log survives. Losing only its collider leaves the
    /// walker able to hear its own exit, while a destroyed walker or a deactivated zone drops out
    /// of the expected list.
    /// </summary>
    public static TheoryData<string, string[]> Endings => new()
    {
        // how the pair ends, the exits expected (a side whose object is gone hears nothing)
        { "destroy walker", ["Zone.Exit(Walker)"] },
        { "destroy collider", ["Zone.Exit(Walker)", "Walker.Exit(Zone)"] },
        { "disable collider", ["Zone.Exit(Walker)", "Walker.Exit(Zone)"] },
        { "deactivate zone", ["Walker.Exit(Zone)"] },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_destroyed_or_disabled_collider_reports_exit(string ending, string[] expected)
    {
        var (w, zone, walker, journal) = PickUpScene();
        using var _w = w;
        walker.Transform.Position = Vector3.Zero;
        // The pair has to be in contact first, or there would be no exit to report; the enter
        // entries are then cleared away.
        FixedSteps(w, 1);
        journal.Clear();

        switch (ending)
        {
            case "destroy walker":
                w.World.Destroy(walker.SceneObject);
                break;
            case "destroy collider":
                // Destroys the component alone. The walker object lives on with its log, unlike in
                // the case above.
                w.World.Destroy(walker);
                break;
            case "disable collider":
                walker.Enabled = false;
                break;
            // Serves the "deactivate zone" row, and would also catch an ending whose name matches
            // no case.
            default:
                zone.SceneObject.SetActive(false);
                break;
        }
        FixedSteps(w, 3);
        // Destruction waits for the end of the frame, so one more stay may come first; nothing after the exit.
        var firstExit = journal.FindIndex(e => e.Contains("Exit"));
        Assert.True(firstExit >= 0, string.Join(", ", journal));
        Assert.Equal(expected, journal.Skip(firstExit).ToArray());
        Assert.Equal(0, w.PhysicsOf().TriggerContactCount);
    }

    [Fact]
    public void Triggers_never_push_and_static_pairs_stay_silent()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        // The zone spans heights 0 to 2, so the ball dropped from 5 starts outside, enters on the
        // way down and comes to rest within it.
        var zone = w.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        zone.IsTrigger = true;
        zone.SceneObject.AddComponent<TriggerLog>().Journal = journal;
        // A static box inside the zone: two static colliders never report.
        w.Box("Rock", new Vector3(1f, 1f, 1f), new Vector3(0.5f, 0.5f, 0.5f));
        var ball = w.Ball("Ball", new Vector3(0f, 5f, 0f), 0.25f);
        ball.Dynamic();
        w.Floor();
        w.StepSeconds(3f);
        // The ball fell through the trigger untouched and rests on the floor inside it.
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Equal("Zone.Enter(Ball)", journal[0]);
        Assert.DoesNotContain(journal, e => e.Contains("Rock"));
        // A ball at rest must still be reported as staying, so the pair has to outlast its motion.
        Assert.Contains("Zone.Stay(Ball)", journal);
    }

    [Fact]
    public void A_trigger_on_a_child_reports_to_the_body_object_too()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var player = w.World.CreateObject("Player");
        player.AddComponent<RigidBody>().IsKinematic = true;
        // The log sits on the parent with the body, while the trigger sits on a child without a
        // handler. An entry can thus appear only if the callback is passed to the body's object.
        player.AddComponent<TriggerLog>().Journal = journal;
        var reach = w.World.CreateObject("Reach", player.Transform);
        var sensor = reach.AddComponent<SphereCollider>();
        sensor.Radius = 1.5f;
        sensor.IsTrigger = true;
        // The rifle spans x from 0.6 to 1.4, within the sensor's radius of 1.5. It has no handler
        // of its own, hence the single entry.
        var item = w.Box("Rifle", new Vector3(1f, 0f, 0f), new Vector3(0.8f, 0.2f, 0.2f), layer: 8);
        FixedSteps(w, 1);
        Assert.Equal(["Player.Enter(Rifle)"], journal);
        Assert.Same(player.GetComponent<RigidBody>(), sensor.AttachedRigidBody);
        _ = item;
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var (w, _, walker, journal) = PickUpScene();
        using var _w = w;
        // Added after the walker's TriggerLog, so one object holds both a recording handler and a
        // throwing one.
        walker.SceneObject.AddComponent<Thrower>();
        walker.Transform.Position = Vector3.Zero;
        FixedSteps(w, 1);
        Assert.Contains("Zone.Enter(Walker)", journal);
        Assert.Contains("Walker.Enter(Zone)", journal);
        // The exception must not escape from the step; its message ends up in the world's log.
        Assert.Contains(w.Log.Entries, e => e.Text.Contains("trigger went wrong"));
    }

    /// <summary>
    /// Implements only the enter callback, which compiles because the interface supplies default
    /// bodies for the other two.
    /// </summary>
    private sealed class Thrower : Behaviour, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("trigger went wrong");
    }

    /// <summary>On entering, makes a new collider, casts a ray and destroys what it touched, as a pick-up might.</summary>
    private sealed class Busybody : Behaviour, ITriggerHandler
    {
        public int Entered;
        public bool RayHit;

        /// <summary>
        /// Runs while physics is still delivering callbacks, so the collider list changes under it:
        /// one is added, queried in the same call, and the other party is removed at once by
        /// DestroyImmediate without waiting for the frame to end.
        /// </summary>
        public void OnTriggerEnter(Collider other)
        {
            Entered++;
            var marker = World.CreateObject("Marker");
            marker.Transform.Position = new Vector3(0f, 0f, 8f);
            marker.AddComponent<BoxCollider>();
            // The ray starts at z = 5, beyond the zone, and heads for the marker at 8. A hit shows
            // that a collider made moments earlier can already be queried.
            RayHit = Physics.Of(World).Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitZ, 10f);
            World.DestroyImmediate(other.SceneObject);
        }
    }

    [Fact]
    public void Callbacks_may_make_query_and_destroy_colliders()
    {
        var (w, zone, walker, journal) = PickUpScene();
        using var _w = w;
        var busy = zone.SceneObject.AddComponent<Busybody>();
        walker.Transform.Position = Vector3.Zero;
        // Further steps follow the destruction to show that the dead walker neither enters again
        // nor leaves a contact or an error behind.
        FixedSteps(w, 3);
        Assert.Equal(1, busy.Entered);
        Assert.True(busy.RayHit);
        Assert.True(walker.IsDestroyed);
        Assert.Contains("Zone.Enter(Walker)", journal);
        Assert.Equal(0, w.PhysicsOf().TriggerContactCount);
        Assert.DoesNotContain(w.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
