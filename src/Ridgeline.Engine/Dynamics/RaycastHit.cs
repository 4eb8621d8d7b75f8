using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Dynamics;

/// <summary>What a ray struck first.</summary>
public struct RaycastHit
{
    /// <summary>The collider struck (a limb's own collider on a compound body).</summary>
    public Collider Collider { readonly get; internal set; }

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public RigidBody? RigidBody { readonly get; internal set; }

    /// <summary>The rigid body's transform when there is one, else the collider's own.</summary>
    public Transform Transform { readonly get; internal set; }

    /// <summary>Where the ray struck, in world space.</summary>
    public Vector3 Point { readonly get; internal set; }

    /// <summary>Unit surface normal at the point, facing back toward the ray.</summary>
    public Vector3 Normal { readonly get; internal set; }

    /// <summary>Distance from the ray's origin to the point.</summary>
    public float Distance { readonly get; internal set; }
}
