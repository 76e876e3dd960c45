/*
 * Decides whether an uploaded JSON document may be taken as a session, and collects what is wrong
 * in an ErrorList whose count of 0 means valid. Validate runs in stages: the root must be an
 * object, DocumentText.Check must find nothing, the app fields are checked, and then the session
 * with its events, games and advertisement lists. The first two stages and a missing session end
 * the check at once, since later reads depend on them; other faults are gathered together. Text,
 * Count, Flag and IsInt hold the rules for single fields. SessionFacts reads its fields relying on
 * this check having passed.
 */
using System.Text.Json;

namespace Tempered.Collector;

/// <summary>
/// Checks an uploaded document against the game's session format: the app record's facts, one session
/// with its counters, levels, event counters and advertisement records. Returns what is wrong, empty when
/// nothing is. Unknown keys are allowed (newer games may report more).
/// </summary>
public static class SessionValidator
{
    /// <summary>
    /// Must be present, not null and not empty; SessionFacts reads device_key and game_key without
    /// looking again.
    /// </summary>
    private static readonly string[] RequiredAppTexts = { "device_key", "game_key", "sdk_version" };
    /// <summary>
    /// May be absent, null or empty, but any other value must be text within the length limit.
    /// </summary>
    private static readonly string[] OptionalAppTexts =
        { "device_advertising_id", "device_model", "device_os_version", "device_processor_type", "game_version", "game_ab_testing" };
    /// <summary>
    /// May be absent, but an explicit null is refused, because Count does not treat null as
    /// missing.
    /// </summary>
    private static readonly string[] AppCounts =
        { "device_memory_size", "device_processor_count", "device_processor_frequency" };
    private static readonly string[] SessionCounts =
        { "nb_start", "nb_win", "nb_lose", "playtime", "time_load", "time_no_ads", "time_ads", "fps", "fps_no_ads", "fps_ads" };
    private static readonly string[] SessionFlags = { "is_first", "is_consent_flow_shown" };
    private static readonly string[] SessionTexts = { "bundleID", "mmp", "mediation", "installerName", "app_tracking_status", "push_notif_status" };
    private static readonly string[] AdLists = { "ads_interstitial", "ads_rewarded", "ads_banner" };
    private static readonly string[] AdTexts = { "country_code", "network_name", "ad_unit_id", "network_placement", "placement", "creative_id" };
    /// <summary>
    /// Compared exactly, so "win" in lower case is refused.
    /// </summary>
    private static readonly string[] Statuses = { "START", "WIN", "LOSE" };

    /// <summary>
    /// Counted in UTF-16 units, as string.Length does: 512 pass, 513 do not. It binds only fields
    /// checked through Text, not event names.
    /// </summary>
    public const int MaxTextLength = 512;

    public static ErrorList Validate(JsonElement root)
    {
        var errors = new ErrorList();
        // TryGetProperty throws on anything but an object, so this comes before any lookup.
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add("the document is not a JSON object");
            return errors;
        }
        // The field checks below read text and numbers, which throw on what this finds: nothing else is looked at then.
        DocumentText.Check(root, errors);
        if (errors.count > 0) return errors;
        foreach (var k in RequiredAppTexts) Text(root, k, "", errors, required: true);
        foreach (var k in OptionalAppTexts) Text(root, k, "", errors, required: false);
        foreach (var k in AppCounts) Count(root, k, "", errors, required: false);
        // May be absent; when present it must be a whole number in range, so null and 3 are both
        // refused.
        if (root.TryGetProperty("device_platform", out var platform) && !(IsInt(platform, out int p) && p is >= 0 and <= 2))
            errors.Add("device_platform must be 0, 1 or 2");

        // Everything below reads from session, so the check stops here and returns this with the
        // app record's faults.
        if (!root.TryGetProperty("session", out var session) || session.ValueKind != JsonValueKind.Object)
        {
            errors.Add("session must be an object");
            return errors;
        }
        const string s = "session.";
        // The kind is tested before GetString, which throws on a number or an object. Any spelling
        // Guid.TryParse takes will pass; SessionFacts.CanonicalKey later brings them to one form.
        if (!(session.TryGetProperty("key", out var key) && key.ValueKind == JsonValueKind.String && Guid.TryParse(key.GetString(), out _)))
            errors.Add("session.key must be a GUID");
        foreach (var k in SessionCounts) Count(session, k, s, errors, required: true);
        foreach (var k in SessionFlags) Flag(session, k, s, errors);
        foreach (var k in SessionTexts) Text(session, k, s, errors, required: false);
        // Optional, and negative numbers pass, unlike the fields checked by Count.
        if (session.TryGetProperty("consent_flow_status", out var consent) && !IsInt(consent, out _))
            errors.Add("session.consent_flow_status must be a whole number");

        // Required, though an empty object passes. Event names are free, and their values may be
        // negative.
        if (session.TryGetProperty("events", out var events))
        {
            if (events.ValueKind != JsonValueKind.Object) errors.Add("session.events must be an object");
            else
                foreach (var e in events.EnumerateObject())
                    if (!IsInt(e.Value, out _)) errors.Add($"session.events.{e.Name} must be a whole number");
        }
        else errors.Add("session.events is missing");

        // The list is required but may be empty.
        if (!session.TryGetProperty("games", out var games) || games.ValueKind != JsonValueKind.Array)
            errors.Add("session.games must be a list");
        else
        {
            int i = 0;
            foreach (var g in games.EnumerateArray())
            {
                // The index advances before any check, so an entry skipped by continue still
                // counts and later messages name the right place.
                string at = $"session.games[{i++}].";
                if (g.ValueKind != JsonValueKind.Object) { errors.Add(at + " must be an object"); continue; }
                if (!(g.TryGetProperty("level", out var level) && IsInt(level, out _))) errors.Add(at + "level must be a whole number");
                // Fractions and negative scores pass; only the kind is checked.
                if (!(g.TryGetProperty("score", out var score) && score.ValueKind == JsonValueKind.Number)) errors.Add(at + "score must be a number");
                if (!(g.TryGetProperty("status", out var status) && status.ValueKind == JsonValueKind.String && Array.IndexOf(Statuses, status.GetString()) >= 0))
                    errors.Add(at + "status must be START, WIN or LOSE");
                Count(g, "playtime", at, errors, required: true);
            }
        }

        // The three lists follow the same rules. An absent list is fine, while null is refused as
        // not being a list.
        foreach (var list in AdLists)
        {
            if (!session.TryGetProperty(list, out var ads)) continue;
            if (ads.ValueKind != JsonValueKind.Array) { errors.Add(s + list + " must be a list"); continue; }
            int i = 0;
            foreach (var ad in ads.EnumerateArray())
            {
                string at = $"{s}{list}[{i++}].";
                if (ad.ValueKind != JsonValueKind.Object) { errors.Add(at + " must be an object"); continue; }
                // Required in each record; 0 passes and -0.01 does not. GetDouble is reached only
                // for numbers, which DocumentText.Check has already found to be finite.
                if (!(ad.TryGetProperty("revenue", out var revenue) && revenue.ValueKind == JsonValueKind.Number && revenue.GetDouble() >= 0))
                    errors.Add(at + "revenue must be a number of at least 0");
                foreach (var k in AdTexts) Text(ad, k, at, errors, required: false);
            }
        }
        return errors;
    }

    // TryGetInt32 throws on anything but a number, so the kind is checked first.
    private static bool IsInt(JsonElement v, out int n)
    {
        // The out value must be set even when the kind test fails and TryGetInt32 is not called.
        // Numbers such as 2.5 or 3000000000 return false.
        n = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out n);
    }

    private static void Text(JsonElement o, string name, string at, ErrorList errors, bool required)
    {
        // Null counts as missing here. If a name is repeated in the object, TryGetProperty gives
        // the last one.
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            if (required) errors.Add($"{at}{name} is missing");
            return;
        }
        // The kind comes first so that GetString sees only text, and the chain reports at most one
        // fault per field.
        if (v.ValueKind != JsonValueKind.String) errors.Add($"{at}{name} must be text");
        else if (required && v.GetString().Length == 0) errors.Add($"{at}{name} must not be empty");
        else if (v.GetString().Length > MaxTextLength) errors.Add($"{at}{name} is longer than {MaxTextLength} characters");
    }

    private static void Count(JsonElement o, string name, string at, ErrorList errors, bool required)
    {
        // Unlike in Text, null is not missing: it falls through and is refused as not being a
        // number. 0 passes, -1 does not.
        if (!o.TryGetProperty(name, out var v))
        {
            if (required) errors.Add($"{at}{name} is missing");
            return;
        }
        if (!(IsInt(v, out int n) && n >= 0)) errors.Add($"{at}{name} must be a whole number of at least 0");
    }

    private static void Flag(JsonElement o, string name, string at, ErrorList errors)
    {
        // An absent flag is fine, but null, 0 and "true" are refused.
        if (o.TryGetProperty(name, out var v) && v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            errors.Add($"{at}{name} must be true or false");
    }
}
