using System.Numerics;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Inputs;
using Ridgeline.Tests.Shared;

namespace Ridgeline.Game.Tests.Player;

/// <summary>Walking into the sea stops at the water's edge, ankle deep, wherever the shore is met.</summary>
[Collection(AllocationMeter.Alone)]
public class ShoreTests
{
    // Straight out from the island's middle along a bearing: where the ground first dips under the water.
    private static Vector3 ShoreAlong(float degrees)
    {
        var d = new Vector2(MathF.Sin(degrees * MathF.PI / 180f), MathF.Cos(degrees * MathF.PI / 180f));
        for (var r = 10f; r < OutdoorWorld.Size; r += 0.25f)
        {
            var p = d * r;
            if (OutdoorWorld.HeightAt(p.X, p.Y) < OutdoorWorld.SeaLevel)
                return new Vector3(p.X, OutdoorWorld.SeaLevel, p.Y);
        }
        throw new InvalidOperationException("no shore along " + degrees);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    [InlineData(300f)]
    public void Walking_into_the_sea_stops_ankle_deep(float bearing)
    {
        using var p = new LevelPlayer();
        p.Game.Spawner.initialWaveEnemyCount = 0;
        p.Step();
        var shore = ShoreAlong(bearing);
        var inland = new Vector3(shore.X, 0f, shore.Z) - Vector3.Normalize(new Vector3(shore.X, 0f, shore.Z)) * 6f;
        var player = p.Game.Player.Transform;
        player.Position = new Vector3(inland.X, OutdoorWorld.HeightAt(inland.X, inland.Z) + 0.05f, inland.Z);
        player.LookAt(new Vector3(shore.X, player.Position.Y, shore.Z));
        // The view along the bearing too: W walks where the view looks.
        var looks = new List<Ridgeline.Engine.Cameras.PanTilt>();
        p.Game.World.FindObjectsByType(looks);
        foreach (var look in looks)
            look.PanValue = bearing > 180f ? bearing - 360f : bearing;
        p.Step(5);
        // Eight seconds on (the edge is six metres off), reading the depth at the feet all the while.
        var out_ = Vector3.Normalize(new Vector3(shore.X, 0f, shore.Z));
        var deepest = float.NegativeInfinity;
        var seaward = new List<float>();
        for (var i = 0; i < 480; i++)
        {
            p.Hold(1, KeyCode.W);
            var at = p.Position;
            deepest = MathF.Max(deepest, OutdoorWorld.SeaLevel - OutdoorWorld.HeightAt(at.X, at.Z));
            seaward.Add(Vector3.Dot(at, out_));
        }
        var stopped = p.Position;
        var depth = OutdoorWorld.SeaLevel - OutdoorWorld.HeightAt(stopped.X, stopped.Z);
        // In the water to the ankles and no farther, whether it stops or slides along the edge.
        Assert.InRange(depth, 0.02f, 0.2f);
        Assert.True(deepest <= 0.2f, $"waded {deepest} m deep");
        Assert.True(seaward.Max() > Vector3.Dot(inland, out_) + 5f, $"never reached the edge: stopped at {stopped}");
    }
}
