using System.Collections.Concurrent;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Game.EnemyAI.Roster;

/// <summary>
/// The lit fuse seen from afar: the figure's flashing colours pulse toward a hot white, slowly at
/// first and quicker as the burst nears, so a player reads how long is left. Each pulse is a step
/// along a short ramp of shared materials made when the template is, so a burning fuse swaps
/// references and makes nothing.
/// </summary>
public sealed class FuseFlash : Behaviour
{
    /// <summary>Steps from a colour of its own to the flash colour, both ends included.</summary>
    public const int Steps = 5;

    // Every material of a ramp leads to its ramp, so a part already mid-pulse finds its way on.
    private static readonly ConcurrentDictionary<Material, Material[]> Ramps = new();

    /// <summary>Pulses a second as the fuse is lit.</summary>
    public float SlowHz = 2.5f;

    /// <summary>Pulses a second at the burst.</summary>
    public float FastHz = 11f;

    private RigidSkinnedRenderer? _renderer;
    private int _shown;

    /// <summary>The step of the ramp now shown (0: the figure's own colours).</summary>
    public int Shown => _shown;

    /// <summary>Makes the ramp from <paramref name="own"/> to <paramref name="flash"/>, so parts in <paramref name="own"/> flash; at the template's making.</summary>
    public static void Flashes(Material own, Color flash)
    {
        if (Ramps.ContainsKey(own))
            return;
        var ramp = new Material[Steps];
        ramp[0] = own;
        var from = own.Color;
        for (var i = 1; i < Steps; i++)
        {
            var t = i / (float)(Steps - 1);
            ramp[i] = new Material(own.Name + "Fuse" + i, new Color(
                from.R + (flash.R - from.R) * t, from.G + (flash.G - from.G) * t, from.B + (flash.B - from.B) * t, from.A))
            {
                Specular = own.Specular,
            };
        }
        foreach (var m in ramp)
            Ramps.TryAdd(m, ramp);
    }

    /// <summary>The step a fuse <paramref name="burnt"/> seconds into <paramref name="fuse"/> shows: the pulse's rate climbs from slow to fast across it.</summary>
    public int StepAt(float burnt, float fuse)
    {
        var t = Math.Clamp(burnt, 0f, MathF.Max(fuse, 1e-3f));
        // The phase of a rate rising in a straight line: the integral of SlowHz + (FastHz - SlowHz) t / fuse.
        var phase = SlowHz * t + (FastHz - SlowHz) * t * t / (2f * MathF.Max(fuse, 1e-3f));
        var brightness = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * phase);
        return (int)MathF.Round(brightness * (Steps - 1));
    }

    /// <summary>Shows the fuse <paramref name="burnt"/> seconds into its <paramref name="fuse"/>.</summary>
    public void Burn(float burnt, float fuse) => Show(StepAt(burnt, fuse));

    /// <summary>Back to the figure's own colours.</summary>
    public void Out() => Show(0);

    protected override void Awake() => _renderer = GetComponent<RigidSkinnedRenderer>();

    // A copy brought back from the pool starts in its own colours, whatever its last life showed.
    protected override void OnEnable()
    {
        _shown = -1;
        Show(0);
    }

    private void Show(int step)
    {
        if (step == _shown || _renderer == null)
            return;
        _shown = step;
        Swap(_renderer.Parts, step);
        Swap(_renderer.FarParts, step);
    }

    private static void Swap(List<RigidPart> parts, int step)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.Material != null && Ramps.TryGetValue(part.Material, out var ramp))
                part.Material = ramp[step];
        }
    }
}
