/*
 * Loads the level from saved games with impossible or borderline values and checks that a bad
 * value is refused with one warning while the rest of the save is still used. The save is written
 * to the store before the scene opens, because the level reads it while it starts. Position cases
 * are derived from the real terrain, which a separate probe world supplies. The last tests call
 * SavedPositions.Restore directly and check that the summary copes with a health that is not a
 * number.
 */
using System.Numerics;
using System.Text.Json;
using Ridgeline.Content;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
using Ridgeline.Game.Flow;

namespace Ridgeline.Game.Tests;

/// <summary>Stored values the level cannot hold, and a save the store cannot make durable.</summary>
public class HostileSaveTests
{
    /// <summary>
    /// Everything that is not a finite number above zero. The string only labels the case in the
    /// test output.
    /// </summary>
    public static TheoryData<string, float> HostileHealth => new()
    {
        { "NaN", float.NaN },
        { "infinity", float.PositiveInfinity },
        { "minus infinity", float.NegativeInfinity },
        { "dead", 0f },
        { "below dead", -5f },
    };

    [Theory]
    [MemberData(nameof(HostileHealth))]
    public void A_stored_health_no_living_player_has_is_reported_and_the_scene_value_stays(string _, float stored)
    {
        using var g = new GameWorld().WithSavedGame(score: 30, health: stored);
        g.Open("Level").Step(2);
        // 100 is the health the scene itself gives the player, kept because the stored one was
        // refused.
        Assert.Equal(100f, g.PlayerHealth.CurrrentHealth);
        Assert.Contains("Saved player health", Assert.Single(g.Log.Texts(LogLevel.Warning)));
        // One refused value does not discard the save: the score of 30 is restored all the same.
        Assert.Equal("Score: 30", g.ScoreText);
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_smallest_living_health_is_taken()
    {
        // float.Epsilon is the smallest float above zero, so this is the accepting side of the
        // limit that the 0 case above is refused on.
        using var g = new GameWorld().WithSavedGame(score: 0, health: float.Epsilon);
        g.Open("Level").Step();
        Assert.Equal(float.Epsilon, g.PlayerHealth.CurrrentHealth);
        Assert.Empty(g.Log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// Names the cases because attribute arguments must be constants, while the coordinates depend
    /// on terrain heights known only at run time.
    /// </summary>
    public enum Place
    {
        FarAway,
        PastTheEdge,
        OnTheEdge,
        InTheWater,
        DeepBelow,
        JustBelowTheGround,
        WithinAStepBelowTheGround,
        OnTheGround,
        WellAboveTheGround,
        FarAbove,
    }

    [Theory]
    [InlineData(Place.FarAway, false)]
    [InlineData(Place.PastTheEdge, false)]
    [InlineData(Place.OnTheEdge, false)]
    [InlineData(Place.InTheWater, false)]
    [InlineData(Place.DeepBelow, false)]
    [InlineData(Place.JustBelowTheGround, false)]
    [InlineData(Place.WithinAStepBelowTheGround, true)]
    [InlineData(Place.OnTheGround, true)]
    [InlineData(Place.WellAboveTheGround, true)]
    [InlineData(Place.FarAbove, false)]
    public void A_stored_position_off_the_walkable_ground_is_reported_and_the_player_stays_where_the_level_placed_them(Place place, bool taken)
    {
        // Opened only to read the terrain and the start point; the second world uses the same
        // default seed.
        using var probe = new GameWorld().Open("Level");
        var data = probe.World.FindFirstObjectByType<Terrain>()!.Data!;
        // The level's own start stands on walkable ground; the island's rim is sea.
        var start = probe.Player.Transform.Position;
        var ground = data.HeightAt(start.X, start.Z);
        var water = Water(data);
        // The height limits are probed from both sides: 0.25 either side of BelowGround and 1
        // either side of AboveGround, measured from the ground under the start point. OnTheEdge
        // takes the exact ground height there, so its height above the ground cannot be the reason
        // for refusal. FarAbove falls to the last arm.
        var position = place switch
        {
            Place.FarAway => new Vector3(1e30f, 5f, 1e30f),
            Place.PastTheEdge => new Vector3(data.Origin.X - 0.5f, 5f, start.Z),
            Place.OnTheEdge => new Vector3(data.Origin.X, data.HeightAt(data.Origin.X, start.Z), start.Z),
            Place.InTheWater => new Vector3(water.X, 0f, water.Y),
            Place.DeepBelow => new Vector3(start.X, -1e6f, start.Z),
            Place.JustBelowTheGround => new Vector3(start.X, ground - SavedPositions.BelowGround - 0.25f, start.Z),
            Place.WithinAStepBelowTheGround => new Vector3(start.X, ground - SavedPositions.BelowGround + 0.25f, start.Z),
            Place.OnTheGround => new Vector3(start.X, ground, start.Z),
            Place.WellAboveTheGround => new Vector3(start.X, ground + SavedPositions.AboveGround - 1f, start.Z),
            _ => new Vector3(start.X, ground + SavedPositions.AboveGround + 1f, start.Z),
        };

        using var g = new GameWorld().WithSavedGame(score: 20, x: position.X, y: position.Y, z: position.Z);
        g.Open("Level");
        // Read before the first step, as the place a refused position has to leave the player at.
        var placed = g.Player.Transform.Position;
        g.Step();
        if (taken)
        {
            Assert.Equal(position, g.Player.Transform.Position);
            Assert.Empty(g.Log.Texts(LogLevel.Warning));
        }
        else
        {
            Assert.Equal(placed, g.Player.Transform.Position);
            Assert.Contains("Saved player position", Assert.Single(g.Log.Texts(LogLevel.Warning)));
        }
        // Holds in both branches: a refused position costs the player the place, not the score.
        Assert.Equal("Score: 20", g.ScoreText);
    }

    [Theory]
    [InlineData(-2f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(3f, 3f)]
    public void Without_a_saved_y_the_player_stands_at_zero_where_that_is_on_or_above_the_ground_else_on_it(float ground, float expectedY)
    {
        using var w = new BareWorld();
        w.AddScene("Flat", world =>
            world.CreateObject("Ground").AddComponent<Terrain>().Data = new Ridgeline.Engine.Ground.TerrainData(2, 100f, [ground, ground, ground, ground], Vector3.Zero));
        w.Open("Flat");

        // A null y asks for the higher of zero and the ground: -2 gives 0, and 3 gives 3. A null
        // reason means there is nothing to report.
        Assert.Equal(new Vector3(40f, expectedY, 60f), SavedPositions.Restore(w.World, 40f, null, 60f, out var why));
        Assert.Null(why);
    }

    /// <summary>A point of the grid inside the island's square whose ground is under the sea or a lake, well away from any shore.</summary>
    internal static Vector2 Water(Ridgeline.Engine.Ground.TerrainData data)
    {
        // Searches only the middle half of the rows; a resolution of 256, for example, gives rows
        // 64 to 191.
        for (var z = data.Resolution / 4; z < data.Resolution * 3 / 4; z++)
        {
            for (var x = 0; x < data.Resolution; x++)
            {
                var wx = data.Origin.X + x * data.CellSize;
                var wz = data.Origin.Z + z * data.CellSize;
                // The point and its neighbours 4 units away on four sides must all lie below -2,
                // which keeps shores out; x > 0 keeps out the grid's first column, which is the
                // edge itself.
                if (data.HeightAt(wx, wz) < -2f && data.HeightAt(wx + 4f, wz) < -2f && data.HeightAt(wx - 4f, wz) < -2f
                    && data.HeightAt(wx, wz + 4f) < -2f && data.HeightAt(wx, wz - 4f) < -2f && x > 0)
                    return new Vector2(wx, wz);
            }
        }
        // Failing here is clearer than returning a default point, which would quietly test some
        // other place.
        throw new InvalidOperationException("The island has no water inside its square.");
    }

    [Fact]
    public void The_summary_is_written_whatever_the_player_health_holds()
    {
        using var g = new GameWorld().Open("Level");
        g.Step();
        // Set after the step, so the level never runs a frame with it and only the trace and the
        // summary meet the value.
        g.PlayerHealth.CurrrentHealth = float.NaN;
        var trace = new RunTrace();
        trace.Observe(g.World, 1);
        var summary = JsonDocument.Parse(RunSummary.ToJson(g.World, 1, trace)).RootElement;
        // JSON has no number for NaN, so both healths come out as null and the document still
        // parses.
        Assert.Equal(JsonValueKind.Null, summary.GetProperty("playerHealth").ValueKind);
        Assert.Equal(JsonValueKind.Null, summary.GetProperty("playerStartHealth").ValueKind);
    }
}
