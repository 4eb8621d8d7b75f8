using System.Runtime.CompilerServices;
using Ridgeline.Engine.Ground;

namespace Ridgeline.Engine.Rendering;

/// <summary>The drawn pieces of a heightfield, kept beside the ground data rather than inside it.</summary>
public static class TerrainChunks
{
    private static readonly ConditionalWeakTable<TerrainData, Mesh[]> Built = new();

    extension(TerrainData data)
    {
        /// <summary>The drawn pieces, built on first use (any thread) and kept as long as the data lives.</summary>
        public Mesh[] Chunks => Built.GetValue(data, TerrainMeshBuilder.BuildChunks);
    }
}
