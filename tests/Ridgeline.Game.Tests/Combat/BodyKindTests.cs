/*
 * Checks that the body left by a killed enemy matches the enemy kind it came from. One theory runs
 * once per kind name: it stops the spawner's own wave, places a single enemy of that kind,
 * measures it, kills it and then inspects the one body FightFeedback holds. The measuring has to
 * come before the kill, since the standing height is the yardstick for the body.
 */
using System.Numerics;
using Ridgeline.Content.Assets;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
using Ridgeline.Game.Combat;
using Ridgeline.Game.EnemyAI.Roster;

namespace Ridgeline.Game.Tests.Combat;

/// <summary>A killed enemy falls as a body of its own kind's size and colours.</summary>
public class BodyKindTests
{
    private static Color Colour(Vector3 c) => new(c.X, c.Y, c.Z);

    [Theory]
    [InlineData("Walker")]
    [InlineData("Runner")]
    [InlineData("Brute")]
    [InlineData("Spitter")]
    [InlineData("Exploder")]
    [InlineData("Boss")]
    public void A_killed_enemy_lies_in_its_kinds_colours_and_at_its_kinds_height(string name)
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        // Set before the first step, so that the spawner's first wave adds no enemies and the body
        // found later can only be the hand-placed one's.
        g.Spawner.initialWaveEnemyCount = 0;
        g.Step(2);
        var kind = RosterAssets.Library.Get<EnemyKindData>(name);
        var at = g.Player.Transform.Position + new Vector3(0f, 0f, 15f);
        var enemy = g.World.Instantiate(EnemyTemplates.Kind(g.World, kind), at, Quaternion.Identity);
        g.Step();
        var standing = Height(enemy);
        GameWorld.Kill(enemy);
        g.Step();

        var fight = g.World.Find("EnemySpawner")!.GetComponent<FightFeedback>()!;
        var body = Assert.Single(fight.Bodies);
        // Several parts may share the shirt material, so Distinct folds them; a second shirt
        // colour anywhere on the body would fail the comparison.
        var shirts = body.GetComponent<RigidSkinnedRenderer>()!.Parts.Select(p => p.Material!).Where(m => m.Name == "Shirt").Select(m => m.Color).Distinct();
        Assert.Equal([Colour(kind.Shirt)], shirts);
        // The first frame of the fall still stands almost as the enemy stood.
        Assert.Equal(standing, Height(body.SceneObject), 0.15 * standing);
    }

    /// <summary>
    /// The spread between the highest and lowest part origins in the current pose, not the extent
    /// of the meshes, so it is only good for comparing figures measured the same way.
    /// </summary>
    private static float Height(SceneObject figure)
    {
        var parts = figure.GetComponent<RigidSkinnedRenderer>()!.Parts;
        var top = parts.Max(p => p.PoseMatrix().Translation.Y);
        var bottom = parts.Min(p => p.PoseMatrix().Translation.Y);
        return top - bottom;
    }
}
