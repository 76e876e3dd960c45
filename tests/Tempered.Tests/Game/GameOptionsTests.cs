using Tempered.Content;
using Tempered.Services;
using Tempered.Testing;
using Tempered.Tests.Services;

namespace Tempered.Tests.Game;

/// <summary>
/// A host hands the game its settings in one object, and every install sets all of them: what one game (or
/// test) was given never leaks into the next.
/// </summary>
public class GameOptionsTests : IDisposable
{
    private sealed class Browser : IBrowserOpener { public bool Open(string address) => true; }

    private readonly string _dir = Directory.CreateTempSubdirectory("tempered-options-").FullName;

    public void Dispose()
    {
        GameSetup.Apply(new GameOptions());
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Every process-wide setting the options govern, as it reads now.</summary>
    private static object[] Statics() => new object[]
    {
        DiskCache.folder, EventJournal.folder, OrvikConfig.overridePath, BaseManager.clock, SystemBrowser.opener,
        AppReview.serviceFactory, ABTestingManager.draw, RequestManager.advertisingIdQuery, RequestManager.timeout,
        OrvikManager.isDevelopmentBuild, Tempered.Game.DebugKeys.followBuild, Tempered.Game.DebugKeys.requested,
        RequestManager.URL_PROD, RequestManager.URL_DEV, RequestManager.DEV_MODE, AdsManager.SDK_KEY, AdsManager.DATA_PRIVACY_URL,
    };

    [Fact]
    public void What_the_options_say_is_what_the_game_reads()
    {
        var clock = new ManualClock(DateTimeOffset.UnixEpoch);
        var browser = new Browser();
        Func<IReviewService> review = () => null;
        Func<float> draw = () => 0.25f;
        Func<string> id = () => "ad-id";
        GameSetup.Apply(new GameOptions
        {
            cacheFolder = Path.Combine(_dir, "cache"), journalFolder = Path.Combine(_dir, "state"), servicesFile = Path.Combine(_dir, "s.json"),
            clock = clock, browser = browser, reviewService = review, abDraw = draw, advertisingId = id,
            requestTimeout = TimeSpan.FromSeconds(3), developmentBuild = !GameOptions.BuiltForDevelopment, debugKeys = true,
        });
        Assert.Equal(new object[]
        {
            Path.Combine(_dir, "cache"), Path.Combine(_dir, "state"), Path.Combine(_dir, "s.json"), clock, browser,
            review, draw, id, TimeSpan.FromSeconds(3), !GameOptions.BuiltForDevelopment, false, true, "", "", false, "", "",
        }, Statics());
    }

    [Fact]
    public void Every_install_puts_back_what_the_last_game_or_test_changed()
    {
        var defaults = Statics();
        using (var first = HeadlessGame.Start(options: new GameOptions
        {
            journalFolder = _dir, clock = new ManualClock(DateTimeOffset.UnixEpoch), browser = new Browser(),
            abDraw = () => 0.9f, requestTimeout = TimeSpan.FromMilliseconds(5), developmentBuild = !GameOptions.BuiltForDevelopment,
        }))
        {
            first.Step(2);
            // What a game's configuration and a test leave behind by hand.
            RequestManager.URL_PROD = "https://example.org/v";
            AdsManager.SDK_KEY = "left-over";
            DiskCache.folder = _dir;
        }
        using var second = HeadlessGame.Start();
        second.Step();
        var now = Statics();
        // The headless game has the testers' keys off unless asked: those two differ from the process's defaults by design.
        Assert.Equal((false, false), ((bool)now[10], (bool)now[11]));
        now[10] = defaults[10]; now[11] = defaults[11];
        Assert.Equal(defaults[..12], now[..12]);
        // The server addresses and keys are the shipped configuration's again, not what was left.
        Assert.Equal(OrvikConfig.Load().urlProd, RequestManager.URL_PROD);
        Assert.NotEqual("left-over", AdsManager.SDK_KEY);
    }
}
