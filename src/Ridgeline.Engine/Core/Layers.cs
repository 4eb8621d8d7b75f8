namespace Ridgeline.Engine.Core;

/// <summary>The 32 named physics layers of a world. Queries that take a mask skip layers whose bit is clear.</summary>
public sealed class Layers
{
    /// <summary>Layer number of "Default".</summary>
    public const int Default = 0;

    /// <summary>Layer number of "Ignore Raycast", which default queries skip.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>
    /// Layer number of "Camera Only": volumes that only cameras ask about (a canopy the view must
    /// not enter but that shots, sight and walkers pass through). Default queries skip it, and its
    /// colliders never take part in the simulation: they push nothing and touch no trigger.
    /// </summary>
    public const int CameraOnly = 3;

    /// <summary>The mask every default query uses: all layers but "Ignore Raycast" and "Camera Only".</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast) & ~(1 << CameraOnly);

    private readonly string[] _names = new string[32];

    internal Layers()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[CameraOnly] = "Camera Only";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>Names a layer; content does this before building scenes.</summary>
    public void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        _names[layer] = name;
    }

    /// <summary>The number of the layer with this name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < _names.Length; i++)
            if (_names[i] == name)
                return i;
        return -1;
    }

    /// <summary>The name of a layer, or an empty string for an unnamed one.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";

    /// <summary>A mask holding the named layers; unknown names add nothing.</summary>
    public int GetMask(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }
}
