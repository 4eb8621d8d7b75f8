namespace Ridgeline.Engine.Core;

/// <summary>Base of shared read-only data (tuning records, weapon data, graphs): copies keep referring to the same asset.</summary>
public abstract class DataAsset
{
    /// <summary>The asset's name, by which other assets refer to it.</summary>
    public string name = "";
}

/// <summary>
/// An asset with rules that tie its fields together (two lists of one length, a text with something
/// in it), which no declared range can say. The loader asks once every value of the load has been
/// read and found good, and reports each answer as it reports a bad value, with file, entry and field.
/// </summary>
public interface IFieldsChecked
{
    /// <summary>What is wrong, each with the field it concerns (null for the entry as a whole); nothing when all is well.</summary>
    IEnumerable<(string? Field, string Problem)> FieldProblems();
}
