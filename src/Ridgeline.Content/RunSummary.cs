using System.Text;
using System.Text.Json;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;

namespace Ridgeline.Content;

/// <summary>The state of a run in one JSON object, printed at the end of a headless run.</summary>
public static class RunSummary
{
    /// <summary>The wave number the spawner is on, from the size of its current wave.</summary>
    public static int WaveOf(EnemySpawner spawner)
    {
        if (spawner.CurrentWaveEnemyCount == 0 && spawner.initialWaveEnemyCount != 0)
            return 0; // not started yet
        if (spawner.enemiesPerWaveIncrease <= 0)
            return 1;
        return (spawner.CurrentWaveEnemyCount - spawner.initialWaveEnemyCount) / spawner.enemiesPerWaveIncrease + 1;
    }

    private static void WriteTrace(Utf8JsonWriter json, RunTrace trace)
    {
        WriteNumberOrNull(json, "playerStartHealth", trace.PlayerStartHealth);
        WriteNumberOrNull(json, "playerLowestHealth", trace.PlayerLowestHealth);
        WriteNumberOrNull(json, "playerDiedAtFrame", trace.PlayerDiedAtFrame);
        WritePoint(json, "playerStartPosition", trace.PlayerStartPosition);
        WriteNumberOrNull(json, "playerMaxAirHeight", trace.PlayerMaxAirHeight is { } air ? MathF.Round(air, 3) : null);
        json.WriteNumber("shotsFired", trace.ShotsFired);
        json.WriteNumber("shotsHit", trace.ShotsHit);
        json.WriteNumber("kills", trace.Kills);
        json.WriteNumber("dodges", trace.Dodges);
        json.WriteNumber("shoves", trace.Shoves);
        WriteNumberOrNull(json, "staminaMin", trace.StaminaMin is { } stamina ? MathF.Round(stamina, 3) : null);
        json.WriteNumber("damageTaken", MathF.Round(trace.DamageTaken, 3));
        json.WriteNumber("wavesReached", trace.WavesReached);
        json.WriteNumber("timeSurvived", Math.Round(trace.TimeSurvived, 3));
        json.WriteNumber("liveObjectsMax", trace.LiveObjectsMax);
        // After a full collection, so the figure is what the run still holds and not garbage not yet gathered.
        json.WriteNumber("managedBytesEnd", GC.GetTotalMemory(forceFullCollection: true));
        json.WriteStartArray("enemyStatesSeen");
        foreach (var state in trace.EnemyStatesSeen)
            json.WriteStringValue(state);
        json.WriteEndArray();
    }

    /// <summary>The live camera's pan and tilt (degrees; null without one that turns), and the frames the lens was inside something.</summary>
    private static void WriteCamera(Utf8JsonWriter json, World world)
    {
        var live = world.GetSystem<Ridgeline.Engine.Cameras.CameraDirector>()?.LiveCamera;
        var look = live != null ? live.GetComponent<Ridgeline.Engine.Cameras.PanTilt>() : null;
        WriteNumberOrNull(json, "cameraPan", look != null ? MathF.Round(look.PanValue, 3) : null);
        WriteNumberOrNull(json, "cameraTilt", look != null ? MathF.Round(look.TiltValue, 3) : null);
        json.WriteNumber("lensInsideFrames", world.GetSystem<Ridgeline.Content.Scenes.CameraLens>()?.InsideFrames ?? 0);
    }

    /// <summary>The run's enemies by kind: kills, damage dealt to the player, copies made; how near and how seen copies were made.</summary>
    private static void WriteAudio(Utf8JsonWriter json, World world)
    {
        // What the game's own mixer played (heard in a window, counted headless).
        var audio = world.GetSystem<Ridgeline.Engine.Audio.AudioStats>();
        json.WriteNumber("voicesMax", audio?.VoicesMax ?? 0);
        json.WriteNumber("clippedSamples", audio?.ClippedSamples ?? 0);
    }

    private static void WriteRoster(Utf8JsonWriter json, World world)
    {
        var roster = Ridgeline.Game.EnemyAI.Roster.RosterRecord.Find(world);
        json.WriteStartObject("killsByKind");
        if (roster != null)
            foreach (var (kind, kills) in roster.KillsByKind.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                json.WriteNumber(kind, kills);
        json.WriteEndObject();
        json.WriteStartObject("damageByKind");
        if (roster != null)
            foreach (var (kind, damage) in roster.DamageByKind.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                json.WriteNumber(kind, MathF.Round(damage, 2));
        json.WriteEndObject();
        json.WriteStartObject("spawnsByKind");
        if (roster != null)
            foreach (var (kind, made) in roster.SpawnsByKind.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                json.WriteNumber(kind, made);
        json.WriteEndObject();
        WriteNumberOrNull(json, "spawnDistanceMin", roster?.SpawnDistanceMin is { } d ? MathF.Round(d, 2) : null);
        json.WriteNumber("spawnsInView", roster?.SpawnsInView ?? 0);
        json.WriteStartArray("spawnQuarters");
        for (var i = 0; i < 4; i++)
            json.WriteNumberValue(roster?.SpawnQuarters[i] ?? 0);
        json.WriteEndArray();
        if (roster?.KillingKind is { } killer)
            json.WriteString("killedByKind", killer);
        else
            json.WriteNull("killedByKind");
    }

    /// <summary>The purse: cash held, earned and spent, purchases by station and the most armour worn.</summary>
    private static void WriteEconomy(Utf8JsonWriter json, World world)
    {
        var purse = Ridgeline.Game.Economy.Purse.Find(world);
        json.WriteNumber("cash", purse?.Cash ?? 0);
        json.WriteNumber("cashEarned", purse?.Earned ?? 0);
        json.WriteNumber("cashSpent", purse?.Spent ?? 0);
        json.WriteStartObject("purchases");
        foreach (var station in Ridgeline.Game.Economy.Purse.Stations)
            json.WriteNumber(station, purse != null ? purse.Purchases[station] : 0);
        json.WriteEndObject();
        json.WriteNumber("armourMax", MathF.Round(purse?.ArmourMax ?? 0f, 2));
        json.WriteNumber("ammoCrates", purse?.Crates ?? 0);
    }

    /// <summary>A point as [x, y, z], or null for none and for one JSON cannot hold.</summary>
    private static void WritePoint(Utf8JsonWriter json, string name, System.Numerics.Vector3? point)
    {
        if (point is not { } p || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            json.WriteNull(name);
            return;
        }
        json.WriteStartArray(name);
        json.WriteNumberValue(MathF.Round(p.X, 3));
        json.WriteNumberValue(MathF.Round(p.Y, 3));
        json.WriteNumberValue(MathF.Round(p.Z, 3));
        json.WriteEndArray();
    }

    /// <summary>A number, or null for none and for a value JSON has no form for (NaN, infinity), so the summary is always written.</summary>
    private static void WriteNumberOrNull(Utf8JsonWriter json, string name, float? value)
    {
        if (value is { } v && float.IsFinite(v))
            json.WriteNumber(name, v);
        else
            json.WriteNull(name);
    }

    /// <summary>The name a summary gives an enemy's state: "Dying" once its death has begun, "None" without a state.</summary>
    public static string StateName(BaseStateMachine machine) =>
        machine.IsDead ? "Dying" : machine.CurrentState is { } current ? current.name : "None";

    /// <summary>What the live enemies' machines are running, by state name: "Dying" once their death has begun, "None" without a state.</summary>
    public static SortedDictionary<string, int> EnemyStates(List<SceneObject> enemies)
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var enemy in enemies)
        {
            var machine = enemy.GetComponent<BaseStateMachine>();
            if (machine == null)
                continue;
            var state = StateName(machine);
            counts[state] = counts.GetValueOrDefault(state) + 1;
        }
        return counts;
    }

    /// <summary>Frames, game time, scene, live enemies and their states, score, wave, waves cleared, best score and player health as JSON.</summary>
    public static string ToJson(World world, int frames, RunTrace? trace = null)
    {
        var enemies = new List<SceneObject>();
        world.FindObjectsWithTag("Enemy", enemies);
        var spawner = EnemySpawner.Instance;
        var hasSpawner = spawner != null && ReferenceEquals(spawner!.World, world);
        var player = world.FindWithTag("Player");
        var health = player != null ? player.GetComponent<Health>() : null;

        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", frames);
            json.WriteNumber("gameTime", Math.Round(world.Time.TimeAsDouble, 3));
            json.WriteString("scene", world.Scenes.ActiveScene.Name);
            json.WriteNumber("buildIndex", world.Scenes.ActiveScene.BuildIndex);
            json.WriteNumber("liveEnemies", enemies.Count);
            json.WriteStartObject("enemyStates");
            foreach (var (state, count) in EnemyStates(enemies))
                json.WriteNumber(state, count);
            json.WriteEndObject();
            if (hasSpawner)
            {
                json.WriteNumber("score", spawner!.Score);
                json.WriteNumber("wave", WaveOf(spawner));
                json.WriteNumber("waveSize", spawner.CurrentWaveEnemyCount);
            }
            else
            {
                json.WriteNull("score");
                json.WriteNull("wave");
            }
            var tally = Ridgeline.Game.Combat.FightTally.Find(world);
            json.WriteNumber("bodiesLying", tally != null ? tally.BodiesLying : 0);
            json.WriteNumber("bodiesLyingMax", tally != null ? tally.BodiesLyingMax : 0);
            json.WriteNumber("staggers", tally != null ? tally.Staggers : 0);
            var record = Ridgeline.Game.Run.RunRecord.Find(world);
            WriteNumberOrNull(json, "wavesCleared", record != null && record.HasRun ? record.WavesCleared : null);
            json.WriteNumber("bestScore", Ridgeline.Game.Run.BestScores.BestScore(world.Store));
            WriteNumberOrNull(json, "playerHealth", health != null ? health.CurrrentHealth : null);
            WritePoint(json, "playerPosition", player != null ? player.Transform.Position : null);
            WeaponSummary.Write(json, world, player != null ? player.GetComponent<Halcyra.PlayerController>() : null);
            WriteCamera(json, world);
            WriteRoster(json, world);
            WriteAudio(json, world);
            WriteEconomy(json, world);
            if (trace != null)
                WriteTrace(json, trace);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
