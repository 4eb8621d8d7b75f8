using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Core;
using Ridgeline.Game.Combat;

namespace Ridgeline.Content.Audio;

/// <summary>
/// The sound of each shot striking something, by what it struck (earth, flesh, rock, wood, metal),
/// placed where it struck: a shot far away is heard far away.
/// </summary>
public sealed class ImpactSounds : Behaviour
{
    private static readonly string[] ClipNames = ["ImpactEarth", "ImpactFlesh", "ImpactRock", "ImpactWood", "ImpactMetal"];

    private readonly AudioClip[] _clips = new AudioClip[ClipNames.Length];
    private long _heard;

    /// <summary>The clip of a surface.</summary>
    public static AudioClip ClipOf(Surface surface) => GameSounds.ByName(ClipNames[(int)surface])!;

    /// <inheritdoc />
    protected override void Start()
    {
        for (var i = 0; i < ClipNames.Length; i++)
            _clips[i] = ClipOf((Surface)i);
        _heard = ShotImpacts.Of(World).Written;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var impacts = ShotImpacts.Of(World);
        if (impacts.Written == _heard || SoundPoints.Of(World) is not { } points)
            return;
        // A frame that fired more than the ring holds plays its newest.
        var from = Math.Max(_heard, impacts.Written - ShotImpacts.Capacity);
        for (var i = from; i < impacts.Written; i++)
        {
            var (point, _, surface) = impacts.At(i);
            points.Play(_clips[(int)surface], point, AudioBus.Effects, 0.8f);
        }
        _heard = impacts.Written;
    }
}
