using System.Numerics;
using Ridgeline.Content.Actors;
using Ridgeline.Content.Animation;
using Ridgeline.Content.Assets;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Navigation;
using Ridgeline.Engine.Rendering;
using Ridgeline.Engine.UI;
using Ridgeline.Game.EnemyAI.Roster;

namespace Ridgeline.Content.Scenes;

/// <summary>The enemy templates, made once per world and copied by the spawner.</summary>
public static class EnemyTemplates
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, SceneObject> MeleeByWorld = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, SceneObject> BodyByWorld = new();

    /// <summary>How far over the top of an enemy's head its health bar's lower edge sits, in world units.</summary>
    public const float BarLift = 0.12f;

    /// <summary>Height of the top of the head above the feet of a figure of the enemy's build drawn <paramref name="height"/> times as tall, standing.</summary>
    public static float HeadTop(float height) => FigureBuilder.HeadTop(FigureLook.Enemy.Height * height);

    /// <summary>Height of the health bar's lower edge above an enemy's feet: a fixed lift over its head.</summary>
    public static float BarHeight(float height) => HeadTop(height) + BarLift;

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
        enemy.AddComponent<Audio.EnemyVoice>();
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

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, Dictionary<EnemyKindData, SceneObject>> KindsByWorld = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, Dictionary<EnemyKindData, SceneObject>> BodiesByWorld = new();

    /// <summary>A killed enemy's body of a kind: the melee body's make-up at the kind's size and in its colours.</summary>
    public static SceneObject BodyOf(World world, EnemyKindData kind)
    {
        var byKind = BodiesByWorld.GetOrCreateValue(world);
        if (byKind.TryGetValue(kind, out var cached))
            return cached;
        var body = world.CreateTemplate(kind.name + "Body");
        FigureBuilder.Attach(world, body, LookOf(kind));
        body.GetComponent<Animator>()!.Graph = GameAnimations.Enemy;
        body.AddComponent<Ridgeline.Game.Combat.FallenBody>();
        byKind[kind] = body;
        return body;
    }
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, SceneObject> SpitByWorld = new();

    /// <summary>The walker's height and build, which the others are drawn against.</summary>
    private static readonly FigureLook Base = FigureLook.Enemy;

    /// <summary>
    /// One kind's template: the melee enemy's make-up, drawn at the kind's size and in its colours,
    /// its colliders and bar scaled to match, its machine on the kind's tuning and first state.
    /// </summary>
    public static SceneObject Kind(World world, EnemyKindData kind)
    {
        var byKind = KindsByWorld.GetOrCreateValue(world);
        if (byKind.TryGetValue(kind, out var cached))
            return cached;
        var enemy = world.CreateTemplate(kind.name);
        enemy.Tag = "Enemy";
        enemy.Layer = GameLayers.Enemy;
        var look = LookOf(kind);
        // Its kind before its machine, so the kind's own actions find it from the machine's first frame.
        var tag = enemy.AddComponent<EnemyKind>();
        tag.Data = kind;
        FigureBuilder.Attach(world, enemy, look);
        var rig = enemy.GetComponent<Animator>()!;
        rig.Graph = GameAnimations.Enemy;
        var health = enemy.AddComponent<Health>();
        var agent = enemy.AddComponent<NavAgent>();
        agent.Radius = WorldNavigation.AgentRadius;
        agent.AngularSpeed = 360f;
        agent.Acceleration = kind.AI.Speed > 5f ? 18f : 10f;
        var h = kind.Height / Base.Height;
        var b = kind.Bulk / Base.Bulk;
        AddColliders(enemy, rig, h, b);
        health.HealthUI = AddHealthBar(enemy, h);
        var machine = enemy.AddComponent<BaseStateMachine>();
        machine.Data = kind.AI;
        machine.InitialState = kind.InitialState;
        var reactions = enemy.AddComponent<Ridgeline.Game.Combat.EnemyReactions>();
        reactions.StaggerDamage = kind.StaggerDamage;
        reactions.HeadShotStaggers = kind.HeadShotStaggers;
        if (Reaches<FuseAction>(kind))
            AddFuseFlash(enemy);
        enemy.AddComponent<Ridgeline.Game.Combat.FallsAs>().Body = BodyOf(world, kind);
        enemy.AddComponent<Audio.EnemyVoice>();
        byKind[kind] = enemy;
        return enemy;
    }

    /// <summary>The colour a lit fuse pulses toward: a hot white that no kind wears.</summary>
    public static readonly Color FuseFlashColour = new(1f, 0.97f, 0.78f);

    /// <summary>Whether any state the kind can reach runs an action of type <typeparamref name="T"/>.</summary>
    public static bool Reaches<T>(EnemyKindData kind) where T : FSMAction
    {
        var seen = new HashSet<BaseState>();
        var open = new Stack<BaseState>();
        open.Push(kind.InitialState);
        while (open.Count > 0)
        {
            if (open.Pop() is not State state || !seen.Add(state))
                continue;
            if (state.Action.Exists(a => a is T))
                return true;
            foreach (var t in state.Transitions)
            {
                if (t.TrueState != null)
                    open.Push(t.TrueState);
                if (t.FalseState != null)
                    open.Push(t.FalseState);
            }
        }
        return false;
    }

    /// <summary>Makes a figure's shirt and skin, the patches seen from afar, pulse while a fuse burns.</summary>
    public static void AddFuseFlash(SceneObject enemy)
    {
        var body = enemy.GetComponent<RigidSkinnedRenderer>()!;
        foreach (var part in body.Parts.Concat(body.FarParts))
            if (part.Material is { Name: "Shirt" or "Skin" } m)
                FuseFlash.Flashes(m, FuseFlashColour);
        enemy.AddComponent<FuseFlash>();
    }

    /// <summary>How a kind is drawn: the walker's figure at the kind's size and in its colours.</summary>
    public static FigureLook LookOf(EnemyKindData kind) => Base with
    {
        Skin = Colour(kind.Skin),
        Shirt = Colour(kind.Shirt),
        Trousers = Colour(kind.Trousers),
        Height = kind.Height,
        Bulk = kind.Bulk,
    };

    /// <summary>The spitter's glob: a bright, slow ball the player's shots can strike, pooled.</summary>
    public static SceneObject Spit(World world)
    {
        if (SpitByWorld.TryGetValue(world, out var cached))
            return cached;
        var spit = world.CreateTemplate("Spit");
        spit.Layer = GameLayers.Enemy;
        spit.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var renderer = spit.AddComponent<MeshRenderer>();
        renderer.Mesh = SpitMesh;
        renderer.Material = SpitMaterial;
        renderer.CastShadows = false;
        var body = spit.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var ball = spit.AddComponent<SphereCollider>();
        ball.Radius = 0.5f;
        spit.AddComponent<SpitProjectile>();
        SpitByWorld.AddOrUpdate(world, spit);
        return spit;
    }

    private static readonly Mesh SpitMesh = MeshBuilder.UnitSphere("Spit", 2);
    private static readonly Material SpitMaterial = new("Spit", new Color(0.55f, 0.95f, 0.2f));

    private static Color Colour(Vector3 c) => new(c.X, c.Y, c.Z);

    private static void AddColliders(SceneObject enemy, Animator rig) => AddColliders(enemy, rig, 1f, 1f);

    private static void AddColliders(SceneObject enemy, Animator rig, float height, float bulk)
    {
        var body = enemy.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trunk = enemy.AddComponent<CapsuleCollider>();
        trunk.Radius = 0.34f * bulk;
        trunk.Height = MathF.Max(1.85f * height, 2f * trunk.Radius);
        trunk.Center = new Vector3(0f, 0.93f * height, 0f);
        // Only the head rides on a bone: every animated collider is re-filed in the physics trees each
        // frame, and a crowd of hundreds pays for each one; the trunk capsule covers the arms' reach.
        var head = Limb<SphereCollider>(rig, HumanBone.Head, new Vector3(0f, 0.12f, 0f));
        if (head != null)
            head.Radius = 0.16f * MathF.Max(height, bulk * 0.8f);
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

    private static Image AddHealthBar(SceneObject enemy) => AddHealthBar(enemy, 1f);

    private static Image AddHealthBar(SceneObject enemy, float height)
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
        follow.Offset = new Vector3(0f, BarHeight(height), 0f);
        follow.Images = [back, fill];
        follow.Sizes = [back.Size, fill.Size];
        follow.Colors = [back.Color, fill.Color];
        return fill;
    }
}
