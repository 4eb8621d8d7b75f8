using Ridgeline.Engine.Core;

namespace Ridgeline.Game;

/// <summary>
/// The registration of a class-wide single instance: a component made while no live instance is
/// registered becomes it; any other destroys its own scene object. A destroyed instance compares
/// equal to null, so the registration lapses with its object and nothing has to clear it.
/// </summary>
internal static class SingleInstance
{
    /// <summary>Registers <paramref name="candidate"/> in <paramref name="instance"/> when it is empty; true when it did.</summary>
    public static bool Register<T>(ref T? instance, T candidate) where T : Behaviour
    {
        // Compared as an engine object, so a destroyed instance counts as empty.
        if ((EngineObject?)instance == null)
        {
            instance = candidate;
            return true;
        }
        candidate.World.Destroy(candidate.SceneObject);
        return false;
    }
}
