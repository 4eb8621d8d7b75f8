/*
 * Tests which enemy kind each wave brings, how many copies stand on the field, where they appear
 * and how strong they are, first on a small table built in code and then on the shipped roster
 * files. The first three tests work on the data alone; the others open the level in a GameWorld,
 * step it frame by frame and read the spawner, the director and the roster record. What must hold
 * from the first frame, such as the stored difficulty or the starting wave for the kinds, is set
 * before the level is opened. Listeners on the record's Spawned event are added before the steps
 * that spawn. A second class here checks that the first-run controls panel holds game time still
 * while frames go on.
 */
using System.Numerics;
using Ridgeline.Content.Assets;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Game.EnemyAI.Roster;

namespace Ridgeline.Game.Tests.EnemyAI;

public class RosterTests
{
    /// <summary>
    /// Title repeats the name because the roster files refuse a blank title; the tests compare by
    /// name.
    /// </summary>
    private static EnemyKindData Kind(string name, bool boss = false) => new() { name = name, Title = name, IsBoss = boss };

    /// <summary>
    /// With shares of 3 and 1 the kinds repeat in blocks of four, so copies 0 to 2 are walkers,
    /// copy 3 is a runner, and copies 4 to 7 go the same way. On waves 5 and 10 copy 0 is the boss,
    /// and the shares fill the places after it.
    /// </summary>
    [Theory]
    // wave, copies, the kinds in order
    [InlineData(1, 3, "Walker Walker Walker")]
    [InlineData(2, 8, "Walker Walker Walker Runner Walker Walker Walker Runner")]
    [InlineData(5, 3, "Boss Walker Walker")]
    [InlineData(4, 2, "Walker Walker")]
    [InlineData(10, 1, "Boss")]
    public void The_wave_table_names_each_copys_kind_by_its_share_with_the_boss_first_on_its_waves(int wave, int copies, string expected)
    {
        var walker = Kind("Walker");
        var runner = Kind("Runner");
        // The rows are given with wave 2 before wave 1, and waves 4, 5 and 10 have no row of their
        // own number, so KindOf must settle on an earlier row for them.
        var table = new WaveTable(
            [
                new WaveData { Number = 2, Kinds = [walker, runner], Shares = [3, 1] },
                new WaveData { Number = 1, Kinds = [walker], Shares = [1] },
            ],
            new DirectorData { Boss = Kind("Boss", boss: true), BossEvery = 5 });

        // Copies are numbered from 0 within their wave, so k = 0 is the place the boss takes.
        Assert.Equal(expected, string.Join(' ', Enumerable.Range(0, copies).Select(k => table.KindOf(wave, k).name)));
    }

    /// <summary>
    /// Reads the shipped table, so a change to the shares or first waves in the roster files can
    /// fail here without any change in code.
    /// </summary>
    [Fact]
    public void The_shipped_table_opens_with_three_walkers_and_brings_every_kind_in_by_wave_six_in_its_shares()
    {
        var table = RosterAssets.Table;
        Assert.All(Enumerable.Range(0, 3), k => Assert.Equal("Walker", table.KindOf(1, k).name));
        var seen = new HashSet<string>();
        // Wave w has 3 + 10 * (w - 1) copies: 3 in wave 1, 13 in wave 2 and 53 in wave 6. Asking
        // for exactly that many means a kind counts as seen only if a real wave would bring it.
        for (var wave = 1; wave <= 6; wave++)
            for (var k = 0; k < 3 + 10 * (wave - 1); k++)
                seen.Add(table.KindOf(wave, k).name);
        // Both sides are sorted the same way, so this compares the sets: a shipped kind that does
        // not come by wave six fails as surely as an unlisted one that does.
        Assert.Equal(RosterAssets.Kinds.Select(k => k.name).OrderBy(n => n, StringComparer.Ordinal), seen.OrderBy(n => n, StringComparer.Ordinal));
        // Wave 9's 83 copies hold each kind within one of its share of the whole.
        var entry = table.EntryFor(9);
        // A kind with no copies gets no key here, so the lookup below throws and the test fails
        // instead of passing over it.
        var counts = Enumerable.Range(0, 83).Select(k => table.KindOf(9, k).name).GroupBy(n => n).ToDictionary(g => g.Key, g => g.Count());
        var total = entry.Shares.Sum();
        for (var i = 0; i < entry.Kinds.Count; i++)
            Assert.InRange(counts[entry.Kinds[i].name], 83 * entry.Shares[i] / total - 1, 83 * entry.Shares[i] / total + 1);
    }

    /// <summary>
    /// Most rows come in pairs, one on the limit that must load and one just past it that must be
    /// refused: a LiveCap of 2000 loads, while 2001 is named in a problem. Each row edits a copy of
    /// the shipped text, so the second column must match that text exactly, line breaks and indents
    /// included.
    /// </summary>
    [Theory]
    // file, the text, what it becomes, the problem (null: the files load)
    [InlineData("Brute.json", "\"Height\": 1.45", "\"Height\": 3", null)]
    [InlineData("Brute.json", "\"Height\": 1.45", "\"Height\": 3.01", "Brute.json: entry 10 \"Brute\" (Halcyra/Roster/Enemy Kind), field \"Height\": expected a number from 0.5 to 3, found the number 3.01")]
    [InlineData("Brute.json", "\"WindUp\": 1.3", "\"WindUp\": 0.1", null)]
    [InlineData("Brute.json", "\"WindUp\": 1.3", "\"WindUp\": 0.09", "\"BruteSlam\" (Halcyra/FSM/Actions/Wind Up Blow), field \"WindUp\": expected a number from 0.1 to 5")]
    [InlineData("Runner.json", "\"Shirt\": [\n        0.95", "\"Shirt\": [\n        1", null)]
    [InlineData("Runner.json", "\"Shirt\": [\n        0.95", "\"Shirt\": [\n        1.01", "field \"Shirt[0]\": expected a number from 0 to 1, found the number 1.01")]
    [InlineData("Runner.json", "\"Range\": 5", "\"Range\": 20", null)]
    [InlineData("Runner.json", "\"Range\": 5", "\"Range\": 20.5", "\"RunnerLunge\" (Halcyra/FSM/Actions/Lunge), field \"Range\": expected a number from 0.5 to 20")]
    [InlineData("Runner.json", "\"Title\": \"A runner: fast and frail, it lunges from a few metres\"", "\"Title\": \" \"", "\"Runner\" (Halcyra/Roster/Enemy Kind), field \"Title\": expected a line to announce the kind with, found none")]
    [InlineData("../waves.json", "\"LiveCap\": 150", "\"LiveCap\": 2000", null)]
    [InlineData("../waves.json", "\"LiveCap\": 150", "\"LiveCap\": 2001", "waves.json: entry 0 \"Director\" (Halcyra/Roster/Director), field \"LiveCap\": expected a number from 1 to 2000, found the number 2001")]
    [InlineData("../waves.json", "\"LiveCap\": 150", "\"LiveCap\": 0", "field \"LiveCap\": expected a number from 1 to 2000, found the number 0")]
    [InlineData("../waves.json", "\"SpawnDistance\": 25", "\"SpawnDistance\": 80", null)]
    [InlineData("../waves.json", "\"SpawnDistance\": 25", "\"SpawnDistance\": 80.5", "field \"SpawnDistance\": expected a number from 5 to 80, found the number 80.5")]
    [InlineData("../waves.json", "\"BossEvery\": 5", "\"BossEvery\": 2", null)]
    [InlineData("../waves.json", "\"BossEvery\": 5", "\"BossEvery\": 1", "field \"BossEvery\": expected a number from 2 to 100, found the number 1")]
    [InlineData("../waves.json", "\"Number\": 2,", "\"Number\": 0,", "\"Wave2\" (Halcyra/Roster/Wave), field \"Number\": expected a number from 1 to 10000, found the number 0")]
    [InlineData("../waves.json", "\"Shares\": [\n        3,\n        1\n      ]", "\"Shares\": [\n        1000,\n        1\n      ]", null)]
    [InlineData("../waves.json", "\"Shares\": [\n        3,\n        1\n      ]", "\"Shares\": [\n        1001,\n        1\n      ]", "\"Wave2\" (Halcyra/Roster/Wave), field \"Shares[0]\": expected a number from 1 to 1000, found the number 1001")]
    [InlineData("../waves.json", "\"Shares\": [\n        3,\n        1\n      ]", "\"Shares\": [\n        3,\n        0\n      ]", "field \"Shares[1]\": expected a number from 1 to 1000, found the number 0")]
    [InlineData("../waves.json", "\"Shares\": [\n        3,\n        1\n      ]", "\"Shares\": [\n        3\n      ]", "waves.json: entry 2 \"Wave2\" (Halcyra/Roster/Wave), field \"Shares\": expected one share for each of the 2 kinds, found 1")]
    [InlineData("../waves.json", "\"Runner\"\n      ],\n      \"Shares\": [\n        3", "\"Rnner\"\n      ],\n      \"Shares\": [\n        3", "unknown asset \"Rnner\"")]
    [InlineData("../waves.json", "\"name\": \"Hard\"", "\"name\": \"Harder\"", "the difficulties need one named \"Hard\"")]
    [InlineData("../waves.json", "\"Pace\": 1.25", "\"Pace\": 0.25", null)]
    [InlineData("../waves.json", "\"Pace\": 1.25", "\"Pace\": 0.24", "waves.json: entry 9 \"Hard\" (Halcyra/Roster/Difficulty), field \"Pace\": expected a number from 0.25 to 4, found the number 0.24")]
    [InlineData("../waves.json", "\"Health\": 1.3", "\"Health\": 10.5", "\"Hard\" (Halcyra/Roster/Difficulty), field \"Health\": expected a number from 0.1 to 10")]
    public void A_value_in_the_roster_files_is_refused_past_its_range_naming_file_entry_and_field(string file, string from, string to, string? problem)
    {
        // A folder of its own for each row keeps rows from seeing each other's edits and leaves
        // the shipped files untouched.
        var root = Path.Combine(Path.GetTempPath(), "ridgeline-roster-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(root, "ai");
        Directory.CreateDirectory(folder);
        try
        {
            // The whole set is copied, since the files refer to each other by name and a partial
            // set would raise problems of its own.
            foreach (var f in Directory.GetFiles(EnemyAssets.Folder, "*.json"))
                File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
            var waves = Path.Combine(root, "waves.json");
            File.Copy(RosterAssets.WavesFile, waves);
            // File names are taken from the ai folder, so "../waves.json" comes out as the copy in
            // the root, the same path that is handed to Load.
            var target = Path.GetFullPath(Path.Combine(folder, file));
            var text = File.ReadAllText(target);
            // Replace changes nothing when the text is absent, and a row expecting a clean load
            // would then pass without testing its value.
            Assert.Contains(from, text);
            File.WriteAllText(target, text.Replace(from, to));

            if (problem == null)
            {
                Assert.NotNull(RosterAssets.Load(folder, waves));
                return;
            }
            // Load gathers its problems into one exception. The expected text need only be part of
            // one of them, so a row may give just the entry and field, and further problems raised
            // by the same edit do no harm.
            var error = Assert.Throws<DataAssetException>(() => RosterAssets.Load(folder, waves));
            Assert.Contains(error.Problems, p => p.Contains(problem, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// With a cap of 3 and a wave of 8, three copies stand on the field and five wait. After one
    /// kill a waiting copy takes the free place, leaving three on the field and four waiting. With
    /// a cap of 8 nobody waits, so the same kill leaves seven.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 0)]
    [InlineData(7, 8, 1)]
    [InlineData(3, 8, 5)]
    public void Copies_over_the_live_cap_wait_off_the_field_until_the_field_has_room(int cap, int firstWave, int waiting)
    {
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        var director = EnemyDirector.Instance!;
        var shipped = RosterAssets.Table.Director;
        // Only the cap differs from the shipped director. The table holds wave 1's row alone, and
        // the new setup goes in before the first step so that the first wave is already made under
        // it.
        director.Configure(new WaveTable([RosterAssets.Table.EntryFor(1)], new DirectorData { LiveCap = cap, SpawnDistance = shipped.SpawnDistance, Boss = shipped.Boss, BossEvery = shipped.BossEvery }), null);
        g.Spawner.initialWaveEnemyCount = firstWave;
        g.Step(2);

        Assert.Equal(firstWave, g.Spawner.EnemiesSpawnedThisWave); // made on the schedule all the same
        Assert.Equal(Math.Min(cap, firstWave), g.Enemies().Count);
        Assert.Equal(waiting, director.Waiting);

        // One kill frees one place, and the steps after it give the director time to fill that
        // place from those waiting.
        GameWorld.Kill(g.Enemies()[0]);
        g.Step(2);
        Assert.Equal(Math.Min(cap, firstWave - 1), g.Enemies().Count);
        Assert.Equal(Math.Max(0, waiting - 1), director.Waiting);
    }

    /// <summary>
    /// The run's second wave takes the kinds of the wave after the starting one. Starting from 9 it
    /// draws on wave 10, a boss wave, so its first copy is the boss; starting from 5 it draws on
    /// wave 6 and leads with a walker.
    /// </summary>
    [Theory]
    // the wave the kinds start from, the first wave's three kinds, the second wave's first
    [InlineData(1, "Walker Walker Walker", "Walker")]
    [InlineData(5, "Boss Walker Walker", "Walker")]
    [InlineData(9, "Walker Runner Spitter", "Boss")]
    public void A_run_may_bring_a_later_waves_kinds_from_its_first_wave_keeping_the_levels_waves(int from, string first, string secondLead)
    {
        using var g = new GameWorld();
        // Set on the world before the level opens, so the first wave already uses it. The row for
        // wave 1 leaves it unset and so covers the default.
        if (from > 1)
            RosterSetup.SetKindsFromWave(g.World, from);
        g.Open("Level").WithUndyingPlayer();
        var made = new List<string>();
        RosterRecord.Of(g.World).Spawned += (kind, _, _, _) => made.Add(kind);
        g.Step(2);
        Assert.Equal(first, string.Join(' ', made));
        // Only the kinds move to a later wave; the sizes stay those of the run's own first and
        // second waves, 3 here and 13 below.
        Assert.Equal(3, g.Spawner.CurrentWaveEnemyCount);
        g.KillAll();
        // The next wave starts only once the break has passed, and the extra half second leaves
        // room for its first copy to be made.
        g.StepSeconds(RosterSetup.WaveBreak + 0.5f);
        Assert.Equal(13, g.Spawner.CurrentWaveEnemyCount);
        // The first wave made copies 0 to 2, so index 3 is the first copy of the second wave.
        Assert.Equal(secondLead, made[3]);
    }

    [Fact]
    public void Waves_go_on_past_both_boss_waves_each_clearing_when_its_last_copy_falls()
    {
        // The level's director and kinds at a quicker pace than the level's, so ten waves pass in
        // minutes: every copy is killed as it comes, and each wave must clear on its own count.
        using var g = new GameWorld().Open("Level").WithUndyingPlayer();
        g.Spawner.initialSpawnDelay = 0.5f;
        g.Spawner.spawnInterval = 0.25f;
        var made = 0;
        RosterRecord.Of(g.World).Spawned += (_, _, _, _) => made++;
        var started = new List<int>();
        var frame = 0;
        // Ends when the count reaches 103, the size of wave 11, which shows that wave 10 has
        // cleared. The limit of 600 game seconds turns a wave that never clears into a failed test
        // instead of an endless loop.
        while (g.Spawner.CurrentWaveEnemyCount < 3 + 10 * 10 && frame < 600 * GameWorld.FramesPerSecond)
        {
            // Despite its name this holds the wave's enemy count, not its number. Each wave is ten
            // larger than the last, so a changed count means that a new wave has begun.
            var wave = g.Spawner.CurrentWaveEnemyCount;
            g.Step();
            frame++;
            g.KillAll();
            if (g.Spawner.CurrentWaveEnemyCount != wave)
                started.Add(EnemyDirector.WaveOf(g.Spawner));
        }

        Assert.Equal(Enumerable.Range(1, 11), started);
        // The sizes 3, 13 and so on up to 93 add up to 480 copies.
        var throughTen = Enumerable.Range(1, 10).Sum(w => 3 + 10 * (w - 1));
        // Wave 11 may already have lost copies when the loop ends. Taking off the spawner's own
        // total leaves the 480 of the first ten waves only if that total covers the current wave
        // alone.
        Assert.Equal(throughTen, RosterRecord.Of(g.World).KillsByKind.Values.Sum() - g.Spawner.TotalEnemiesKilled);
        // One boss each from waves 5 and 10.
        Assert.Equal(2, RosterRecord.Of(g.World).KillsByKind["Boss"]);
        Assert.Equal(0, EnemyDirector.Instance!.Waiting);
        // At least, not exactly, because copies of wave 11 may have been made before the loop
        // stopped.
        Assert.True(made >= throughTen, $"{made} made");
        Assert.Empty(g.Log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData(0, 0.75f, 0.8f)]
    [InlineData(1, 1f, 1f)]
    [InlineData(2, 1.3f, 1.25f)]
    [InlineData(7, 1f, 1f)]   // a number no difficulty has: Normal
    [InlineData(-1, 1f, 1f)]
    public void The_stored_difficulty_is_read_at_the_levels_start_and_scales_health_and_pace(int stored, float health, float pace)
    {
        using var g = new GameWorld();
        // Stored before the level opens, since the level reads it at its start.
        g.Store.SetInt(RosterSetup.DifficultyKey, stored);
        g.Open("Level").WithUndyingPlayer();
        // A quicker pace divides the waits, so 1.25 makes both the delay and the interval a fifth
        // shorter, and 0.8 makes them a quarter longer.
        Assert.Equal(RosterSetup.WaveBreak / pace, g.Spawner.initialSpawnDelay, 4);
        Assert.Equal(RosterSetup.Interval / pace, g.Spawner.spawnInterval, 4);
        g.Step(3);
        var walker = g.Enemies()[0];
        Assert.Equal(100f * health, walker.GetComponent<Health>()!.MaxHealth, 3);
        // Damage scales by its own factor, apart from health and pace: a walker's 10 becomes 6 at
        // difficulty 0 and 14 at 2, and stays 10 for 1 and for numbers that no difficulty has.
        Assert.Equal(10f * (stored == 0 ? 0.6f : stored == 2 ? 1.4f : 1f), walker.GetComponent<BaseStateMachine>()!.Data.Damage, 3);
    }

    [Fact]
    public void Over_five_waves_every_copy_is_made_far_from_the_player_and_out_of_the_cameras_view_from_three_sides()
    {
        using var g = new GameWorld(seed: 3).Open("Level").WithUndyingPlayer();
        var spawns = new List<(string Kind, Vector3 At, Vector3 Player)>();
        var seenByCamera = 0;
        RosterRecord.Of(g.World).Spawned += (kind, at, player, _) =>
        {
            spawns.Add((kind, at, player));
            var camera = Camera.MainOf(g.World)!;
            // Feet, middle and head height are each projected, so a copy whose feet are off screen
            // but whose head shows still counts. The break counts a copy once however many of its
            // points are seen.
            for (var h = 0f; h <= 2f; h += 1f)
            {
                var p = camera.WorldToScreenPoint(at + new Vector3(0f, h, 0f), new Vector2(1280f, 720f));
                // Z must be above 0 because a point behind the camera can still project to
                // coordinates within the 1280 by 720 screen. Walls are not considered, so a hidden
                // copy inside the frame counts as seen.
                if (p.Z > 0f && p.X is >= 0f and <= 1280f && p.Y is >= 0f and <= 720f)
                {
                    seenByCamera++;
                    break;
                }
            }
        };
        // The player stands in turn at the middle and near three edges of the flat, facing about.
        Vector3[] stands = [new(0f, 4f, 0f), new(10f, 4f, 5f), new(-8f, 4f, -9f), new(3f, 4f, 11f)];
        var frame = 0;
        // Stops once all five kinds have been met. The boss first comes with wave 5, so by then
        // the four waves before it have been made in full.
        while (RosterRecord.Of(g.World).KindsMet.Count < 5 && frame < 900 * GameWorld.FramesPerSecond)
        {
            if (frame % (20 * GameWorld.FramesPerSecond) == 0)
            {
                // The stand changes every 20 seconds and wraps after the fourth: second 40 gives
                // index 2 and second 80 gives index 0 again. The facing is set only at these
                // moves, from the frame number.
                g.Player.Transform.Position = stands[frame / (20 * GameWorld.FramesPerSecond) % stands.Length];
                g.Player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.0007f);
            }
            g.Step();
            frame++;
            // Regular kills let each wave clear so that the next can start.
            if (frame % 30 == 0)
                g.KillAll();
        }

        Assert.Equal(["Boss", "Brute", "Runner", "Spitter", "Walker"], RosterRecord.Of(g.World).KindsMet.Order(StringComparer.Ordinal));
        // Four whole waves of 3, 13, 23 and 33 copies and at least one of the fifth, 73 in all.
        Assert.True(spawns.Count >= 3 + 13 + 23 + 33 + 1, $"{spawns.Count} spawns");
        // Measured across the ground, without height, against the shipped SpawnDistance of 25 and
        // from where the player stood when that copy was made.
        Assert.All(spawns, s => Assert.True(Vector2.Distance(new(s.At.X, s.At.Z), new(s.Player.X, s.Player.Z)) >= 25f, $"{s.Kind} made {s.At} with the player at {s.Player}"));
        Assert.Equal(0, seenByCamera);
        Assert.Equal(0, RosterRecord.Of(g.World).SpawnsInView);
        // Copies must have come from at least three of the quarters the record counts, so a
        // spawner that favours one side fails even when distance and view are right.
        Assert.True(RosterRecord.Of(g.World).SpawnQuarters.Count(q => q > 0) >= 3, string.Join(",", RosterRecord.Of(g.World).SpawnQuarters));
        Assert.Empty(g.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_spit_hurts_what_it_lands_on_as_the_spitters_and_one_shot_down_hurts_nobody()
    {
        using var g = new GameWorld().Open("Level").WithSpecifiedSpawner();
        g.Step();
        var health = g.PlayerHealth;
        var start = health.CurrrentHealth;
        var mask = 1 << Ridgeline.Content.GameLayers.Player;
        var ground = 1 << Ridgeline.Content.GameLayers.Ground;
        var from = g.Player.Transform.Position + new Vector3(0f, 2f, 12f);

        // Launched 12 m from the player and aimed at 1 m above the player's position. The second
        // launch below has the same values, so being shot down is the only difference between the
        // two.
        var shotDown = SpitProjectile.Launch(g.World, from, g.Player.Transform.Position + Vector3.UnitY, 10f, 14f, 1.4f, mask, ground, "Spitter")!;
        g.Step(20);
        shotDown.ApplyDamage(5f, shotDown.Transform.Position);
        // Three seconds is well over the flight time, so a spit that was still live would have
        // landed by now and the unchanged health means something.
        g.StepSeconds(3);
        Assert.Equal(start, health.CurrrentHealth);
        Assert.Equal(0, SpitProjectile.InFlight(g.World));

        SpitProjectile.Launch(g.World, from, g.Player.Transform.Position + Vector3.UnitY, 10f, 14f, 1.4f, mask, ground, "Spitter");
        var flight = 0;
        // InFlight is tested first, so flight goes up only for steps really taken. Twelve metres
        // at 10 m/s is 1.2 seconds, about 72 frames at 60 a second; 600 only stops a spit that
        // never lands.
        while (SpitProjectile.InFlight(g.World) > 0 && flight++ < 600)
            g.Step();
        Assert.InRange(flight, 60, 120); // 12 m at 10 m/s: slow enough to see and step away from
        Assert.Equal(start - 14f, health.CurrrentHealth);
        // The damage must also be booked under the kind name given at launch, which is how the
        // record knows whose spit it was.
        Assert.Equal(14f, RosterRecord.Of(g.World).DamageByKind["Spitter"]);
    }
}

public class ControlsPanelFreezeTests
{
    [Fact]
    public void The_first_run_controls_panel_holds_game_time_but_not_frames_until_it_goes()
    {
        using var g = new GameWorld(controlsPanel: true).Open("Level");
        var keys = new Ridgeline.Engine.Inputs.ScriptedInputBackend();
        // The scripted keys replace the world's input before any step, so the only key that can
        // close the panel is the one pressed below.
        Ridgeline.Engine.Inputs.Input.Of(g.World).Backend = keys;
        g.StepSeconds(10);
        Assert.True(Ridgeline.Game.Hints.FirstRunHints.Current!.ShowsControls);
        Assert.InRange(g.World.Time.TimeAsDouble, 0, 2 * GameWorld.Dt); // at most the panel's own first frame
        Assert.Equal(3, g.Enemies().Count); // the first wave came one frame after the start all the same
        var where = g.Enemies().Select(e => e.Transform.Position).ToArray();
        g.StepSeconds(5);
        // Exact equality is meant: if any game time leaked through in these five seconds, a
        // walking enemy would have moved.
        Assert.Equal(where, g.Enemies().Select(e => e.Transform.Position));

        // Held for one step and then let go, as a short tap would be.
        keys.Press(Ridgeline.Engine.Inputs.KeyCode.Space);
        g.Step();
        keys.Release(Ridgeline.Engine.Inputs.KeyCode.Space);
        g.StepSeconds(2);
        Assert.False(Ridgeline.Game.Hints.FirstRunHints.Current!.ShowsControls);
        // About 17 seconds of frames have been stepped, yet only the two after the panel closed
        // count as game time.
        Assert.InRange(g.World.Time.TimeAsDouble, 1.9, 2.2);
        Assert.Equal(1f, g.World.Time.TimeScale);
    }
}
