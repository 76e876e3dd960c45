using System.Diagnostics;
using System.Globalization;
using Tempered.Services;
using Tempered.Testing;

namespace Tempered.Tests.Services;

/// <summary>
/// Boots the real game headless with a services configuration of the test's own (written to a file, read
/// the way the game reads the shipped one), a clock the test sets, and a memory store, all handed to the
/// game in its <see cref="GameOptions"/>; a test changes <see cref="options"/> before it boots. The next
/// install sets every process-wide setting again, so nothing is put back by hand.
/// </summary>
public abstract class ServiceTest : IDisposable
{
    protected readonly MemoryProgressStore store = new();
    protected HeadlessGame game;
    protected readonly ManualClock clock = new(new DateTimeOffset(2026, 3, 14, 9, 30, 0, TimeSpan.Zero));

    private readonly string _configFile = Path.Combine(Path.GetTempPath(), $"tempered-services-{Guid.NewGuid():N}.json");
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// What the game is booted with. The service tests read the diagnostic lines a development build keeps,
    /// whichever configuration the suite was built in; the tests of a release build's behaviour say so here.
    /// </summary>
    protected readonly GameOptions options;

    protected static OrvikManager Hub => OrvikManager.instance;

    /// <summary>
    /// A configuration with a rewarded unit: the advertising start-up then starts the attribution providers,
    /// which deliver the launch, retention and milestone events. (Without a unit, advertising stays off and
    /// the providers are never started.)
    /// </summary>
    protected static string WithAds(string moreEntries = "") =>
        "{ \"AndroidRewarded\": \"test-rewarded\", \"sdkKey\": \"" + new string('k', 86) + "\""
        + (moreEntries.Length > 0 ? ", " + moreEntries : "") + " }";

    protected ServiceTest()
    {
        options = new GameOptions { clock = clock, developmentBuild = true, servicesFile = _configFile };
        AnalyticsSdk.journal.Clear();
        RelayMmpManager.journal.Clear();
        TallyMmpManager.journal.Clear();
    }

    /// <summary>Starts the game with <paramref name="configJson"/> as the services configuration, and plays <paramref name="frames"/>.</summary>
    protected void Boot(string configJson = "{}", int seed = 7, float frameTime = 1f / 60f, int frames = 2)
    {
        File.WriteAllText(_configFile, configJson);
        game?.Dispose();
        game = HeadlessGame.Start(store, seed: seed, options: options);
        game.PressGuards = false;
        game.World.clock.maximumDeltaTime = Math.Max(game.World.clock.maximumDeltaTime, frameTime);
        game.FrameTime = frameTime;
        game.Step(frames);
    }

    /// <summary>Quits (as a process ends without notice) and starts again on the same store and configuration.</summary>
    protected void Relaunch(int seed = 7)
    {
        game.Dispose();
        game = HeadlessGame.Start(store, seed: seed, options: options);
        game.PressGuards = false;
        game.Step(2);
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds. Between frames it waits on the uploads in flight, not on
    /// the clock, so a slow machine only takes longer; the limit only keeps a broken test from hanging the suite.
    /// </summary>
    protected void StepUntil(Func<bool> done, double limitSeconds = 30,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(done))] string what = null)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > limitSeconds)
                throw new TimeoutException($"still waiting after {limitSeconds} s of real time for {what}");
            game.Step();
            var inFlight = Hub.requestManager._requests.Keys.Where(r => !r.isDone).Select(r => (Task)r.task).ToArray();
            if (inFlight.Length > 0) Task.WaitAny(inFlight, 20);
            else Thread.Sleep(1);
        }
    }

    protected int LogCount(string fragment) => game.Log.Count(l => l.text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>A culture that writes short dates with <paramref name="pattern"/>.</summary>
    protected static CultureInfo CultureWithShortDate(string pattern)
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.DateTimeFormat.ShortDatePattern = pattern;
        return c;
    }

    public virtual void Dispose()
    {
        game?.Dispose();
        BaseManager.ResetStatics();
        CultureInfo.CurrentCulture = _culture;
        try { File.Delete(_configFile); } catch (IOException) { }
    }
}

/// <summary>A clock that stands where the test puts it.</summary>
public sealed class ManualClock : TimeProvider
{
    public DateTimeOffset now;
    public ManualClock(DateTimeOffset start) { now = start; }
    public override DateTimeOffset GetUtcNow() => now;
    public void AddDays(int days) => now = now.AddDays(days);
}
