using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Hints;

namespace Halcyra;

public partial class PlayerController : ITriggerHandler
{
    /// <summary>The pick-up prompt.</summary>
    [Header("Pickup Item Data")]
    public SceneObject pickupItemPanel = null!;

    /// <summary>Item name in the prompt.</summary>
    public Label itemText = null!;

    /// <summary>Item picture in the prompt.</summary>
    public Image itemImage = null!;

    internal SceneObject? currentPickUpItem;

    /// <summary>Layer of weapons lying in the world.</summary>
    public const string PickUpItemLayer = "PickUpItem";

    /// <summary>Layer of carried weapons.</summary>
    public const string EquipedLayer = "Equiped";

    /// <summary>Tag of the pick-up items that can be taken.</summary>
    public const string WeaponTag = "Weapon";

    /// <summary>Mass of a thrown weapon, kilograms: the hop's impulse lifts it a hand's height.</summary>
    internal const float DroppedWeaponMass = 1.5f;

    private readonly List<Collider> _colliderScratch = [];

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
        if (isAimming)
            Aim(false);
        if (currentPickUpItem == null || !currentPickUpItem.CompareTag(WeaponTag))
            return;
        var weapon = currentPickUpItem.GetComponent<Weapon>();
        // An item tagged as a weapon without the component has nothing to take.
        if (weapon == null)
            return;
        OnWeaponPickUp(weapon);
        HidePickUpMenu();
    }

    /// <summary>Takes a weapon into the stow mount of its type.</summary>
    internal void OnWeaponPickUp(Weapon pickUpWeapon)
    {
        var settings = PlayerWeaponSettings;
        switch (pickUpWeapon.data.weaponType)
        {
            case WeaponType.PrimaryWeapon:
                EquipPickedWeapon(pickUpWeapon, settings.PrimaryWeaponSlots);
                break;
            case WeaponType.SecondaryWeapon:
                EquipPickedWeapon(pickUpWeapon, settings.SecondaryWeaponSlot);
                break;
        }
    }

    /// <summary>Chooses where a taken weapon goes and what is thrown away.</summary>
    internal void EquipPickedWeapon(Weapon pickUpWeapon, Transform weaponSlot)
    {
        var settings = PlayerWeaponSettings;
        var stowTarget = weaponSlot.SceneObject.Name == settings.PrimaryWeaponSlots.SceneObject.Name
            ? settings.PrimaryWeaponSlots
            : settings.SecondaryWeaponSlot;
        var inHand = CommonFunctions.GetActiveChildTransform(settings.WeaponHolder);
        var held = inHand != null ? inHand.GetComponent<Weapon>() : null;
        var stowed = CommonFunctions.GetActiveChildTransform(weaponSlot);
        var data = pickUpWeapon.data;
        if (inHand != null && held != null && held.data.weaponType == data.weaponType)
        {
            // A: the weapon in hand gives way to one of its type.
            Dropweapon(inHand);
            EquipWeapon(pickUpWeapon, settings.WeaponHolder, data.WeaponHolderTransform.Position, data.WeaponHolderTransform.Rotation);
        }
        else if (inHand != null)
        {
            // B: the hands keep their weapon; the new one takes its type's place on the body.
            if (stowed != null)
                Dropweapon(stowed);
            EquipWeapon(pickUpWeapon, stowTarget, data.WeaponSlotTransform.Position, data.WeaponSlotTransform.Rotation);
        }
        else if (stowed != null)
        {
            // C: empty hands stay empty; the stowed weapon of the type is replaced.
            Dropweapon(stowed);
            EquipWeapon(pickUpWeapon, stowTarget, data.WeaponSlotTransform.Position, data.WeaponSlotTransform.Rotation);
        }
        else
        {
            // D: nothing to give way; straight into the hands.
            EquipWeapon(pickUpWeapon, settings.WeaponHolder, data.WeaponHolderTransform.Position, data.WeaponHolderTransform.Rotation);
        }
    }

    /// <summary>Places a weapon in a mount at a local pose and shows its HUD row.</summary>
    internal void EquipWeapon(Weapon equipWeapon, Transform weaponSlotTransform, Vector3 position, Vector3 rotation)
    {
        var type = equipWeapon.data.weaponType;
        if (type is WeaponType.PrimaryWeapon or WeaponType.SecondaryWeapon)
        {
            var primary = type == WeaponType.PrimaryWeapon;
            var image = primary ? primaryWeaponImage : secondaryWeaponImage;
            var ammo = primary ? primaryWeaponAmmo : secondaryWeaponAmmo;
            image.Enabled = true;
            image.Sprite = CommonFunctions.GetItemImage(equipWeapon.SceneObject);
            ammo.Enabled = true;
            RefreshAmmoText(equipWeapon);
        }
        currentPickUpItem = null;
        var t = equipWeapon.Transform;
        SetLayer(t, World.Layers.NameToLayer(EquipedLayer));
        var body = equipWeapon.GetComponent<RigidBody>();
        // Removed now, not at the end of the frame: the weapon is about to ride the player's body.
        if (body != null)
            World.DestroyImmediate(body);
        // A carried weapon's volumes would join the player's own body and keep touching it.
        SetCollidersEnabled(equipWeapon.SceneObject, false);
        t.SetParent(weaponSlotTransform, worldPositionStays: true);
        t.LocalPosition = position;
        t.LocalRotation = Transform.FromEuler(rotation);
    }

    /// <summary>Throws a weapon to the ground, where it can be taken again.</summary>
    internal void Dropweapon(Transform weaponToDrop)
    {
        weaponToDrop.SetParent(null, worldPositionStays: true);
        var o = weaponToDrop.SceneObject;
        SetLayer(weaponToDrop, World.Layers.NameToLayer(PickUpItemLayer));
        SetCollidersEnabled(o, true);
        // Something must land on the ground beside the pick-up trigger, or the weapon falls through it.
        if (!HasSolidCollider(o))
            o.AddComponent<BoxCollider>().Size = new Vector3(0.08f, 0.16f, 0.6f);
        var body = o.GetComponent<RigidBody>() ?? o.AddComponent<RigidBody>();
        body.Mass = DroppedWeaponMass;
        body.AddForce(Transform.Up * 100f * Time.DeltaTime, ForceMode.Impulse);
    }

    /// <inheritdoc />
    public void OnTriggerEnter(Collider other) => TouchItem(other.SceneObject);

    /// <inheritdoc />
    public void OnTriggerStay(Collider other) => TouchItem(other.SceneObject);

    /// <inheritdoc />
    public void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Layer != World.Layers.NameToLayer(PickUpItemLayer))
            return;
        currentPickUpItem = null;
        HidePickUpMenu();
    }

    private void TouchItem(SceneObject o)
    {
        if (o.Layer != World.Layers.NameToLayer(PickUpItemLayer))
            return;
        currentPickUpItem = o;
        ShowPickUpMenu();
    }

    /// <summary>Shows the prompt for the touched item.</summary>
    internal void ShowPickUpMenu()
    {
        if (currentPickUpItem == null)
            return;
        pickupItemPanel.SetActive(true);
        itemText.Text = CommonFunctions.GetItemName(currentPickUpItem) ?? "";
        itemImage.Sprite = CommonFunctions.GetItemImage(currentPickUpItem);
        // The hints belong to the last level opened, which may be another world's.
        var hints = FirstRunHints.Current;
        if (hints != null && hints.World == World)
            hints.WeaponInReach();
    }

    /// <summary>Hides the prompt.</summary>
    internal void HidePickUpMenu()
    {
        pickupItemPanel.SetActive(false);
        itemText.Text = " ";
        itemImage.Sprite = null;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++)
            SetLayer(t.GetChild(i), layer);
    }

    private void SetCollidersEnabled(SceneObject o, bool enabled)
    {
        o.GetComponents(_colliderScratch);
        foreach (var c in _colliderScratch)
            c.Enabled = enabled;
        _colliderScratch.Clear();
    }

    private bool HasSolidCollider(SceneObject o)
    {
        o.GetComponents(_colliderScratch);
        var solid = false;
        foreach (var c in _colliderScratch)
            solid |= !c.IsTrigger;
        _colliderScratch.Clear();
        return solid;
    }
}
