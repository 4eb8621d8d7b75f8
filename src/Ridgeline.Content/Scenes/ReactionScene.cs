using System.Numerics;
using Ridgeline.Content.Animation;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// A showcase of how a shot enemy reacts, not reached from the game: a walker flinching from a
/// head shot and one staggered by a heavy hit, side by side, each thrown into it a tenth of a
/// second in, so a screenshot at frame 18 (0.3 s) catches both at their height.
/// </summary>
public static class ReactionScene
{
    /// <summary>The scene's name in the scene list.</summary>
    public const string Name = "EnemyReactions";

    private static readonly int FlinchHead = Animator.ParameterId("flinchHead");
    private static readonly int Stagger = Animator.ParameterId("stagger");

    /// <summary>Creates the scene's objects.</summary>
    public static void Build(SceneBuildContext context)
    {
        var world = context.World;
        OutdoorWorld.Build(context);
        var ground = OutdoorWorld.HeightAt(0f, 0f);
        var ui = world.CreateObject("Labels").Transform;
        (string Caption, float X, bool Flinch)[] shown = [("Flinch (head)", -1.1f, true), ("Stagger", 1.1f, false)];
        foreach (var (caption, x, flinch) in shown)
        {
            var figure = FigureBuilder.Create(world, caption, FigureLook.Enemy, new Vector3(x, OutdoorWorld.HeightAt(x, 0f), 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
            var rig = figure.GetComponent<Animator>()!;
            rig.Graph = GameAnimations.Enemy;
            var react = figure.AddComponent<React>();
            react.flinch = flinch;
            Widgets.Label(ui, "Label " + caption, caption, new Vector2(640f + x * 190f, 40f), 30f, new Color(1f, 1f, 1f, 0.9f), alignment: 0.5f);
        }
        var camera = world.Find(OutdoorWorld.MainCameraName);
        if (camera != null)
        {
            camera.Transform.Position = new Vector3(0f, ground + 1.5f, -4.2f);
            camera.Transform.LookAt(new Vector3(0f, ground + 1.1f, 0f));
        }
    }

    /// <summary>Throws its figure into the reaction once, a tenth of a second in.</summary>
    private sealed class React : Behaviour
    {
        public bool flinch;
        private bool _done;

        protected override void Update()
        {
            if (_done || Time.TimeAsDouble < 0.1)
                return;
            _done = true;
            var rig = GetComponent<Animator>()!;
            if (flinch)
            {
                rig.SetLayerWeight(rig.GetLayerIndex("Reactions"), 1f);
                rig.SetTrigger(FlinchHead);
            }
            else
            {
                rig.SetTrigger(Stagger);
            }
        }
    }
}
