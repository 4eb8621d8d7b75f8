/*
 * Checks the poses an Animator writes to a rig's bones: layer weights, blends, the return to rest,
 * copies of a character and the hand goals of the IK pass. A test builds a graph through _files,
 * rigs a character into the world _t, sets parameters or weights and calls _t.Step, which
 * evaluates the pose; angles and positions are read after that. HandReach and FootCounter are
 * behaviours the animator calls back, for the IK pass and for clip events. Expected angles rest on
 * the fixture's standard clips, such as Walk's 40 degree spine and Raise's 90 degree right arm.
 */
using System.Numerics;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Engine.Tests.Animation;

/// <summary>
/// The last test counts allocated bytes, so the class joins a named collection; xunit does not run
/// tests of one collection in parallel with each other.
/// </summary>
[Collection(AllocationMeter.Alone)]
public class PoseAndIKTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so graphs, bones and the log
    /// start fresh and no case inherits state from another.
    /// </summary>
    private readonly AnimFixture _files = new();
    private readonly TestWorld _t = new();

    public void Dispose()
    {
        // The world goes first, while the files its animators' graphs came from still exist.
        _t.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Upper starts at weight 0, so Raise does not show until a test gives the layer weight. Its IK
    /// pass runs even at that weight, which the hand goal tests rely on.
    /// </summary>
    private const string TwoLayers = """
        {"name": "Base", "states": [{"name": "Idle", "clip": "Idle"}]},
        {"name": "Upper", "weight": 0, "ikPass": true, "states": [{"name": "Raise", "clip": "Raise"}]}
        """;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void A_layer_found_by_name_weighs_its_bones_into_the_pose(float weight, float expectedDegrees)
    {
        var a = AnimFixture.Rig(_t.World, _files.Graph("", TwoLayers));
        var upper = a.GetLayerIndex("Upper");
        Assert.Equal(1, upper);
        // A name no layer carries gives -1 rather than an exception, so a caller can test the
        // index before using it.
        Assert.Equal(-1, a.GetLayerIndex("Nope"));
        Assert.Equal(0f, a.GetLayerWeight(upper));
        a.SetLayerWeight(upper, weight);
        Assert.Equal(weight, a.GetLayerWeight(upper));
        _t.Step();
        // Base leaves the arm at 0 degrees and Raise holds it at 90, so the angle is 90 times the
        // weight: 0.5 gives 45.
        Assert.Equal(expectedDegrees, AnimFixture.Degrees(a.GetBoneTransform(HumanBone.RightUpperArm)!), 1);
        // Bones the layer's clip leaves alone keep the base layer's motion.
        Assert.True(AnimFixture.Degrees(a.GetBoneTransform(HumanBone.Spine)!) > 0f);
    }

    [Fact]
    public void A_one_dimensional_blend_mixes_its_neighbours_by_the_parameter()
    {
        var graph = _files.Graph("""{"name": "speed", "type": "float"}""", """
            {"name": "Base", "states": [{"name": "Move", "blend1d": {"parameter": "speed", "motions": [
              {"clip": "Idle", "threshold": 0}, {"clip": "Walk", "threshold": 1}]}}]}
            """);
        var a = AnimFixture.Rig(_t.World, graph);
        var spine = a.GetBoneTransform(HumanBone.Spine)!;
        // 1 is exactly Walk's threshold, so Walk has the whole weight and the spine shows its full
        // 40 degrees.
        a.SetFloat("speed", 1f);
        _t.Step();
        Assert.Equal(40f, AnimFixture.Degrees(spine), 1);
        // Idle's spine stays near 0 in its first frames, walk's at 40: halfway gives about 20.
        a.SetFloat("speed", 0.5f);
        _t.Step();
        Assert.InRange(AnimFixture.Degrees(spine), 19f, 22f);
        // The blended cycle lasts between the two clips' lengths.
        Assert.Equal(1.5f, a.GetCurrentStateInfo(0).Length, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void A_bone_only_some_blend_children_move_keeps_its_rest_pose_for_the_others_share(float blend, float expectedDegrees)
    {
        // Idle leaves the right arm alone; Raise lifts it by 90 degrees.
        var graph = _files.Graph("""{"name": "lift", "type": "float"}""", """
            {"name": "Base", "states": [{"name": "Lift", "blend1d": {"parameter": "lift", "motions": [
              {"clip": "Idle", "threshold": 0}, {"clip": "Raise", "threshold": 1}]}}]}
            """);
        var a = AnimFixture.Rig(_t.World, graph);
        a.SetFloat("lift", blend);
        _t.Step();
        // At 0.5, Raise gives half of its 90 degrees and Idle's half counts as the rest angle, 0,
        // which makes 45. If the weights were scaled up over the children that do move the bone,
        // the arm would stand at 90 for each blend above 0.
        Assert.Equal(expectedDegrees, AnimFixture.Degrees(a.GetBoneTransform(HumanBone.RightUpperArm)!), 1);
    }

    /// <summary>
    /// A lone state's pose is written bone by bone from its own tracks; a second layer that moves
    /// only a bone the rig lacks sends the same pose through the layered mixing. Both must agree to
    /// the bit, in the blend's middle, at a bone only one child moves, and at either end.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_lone_state_poses_exactly_as_the_layered_mixing_does(float lift)
    {
        // The Jaw clip is inserted in front of Wave. It turns only the Jaw bone, which this rig
        // does not have, so a layer playing it adds mixing work but no visible motion.
        var clips = AnimFixture.StandardClips.Replace("""
      {"name": "Wave",
      """, """
      {"name": "Jaw", "length": 1, "loop": true, "rotations": {"Jaw": [[0, 10, 0, 0], [1, 10, 0, 0]]}},
      {"name": "Wave",
      """);
        // With thresholds at 0, 0.6 and 1, a lift of 0.3 lies halfway between Idle and Walk, 0.5
        // lies five sixths of the way to Walk, and 0 and 1 play Idle or Raise alone.
        const string Base = """
            {"name": "Base", "states": [{"name": "Move", "blend1d": {"parameter": "lift", "motions": [
              {"clip": "Idle", "threshold": 0}, {"clip": "Walk", "threshold": 0.6}, {"clip": "Raise", "threshold": 1}]}}]}
            """;
        const string Parameters = """{"name": "lift", "type": "float"}""";
        // Both figures live in one world and are stepped together, so their clips are at the same
        // time in each frame and any difference comes from the way the pose is mixed.
        var lone = AnimFixture.Rig(_t.World, _files.Graph(Parameters, Base, clips: clips, name: "lone.json"), "Lone");
        var layered = AnimFixture.Rig(_t.World, _files.Graph(Parameters, Base + """
            , {"name": "Face", "weight": 1, "states": [{"name": "Jaw", "clip": "Jaw"}]}
            """, clips: clips, name: "layered.json"), "Layered");
        lone.SetFloat("lift", lift);
        layered.SetFloat("lift", lift);
        for (var frame = 0; frame < 40; frame++)
        {
            _t.Step();
            foreach (var bone in Enum.GetValues<HumanBone>())
            {
                var a = lone.GetBoneTransform(bone);
                var b = layered.GetBoneTransform(bone);
                // A bone the rig lacks must be missing on both figures; only then may the
                // comparison skip it.
                Assert.Equal(a == null, b == null);
                if (a == null)
                    continue;
                // No tolerance is given, so a difference in the last bit of any component fails. A
                // change in the order of the arithmetic on just one of the two paths can be
                // enough.
                Assert.Equal(b!.LocalRotation, a.LocalRotation);
                Assert.Equal(b.LocalPosition, a.LocalPosition);
            }
        }
        // Guards against two figures that agree only because neither moved. At lift 1 Raise plays
        // alone and leaves the spine at rest, so the check is waived there.
        Assert.True(AnimFixture.Degrees(lone.GetBoneTransform(HumanBone.Spine)!) > 1f || lift >= 1f);
    }

    [Fact]
    public void Bones_the_state_faded_into_leaves_alone_return_to_rest()
    {
        var graph = _files.Graph("""{"name": "go", "type": "trigger"}""", """
            {"name": "Base", "states": [
              {"name": "Walk", "clip": "Walk", "transitions": [{"to": "Wave", "conditions": [{"parameter": "go"}], "duration": 0.2}]},
              {"name": "Wave", "clip": "Wave"}]}
            """);
        var a = AnimFixture.Rig(_t.World, graph);
        var spine = a.GetBoneTransform(HumanBone.Spine)!;
        var leg = a.GetBoneTransform(HumanBone.LeftUpperLeg)!;
        // Walk has to be posing the spine before the fade starts, or a later return to rest would
        // prove nothing.
        _t.Step(10);
        Assert.Equal(40f, AnimFixture.Degrees(spine), 1);
        a.SetTrigger("go");
        // At 1/60 s a step the 0.2 s fade takes about 12 frames, so six frames in, the spine is
        // between Walk's 40 degrees and rest.
        _t.Step(6);
        Assert.True(a.IsInTransition(0));
        Assert.InRange(AnimFixture.Degrees(spine), 1f, 39f);
        _t.Step(20);
        Assert.False(a.IsInTransition(0));
        // Wave has no track for the spine or the leg. Once the fade is over they must be exactly
        // at rest, not left at the last mixed value, hence the comparison without tolerance.
        Assert.Equal(Quaternion.Identity, spine.LocalRotation);
        Assert.Equal(Quaternion.Identity, leg.LocalRotation);
        // The rest pose includes the bone's offset from its parent, so the position must come back
        // as well as the rotation.
        Assert.Equal(new Vector3(0f, 0.12f, 0f), spine.LocalPosition);
        // The arm shows that Wave is really playing, so the bones above are at rest because the
        // clip leaves them alone and not because posing stopped.
        Assert.True(AnimFixture.Degrees(a.GetBoneTransform(HumanBone.RightUpperArm)!) > 1f);
    }

    [Fact]
    public void A_bone_the_new_graph_never_moves_goes_back_to_rest_and_stays_there()
    {
        var raise = _files.Graph("", """{"name": "Base", "states": [{"name": "Raise", "clip": "Raise"}]}""", name: "raise.json");
        var idle = _files.Graph("", """{"name": "Base", "states": [{"name": "Idle", "clip": "Idle"}]}""", name: "idle.json");
        var a = AnimFixture.Rig(_t.World, raise);
        var arm = a.GetBoneTransform(HumanBone.RightUpperArm)!;
        _t.Step(3);
        Assert.Equal(90f, AnimFixture.Degrees(arm), 1);
        // Idle has no track for the arm, so nothing in the new graph would overwrite the 90
        // degrees Raise left there. The swap itself has to lead to the bone being put back.
        a.Graph = idle;
        _t.Step();
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
        _t.Step(5);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
        // Disabled while game code held the arm up: the first pose back puts it down again.
        a.Enabled = false;
        // Set by hand while the animator is off, so the turn of 1 radian is not something an
        // earlier pose wrote.
        arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        a.Enabled = true;
        _t.Step();
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
        // Going back to the first graph shows that a bone reset to rest can still be driven again.
        a.Graph = raise;
        _t.Step();
        Assert.Equal(90f, AnimFixture.Degrees(arm), 1);
    }

    [Fact]
    public void A_two_dimensional_blend_plays_the_clip_at_the_point_and_mixes_between_points()
    {
        var graph = _files.Graph("""{"name": "hor", "type": "float"}, {"name": "ver", "type": "float"}""", """
            {"name": "Base", "states": [{"name": "Strafe", "blend2d": {"parameterX": "hor", "parameterY": "ver", "motions": [
              {"clip": "Idle", "x": 0, "y": 0}, {"clip": "Walk", "x": 0, "y": 1}, {"clip": "Raise", "x": 1, "y": 0}]}}]}
            """);
        var a = AnimFixture.Rig(_t.World, graph);
        // hor is still 0, so the point is (0, 1), exactly where Walk sits, and Walk alone makes
        // the pose.
        a.SetFloat("ver", 1f);
        _t.Step();
        Assert.Equal(40f, AnimFixture.Degrees(a.GetBoneTransform(HumanBone.Spine)!), 1);
        a.SetFloat("ver", 0f);
        // With ver back at 0 the point moves to (1, 0), Raise's own place, which gives the full 90
        // degrees.
        a.SetFloat("hor", 1f);
        _t.Step();
        Assert.Equal(90f, AnimFixture.Degrees(a.GetBoneTransform(HumanBone.RightUpperArm)!), 1);
    }

    [Fact]
    public void A_damped_float_glides_toward_its_target_without_passing_it()
    {
        var a = AnimFixture.Rig(_t.World, _files.Graph("""{"name": "speed", "type": "float"}""", TwoLayers));
        var id = Animator.ParameterId("speed");
        var previous = 0f;
        var afterDampTime = 0f;
        for (var frame = 1; frame <= 60; frame++)
        {
            // The damped overload moves the value by one step of the given time on each call, so
            // it is called once per frame; no world step is needed for the value to change.
            a.SetFloat(id, 1f, 0.25f, TestWorld.Dt);
            var v = a.GetFloat(id);
            // Two rules are held on each frame: the value never turns back, and it never goes past
            // the target of 1.
            Assert.True(v >= previous && v <= 1f, $"frame {frame}: {v} after {previous}");
            previous = v;
            // 15 frames of 1/60 s make 0.25 s, one damp time. By then the value must be well on
            // its way but not yet there.
            if (frame == 15)
                afterDampTime = v;
        }
        Assert.InRange(afterDampTime, 0.4f, 0.8f);
        // 60 frames are 1 s, four damp times, which must bring the value within 0.01 of the
        // target.
        Assert.True(previous > 0.99f);
        // And back down, the same way.
        for (var frame = 0; frame < 60; frame++)
            a.SetFloat(id, 0f, 0.15f, TestWorld.Dt);
        Assert.InRange(a.GetFloat(id), 0f, 0.01f);
    }

    [Theory]
    [InlineData(HumanBone.Head, 10, "Head")]
    [InlineData(HumanBone.LeftHand, 17, "LeftHand")]
    [InlineData(HumanBone.RightHand, 18, "RightHand")]
    [InlineData(HumanBone.Hips, 0, "Hips")]
    public void Humanoid_bone_ids_find_the_rig_bones(HumanBone bone, int id, string boneName)
    {
        // Without a graph there is nothing to play, yet the bones must still be found by their
        // ids.
        var a = AnimFixture.Rig(_t.World, null);
        // The numbers are pinned because callers may cast a plain integer to HumanBone; reordering
        // the enum would make them reach other bones.
        Assert.Equal(id, (int)bone);
        Assert.Equal(boneName, a.GetBoneTransform((HumanBone)id)!.SceneObject.Name);
        // A bone the rig lacks and a number outside the enum both give null, so a caller has to
        // check before using the result.
        Assert.Null(a.GetBoneTransform(HumanBone.Jaw));
        Assert.Null(a.GetBoneTransform((HumanBone)99));
    }

    /// <summary>Pulls the left hand to a point during the IK pass, as the player's controller does.</summary>
    public sealed class HandReach : Behaviour
    {
        public Vector3 Target;
        public float Weight = 1f;
        /// <summary>
        /// When false the handler is still called and still notes the layer, but sets no goal,
        /// which shows what the hand does without one.
        /// </summary>
        public bool Active = true;
        public List<int> Layers = [];

        protected override void OnAnimatorIK(int layerIndex)
        {
            // Noted before the Active check, so the list holds each IK call whether or not a goal
            // was set.
            Layers.Add(layerIndex);
            if (!Active)
                return;
            var animator = GetComponent<Animator>()!;
            // Weight and position are set on each call because a goal's weight lasts for one pass
            // only.
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, Weight);
            animator.SetIKPosition(AvatarIKGoal.LeftHand, Target);
        }
    }

    public static TheoryData<Vector3> ReachableTargets => new()
    {
        new Vector3(0.1f, 1.5f, 0.35f), // in front of the chest
        new Vector3(-0.5f, 1.0f, 0.2f), // out to the side
        new Vector3(0.0f, 1.9f, 0.2f),  // above the shoulder
        new Vector3(-0.3f, 1.2f, -0.3f), // behind
    };

    [Theory]
    [MemberData(nameof(ReachableTargets))]
    public void The_left_hand_goal_puts_the_hand_on_a_target_within_reach(Vector3 target)
    {
        // Upper keeps its weight of 0 here, so the body plays Idle alone and only the IK pass
        // moves the hand.
        var a = AnimFixture.Rig(_t.World, _files.Graph("", TwoLayers));
        var reach = a.SceneObject.AddComponent<HandReach>();
        reach.Target = target;
        _t.Step();
        var hand = a.GetBoneTransform(HumanBone.LeftHand)!;
        Assert.True(Vector3.Distance(hand.Position, target) < 0.005f, $"hand at {hand.Position}, target {target}");
        Assert.Equal([1], reach.Layers); // only the layer with the IK pass
        // Bone lengths are unchanged: the solver turns bones, it does not stretch them.
        Assert.Equal(0.27f, Vector3.Distance(a.GetBoneTransform(HumanBone.LeftLowerArm)!.Position, hand.Position), 3);
    }

    [Fact]
    public void Out_of_reach_the_arm_points_straight_at_the_target()
    {
        var a = AnimFixture.Rig(_t.World, _files.Graph("", TwoLayers));
        // More than 3 m away, far beyond the arm's 0.57 m, so the hand can only point the way.
        var target = new Vector3(-3f, 1.5f, 2f);
        a.SceneObject.AddComponent<HandReach>().Target = target;
        _t.Step();
        var shoulder = a.GetBoneTransform(HumanBone.LeftUpperArm)!.Position;
        var hand = a.GetBoneTransform(HumanBone.LeftHand)!.Position;
        var toTarget = Vector3.Normalize(target - shoulder);
        // A dot product above 0.999 between unit vectors means the arm is within about 2.6 degrees
        // of the line to the target.
        Assert.True(Vector3.Dot(Vector3.Normalize(hand - shoulder), toTarget) > 0.999f);
        // The straight arm is the upper arm's 0.30 m plus the lower arm's 0.27 m.
        Assert.Equal(0.57f, Vector3.Distance(shoulder, hand), 2);
    }

    [Fact]
    public void Goal_weights_last_one_pass_so_a_handler_that_stops_leaves_the_hand_to_the_animation()
    {
        // A still pose, so the hand's animated place is the same every frame.
        var a = AnimFixture.Rig(_t.World, _files.Graph("", """{"name": "Base", "ikPass": true, "states": [{"name": "Raise", "clip": "Raise"}]}"""));
        var reach = a.SceneObject.AddComponent<HandReach>();
        var hand = a.GetBoneTransform(HumanBone.LeftHand)!;
        _t.Step();
        // The step before pulled the hand with a full goal. One frame without a goal must give the
        // animated place, which becomes the baseline for the rest of the test.
        reach.Active = false;
        _t.Step();
        var animated = hand.Position;
        reach.Active = true;
        reach.Target = new Vector3(0.1f, 1.5f, 0.35f);
        reach.Weight = 0.5f;
        _t.Step();
        var half = hand.Position;
        // At weight 0.5 the hand must be clearly off both ends, neither left to the animation nor
        // put on the target.
        Assert.True(Vector3.Distance(half, animated) > 0.1f);
        Assert.True(Vector3.Distance(half, reach.Target) > 0.1f);
        reach.Active = false;
        _t.Step();
        // Back on the baseline one frame after the handler stops; a weight kept from the last pass
        // would hold the hand halfway.
        Assert.True(Vector3.Distance(hand.Position, animated) < 1e-4f);
    }

    [Fact]
    public void Copies_of_a_template_run_their_own_state_on_their_own_bones()
    {
        var graph = _files.Graph("""{"name": "go", "type": "trigger"}""", """
            {"name": "Base", "states": [
              {"name": "Idle", "clip": "Idle", "transitions": [{"to": "Wave", "conditions": [{"parameter": "go"}], "duration": 0}]},
              {"name": "Wave", "clip": "Wave"}]}
            """);
        var template = AnimFixture.Rig(_t.World, graph, "Enemy", template: true);
        var one = _t.World.Instantiate(template.SceneObject, new Vector3(5f, 0f, 0f), Quaternion.Identity).GetComponent<Animator>()!;
        var two = _t.World.Instantiate(template.SceneObject, new Vector3(-5f, 0f, 0f), Quaternion.Identity).GetComponent<Animator>()!;
        // Copies share the one graph object, so what differs between them, such as state, triggers
        // and bones, has to live in each animator.
        Assert.Same(graph, one.Graph);
        // The template is not counted, only its two live copies.
        Assert.Equal(2, AnimationSystem.Of(_t.World).Count);
        one.SetTrigger("go");
        _t.Step(30);
        Assert.True(one.GetCurrentStateInfo(0).IsName("Wave"));
        Assert.True(two.GetCurrentStateInfo(0).IsName("Idle"));
        var arm = one.GetBoneTransform(HumanBone.RightUpperArm)!;
        // The copy must have found its bones under its own root; a reference kept from the
        // template would move the template's arm instead.
        Assert.Same(one.SceneObject, arm.Root.SceneObject);
        Assert.True(AnimFixture.Degrees(arm) > 30f);
        Assert.True(AnimFixture.Degrees(two.GetBoneTransform(HumanBone.RightUpperArm)!) < 0.01f);
        // The template's own arm must stay at rest while a copy waves.
        Assert.True(AnimFixture.Degrees(template.GetBoneTransform(HumanBone.RightUpperArm)!) < 0.01f);

        // Destroying the object and switching it off are the two ways out of the system tried
        // here; after a step neither animator may still be counted.
        _t.World.Destroy(one.SceneObject);
        two.SceneObject.SetActive(false);
        _t.Step();
        Assert.Equal(0, AnimationSystem.Of(_t.World).Count);
    }

    [Fact]
    public void A_copy_of_a_character_caught_mid_motion_animates_from_the_true_rest_pose()
    {
        var graph = _files.Graph("""{"name": "go", "type": "trigger"}""", """
            {"name": "Base", "states": [
              {"name": "Idle", "clip": "Idle", "transitions": [{"to": "Wave", "conditions": [{"parameter": "go"}], "duration": 0}]},
              {"name": "Wave", "clip": "Wave"}]}
            """);
        var original = AnimFixture.Rig(_t.World, graph);
        original.SetTrigger("go");
        _t.Step(70); // arm held up at 90 degrees
        Assert.Equal(90f, AnimFixture.Degrees(original.GetBoneTransform(HumanBone.RightUpperArm)!), 1);
        // The copy's bones are duplicated with the arm at 90 degrees. If the animator took those
        // as the rest pose, Idle, which leaves the arm alone, would keep it raised.
        var copy = _t.World.Instantiate(original.SceneObject, new Vector3(3f, 0f, 0f), Quaternion.Identity).GetComponent<Animator>()!;
        _t.Step();
        // The copy starts in the default state; the original's place in Wave is not carried over.
        Assert.True(copy.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.True(AnimFixture.Degrees(copy.GetBoneTransform(HumanBone.RightUpperArm)!) < 0.01f);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Values_that_are_not_numbers_are_refused_and_the_pose_stays_whole(float bad)
    {
        var graph = _files.Graph("""{"name": "speed", "type": "float"}""", """
            {"name": "Base", "ikPass": true, "states": [{"name": "Move", "blend1d": {"parameter": "speed", "motions": [{"clip": "Idle", "threshold": 0}, {"clip": "Walk", "threshold": 1}]}}]},
            {"name": "Upper", "weight": 0.5, "states": [{"name": "Raise", "clip": "Raise"}]}
            """);
        var a = AnimFixture.Rig(_t.World, graph);
        var reach = a.SceneObject.AddComponent<HandReach>();
        reach.Target = new Vector3(bad, 1f, 0f);
        // A usable value goes in first, so the refused calls below have something to leave
        // unchanged: 0.5 must survive all three.
        a.SetFloat("speed", 0.5f);
        a.SetFloat("speed", bad);
        a.SetFloat("speed", bad, 0.1f, TestWorld.Dt);
        // Here the target is fine and the damp time is not; the whole call must be refused, not
        // just the damping.
        a.SetFloat("speed", 1f, bad, TestWorld.Dt);
        a.SetLayerWeight(1, float.NaN);
        _t.Step(3);
        Assert.Equal(0.5f, a.GetFloat("speed"));
        Assert.Equal(0.5f, a.GetLayerWeight(1));
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var t = a.GetBoneTransform(bone);
            if (t == null)
                continue;
            var p = t.Position;
            var q = t.Rotation;
            // NaN and infinity both carry through addition, so one check on the sum covers the
            // seven components.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W), $"{bone} at {p}, {q}");
        }
        // Three bad calls named the parameter, yet exactly one warning may mention it, so a caller
        // that repeats the mistake each frame does not flood the log.
        Assert.Single(_t.Log.Texts(Ridgeline.Engine.Core.LogLevel.Warning), w => w.Contains("not a usable value") && w.Contains("\"speed\""));
    }

    [Fact]
    public void Steady_frames_of_a_hundred_animators_with_events_and_ik_allocate_nothing()
    {
        // Gives Walk an event at 0.5 s so that event dispatch is part of the measured work.
        var clips = AnimFixture.StandardClips.Replace(
            "\"Walk\", \"length\": 1, \"loop\": true,",
            "\"Walk\", \"length\": 1, \"loop\": true, \"events\": [{\"time\": 0.5, \"function\": \"Foot\", \"int\": 1}],");
        var graph = _files.Graph("""{"name": "speed", "type": "float"}""", """
            {"name": "Base", "states": [{"name": "Move", "blend1d": {"parameter": "speed", "motions": [{"clip": "Idle", "threshold": 0}, {"clip": "Walk", "threshold": 1}]}}]},
            {"name": "Upper", "weight": 1, "ikPass": true, "states": [{"name": "Raise", "clip": "Raise"}]}
            """, clips: clips);
        var reaches = new List<HandReach>();
        FootCounter? counter = null;
        for (var i = 0; i < 100; i++)
        {
            var a = AnimFixture.Rig(_t.World, graph, "F" + i);
            var reach = a.SceneObject.AddComponent<HandReach>();
            reach.Target = new Vector3(0.1f, 1.5f, 0.35f);
            reaches.Add(reach);
            // Only the last figure's counter is kept; one is enough to show that events arrive.
            counter = a.SceneObject.AddComponent<FootCounter>();
            a.SetFloat("speed", 0.8f);
        }
        // Two seconds of running first, so that one-time costs such as compilation and growing
        // buffers fall outside the measurement.
        _t.Step(120);
        // Each list gains one entry per frame, about 220 over both runs. Room for 1000 keeps the
        // test's own helper from allocating while it is measured.
        foreach (var r in reaches)
            r.Layers.Capacity = 1000;
        var stepsBefore = counter!.Steps;
        var measured = AllocationMeter.BytesOf(() =>
        {
            _t.Step(100);
        });
        Assert.Equal(0, measured);
        // Zero bytes would mean little if nothing happened. At 0.8 the cycle lasts about 1.2 s, or
        // 72 frames, so 100 frames must pass the event at least once.
        Assert.True(counter.Steps > stepsBefore);
    }

    private sealed class FootCounter : Behaviour
    {
        public int Steps;

        /// <summary>
        /// Nothing here calls this directly: the clip event names the function "Foot" and its "int"
        /// of 1 arrives as side, so renaming the method breaks the test.
        /// </summary>
        private void Foot(int side) => Steps += side;
    }
}
