using Raylib_cs;

namespace Ridgeline.Desktop.Platform;

/// <summary>Writes what has been drawn this frame to a PNG file.</summary>
internal static class Screenshots
{
    /// <summary>Saves the frame drawn so far (call before the frame ends); false, with the reason printed, on failure.</summary>
    public static bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var written = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!written)
                Console.Error.WriteLine($"Could not write the screenshot to {full}.");
            return written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Could not write the screenshot to {path}: {e.Message}");
            return false;
        }
    }
}
