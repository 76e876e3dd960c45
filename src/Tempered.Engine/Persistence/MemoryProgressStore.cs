namespace Tempered.Engine;

/// <summary>The progress store contract kept in memory: for tests, tools and runs that must not save.</summary>
public sealed class MemoryProgressStore : IProgressStore
{
    private readonly ProgressMap _map = new();

    /// <summary>How many times <see cref="Commit"/> was called.</summary>
    public int commitCount { get; private set; }

    /// <summary>How many keys the store holds.</summary>
    public int Count => _map.Count;

    public bool HasKey(string key) => _map.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => _map.GetInt(key, defaultValue);
    public void SetInt(string key, int v) => _map.Set(key, ProgressValue.Int(v));
    public float GetFloat(string key, float defaultValue = 0f) => _map.GetFloat(key, defaultValue);
    public void SetFloat(string key, float v) => _map.Set(key, ProgressValue.Float(v));
    public string GetString(string key, string defaultValue = "") => _map.GetString(key, defaultValue);
    public void SetString(string key, string v) => _map.Set(key, ProgressValue.String(v));
    public void DeleteKey(string key) => _map.Remove(key);
    public void DeleteAll() => _map.Clear();
    public void Commit() => commitCount++;
    public void Dispose() { }
}
