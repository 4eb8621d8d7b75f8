using System.Numerics;
using Ridgeline.Engine.Audio.Mixing;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Cameras;

/// <summary>The main camera as the ear: what the mixer places its sounds around.</summary>
public static class CameraListener
{
    /// <summary>Mixes <paramref name="dt"/> seconds for a listener at the main camera (at the origin, facing +Z, without one).</summary>
    public static void Mix(this SoftwareMixer mixer, World world, float dt)
    {
        var camera = Camera.MainOf(world);
        if (camera == null)
        {
            mixer.Update(world, dt, Vector3.Zero, Vector3.UnitX, Vector3.UnitZ);
            return;
        }
        var t = camera.Transform;
        mixer.Update(world, dt, t.Position, t.Right, t.Forward);
    }
}
