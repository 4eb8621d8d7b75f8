using System.Text.Json;
using Ridgeline.Content;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests;

public class HeadlessLevelTests
{
    [Fact]
    public void Two_hundred_frames_of_the_level_hold_the_first_wave_without_errors()
    {
        using var g = new GameWorld(seed: 1).Open("Level");
        g.Step();
        Assert.Empty(g.Enemies());
        for (var frame = 2; frame <= 200; frame++)
        {
            g.Step();
            Assert.Equal(3, g.Enemies().Count);
        }
        Assert.Empty(g.Log.Texts(LogLevel.Error));

        using var summary = JsonDocument.Parse(RunSummary.ToJson(g.World, 200));
        var root = summary.RootElement;
        Assert.Equal(200, root.GetProperty("frames").GetInt32());
        Assert.Equal("Level", root.GetProperty("scene").GetString());
        Assert.Equal(3, root.GetProperty("liveEnemies").GetInt32());
        Assert.Equal(0, root.GetProperty("score").GetInt32());
        Assert.Equal(1, root.GetProperty("wave").GetInt32());
        Assert.Equal(100f, root.GetProperty("playerHealth").GetSingle());
        Assert.Equal(200 / 60.0, root.GetProperty("gameTime").GetDouble(), 2);
    }

    [Fact]
    public void The_summary_of_a_scene_without_a_spawner_leaves_the_game_values_empty()
    {
        using var g = new GameWorld().Open("MainMenu");
        g.Step();
        using var summary = JsonDocument.Parse(RunSummary.ToJson(g.World, 1));
        Assert.Equal(JsonValueKind.Null, summary.RootElement.GetProperty("score").ValueKind);
        Assert.Equal(0, summary.RootElement.GetProperty("liveEnemies").GetInt32());
    }
}
