/*
 * Follows the launch count, the first-day retention event and the provider start-up across
 * simulated launches. A test prepares the store, clock or culture, calls Boot, and may move the
 * clock and call Relaunch, which keeps the store. Events sent are then counted in the static
 * journal of the relay provider, while the stored keys show what the next launch will read.
 */
using System.Globalization;
using Tempered.Services;

namespace Tempered.Tests.Services;

public class InstallEventTests : ServiceTest
{
    private static int Sent(string name) => RelayMmpManager.journal.Count(name);

    [Theory]
    [InlineData(19, 0)]
    [InlineData(20, 1)]
    [InlineData(21, 0)]
    public void Only_the_twentieth_launch_sends_the_launch_event(int launch, int sent)
    {
        // Boot adds one to the stored count, so the store gets the number before the launch under
        // test: 19 stored becomes 20 and sends the event.
        store.SetInt("Orvik_PLAYER_LAUNCH_COUNT", launch - 1);
        Boot(WithAds());
        Assert.Equal(launch, store.GetInt("Orvik_PLAYER_LAUNCH_COUNT"));
        Assert.Equal(sent, Sent(InstallEvents.LaunchEvent));
    }

    [Fact]
    public void The_next_day_sends_day_one_retention_once_and_two_days_later_nothing()
    {
        Boot(WithAds());
        Assert.Equal("2026-03-14", store.GetString("Orvik_PLAYER_FIRST_DAY"));
        Assert.Equal(0, Sent(InstallEvents.RetentionDay1Event));

        clock.AddDays(1);
        Relaunch();
        Assert.Equal(1, Sent(InstallEvents.RetentionDay1Event));
        Assert.Equal(1, store.GetInt("Orvik_PLAYER_RETENTION_D1"));

        // Emptied so that the next count covers the third launch alone. The clock is not moved
        // again, so that launch falls on the same day as the second and shows that day one is
        // reported once.
        RelayMmpManager.journal.Clear();
        Relaunch();
        Assert.Equal(0, Sent(InstallEvents.RetentionDay1Event));
    }

    [Theory]
    [InlineData(9999, 12, 31)]
    [InlineData(1, 1, 1)]
    public void A_clock_at_the_end_or_the_start_of_the_calendar_leaves_the_hub_working(int year, int month, int day)
    {
        // Adding a day to 9999-12-31, or taking one from 0001-01-01, throws in .NET date
        // arithmetic, so the day check must get by without either. Both launches share this one
        // date, hence no retention event.
        clock.now = new DateTimeOffset(year, month, day, 12, 0, 0, TimeSpan.Zero);
        Boot(WithAds());
        Relaunch();
        Assert.NotNull(Hub);
        Assert.NotNull(Hub.analyticsManager._appData);
        Assert.Equal(2, store.GetInt("Orvik_PLAYER_LAUNCH_COUNT"));
        Assert.Equal(0, Sent(InstallEvents.RetentionDay1Event));
        Assert.DoesNotContain(game.Log, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void Two_days_after_the_first_no_retention_event_is_sent_whatever_the_culture()
    {
        CultureInfo.CurrentCulture = CultureWithShortDate("MM/dd/yyyy");
        Boot(WithAds());
        CultureInfo.CurrentCulture = CultureWithShortDate("dd/MM/yyyy");
        clock.AddDays(2);
        Relaunch();
        Assert.Equal(0, Sent(InstallEvents.RetentionDay1Event));
        Assert.Equal(0, store.GetInt("Orvik_PLAYER_RETENTION_D1"));
    }

    [Theory]
    [InlineData("dd/MM/yyyy", "MM/dd/yyyy")]
    [InlineData("MM/dd/yyyy", "yyyy.MM.dd")]
    [InlineData("d. M. yyyy", "dd/MM/yyyy")]
    public void A_culture_change_between_launches_does_not_break_the_retention_day(string firstCulture, string nextCulture)
    {
        // The clock reads 14 March, so a date stored in the first culture, such as 14/03/2026,
        // would fail under MM/dd/yyyy for want of a month 14. The event arrives only if the stored
        // day does not depend on the culture.
        CultureInfo.CurrentCulture = CultureWithShortDate(firstCulture);
        Boot(WithAds());
        CultureInfo.CurrentCulture = CultureWithShortDate(nextCulture);
        clock.AddDays(1);
        Relaunch();
        Assert.Equal(1, Sent(InstallEvents.RetentionDay1Event));
    }

    [Fact]
    public void A_first_day_written_the_old_way_is_still_read_and_kept_in_the_one_format()
    {
        CultureInfo.CurrentCulture = CultureWithShortDate("dd/MM/yyyy");
        // This is the day before the clock's 14 March, so the first Boot already counts as day
        // one.
        store.SetString("Orvik_PLAYER_FIRST_DAY", "13/03/2026");
        Boot(WithAds());
        Assert.Equal(1, Sent(InstallEvents.RetentionDay1Event));
        Assert.Equal("2026-03-13", store.GetString("Orvik_PLAYER_FIRST_DAY"));
    }

    [Theory]
    [InlineData("13/03/2026", "MM/dd/yyyy")]
    [InlineData("someday", "dd/MM/yyyy")]
    public void A_first_day_that_cannot_be_read_ends_the_check_without_sending(string stored, string culture)
    {
        // The first case asks for month 13 and the second is no date at all. Either way the stored
        // text stays untouched and one line is logged.
        CultureInfo.CurrentCulture = CultureWithShortDate(culture);
        store.SetString("Orvik_PLAYER_FIRST_DAY", stored);
        Boot(WithAds());
        Assert.Equal(0, Sent(InstallEvents.RetentionDay1Event));
        Assert.Equal(0, store.GetInt("Orvik_PLAYER_RETENTION_D1"));
        Assert.Equal(stored, store.GetString("Orvik_PLAYER_FIRST_DAY"));
        Assert.Equal(1, LogCount("cannot be read as a date"));
        Assert.NotNull(Hub.analyticsManager);
    }

    [Fact]
    public void Providers_start_once_in_list_order_and_only_when_enabled()
    {
        Boot(WithAds("\"tallyEnabled\": false"));
        var mmp = Hub.mmpManager;
        Assert.Equal(new MmpBaseManager[] { mmp.relay }, mmp._mmps);
        Assert.False(mmp.tally.gameObject.activeSelf);
        Assert.True(mmp.relay.gameObject.activeSelf);
        Assert.Equal("RELAY", mmp.GetMmpName());
        // Boot has already started the providers; this second call must not add another start
        // event.
        mmp.Init();
        Assert.Equal(1, Sent("start"));
        Assert.Empty(TallyMmpManager.journal.recent);
        mmp.SetConsent(false);
        Assert.Equal(false, RelayMmpManager.journal.recent[^1]["granted"]);
    }
}
