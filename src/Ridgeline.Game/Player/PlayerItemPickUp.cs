using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;

namespace Halcyra;

public partial class PlayerController : ITriggerHandler
{
    /// <summary>Starts the pick-up motion while an item is touched and no reload plays.</summary>
    internal void PickUpItemInput()
    {
        if (IsReloading() || currentPickUpItem == null)
            return;
        if (PickUpPressed())
            animator.SetTrigger(animIDPickUp);
    }

    /// <summary>The pick-up motion's event: takes the touched weapon.</summary>
    internal void OnItemEquip()
    {
    }

    /// <summary>Takes a weapon into the stow mount of its type.</summary>
    internal void OnWeaponPickUp(Weapon pickUpWeapon)
    {
    }

    /// <summary>Chooses where a taken weapon goes and what is thrown away.</summary>
    internal void EquipPickedWeapon(Weapon pickUpWeapon, Transform weaponSlot)
    {
    }

    /// <summary>Places a weapon in a mount at a local pose and shows its HUD row.</summary>
    internal void EquipWeapon(Weapon equipWeapon, Transform weaponSlotTransform, Vector3 position, Vector3 rotation)
    {
    }

    /// <summary>Throws a weapon to the ground, where it can be taken again.</summary>
    internal void Dropweapon(Transform weaponToDrop)
    {
    }

    /// <inheritdoc />
    public void OnTriggerEnter(Collider other)
    {
    }

    /// <inheritdoc />
    public void OnTriggerStay(Collider other)
    {
    }

    /// <inheritdoc />
    public void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Shows the prompt for the touched item.</summary>
    internal void ShowPickUpMenu()
    {
    }

    /// <summary>Hides the prompt.</summary>
    internal void HidePickUpMenu()
    {
        pickupItemPanel.SetActive(false);
    }
}
