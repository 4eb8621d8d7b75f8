using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Storage;

// Placeholder until the SQLite store lands.
public sealed class Store : IDisposable
{
    private readonly Dictionary<string, object> _values = [];

    private Store() { }

    public static Store InMemory(Log log) => new();

    public static Store Open(string path, Log log) => new();

    public static string DefaultPath() => "store.db";

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void DeleteKey(string key) => _values.Remove(key);

    public bool Flush() => true;

    public void Dispose() { }
}
