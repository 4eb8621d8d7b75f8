using System.Collections;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Core;

public class AllocationTests
{
    private sealed class Busy : Behaviour
    {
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

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
