/*
 * Steps the level frame by frame and checks that enemies are heard before they strike and when
 * they die, and that captions say the same in words. Sounds are judged by AudioStats, whose counts
 * per clip are read after a world step and a mixer pass of the same length. Captions are read from
 * ThreatCaptions, first switched off and then on, and its choice of side is also tested alone.
 */
using Ridgeline.Engine.Cameras;
using System.Numerics;
using Ridgeline.Content.Audio;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Audio.Mixing;
using Ridgeline.Game.Settings;

namespace Ridgeline.Game.Tests.Audio;

/// <summary>The enemies' voices in the level, as the mixer takes them, and the captions they give.</summary>
public sealed class EnemyVoiceTests
{
    private static int Started(GameWorld game, string clip) => AudioStats.Of(game.World).Started.GetValueOrDefault(clip);

    [Fact]
    public void Every_blow_that_lands_was_shouted_at_least_0_3_s_before_and_a_killed_enemy_cries_out()
    {
        using var game = new GameWorld().Open("Level").WithSpecifiedSpawner();
        // Enough to outlast the blows, small enough that each one shows in a float.
        game.PlayerHealth.CurrrentHealth = 100_000f;
        using var mixer = new SoftwareMixer();
        // One enemy alone, so every shout and every blow are its own.
        game.Step(2);
        foreach (var other in game.Enemies().Skip(1))
            GameWorld.Kill(other);
        var shouts = new List<int>();
        var blows = new List<int>();
        // A blow is seen as a drop in health from one frame to the next. Near 100,000 neighbouring
        // floats lie about 0.008 apart, so ordinary damage is not rounded away.
        var health = game.PlayerHealth.CurrrentHealth;
        for (var frame = 0; frame < 30 * GameWorld.FramesPerSecond && blows.Count < 4; frame++)
        {
            // The count only tells the total so far, so a shout in this frame is the difference
            // across the step and the mix.
            var before = Started(game, "walker shout");
            game.Step();
            mixer.Mix(game.World, GameWorld.Dt);
            if (Started(game, "walker shout") > before)
                shouts.Add(frame);
            if (game.PlayerHealth.CurrrentHealth < health)
                blows.Add(frame);
            health = game.PlayerHealth.CurrrentHealth;
        }

        Assert.True(blows.Count >= 3, $"only {blows.Count} blows landed");
        Assert.True(Started(game, "walker call") >= 1);
        foreach (var blow in blows)
        {
            // Frames since the latest shout at or before the blow: shouts at 20 and 70 and a blow
            // at 100 give 30 frames, or 0.5 s. With no shout before it, int.MinValue throws the
            // lead far out of range and the test fails.
            var lead = blow - shouts.Where(s => s <= blow).DefaultIfEmpty(int.MinValue).Max();
            Assert.InRange(lead * GameWorld.Dt, 0.3f, 2f);
        }

        // Taken after the other enemies were killed at the start, so their cries do not count
        // towards the last one's.
        var deaths = Started(game, "walker death");
        game.KillAll();
        game.Step();
        mixer.Mix(game.World, GameWorld.Dt);
        Assert.True(Started(game, "walker death") > deaths);
    }

    [Fact]
    public void With_captions_on_a_wind_up_reads_as_its_kind_winding_up_and_with_them_off_nothing_shows()
    {
        using var game = new GameWorld().Open("Level").WithSpecifiedSpawner().WithUndyingPlayer();
        var captions = ThreatCaptions.Of(game.World);
        game.StepSeconds(20f);
        Assert.Equal(0, captions.Count);

        GamePreferences.SetCaptions(game.World, true);
        for (var i = 0; i < 30 * GameWorld.FramesPerSecond && captions.Text?.Contains("winding up", StringComparison.Ordinal) != true; i++)
            game.Step();
        Assert.Matches(@"^\[walker winding up, (ahead|behind|left|right)\]$", captions.Text);
    }

    /// <summary>
    /// The listener faces +Z at the origin. The larger of the two offsets decides the axis and its
    /// sign the side, so (7, 6.9) is right and (-7, -7.1) is behind; the tie (6, 6) goes to ahead.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, "ahead")]
    [InlineData(0f, -10f, "behind")]
    [InlineData(10f, 0f, "right")]
    [InlineData(-10f, 0f, "left")]
    [InlineData(6f, 6f, "ahead")]
    [InlineData(7f, 6.9f, "right")]
    [InlineData(-7f, -7.1f, "behind")]
    public void A_caption_names_the_side_the_sound_came_from(float x, float z, string side) =>
        Assert.Equal(side, ThreatCaptions.Side(Vector3.UnitZ, Vector3.Zero, new Vector3(x, 1f, z)));
}
