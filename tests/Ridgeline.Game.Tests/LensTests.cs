using System.Numerics;
using Ridgeline.Content;
using Ridgeline.Content.Outdoors;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.Rendering;
using Ridgeline.Game.Tests.Player;

namespace Ridgeline.Game.Tests;

/// <summary>
/// The camera never shows the inside of anything: over a walk into the wave's crowd and under
/// trees, looking about, the lens's sphere stays clear of every collider of the solid world
/// (canopies included) and of every figure still shown, and a figure in the way fades.
/// </summary>
public class LensTests
{
    private const int Solid = ~((1 << Layers.IgnoreRaycast) | (1 << GameLayers.Player) | (1 << GameLayers.Enemy) | (1 << GameLayers.PickUpItem) | (1 << GameLayers.Equiped));

    /// <summary>Checks this frame's lens from scratch; returns what it was inside, or null.</summary>
    private static string? Inside(LevelPlayer p)
    {
        var world = p.Game.World;
        var lens = Camera.MainOf(world)!.Transform.Position;
        if (Physics.Of(world).CheckSphere(lens, CameraLens.LensRadius, Solid))
            return "the solid world";
        if (lens.Y < OutdoorWorld.HeightAt(lens.X, lens.Z) + CameraLens.LensRadius)
            return "the ground";
        var figures = p.Game.Enemies();
        figures.Add(p.Game.Player);
        foreach (var figure in figures)
        {
            var body = figure.GetComponent<RigidSkinnedRenderer>()!;
            if (body.Fade >= 1f)
                continue;
            // Every piece of the figure, as the box it is drawn in.
            foreach (var part in body.Parts)
            {
                var m = part.PoseMatrix();
                Matrix4x4.Invert(m, out var toPart);
                var local = Vector3.Transform(lens, toPart);
                var nearest = Vector3.Transform(Vector3.Clamp(local, new Vector3(-0.5f), new Vector3(0.5f)), m);
                if (Vector3.Distance(nearest, lens) < CameraLens.LensRadius)
                    return figure.Name + " (shown, fade " + body.Fade + ")";
            }
        }
        return null;
    }

    private static void Walk(LevelPlayer p, int frames, KeyCode key, float lookX, float lookY, List<string> found)
    {
        p.Keys.Press(key);
        for (var i = 0; i < frames; i++)
        {
            p.Keys.MoveMouse(new Vector2(lookX, lookY));
            p.Step();
            var inside = Inside(p);
            if (inside != null)
                found.Add($"frame {p.Frames}: {inside}");
        }
        p.Keys.Release(key);
    }

    [Fact]
    public void Walking_into_the_crowd_the_lens_stays_out_of_every_figure_and_figures_in_the_way_fade()
    {
        using var p = new LevelPlayer();
        var found = new List<string>();
        var faded = 0;
        p.Step(2);
        // Toward the wave and through it, then back and forth in the crowd, turning the view all round.
        for (var leg = 0; leg < 6; leg++)
        {
            Walk(p, leg == 0 ? 240 : 90, leg % 2 == 0 ? KeyCode.W : KeyCode.S, leg == 0 ? 0f : leg % 3 == 0 ? 6f : -4f, leg == 0 ? 0f : leg % 2 == 0 ? 1.5f : -1.5f, found);
            foreach (var e in p.Game.Enemies())
                if (e.GetComponent<RigidSkinnedRenderer>()!.Fade > 0f)
                    faded++;
        }
        Assert.Empty(found);
        Assert.Equal(0, CameraLens.Of(p.Game.World).InsideFrames);
        Assert.True(faded > 0, "no enemy ever stood in the way");
    }

    public static TheoryData<string, float, float> Trees => new()
    {
        // the level's nearest broadleaf and conifer
        { "broadleaf", -3.32f, 23.64f },
        { "conifer", 6.25f, -20.26f },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void Under_a_tree_the_lens_stays_out_of_the_canopy_and_the_trunk(string kind, float x, float z)
    {
        using var p = new LevelPlayer();
        p.Step(2);
        p.Game.KillAll();
        // A step from the trunk, then round it and under the branches, looking up and down.
        var start = new Vector3(x + 1.2f, 0f, z - 1.2f);
        p.Game.Player.Transform.Position = start with { Y = OutdoorWorld.HeightAt(start.X, start.Z) + 0.05f };
        foreach (var camera in CameraDirector.Of(p.Game.World).Cameras)
            camera.Snap();
        p.Step(5);
        var found = new List<string>();
        Walk(p, 90, KeyCode.W, 3f, 1f, found);
        Walk(p, 90, KeyCode.A, -2f, 2f, found);
        Walk(p, 90, KeyCode.S, 4f, -3f, found);
        Walk(p, 90, KeyCode.D, -5f, 1f, found);
        Assert.True(found.Count == 0, kind + ": " + string.Join("; ", found));
        Assert.Equal(0, CameraLens.Of(p.Game.World).InsideFrames);
    }

    [Fact]
    public void A_figure_near_the_lens_fades_out_at_once_and_comes_back_once_clear()
    {
        using var p = new LevelPlayer();
        p.Step(2);
        var lens = CameraLens.Of(p.Game.World);
        var enemy = p.Game.Enemies()[0];
        var body = enemy.GetComponent<RigidSkinnedRenderer>()!;
        var eye = Camera.MainOf(p.Game.World)!.Transform;
        var behind = eye.Position - eye.Forward * 0.1f;
        enemy.Transform.Position = behind with { Y = OutdoorWorld.HeightAt(behind.X, behind.Z) };
        p.Step();
        Assert.Equal(1f, body.Fade);
        Assert.False(lens.Inside);
        enemy.Transform.Position = eye.Position + new Vector3(30f, 0f, 30f) with { Y = 0f };
        enemy.Transform.Position = enemy.Transform.Position with { Y = OutdoorWorld.HeightAt(enemy.Transform.Position.X, enemy.Transform.Position.Z) };
        p.Step();
        Assert.InRange(body.Fade, 0.01f, 0.99f); // on its way back
        p.Step((int)((CameraLens.FadeInSeconds + 0.05f) * GameWorld.FramesPerSecond));
        Assert.Equal(0f, body.Fade);
    }
}
