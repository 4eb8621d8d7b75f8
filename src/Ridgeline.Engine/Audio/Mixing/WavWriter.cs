using System.Buffers.Binary;

namespace Ridgeline.Engine.Audio.Mixing;

/// <summary>Writes 16-bit stereo PCM to a WAV file, its sizes filled in when it is closed.</summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderSize = 44;
    private readonly FileStream _file;
    private readonly byte[] _bytes;
    private long _dataBytes;

    /// <summary>Creates the file (and its folder).</summary>
    public WavWriter(string path, int sampleRate, int maxFramesPerWrite)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        SampleRate = sampleRate;
        _bytes = new byte[maxFramesPerWrite * 4];
        _file.Write(Header(sampleRate, 0));
    }

    /// <summary>Frames a second.</summary>
    public int SampleRate { get; }

    /// <summary>Appends interleaved left/right samples.</summary>
    public void Write(ReadOnlySpan<short> interleaved)
    {
        var span = _bytes.AsSpan(0, interleaved.Length * 2);
        for (var i = 0; i < interleaved.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(i * 2)..], interleaved[i]);
        _file.Write(span);
        _dataBytes += span.Length;
    }

    /// <summary>A WAV header for 16-bit stereo at <paramref name="sampleRate"/> holding <paramref name="dataBytes"/> of samples.</summary>
    public static byte[] Header(int sampleRate, long dataBytes)
    {
        var h = new byte[HeaderSize];
        var data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(h.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), (uint)sampleRate * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), data);
        return h;
    }

    /// <summary>Fills in the sizes and closes the file.</summary>
    public void Dispose()
    {
        _file.Position = 0;
        _file.Write(Header(SampleRate, _dataBytes));
        _file.Dispose();
    }
}
