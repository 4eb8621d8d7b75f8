/*
 * Checks that a paused world holds game time, and all that waits on it, while behaviours marked
 * RunWhilePaused keep getting their frames. Two identical Counters differ only in that mark, so
 * the same steps show both sides. The other tests follow a timed destroy and a falling body
 * through a pause, and check that copies take the mark over.
 */
using System.Collections;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Ridgeline.Engine.Tests.Core;

public class PauseTests
{
    /// <summary>
    /// Counts each kind of call separately, so a comparison of the counts shows which kind went on
    /// during a pause.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Updates;
        public int FixedUpdates;
        public int LateUpdates;
        public int RoutineSteps;
        public int Invoked;

        protected override void Start()
        {
            StartRoutine(EveryFrame());
            StartRoutine(EverySecond());
            InvokeRepeating("tick", () => Invoked++, 0.5f, 0.5f);
        }

        protected override void Update() => Updates++;

        protected override void FixedUpdate() => FixedUpdates++;

        protected override void LateUpdate() => LateUpdates++;

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }

        private IEnumerator EverySecond()
        {
            var wait = new WaitForSeconds(1f);
            while (true)
            {
                yield return wait;
                // The large addend sets this routine apart from the one that adds 1 a frame. Were
                // its wait to run during the 600 paused frames, which make 10 s, the total would
                // be thousands too high.
                RoutineSteps += 1000;
            }
        }
    }

    private static (World, Counter Game, Counter Menu) Make()
    {
        var world = new World();
        var game = world.CreateObject("game").AddComponent<Counter>();
        var menu = world.CreateObject("menu").AddComponent<Counter>();
        menu.RunWhilePaused = true;
        // This first frame runs Start, so the routines and the repeating call are already in place
        // when a test pauses the world.
        world.Step(0.02f);
        return (world, game, menu);
    }

    [Fact]
    public void Paused_frames_hold_game_time_and_every_call_of_the_game_while_the_menu_keeps_all_of_its_own()
    {
        var (world, game, menu) = Make();
        world.Step(1f / 60f);
        world.Time.Paused = true;
        // The figures are taken after the pause is set and before any paused frame, so they must
        // hold exactly, with no tolerance.
        var time = world.Time.TimeAsDouble;
        var before = (game.Updates, game.FixedUpdates, game.LateUpdates, game.RoutineSteps, game.Invoked);
        var menuUpdates = menu.Updates;
        var menuSteps = menu.RoutineSteps;
        var real = world.Time.RealtimeSinceStartup;

        for (var i = 0; i < 600; i++)
            world.Step(1f / 60f);

        Assert.Equal(time, world.Time.TimeAsDouble);
        Assert.Equal(0f, world.Time.DeltaTime);
        Assert.Equal(before, (game.Updates, game.FixedUpdates, game.LateUpdates, game.RoutineSteps, game.Invoked));
        Assert.Equal(menuUpdates + 600, menu.Updates);
        // Its next-frame routine goes on; its wait in game time does not.
        Assert.Equal(menuSteps + 600, menu.RoutineSteps);
        // Real time goes on through the pause: 600 frames of 1/60 s make 10 s.
        Assert.Equal(real + 10f, world.Time.RealtimeSinceStartup, 2);

        world.Time.Paused = false;
        world.Step(1f / 60f);
        // Game time takes up where it stopped and grows by one frame only; the 10 s of pause are
        // not caught up.
        Assert.Equal(time + 1.0 / 60.0, world.Time.TimeAsDouble, 6);
        Assert.Equal(before.Updates + 1, game.Updates);
        Assert.Equal(before.RoutineSteps + 1, game.RoutineSteps);
    }

    [Fact]
    public void A_delayed_destroy_and_a_falling_body_wait_out_the_pause()
    {
        var world = new World();
        Ridgeline.Engine.Dynamics.Physics.Of(world);
        var doomed = world.CreateObject("doomed");
        world.Destroy(doomed, 0.5f);
        var ball = world.CreateObject("ball");
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<RigidBody>();
        ball.Transform.Position = new System.Numerics.Vector3(0f, 10f, 0f);
        // Only 0.02 s of the 0.5 s delay passes before the pause. The paused frames add up to 10
        // s, so a delay counted in real time would run out during them.
        world.Step(0.02f);
        world.Time.Paused = true;
        var y = ball.Transform.Position.Y;
        for (var i = 0; i < 600; i++)
            world.Step(1f / 60f);
        Assert.False(doomed.IsDestroyed);
        Assert.Equal(y, ball.Transform.Position.Y);

        world.Time.Paused = false;
        // 40 frames make about 0.67 s, more than the rest of the delay, and time enough for the
        // ball to fall.
        for (var i = 0; i < 40; i++)
            world.Step(1f / 60f);
        Assert.True(doomed.IsDestroyed);
        Assert.True(ball.Transform.Position.Y < y);
    }

    [Fact]
    public void A_copy_keeps_running_while_paused_when_its_template_did()
    {
        var world = new World();
        var template = world.CreateObject("t");
        // The mark is set on a component and not on the object, so it has to be copied along with
        // the component's own state.
        template.AddComponent<Counter>().RunWhilePaused = true;
        var copy = world.Instantiate(template, default, System.Numerics.Quaternion.Identity);
        Assert.True(copy.GetComponent<Counter>()!.RunWhilePaused);
    }
}
