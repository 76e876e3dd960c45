using System.Text.Json;

namespace Tempered.Collector;

/// <summary>The few fields of a valid session document the store indexes.</summary>
public readonly record struct SessionFacts(string sessionKey, string gameKey, string deviceKey, string gameVersion)
{
    /// <summary>
    /// Reads the facts of a document that passed <see cref="SessionValidator"/>. The session key is kept in the
    /// GUID's one canonical spelling (lower case, hyphens, no braces), so one session sent in another
    /// spelling is still the same session.
    /// </summary>
    public static SessionFacts From(JsonElement root)
    {
        var session = root.GetProperty("session");
        return new SessionFacts(
            CanonicalKey(session.GetProperty("key").GetString()),
            root.GetProperty("game_key").GetString(),
            root.GetProperty("device_key").GetString(),
            root.TryGetProperty("game_version", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null);
    }

    public static string CanonicalKey(string key) => Guid.Parse(key).ToString("D");
}
