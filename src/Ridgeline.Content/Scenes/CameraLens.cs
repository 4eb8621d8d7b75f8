using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
using Ridgeline.Game.EnemyAI;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// What the lens may not show, judged once the camera is placed each frame. The solid world
/// (terrain, trunks, rocks, canopies) pulls the follow cameras in; figures never do, so a figure
/// that stands between the lens and the player, or comes within <see cref="FadeDistance"/> of the
/// lens, fades out instead, and comes back once clear. Each frame also says whether the lens's
/// sphere touched the solid world or a figure still shown, for the run's summary.
/// </summary>
public sealed class CameraLens : WorldSystem
{
    /// <summary>Radius of the lens's sphere: what the follow cameras keep clear of.</summary>
    public const float LensRadius = 0.2f;

    /// <summary>A figure whose body comes this near the lens fades out.</summary>
    public const float FadeDistance = 0.5f;

    /// <summary>
    /// Radius of the capsule a figure is taken as, round the line from its knees to its head: a
    /// little fuller than the largest figure (an enemy, with its arms out), so what the lens is
    /// told it does not touch, it does not.
    /// </summary>
    public const float FigureRadius = 0.42f;

    /// <summary>Heights above a figure's feet between which its capsule's line runs.</summary>
    public const float FigureLow = 0.42f, FigureHigh = 1.62f;

    /// <summary>Seconds a figure takes to fade fully out, and to come fully back.</summary>
    public const float FadeOutSeconds = 0.08f, FadeInSeconds = 0.25f;

    // Room for a crowd round the lens from the start, so the first crowd adds nothing.
    private readonly List<(Transform Figure, float Fade)> _fading = new(128);
    private readonly List<MeshRenderer> _meshes = new(32);
    private readonly List<RigidSkinnedRenderer> _bodies = new(4);

    /// <summary>The world's lens, made on first use.</summary>
    public static CameraLens Of(World world) => world.GetSystem<CameraLens>() ?? world.AddSystem(new CameraLens());

    /// <inheritdoc />
    public override SystemSlot Slot => SystemSlot.Game;

    /// <summary>The player the cameras follow; null outside the level.</summary>
    public Transform? Player { get; set; }

    /// <summary>What stops the lens; null lets nothing count as solid.</summary>
    public PhysicsCameraObstacles? Solid { get; set; }

    /// <summary>Whether the lens's sphere touched the solid world or a figure still shown in the last frame.</summary>
    public bool Inside { get; private set; }

    /// <summary>Frames so far in which <see cref="Inside"/> held.</summary>
    public int InsideFrames { get; private set; }

    /// <summary>How far a figure is faded out now (0 shown, 1 gone).</summary>
    public float FadeOf(Transform figure)
    {
        foreach (var (f, fade) in _fading)
            if (ReferenceEquals(f, figure))
                return fade;
        return 0f;
    }

    /// <inheritdoc />
    protected override void AfterLateUpdate()
    {
        var player = Player;
        var camera = Camera.MainOf(World);
        if (player == null || camera == null)
        {
            Player = null;
            _fading.Clear();
            Inside = false;
            return;
        }
        var dt = World.Time.DeltaTime;
        var lens = camera.Transform.Position;
        var chest = player.Position + new Vector3(0f, 1.3f, 0f);
        var touched = Judge(player, lens, chest, isPlayer: true, dt);
        var roster = EnemyRoster.Find(World);
        if (roster != null)
        {
            var members = roster.Members;
            for (var i = 0; i < members.Count; i++)
                touched |= Judge(members[i].Transform, lens, chest, isPlayer: false, dt);
        }
        // Figures that left the roster (died, or went back to a pool) are shown again for their next life.
        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            var figure = _fading[i].Figure;
            if (figure == null || !figure.SceneObject.ActiveInHierarchy)
            {
                if (figure != null)
                    Apply(figure, 0f);
                _fading.RemoveAt(i);
            }
        }
        var solid = Solid != null && Solid.Touches(lens, LensRadius);
        Inside = solid || touched;
        if (Inside)
            InsideFrames++;
    }

    /// <summary>Fades one figure toward what its place says; true when the lens touches it while it still shows.</summary>
    private bool Judge(Transform figure, Vector3 lens, Vector3 chest, bool isPlayer, float dt)
    {
        var feet = figure.Position;
        var low = feet + new Vector3(0f, FigureLow, 0f);
        var high = feet + new Vector3(0f, FigureHigh, 0f);
        var gap = Segments.PointDistance(lens, low, high) - FigureRadius;
        var hide = gap < FadeDistance;
        if (!hide && !isPlayer)
        {
            // In the way: the sight line from the lens to the player's chest runs through it, and it is nearer the lens than the player.
            var (_, sightGap) = Segments.Closest(lens, chest, low, high);
            hide = sightGap < FigureRadius && Vector3.DistanceSquared(lens, feet) < Vector3.DistanceSquared(lens, chest);
        }
        var index = IndexOf(figure);
        var fade = index >= 0 ? _fading[index].Fade : 0f;
        var next = hide ? MathF.Min(1f, fade + dt / FadeOutSeconds) : MathF.Max(0f, fade - dt / FadeInSeconds);
        // Touching the lens, it is gone at once: the lens never shows a figure's inside.
        var touching = gap < LensRadius;
        if (touching)
            next = 1f;
        if (next != fade)
        {
            Apply(figure, next);
            if (index >= 0)
                _fading[index] = (figure, next);
            else
                _fading.Add((figure, next));
        }
        if (index >= 0 && next <= 0f)
            _fading.RemoveAt(index);
        return touching && next < 1f;
    }

    private int IndexOf(Transform figure)
    {
        for (var i = 0; i < _fading.Count; i++)
            if (ReferenceEquals(_fading[i].Figure, figure))
                return i;
        return -1;
    }

    private void Apply(Transform figure, float fade)
    {
        var o = figure.SceneObject;
        o.GetComponentsInChildren(_meshes, includeInactive: true);
        for (var i = 0; i < _meshes.Count; i++)
            _meshes[i].Fade = fade;
        o.GetComponentsInChildren(_bodies, includeInactive: true);
        for (var i = 0; i < _bodies.Count; i++)
            _bodies[i].Fade = fade;
        _meshes.Clear();
        _bodies.Clear();
    }
}

/// <summary>Distances between points and line segments.</summary>
internal static class Segments
{
    /// <summary>Distance from a point to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float PointDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var l = ab.LengthSquared();
        var t = l > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / l, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }

    /// <summary>The parameter along the first segment of the closest approach, and the distance between the segments there.</summary>
    public static (float T, float Distance) Closest(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
            return (0f, r.Length());
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return (s, Vector3.Distance(p1 + d1 * s, p2 + d2 * t));
    }
}
