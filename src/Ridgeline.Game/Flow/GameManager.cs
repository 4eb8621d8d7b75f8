using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Game;

/// <summary>
/// Lives for the whole run: picks the target frame rate from the device's memory and holds the
/// input mode, on-screen touch controls or keyboard and mouse.
/// </summary>
public class GameManager : Behaviour
{
    /// <summary>Memory, in megabytes, from which the device gets the higher frame rate.</summary>
    public const int LargeMemoryMegabytes = 4000;

    public static GameManager? instace;

    /// <summary>True for the on-screen touch controls and virtual buttons, false for keyboard and mouse.</summary>
    public bool mobileControl;

    private SceneObject? mobileCanvas;

    /// <summary>The object holding the on-screen controls, as found when this manager was created.</summary>
    public SceneObject? MobileCanvas => mobileCanvas;

    protected override void Awake()
    {
        SetTargetFrameRate();
        SingleInstance.Register(ref instace, this);

        // A later manager still shows or hides its own scene's controls before it goes.
        World.KeepAcrossScenes(SceneObject);
        mobileCanvas = World.Find("MobileInput");
        if (!mobileControl)
            World.Device.CursorLockState = CursorLockMode.Locked;
        if (mobileCanvas != null)
            mobileCanvas.SetActive(mobileControl);
    }

    private void SetTargetFrameRate()
    {
        var device = World.Device;
        device.TargetFrameRate = device.SystemMemorySize >= LargeMemoryMegabytes ? 90 : 40;
        Log.Info($"Target Frame Rate set to: {device.TargetFrameRate} FPS", this);
    }
}
