/*
 * Checks that a destroyed copy of a template goes into a pool and comes back from it just as a
 * newly made copy would be. The usual path is to instantiate, alter or wear the copy, destroy it,
 * step a frame so that it can be reused, and instantiate twice: the first call takes the pooled
 * copy, the second builds a new one, and CopyComparer looks for differences. Other tests change
 * the copy or its template so that reuse must be refused. The last one measures that reuse
 * allocates no memory.
 */
using System.Collections;
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Engine.Tests.Core;

/// <summary>
/// xUnit runs the tests of one collection one after another. The static journal relies on that, as
/// every Walker in the class writes to the same list.
/// </summary>
[Collection(AllocationMeter.Alone)]
public class PoolTests
{
    [Serializable]
    public class Gait
    {
        public float Stride = 0.7f;
        public List<int> Beats = [1, 3];
    }

    /// <summary>
    /// Run-time state without the serializable mark. Walker keeps it privately, so it belongs to
    /// one life and must not show in the next.
    /// </summary>
    private sealed class Plan
    {
        public int Step;
        public readonly List<Vector3> Corners = [];
    }

    /// <summary>A behaviour with designer data, run-time state of every kind, a routine and a journal.</summary>
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// Shared by all walkers and kept from test to test, so a test clears it before the stretch
        /// it wants to compare.
        /// </summary>
        public static readonly List<string> Journal = [];
        /// <summary>
        /// One wait object serves every walker and every pass, so the progress of a wait cannot be
        /// told from this object alone.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.5f);

        /// <summary>
        /// Designer data that the routine also raises, so by the end of a life it no longer matches
        /// the template and has to be put back.
        /// </summary>
        public int Speed = 2;
        public Gait Gait = new();
        public List<Transform> Feet = [];
        public List<Transform> Hands = [];
        public Transform? Outside;
        [SerializeField] private string _call = "walker";

        private int _steps;
        private bool _tired;
        private Vector3 _heading = Vector3.UnitZ;
        private Transform? _seen;
        /// <summary>
        /// This and the other readonly fields are given their objects once, when the component is
        /// constructed, so what a life leaves in them has to be undone before the next.
        /// </summary>
        private readonly List<int> _history = [];
        private readonly Dictionary<int, float> _memory = [];
        private readonly float[] _buffer = new float[4];
        private readonly Plan _plan = new();
        private Action? _onStep;
        public event Action? Stepped;

        public string Call => _call;

        public bool Tired => _tired;

        public bool HasStepListeners => Stepped != null;

        /// <summary>
        /// Takes the name at the moment of the call, so renaming an object changes the prefix of
        /// its later entries. The tests use this to tell lives and copies apart.
        /// </summary>
        private void Note(string what) => Journal.Add($"{SceneObject.Name}:{what}");

        protected override void Awake()
        {
            Note("Awake");
            // The delegate closes over this component and is made anew at each Awake, so it is
            // state that the waking itself sets up.
            _onStep = () => _steps++;
        }

        protected override void OnEnable() => Note("OnEnable");

        protected override void Start()
        {
            Note("Start");
            StartRoutine(Walk());
        }

        protected override void Update() => Note("Update");

        protected override void OnDisable() => Note("OnDisable");

        protected override void OnDestroy() => Note("OnDestroy");

        /// <summary>Changes everything a life can change, half of it before a pause.</summary>
        public void Wear(Transform seen)
        {
            _tired = true;
            _heading = -Vector3.UnitX;
            _seen = seen;
            _history.Add(7);
            _memory[3] = 1f;
            _buffer[2] = 9f;
            _plan.Step = 5;
            _plan.Corners.Add(Vector3.One);
            Speed = 11;
            Gait.Stride = 3f;
            Gait.Beats.Add(9);
            Feet.RemoveAt(0);
            Stepped += () => { };
        }

        /// <summary>
        /// Each pass notes a step, adds to both counters and waits 0.5 s of game time. A life can
        /// end at the wait, so the next life must begin a new routine instead of resuming this one.
        /// </summary>
        private IEnumerator Walk()
        {
            while (true)
            {
                Note("step");
                _onStep?.Invoke();
                Speed++;
                yield return Pause;
                Note("stride");
            }
        }
    }

    /// <summary>
    /// Builds a Walker root with two children, Left and Right, and a second Walker on Toe below
    /// Right. References from the root lead into the tree, and the Feet and Hands lists share a
    /// target but not a list.
    /// </summary>
    private static SceneObject Template(World world)
    {
        var template = world.CreateTemplate("Walker");
        template.Tag = "Enemy";
        template.Layer = 5;
        var walker = template.AddComponent<Walker>();
        var left = world.CreateObject("Left", template.Transform);
        left.Transform.LocalPosition = new Vector3(-0.2f, 0f, 0f);
        var right = world.CreateObject("Right", template.Transform);
        // Right is inactive, so the walker on Toe stays asleep in every new copy. That is why a
        // fresh copy's journal holds the root's entries only.
        right.SetActive(false);
        world.CreateObject("Toe", right.Transform).AddComponent<Walker>();
        walker.Feet = [left.Transform, right.Transform];
        walker.Hands = [left.Transform];
        return template;
    }

    /// <summary>
    /// The ways the first life can end; each leaves different things unfinished, such as a running
    /// routine or timed destroys still waiting.
    /// </summary>
    public enum Death
    {
        AtEndOfFrame,
        MidRoutine,
        Immediately,
        WithTimedDestroyStillDue,
        WhileInactive,
    }

    [Theory]
    [InlineData(Death.AtEndOfFrame)]
    [InlineData(Death.MidRoutine)]
    [InlineData(Death.Immediately)]
    [InlineData(Death.WithTimedDestroyStillDue)]
    [InlineData(Death.WhileInactive)]
    public void A_pooled_copy_starts_exactly_as_a_fresh_copy_would(Death death)
    {
        using var t = new TestWorld();
        var world = t.World;
        var template = Template(world);
        var outside = world.CreateObject("Outside").Transform;
        template.GetComponent<Walker>()!.Outside = outside;

        var first = world.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        // Name, tag, a child's position and a child's active state are changed too, as the pool
        // must restore the objects as well as their components. Activating Right also wakes the
        // walker on Toe.
        first.Name = "Renamed";
        first.Tag = "Untagged";
        first.Transform.Find("Left")!.LocalPosition = new Vector3(5, 5, 5);
        first.Transform.Find("Right")!.SceneObject.SetActive(true);
        // Two frames let Start run and the routine begin before the copy is worn.
        t.Step(2);
        first.GetComponent<Walker>()!.Wear(outside);
        switch (death)
        {
            case Death.AtEndOfFrame:
                world.Destroy(first);
                break;
            case Death.MidRoutine:
                t.Step(20); // into its second pause, with the routine's own state half way
                world.Destroy(first);
                break;
            case Death.Immediately:
                world.DestroyImmediate(first);
                break;
            case Death.WithTimedDestroyStillDue:
                // Both timed destroys are still due when the immediate one ends this life. Unless
                // they are forgotten, they would strike the same object in its next life.
                world.Destroy(first, 2f);
                world.Destroy(first.GetComponent<Walker>(), 2f);
                world.DestroyImmediate(first);
                break;
            case Death.WhileInactive:
                // Deactivation has already run OnDisable, so this life ends from the inactive
                // state, and the next must still wake as an active copy.
                first.SetActive(false);
                world.Destroy(first);
                break;
        }
        // A copy can be reused only after the frame in which it was destroyed, so this step comes
        // before the pool is counted.
        t.Step();
        Assert.Equal(1, world.PooledCount(template));

        Walker.Journal.Clear();
        var pooled = world.Instantiate(template, new Vector3(2, 0, 0), Quaternion.Identity);
        var pooledJournal = Walker.Journal.ToList();
        Walker.Journal.Clear();
        // The pool held one copy and the call before took it, so this one has to be built. Using
        // the same position leaves no expected difference between the two.
        var fresh = world.Instantiate(template, new Vector3(2, 0, 0), Quaternion.Identity);
        var freshJournal = Walker.Journal.ToList();

        Assert.Same(first, pooled);
        Assert.NotSame(first, fresh);
        Assert.True(pooled == first, "the copy lives again");
        Assert.Empty(CopyComparer.Differences(pooled, fresh));
        // Waking must look the same from outside: the reused copy gets Awake again, although its
        // component instances have been awake before.
        Assert.Equal(freshJournal, pooledJournal);
        Assert.Equal(["Walker:Awake", "Walker:OnEnable"], pooledJournal);

        // Both go on alike: the same callbacks, frames and routine steps, and no timed destroy of the
        // old life reaches the new one.
        pooled.Name = fresh.Name = "Twin";
        Walker.Journal.Clear();
        // 150 frames make 2.5 s, which takes both twins past the 2 s at which the old timed
        // destroys were due.
        t.Step(150);
        Assert.True(pooled, "a timed destroy meant for the last life spared this one");
        Assert.Empty(CopyComparer.Differences(pooled, fresh));
        var lines = Walker.Journal.GroupBy(l => l).ToDictionary(g => g.Key, g => g.Count());
        // Both roots now write under one name, one Update a frame each, so 300 lines in all.
        Assert.Equal(2 * 150, lines["Twin:Update"]);
        Assert.Equal(2, lines["Twin:Start"]);
        // Two routines that advance together leave an even number of lines.
        Assert.Equal(0, lines["Twin:step"] % 2);
    }

    [Fact]
    public void A_destroyed_copy_is_not_a_live_object_until_instantiated_again_and_not_within_its_frame()
    {
        using var t = new TestWorld();
        var world = t.World;
        var template = Template(world);
        var first = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var walker = first.GetComponent<Walker>();
        world.DestroyImmediate(first);

        Assert.True(first == null);
        Assert.True(walker == null);
        // Asked for in the frame of the destruction, the pool must not hand the copy out, so a
        // second one is built.
        var sameFrame = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, sameFrame);
        t.Step();
        Assert.True(first == null, "still gone a frame later, while it waits in the pool");
        // Only now is the first copy handed out; the step between has made it available, and until
        // this call it still compares equal to null.
        Assert.Same(first, world.Instantiate(template, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_copy_whose_two_lists_came_to_be_one_starts_again_with_a_list_in_each()
    {
        using var t = new TestWorld();
        var world = t.World;
        var template = Template(world);
        var first = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var walker = first.GetComponent<Walker>()!;
        walker.Hands = walker.Feet; // both lists the copy was given, one of them now in two fields
        world.Destroy(first);
        t.Step();

        var pooled = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var fresh = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, pooled);
        Assert.Empty(CopyComparer.Differences(pooled, fresh));
        // The component is the same instance as in the first life, so its fields can be read
        // through the old reference. Filling one shared list for both fields would leave Feet and
        // Hands with the same contents.
        Assert.NotSame(walker.Feet, walker.Hands);
        Assert.Equal(2, walker.Feet.Count);
    }

    /// <summary>
    /// Changes to a copy's own structure, which a reset of field values could not undo.
    /// </summary>
    public enum Alteration
    {
        ComponentAdded,
        ComponentDestroyed,
        ChildDestroyed,
        ChildTakenAway,
    }

    [Theory]
    [InlineData(Alteration.ComponentAdded)]
    [InlineData(Alteration.ComponentDestroyed)]
    [InlineData(Alteration.ChildDestroyed)]
    [InlineData(Alteration.ChildTakenAway)]
    public void A_copy_whose_make_up_changed_during_its_life_is_not_reused(Alteration alteration)
    {
        using var t = new TestWorld();
        var world = t.World;
        var template = Template(world);
        var first = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var right = first.Transform.Find("Right")!;
        switch (alteration)
        {
            case Alteration.ComponentAdded:
                // Made on a child and not on the root, so a check of the root alone would miss it.
                right.SceneObject.AddComponent<Walker>();
                break;
            case Alteration.ComponentDestroyed:
                world.DestroyImmediate(first.GetComponent<Walker>());
                break;
            case Alteration.ChildDestroyed:
                world.DestroyImmediate(right.SceneObject);
                break;
            case Alteration.ChildTakenAway:
                // The child lives on at the top of the scene, so the copy is destroyed without it
                // and its tree is no longer complete.
                right.SetParent(null);
                break;
        }
        world.DestroyImmediate(first);
        t.Step();

        // The copy was turned away when it died, not when the next one was asked for: the pool
        // stays empty.
        Assert.Equal(0, world.PooledCount(template));
        var next = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, next);
        Assert.Empty(CopyComparer.Differences(next, world.Instantiate(template, Vector3.Zero, Quaternion.Identity)));
    }

    [Fact]
    public void A_pooled_copy_inside_another_tree_goes_back_to_its_own_pool_and_the_outer_one_to_its()
    {
        using var t = new TestWorld();
        var world = t.World;
        var walkerTemplate = Template(world);
        var holeTemplate = world.CreateTemplate("Hole");
        var walker = world.Instantiate(walkerTemplate, Vector3.Zero, Quaternion.Identity);
        // The hole is placed under a child of the walker, so destroying the walker takes it down
        // too, although it came from another template.
        var hole = world.Instantiate(holeTemplate, Vector3.Zero, Quaternion.Identity, walker.Transform.Find("Left"));
        world.Destroy(walker);
        t.Step(2);

        Assert.Equal(1, world.PooledCount(walkerTemplate));
        Assert.Equal(1, world.PooledCount(holeTemplate));
        var again = world.Instantiate(walkerTemplate, Vector3.Zero, Quaternion.Identity);
        Assert.Same(walker, again);
        // The walker must come back without the hole; otherwise one object would belong to two
        // pooled copies at once.
        Assert.Equal(0, again.Transform.Find("Left")!.ChildCount);
        var holeAgain = world.Instantiate(holeTemplate, Vector3.One, Quaternion.Identity);
        Assert.Same(hole, holeAgain);
        // The old parent must be forgotten too. As the hole is now a root, the position asked for
        // is its position in the world.
        Assert.Null(holeAgain.Transform.Parent);
        Assert.Equal(Vector3.One, holeAgain.Transform.Position);
    }

    /// <summary>
    /// Changes made to the template while a copy of its earlier shape waits in the pool.
    /// </summary>
    public enum TemplateEdit
    {
        ChildAdded,
        ComponentAdded,
        ChildDestroyed,
        ComponentDestroyed,
        ChildMovedAway,
    }

    [Theory]
    [InlineData(TemplateEdit.ChildAdded)]
    [InlineData(TemplateEdit.ComponentAdded)]
    [InlineData(TemplateEdit.ChildDestroyed)]
    [InlineData(TemplateEdit.ComponentDestroyed)]
    [InlineData(TemplateEdit.ChildMovedAway)]
    public void Copies_of_a_template_changed_since_they_were_made_are_let_go(TemplateEdit edit)
    {
        using var t = new TestWorld();
        var world = t.World;
        var template = Template(world);
        var first = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // The copy must be in the pool before the edit, so that the pool holds one that no longer
        // matches the template.
        world.DestroyImmediate(first);
        t.Step();
        var right = template.Transform.Find("Right")!;
        switch (edit)
        {
            case TemplateEdit.ChildAdded:
                world.CreateObject("Tail", template.Transform);
                break;
            case TemplateEdit.ComponentAdded:
                right.SceneObject.AddComponent<Quiet>();
                break;
            case TemplateEdit.ChildDestroyed:
                world.DestroyImmediate(right.SceneObject);
                break;
            case TemplateEdit.ComponentDestroyed:
                world.DestroyImmediate(right.Find("Toe")!.SceneObject.GetComponent<Walker>());
                break;
            case TemplateEdit.ChildMovedAway:
                // The numbers of objects and components stay the same and only the shape of the
                // tree changes, so comparing totals would not notice this edit.
                right.SetParent(template.Transform.Find("Left"));
                break;
        }

        var next = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, next);
        Assert.Empty(CopyComparer.Differences(next, world.Instantiate(template, Vector3.Zero, Quaternion.Identity)));
    }

    [Fact]
    public void Prewarmed_copies_wake_only_when_instantiated()
    {
        using var t = new TestWorld();
        var world = t.World;
        var template = Template(world);
        // Building the template and earlier tests may have left entries, and the check below needs
        // a journal that only the prewarmed copies could write to.
        Walker.Journal.Clear();
        world.Prewarm(template, 3);
        t.Step();

        Assert.Equal(3, world.PooledCount(template));
        // The copies exist and a frame has passed, yet none has had a callback: they count as
        // pooled, not as living.
        Assert.Empty(Walker.Journal);
        var copy = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(2, world.PooledCount(template));
        Assert.Empty(CopyComparer.Differences(copy, world.Instantiate(template, Vector3.Zero, Quaternion.Identity)));
    }

    /// <summary>
    /// Does its work without a journal, since building those strings would allocate in every frame
    /// and hide what the pool itself costs.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
        public Gait Gait = new();
        public List<Transform> Feet = [];
        private readonly List<int> _history = [];
        private int _frames;

        protected override void Update()
        {
            _frames++;
            // The cap keeps the list from growing without end, so its storage stops being enlarged
            // after a few frames.
            if (_history.Count < 8)
                _history.Add(_frames);
        }
    }

    [Fact]
    public void Reusing_a_copy_and_destroying_it_again_allocates_nothing_once_warm()
    {
        using var t = new TestWorld();
        var world = t.World;
        var template = world.CreateTemplate("Quiet");
        var quiet = template.AddComponent<Quiet>();
        quiet.Feet = [world.CreateObject("Foot", template.Transform).Transform];
        // The warm-up rounds take the one-time costs, such as building the copy and growing lists,
        // out of the measurement.
        for (var round = 0; round < 3; round++)
        {
            world.Destroy(world.Instantiate(template, Vector3.Zero, Quaternion.Identity));
            t.Step(2);
        }

        // The delegate and what it captures are created before BytesOf is called, so they are not
        // part of the work being measured.
        var measured = AllocationMeter.BytesOf(() =>
        {
            for (var round = 0; round < 20; round++)
            {
                // The position differs in each round, so a new pose is set every time. Twenty
                // rounds turn even a small allocation per life into a total that cannot pass for
                // zero.
                world.Destroy(world.Instantiate(template, new Vector3(round, 0, 0), Quaternion.Identity));
                // Steps past the frame of the destruction, so the next round finds the copy in the
                // pool and does not build another.
                t.Step(2);
            }
        });
        Assert.Equal(0, measured);
    }
}
