using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Devices;

/// <summary>The device read as a member of the world, as game code reads it.</summary>
public static class WorldDevice
{
    extension(World world)
    {
        /// <summary>The machine: quality levels, frame rate target, memory, cursor, network reachability.</summary>
        public Device Device => global::Ridgeline.Engine.Devices.Device.Of(world);

        /// <summary>The display the game asks for: window mode, resolution, vertical sync, frame cap.</summary>
        public Display Display => global::Ridgeline.Engine.Devices.Display.Of(world);
    }
}
