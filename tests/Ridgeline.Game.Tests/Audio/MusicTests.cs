/*
 * Checks the written music as sample data and its blending in the running level. MusicScore.For
 * turns a seed into three loops, and MusicDirector gives each a volume according to the enemies
 * near the player. The level test moves the enemies itself and then watches the volumes frame by
 * frame.
 */
using System.Numerics;
using Ridgeline.Content.Audio;

namespace Ridgeline.Game.Tests.Audio;

/// <summary>The level's music: written from the seed, and following the danger on the beat.</summary>
public sealed class MusicTests
{
    [Fact]
    public void The_same_seed_writes_the_same_music_and_another_seed_other_music()
    {
        var one = MusicScore.For(1);
        var again = MusicScore.For(1);
        var other = MusicScore.For(2);
        Assert.Equal(one.Bed.Samples, again.Bed.Samples);
        Assert.Equal(one.Boss.Samples, again.Boss.Samples);
        Assert.NotEqual(one.Bed.Samples, other.Bed.Samples);
        // Three loops of one length, so they stay on the same beat as they repeat.
        Assert.Equal(one.Bed.Samples.Length, one.Tension.Samples.Length);
        Assert.Equal(one.Bed.Samples.Length, one.Boss.Samples.Length);
        Assert.InRange(one.Bed.Length, MusicScore.LoopSeconds - 0.01f, MusicScore.LoopSeconds + 0.01f);
    }

    [Fact]
    public void The_tension_rises_with_the_enemies_near_the_player_and_every_change_starts_on_a_beat()
    {
        using var game = new GameWorld().Open("Level").WithSpecifiedSpawner().WithUndyingPlayer();
        var director = game.World.FindFirstObjectByType<MusicDirector>()!;
        game.Step(3);
        Assert.Equal((1f, 0f, 0f), director.Volumes);
        var enemies = game.Enemies();
        Assert.Equal(3, enemies.Count);

        // Two brought within 20 m of the player, one sent 60 m off.
        var player = game.Player.Transform.Position;
        foreach (var enemy in enemies.Take(2))
            enemy.Transform.Position = player + new Vector3(3f, 0f, 3f);
        enemies[2].Transform.Position = player + new Vector3(60f, 0f, 0f);
        // Rounded up, so that a beat which is not a whole number of frames is covered. The next
        // beat is at most this far off, which is why the change must show by then; the loop waits
        // three beats so that a late change is caught with its frame.
        var beatFrames = (int)MathF.Ceiling(MusicScore.BeatSeconds / GameWorld.Dt);
        var changedAt = -1;
        for (var frame = 0; frame < beatFrames * 3 && changedAt < 0; frame++)
        {
            game.Step();
            if (director.Volumes.Tension > 0f)
                changedAt = frame;
        }
        Assert.InRange(changedAt, 0, beatFrames);
        Assert.Equal(2, director.NearEnemies);
        game.Step(beatFrames + 1);
        // The extra beat above lets the volume settle. Only the two near enemies count, over
        // FullTension; the one 60 m away must add nothing.
        Assert.Equal(2f / MusicDirector.FullTension, director.Volumes.Tension, 0.02f);
        Assert.True(director.Volumes.Bed < 1f);
        Assert.Equal(0f, director.Volumes.Boss);
    }
}
