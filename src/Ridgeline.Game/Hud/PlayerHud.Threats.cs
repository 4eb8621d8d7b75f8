using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Game.EnemyAI;

namespace Ridgeline.Game.Hud;

public sealed partial class PlayerHud
{
    [Header("Threats")]
    public List<Image> threatArrows = [];

    /// <summary>Enemies within this many metres of the player, measured on the ground, get an arrow when off screen.</summary>
    public float threatRange = 15f;

    /// <summary>The layers enemies' bodies are on.</summary>
    public int enemyLayerMask;

    /// <summary>Height above an enemy's feet that the arrow points to.</summary>
    public float threatAimHeight = 1f;

    /// <summary>Heights above an enemy's feet that must all be off the screen for it to get an arrow: a figure any part of which shows is in view.</summary>
    public float[] threatViewHeights = [0.1f, 1f, 1.85f];

    /// <summary>How far in from the screen's edges the arrows sit, in reference pixels.</summary>
    public float threatMargin = 44f;

    // The nearest threats found so far this frame, nearest first: as many as there are arrows.
    private float[] _threatDistances = [];
    private Vector2[] _threatPlaces = [];
    private float[] _threatAngles = [];

    /// <summary>Arrows shown by the last frame.</summary>
    public int ThreatArrowsShown { get; private set; }

    // Over the world's roster of enemies rather than a physics query round the player: a crowd
    // gathered round the player would have the query walk every collider of it (two an enemy) to
    // place a few arrows. When more enemies are off screen in range than there are arrows, the
    // nearest get them.
    private void UpdateThreats()
    {
        var found = 0;
        var camera = Camera.MainOf(World);
        var roster = EnemyRoster.Find(World);
        if (camera != null && player != null && threatArrows.Count > 0 && enemyLayerMask != 0 && roster != null)
        {
            if (_threatDistances.Length != threatArrows.Count)
            {
                _threatDistances = new float[threatArrows.Count];
                _threatPlaces = new Vector2[threatArrows.Count];
                _threatAngles = new float[threatArrows.Count];
            }
            var view = new ScreenProjection(camera, Screen);
            var toCamera = Quaternion.Inverse(camera.Transform.Rotation);
            var eye = camera.Transform.Position;
            var centre = player.Position;
            var rangeSquared = threatRange * threatRange;
            var members = roster.Members;
            for (var i = 0; i < members.Count; i++)
            {
                var root = members[i].Transform;
                var at = root.Position;
                // Measured on the ground: an enemy on a slope below is as near as one on the level.
                var dx = at.X - centre.X;
                var dz = at.Z - centre.Z;
                var distance = dx * dx + dz * dz;
                if (!(distance <= rangeSquared))
                    continue;
                if (found == _threatDistances.Length && !(distance < _threatDistances[found - 1]))
                    continue;
                if (InView(view, at, camera.NearClipPlane))
                    continue;
                var aim = at + new Vector3(0f, threatAimHeight, 0f);
                var projected = view.Project(aim);
                var local = Vector3.Transform(aim - eye, toCamera);
                if (local.Z <= camera.NearClipPlane)
                {
                    // Behind the camera the arrow points by the ground: down the screen, towards the
                    // player's back, leaning to the enemy's side. The mirrored projection's height
                    // would swing it up or down by how tall the enemy stands against the lens.
                    projected = new Vector3(Screen.X * 0.5f + local.X * 1000f, Screen.Y * 0.5f - local.Z * 1000f, 1f);
                }
                if (!ScreenMarkers.EdgeArrow(projected, Screen, camera.NearClipPlane, threatMargin, out var place, out var angle))
                    continue;
                var o = root.SceneObject;
                if (((1 << o.Layer) & enemyLayerMask) == 0 || !o.CompareTag("Enemy"))
                    continue;
                found = InsertThreat(found, distance, place, angle);
            }
        }
        for (var i = 0; i < found; i++)
        {
            var arrow = threatArrows[i];
            arrow.Position = _threatPlaces[i] - arrow.Size * 0.5f;
            arrow.Rotation = _threatAngles[i];
            Show(arrow, true);
        }
        for (var i = found; i < threatArrows.Count; i++)
            Show(threatArrows[i], false);
        ThreatArrowsShown = found;
    }

    // Any of the figure's heights on the screen in front of the lens: an enemy beside the camera whose
    // middle falls below the frame still shows its head.
    private bool InView(in ScreenProjection view, Vector3 feet, float near)
    {
        foreach (var h in threatViewHeights)
        {
            var p = view.Project(feet + new Vector3(0f, h, 0f));
            if (p.Z > near && p.X >= 0f && p.X <= Screen.X && p.Y >= 0f && p.Y <= Screen.Y)
                return true;
        }
        return false;
    }

    // Keeps the nearest, nearest first; the farthest drops off when every arrow is taken.
    private int InsertThreat(int found, float distance, Vector2 place, float angle)
    {
        var at = found < _threatDistances.Length ? found : found - 1;
        while (at > 0 && _threatDistances[at - 1] > distance)
        {
            _threatDistances[at] = _threatDistances[at - 1];
            _threatPlaces[at] = _threatPlaces[at - 1];
            _threatAngles[at] = _threatAngles[at - 1];
            at--;
        }
        _threatDistances[at] = distance;
        _threatPlaces[at] = place;
        _threatAngles[at] = angle;
        return found < _threatDistances.Length ? found + 1 : found;
    }
}
