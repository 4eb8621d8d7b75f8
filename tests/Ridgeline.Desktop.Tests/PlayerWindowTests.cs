/*
 * Plays the level with scripted input and judges the result from the pixels of saved screenshots.
 * Level writes the script, runs the game for a fixed number of frames and returns the pictures
 * keyed by file name without extension. Each test makes two runs with the same seed, one of them a
 * baseline, so that a difference can be put down to the input or option under test. Movement is
 * measured with Change over the lower part of the picture, while the touch controls are checked at
 * single points.
 */
using Ridgeline.Content.Scenes;

namespace Ridgeline.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public class PlayerWindowTests(DesktopRun run)
{
    /// <summary>Runs the level in the window with a script and gives the pictures it took, by name.</summary>
    private Dictionary<string, Pixels> Level(string name, int frames, string[] script, params string[] extra)
    {
        // The name makes both the script path and the folder or prefix that replaces SHOTS, so two
        // runs in one test need different names or they share files.
        var path = run.WorkPath(name + ".txt");
        File.WriteAllLines(path, script.Select(l => l.Replace("SHOTS", run.WorkPath(name))));
        var (code, output) = run.Run(["--scene", "Level", "--seed", "1", "--undying", "--frames", frames.ToString(), "--input-script", path, .. extra]);
        Assert.True(code == 0, $"exit {code}: {output}");
        var shots = new Dictionary<string, Pixels>();
        foreach (var line in script)
        {
            var parts = line.Split(' ');
            // Only a line of three parts with "shot" in the middle names a picture: "31 down W"
            // fails on the word and "151 look 300 0" on the count. The split is done before SHOTS
            // is replaced, so a space in the work path cannot change the count.
            if (parts.Length != 3 || parts[1] != "shot")
                continue;
            var file = parts[2].Replace("SHOTS", run.WorkPath(name));
            // An exit code of 0 does not prove that the picture was written, so each file is
            // checked before it is loaded.
            Assert.True(File.Exists(file), "no screenshot " + file + ": " + output);
            DesktopRun.Keep(file, Path.GetFileName(file));
            shots[Path.GetFileNameWithoutExtension(file)] = Pixels.Load(file);
        }
        return shots;
    }

    /// <summary>Mean difference of the two pictures' ground below the horizon, per channel, on a coarse grid.</summary>
    private static double Change(Pixels a, Pixels b)
    {
        double sum = 0;
        var n = 0;
        // Rows above 380 are left out to keep the sky from diluting the result. The second picture
        // is read at the first one's coordinates, so it must be at least as large.
        for (var y = 380; y < a.Height; y += 6)
            for (var x = 0; x < a.Width; x += 6)
            {
                var p = a[x, y];
                var q = b[x, y];
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                n++;
            }
        // Each sample adds three channel differences, hence the 3: differences of 3, 6 and 9 at
        // every point give 6.
        return sum / (3.0 * n);
    }

    [Fact]
    public void Held_keys_and_mouse_looks_walk_and_turn_the_player_in_the_window()
    {
        // The standing run takes its pictures at the same frames as the walking run, so it
        // measures how much the view changes with no input at all.
        string[] still = ["30 shot SHOTS/still-before.png", "240 shot SHOTS/still-after.png"];
        string[] walk =
        [
            "30 shot SHOTS/walk-before.png",
            "31 down W", "150 up W",
            "151 look 300 0", "152 look 300 0", "153 look 300 0",
            "160 down W", "220 up W",
            "240 shot SHOTS/walk-after.png",
        ];
        var standing = Level("still", 242, still);
        var walking = Level("walk", 242, walk);
        var stood = Change(standing["still-before"], standing["still-after"]);
        var walked = Change(walking["walk-before"], walking["walk-after"]);
        // The fixed 5 keeps a nearly unchanged standing view from making the test trivial: if
        // standing gives 2, walking must exceed 11.
        Assert.True(walked > 3 * stood + 5, $"walking changed the view by {walked:F1}, standing by {stood:F1}");
    }

    [Fact]
    public void The_touch_controls_show_every_button_and_the_stick_over_the_level()
    {
        var touch = Level("touch", 32, ["30 shot SHOTS/touch.png"], "--touch")["touch"];
        var plain = Level("plain", 32, ["30 shot SHOTS/plain.png"])["plain"];
        foreach (var (name, _, fromCorner, _) in MobileControls.Buttons)
        {
            // The offsets count from the bottom right corner of a 1280 by 720 picture, so an
            // offset of -100 in X means column 1180.
            var x = (int)(1280 + fromCorner.X);
            var y = (int)(720 + fromCorner.Y) + 14; // below the caption
            var on = touch[x, y];
            var off = plain[x, y];
            Assert.True(on.R + on.G + on.B > off.R + off.G + off.B + 40, $"{name} button at ({x}, {y}): {on} over {off}");
        }
        var stick = touch[170, 550];
        var under = plain[170, 550];
        Assert.True(stick.R + stick.G + stick.B > under.R + under.G + under.B + 40, "the stick is drawn");
    }
}
