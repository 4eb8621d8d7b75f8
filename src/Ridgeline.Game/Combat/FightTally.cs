using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Combat;

/// <summary>What the fight showed in this run, for the run's summary: staggers and the bodies lying.</summary>
public sealed class FightTally : WorldSystem
{
    /// <summary>The world's tally, made on first use.</summary>
    public static FightTally Of(World world) => world.GetSystem<FightTally>() ?? world.AddSystem(new FightTally());

    /// <summary>The world's tally, or null when no level has asked for one.</summary>
    public static FightTally? Find(World world) => world.GetSystem<FightTally>();

    /// <summary>Staggers this run.</summary>
    public int Staggers { get; internal set; }

    /// <summary>Dead bodies in the level now, from the fall until they have sunk away.</summary>
    public int BodiesLying { get; internal set; }

    /// <summary>The most bodies lying at once this run.</summary>
    public int BodiesLyingMax { get; internal set; }

    /// <summary>Back to nothing, for a new run in the same world.</summary>
    public void Reset() => Staggers = BodiesLying = BodiesLyingMax = 0;
}
