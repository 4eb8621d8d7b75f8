/*
 * Installs, starts and uninstalls the game's menu entry with the real bash script, against a fake
 * published folder. XDG_DATA_HOME points into a scratch folder, so the user's own menu is not
 * touched. The installed entry is read back in stages: EntryKeys splits the lines, Unescape undoes
 * the string escapes, and ExecArguments splits the command as a launcher would. The fake program
 * is then started from the result and leaves a note of the folder it ran in.
 */
using System.Diagnostics;
using System.Text;

namespace Ridgeline.Desktop.Tests;

/// <summary>The menu entry script, run against a stand-in of the published folder in a scratch data home.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "ridgeline-entry-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The space in the name makes the script cope with a data home that needs quoting.
    /// </summary>
    private string DataHome => Path.Combine(_scratch, "data home");

    private string Entry => Path.Combine(DataHome, "applications", "ridgeline.desktop");

    private string Icon => Path.Combine(DataHome, "icons", "hicolor", "256x256", "apps", "ridgeline.png");

    [Theory]
    [InlineData("plain")]
    // Every sign the entry's two layers of escaping treat specially, and a space.
    [InlineData("odd $HOME \"quoted\" `tick` 100% back\\slash")]
    public void The_installed_entry_starts_the_game_in_its_folder_and_uninstalling_removes_only_what_was_installed(string folderName)
    {
        var folder = PublishedStandIn(folderName);
        // An entry that belongs to another program, which has to survive the uninstall.
        var neighbour = Path.Combine(DataHome, "applications", "someone-else.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(neighbour)!);
        File.WriteAllText(neighbour, "[Desktop Entry]\n");

        var (code, output) = Script(folder);
        Assert.True(code == 0, output);
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder, "ridgeline.png")), File.ReadAllBytes(Icon));

        // The freedesktop validator, where the machine has it, reads the entry as strictly as any menu.
        var validator = new[] { "/usr/bin/desktop-file-validate", "/usr/local/bin/desktop-file-validate" }.FirstOrDefault(File.Exists);
        if (validator != null)
        {
            var (valid, report) = Run(validator, Entry);
            Assert.True(valid == 0, report);
        }

        var keys = EntryKeys(File.ReadAllText(Entry));
        Assert.Equal("ridgeline", keys["Icon"]);
        // TryExec and Path are plain string values, so one layer of unescaping is enough; only
        // Exec has quoting on top.
        Assert.Equal(Path.Combine(folder, "Ridgeline"), Unescape(keys["TryExec"]));
        Assert.Equal(folder, Unescape(keys["Path"]));

        // Start it the way a launcher reads the line: the stand-in notes where it ran and with what.
        var argv = ExecArguments(keys["Exec"]);
        // Started directly from the argument list with no shell in between, so a leftover quote or
        // backslash would make the start fail instead of being tidied away.
        using (var p = Process.Start(new ProcessStartInfo(argv[0], argv.Skip(1)) { WorkingDirectory = Unescape(keys["Path"]) })!)
            p.WaitForExit();
        // The note lies beside the program, and its content is the working directory, so this
        // proves both that the right program ran and that Path was honoured.
        Assert.Equal(folder, File.ReadAllText(Path.Combine(folder, "ran-in")).Trim());

        (code, output) = Script(folder, "--uninstall");
        Assert.True(code == 0, output);
        Assert.False(File.Exists(Entry));
        Assert.False(File.Exists(Icon));
        Assert.True(File.Exists(neighbour));
    }

    [Fact]
    public void A_folder_without_the_game_is_refused_and_nothing_is_installed()
    {
        var folder = PublishedStandIn("broken");
        // The icon and the entry template stay in place, so the missing program is the only reason
        // to refuse.
        File.Delete(Path.Combine(folder, "Ridgeline"));

        var (code, output) = Script(folder);

        Assert.NotEqual(0, code);
        Assert.Contains("Ridgeline is missing", output);
        Assert.False(File.Exists(Entry));
    }

    /// <summary>A folder shaped like a published one, whose program writes down the folder it ran in.</summary>
    private string PublishedStandIn(string name)
    {
        var folder = Path.Combine(_scratch, name);
        Directory.CreateDirectory(folder);
        var program = Path.Combine(folder, "Ridgeline");
        File.WriteAllText(program, "#!/bin/sh\npwd -P > \"$(dirname \"$0\")/ran-in\"\n");
        // The execute bit is needed to start the script directly; this call is not supported on
        // Windows.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Two pixels of four bytes each: the install only has to copy this file unchanged, so any
        // small picture will do.
        File.WriteAllBytes(Path.Combine(folder, "ridgeline.png"), Branding.PngFile.Encode(2, 1, [1, 2, 3, 4, 5, 6, 7, 8]));
        File.Copy(Path.Combine(BrandingTests.RepositoryRoot(), "packaging", "ridgeline.desktop"), Path.Combine(folder, "ridgeline.desktop"));
        return new DirectoryInfo(folder).FullName;
    }

    private (int Code, string Output) Script(params string[] args) =>
        Run("bash", [Path.Combine(BrandingTests.RepositoryRoot(), "scripts", "install-desktop-entry.sh"), .. args]);

    /// <summary>
    /// ArgumentList passes each argument on as it is, so the quotes, dollar signs and spaces in the
    /// odd folder name reach the script intact.
    /// </summary>
    private (int Code, string Output) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = DataHome;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    private static Dictionary<string, string> EntryKeys(string text)
    {
        var keys = new Dictionary<string, string>();
        foreach (var line in text.Split('\n'))
        {
            // Splits at the first equals sign, so a value may contain more of them. Group headers
            // and blank lines have none and are skipped, as are comments. A repeated key fails the
            // test instead of hiding the earlier value.
            var eq = line.IndexOf('=');
            if (eq > 0 && !line.StartsWith('#'))
                Assert.True(keys.TryAdd(line[..eq], line[(eq + 1)..]), "key given twice: " + line[..eq]);
        }
        return keys;
    }

    /// <summary>A string value's escapes: \s \n \t \r \\.</summary>
    private static string Unescape(string value)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 == value.Length)
            {
                sb.Append(value[i]);
                continue;
            }
            // Stepping over the escaped character keeps it from starting another escape: a doubled
            // backslash followed by s gives a backslash and an s, not a space. An unknown escape
            // gives the character itself.
            sb.Append(value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', var c => c });
        }
        return sb.ToString();
    }

    /// <summary>
    /// The Exec line's arguments: the string value unescaped, then split with its quoting rules,
    /// as strictly as the desktop entry format words them (a launcher may be less forgiving than bash).
    /// </summary>
    private static List<string> ExecArguments(string exec)
    {
        // The string layer has to come off before the quoting. A backslash in the folder name
        // stands as four in the file, becomes two here and one after the quote handling below.
        var line = Unescape(exec);
        var args = new List<string>();
        var current = new StringBuilder();
        var quoted = false;
        // Remembers that quotes were seen, so that an empty quoted argument still counts as one.
        var any = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (quoted && c == '\\' && i + 1 < line.Length && "\"`$\\".Contains(line[i + 1]))
                current.Append(line[++i]);
            else if (quoted && c is '`' or '$' or '\\')
                Assert.Fail($"unescaped {c} inside quotes in Exec={exec}");
            else if (c == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (c == '%' && i + 1 < line.Length && line[i + 1] == '%')
                current.Append(line[++i]);
            else if (c == ' ' && !quoted)
            {
                // Several spaces in a row add no empty arguments, since nothing has been collected
                // between them.
                if (any || current.Length > 0)
                    args.Add(current.ToString());
                current.Clear();
                any = false;
            }
            else
                current.Append(c);
        }
        Assert.False(quoted, "unclosed quote in Exec=" + exec);
        // The last argument has no space after it, so it is added here.
        if (any || current.Length > 0)
            args.Add(current.ToString());
        return args;
    }

    public void Dispose()
    {
        // The scratch folder may not exist if a test failed before creating it; other errors are
        // not caught.
        try
        {
            Directory.Delete(_scratch, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
