namespace Halcyra;

public partial class PlayerController
{
    /// <summary>Asks for a switch by the top-row keys or the switch buttons.</summary>
    internal void SwitchInput()
    {
        if (IsReloading() || isSwitching)
            return;
        var index = SwitchPressed();
        if (index != 0)
            OnSwitch(index);
    }

    /// <summary>Starts the switch motion that fits the carried weapons.</summary>
    internal void OnSwitch(int index)
    {
    }

    /// <summary>The switch motion's event: moves one weapon between the hands and its stow mount.</summary>
    internal void OnWeaponSwitch(int index)
    {
    }

    /// <summary>The switch motion's event: a switch begins.</summary>
    internal void OnSwitchStart()
    {
    }

    /// <summary>The switch motion's event: the switch is over.</summary>
    internal void OnSwitchEnd()
    {
    }
}
