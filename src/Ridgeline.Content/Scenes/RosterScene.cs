using System.Numerics;
using Ridgeline.Content.Animation;
using Ridgeline.Content.Assets;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// A showcase of the kinds of enemy, not reached from the game: every kind standing side by side,
/// named; close up, or (<see cref="FarName"/>) at 30 m, to see that each is
/// told apart at the distance they come from.
/// </summary>
public static class RosterScene
{
    /// <summary>The close-up's name in the scene list.</summary>
    public const string Name = "RosterLineup";

    /// <summary>The far view's name in the scene list.</summary>
    public const string FarName = "RosterAtRange";

    /// <summary>Metres from the camera to the line in the far view.</summary>
    public const float FarDistance = 30f;

    /// <summary>Creates the close-up.</summary>
    public static void Build(SceneBuildContext context) => Build(context, far: false);

    /// <summary>Creates the far view.</summary>
    public static void BuildFar(SceneBuildContext context) => Build(context, far: true);

    private static readonly int WindUp = Animator.ParameterId("windUp");

    private static Action<SceneObject, Animator>? TellOf(Ridgeline.Game.EnemyAI.Roster.EnemyKindData kind)
    {
        if (EnemyTemplates.Reaches<Ridgeline.Game.EnemyAI.Roster.FuseAction>(kind))
            return static (figure, _) =>
            {
                EnemyTemplates.AddFuseFlash(figure);
                figure.AddComponent<BurningFuse>();
            };
        if (EnemyTemplates.Reaches<Ridgeline.Game.EnemyAI.Roster.WindUpBlowAction>(kind))
            return static (_, rig) => rig.SetBool(WindUp, true);
        return null;
    }

    /// <summary>A fuse lit over and over, for the showcase: it never bursts.</summary>
    private sealed class BurningFuse : Behaviour
    {
        private const float Fuse = 0.9f;

        protected override void Update() => GetComponent<Ridgeline.Game.EnemyAI.Roster.FuseFlash>()?.Burn((float)(Time.TimeAsDouble % (Fuse + 0.4f)), Fuse);
    }

    private static void Build(SceneBuildContext context, bool far)
    {
        var world = context.World;
        OutdoorWorld.Build(context);
        var kinds = RosterAssets.Kinds;
        var spacing = far ? 2.6f : 2.1f;
        var ground = OutdoorWorld.HeightAt(0f, 0f);
        var ui = world.CreateObject("Labels").Transform;
        for (var i = 0; i < kinds.Count; i++)
        {
            var x = (i - (kinds.Count - 1) / 2f) * spacing;
            var figure = FigureBuilder.Create(world, kinds[i].name, EnemyTemplates.LookOf(kinds[i]),
                new Vector3(x, OutdoorWorld.HeightAt(x, 0f), 0f), Quaternion.Identity);
            var rig = figure.GetComponent<Animator>()!;
            rig.Graph = GameAnimations.Enemy;
            // Close up, each kind shows its tell as well: a blow wound up overhead, a lit fuse.
            if (!far && TellOf(kinds[i]) is { } tell)
                tell(figure, rig);
            if (!far)
                Widgets.Label(ui, "Label " + kinds[i].name, kinds[i].name, new Vector2(640f + (i - (kinds.Count - 1) / 2f) * 206f, 40f), 30f, new Color(1f, 1f, 1f, 0.9f), alignment: 0.5f);
        }
        var camera = world.Find(OutdoorWorld.MainCameraName);
        if (camera != null)
        {
            var back = far ? FarDistance : 8.5f;
            camera.Transform.Position = new Vector3(0f, ground + (far ? 2.2f : 1.9f), -back);
            camera.Transform.LookAt(new Vector3(0f, ground + 1.3f, 0f));
        }
    }
}
