/*
 * Checks that AnimationSystem evaluates poses less often for distant or unseen bodies without
 * changing what the remaining evaluations show. The constructor fixes a 10 m full-rate distance
 * and a focus object, and Figure places rigs along X from it. Most comparisons set a far figure
 * beside a reference with AlwaysFullRatePose in the same world, so both run on the same clock. An
 * evaluated frame is recognised by a changed spine rotation, which is why the clips keep the spine
 * swinging.
 */
using System.Numerics;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Animation;

public class PoseLevelOfDetailTests : IDisposable
{
    /// <summary>
    /// Metres at full rate. The bands that follow are equally wide: every 2nd frame up to 20, every
    /// 3rd up to 30, and every 4th beyond.
    /// </summary>
    private const float Near = 10f;

    private readonly AnimFixture _files = new();
    private readonly TestWorld _t = new();
    private readonly AnimationSystem _system;

    public PoseLevelOfDetailTests()
    {
        _system = AnimationSystem.Of(_t.World);
        _system.FullRatePoseDistance = Near;
        // The focus stays where it is created, so the X position given in Figure is also the
        // distance to it.
        _system.PoseFocus = _t.World.CreateObject("Eye").Transform;
    }

    public void Dispose()
    {
        _t.Dispose();
        _files.Dispose();
    }

    /// <summary>Notes the spine's rotation whenever an event reaches it, to show what pose the receiver saw.</summary>
    public sealed class PoseWitness : Behaviour
    {
        public readonly List<(int Frame, string Call, Quaternion Spine)> Calls = [];

        /// <summary>
        /// Reached by name from the clip events, whose "string" arrives as label. The spine is read
        /// at the moment of the call, so the entry shows the pose the receiver would work with.
        /// </summary>
        private void Mark(string label) =>
            Calls.Add((World.Time.FrameCount, label, GetComponent<Animator>()!.GetBoneTransform(HumanBone.Spine)!.LocalRotation));
    }

    // A steadily swinging spine (every frame's pose differs), without and with two events inside one cycle.
    private const string SwingClips = """
    {"clips": [
      {"name": "Sway", "length": 1, "loop": true, "rotations": {"Spine": [[0, 0, 0, 0], [0.5, 60, 0, 0], [1, 0, 0, 0]]}},
      {"name": "Swing", "length": 1, "loop": true, "rotations": {"Spine": [[0, 0, 0, 0], [0.5, 60, 0, 0], [1, 0, 0, 0]]},
       "events": [{"time": 0.3, "function": "Mark", "string": "early"}, {"time": 0.71, "function": "Mark", "string": "late"}]}
    ]}
    """;

    /// <summary>
    /// Sway, the default, has no events, so nothing but distance and view decides when its pose is
    /// evaluated; Swing brings the two events in.
    /// </summary>
    private AnimationGraph SwingGraph(string clip = "Sway") =>
        _files.Graph("", $$"""{"name": "Base", "states": [{"name": "S", "clip": "{{clip}}"}]}""", clips: SwingClips);

    private Animator Figure(AnimationGraph graph, string name, float distance)
    {
        var a = AnimFixture.Rig(_t.World, graph, name);
        a.Transform.Position = new Vector3(distance, 0f, 0f);
        return a;
    }

    private static Quaternion Spine(Animator a) => a.GetBoneTransform(HumanBone.Spine)!.LocalRotation;

    [Theory]
    [InlineData(float.PositiveInfinity, 30f, 1)]
    [InlineData(Near, 0f, 1)]
    [InlineData(Near, Near, 1)]
    [InlineData(Near, 10.5f, 2)]
    [InlineData(Near, 25f, 3)]
    [InlineData(Near, 39f, 4)]
    [InlineData(Near, 500f, 4)]
    [InlineData(0f, 0.1f, 4)]
    public void The_interval_grows_by_one_for_each_further_band_up_to_the_most(float fullRate, float distance, int expected)
    {
        _system.FullRatePoseDistance = fullRate;
        // The expected values match distance divided by full-rate distance, rounded up and kept
        // within 1 to 4: 10 / 10 gives 1, 10.5 / 10 gives 2, 500 / 10 is capped at 4. An infinite
        // full-rate distance gives 1, and zero gives 4 even at 0.1 m.
        Assert.Equal(expected, _system.PoseIntervalAt(distance));
    }

    /// <summary>
    /// Through a main camera the bands follow the body's height on screen: at 60° as given, through
    /// 90° (tangent ratio 1.732) the full-rate band ends at 5.774 m, through the 42° aim view
    /// (ratio 0.665) at 15.05 m; the next bands scale alike.
    /// </summary>
    [Theory]
    [InlineData(60f, Near, 1)]
    [InlineData(60f, Near + 0.01f, 2)]
    [InlineData(90f, 5.77f, 1)]
    [InlineData(90f, 5.78f, 2)]
    [InlineData(90f, 11.55f, 3)]
    [InlineData(42f, 15.0f, 1)]
    [InlineData(42f, 15.1f, 2)]
    [InlineData(42f, 25f, 2)]
    public void The_bands_follow_the_size_on_screen_through_the_main_camera(float fieldOfView, float distance, int expected)
    {
        var camera = _t.World.CreateObject("Camera").AddComponent<Ridgeline.Engine.Cameras.Camera>();
        camera.FieldOfView = fieldOfView;
        var a = Figure(SwingGraph(), "Body", 0f);
        // Straight ahead of the camera, so only distance and field of view can decide the
        // interval.
        a.Transform.Position = new Vector3(0f, 0f, distance);

        _t.Step(2);
        // At 90° the second band ends at twice 5.774, which is 11.547 m, so 11.55 already counts
        // as the third. At 42° it ends near 30.1 m, so 25 is still the second.
        Assert.Equal(expected, a.PoseInterval);
    }

    /// <summary>
    /// With a camera at the origin looking along +Z (60° high), a body it cannot see poses every
    /// 4th frame however near: the view counts as 2:1 wide with 12° to spare, about 61° each side,
    /// and within 3 m of the camera everything counts as seen.
    /// </summary>
    [Theory]
    [InlineData(0f, 8f, 1)]
    [InlineData(55f, 8f, 1)]
    [InlineData(68f, 8f, 4)]
    [InlineData(180f, 8f, 4)]
    [InlineData(180f, 2.9f, 1)]
    [InlineData(180f, 3.1f, 4)]
    public void A_body_the_camera_cannot_see_poses_at_the_off_screen_rate(float degreesOffView, float distance, int expected)
    {
        _system.OffScreenPoseInterval = 4;
        var camera = _t.World.CreateObject("Camera").AddComponent<Ridgeline.Engine.Cameras.Camera>();
        camera.FieldOfView = 60f;
        var a = AnimFixture.Rig(_t.World, SwingGraph(), "Body");
        var angle = degreesOffView * MathF.PI / 180f;
        // Turns the body away from +Z by the given angle. At 8 m it is inside the 10 m full-rate
        // band, so an interval of 4 can only come from the view test. Half the height is 30°,
        // twice as wide gives atan(2 * tan 30°) = 49.1°, and 12° to spare makes 61.1°: 55 is seen,
        // 68 is not.
        a.Transform.Position = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * distance;

        _t.Step(2);
        Assert.Equal(expected, a.PoseInterval);
    }

    [Theory]
    [InlineData(15f, 2)]
    [InlineData(25f, 3)]
    [InlineData(45f, 4)]
    public void A_far_pose_is_evaluated_every_nth_frame_and_then_matches_the_full_rate_one_exactly(float distance, int interval)
    {
        var graph = SwingGraph();
        var far = Figure(graph, "Far", distance);
        var reference = Figure(graph, "Reference", distance);
        reference.AlwaysFullRatePose = true;

        // A figure's first frame shows its pose whatever its turn, so that frame is left out of
        // the count.
        _t.Step();
        var evaluations = 0;
        for (var frame = 0; frame < 24; frame++)
        {
            var before = Spine(far);
            _t.Step();
            Assert.Equal(interval, far.PoseInterval);
            Assert.Equal(1, reference.PoseInterval);
            // The state machine keeps full time whatever the pose does.
            Assert.Equal(reference.GetCurrentStateInfo(0).NormalizedTime, far.GetCurrentStateInfo(0).NormalizedTime);
            // An unchanged spine means the pose was skipped. This holds because 25 frames end
            // before the swing turns round at 0.5 s, so no two frames share an angle.
            if (Spine(far) == before)
                continue;
            evaluations++;
            Assert.Equal(Spine(reference), Spine(far));
        }
        // 24 divides evenly by 2, 3 and 4, so the count is 12, 8 or 6 wherever in the cycle the
        // figure's turn falls.
        Assert.Equal(24 / interval, evaluations);
    }

    [Fact]
    public void A_near_pose_is_evaluated_every_frame()
    {
        var a = Figure(SwingGraph(), "Near", Near * 0.5f);
        _t.Step();
        for (var frame = 0; frame < 12; frame++)
        {
            var before = Spine(a);
            _t.Step();
            Assert.Equal(1, a.PoseInterval);
            Assert.NotEqual(before, Spine(a));
        }
    }

    [Fact]
    public void Far_poses_take_turns_so_each_frame_carries_an_even_share()
    {
        var graph = SwingGraph();
        var crowd = new List<Animator>();
        for (var i = 0; i < 8; i++)
            crowd.Add(Figure(graph, "Far" + i, 100f));
        _t.Step();
        for (var frame = 0; frame < 12; frame++)
        {
            // Quaternion is a struct, so this list holds copies that the step cannot change.
            var before = crowd.ConvertAll(Spine);
            _t.Step();
            var moved = 0;
            for (var i = 0; i < crowd.Count; i++)
                moved += Spine(crowd[i]) == before[i] ? 0 : 1;
            // Eight figures at interval 4 make two per frame. If they all had the same turn, one
            // frame would carry eight and the next three none.
            Assert.Equal(crowd.Count / _system.MaxPoseInterval, moved);
        }
    }

    [Fact]
    public void Events_of_a_far_animator_fire_once_on_the_full_rate_frame_and_see_the_full_rate_pose()
    {
        var graph = SwingGraph("Swing");
        var far = Figure(graph, "Far", 100f);
        var reference = Figure(graph, "Reference", 100f);
        reference.AlwaysFullRatePose = true;
        var farWitness = far.SceneObject.AddComponent<PoseWitness>();
        var referenceWitness = reference.SceneObject.AddComponent<PoseWitness>();

        // The early event falls at 0.3, 1.3 and 2.3 s and the late one at 0.71 and 1.71 s, five
        // calls in all.
        _t.Step(150); // two and a half cycles at 1/60 s

        Assert.Equal(5, referenceWitness.Calls.Count);
        // Compares frame number, label and spine rotation of each call. At 100 m the pose is due
        // only every 4th frame, so an event between turns must bring its own evaluation or the
        // witness would see an old spine.
        Assert.Equal(referenceWitness.Calls, farWitness.Calls);
    }

    [Fact]
    public void A_far_animator_shows_its_pose_on_its_first_frame_and_on_its_first_frame_back_after_being_disabled()
    {
        var graph = SwingGraph();
        var reference = Figure(graph, "Reference", 100f);
        reference.AlwaysFullRatePose = true;
        // One per turn of the stagger, so no turn happens to fall on the frames that matter.
        var crowd = new List<Animator>();
        for (var i = 0; i < _system.MaxPoseInterval; i++)
            crowd.Add(Figure(graph, "Far" + i, 100f));

        _t.Step();
        Assert.All(crowd, a => Assert.Equal(Spine(reference), Spine(a)));

        _t.Step(5);
        reference.Enabled = false;
        // The whole crowd and the reference go off and on together, so their state times stay
        // equal and the spines can be compared exactly.
        crowd.ForEach(a => a.Enabled = false);
        _t.Step(10);
        reference.Enabled = true;
        crowd.ForEach(a => a.Enabled = true);
        _t.Step();
        // Each figure has a different turn, so a pose that waited for its turn would leave some of
        // them with the spine from before the pause.
        Assert.All(crowd, a => Assert.Equal(Spine(reference), Spine(a)));
    }

    [Fact]
    public void Without_a_focus_or_a_main_camera_every_pose_runs_at_full_rate()
    {
        // No camera is created in this test either, so there is nothing to measure distance from,
        // and 100 m must not slow the pose.
        _system.PoseFocus = null;
        var a = Figure(SwingGraph(), "Far", 100f);
        _t.Step();
        for (var frame = 0; frame < 6; frame++)
        {
            var before = Spine(a);
            _t.Step();
            Assert.Equal(1, a.PoseInterval);
            Assert.NotEqual(before, Spine(a));
        }
    }
}
