/*
 * Copies the whole build to a temporary folder, damages one or two data files there, starts the
 * copy and checks how it refuses. Each row of Damage gives a file, a damage word that Spoil
 * interprets, and text the output must hold. Spoil has to run before the program starts, since
 * content is checked at the start. The copy also holds the store, so Dispose removes everything a
 * test produced.
 */
namespace Ridgeline.Desktop.Tests;

/// <summary>
/// The built program started on damaged content: every kind of damage stops the start with exit 3
/// and the problem listed under its file, in a window as headless, and never with a stack trace.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class DamagedContentTests(DesktopRun run) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each row spoils its own copy and the
    /// shared build stays intact.
    /// </summary>
    private readonly string _copy = CopyOfTheBuild(run);

    public void Dispose()
    {
        // A folder that cannot be removed, for instance because a file is still open, raises
        // IOException; it is left behind so that cleanup does not fail the test.
        try
        {
            Directory.Delete(_copy, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The third value is matched as plain text and is not always a file name: some rows expect the
    /// field, such as "MagSize", or the reason, such as "16 MB".
    /// </summary>
    public static TheoryData<string, string, string> Damage => new()
    {
        // what to damage, how, and the file the problem must name
        { "animation/clips/humanoid.json", "truncate", "clips/humanoid.json" },
        { "animation/clips/player.json", "delete", "clips/player.json" },
        { "animation/clips/enemy.json", "length 0", "clips/enemy.json" },
        { "animation/clips/enemy.json", "length -1", "clips/enemy.json" },
        { "animation/clips/enemy.json", "length 1e39", "clips/enemy.json" },
        { "animation/clips/enemy.json", "short key", "clips/enemy.json" },
        { "animation/clips/humanoid.json", "empty object", "clips/humanoid.json" },
        { "animation/player.json", "folder", "animation/player.json" },
        { "ai/MeleeAIData.json", "delete", "MeleeAIData.json" },
        { "ai/MeleeGraph.json", "folder", "MeleeGraph.json" },
        { "ai/MeleeAttacks.json", "delete", "MeleeAttacks.json" },
        { "ads.json", "closeCountdownSeconds 1e9", "ads.json" },
        { "ads.json", "fillRate -3", "ads.json" },
        { "weapons/Rifle.json", "delete", "Rifle.json" },
        { "weapons/MachinePistol.json", "rename", "MachinePistol.json" },
        { "weapons/Pistol.json", "folder", "Pistol.json" },
        { "weapons/Rifle.json", "MagSize -1", "\"MagSize\"" },
        { "weapons/BattleRifle.json", "BulletEjectingSpeed 1e30", "\"BulletEjectingSpeed\"" },
        { "ai/MeleeAIData.json", "Health 0", "\"Health\"" },
        { "ai/MeleeAIData.json", "Health 1e30", "\"Health\"" },
        { "ai/MeleeAIData.json", "swap \"attack2\" \"attack9\"", "\"attack9\"" },
        { "player/PlayerData.json", "MoveSpeed 0", "\"MoveSpeed\"" },
        { "player/PlayerData.json", "JumpForce -1e30", "\"JumpForce\"" },
        // A blow renamed in its file: the clip's hit event names one no longer there.
        { "ai/MeleeAttacks.json", "name \"RightHandBlow\"", "RightHandAttack" },
        { "ai/MeleeAIData.json", "pipe", "named pipe" },
        { "animation/clips/enemy.json", "device", "device" },
        { "weapons/Rifle.json", "huge", "16 MB" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_content_stops_the_headless_start_with_exit_3_naming_the_file(string file, string damage, string named)
    {
        Spoil(file, damage);
        var (code, output) = run.RunProgram(Path.Combine(_copy, "Ridgeline.dll"), Path.Combine(_copy, "store"), "--headless", "--scene", "Level", "--frames", "5");
        Assert.True(code == 3, $"exit {code}: {output}");
        Assert.Contains(named, output);
        Assert.DoesNotContain("   at ", output);
    }

    [Fact]
    public void Damaged_content_stops_the_window_start_the_same_way()
    {
        Spoil("animation/clips/enemy.json", "length 0");
        // Two files in different folders are spoiled, so a start that stopped at its first problem
        // would fail one of the checks below.
        Spoil("ai/MeleeAttacks.json", "delete");
        var (code, output) = run.RunProgram(Path.Combine(_copy, "Ridgeline.dll"), Path.Combine(_copy, "store"), "--frames", "5");
        Assert.True(code == 3, $"exit {code}: {output}");
        // Both problems at once, so a designer mends them in one go.
        Assert.Contains("clips/enemy.json", output);
        Assert.Contains("MeleeAttacks.json", output);
        Assert.DoesNotContain("   at ", output);
    }

    /// <summary>
    /// Turns a damage word into a change on disk. Fixed words have their own cases; anything else
    /// falls to the default, which reads it as a field and a value. A new fixed word therefore
    /// needs a case of its own.
    /// </summary>
    private void Spoil(string file, string damage)
    {
        var path = Path.Combine(_copy, "data", file);
        var text = File.Exists(path) ? File.ReadAllText(path) : "";
        switch (damage)
        {
            case "truncate":
                // Cutting at half the length leaves the JSON unclosed: 1000 characters become the
                // first 500.
                File.WriteAllText(path, text[..(text.Length / 2)]);
                break;
            case "delete":
                File.Delete(path);
                break;
            case "folder":
                // The file has to go first, because a directory cannot be created under a name a
                // file holds.
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
            // Must stand before the default, which would take "swap" for a field name. Splitting
            // on spaces means neither word may contain one; the quotes in the row are part of the
            // words, so only a whole JSON string matches.
            case var swap when swap.StartsWith("swap ", StringComparison.Ordinal):
                File.WriteAllText(path, ReplaceFirst(text, swap.Split(' ')[1], swap.Split(' ')[2]));
                break;
            case "rename":
                // MachinePistol.json becomes MachinePistolOld.json: the content is still there and
                // valid, but not under the expected name.
                File.Move(path, path.Replace(".json", "Old.json"));
                break;
            case "pipe" or "device" or "huge":
                Ridgeline.Tests.SpecialFiles.Make(path, damage);
                break;
            case "empty object":
                File.WriteAllText(path, "{}");
                break;
            case "short key":
                // Takes the last of four numbers from one key, leaving valid JSON with an array
                // that is too short.
                File.WriteAllText(path, ReplaceFirst(text, "[0.2, 5, 25, 0]", "[0.2, 5, 25]"));
                break;
            default:
                // "<field> <value>": the first value of that field takes the damaged one.
                var (field, value) = (damage.Split(' ')[0], damage.Split(' ')[1]);
                // The 4 covers the two quotes, the colon and the space around the field name, so
                // the index lands on the value's first character. The file must write the field
                // with exactly that spacing.
                var at = text.IndexOf($"\"{field}\": ", StringComparison.Ordinal) + field.Length + 4;
                // The value ends at the next comma, line break or brace. For "MagSize -1", a text
                // of "MagSize": 30, becomes "MagSize": -1, with the comma kept.
                var end = text.IndexOfAny([',', '\n', '}'], at);
                File.WriteAllText(path, text[..at] + value + text[end..]);
                break;
        }
    }

    private static string ReplaceFirst(string text, string what, string with)
    {
        var at = text.IndexOf(what, StringComparison.Ordinal);
        // Without this check a changed data file would go undamaged, and the later failure would
        // seem to blame the program.
        Assert.True(at >= 0, $"\"{what}\" is not in the file any more; the damage needs a new place");
        return text[..at] + with + text[(at + what.Length)..];
    }

    /// <summary>A copy of the built program whose data files a test may spoil.</summary>
    private static string CopyOfTheBuild(DesktopRun run)
    {
        var source = Path.GetDirectoryName(run.Executable)!;
        var copy = Path.Combine(Path.GetTempPath(), "ridgeline-content-" + Guid.NewGuid().ToString("N"));
        // Directories come first because File.Copy does not create missing ones. Replacing the
        // source prefix with the copy's path keeps each relative location.
        foreach (var dir in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(source, copy));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(source, copy));
        return copy;
    }
}
