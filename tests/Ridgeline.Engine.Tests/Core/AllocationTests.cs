/*
 * Measures the managed memory that steady frames allocate and requires exactly zero. One test runs
 * a thousand behaviours with updates and waiting routines; the other hides and shows a small
 * object tree every frame and also counts the enable notifications. Both warm the world up first
 * and then measure 100 steps through AllocationMeter.
 */
using System.Collections;
using Ridgeline.Engine.Core;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Engine.Tests.Core;

[Collection(AllocationMeter.Alone)]
public class AllocationTests
{
    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// One shared instance, so that resuming Loop creates no new wait object that would be
        /// counted.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.25f);
        public float Sum;

        protected override void Update() => Sum += Time.DeltaTime;

        protected override void LateUpdate() => Sum -= 0.5f * Time.DeltaTime;

        public IEnumerator Loop()
        {
            while (true)
                yield return Wait;
        }
    }

    [Fact]
    public void Steady_frames_of_a_thousand_behaviours_and_waiting_routines_allocate_nothing()
    {
        using var t = new TestWorld();
        for (var i = 0; i < 1000; i++)
        {
            var b = t.World.CreateObject("B").AddComponent<Busy>();
            b.StartRoutine(b.Loop());
        }
        t.Step(30); // warm up: starts, first resumes, JIT

        // 100 steps of 1/60 s are about 1.7 s, so every 0.25 s wait runs out several times while
        // being measured.
        var allocated = AllocationMeter.BytesOf(() =>
        {
            t.Step(100);
        });
        Assert.Equal(0, allocated);
    }

    private sealed class Blinker : Behaviour
    {
        public SceneObject? Target;

        protected override void Update() => Target!.SetActive(!Target.ActiveSelf);
    }

    private sealed class Watched : Behaviour
    {
        public int Enables;

        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void Hiding_and_showing_an_object_every_frame_allocates_nothing_and_still_notifies_its_tree()
    {
        using var t = new TestWorld();
        var bar = t.World.CreateObject("Bar");
        var fill = t.World.CreateObject("Fill", bar.Transform);
        var watched = fill.AddComponent<Watched>();
        bar.AddComponent<Watched>();
        // The blinker sits outside the tree it hides; under the bar it would stop updating after
        // the first hide.
        t.World.CreateObject("Blinker").AddComponent<Blinker>().Target = bar;
        t.Step(30);

        var allocated = AllocationMeter.BytesOf(() =>
        {
            t.Step(100);
        });

        Assert.Equal(0, allocated);
        // 30 + 100 steps make 130 toggles, and the first one hides, so 65 of them show.
        Assert.Equal(1 + 65, watched.Enables); // created active, then shown on every other frame
    }
}
