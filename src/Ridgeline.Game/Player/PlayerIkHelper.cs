namespace Halcyra;

public partial class PlayerController
{
    /// <summary>Turns the spine toward the aim target while aiming, after the animation has posed it.</summary>
    internal void PositionSpine()
    {
    }

    /// <summary>Pulls the left hand onto the weapon's grip, or onto the magazine point during a reload.</summary>
    protected override void OnAnimatorIK(int layerIndex)
    {
    }
}
