/*
 * Reports impacts by hand, with no shot fired, and checks what is heard and seen of them.
 * ShotImpacts keeps the reports for a world and finds the surface from the object struck; the next
 * world step acts on them, and a mixer pass after it lets the clip show in AudioStats. So each
 * check goes in the order report, step, mix. The effect test needs no mixer, as it looks at the
 * particle effects in the world.
 */
using System.Numerics;
using Ridgeline.Content.Audio;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Audio.Mixing;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Game.Combat;

namespace Ridgeline.Game.Tests.Audio;

/// <summary>A shot's impact sounds by what it struck, where it struck.</summary>
public sealed class ImpactSoundTests
{
    [Fact]
    public void The_level_tells_earth_flesh_rock_and_wood_apart_and_each_sounds_its_own()
    {
        using var game = new GameWorld().Open("Level").WithSpecifiedSpawner();
        game.Step(3);
        var kinds = new List<SurfaceKind>();
        game.World.FindObjectsByType(kinds);
        var tree = kinds.First(k => k.Kind == Surface.Wood).SceneObject;
        var rock = kinds.First(k => k.Kind == Surface.Rock).SceneObject;
        // A child of the enemy rather than its root, so flesh must be recognised from a body part
        // as well.
        var enemyPart = game.Enemies()[0].Transform.GetChild(0).SceneObject;
        var terrain = game.World.Find("Terrain")!;

        var struck = new (SceneObject Struck, Surface Surface, string Clip)[]
        {
            (terrain, Surface.Earth, "ImpactEarth"),
            (enemyPart, Surface.Flesh, "ImpactFlesh"),
            (rock, Surface.Rock, "ImpactRock"),
            (tree, Surface.Wood, "ImpactWood"),
        };
        using var mixer = new SoftwareMixer();
        foreach (var (o, surface, clip) in struck)
        {
            Assert.Equal(surface, ShotImpacts.SurfaceOf(o));
            ShotImpacts.Report(game.World, o.Transform.Position, Vector3.UnitY, o);
            game.Step();
            mixer.Mix(game.World, GameWorld.Dt);
            // Exactly one: each surface has its own clip, so a second start would mean that an
            // impact was played twice or under another surface.
            Assert.Equal(1, AudioStats.Of(game.World).Started.GetValueOrDefault(clip));
        }
        // Five clips, no two alike.
        var clips = Enum.GetValues<Surface>().Select(ImpactSounds.ClipOf).ToArray();
        // Compares the sample data of each pair once, ten pairs for five clips; starting at a + 1
        // keeps a clip from being compared with itself.
        for (var a = 0; a < clips.Length; a++)
            for (var b = a + 1; b < clips.Length; b++)
                Assert.False(clips[a].Samples.AsSpan().SequenceEqual(clips[b].Samples), $"{clips[a]} and {clips[b]}");
    }

    [Fact]
    public void A_frame_of_more_impacts_than_the_ring_holds_plays_the_newest_and_loses_count_of_none()
    {
        using var game = new GameWorld().Open("Level").WithSpecifiedSpawner();
        game.Step(2);
        var terrain = game.World.Find("Terrain")!;
        // The X coordinate carries the report's number, so the impact read back below can be told
        // from its neighbours.
        for (var i = 0; i < ShotImpacts.Capacity + 5; i++)
            ShotImpacts.Report(game.World, new Vector3(i, 0f, 0f), Vector3.UnitY, terrain);
        Assert.Equal(ShotImpacts.Capacity + 5, ShotImpacts.Of(game.World).On(Surface.Earth));
        // At takes the running number of the report, which goes on past Capacity: after Capacity +
        // 5 reports the newest is Capacity + 4.
        Assert.Equal(new Vector3(ShotImpacts.Capacity + 4, 0f, 0f), ShotImpacts.Of(game.World).At(ShotImpacts.Capacity + 4).Point);
        // The overfull frame must also go through a world step without throwing.
        game.Step();
    }
}

/// <summary>What an impact shows, by what it struck.</summary>
public sealed class ImpactEffectTests
{
    [Fact]
    public void Each_impact_throws_its_surfaces_burst_out_of_the_surface_where_it_struck()
    {
        using var game = new GameWorld().Open("Level").WithSpecifiedSpawner();
        game.Step(2);
        var terrain = game.World.Find("Terrain")!;
        var shown = game.World.FindFirstObjectByType<Ridgeline.Content.Scenes.ImpactEffects>()!;
        var at = new Vector3(3f, 4f, 5f);
        ShotImpacts.Report(game.World, at, Vector3.UnitX, terrain);
        game.Step();
        Assert.Equal(1, shown.Shown);
        var effects = new List<Ridgeline.Engine.Rendering.ParticleEffect>();
        game.World.FindObjectsByType(effects);
        // The level may hold other effects, so only one that is playing within 0.1 m of the impact
        // is taken, and there must be just one.
        var burst = Assert.Single(effects, e => e.IsPlaying && Vector3.Distance(e.Transform.Position, at) < 0.1f);
        // A dot product over 0.99 allows about 8 degrees between the burst and the surface normal.
        Assert.True(Vector3.Dot(burst.Transform.Forward, Vector3.UnitX) > 0.99f);

        // The surfaces look apart: colour and shape.
        var looks = Enum.GetValues<Surface>().Select(s =>
        {
            var e = game.World.CreateObject("Probe").AddComponent<Ridgeline.Engine.Rendering.ParticleEffect>();
            Ridgeline.Content.Scenes.ImpactEffects.Dress(e, s);
            return (e.StartColor, e.Shape);
        }).ToArray();
        // Colour and shape are compared as a pair, so two surfaces may share one of them but not
        // both.
        Assert.Equal(looks.Length, looks.Distinct().Count());
    }
}
