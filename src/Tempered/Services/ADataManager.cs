using System.Globalization;
using System.Text.Json;

namespace Tempered.Services;

/// <summary>
/// Service data in the progress store under namespaced keys: <see cref="_prefix"/> + name +
/// <see cref="_version"/>, so a new version of a service's data never reads an older one's values.
/// </summary>
public abstract class ADataManager : BaseManager
{
    public int _version = 1;
    public string _prefix = "";

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    /// <summary>The stored key of a name.</summary>
    public string GetKey(string key) => _prefix + key + _version.ToString(CultureInfo.InvariantCulture);

    public int GetInt(string key, int defaultValue = 0) => Prefs.GetInt(GetKey(key), defaultValue);
    public void SetInt(string key, int value) => Prefs.SetInt(GetKey(key), value);
    public float GetFloat(string key, float defaultValue = 0f) => Prefs.GetFloat(GetKey(key), defaultValue);
    public void SetFloat(string key, float value) => Prefs.SetFloat(GetKey(key), value);
    public string GetString(string key, string defaultValue = "") => Prefs.GetString(GetKey(key), defaultValue);
    public void SetString(string key, string value) => Prefs.SetString(GetKey(key), value);
    /// <summary>True when the stored integer is 1; a missing key reads <paramref name="defaultValue"/>.</summary>
    public bool GetBool(string key, bool defaultValue = false) => Prefs.GetInt(GetKey(key), defaultValue ? 1 : 0) == 1;
    public void SetBool(string key, bool value) => Prefs.SetInt(GetKey(key), value ? 1 : 0);
    public bool HasKey(string key) => Prefs.HasKey(GetKey(key));
    public void DeleteKey(string key) => Prefs.DeleteKey(GetKey(key));

    /// <summary>
    /// The stored JSON text (or <paramref name="defaultJson"/>) decoded into <typeparamref name="T"/>;
    /// default(T) when the text is not valid JSON for it (the stored text is left as it is).
    /// </summary>
    public T GetObject<T>(string key, string defaultJson)
    {
        string text = GetString(key, defaultJson);
        try { return JsonSerializer.Deserialize<T>(text, JsonOptions); }
        catch (JsonException e)
        {
            Log.Warn($"stored value {GetKey(key)} is not valid JSON for {typeof(T).Name}: {e.Message}");
            return default;
        }
    }

    public void SetObject<T>(string key, T value) => SetString(key, JsonSerializer.Serialize(value, JsonOptions));

    /// <summary>Writes every pending change to disk now.</summary>
    public void ForceSave()
    {
        // A store that cannot write keeps its changes and the frame loop tries again; that is not this caller's failure.
        try { World.Current.store.Commit(); }
        catch (Exception e) { Log.Error($"saving the service data failed (will keep trying): {e.Message}"); }
    }

    /// <summary>Erases the whole store, the game's keys included, but only when <paramref name="forceDeletion"/> is true.</summary>
    public void DeleteAll(bool forceDeletion)
    {
        if (forceDeletion) Prefs.DeleteAll();
    }
}
