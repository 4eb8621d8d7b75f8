using System.Numerics;
using Ridgeline.Content.Actors;
using Ridgeline.Content.Animation;
using Ridgeline.Content.Assets;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Navigation;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>The enemy templates, made once per world and copied by the spawner.</summary>
public static class EnemyTemplates
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, SceneObject> MeleeByWorld = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, SceneObject> BodyByWorld = new();

    /// <summary>Height of the health bar above an enemy's feet, in world units: just over its head.</summary>
    public const float BarHeight = 2.25f;

    /// <summary>Size of the health bar over an enemy's head, in reference pixels.</summary>
    public static readonly Vector2 BarSize = new(56f, 7f);

    /// <summary>
    /// The melee enemy: tagged "Enemy" on the "Enemy" layer; the enemy rig and graph; a kinematic body
    /// whose colliders (the trunk, and the head on its bone) both belong to it, so a hit on the head
    /// reaches the enemy's receiver; a navigation agent; hit points with a bar over the head; and the
    /// state machine on the melee graph, starting in patrol.
    /// </summary>
    public static SceneObject Melee(World world)
    {
        if (MeleeByWorld.TryGetValue(world, out var cached))
            return cached;
        var enemy = world.CreateTemplate("Enemy");
        enemy.Tag = "Enemy";
        enemy.Layer = GameLayers.Enemy;
        FigureBuilder.Attach(world, enemy, FigureLook.Enemy);
        var rig = enemy.GetComponent<Animator>()!;
        rig.Graph = GameAnimations.Enemy;
        var health = enemy.AddComponent<Health>();

        var agent = enemy.AddComponent<NavAgent>();
        agent.Radius = WorldNavigation.AgentRadius;
        agent.AngularSpeed = 360f;
        agent.Acceleration = 10f;

        AddColliders(enemy, rig);
        health.HealthUI = AddHealthBar(enemy);

        var machine = enemy.AddComponent<BaseStateMachine>();
        machine.Data = EnemyAssets.Library.Get<AIData>(EnemyAssets.MeleeData);
        machine.InitialState = EnemyAssets.Library.Get<State>(EnemyAssets.MeleeInitialState);
        enemy.AddComponent<Ridgeline.Game.Combat.EnemyReactions>();
        MeleeByWorld.AddOrUpdate(world, enemy);
        return enemy;
    }

    /// <summary>
    /// A killed melee enemy's body: the same figure and graph, which it only uses for the death
    /// motion; no colliders, agent, health or state machine, so nothing hits it or waits on it.
    /// </summary>
    public static SceneObject Body(World world)
    {
        if (BodyByWorld.TryGetValue(world, out var cached))
            return cached;
        var body = world.CreateTemplate("EnemyBody");
        FigureBuilder.Attach(world, body, FigureLook.Enemy);
        body.GetComponent<Animator>()!.Graph = GameAnimations.Enemy;
        body.AddComponent<Ridgeline.Game.Combat.FallenBody>();
        BodyByWorld.AddOrUpdate(world, body);
        return body;
    }

    private static void AddColliders(SceneObject enemy, Animator rig)
    {
        var body = enemy.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trunk = enemy.AddComponent<CapsuleCollider>();
        trunk.Radius = 0.34f;
        trunk.Height = 1.85f;
        trunk.Center = new Vector3(0f, 0.93f, 0f);
        // Only the head rides on a bone: every animated collider is re-filed in the physics trees each
        // frame, and a crowd of hundreds pays for each one; the trunk capsule covers the arms' reach.
        var head = Limb<SphereCollider>(rig, HumanBone.Head, new Vector3(0f, 0.12f, 0f));
        if (head != null)
            head.Radius = 0.16f;
    }

    private static T? Limb<T>(Animator rig, HumanBone bone, Vector3 center) where T : Collider, new()
    {
        var t = rig.GetBoneTransform(bone);
        if (t == null)
            return null;
        t.SceneObject.Layer = GameLayers.Enemy;
        var collider = t.SceneObject.AddComponent<T>();
        collider.Center = center;
        return collider;
    }

    private static Image AddHealthBar(SceneObject enemy)
    {
        // Both images sit on the root itself: a bar placed in screen space needs no objects of its
        // own, and every object under the root is one more walked each time the enemy moves.
        var back = enemy.AddComponent<Image>();
        back.Size = BarSize + new Vector2(2f, 2f);
        back.Color = new Color(0.08f, 0.08f, 0.08f, 0.8f);
        back.SortOrder = -20;
        var fill = enemy.AddComponent<Image>();
        fill.Size = BarSize;
        fill.Color = new Color(0.85f, 0.16f, 0.12f);
        fill.SortOrder = -19;
        var follow = enemy.AddComponent<OverheadBar>();
        // Over the root rather than the head bone: the root's pose is already worked out for the
        // frame, while reading a bone would work out the whole chain of a crowd's skeletons again.
        follow.Anchor = enemy.Transform;
        follow.Offset = new Vector3(0f, BarHeight, 0f);
        follow.Images = [back, fill];
        return fill;
    }
}
