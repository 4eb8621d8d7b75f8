using Ridgeline.Engine.Animation;

namespace Halcyra.AnimationHelper;

/// <summary>Questions about what a character's animator is playing.</summary>
public static class AnimationHelper
{
    /// <summary>True when the layer's current state is named <paramref name="stateName"/> and is still playing.</summary>
    public static bool AnimatorIsPlaying(Animator animator, string stateName, int layer)
    {
        if (!AnimatorIsPlaying(animator, layer))
            return false;
        return animator.GetCurrentStateInfo(layer).IsName(stateName);
    }

    /// <summary>
    /// A state plays until its motion has run once through (normalized time 1); a looping state
    /// always plays. Normalized time counts cycles, so it is compared with 1, never with the
    /// state's length in seconds: that would end a 0.5 s motion halfway and stretch a 2 s one.
    /// </summary>
    private static bool AnimatorIsPlaying(Animator animator, int layer)
    {
        var info = animator.GetCurrentStateInfo(layer);
        return info.Loop || info.NormalizedTime < 1f;
    }
}
