using System.Globalization;

namespace Tempered.Services;

/// <summary>
/// The install-level attribution events the hub registers when it counts a launch: the twentieth launch and
/// the day-1 retention. Both are delivered when the attribution providers start.
/// </summary>
public static class InstallEvents
{
    public const string LaunchEvent = "20_game_launch";
    public const int LaunchEventCount = 20;
    public const string RetentionDay1Event = "retention_d1";
    public const string NoDate = "NoDate";

    /// <summary>How the first day is written: one format whatever the player's culture.</summary>
    public const string FirstDayFormat = "yyyy-MM-dd";

    public static void Register(MmpManager mmp, int launchCount)
    {
        if (mmp == null) return;
        if (launchCount == LaunchEventCount) mmp.OnMmpsInit += () => mmp.SendEvent(LaunchEvent);

        string sentKey = StoreKeys.OrvikRetentionDayPrefix + "1";
        if (Prefs.GetInt(sentKey) != 1 && IsRetentionDay(1))
        {
            mmp.OnMmpsInit += () => mmp.SendEvent(RetentionDay1Event);
            // Marked at registration: a launch that never starts the providers does not get a second chance.
            Prefs.SetInt(sentKey, 1);
        }
    }

    /// <summary>
    /// Whether today (UTC) is day <paramref name="d"/> after the install's first day. The first launch
    /// stores today as the first day. A first day that cannot be read back is not a retention day.
    /// </summary>
    public static bool IsRetentionDay(int d)
    {
        DateTime today = BaseManager.clock.GetUtcNow().UtcDateTime.Date;
        string stored = Prefs.GetString(StoreKeys.OrvikFirstDay, NoDate);
        if (string.IsNullOrEmpty(stored) || stored == NoDate)
        {
            Prefs.SetString(StoreKeys.OrvikFirstDay, Format(today));
            return d == 0;
        }
        if (!TryReadFirstDay(stored, out DateTime first))
        {
            Log.Warn($"the first day \"{stored}\" cannot be read as a date; no retention event is sent");
            return false;
        }
        // Older installs wrote the first day in the culture of their first launch; once read, it is kept in
        // the one format, so a later change of culture cannot misread it.
        string canonical = Format(first);
        if (canonical != stored) Prefs.SetString(StoreKeys.OrvikFirstDay, canonical);
        // A difference, not first + d: a clock at the end of the calendar has no day after it.
        return today - first == TimeSpan.FromDays(d);
    }

    public static string Format(DateTime day) => day.ToString(FirstDayFormat, CultureInfo.InvariantCulture);

    /// <summary>The stored first day: the invariant format, else the current culture's short date (the old way).</summary>
    public static bool TryReadFirstDay(string text, out DateTime day)
    {
        if (DateTime.TryParseExact(text, FirstDayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out day))
            return true;
        var culture = CultureInfo.CurrentCulture;
        if (DateTime.TryParseExact(text, culture.DateTimeFormat.ShortDatePattern, culture, DateTimeStyles.None, out day)
            || DateTime.TryParse(text, culture, DateTimeStyles.None, out day))
        {
            day = day.Date;
            return true;
        }
        day = default;
        return false;
    }
}
