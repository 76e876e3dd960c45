using Tempered.Services;
using Tempered.Services.Mediation;

namespace Tempered.Tests.Services;

/// <summary>An address the game asked the system browser to open, kept instead of starting a browser.</summary>
public sealed class RecordingBrowser : IBrowserOpener
{
    public readonly List<string> opened = new();
    public bool Open(string address) { opened.Add(address); return true; }
}

/// <summary>
/// The real game with its services, on a mediation network tuned for tests: it starts within a few frames,
/// loads in half a second without failing, and its rewarded spots last two seconds.
/// </summary>
public abstract class AdsServiceTest : GameTest
{
    public const float SpotSeconds = 2f;

    protected readonly RecordingBrowser browser;

    protected static OrvikManager Hub => OrvikManager.instance;
    protected static AdsManager Ads => Hub.adsManager;
    protected static MediationSdk Sdk => MediationSdk.instance;
    protected static SponsoredCard Card => Sdk.card;

    protected AdsServiceTest(Action<MemoryProgressStore> seedStore = null) : this(new RecordingBrowser(), seedStore) { }

    private AdsServiceTest(RecordingBrowser browser, Action<MemoryProgressStore> seedStore) : base(s =>
    {
        AnalyticsSdk.journal.Clear();
        RelayMmpManager.journal.Clear();
        seedStore?.Invoke(s);
    }, options: new GameOptions { browser = browser })
    {
        this.browser = browser;
        // Read when the start-up completes and at each load, so set right after boot they govern the run.
        Sdk.settings.failureRate = 0f;
        Sdk.settings.displayFailureRate = 0f;
        Sdk.settings.loadDelaySeconds = 0.5f;
        Sdk.settings.rewardedSeconds = SpotSeconds;
    }

    /// <summary>Runs until the network has started and a rewarded advertisement is ready.</summary>
    protected void WaitUntilReady() => game.RunUntil(() => Ads.IsRewardBasedVideo(), 5f, "a rewarded advertisement to become ready");

    /// <summary>Asks for a rewarded advertisement and runs until it shows; returns the completions seen.</summary>
    protected List<bool> ShowOne()
    {
        WaitUntilReady();
        var results = new List<bool>();
        Assert.True(Ads.ShowRewarded(results.Add));
        game.RunUntil(() => Ads.rewardedVisible, 1f, "the advertisement to show");
        return results;
    }

    protected int AdsEvent(string name) => Hub.analyticsManager.GetSession().events.TryGetValue(name, out int n) ? n : 0;

}
