/*
 * Checks the animation graphs and the figure's rig against what the game code asks of them:
 * parameter names, states, event calls, timing and bones. Most tests build a figure in an empty
 * scene, give it a graph, set parameters and step the shared world, then read the state or the
 * events gathered by a small behaviour on the same object. Stepping matters, because a trigger or
 * parameter takes effect only when the next frames run. The last test opens the real level instead
 * and checks that the same graphs run there.
 */
using System.Numerics;
using Ridgeline.Content.Animation;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests;

/// <summary>The content's graphs and rig, run on the figure the level uses.</summary>
public class GameGraphTests : IDisposable
{
    private readonly GameWorld _g = new();

    public GameGraphTests()
    {
        // An empty scene leaves only the figures a test builds, so nothing else in the world sets
        // their parameters.
        _g.World.Scenes.Add(new Ridgeline.Engine.Core.SceneDefinition("Empty", _ => { }));
        _g.Open("Empty");
    }

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// A parameter added, dropped, moved or given another type in the graph file fails here,
    /// because names and types are compared in order.
    /// </summary>
    [Fact]
    public void The_player_graph_has_exactly_the_controller_parameters_and_the_weapon_layers()
    {
        var graph = GameAnimations.Player;
        var expected = new (string, AnimatorParameterType)[]
        {
            ("aim", AnimatorParameterType.Bool), ("groundCheckDistance", AnimatorParameterType.Float), ("grounded", AnimatorParameterType.Bool),
            ("jump", AnimatorParameterType.Trigger), ("pickUp", AnimatorParameterType.Trigger), ("reload", AnimatorParameterType.Trigger),
            ("speed", AnimatorParameterType.Float), ("weaponIndex", AnimatorParameterType.Float), ("hor", AnimatorParameterType.Float),
            ("ver", AnimatorParameterType.Float), ("primarySwitch", AnimatorParameterType.Trigger), ("primarySwitch2", AnimatorParameterType.Trigger),
            ("secodarySwitch", AnimatorParameterType.Trigger), ("secodarySwitch2", AnimatorParameterType.Trigger),
            ("dodge", AnimatorParameterType.Trigger), ("reloadSpeed", AnimatorParameterType.Float),
            ("shove", AnimatorParameterType.Trigger),
        };
        Assert.Equal(expected, graph.Parameters.Select(p => (p.Name, p.Type)));
        foreach (var layer in new[] { "WeaponAim", "WeaponHolder" })
        {
            // Index 0 is the base layer and a missing layer would be below it, so the weapon
            // layers must come out above 0.
            var index = graph.LayerIndex(layer);
            Assert.True(index > 0, layer);
            Assert.True(graph.Layers[index].FindState("Reload") >= 0, layer);
        }
        Assert.Equal(3, graph.Layers.Length);
    }

    [Fact]
    public void The_enemy_graph_has_its_parameters_attack_states_and_death()
    {
        var graph = GameAnimations.Enemy;
        Assert.Equal(["speed", "dead", "isAttacking", "attack1", "attack2", "stagger", "flinchHead", "flinchBody", "flinchLimb", "windUp"], graph.Parameters.Select(p => p.Name));
        var states = graph.Layers[0].States;
        Assert.Contains(states, s => s.Name == "Death");
        // The triggers are looked up by id, as the animator does it, so this also shows that each
        // listed attack has a parameter in the graph.
        foreach (var trigger in GameAnimations.EnemyAttackTriggers)
            Assert.Equal(AnimatorParameterType.Trigger, graph.Parameters[graph.ParameterIndex(Animator.ParameterId(trigger))].Type);
    }

    /// <summary>Writes down the player's animation events as the controller would receive them.</summary>
    private sealed class PlayerEvents : Behaviour
    {
        public List<string> Calls = [];

        /// <summary>
        /// Animation events reach these methods by name, so each name must match the one in the
        /// graph; private methods are called as well. Each call goes into one list, which keeps the
        /// order across different events.
        /// </summary>
        private void OnMagOut() => Calls.Add("OnMagOut");
        private void DropMag() => Calls.Add("DropMag");
        private void PickNewMag() => Calls.Add("PickNewMag");
        private void UpdateBulletOnReload() => Calls.Add("UpdateBulletOnReload");
        private void OnBolt() => Calls.Add("OnBolt");
        private void OnItemEquip() => Calls.Add("OnItemEquip");
        private void OnSwitchStart() => Calls.Add("OnSwitchStart");
        private void OnWeaponSwitch(int index) => Calls.Add("OnWeaponSwitch " + index);
        private void OnSwitchEnd() => Calls.Add("OnSwitchEnd");
    }

    /// <summary>
    /// Events go to behaviours on the animator's own object, so the recorder is added there.
    /// </summary>
    private (Animator, PlayerEvents) Player()
    {
        var o = FigureBuilder.Create(_g.World, "Player", FigureLook.Player, Vector3.Zero, Quaternion.Identity);
        var a = o.GetComponent<Animator>()!;
        a.Graph = GameAnimations.Player;
        return (a, o.AddComponent<PlayerEvents>());
    }

    /// <summary>
    /// Trigger, whether a weapon is in hand, and the calls in order. The switches ending in 2 go
    /// from one weapon to the other and call OnWeaponSwitch twice, while the plain ones call it
    /// once.
    /// </summary>
    public static TheoryData<string, bool, string[]> PlayerMotions => new()
    {
        { "reload", true, ["OnMagOut", "DropMag", "PickNewMag", "UpdateBulletOnReload", "OnBolt"] },
        { "pickUp", false, ["OnItemEquip"] },
        { "primarySwitch", false, ["OnSwitchStart", "OnWeaponSwitch 1", "OnSwitchEnd"] },
        { "secodarySwitch", true, ["OnSwitchStart", "OnWeaponSwitch 2", "OnSwitchEnd"] },
        { "primarySwitch2", true, ["OnSwitchStart", "OnWeaponSwitch 1", "OnWeaponSwitch 2", "OnSwitchEnd"] },
        { "secodarySwitch2", true, ["OnSwitchStart", "OnWeaponSwitch 2", "OnWeaponSwitch 1", "OnSwitchEnd"] },
    };

    [Theory]
    [MemberData(nameof(PlayerMotions))]
    public void Each_player_motion_calls_its_events_once_in_order(string trigger, bool weaponInHand, string[] expected)
    {
        var (a, events) = Player();
        // The WeaponHolder layer is given full weight only with a weapon in hand. The row decides
        // it, so each motion is tried in the condition it belongs to.
        a.SetLayerWeight(a.GetLayerIndex("WeaponHolder"), weaponInHand ? 1f : 0f);
        a.SetFloat("weaponIndex", 1f);
        _g.Step(5);
        a.SetTrigger(trigger);
        // Longer than the motions take, so a late or repeated event would still land in the list
        // before the comparison.
        _g.StepSeconds(3f);
        Assert.Equal(expected, events.Calls);
    }

    /// <summary>
    /// With both layers at full weight the reload plays twice at the same time, and each copy
    /// carries the same events. The controller must still get only one call, or one reload would
    /// drop two magazines.
    /// </summary>
    [Fact]
    public void Reload_runs_on_both_weapon_layers_and_the_events_come_once()
    {
        var (a, events) = Player();
        a.SetLayerWeight(a.GetLayerIndex("WeaponHolder"), 1f);
        a.SetLayerWeight(a.GetLayerIndex("WeaponAim"), 1f);
        a.SetBool("aim", true);
        _g.Step(5);
        a.SetTrigger("reload");
        _g.StepSeconds(0.5f);
        Assert.True(a.GetCurrentStateInfo(a.GetLayerIndex("WeaponAim")).IsName("Reload"));
        Assert.True(a.GetCurrentStateInfo(a.GetLayerIndex("WeaponHolder")).IsName("Reload"));
        // Together with the half second above this passes the end of the two-second motion, so
        // DropMag has had its chance to come twice.
        _g.StepSeconds(2.5f);
        Assert.Single(events.Calls, c => c == "DropMag");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_reload_plays_from_the_frame_after_it_is_asked_for_until_its_motion_ends(bool aiming)
    {
        var (a, _) = Player();
        a.SetLayerWeight(a.GetLayerIndex("WeaponHolder"), 1f);
        a.SetLayerWeight(a.GetLayerIndex("WeaponAim"), aiming ? 1f : 0f);
        a.SetBool("aim", aiming);
        _g.Step(5);
        a.SetTrigger("reload");
        // One step takes the trigger in. If the reload were not playing right after it, the loop
        // below would count 0 frames and the range check would fail.
        _g.Step();
        var frames = 0;
        // Asks both layers, since either may be the one showing the reload; the count goes on
        // until neither plays it.
        while (Halcyra.AnimationHelper.AnimationHelper.AnimatorIsPlaying(a, "Reload", a.GetLayerIndex("WeaponAim")) ||
               Halcyra.AnimationHelper.AnimationHelper.AnimatorIsPlaying(a, "Reload", a.GetLayerIndex("WeaponHolder")))
        {
            frames++;
            _g.Step();
            // Ends the test if the reload never finishes, instead of looping for ever.
            Assert.True(frames < 600);
        }
        var length = a.GetCurrentStateInfo(a.GetLayerIndex("WeaponHolder")).Length;
        Assert.Equal(2f, length, 2);
        Assert.InRange(frames, 118, 121); // the whole two-second motion at 60 frames a second
    }

    [Fact]
    public void The_player_walks_and_runs_by_speed_and_falls_and_lands_by_the_ground_parameters()
    {
        var (a, _) = Player();
        var leg = a.GetBoneTransform(HumanBone.LeftUpperLeg)!;
        _g.Step(30);
        // The standing figure's own reading is the baseline, so the idle pose does not count
        // towards the swing of the run.
        var still = MaxSwing(leg, 40);
        a.SetFloat("speed", 1f);
        _g.Step(20);
        var running = MaxSwing(leg, 40);
        // The margin is in degrees. Thirty more than standing is too much for idle swaying to
        // reach.
        Assert.True(running > still + 30f, $"legs swing {running} running, {still} standing");

        // Both ground parameters are set as they would be well off the ground; then grounded alone
        // brings the landing, and a second later the figure is back in Locomotion unasked.
        a.SetBool("grounded", false);
        a.SetFloat("groundCheckDistance", 3f);
        _g.Step(30);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Fall"));
        a.SetBool("grounded", true);
        _g.Step(10);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Land"));
        _g.StepSeconds(1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Locomotion"));
    }

    /// <summary>
    /// Gives the bone's largest turn away from no rotation over the given frames, in degrees. It
    /// steps the world itself, so calling it moves the animation on.
    /// </summary>
    private float MaxSwing(Transform bone, int frames)
    {
        var max = 0f;
        for (var i = 0; i < frames; i++)
        {
            _g.Step();
            // W is the cosine of half the angle. A rotation and its negative are the same turn,
            // hence the absolute value, and the clamp keeps rounding above 1 from making Acos give
            // NaN. A W of 0.5 gives 120 degrees and a W of 1 gives 0.
            var w = Math.Clamp(MathF.Abs(bone.LocalRotation.W), 0f, 1f);
            max = MathF.Max(max, 2f * MathF.Acos(w) * 180f / MathF.PI);
        }
        return max;
    }

    /// <summary>Stands in for the enemy's attack hook: raises "isAttacking" while an attack state plays.</summary>
    private sealed class AttackFlag : StateHook
    {
        /// <summary>
        /// The graph calls this as the state is entered and OnStateExit as it is left, so the flag
        /// follows the attack without any timer.
        /// </summary>
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("isAttacking", true);

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("isAttacking", false);
    }

    /// <summary>
    /// Carries the name the graph file gives for the blow, so the test can tell which one was
    /// struck.
    /// </summary>
    private sealed class Blow(string part)
    {
        public string Part { get; } = part;
    }

    private sealed class EnemyEvents : Behaviour
    {
        public List<string> Blows = [];

        /// <summary>
        /// The event hands over the very object the resolver made; anything else would fail the
        /// cast.
        /// </summary>
        private void OnAttack(object blow) => Blows.Add(((Blow)blow).Part);
    }

    private sealed class Resolver : IAnimationAssetResolver
    {
        /// <summary>
        /// Only "AttackEvent" gets a hook. Other hook names in the file give null, so they have no
        /// effect in this test.
        /// </summary>
        public StateHook? ResolveHook(string name) => name == "AttackEvent" ? new AttackFlag() : null;

        /// <summary>
        /// Makes a blow from whatever name the file holds, so a wrong name there shows up in the
        /// comparison below.
        /// </summary>
        public object? ResolveObject(string name) => new Blow(name);
    }

    [Theory]
    [InlineData("attack1", "Attack1", "RightHandAttack")]
    [InlineData("attack2", "Attack2", "LeftHandAttack")]
    public void Each_enemy_attack_raises_isAttacking_while_it_plays_and_strikes_once_with_its_blow(string trigger, string state, string blow)
    {
        // Loaded afresh and not taken from GameAnimations.Enemy, so that its hook and blow objects
        // are the ones this test can read.
        var graph = AnimationGraph.Load(Path.Combine(GameAnimations.Folder, "enemy.json"), new Resolver());
        var o = FigureBuilder.Create(_g.World, "Enemy", FigureLook.Enemy, Vector3.Zero, Quaternion.Identity);
        var a = o.GetComponent<Animator>()!;
        a.Graph = graph;
        var events = o.AddComponent<EnemyEvents>();
        _g.Step(3);
        a.SetTrigger(trigger);
        _g.Step();
        // The flag must be up one frame after the trigger, before the blow lands.
        Assert.True(a.GetBool("isAttacking"));
        _g.Step(10);
        Assert.True(a.GetCurrentStateInfo(0).IsName(state));
        // Enough for the attack to end: the flag must be down, exactly one blow recorded and the
        // figure back in Locomotion.
        _g.StepSeconds(2f);
        Assert.False(a.GetBool("isAttacking"));
        Assert.Equal([blow], events.Blows);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Locomotion"));

        // Sent from Locomotion with no attack left running, so this checks the plain way into
        // Death.
        a.SetTrigger("dead");
        _g.StepSeconds(2f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Death"));
        // Lying down: the hips have turned onto the back and dropped.
        Assert.True(a.GetBoneTransform(HumanBone.Hips)!.Position.Y < 0.4f);
    }

    [Theory]
    [InlineData(HumanBone.Head, "Head")]
    [InlineData(HumanBone.LeftHand, "LeftHand")]
    [InlineData(HumanBone.RightHand, "RightHand")]
    public void The_level_rig_answers_the_bone_ids_the_game_uses(HumanBone bone, string name)
    {
        var o = FigureBuilder.Create(_g.World, "Enemy", FigureLook.Enemy, Vector3.Zero, Quaternion.Identity);
        var a = o.GetComponent<Animator>()!;
        // The lookup goes by bone id but is checked against the object's name, so an id tied to
        // the wrong bone fails.
        Assert.Equal(name, a.GetBoneTransform(bone)!.SceneObject.Name);
        // Weapons hang from these mounts, so each must be a child of its bone to follow it: the
        // held weapon on the right hand, the magazine on the left and the slots on the chest.
        var mounts = FigureBuilder.AddMounts(_g.World, a);
        Assert.Same(a.GetBoneTransform(HumanBone.RightHand), mounts.WeaponHolder.Parent);
        Assert.Same(a.GetBoneTransform(HumanBone.LeftHand), mounts.MagHolder.Parent);
        Assert.Same(a.GetBoneTransform(HumanBone.Chest), mounts.PrimaryWeaponSlots.Parent);
    }

    [Fact]
    public void In_the_level_the_player_and_every_enemy_copy_run_their_graphs_on_their_own_rigs()
    {
        // Needs a world of its own, because the shared one has the empty scene open.
        using var level = new GameWorld().Open("Level");
        level.Step(30);
        var player = level.Player.GetComponent<Animator>()!;
        Assert.Same(GameAnimations.Player, player.Graph);
        var hand = player.GetBoneTransform(HumanBone.RightHand)!;
        Assert.NotNull(hand.Find(FigureBuilder.WeaponHolderName));
        Assert.NotNull(player.GetBoneTransform(HumanBone.LeftHand)!.Find(FigureBuilder.MagHolderName));

        var enemies = level.Enemies();
        Assert.NotEmpty(enemies);
        // If copies shared bones, the set would hold fewer spines than there are enemies and the
        // count below would differ.
        var spines = new HashSet<Transform>();
        foreach (var e in enemies)
        {
            var a = e.GetComponent<Animator>()!;
            Assert.Same(GameAnimations.Enemy, a.Graph);
            Assert.True(a.GetCurrentStateInfo(0).IsName("Locomotion"));
            // Above 0 means the graph has really been advanced, not just assigned.
            Assert.True(a.GetCurrentStateInfo(0).NormalizedTime > 0f);
            var head = a.GetBoneTransform(HumanBone.Head)!;
            // The head must lead up to this very enemy, which rules out an animator still tied to
            // the bones of the template it was copied from.
            Assert.Same(e.Transform, head.Root);
            spines.Add(a.GetBoneTransform(HumanBone.Spine)!);
        }
        Assert.Equal(enemies.Count, spines.Count);
        // One animator for each enemy and one for the player; the level may have others.
        Assert.True(AnimationSystem.Of(level.World).Count >= enemies.Count + 1);
    }
}
