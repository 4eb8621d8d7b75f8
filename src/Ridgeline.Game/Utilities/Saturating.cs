namespace Ridgeline.Game;

/// <summary>
/// Counts that stop at the ends of their range instead of wrapping: a score restored near the top
/// of an int must not turn negative with the next kill.
/// </summary>
public static class Saturating
{
    /// <summary><paramref name="a"/> + <paramref name="b"/>, held to <see cref="int.MinValue"/> and <see cref="int.MaxValue"/>.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
