using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Game.EnemyAI.Roster;

namespace Ridgeline.Content.Autoplay;

public sealed partial class AutoPilot
{
    // Within this distance of a winding brute (or the boss) or a lit exploder the bot steps back.
    private const float BlowEscapeDistance = 5.5f;

    // How much nearer an exploder counts when choosing what to shoot: it is best met at range.
    private const float ExploderPriority = 12f;

    private Vector3 _evadeSide;
    private int _evadeFrames;

    /// <summary>How far an enemy counts when choosing the nearest: an exploder nearer than it is, so it is shot first.</summary>
    private static float ThreatDistance(SceneObject enemy, float distance) =>
        enemy.GetComponent<EnemyKind>() is { Data.name: "Exploder" } ? MathF.Max(0f, distance - ExploderPriority) : distance;

    /// <summary>
    /// Where to step to get out of a blow on its way: sideways from a glob coming down near the
    /// feet, back from a brute's wind-up or a lit exploder; zero when nothing threatens.
    /// </summary>
    private Vector3 Evade(World world, Vector3 feet)
    {
        if (_evadeFrames > 0)
        {
            _evadeFrames--;
            return _evadeSide;
        }
        foreach (var spit in SpitProjectile.Live(world))
        {
            var landing = Landing(spit, feet.Y + 1f, out var seconds);
            var miss = Flat(landing - feet);
            if (seconds < 1.6f && miss.Length() < spit.Splash + 1.2f)
            {
                var across = Vector3.Normalize(Flat(Vector3.Cross(Vector3.UnitY, spit.Velocity)) + new Vector3(1e-3f, 0f, 0f));
                // The side away from where it comes down, so a near miss is widened, not crossed.
                if (Vector3.Dot(across, -miss) < 0f)
                    across = -across;
                _evadeSide = across;
                _evadeFrames = 24;
                return across;
            }
        }
        var roster = Ridgeline.Game.EnemyAI.EnemyRoster.Find(world);
        if (roster == null)
            return Vector3.Zero;
        foreach (var machine in roster.Members)
        {
            if (machine.IsDead || machine.GetComponent<EnemyKind>() is not { Busy: true } kind || kind.Data.name is "Spitter")
                continue;
            var away = Flat(feet - machine.Transform.Position);
            var d = away.Length();
            if (d < BlowEscapeDistance * MathF.Max(1f, kind.Data.Bulk * 0.6f))
                return d > 1e-3f ? away / d : Flat(-machine.Transform.Forward);
        }
        return Vector3.Zero;
    }

    // Where a glob comes down to the height of the chest, and in how many seconds.
    private static Vector3 Landing(SpitProjectile spit, float height, out float seconds)
    {
        var p = spit.Transform.Position;
        var v = spit.Velocity;
        var g = SpitProjectile.Gravity;
        // p.y + v.y t - g t²/2 = height, the later root.
        var c = p.Y - height;
        var disc = v.Y * v.Y + 2f * g * c;
        seconds = disc < 0f ? 0f : (v.Y + MathF.Sqrt(disc)) / g;
        return p + new Vector3(v.X, 0f, v.Z) * seconds;
    }
}
