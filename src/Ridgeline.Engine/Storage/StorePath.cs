using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Storage;

/// <summary>What stands at the store's path, asked of the operating system without opening it.</summary>
internal static class StorePath
{
    /// <summary>
    /// Null when nothing or a regular file (or a link to one) is at <paramref name="path"/>;
    /// otherwise what is there. A device or socket is nothing a store can live in.
    /// </summary>
    public static string? NotARegularFile(string path) => FileKind.NotARegularFile(path);
}
