using System.Text.Json;

namespace Tempered.Services;

/// <summary>
/// Base of the services that load shipped content by path: one asset, a folder's assets by name, a numbered
/// series, or a JSON record. Paths are content paths without extension ("Sprites/I18n/EN"); they stay
/// inside the content folder (a path that tries to leave it loads nothing). Loaded assets are kept for
/// reuse until a release of unused assets, which runs at most once a frame however often it is asked for.
/// </summary>
public abstract class AResourcesManager : BaseManager
{
    public const string LogTag = "[Zendal - Ressource Loader] ";

    private static readonly string[] TextExtensions = { ".json", ".txt" };
    private static readonly string[] ImageExtensions = { ".png" };

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Loaded assets by (type, content folder, path), shared by every loader.</summary>
    private static readonly Dictionary<(Type, string, string), Asset> Loaded = new();

    /// <summary>A release of unused assets is asked for and runs next frame.</summary>
    public bool _needUnload;

    /// <summary>Releases done so far (each clears what the loaders hold).</summary>
    public static int releases { get; private set; }

    /// <summary>The asset of type <typeparamref name="T"/> at <paramref name="path"/>, or null.</summary>
    public T Load<T>(string path) where T : Asset
    {
        if (!Resources.IsContentPath(path))
        {
            Log.Warn(LogTag + "'" + path + "' refused: assets load only from inside the content folder");
            return null;
        }
        var key = (typeof(T), Resources.root, path);
        if (Loaded.TryGetValue(key, out var kept)) return (T)kept;
        foreach (var ext in ExtensionsOf<T>())
        {
            if (!Resources.Exists(path + ext)) continue;
            var asset = Read<T>(path + ext, AssetName(path));
            if (asset != null) Loaded[key] = asset;
            return asset;
        }
        return null;
    }

    /// <summary>Every asset of type <typeparamref name="T"/> directly in the folder <paramref name="path"/>, by asset name.</summary>
    public Dictionary<string, T> LoadDictionary<T>(string path) where T : Asset
    {
        var map = new Dictionary<string, T>();
        var files = Resources.List(path);
        var extensions = ExtensionsOf<T>();
        if (files != null)
        {
            foreach (var file in files)
            {
                string ext = Path.GetExtension(file);
                if (Array.IndexOf(extensions, ext) < 0) continue;
                string withoutExt = file[..^ext.Length];
                var asset = Load<T>(withoutExt);
                if (asset != null) map[asset.name] = asset;
            }
        }
        DebugLog("[" + path + "] : " + map.Count + " " + typeof(T).Name + " load !");
        return map;
    }

    /// <summary>The assets <paramref name="path"/> + n for n = <paramref name="startIndex"/>, +1, ... up to the first missing number.</summary>
    public List<T> LoadIterator<T>(string path, int startIndex) where T : Asset
    {
        var list = new List<T>();
        for (int i = startIndex; ; i++)
        {
            var asset = Load<T>(path + i);
            if (asset == null) break;
            list.Add(asset);
        }
        DebugLog("[" + path + "] : " + list.Count + " " + typeof(T).Name + " load !");
        return list;
    }

    /// <summary>The text asset <paramref name="file"/> decoded from JSON into a new <typeparamref name="T"/>, or default.</summary>
    public T LoadJson<T>(string file)
    {
        var asset = Load<TextAsset>(file);
        if (asset == null)
        {
            DebugLog("[JSON]: " + file + " not found !");
            return default;
        }
        try { return JsonSerializer.Deserialize<T>(asset.text, JsonOptions); }
        catch (JsonException e)
        {
            Log.Warn(LogTag + "[JSON]: " + file + " is not valid JSON for " + typeof(T).Name + ": " + e.Message);
            return default;
        }
    }

    /// <summary>Asks for a release of unused assets on the next frame.</summary>
    public void UnloadUnusedAssets() => _needUnload = true;

    protected override void Update()
    {
        if (!_needUnload) return;
        _needUnload = false;
        ReleaseUnused();
    }

    // The loaders let go of every asset they hold; what the game still references lives on with it, the rest
    // is left to the collector.
    private static void ReleaseUnused()
    {
        Loaded.Clear();
        releases++;
    }

    public void DebugLog(string message)
    {
        if (config.HasLogs(ServiceLogs.ResourceLoad)) Log.Info(LogTag + message);
    }

    public void DebugCheckNbResources(string path, int nb) { }

    private static string AssetName(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    private static string[] ExtensionsOf<T>()
    {
        if (typeof(T) == typeof(TextAsset)) return TextExtensions;
        if (typeof(T) == typeof(Texture2D) || typeof(T) == typeof(Sprite)) return ImageExtensions;
        return Array.Empty<string>();
    }

    private static T Read<T>(string file, string name) where T : Asset
    {
        if (typeof(T) == typeof(TextAsset))
        {
            string text = Resources.LoadText(file);
            return text == null ? null : (T)(Asset)new TextAsset(name, text);
        }
        var texture = Resources.LoadTexture(file);
        if (texture == null) return null;
        if (typeof(T) == typeof(Texture2D)) { texture.name = name; return (T)(Asset)texture; }
        return (T)(Asset)new Sprite(name, texture);
    }
}
