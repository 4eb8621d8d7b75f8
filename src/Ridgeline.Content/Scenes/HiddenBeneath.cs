using Ridgeline.Engine.Core;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// Hides what lies beneath while anything over it shows: the wave banner under "Paused" and the
/// countdown, so two titles never read through each other. What it hides comes back the frame the
/// last thing over it goes.
/// </summary>
public sealed class HiddenBeneath : Behaviour
{
    /// <summary>Runs over a paused game, which is when what lies over shows.</summary>
    public HiddenBeneath() => RunWhilePaused = true;

    /// <summary>What shows over.</summary>
    public SceneObject?[] Over = [];

    /// <summary>What is hidden while any of <see cref="Over"/> shows.</summary>
    public SceneObject?[] Beneath = [];

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var covered = false;
        foreach (var over in Over)
            covered |= over != null && over.ActiveInHierarchy;
        foreach (var beneath in Beneath)
            if (beneath != null && beneath.ActiveSelf == covered)
                beneath.SetActive(!covered);
    }
}
