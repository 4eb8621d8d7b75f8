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
        Assert.Equal(100f, g.PlayerHealth.CurrrentHealth);
        Assert.Contains("Saved player health", Assert.Single(g.Log.Texts(LogLevel.Warning)));
        Assert.Equal("Score: 30", g.ScoreText);
        Assert.Equal("Level", g.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_smallest_living_health_is_taken()
    {
        using var g = new GameWorld().WithSavedGame(score: 0, health: float.Epsilon);
        g.Open("Level").Step();
        Assert.Equal(float.Epsilon, g.PlayerHealth.CurrrentHealth);
        Assert.Empty(g.Log.Texts(LogLevel.Warning));
    }

    public enum Place
    {
        FarAway,
        PastTheEdge,
        OnTheEdge,
        DeepBelow,
        JustBelowTheLowest,
        AtTheLowest,
        FarAbove,
    }

    [Theory]
    [InlineData(Place.FarAway, false)]
    [InlineData(Place.PastTheEdge, false)]
    [InlineData(Place.OnTheEdge, true)]
    [InlineData(Place.DeepBelow, false)]
    [InlineData(Place.JustBelowTheLowest, false)]
    [InlineData(Place.AtTheLowest, true)]
    [InlineData(Place.FarAbove, false)]
    public void A_stored_position_off_the_island_is_reported_and_the_player_stays_where_the_level_placed_them(Place place, bool taken)
    {
        using var probe = new GameWorld().Open("Level");
        var data = probe.World.FindFirstObjectByType<Terrain>()!.Data!;
        var lowest = data.Origin.Y + data.Heights.Min();
        var middle = data.Origin + new Vector3(data.Size / 2f, 0f, data.Size / 2f);
        var position = place switch
        {
            Place.FarAway => new Vector3(1e30f, 5f, 1e30f),
            Place.PastTheEdge => new Vector3(data.Origin.X - 0.5f, 5f, middle.Z),
            Place.OnTheEdge => new Vector3(data.Origin.X, 5f, middle.Z),
            Place.DeepBelow => new Vector3(middle.X, -1e6f, middle.Z),
            Place.JustBelowTheLowest => new Vector3(middle.X, lowest - SavedPositions.BelowGround - 0.5f, middle.Z),
            Place.AtTheLowest => new Vector3(middle.X, lowest, middle.Z),
            _ => new Vector3(middle.X, 1e30f, middle.Z),
        };

        using var g = new GameWorld().WithSavedGame(score: 20, x: position.X, y: position.Y, z: position.Z);
        g.Open("Level");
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
        Assert.Equal("Score: 20", g.ScoreText);
    }

    [Fact]
    public void The_summary_is_written_whatever_the_player_health_holds()
    {
        using var g = new GameWorld().Open("Level");
        g.Step();
        g.PlayerHealth.CurrrentHealth = float.NaN;
        var trace = new RunTrace();
        trace.Observe(g.World, 1);
        var summary = JsonDocument.Parse(RunSummary.ToJson(g.World, 1, trace)).RootElement;
        Assert.Equal(JsonValueKind.Null, summary.GetProperty("playerHealth").ValueKind);
        Assert.Equal(JsonValueKind.Null, summary.GetProperty("playerStartHealth").ValueKind);
    }
}
