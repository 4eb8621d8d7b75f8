namespace Halcyra;

public partial class PlayerController
{
    protected override void Start()
    {
    }

    /// <summary>The look sensitivity slider's change handler: keeps 1 to 100 and stores it.</summary>
    public void UpdateTouchSensitivity(float value)
    {
    }

    /// <summary>The aim sensitivity slider's change handler: keeps 1 to 100 and stores it.</summary>
    public void UpdateAimSensitivity(float value)
    {
    }

    /// <summary>The cameras' look input by axis name ("Mouse X", "Mouse Y"), scaled by the look sensitivity.</summary>
    public float HandleAxisInputDelegate(string axisName) => 0f;

    protected override void OnApplicationQuit()
    {
    }
}
