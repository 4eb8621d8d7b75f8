namespace Ridgeline.Engine.Core;

/// <summary>
/// Data assets loaded together, by name. Assets are shared and read-only: every holder of a name
/// gets the same instance.
/// </summary>
public sealed class DataAssetLibrary
{
    private readonly Dictionary<string, DataAsset> _byName;

    internal DataAssetLibrary(Dictionary<string, DataAsset> byName) => _byName = byName;

    /// <summary>Every asset, in no particular order.</summary>
    public IReadOnlyCollection<DataAsset> All => _byName.Values;

    /// <summary>The asset of that name and kind; throws naming what is missing when there is none.</summary>
    public T Get<T>(string name) where T : DataAsset
    {
        if (!_byName.TryGetValue(name, out var asset))
            throw new KeyNotFoundException($"No data asset is named \"{name}\".");
        return asset as T ?? throw new InvalidCastException($"The data asset \"{name}\" is a {asset.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>The asset of that name and kind, if there is one.</summary>
    public bool TryGet<T>(string name, out T asset) where T : DataAsset
    {
        if (_byName.TryGetValue(name, out var found) && found is T match)
        {
            asset = match;
            return true;
        }
        asset = null!;
        return false;
    }
}
