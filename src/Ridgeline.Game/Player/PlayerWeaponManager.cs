using System.Numerics;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Game.Hints;

namespace Halcyra;

public partial class PlayerController
{
    internal float time;
    internal AudioSource? weaponAudioSource;

    /// <summary>The animation layer of the aimed weapon.</summary>
    internal const string WeaponAimLayer = "WeaponAim";

    /// <summary>The animation layer of the weapon held in the hands.</summary>
    internal const string WeaponHolderLayer = "WeaponHolder";

    /// <summary>The reload motion's state on the weapon layers.</summary>
    internal const string ReloadState = "Reload";

    /// <summary>The frame rate at which each frame's recoil kick is the written value.</summary>
    internal const float RecoilReferenceFrameRate = 60f;

    /// <summary>Shots that spent a cartridge, for the run's summary.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Shots whose ray struck something that takes damage, for the run's summary.</summary>
    public int ShotsHit { get; private set; }

    /// <summary>Hit points the player's shots brought to an end, for the run's summary.</summary>
    public int Kills { get; private set; }

    /// <summary>Finds the weapon in hand: the first active child of the hands mount.</summary>
    internal void CheckForEquipedWeapon()
    {
        var held = CommonFunctions.GetActiveChildTransform(PlayerWeaponSettings.WeaponHolder);
        var layer = animator.GetLayerIndex(WeaponHolderLayer);
        if (held != null)
        {
            currentEquipedWeapon = held.GetComponent<Weapon>();
            weaponAudioSource = held.GetComponent<AudioSource>();
            animator.SetLayerWeight(layer, 1f);
            if (currentEquipedWeapon != null)
            {
                animator.SetFloat(animIDWeaponIndex, currentEquipedWeapon.data.WeaponIndex);
                var graph = currentEquipedWeapon.animator ?? defaultAnimator;
                // Setting the graph it already runs would start it over every frame.
                if (graph != null && !ReferenceEquals(animator.Graph, graph))
                    animator.Graph = graph;
            }
            return;
        }
        currentEquipedWeapon = null;
        weaponAudioSource = null;
        animator.SetLayerWeight(layer, 0f);
        animator.SetFloat(animIDWeaponIndex, 0f);
    }

    /// <summary>
    /// The layers the ray from the screen centre looks at: every layer a default query sees but the
    /// player's own and its carried weapons'. A camera pulled in close behind the player (or one the
    /// recoil has turned across the shoulder) would otherwise find the player's own body under the
    /// crosshair, and the shot would go from the muzzle at a point behind it.
    /// </summary>
    internal int AimMask
    {
        get
        {
            var mask = Layers.DefaultRaycastMask & ~(1 << SceneObject.Layer);
            var carried = World.Layers.NameToLayer(CarriedLayerName);
            return carried >= 0 ? mask & ~(1 << carried) : mask;
        }
    }

    /// <summary>The physics layer of carried weapons.</summary>
    internal const string CarriedLayerName = "Equiped";

    /// <summary>The point under the screen centre while aiming with a weapon in hand.</summary>
    internal void AimPosition()
    {
        var weapon = currentEquipedWeapon;
        if (weapon == null || !isAimming)
            return;
        var eye = playerCamera.Transform;
        aimPosition = Physics.Of(World).Raycast(eye.Position, eye.Forward, out var hit, weapon.data.Range, AimMask)
            ? hit.Point
            : Vector3.Zero;
    }

    /// <summary>Fires while aiming with a weapon in hand, held or pressed by its fire mode.</summary>
    internal void FireInput()
    {
        if (currentEquipedWeapon == null || !isAimming)
            return;
        var mode = currentEquipedWeapon.data.fireMode;
        if (mode == FireMode.Auto ? FireHeld() : mode == FireMode.Single && FirePressed())
            OnFire();
    }

    /// <summary>One shot, limited by the fire rate and the magazine.</summary>
    internal void OnFire()
    {
        var weapon = currentEquipedWeapon!;
        var data = weapon.data;
        if (IsReloading())
            return;
        var now = World.Time.Time;
        if (!(now > weapon.nextFire))
            return;
        weapon.nextFire = now + data.FireRate;
        if (weapon.currentAmmo <= 0)
        {
            PlayAudioClip(data.EmptySound, weaponAudioSource);
            // The hints belong to the last level opened, which may be another world's.
            var hints = FirstRunHints.Current;
            if (hints != null && hints.World == World)
                hints.MagazineEmpty();
            return;
        }
        GenerateRecoil();
        crossHairSettings.CrossHairSpread += data.CrossHairSpread;
        weapon.currentAmmo--;
        ShotsFired++;
        var record = Ridgeline.Game.Run.RunRecord.Find(World);
        if (record != null)
            record.NoteShot();
        weapon.OnCaseOut();
        weapon.muzzelFlash.Play();
        PlayAudioClip(data.FireSound, weaponAudioSource);
        RefreshAmmoText(weapon);
        if (aimPosition.LengthSquared() < 1e-10f)
            return;
        var origin = ShotOrigin(weapon.firePoint.Position);
        var direction = CalculatelateSpread(data.WeaponSpread, aimPosition - origin);
        if (Physics.Of(World).Raycast(origin, direction, out var hit, data.Range, PlayerWeaponSettings.DamageLayer))
            OnTargetHit(hit);
    }

    /// <summary>What a shot ray struck: damage, and a bullet hole on the right layers.</summary>
    internal void OnTargetHit(RaycastHit hit)
    {
        var struckBody = hit.RigidBody;
        var s = struckBody != null ? struckBody.SceneObject : hit.Collider.SceneObject;
        // Told first, for what the impact shows and sounds like; nothing of the hit itself depends on it.
        Ridgeline.Game.Combat.ShotImpacts.Report(World, hit.Point, hit.Normal, s);
        var struckHealth = s.GetComponentInParent<Health>();
        var wasAlive = struckHealth != null && struckHealth.CurrrentHealth > 0f;
        if (s.GetComponentInParent<IDamageable>() != null)
            ShotsHit++;
        CommonFunctions.ApplyDamage(s, currentEquipedWeapon!.data.Damage, hit.Point);
        if (wasAlive && struckHealth!.CurrrentHealth <= 0f)
            Kills++;
        var hole = PlayerWeaponSettings.BulletHole;
        if (hole == null || !CommonFunctions.IsInLayerMask(s, PlayerWeaponSettings.BulletHoleLayer))
            return;
        var rotation = Ridgeline.Engine.Animation.TwoBoneIK.FromTo(-Vector3.UnitZ, hit.Normal);
        var copy = World.Instantiate(hole, hit.Point + hit.Normal * 0.01f, rotation);
        copy.Transform.SetParent(s.Transform, worldPositionStays: true);
        World.Destroy(copy, 10f);
    }

    /// <summary>Starts the recoil of a shot.</summary>
    internal void GenerateRecoil() => time = currentEquipedWeapon!.data.Duration;

    /// <summary>The direction with a random scatter of up to <paramref name="inaccuracy"/> on each axis.</summary>
    internal Vector3 CalculatelateSpread(float inaccuracy, Vector3 direction)
    {
        var random = World.Random;
        var x = random.Range(-inaccuracy, inaccuracy);
        var y = random.Range(-inaccuracy, inaccuracy);
        var z = random.Range(-inaccuracy, inaccuracy);
        return direction + new Vector3(x, y, z);
    }

    /// <summary>
    /// Kicks the aim camera while recoil time is left (the last step of the frame). The written kicks
    /// are per frame at 60 frames per second; each frame takes its share of them by its own length,
    /// and the last frame only the share of the time that was left, so a shot climbs as far at 40 or
    /// 90 frames per second as at 60.
    /// </summary>
    internal void Recoil()
    {
        var weapon = currentEquipedWeapon;
        if (weapon == null || !(time > 0f))
            return;
        var dt = World.Time.DeltaTime;
        var share = MathF.Min(dt, time) * RecoilReferenceFrameRate;
        var data = weapon.data;
        pov.TiltValue -= data.VerticalRecoil * share;
        var pan = pov.PanValue;
        pov.PanValue = pan - World.Random.Range(-data.HorizontalRecoil, data.HorizontalRecoil) * share;
        time -= dt;
    }

    /// <summary>Writes a weapon's ammunition text into the HUD row of its type.</summary>
    internal void RefreshAmmoText(Weapon weapon)
    {
        var label = weapon.data.weaponType == WeaponType.PrimaryWeapon ? primaryWeaponAmmo : secondaryWeaponAmmo;
        Span<char> text = stackalloc char[AmmoText.MaxLength];
        label.SetText(text[..AmmoText.Format(weapon.currentAmmo, weapon.totalAmmo, text)]);
    }

    /// <summary>Asks for a reload with a weapon in hand and no switch motion running.</summary>
    internal void ReloadInput()
    {
        if (currentEquipedWeapon == null || isSwitching)
            return;
        if (ReloadPressed())
            OnReload();
    }

    /// <summary>Starts the reload motion when a reload makes sense.</summary>
    internal void OnReload()
    {
        if (IsReloading())
            return;
        var weapon = currentEquipedWeapon!;
        if (weapon.currentAmmo != weapon.data.MagSize && weapon.totalAmmo > 0)
            animator.SetTrigger(animIDReload);
    }

    /// <summary>Whether a reload motion plays on either weapon layer.</summary>
    internal bool IsReloading() =>
        AnimationHelper.AnimationHelper.AnimatorIsPlaying(animator, ReloadState, animator.GetLayerIndex(WeaponAimLayer))
        || AnimationHelper.AnimationHelper.AnimatorIsPlaying(animator, ReloadState, animator.GetLayerIndex(WeaponHolderLayer));

    // The reload events below come from animation clips, which keep playing to their end whatever
    // happens to the hands meanwhile; with no weapon in hand they do nothing rather than fail.

    /// <summary>The reload motion's refill event.</summary>
    internal void UpdateBulletOnReload()
    {
        var weapon = currentEquipedWeapon;
        if (weapon == null)
            return;
        OnMagIn();
        if (weapon.totalAmmo <= 0)
            return;
        var n = Math.Min(weapon.data.MagSize - weapon.currentAmmo, weapon.totalAmmo);
        weapon.totalAmmo -= n;
        weapon.currentAmmo += n;
        RefreshAmmoText(weapon);
    }

    /// <summary>The reload motion's event: the magazine leaves the weapon for the hand.</summary>
    internal void OnMagOut()
    {
        var weapon = currentEquipedWeapon;
        if (weapon == null)
            return;
        PlayAudioClip(weapon.data.MagOutSound, weaponAudioSource);
        var mag = weapon.mag;
        if (mag != null)
            mag.SetParent(PlayerWeaponSettings.MagHolder, worldPositionStays: true);
    }

    /// <summary>Seats the magazine back in the weapon.</summary>
    internal void OnMagIn()
    {
        var weapon = currentEquipedWeapon;
        if (weapon == null)
            return;
        PlayAudioClip(weapon.data.MagInSound, weaponAudioSource);
        var mag = weapon.mag;
        if (mag == null)
            return;
        mag.SetParent(weapon.Transform, worldPositionStays: true);
        mag.LocalPosition = weapon.data.MagTransform.Position;
        mag.LocalRotation = Transform.FromEuler(weapon.data.MagTransform.Rotation);
    }

    /// <summary>The reload motion's event: the spent magazine falls to the ground.</summary>
    internal void DropMag()
    {
        var mag = currentEquipedWeapon != null ? currentEquipedWeapon.mag : null;
        if (mag == null)
            return;
        var magObject = mag.SceneObject;
        magObject.SetActive(false);
        var template = currentEquipedWeapon!.spentMag;
        SceneObject copy;
        if (template != null)
        {
            // A copy of the template rather than of the magazine in hand, which no pool serves; it
            // then takes on what the magazine in hand has of its own.
            copy = World.Instantiate(template, mag.Position, mag.Rotation);
            var scale = mag.LossyScale;
            if (scale != copy.Transform.LocalScale)
                copy.Transform.LocalScale = scale;
            copy.Layer = magObject.Layer;
        }
        else
        {
            copy = World.Instantiate(magObject, mag.Position, mag.Rotation);
            copy.SetActive(true);
            copy.AddComponent<RigidBody>();
            copy.AddComponent<MeshCollider>().Convex = true;
        }
        World.Destroy(copy, 10f);
    }

    /// <summary>The reload motion's event: the fresh magazine shows in the hand.</summary>
    internal void PickNewMag()
    {
        var mag = currentEquipedWeapon != null ? currentEquipedWeapon.mag : null;
        if (mag != null)
            mag.SceneObject.SetActive(true);
    }

    /// <summary>The reload motion's event: the bolt sound.</summary>
    internal void OnBolt()
    {
        if (currentEquipedWeapon != null)
            PlayAudioClip(currentEquipedWeapon.data.BoltSound, weaponAudioSource);
    }
}
