using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Storage;

/// <summary>The store read as a member of the world, as game code reads it.</summary>
public static class WorldStore
{
    extension(World world)
    {
        /// <summary>The world's persistent key-value store.</summary>
        public Store Store => global::Ridgeline.Engine.Storage.Store.Of(world);
    }
}
