using System.Numerics;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;

namespace Halcyra;

/// <summary>
/// The player character: input, movement and jump, aiming and firing, reloading, weapon handling
/// and the upper body's aim, over one partial class split by concern. A field that one concern
/// alone uses lives in that concern's file; declared here are those several concerns share and the
/// references the creation step looks up (components, the camera, animation parameter ids).
/// </summary>
public partial class PlayerController : Behaviour, IDamageable
{
    /// <summary>Store key of the look sensitivity.</summary>
    public const string TouchSensitivityKey = "TouchSensitivity";

    /// <summary>Store key of the aim sensitivity.</summary>
    public const string AimSensitivityKey = "AimSensitivity";

    /// <summary>The aim camera; its priority is raised while aiming.</summary>
    [Header("Aim Data")]
    public VirtualCamera aimCamera = null!;

    internal bool isAimming;

    /// <summary>Movement tuning.</summary>
    [Header("Player Data")]
    public PlayerData data = null!;

    /// <summary>Crosshair objects and size limits.</summary>
    [Header("Player CrossHair Data")]
    public CrossHairSettings crossHairSettings = new();

    /// <summary>Read and written by no operation of the game.</summary>
    [HideInInspector] public bool IsTakingDamage;

    internal Animator animator = null!;
    internal UiElement? crossHair;
    internal Camera playerCamera = null!;
    internal RigidBody playerRigidbody = null!;
    internal PanTilt pov = null!;
    internal AnimationGraph? defaultAnimator;
    internal int animIDAim;
    internal int animIDGroundCheckDistance;
    internal int animIDGrounded;
    internal int animIDJump;
    internal int animIDPickUp;
    internal int animIDReload;
    internal int animIDSpeed;
    internal int animIDWeaponIndex;
    internal int animIDHor;
    internal int animIDVer;
    internal int animIDPrimarySwitch;
    internal int animIDPrimarySwitch2;
    internal int animIDSecodarySwitch;
    internal int animIDSecodarySwitch2;
    internal Health health = null!;
    internal Joystick? joystick;

    /// <summary>Weapon mounts, masks and bullet holes.</summary>
    [Header("Player Weapon Data")]
    public PlayerWeaponSettings PlayerWeaponSettings = new();

    /// <summary>HUD picture of the primary weapon.</summary>
    [Header("Player Weapon UI")]
    public Image primaryWeaponImage = null!;

    /// <summary>HUD ammunition text of the primary weapon.</summary>
    public Label primaryWeaponAmmo = null!;

    /// <summary>HUD picture of the secondary weapon.</summary>
    public Image secondaryWeaponImage = null!;

    /// <summary>HUD ammunition text of the secondary weapon.</summary>
    public Label secondaryWeaponAmmo = null!;

    internal Vector3 aimPosition;
    internal Weapon? currentEquipedWeapon;
    internal bool isSwitching;

    private Input _input = null!;
    private Physics _physics = null!;

    protected override void Awake()
    {
        AssignComponents();
        AssignDefaultData();
        AssignAnimationIDs();
    }

    private void AssignComponents()
    {
        _input = Input.Of(World);
        _physics = Physics.Of(World);
        // The moves' on-screen buttons may be absent from a scene; an empty one reads as never pressed, without a warning each frame.
        _input.EnsureButton(PlayerKeys.SprintButton);
        _input.EnsureButton(PlayerKeys.DodgeButton);
        _input.EnsureButton(PlayerKeys.ShoveButton);
        _input.EnsureButton(PlayerKeys.ShoulderButton);
        animator = GetComponent<Animator>()!;
        health = GetComponent<Health>()!;
        joystick = World.FindFirstObjectByType<Joystick>(includeInactive: true);
        playerCamera = Camera.MainOf(World)!;
        playerRigidbody = GetComponent<RigidBody>()!;
        pov = aimCamera.GetComponent<PanTilt>()!;
        defaultAnimator = animator.Graph;
    }

    private void AssignDefaultData()
    {
        CameraDirector.Of(World).InputAxisProvider = HandleAxisInputDelegate;
        HidePickUpMenu();
        health.CurrrentHealth = 100f;
        primaryWeaponImage.Enabled = false;
        primaryWeaponAmmo.Enabled = false;
        secondaryWeaponImage.Enabled = false;
        secondaryWeaponAmmo.Enabled = false;
    }

    private void AssignAnimationIDs()
    {
        animIDAim = Animator.ParameterId("aim");
        animIDGroundCheckDistance = Animator.ParameterId("groundCheckDistance");
        animIDGrounded = Animator.ParameterId("grounded");
        animIDJump = Animator.ParameterId("jump");
        animIDPickUp = Animator.ParameterId("pickUp");
        animIDReload = Animator.ParameterId("reload");
        animIDSpeed = Animator.ParameterId("speed");
        animIDWeaponIndex = Animator.ParameterId("weaponIndex");
        animIDHor = Animator.ParameterId("hor");
        animIDVer = Animator.ParameterId("ver");
        animIDPrimarySwitch = Animator.ParameterId("primarySwitch");
        animIDPrimarySwitch2 = Animator.ParameterId("primarySwitch2");
        animIDSecodarySwitch = Animator.ParameterId("secodarySwitch");
        animIDSecodarySwitch2 = Animator.ParameterId("secodarySwitch2");
        animIDDodge = Animator.ParameterId("dodge");
        animIDShove = Animator.ParameterId("shove");
    }

    protected override void Update() => RunFrame();

    /// <summary>The per-frame schedule, in its order: each step sees what the ones before it left.</summary>
    internal void RunFrame()
    {
        AimPosition();
        AimInput();
        CheckForEquipedWeapon();
        GroundChecker();
        FireInput();
        JumpInput();
        MovementInput();
        DodgeInput();
        KnockBackStep();
        ShoveInput();
        ShoulderInput();
        PickUpItemInput();
        ReloadInput();
        SwitchInput();
        GetCrossHair();
        SizeCrossHair();
        Recoil();
    }

    protected override void FixedUpdate() => TurnWithCamera();

    /// <summary>The physics step: while aiming, the body takes the camera's heading.</summary>
    internal void TurnWithCamera()
    {
        if (!isAimming)
            return;
        var forward = playerCamera.Transform.Forward;
        var heading = new Vector3(forward.X, 0f, forward.Z);
        if (heading.LengthSquared() <= 1e-10f)
            return;
        // A factor of 20 is past 1, so the body takes the camera's heading at once.
        Transform.Rotation = Transform.LookRotation(Vector3.Normalize(heading), Vector3.UnitY);
    }

    protected override void LateUpdate()
    {
        FollowAimPoint();
        PositionSpine();
    }

    /// <summary>Picks the crosshair shown this frame: the first active variant, or none.</summary>
    internal void GetCrossHair()
    {
        var child = CommonFunctions.GetActiveChildTransform(crossHairSettings.CrossHairTransform);
        crossHair = child != null ? child.GetComponent<UiElement>() : null;
    }

    /// <summary>Keeps the spread within its bounds and sizes the shown crosshair to it.</summary>
    internal void SizeCrossHair()
    {
        if (crossHair == null)
            return;
        var s = crossHairSettings;
        if (s.CrossHairSpread < s.MinSpread)
            s.CrossHairSpread = s.MinSpread;
        else if (s.CrossHairSpread > s.MaxSpread)
            s.CrossHairSpread = s.MaxSpread;
        crossHair.Size = new Vector2(s.CrossHairSpread, s.CrossHairSpread);
    }

    /// <summary>Plays a clip once on the source, over what it already plays; nothing without both.</summary>
    internal static void PlayAudioClip(AudioClip? clip, AudioSource? source)
    {
        if (source != null && clip != null)
            source.PlayOneShot(clip);
    }

    /// <summary>Health the blows that landed took in this run.</summary>
    public float DamageTaken { get; private set; }

    /// <inheritdoc />
    public void ApplyDamage(float damage, Vector3 damagePoint)
    {
        if (health.CurrrentHealth < 0f)
            return;
        // A roll's window lets no blow through; past it, every blow lands as before.
        if (dodgeWindowLeft > 0f)
            return;
        var before = health.CurrrentHealth;
        // Armour wears only for a blow the health takes: none lands on health already at 0.
        health.ApplyDamage(before > 0f ? AfterArmour(damage) : damage);
        DamageTaken += MathF.Max(0f, before - health.CurrrentHealth);
    }
}
