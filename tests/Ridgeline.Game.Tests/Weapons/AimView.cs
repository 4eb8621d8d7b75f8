using System.Numerics;
using Halcyra;
using Ridgeline.Content.Assets;
using Ridgeline.Content.Outdoors;
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Game.Tests.Weapons;

/// <summary>
/// The level with one weapon kind in the player's hands, and what its camera shows: where a figure's
/// pieces fall on a 1280×720 screen (each piece's box projected and filled as its outline), to
/// tell how much of the screen the player takes and whether it covers the crosshair.
/// </summary>
public sealed class AimView : IDisposable
{
    public static readonly Vector2 Screen = new(1280f, 720f);

    /// <summary>The level's laid weapons in order: the rifle ahead, the pistol, the battle rifle, the machine pistol.</summary>
    public static readonly string[] Kinds = [WeaponAssets.Rifle, WeaponAssets.Pistol, WeaponAssets.BattleRifle, WeaponAssets.MachinePistol];

    public AimView(string kind, int seed = 1)
    {
        Game = new GameWorld(seed).Open("Level").WithUndyingPlayer();
        var rack = Game.World.Find(LevelWeapons.RackName)!.GetComponent<WeaponRack>()!;
        Controller.OnWeaponPickUp(rack.Lying[Array.IndexOf(Kinds, kind)]!);
        Game.Step(2);
    }

    public GameWorld Game { get; }

    public PlayerController Controller => Game.Player.GetComponent<PlayerController>()!;

    public Camera Eye => Camera.MainOf(Game.World)!;

    public Weapon Weapon => Controller.currentEquipedWeapon!;

    /// <summary>Aims and lets the aim camera's blend run out.</summary>
    public AimView Aiming()
    {
        Controller.Aim(true);
        Game.Step(40);
        return this;
    }

    /// <summary>
    /// Where the ray from the screen centre is <paramref name="distance"/> ahead of the player's
    /// feet (along the player's heading), on the ground under it: a figure standing there is under
    /// the crosshair.
    /// </summary>
    public Vector3 SpotUnderCrosshair(float distance)
    {
        var eye = Eye.Transform;
        var f = eye.Forward;
        var flat = Vector2.Normalize(new Vector2(f.X, f.Z));
        var heading = Game.Player.Transform.Forward;
        var ahead = Vector2.Normalize(new Vector2(heading.X, heading.Z));
        var from = new Vector2(eye.Position.X, eye.Position.Z);
        var feet = new Vector2(Game.Player.Transform.Position.X, Game.Player.Transform.Position.Z);
        var t = (distance - Vector2.Dot(from - feet, ahead)) / Vector2.Dot(flat, ahead);
        var p = from + flat * t;
        return new Vector3(p.X, OutdoorWorld.HeightAt(p.X, p.Y), p.Y);
    }

    /// <summary>The share of the screen a figure's pieces (and anything it carries) cover.</summary>
    public float ScreenShare(SceneObject figure)
    {
        var hulls = Hulls(figure);
        const int cols = 160, rows = 90;
        var covered = 0;
        for (var y = 0; y < rows; y++)
            for (var x = 0; x < cols; x++)
                if (Inside(hulls, new Vector2((x + 0.5f) * Screen.X / cols, (y + 0.5f) * Screen.Y / rows)))
                    covered++;
        return covered / (float)(cols * rows);
    }

    /// <summary>Whether a figure's pieces (or what it carries) cover a screen point.</summary>
    public bool Covers(SceneObject figure, Vector2 point) => Inside(Hulls(figure), point);

    /// <summary>The smallest distance in pixels from a screen point to the outline of a figure's pieces; 0 inside.</summary>
    public float PixelsFrom(SceneObject figure, Vector2 point)
    {
        var best = float.MaxValue;
        foreach (var hull in Hulls(figure))
        {
            if (InHull(hull, point))
                return 0f;
            for (var i = 0; i < hull.Count; i++)
                best = MathF.Min(best, SegmentDistance(point, hull[i], hull[(i + 1) % hull.Count]));
        }
        return best;
    }

    private List<List<Vector2>> Hulls(SceneObject figure)
    {
        var view = new ScreenProjection(Eye, Screen);
        var hulls = new List<List<Vector2>>();
        void Box(Matrix4x4 world, Vector3 min, Vector3 max)
        {
            var corners = new List<Vector2>(8);
            for (var i = 0; i < 8; i++)
            {
                var local = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                var s = view.Project(Vector3.Transform(local, world));
                if (!(s.Z > 0.05f))
                    return; // behind the lens: not on screen
                corners.Add(new Vector2(s.X, s.Y));
            }
            hulls.Add(ConvexHull(corners));
        }
        var bodies = new List<RigidSkinnedRenderer>();
        figure.GetComponentsInChildren(bodies);
        foreach (var body in bodies)
            foreach (var part in body.Parts)
                if (part.Mesh != null && part.Bone != null)
                    Box(part.PoseMatrix(), new Vector3(-0.5f), new Vector3(0.5f));
        var meshes = new List<MeshRenderer>();
        figure.GetComponentsInChildren(meshes);
        foreach (var m in meshes)
        {
            if (m.Mesh == null || m.Mesh.Positions.Length == 0)
                continue;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in m.Mesh.Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            Box(m.Transform.WorldMatrix, min, max);
        }
        return hulls;
    }

    private static bool Inside(List<List<Vector2>> hulls, Vector2 p)
    {
        foreach (var hull in hulls)
            if (InHull(hull, p))
                return true;
        return false;
    }

    private static bool InHull(List<Vector2> hull, Vector2 p)
    {
        if (hull.Count < 3)
            return false;
        for (var i = 0; i < hull.Count; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Count];
            if (Cross(b - a, p - a) < 0f)
                return false;
        }
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static List<Vector2> ConvexHull(List<Vector2> points)
    {
        points.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vector2>();
        for (var pass = 0; pass < 2; pass++)
        {
            var start = hull.Count;
            for (var i = 0; i < points.Count; i++)
            {
                var p = pass == 0 ? points[i] : points[points.Count - 1 - i];
                while (hull.Count >= start + 2 && Cross(hull[^1] - hull[^2], p - hull[^2]) <= 0f)
                    hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return hull;
    }

    public void Dispose() => Game.Dispose();
}
