using System.Numerics;
using Ridgeline.Content.Assets;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Navigation;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;
using Ridgeline.Game.EnemyAI.Roster;

namespace Ridgeline.Content.Scenes;

/// <summary>The level's roster: the spawner's template, the kinds' templates, the director, its spawn places and its screen lines.</summary>
public static class RosterSetup
{
    /// <summary>The key the chosen difficulty is stored under, beside the saved game's and the settings' keys.</summary>
    public const string DifficultyKey = "Difficulty";

    /// <summary>
    /// Seconds after the clearing kill the next wave's first enemy comes, at Normal: the break
    /// between waves, long enough to walk from the fight to a station, buy and walk back.
    /// </summary>
    public const float WaveBreak = 22f;

    /// <summary>Seconds between a wave's enemies after its first, at Normal.</summary>
    public const float Interval = 5f;

    /// <summary>Copies of each kind made while the level loads.</summary>
    public const int WarmCopies = 6;

    /// <summary>The places enemies come from: round the island, on the walkable ground above the water, clear of rocks.</summary>
    public static List<Vector3> Places(World world, Vector3 playerStart)
    {
        var navMesh = NavMesh.Of(world);
        var path = new NavMeshPath();
        var found = new List<Vector3>();
        const int around = 12;
        for (var i = 0; i < around; i++)
        {
            var angle = i * MathF.Tau / around;
            var dir = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            foreach (var radius in (ReadOnlySpan<float>)[50f, 44f, 56f, 38f, 62f, 34f])
            {
                var xz = dir * radius;
                var ground = new Vector3(xz.X, OutdoorWorld.HeightAt(xz.X, xz.Y), xz.Y);
                if (ground.Y < WorldNavigation.WaterLevel + 0.5f)
                    continue;
                // On the walkable surface at the spot itself: the surface leaves out rocks and trunks.
                if (!navMesh.SamplePosition(ground, out var hit, 1f))
                    continue;
                if (Vector2.Distance(new Vector2(hit.Position.X, hit.Position.Z), xz) > 0.5f)
                    continue;
                // Joined to where the player starts by a whole path: a pocket of ground cut off by
                // water or rock would hold its enemies out of the fight for good.
                if (!navMesh.CalculatePath(hit.Position, playerStart, path) || path.Status != NavPathStatus.Complete)
                    continue;
                found.Add(hit.Position);
                break;
            }
        }
        return found;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, System.Runtime.CompilerServices.StrongBox<int>> RunDifficulty = new();

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, object> WithoutRoster = new();

    /// <summary>Leaves the roster out of this world's levels: the spawner as a new one is, copying the melee enemy at its one spawn point.</summary>
    public static void LeaveOut(World world) => WithoutRoster.AddOrUpdate(world, new object());

    /// <summary>Whether this world's levels have the roster.</summary>
    public static bool Engaged(World world) => !WithoutRoster.TryGetValue(world, out _);

    /// <summary>Plays every level of this world's run at a difficulty (0 Easy, 1 Normal, 2 Hard) whatever the settings hold, and stores nothing: the run option's.</summary>
    public static void SetRunDifficulty(World world, int index) => RunDifficulty.AddOrUpdate(world, new(index));

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, System.Runtime.CompilerServices.StrongBox<int>> RunKindsFrom = new();

    /// <summary>This run's levels bring the kinds of wave <paramref name="wave"/> on from their first wave (a showcase of the later kinds; the waves themselves are the level's).</summary>
    public static void SetKindsFromWave(World world, int wave) => RunKindsFrom.AddOrUpdate(world, new(Math.Max(1, wave)));

    /// <summary>The number of a difficulty's name, any case ("hard" is 2), or -1.</summary>
    public static int DifficultyIndex(string? name) =>
        Array.FindIndex(RosterAssets.Difficulties, d => string.Equals(d, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The difficulty a level starts on: the run's, else the stored one (0 Easy, 1 Normal, 2 Hard), Normal when none or another number is stored.</summary>
    public static DifficultyData DifficultyOf(World world)
    {
        var stored = RunDifficulty.TryGetValue(world, out var run) ? run.Value : world.Store.GetInt(DifficultyKey, 1);
        return RosterAssets.Difficulty(stored >= 0 && stored < RosterAssets.Difficulties.Length ? RosterAssets.Difficulties[stored] : "Normal");
    }

    /// <summary>Makes the director and the template the spawner copies, sets the spawner's pace, and returns the template.</summary>
    public static SceneObject Build(World world, EnemySpawner spawner, Transform spawnPoint, Transform player, Transform hud)
    {
        var difficulty = DifficultyOf(world);
        spawner.initialSpawnDelay = WaveBreak / difficulty.Pace;
        spawner.spawnInterval = Interval / difficulty.Pace;

        var template = world.CreateTemplate("EnemyCopy");
        template.AddComponent<RosterSpawn>();
        world.Prewarm(template, 8);

        var directorObject = world.CreateObject("EnemyDirector");
        var director = directorObject.AddComponent<EnemyDirector>();
        director.Configure(RosterAssets.Table, difficulty);
        director.kindsFromWave = RunKindsFrom.TryGetValue(world, out var from) ? from.Value : 1;
        director.spawner = spawner;
        director.spawnPoint = spawnPoint;
        director.player = player;
        director.places = Places(world, player.Position);
        if (director.places.Count < 6)
            world.Log.Warning($"Only {director.places.Count} spawn places found round the island; enemies come from fewer sides.");
        foreach (var kind in RosterAssets.Kinds)
        {
            var kindTemplate = EnemyTemplates.Kind(world, kind);
            director.kindTemplates.Add(kindTemplate);
            world.Prewarm(kindTemplate, kind.IsBoss ? 1 : WarmCopies);
            // Its bodies too, so a kind's first falls in a fight make none.
            world.Prewarm(EnemyTemplates.BodyOf(world, kind), kind.IsBoss ? 1 : LevelScene.WarmBodies);
        }
        var spit = EnemyTemplates.Spit(world);
        SpitRegistry.Of(world).Template = spit;
        world.Prewarm(spit, 24);

        var announce = world.CreateObject("KindAnnouncement", hud);
        var label = announce.AddComponent<Label>();
        label.AnchorAt(new Vector2(0.5f, 0f));
        label.Position = new Vector2(0f, 160f);
        // A centred label is drawn about its rectangle's left edge: the rectangle is the point.
        label.Size = new Vector2(0f, 40f);
        label.FontSize = 28f;
        label.Alignment = 0.5f;
        announce.SetActive(false);
        director.announceText = label;

        // Below the banner ad at the top of the screen.
        var frame = world.CreateObject("BossBar", hud);
        var back = frame.AddComponent<Image>();
        back.AnchorAt(new Vector2(0.5f, 0f));
        back.Position = new Vector2(0f, 104f);
        back.Size = new Vector2(604f, 18f);
        back.Color = new Color(0.05f, 0.05f, 0.05f, 0.85f);
        var fillObject = world.CreateObject("BossBarFill", frame.Transform);
        var fill = fillObject.AddComponent<Image>();
        fill.AnchorAt(new Vector2(0.5f, 0.5f));
        fill.Size = new Vector2(600f, 14f);
        fill.Color = new Color(0.85f, 0.62f, 0.12f);
        var nameObject = world.CreateObject("BossName", frame.Transform);
        var name = nameObject.AddComponent<Label>();
        name.AnchorAt(new Vector2(0.5f, 0f));
        name.Position = new Vector2(0f, 20f);
        name.Size = new Vector2(0f, 26f);
        name.FontSize = 20f;
        name.Alignment = 0.5f;
        name.Text = "The Warden";
        frame.SetActive(false);
        director.bossBar = fill;
        director.bossBarParts.Add(frame);
        director.bossName = name;
        return template;
    }
}
