/*
 * Damages copies of the shipped data files and checks that loading them fails with a problem
 * naming the file and, for a bad value, the field. Each test case copies a family, meaning one
 * folder under data, into its own temporary folder, changes one file there and passes the path to
 * LoadFamily, which picks the loader by folder name. The shipped files themselves are only read.
 * One further test loads every family unchanged, which shows that the failures come from the
 * damage and not from the copying.
 */
using Ridgeline.Content.Assets;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests;

/// <summary>
/// The shipped data files held to what a playable game needs: a value no game can be played with,
/// or a file the game needs missing, renamed or replaced, stops the load naming the file and field.
/// </summary>
public sealed class ShippedContentTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case, so damage done in one case cannot reach another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ridgeline-shipped-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The last column is only part of the expected message, so some rows check the full wording
    /// and others just the field. Limits are tried from both sides: a JumpForce of 1e30 is above
    /// its 0 to 100 range and -1e30 below it. In the last row "[1]" is the index of the damaged
    /// number in the array.
    /// </summary>
    public static TheoryData<string, string, string, string> OutOfRange => new()
    {
        // file (under data/), the value as shipped, the damaged value, what the problem says
        { "ai/MeleeAIData.json", "\"Health\": 100", "\"Health\": 0", "field \"Health\": expected a number above 0, up to 1000000, found the number 0" },
        { "ai/MeleeAIData.json", "\"Health\": 100", "\"Health\": 1e30", "field \"Health\": expected a number above 0" },
        { "ai/MeleeAIData.json", "\"Speed\": 3.5", "\"Speed\": 0", "field \"Speed\": expected a number above 0" },
        { "ai/MeleeAIData.json", "\"Angle\": 150", "\"Angle\": 361", "field \"Angle\": expected a number from 0 to 360" },
        { "ai/MeleeAttacks.json", "\"AttackRadius\": 0.6", "\"AttackRadius\": -1", "field \"AttackRadius\"" },
        { "player/PlayerData.json", "\"MoveSpeed\": 4.5", "\"MoveSpeed\": 0", "field \"MoveSpeed\": expected a number above 0" },
        { "player/PlayerData.json", "\"JumpForce\": 5", "\"JumpForce\": 1e30", "field \"JumpForce\": expected a number from 0 to 100" },
        { "player/PlayerData.json", "\"JumpForce\": 5", "\"JumpForce\": -1e30", "field \"JumpForce\"" },
        { "weapons/Rifle.json", "\"MagSize\": 30", "\"MagSize\": -1", "field \"MagSize\": expected a number from 1 to 10000, found the number -1" },
        { "weapons/Rifle.json", "\"MagSize\": 30", "\"MagSize\": 0", "field \"MagSize\"" },
        { "weapons/Rifle.json", "\"BulletEjectingSpeed\": 4.0", "\"BulletEjectingSpeed\": 1e30", "field \"BulletEjectingSpeed\"" },
        { "weapons/Rifle.json", "\"Position\": [0, 0.02, 0.02]", "\"Position\": [0, 1e30, 0.02]", "field \"WeaponHolderTransform.Position[1]\"" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_shipped_value_no_game_can_be_played_with_stops_the_load(string file, string shipped, string damaged, string problem)
    {
        var copy = Copy(file);
        var text = File.ReadAllText(copy);
        // Replace leaves the text untouched when it finds nothing, so this tells a row that no
        // longer matches the shipped file from a loader that accepts a bad value.
        Assert.Contains(shipped, text);
        File.WriteAllText(copy, text.Replace(shipped, damaged));

        var e = Assert.Throws<DataAssetException>(() => LoadFamily(file));

        // The exception carries a list of problems; one of them must both begin with the bare file
        // name and contain the expected text.
        Assert.Contains(e.Problems, p => p.StartsWith(Path.GetFileName(file), StringComparison.Ordinal) && p.Contains(problem));
    }

    [Theory]
    [InlineData("weapons/Rifle.json", "delete")]
    [InlineData("weapons/MachinePistol.json", "rename")]
    [InlineData("weapons/Pistol.json", "folder")]
    [InlineData("player/PlayerData.json", "rename")]
    [InlineData("ai/MeleeAttacks.json", "delete")]
    public void A_required_file_missing_renamed_or_replaced_by_a_folder_stops_the_load_by_name(string file, string damage)
    {
        var copy = Copy(file);
        switch (damage)
        {
            case "delete":
                File.Delete(copy);
                break;
            case "rename":
                // Rifle.json would become RifleOld.json in the same folder. Its contents are still
                // there and readable, so the load has to ask for the exact name to notice.
                File.Move(copy, copy.Replace(".json", "Old.json"));
                break;
            case "folder":
                // The name still exists but now belongs to a folder, so a check that looks only
                // for the name would pass; reading it must fail.
                File.Delete(copy);
                Directory.CreateDirectory(copy);
                break;
        }

        var e = Assert.Throws<DataAssetException>(() => LoadFamily(file));

        Assert.Contains(e.Problems, p => p.StartsWith(Path.GetFileName(file) + ": cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_files_load_as_they_are()
    {
        // The "x" is never opened. LoadFamily takes a file path and uses only its folder part, so
        // any file name would do.
        foreach (var family in new[] { "ai/x", "player/x", "weapons/x" })
        {
            Directory.CreateDirectory(Path.Combine(_folder, Path.GetDirectoryName(family)!));
            foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "data", Path.GetDirectoryName(family)!)))
                File.Copy(f, Path.Combine(_folder, Path.GetDirectoryName(family)!, Path.GetFileName(f)), overwrite: true);
            LoadFamily(family);
        }
    }

    // Copies the file's whole family (its folder) and gives the copy's path.
    private string Copy(string file)
    {
        var family = Path.GetDirectoryName(file)!;
        var into = Path.Combine(_folder, family);
        Directory.CreateDirectory(into);
        // The whole folder is copied because the loaders take a folder: the other files must be in
        // place for the damaged one to be the only thing wrong. Existing files are not
        // overwritten, so a second call for the same family in one test would throw.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "data", family)))
            File.Copy(f, Path.Combine(into, Path.GetFileName(f)));
        return Path.Combine(_folder, file);
    }

    /// <summary>
    /// Any folder other than "ai" and "player" is loaded as weapons. Those alone need a world to
    /// load into, so a bare one is made for the call and disposed straight after, also when the
    /// load throws.
    /// </summary>
    private void LoadFamily(string file)
    {
        var folder = Path.Combine(_folder, Path.GetDirectoryName(file)!);
        switch (Path.GetDirectoryName(file))
        {
            case "ai":
                EnemyAssets.Load(folder);
                break;
            case "player":
                PlayerAssets.Load(folder);
                break;
            default:
                using (var bare = new BareWorld())
                    WeaponAssets.Load(bare.World, folder);
                break;
        }
    }
}
