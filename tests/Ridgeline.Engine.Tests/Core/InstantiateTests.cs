/*
 * Checks what Instantiate carries over from a template or a live object, and what it leaves
 * behind. Brain holds one field for each case the copying must decide: references inside and
 * outside the copied tree, a shared asset, a serializable record, lists, arrays, private state and
 * an event. The tests fill the source, copy it, and compare the two by identity as well as by
 * value. Recorder journals show when a copy wakes and starts.
 */
using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// A plain record rather than an engine object, so each copy must get its own instance, down to
    /// the lists inside it.
    /// </summary>
    [Serializable]
    public class Settings
    {
        public float Speed = 1f;
        public List<int> Steps = [1, 2];
        public List<string> Names = ["a", "b"];
    }

    /// <summary>
    /// An asset is shared: source and copy point to the same instance, unlike the Settings record.
    /// </summary>
    public sealed class Tuning : DataAsset
    {
        public float Value = 3f;
    }

    private sealed class Brain : Behaviour
    {
        public Transform? hand;
        public Transform? outside;
        public Brain? self;
        public Settings settings = new();
        public Tuning? tuning;
        public List<Transform> limbs = [];
        public Transform[] bones = [];
        [SerializeField] private int _designerCount = 4;
        /// <summary>
        /// Private and unmarked, so it counts as run-time state: the template's 9 is not copied and
        /// the copy begins at 0.
        /// </summary>
        private int _runtimeCount;
        public event Action? Hit;

        public int DesignerCount => _designerCount;
        public int RuntimeCount { get => _runtimeCount; set => _runtimeCount = value; }
        public bool HasHitSubscribers => Hit != null;

        public int AwakeCalls;

        protected override void Awake() => AwakeCalls++;
    }

    [Fact]
    public void A_copy_redirects_inner_references_keeps_outer_ones_and_owns_its_records()
    {
        using var t = new TestWorld();
        var scenery = t.World.CreateObject("Scenery").Transform;
        var template = t.World.CreateTemplate("Enemy");
        template.Tag = "Enemy";
        template.Layer = 10;
        var hand = t.World.CreateObject("Hand", template.Transform);
        hand.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        var brain = template.AddComponent<Brain>();
        brain.hand = hand.Transform;
        brain.outside = scenery;
        brain.self = brain;
        brain.tuning = new Tuning();
        brain.limbs.Add(hand.Transform);
        brain.bones = [hand.Transform, scenery];
        brain.settings.Speed = 7f;
        brain.RuntimeCount = 9;
        brain.Hit += () => { };
        // Components on a template do not awaken, so the one Awake counted on the copy further
        // down is the copy's own.
        Assert.Equal(0, brain.AwakeCalls);

        var copy = t.World.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var b = copy.GetComponent<Brain>()!;

        Assert.Equal("Enemy", copy.Tag);
        Assert.Equal(10, copy.Layer);
        Assert.Equal(1, b.AwakeCalls);
        var copiedHand = copy.Transform.GetChild(0);
        Assert.Same(copiedHand, b.hand);
        // The hand keeps its local offset under the copy's new position: (1, 2, 3) + (0.5, 1, 0) =
        // (1.5, 3, 3), with no rotation to turn it.
        Assert.Equal(new Vector3(1.5f, 3, 3), copiedHand.Position);
        Assert.Same(scenery, b.outside);
        Assert.Same(b, b.self);
        Assert.Same(brain.tuning, b.tuning);
        Assert.NotSame(brain.settings, b.settings);
        Assert.Equal(7f, b.settings.Speed);
        Assert.NotSame(brain.settings.Steps, b.settings.Steps);
        Assert.Equal(["a", "b"], b.settings.Names);
        Assert.Same(copiedHand, Assert.Single(b.limbs));
        Assert.NotSame(brain.limbs, b.limbs);
        // The array mixes both kinds of reference, so each element is decided by itself: the hand
        // is redirected, the scenery kept.
        Assert.Equal([copiedHand, scenery], b.bones);
        Assert.Equal(4, b.DesignerCount);
        Assert.Equal(0, b.RuntimeCount);
        Assert.False(b.HasHitSubscribers);

        // A write to the copy's record must not reach the template, which keeps its 7.
        b.settings.Speed = 1f;
        Assert.Equal(7f, brain.settings.Speed);
        // A copy made without a parent becomes the last root of the active scene, although its
        // template is not a scene object.
        Assert.Same(copy, t.World.Scenes.ActiveScene.RootObjects[^1]);
    }

    [Fact]
    public void Copying_a_live_object_gives_an_independent_twin_that_starts_next_frame()
    {
        using var t = new TestWorld();
        var original = t.World.CreateObject("Live");
        var r = original.AddComponent<Recorder>();
        r.Label = "x";
        t.Step();
        // A snapshot, needed because the original's list goes on growing and is later checked to
        // be unchanged by the copying.
        var before = r.Journal.ToList();
        var twin = t.World.Instantiate(original);
        var tr = twin.GetComponent<Recorder>()!;
        // Public lists are designer data: the twin starts from a copy of the original's.
        Assert.Equal([.. before, "x.Awake", "x.OnEnable"], tr.Journal);
        Assert.Equal(before, r.Journal);
        t.Step();
        // Only the tail is compared, since the list opens with the entries taken over from the
        // original. Start shows that the twin begins its own life and does not inherit the
        // original's started state.
        Assert.Equal(["x.Start", "x.Update", "x.LateUpdate"], tr.Journal.TakeLast(3));
    }

    [Fact]
    public void A_copy_of_an_inactive_template_stays_inactive_and_asleep()
    {
        using var t = new TestWorld();
        var template = t.World.CreateTemplate("T");
        template.SetActive(false);
        var r = template.AddComponent<Recorder>();
        var copy = t.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(copy.GetComponent<Recorder>()!.Journal);
        // Activation is what wakes the copy, inside this call and without a frame; the template's
        // own recorder stays silent.
        copy.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], copy.GetComponent<Recorder>()!.Journal);
        Assert.Empty(r.Journal);
    }
}
