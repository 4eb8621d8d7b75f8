namespace Ridgeline.Engine.Core;

/// <summary>Base of shared read-only data (tuning records, weapon data, graphs): copies keep referring to the same asset.</summary>
public abstract class DataAsset
{
    /// <summary>The asset's name, by which other assets refer to it.</summary>
    public string name = "";
}
