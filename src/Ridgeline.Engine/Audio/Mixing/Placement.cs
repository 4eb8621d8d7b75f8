using System.Numerics;

namespace Ridgeline.Engine.Audio.Mixing;

/// <summary>Where a sound sits for the listener: how loud, how far to a side, how dark.</summary>
/// <param name="Gain">The source's volume after distance, 0 to 1.</param>
/// <param name="Pan">−1 fully left, 0 ahead or behind, 1 fully right.</param>
/// <param name="Cutoff">The low-pass filter's corner in hertz: lower far away and behind the listener.</param>
public readonly record struct Placement(float Gain, float Pan, float Cutoff)
{
    /// <summary>The corner of a sound at the listener, in front: bright, nearly unfiltered.</summary>
    public const float OpenCutoff = 16000f;

    /// <summary>The corner at the source's silent distance.</summary>
    public const float FarCutoff = 1800f;

    /// <summary>How much of the corner a sound straight behind keeps: the head shades it.</summary>
    public const float BehindShare = 0.3f;

    /// <summary>A source's placement for a listener at <paramref name="listener"/> facing <paramref name="forward"/>.</summary>
    public static Placement Of(AudioSource s, Vector3 listener, Vector3 right, Vector3 forward)
    {
        var volume = float.IsFinite(s.Volume) ? Math.Clamp(s.Volume, 0f, 1f) : 0f;
        var blend = float.IsFinite(s.SpatialBlend) ? Math.Clamp(s.SpatialBlend, 0f, 1f) : 0f;
        if (blend <= 0f)
            return new Placement(volume, 0f, OpenCutoff);
        return Of(volume, blend, s.MaxDistance, s.Transform.Position - listener, right, forward);
    }

    /// <summary>A placement from the offset of the source from the listener.</summary>
    public static Placement Of(float volume, float blend, float maxDistance, Vector3 offset, Vector3 right, Vector3 forward)
    {
        var distance = offset.Length();
        var reach = MathF.Max(0.1f, float.IsFinite(maxDistance) ? maxDistance : 60f);
        var near = 1f - Math.Clamp(distance / reach, 0f, 1f);
        var direction = distance > 1e-3f ? offset / distance : Vector3.Zero;
        var side = Vector3.Dot(direction, right);
        var ahead = Vector3.Dot(direction, forward);
        var cutoff = FarCutoff + (OpenCutoff - FarCutoff) * near;
        if (ahead < 0f)
            cutoff *= 1f + (BehindShare - 1f) * -ahead;
        return new Placement(
            volume * (1f - blend + blend * near * near),
            Math.Clamp(side * blend, -1f, 1f),
            OpenCutoff + (cutoff - OpenCutoff) * blend);
    }
}
