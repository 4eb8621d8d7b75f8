using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Dynamics;
using Ridgeline.Engine.UI;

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

    /// <summary>How far in from the screen's edges the arrows sit, in reference pixels.</summary>
    public float threatMargin = 44f;

    private readonly Collider[] _near = new Collider[64];

    /// <summary>Arrows shown by the last frame.</summary>
    public int ThreatArrowsShown { get; private set; }

    private void UpdateThreats()
    {
        var shown = 0;
        var camera = Camera.MainOf(World);
        if (camera != null && player != null && threatArrows.Count > 0 && enemyLayerMask != 0)
        {
            var centre = player.Position;
            var count = Physics.Of(World).OverlapSphere(centre, threatRange, _near, enemyLayerMask);
            for (var i = 0; i < count && shown < threatArrows.Count; i++)
            {
                var enemy = _near[i].SceneObject;
                _near[i] = null!;
                // One body per enemy carries the tag; its limbs do not, so each counts once.
                if (!enemy.CompareTag("Enemy"))
                    continue;
                var at = enemy.Transform.Position;
                // Measured on the ground: an enemy on a slope below is as near as one on the level.
                var dx = at.X - centre.X;
                var dz = at.Z - centre.Z;
                if (dx * dx + dz * dz > threatRange * threatRange)
                    continue;
                var projected = camera.WorldToScreenPoint(at + new Vector3(0f, threatAimHeight, 0f), Screen);
                if (!ScreenMarkers.EdgeArrow(projected, Screen, camera.NearClipPlane, threatMargin, out var place, out var angle))
                    continue;
                var arrow = threatArrows[shown++];
                arrow.Position = place - arrow.Size * 0.5f;
                arrow.Rotation = angle;
                Show(arrow, true);
            }
            for (var i = 0; i < count; i++)
                _near[i] = null!;
        }
        for (var i = shown; i < threatArrows.Count; i++)
            Show(threatArrows[i], false);
        ThreatArrowsShown = shown;
    }
}
