using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Engine.Cameras;

/// <summary>
/// Gives the main camera the view of the live virtual camera with the highest priority, at the
/// frame's camera point (after LateUpdate). When another camera takes over, the view blends from
/// where it was to the new camera over <see cref="DefaultBlendTime"/> (or the camera's own blend
/// time), eased in and out. Without live virtual cameras the main camera is left alone.
/// </summary>
public sealed class CameraDirector : WorldSystem
{
    /// <inheritdoc />
    public override SystemSlot Slot => SystemSlot.Cameras;

    private readonly List<VirtualCamera> _cameras = [];
    private long _sequence;
    private CameraState _blendFrom;
    private float _blendTime;
    private float _blendElapsed;
    private bool _hasOutput;
    private CameraState _output;
    private ICameraObstacles? _obstacles;
    private float _fovScale = 1f;
    private float _kickScale = 1f;
    private System.Numerics.Vector2 _kick;

    /// <summary>The world's director, added on first use.</summary>
    public static CameraDirector Of(World world) => world.GetSystem<CameraDirector>() ?? world.AddSystem(new CameraDirector());

    /// <summary>
    /// The one place every pan/tilt reads its look input from, by axis name; the game installs its
    /// own. Null reads the input system's named axes.
    /// </summary>
    public Func<string, float>? InputAxisProvider { get; set; }

    /// <summary>What keeps cameras out of the ground and walls; the terrains by default.</summary>
    public ICameraObstacles Obstacles
    {
        get => _obstacles ??= new TerrainObstacles(World);
        set => _obstacles = value;
    }

    /// <summary>Field of view, in degrees, that <see cref="FieldOfViewScale"/> 1 stands for: the level's normal camera.</summary>
    public const float ReferenceFieldOfView = 60f;

    /// <summary>The player's choice to flip vertical look on every pan/tilt (pushing up looks down).</summary>
    public bool InvertVerticalLook { get; set; }

    /// <summary>
    /// The player's field of view as a share of <see cref="ReferenceFieldOfView"/>: the main camera
    /// gets each virtual camera's own field of view times this, so a narrower aim camera stays
    /// narrower by the same share.
    /// </summary>
    public float FieldOfViewScale
    {
        get => _fovScale;
        set => _fovScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    private float _fovBoost = 1f;

    /// <summary>
    /// A passing widening over the player's field of view (a sprint's), 1 for none; kept apart from
    /// <see cref="FieldOfViewScale"/> so the player's choice is never overwritten by a move.
    /// </summary>
    public float FieldOfViewBoost
    {
        get => _fovBoost;
        set => _fovBoost = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>Sets <see cref="FieldOfViewScale"/> so the reference camera shows <paramref name="degrees"/>.</summary>
    public void SetFieldOfView(float degrees) => FieldOfViewScale = degrees / ReferenceFieldOfView;

    /// <summary>
    /// The player's comfort share (0 to 1) of every visual kick given through <see cref="AddKick"/>:
    /// it only turns the main camera's picture, never <see cref="Output"/>, which aim reads.
    /// </summary>
    public float KickScale
    {
        get => _kickScale;
        set => _kickScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Seconds a kick takes to fall to about a third of its size.</summary>
    public float KickRecoveryTime { get; set; } = 0.12f;

    /// <summary>The kick on the main camera now, in degrees (x pitch up, y yaw right), before <see cref="KickScale"/>.</summary>
    public System.Numerics.Vector2 Kick => _kick;

    /// <summary>Adds a visual kick (a shot's recoil, a blow's shake) in degrees: x pitches up, y yaws right.</summary>
    public void AddKick(float pitchUpDegrees, float yawRightDegrees)
    {
        if (float.IsFinite(pitchUpDegrees) && float.IsFinite(yawRightDegrees))
            _kick += new System.Numerics.Vector2(pitchUpDegrees, yawRightDegrees);
    }

    /// <summary>Seconds a change of live camera takes to blend; 0 cuts.</summary>
    public float DefaultBlendTime { get; set; } = 0.35f;

    /// <summary>The camera that has the view, or null.</summary>
    public VirtualCamera? LiveCamera { get; private set; }

    /// <summary>Whether the view is still on its way to the live camera.</summary>
    public bool IsBlending => _blendElapsed < _blendTime;

    /// <summary>The view given to the main camera by the last frame.</summary>
    public CameraState Output => _output;

    /// <summary>Raised when another camera takes the view: the one that had it (or null), then the new one.</summary>
    public event Action<VirtualCamera?, VirtualCamera>? LiveCameraChanged;

    /// <summary>Enabled virtual cameras, in the order they were enabled.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    internal void Add(VirtualCamera camera)
    {
        if (_cameras.Contains(camera))
            return;
        camera.EnableSequence = ++_sequence;
        _cameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    internal float ReadAxis(string name)
    {
        // A provider whose component went with its scene falls back to the named axes until the
        // next scene installs its own.
        if (InputAxisProvider == null || InputAxisProvider.Target is EngineObject { IsDestroyed: true })
            return Input.Of(World).GetAxis(name);
        try
        {
            return InputAxisProvider(name);
        }
        catch (Exception e)
        {
            World.ReportException(e, null);
            return 0f;
        }
    }

    /// <summary>The live camera with the highest priority, the most recently enabled among equals; null when none is live.</summary>
    public VirtualCamera? FindBest()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c.IsDestroyed || !c.IsLive)
                continue;
            if (best == null || c.Priority > best.Priority || c.Priority == best.Priority && c.EnableSequence > best.EnableSequence)
                best = c;
        }
        return best;
    }

    /// <inheritdoc />
    protected override void AfterLateUpdate()
    {
        var dt = World.Time.DeltaTime;
        var best = FindBest();
        if (best == null)
        {
            LiveCamera = null;
            return;
        }
        for (var i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c.IsDestroyed || !c.IsLive || !ReferenceEquals(c, best) && !c.UpdateWhileStandingBy)
                continue;
            try
            {
                c.UpdateState(dt, this);
            }
            catch (Exception e)
            {
                World.ReportException(e, c);
            }
        }

        if (!ReferenceEquals(best, LiveCamera))
        {
            var before = LiveCamera;
            LiveCamera = best;
            _blendTime = _hasOutput && before != null ? (best.BlendInTime >= 0f ? best.BlendInTime : DefaultBlendTime) : 0f;
            _blendElapsed = 0f;
            _blendFrom = _output;
            RaiseChanged(before, best);
        }
        else
        {
            _blendElapsed += dt;
        }

        var target = best.State;
        if (_blendElapsed < _blendTime)
        {
            var t = Math.Clamp(_blendElapsed / _blendTime, 0f, 1f);
            _output = CameraState.Lerp(_blendFrom, target, t * t * (3f - 2f * t));
        }
        else
        {
            _output = target;
        }
        _hasOutput = true;

        var main = Camera.MainOf(World);
        if (main != null)
        {
            main.Transform.SetPositionAndRotation(_output.Position, KickedRotation(dt));
            main.FieldOfView = Math.Clamp(_output.FieldOfView * _fovScale * _fovBoost, 1f, 179f);
        }
    }

    private System.Numerics.Quaternion KickedRotation(float dt)
    {
        if (_kick == System.Numerics.Vector2.Zero)
            return _output.Rotation;
        var k = _kick * (_kickScale * (MathF.PI / 180f));
        var rotation = _output.Rotation * System.Numerics.Quaternion.CreateFromYawPitchRoll(k.Y, -k.X, 0f);
        if (dt > 0f)
        {
            _kick *= MathF.Exp(-dt / MathF.Max(KickRecoveryTime, 1e-3f));
            if (_kick.LengthSquared() < 1e-6f)
                _kick = System.Numerics.Vector2.Zero;
        }
        return rotation;
    }

    private void RaiseChanged(VirtualCamera? before, VirtualCamera now)
    {
        try
        {
            LiveCameraChanged?.Invoke(before, now);
        }
        catch (Exception e)
        {
            World.ReportException(e, now);
        }
    }
}
