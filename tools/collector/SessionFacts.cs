/*
 * Copies a session document's identifying keys into a small value for SessionStore.Add; run
 * SessionValidator.Validate first, since GetProperty throws on a missing name, while a
 * game_version that is absent or not text becomes null.
 */
using System.Text.Json;

namespace Tempered.Collector;

/// <summary>The few fields of a valid session document the store indexes.</summary>
public readonly record struct SessionFacts(string sessionKey, string gameKey, string deviceKey, string gameVersion)
{
    public static SessionFacts From(JsonElement root)
    {
        var session = root.GetProperty("session");
        return new SessionFacts(
            session.GetProperty("key").GetString(),
            root.GetProperty("game_key").GetString(),
            root.GetProperty("device_key").GetString(),
            root.TryGetProperty("game_version", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null);
    }
}
