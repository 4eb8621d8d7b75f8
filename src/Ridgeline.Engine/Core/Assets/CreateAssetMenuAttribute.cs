namespace Ridgeline.Engine.Core;

/// <summary>
/// Names the catalogue entry under which designers create a data asset class. The entry is also the
/// asset's kind in a data file, so a file says "Halcyra/FSM/State" rather than a C# type name.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CreateAssetMenuAttribute : Attribute
{
    /// <summary>The catalogue entry, for example "Halcyra/FSM/State".</summary>
    public string MenuName { get; set; } = "";

    /// <summary>The default name of a new asset of this kind, if any.</summary>
    public string FileName { get; set; } = "";
}
