using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Cameras;

/// <summary>The enabled cameras of a world, oldest first; the host draws from the main one.</summary>
public sealed class CameraRegistry : WorldSystem
{
    private readonly List<Camera> _cameras = [];

    /// <summary>The world's cameras, added on first use.</summary>
    public static CameraRegistry Of(World world) => world.GetSystem<CameraRegistry>() ?? world.AddSystem(new CameraRegistry());

    /// <inheritdoc />
    public override SystemSlot Slot => SystemSlot.Cameras;

    /// <summary>Enabled cameras, oldest first.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The most recently enabled main camera, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = _cameras.Count - 1; i >= 0; i--)
                if (_cameras[i].IsMain)
                    return _cameras[i];
            return null;
        }
    }

    internal void Add(Camera c) => LiveList.AddOnce(_cameras, c);

    internal void Remove(Camera c) => _cameras.Remove(c);
}
