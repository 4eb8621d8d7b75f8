using System.Runtime.CompilerServices;

namespace Ridgeline.Engine.Core;

/// <summary>
/// Base of everything the world owns: scene objects and components.
/// A destroyed object compares equal to <c>null</c> through <c>==</c>, <c>!=</c> and the bool
/// conversion, so a stale reference reads as empty. <c>is null</c> and <c>?.</c> bypass this;
/// do not use them on engine objects.
/// </summary>
public abstract class EngineObject
{
    private protected bool _destroyed;

    // The owner's world, kept here as well: every == null on an engine object asks for it, and a
    // field read is much cheaper on hot paths than the virtual property.
    private protected World? _ownerWorld;

    /// <summary>True once the object has been destroyed, or its world has been disposed.</summary>
    public bool IsDestroyed => _destroyed || (_ownerWorld != null && _ownerWorld.IsDisposed);

    /// <summary>The world that owns this object.</summary>
    internal abstract World? OwnerWorld { get; }

    internal void MarkDestroyed() => _destroyed = true;

    /// <summary>Destroyed by the world, leaving aside whether the world itself is gone.</summary>
    internal bool IsDestroyedRaw => _destroyed;

    /// <summary>
    /// Counts the lives of a pooled object: work scheduled for it in one life (a timed destroy)
    /// remembers the life it was meant for and does not reach the next.
    /// </summary>
    internal int Life;

    /// <summary>The life in which the object was queued to go at a frame's end (-1: never), so a timed destroy asked of it meanwhile is let drop.</summary>
    internal int QueuedLife = -1;

    /// <summary>For a part of a pooled template: the template, and the part's place in it.</summary>
    internal SceneObject? PoolTemplate;

    internal int PoolIndex;

    private static bool IsDead(EngineObject? o) => ReferenceEquals(o, null) || o.IsDestroyed;

    /// <summary>Equal when both are the same live object, or both are empty or destroyed.</summary>
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var deadA = IsDead(a);
        var deadB = IsDead(b);
        if (deadA || deadB)
            return deadA && deadB;
        return ReferenceEquals(a, b);
    }

    /// <summary>The negation of <c>==</c>.</summary>
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True for a live object.</summary>
    public static implicit operator bool(EngineObject? o) => !IsDead(o);

    /// <inheritdoc />
    public override bool Equals(object? obj)
    {
        if (obj is null)
            return IsDestroyed;
        return ReferenceEquals(this, obj);
    }

    /// <inheritdoc />
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
