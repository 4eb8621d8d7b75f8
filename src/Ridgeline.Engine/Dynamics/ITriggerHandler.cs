namespace Ridgeline.Engine.Dynamics;

/// <summary>
/// A behaviour that hears of its object's trigger contacts: the physics step calls these on every
/// enabled behaviour of both objects of a pair (and of the rigid body's object that owns the
/// collider). Write only the ones you need; the others do nothing.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>A physics step found <paramref name="other"/> newly touching a trigger of this object (or this object's trigger touching it).</summary>
    void OnTriggerEnter(Collider other) { }

    /// <summary>Every physics step while <paramref name="other"/> and a trigger of the pair still touch.</summary>
    void OnTriggerStay(Collider other) { }

    /// <summary>The pair stopped touching, or one of them was disabled or destroyed (then <paramref name="other"/> may compare equal to null).</summary>
    void OnTriggerExit(Collider other) { }
}
