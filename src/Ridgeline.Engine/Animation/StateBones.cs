namespace Ridgeline.Engine.Animation;

/// <summary>
/// Which bones a state's motions move, and each motion's track for each of them, worked out once
/// from the state's clips: a pose of the state then visits only the tracks it needs, bone by bone,
/// without clearing or searching per-bone buffers.
/// </summary>
internal sealed class StateBones
{
    private StateBones(sbyte[] slot, BoneTrack?[] tracks)
    {
        Slot = slot;
        Tracks = tracks;
    }

    /// <summary>By bone index: the bone's place in <see cref="Tracks"/>, or -1 when no motion of the state has a track for it.</summary>
    public readonly sbyte[] Slot;

    /// <summary>Per moved bone, one entry per motion: that motion's track of the bone, or null.</summary>
    public readonly BoneTrack?[] Tracks;

    /// <summary>The state's bones; null when a clip has two tracks for one bone, which only the general sampling handles.</summary>
    public static StateBones? For(BlendChild[] motions)
    {
        var slot = new sbyte[HumanBones.Count];
        Array.Fill(slot, (sbyte)-1);
        var moved = 0;
        foreach (var m in motions)
        {
            foreach (var track in m.Clip.Tracks)
            {
                var b = (int)track.Bone;
                if ((uint)b >= HumanBones.Count)
                    return null;
                if (slot[b] < 0)
                    slot[b] = (sbyte)moved++;
            }
        }
        var n = motions.Length;
        var tracks = new BoneTrack?[moved * n];
        for (var m = 0; m < n; m++)
        {
            foreach (var track in motions[m].Clip.Tracks)
            {
                ref var entry = ref tracks[slot[(int)track.Bone] * n + m];
                if (entry != null)
                    return null;
                entry = track;
            }
        }
        return new StateBones(slot, tracks);
    }
}
