using System.Buffers.Binary;

namespace Ridgeline.Desktop.Branding;

/// <summary>
/// Writes the icon as a Windows .ico file, each size stored as a PNG (which Windows reads since
/// Vista), for the program file's own icon in the file manager and the task bar.
/// </summary>
public static class IconFile
{
    /// <summary>The sizes the file carries: title bar, list views, large tiles.</summary>
    public static readonly int[] Sizes = [16, 32, 48, IconArt.DesktopSize];

    /// <summary>The icon file's bytes.</summary>
    public static byte[] Encode()
    {
        var pictures = new byte[Sizes.Length][];
        for (var i = 0; i < Sizes.Length; i++)
            pictures[i] = PngFile.Encode(Sizes[i], Sizes[i], IconArt.Draw(Sizes[i]));

        const int headerSize = 6, entrySize = 16;
        var offset = headerSize + entrySize * Sizes.Length;
        var total = offset;
        foreach (var p in pictures)
            total += p.Length;
        var file = new byte[total];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)Sizes.Length);
        for (var i = 0; i < Sizes.Length; i++)
        {
            var entry = span.Slice(headerSize + i * entrySize, entrySize);
            // A width or height of 256 does not fit the byte and is written as 0.
            entry[0] = (byte)(Sizes[i] & 0xff);
            entry[1] = (byte)(Sizes[i] & 0xff);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], pictures[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            pictures[i].CopyTo(span[offset..]);
            offset += pictures[i].Length;
        }
        return file;
    }
}
