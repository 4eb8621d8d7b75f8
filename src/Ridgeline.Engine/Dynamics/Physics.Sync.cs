using System.Numerics;
using Jitter2.LinearMath;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Dynamics;

public sealed partial class Physics
{
    /// <summary>Hands every change gathered since the last call to the simulation; cheap when nothing changed.</summary>
    internal void Sync()
    {
        if (_rebuildQueue.Count > 0)
            ProcessRebuilds();
        if (_dirtyTracks.Count > 0)
            ProcessDirtyTracks();
        if (_massQueue.Count > 0)
            ProcessMass();
    }

    private void ProcessRebuilds()
    {
        // Building may queue more (a body rehoming its colliders); take them in the same pass.
        for (var i = 0; i < _rebuildQueue.Count; i++)
        {
            var c = _rebuildQueue[i];
            if (!c.RebuildQueued)
                continue;
            c.RebuildQueued = false;
            if (c.System == this && !c.IsDestroyed)
                Build(c);
        }
        _rebuildQueue.Clear();
    }

    private void ProcessDirtyTracks()
    {
        for (var i = 0; i < _dirtyTracks.Count; i++)
        {
            var track = _dirtyTracks[i];
            track.Queued = false;
            var rb = track.Body;
            if (!ReferenceEquals(rb, null) && rb.Host != null)
            {
                MoveBody(rb.Host);
                if (track.CarriedStale)
                    CheckCarried(track, rb.Host);
                if (track.Carried && ReferenceEquals(track.Transform.Parent, null) && track.Transform.LocalScale == track.CarriedScale)
                    continue;
            }
            var colliders = track.Colliders;
            for (var k = 0; k < colliders.Count; k++)
                Follow(colliders[k]);
        }
        _dirtyTracks.Clear();
    }

    /// <summary>A body's transform moved: its colliders' query entries move now, the simulation at its next step.</summary>
    private void MoveBody(BodyHost host)
    {
        if (!FinitePose(host.Transform, out var position, out var orientation))
            return;
        var colliders = host.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // A limb whose own move waits further down this pass takes the body's pose now and
            // its box there, once, rather than a box for the old limb pose first.
            var limbPending = !ReferenceEquals(c.Transform, host.Transform) && c.Transform.ChangeListener is TransformTrack { Queued: true };
            var proxies = c.Proxies;
            for (var k = 0; k < proxies.Count; k++)
            {
                var proxy = (ShapeProxy)proxies[k];
                if (limbPending)
                {
                    proxy.SetPoseOnly(position, orientation);
                    continue;
                }
                proxy.SetPose(position, orientation);
                UpdateQueryProxy(proxy);
            }
        }
        MarkForSimulation(host, false);
    }

    /// <summary>A collider's transform (or an ancestor) moved: follow it, or rebuild when its owner changed.</summary>
    private void Follow(Collider c)
    {
        if (c.RebuildQueued || c.System != this || c.Form == ColliderForm.Terrain)
            return;
        var host = c.Host;
        if (host == null || !StillOwnedBy(c, host))
        {
            Build(c);
            return;
        }
        // A collider on its body's own top-level object keeps its place on the body while its scale
        // holds: the body's move, handled with the body, carries it.
        if (!ReferenceEquals(host.Component, null) && ReferenceEquals(c.Transform, host.Transform) &&
            ReferenceEquals(c.Transform.Parent, null) && c.Transform.LocalScale == c.BakedScale)
            return;
        var relative = RelativeTo(c.Transform, host.Transform);
        var reshaped = false;
        if (!NearlyEqual(relative, c.BakedRelative))
        {
            var single = c.SoleShape;
            var wasStale = single != null && single.SimulationStale;
            if (single != null && Place(single, relative, c.Center))
            {
                c.BakedRelative = relative;
                c.BakedScale = c.Transform.LocalScale;
                MarkCarriedStale(c);
                reshaped = true;
                if (!wasStale)
                    _stalePlacements.Add(single);
            }
            else
            {
                Build(c);
                return;
            }
        }
        if (host.Component == null)
        {
            // A static collider's entries sit at its own transform.
            if (!FinitePose(c.Transform, out var position, out var orientation))
                return;
            foreach (var proxy in c.Proxies)
            {
                var entry = (ShapeProxy)proxy;
                if (reshaped)
                    entry.TakePlacement();
                entry.SetPose(position, orientation);
                UpdateQueryProxy(proxy);
            }
            MarkForSimulation(host, reshaped);
        }
        else if (c.SoleProxy is { } sole)
        {
            if (!reshaped && !sole.BoxStale)
                return;
            if (reshaped)
                sole.TakePlacement();
            sole.RefreshBox();
            UpdateQueryProxy(sole);
            if (reshaped && TakesPartInSimulation(c, host))
                MarkForSimulation(host, true);
        }
        else if (reshaped || BoxesStale(c))
        {
            foreach (var proxy in c.Proxies)
            {
                var entry = (ShapeProxy)proxy;
                if (reshaped)
                    entry.TakePlacement();
                entry.RefreshBox();
                UpdateQueryProxy(proxy);
            }
            // A limb kept out of the simulation (a kinematic body's) changed only what queries see:
            // the body is left alone, free to rest while the crowd stands still.
            if (reshaped && TakesPartInSimulation(c, host))
                MarkForSimulation(host, true);
        }
    }

    /// <summary>Whether each collider of a body's own track would be left alone by <see cref="Follow"/> while the body's transform stays as it is.</summary>
    private void CheckCarried(TransformTrack track, BodyHost host)
    {
        track.CarriedStale = false;
        var colliders = track.Colliders;
        var carried = colliders.Count > 0;
        for (var i = 0; i < colliders.Count && carried; i++)
        {
            var c = colliders[i];
            carried = !c.RebuildQueued && c.System == this && c.Form != ColliderForm.Terrain && ReferenceEquals(c.Host, host) &&
                      ReferenceEquals(c.Transform, host.Transform) && c.BakedScale == colliders[0].BakedScale;
        }
        track.Carried = carried;
        if (carried)
            track.CarriedScale = colliders[0].BakedScale;
    }

    private static bool BoxesStale(Collider c)
    {
        var proxies = c.Proxies;
        for (var i = 0; i < proxies.Count; i++)
            if (((ShapeProxy)proxies[i]).BoxStale)
                return true;
        return false;
    }

    /// <summary>
    /// Whether a collider still belongs to its host: a body's collider while it is still below the
    /// body (a nearer body appearing rehomes it when that body arrives), a static one while no body
    /// has come above it.
    /// </summary>
    private static bool StillOwnedBy(Collider c, BodyHost host)
    {
        if (host.Component == null)
            return ReferenceEquals(FindOwner(c.Transform, inWorldOnly: true), null);
        var target = host.Transform;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t, target))
                return true;
        return false;
    }

    private void MarkForSimulation(BodyHost host, bool reshaped)
    {
        host.ShapesChanged |= reshaped;
        if (host.SimulationPending)
            return;
        host.SimulationPending = true;
        _simulationQueue.Add(host);
    }

    private bool _warnedBadPose;

    /// <summary>
    /// The transform's world pose for the physics, or false (and a warning, once) when code gave it
    /// an infinite or undefined value: the physics keeps the last good pose rather than poison the
    /// simulation and the query trees.
    /// </summary>
    private bool FinitePose(Transform t, out JVector position, out JQuaternion orientation)
    {
        var p = t.Position;
        var q = t.Rotation;
        position = p.ToJ();
        orientation = q.ToJ();
        if (float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W))
            return true;
        if (!_warnedBadPose)
        {
            _warnedBadPose = true;
            World.Log.Warning($"\"{t.SceneObject.Name}\" was moved to a pose that is not a number; the physics keeps it where it was.", t);
        }
        return false;
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e &&
               MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e &&
               MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e &&
               MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e;
    }
}
