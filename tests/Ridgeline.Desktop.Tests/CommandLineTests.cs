/*
 * Starts the built program through the shared DesktopRun with good, bad and hostile arguments and
 * judges it by exit code and output alone. Help ends with 0, a refused argument with 2 and a
 * window that cannot open with 1. Files the tests need are placed at paths from WorkPath before
 * the start. The last test runs with a window and ends by its script instead of a frame count.
 */
using Ridgeline.Tests;

namespace Ridgeline.Desktop.Tests;

/// <summary>What the built program does with the command line it is given, and without a screen.</summary>
[Collection(DesktopCollection.Name)]
public sealed class CommandLineTests(DesktopRun run)
{
    /// <summary>
    /// Help wins wherever it stands, even beside the unparsable "--frames many". The sizes 63 and
    /// 8193 sit one outside the accepted range of 64 to 8192, so a limit moved by one is caught.
    /// </summary>
    public static TheoryData<string[], int, string> Lines => new()
    {
        // arguments, exit code, words the output must hold
        { ["--help", "--headless"], 0, "--input-script" },
        { ["--headless", "--scene", "Level", "--help"], 0, "--input-script" },
        { ["--help", "--frames", "many"], 0, "--input-script" },
        { ["--width", "100000", "--frames", "1"], 2, "--width and --height must be 64 to 8192" },
        { ["--headless", "--height", "8193"], 2, "--width and --height must be 64 to 8192" },
        { ["--headless", "--width", "63"], 2, "--width and --height must be 64 to 8192" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_command_line_gets_help_or_a_clear_refusal(string[] args, int code, string words)
    {
        var (exit, output) = run.Run(args);
        Assert.True(exit == code, $"exit {exit}: {output}");
        Assert.Contains(words, output);
        // The summary belongs to a finished run, so its absence shows that the program stopped at
        // its arguments.
        Assert.DoesNotContain("SUMMARY", output);
    }

    [Fact]
    public void A_value_echoed_in_an_error_is_cut_and_its_control_characters_escaped()
    {
        var scene = "\u001b[2J\u0007" + new string('A', 5000);
        var (exit, output) = run.Run("--headless", "--scene", scene, "--frames", "1");
        // The failure message is itself cut to 500 characters, or a failing run could pour the
        // long name into the test report.
        Assert.True(exit == 2, $"exit {exit}: {output[..Math.Min(output.Length, 500)]}");
        Assert.Contains("Unknown scene \"\\u001b[2J\\u0007AAA", output);
        // 201 letters in a row must not appear, so at most 200 of the 5000 may be echoed together.
        Assert.DoesNotContain(new string('A', 201), output);
        Assert.DoesNotContain('\u001b', output);
    }

    public static TheoryData<string> Kinds => [.. SpecialFiles.Kinds];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_input_script_that_is_no_regular_file_of_a_sane_size_is_refused_with_exit_2(string kind)
    {
        var path = run.WorkPath($"script-{kind}-{Guid.NewGuid():N}");
        SpecialFiles.Make(path, kind);
        var (exit, output) = run.Run("--headless", "--scene", "MainMenu", "--input-script", path);
        Assert.True(exit == 2, $"exit {exit}: {output}");
        Assert.Contains(SpecialFiles.Reason(kind), output);
        // Stack trace lines in .NET begin with this indented "at", so a refusal must be a message
        // and not an unhandled exception.
        Assert.DoesNotContain("   at ", output);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":397")]
    public void Without_a_screen_the_window_start_says_so_and_exits_1(string? display)
    {
        var (exit, output) = run.RunProgram(run.Executable, run.WorkPath("no-display"), env => env["DISPLAY"] = display, "--frames", "5");
        Assert.True(exit == 1, $"exit {exit}: {output}");
        Assert.Contains("Could not open a window", output);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_is_taken_as_the_window_closes()
    {
        var script = run.WorkPath("quit-at-menu.script");
        var shot = run.WorkPath("shot-at-quit.png");
        File.WriteAllLines(script, ["when MainMenu quit"]);
        // No --frames is passed, so the script's quit is what ends the run and the picture has to
        // be written while closing.
        var (exit, output) = run.Run("--seed", "1", "--input-script", script, "--screenshot", shot);
        Assert.True(exit == 0, $"exit {exit}: {output}");
        Assert.True(File.Exists(shot), "no screenshot at quit: " + output);
        var pixels = Pixels.Load(shot);
        Assert.True(pixels.Width > 0 && pixels.Height > 0);
    }
}
