using Ridgeline.Engine.Audio.Mixing;

namespace Ridgeline.Desktop.Runners;

/// <summary><c>--audio-out</c>: the game's own mix recorded to a WAV file.</summary>
internal static class Recording
{
    /// <summary>Starts the recording; false, with the reason printed, when the file cannot be made.</summary>
    public static bool Start(SoftwareMixer mixer, string path)
    {
        try
        {
            mixer.RecordTo(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"--audio-out {Engine.Core.DataValues.Echo(path)}: {e.Message}");
            return false;
        }
    }
}
