using System.Collections.Concurrent;

namespace Tempered.Content;

/// <summary>
/// The one in-memory cache of generated content (meshes, sprites and what groups them): each piece is made
/// once per process, on first use, and then shared by every scene. Keys start with the content's kind
/// ("sword/", "icon/", ...) so two builders cannot take each other's entries. Thread-safe: a key is made at
/// most once even when scenes are built on several threads, and making one key does not hold up another.
/// </summary>
public static class ContentCache
{
    private static readonly ConcurrentDictionary<string, Lazy<object>> _entries = new();

    /// <summary>The cached value under <paramref name="key"/>, made by <paramref name="make"/> the first time.</summary>
    public static T Get<T>(string key, Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(make);
        var entry = _entries.GetOrAdd(key, static (_, m) => new Lazy<object>(() => m(), LazyThreadSafetyMode.ExecutionAndPublication), make);
        object value;
        try { value = entry.Value; }
        catch
        {
            // A failed make is not remembered: the next caller tries again.
            _entries.TryRemove(new KeyValuePair<string, Lazy<object>>(key, entry));
            throw;
        }
        if (value is T typed) return typed;
        throw new InvalidOperationException(value == null
            ? $"content '{key}' was made as null"
            : $"content '{key}' is a {value.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>How many pieces have been asked for so far.</summary>
    public static int Count => _entries.Count;
}
