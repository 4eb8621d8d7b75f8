using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Animation;

/// <summary>
/// Advances every enabled animator at the frame's animation point: graphs, state hooks, pose,
/// IK pass, then animation events. Far animators may evaluate their pose at a lower rate (see
/// <see cref="FullRatePoseDistance"/>); their state machines and events still run every frame.
/// </summary>
public sealed partial class AnimationSystem : WorldSystem
{
    /// <inheritdoc />
    public override SystemSlot Slot => SystemSlot.Animation;

    private readonly List<Animator> _animators = [];
    private Animator[] _snapshot = new Animator[64];
    private readonly PoseScratch _scratch = new();
    private readonly HashSet<string> _missingReceivers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _badArguments = new(StringComparer.Ordinal);

    /// <summary>The world's animation system, added on first use.</summary>
    public static AnimationSystem Of(World world) => world.GetSystem<AnimationSystem>() ?? world.AddSystem(new AnimationSystem());

    /// <summary>Number of animators that run each frame.</summary>
    public int Count => _animators.Count;

    internal void Add(Animator a)
    {
        if (a.SystemIndex >= 0)
            return;
        a.SystemIndex = _animators.Count;
        a.PoseSlot = _nextPoseSlot++;
        _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        var i = a.SystemIndex;
        if (i < 0)
            return;
        var last = _animators.Count - 1;
        if (i != last)
        {
            _animators[i] = _animators[last];
            _animators[i].SystemIndex = i;
        }
        _animators.RemoveAt(last);
        a.SystemIndex = -1;
    }

    /// <inheritdoc />
    protected override void AnimationUpdate()
    {
        var n = _animators.Count;
        if (n == 0 || World.Time.Paused)
            return;
        // Events and hooks may enable or disable animators; walk this frame's set as it stood.
        if (_snapshot.Length < n)
            _snapshot = new Animator[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(n, _snapshot.Length * 2))];
        _animators.CopyTo(_snapshot);
        var dt = World.Time.DeltaTime;
        var lod = BeginPoseLevelOfDetail();
        for (var i = 0; i < n; i++)
        {
            var a = _snapshot[i];
            _snapshot[i] = null!;
            if (a.SystemIndex < 0 || !a.IsActiveAndEnabled)
                continue;
            try
            {
                var pose = true;
                if (lod)
                    pose = PoseDue(a);
                else
                {
                    a.PoseInterval = 1;
                    a.IsOffScreen = false;
                    a.ViewDistance = 0f;
                }
                a.Tick(dt, _scratch, pose);
            }
            catch (Exception e)
            {
                World.ReportException(e, a);
            }
        }
    }

    /// <inheritdoc />
    protected override void OnComponentDestroyed(Component component)
    {
        if (component is Animator a)
            Remove(a);
    }

    internal bool FirstMissingReceiver(string functionName) => _missingReceivers.Add(functionName);

    internal bool FirstBadArgument(string functionName) => _badArguments.Add(functionName);
}
