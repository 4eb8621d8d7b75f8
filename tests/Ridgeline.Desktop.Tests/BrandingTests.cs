/*
 * Checks the game's icon, its file formats and its version text. Pictures written by PngFile and
 * IconFile are read back by raylib through Decode, an independent reader, so an encoder error
 * cannot cancel itself out. IconArt.Draw serves as the expected picture wherever a written icon is
 * compared. The version is read from the build properties and must match the constant, the menu
 * label and the output of the started program.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Raylib_cs;
using Ridgeline.Content;
using Ridgeline.Desktop.Branding;

namespace Ridgeline.Desktop.Tests;

public class BrandingTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)] // a row of 12 bytes: a stride or filter-byte slip shows as shifted colours
    [InlineData(17, 5)]
    public void A_written_png_reads_back_with_every_channel_intact(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // A seed made from the size gives the same noise on each run, so a failure can be
        // repeated; random bytes also make swapped or shifted channels show.
        new Random(width * 31 + height).NextBytes(rgba);

        var decoded = Decode(PngFile.Encode(width, height, rgba), out var w, out var h);

        Assert.Equal((width, height), (w, h));
        Assert.Equal(rgba, decoded);
    }

    [Fact]
    public void A_picture_of_the_wrong_length_is_refused()
    {
        // A 2 by 2 picture needs 2 * 2 * 4 = 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => PngFile.Encode(2, 2, new byte[15]));
    }

    [Theory]
    [InlineData(16, false)] // the dot is under a pixel across there: only the badge's shape counts
    [InlineData(IconArt.WindowSize, true)]
    [InlineData(IconArt.DesktopSize, true)]
    public void The_icon_is_a_round_badge_with_the_crosshair_dot_at_its_centre(int size, bool dotVisible)
    {
        var icon = IconArt.Draw(size);
        // Pixels are four bytes in row order with alpha last: at size 16, pixel (2, 8) has its
        // alpha at (8 * 16 + 2) * 4 + 3 = 523.
        byte Alpha(int x, int y) => icon[(y * size + x) * 4 + 3];

        // The corners lie outside the badge and must let the desktop show through.
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        // The badge itself is opaque, edge to edge along the middle row.
        Assert.Equal(255, Alpha(size / 2, size / 2));
        Assert.Equal(255, Alpha(size / 8, size / 2));
        // A smoothed rim: some pixels only partly covered, not a jagged cut-out.
        var partial = false;
        for (var i = 3; i < icon.Length; i += 4)
            partial |= icon[i] is > 0 and < 255;
        Assert.True(partial);

        if (!dotVisible)
            return;
        var c = (size / 2 * size + size / 2) * 4;
        // Asks for a clearly red pixel and not one exact shade, so blending at the dot's edge is
        // tolerated.
        Assert.True(icon[c] > 180 && icon[c + 1] < 120 && icon[c + 2] < 120, $"centre is ({icon[c]}, {icon[c + 1]}, {icon[c + 2]})");
    }

    [Fact]
    public void The_version_shown_and_printed_is_the_one_set_for_the_build()
    {
        var props = File.ReadAllText(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        var set = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", set);
        Assert.Equal(set, GameVersion.Text);

        // The menu is opened in a session with an in-memory store and stepped one frame before the
        // label is read.
        using (var session = GameSession.Create(1, null, inMemoryStore: true))
        {
            session.World.Scenes.OpenNow("MainMenu");
            session.World.Step(1f / 60f);
            var corner = session.World.Find("Version")!.GetComponent<Ridgeline.Engine.UI.Label>()!;
            Assert.Equal("Ridgeline " + set, corner.Text);
        }

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ridgeline.dll"));
        start.ArgumentList.Add("--version");
        using var p = Process.Start(start)!;
        // Output is read to its end before waiting; a child blocked on a full pipe would otherwise
        // never exit.
        var printed = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        Assert.Equal(set, printed.Trim());
    }

    [Fact]
    public void The_icon_option_writes_the_desktop_icon_and_quits()
    {
        // Neither the unique folder nor "icons" exists yet, so the option has to create both
        // levels to succeed.
        var path = Path.Combine(Path.GetTempPath(), "ridgeline-icon-" + Guid.NewGuid().ToString("N"), "icons", "ridgeline.png");
        try
        {
            Assert.Equal(0, Program.Main(["--write-icon", path]));
            var decoded = Decode(File.ReadAllBytes(path), out var w, out var h);
            Assert.Equal((IconArt.DesktopSize, IconArt.DesktopSize), (w, h));
            Assert.Equal(IconArt.Draw(IconArt.DesktopSize), decoded);
        }
        finally
        {
            // Going up twice from the file removes the unique folder, not just "icons" inside it.
            Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(path))!, recursive: true);
        }
    }

    [Fact]
    public void The_windows_icon_file_holds_each_size_as_a_picture_of_that_size()
    {
        var ico = IconFile.Encode();
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        Assert.Equal(IconFile.Sizes.Length, BitConverter.ToUInt16(ico, 4));
        // An icon file starts with a 6-byte header and one 16-byte entry per size, so with three
        // sizes the first picture would start at byte 54.
        var end = 6 + 16 * IconFile.Sizes.Length;
        for (var i = 0; i < IconFile.Sizes.Length; i++)
        {
            var entry = 6 + 16 * i;
            var size = IconFile.Sizes[i];
            // The width field is a single byte, which cannot hold 256; the format writes 0 for it.
            Assert.Equal(size == 256 ? 0 : size, ico[entry]);
            var length = BitConverter.ToInt32(ico, entry + 8);
            var offset = BitConverter.ToInt32(ico, entry + 12);
            Assert.Equal(end, offset); // packed one after another, nothing overlapping
            end += length;
            var picture = Decode(ico[offset..(offset + length)], out var w, out var h);
            Assert.Equal((size, size), (w, h));
            Assert.Equal(IconArt.Draw(size), picture);
        }
        // The last picture ends where the file does, so no stray bytes follow it.
        Assert.Equal(ico.Length, end);
    }

    /// <summary>
    /// Copies the pixels into a managed array before the finally block frees raylib's memory. The
    /// format is asserted first because the span's length assumes four bytes per pixel; any other
    /// layout would be read wrongly or past its end.
    /// </summary>
    private static unsafe byte[] Decode(byte[] png, out int width, out int height)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            Assert.True(image.Data != null, "raylib could not read the PNG");
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            width = image.Width;
            height = image.Height;
            return new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file, so it works at
    /// any build depth. DesktopEntryTests uses it too.
    /// </summary>
    internal static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ridgeline.sln")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Cannot find Ridgeline.sln above " + AppContext.BaseDirectory);
    }
}
