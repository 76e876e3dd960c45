using Tempered.Engine;

namespace Tempered.Services;

/// <summary>
/// Rewarded and interstitial advertisements. Until an ad network is started the service is inactive
/// ("not init"): a rewarded request completes at once with no reward, and an interstitial request simply
/// runs its action. The game relies on exactly that contract, so both paths keep it.
/// </summary>
public sealed class AdsManager : BaseManager
{
    /// <summary>Whether rewarded advertisements are enabled (an ad network has started).</summary>
    public bool _isEnableRewarded;
    /// <summary>The completion of the latest rewarded request.</summary>
    public Action<bool> aRewarded;
    /// <summary>Set by an ad network once a rewarded advertisement has loaded.</summary>
    public bool rewardedLoaded;
    /// <summary>Rewarded requests made in this process (the analytics session reports them).</summary>
    public int rewardedRequests;

    protected override void Awake()
    {
        base.Awake();
        Log.Warn("[Zendal][CONFIG][Ads] not init");
    }

    /// <summary>A rewarded advertisement is loaded and ready.</summary>
    public bool IsRewardBasedVideo() => _isEnableRewarded && rewardedLoaded;

    /// <summary>
    /// Asks for a rewarded advertisement. With none ready, runs <paramref name="action"/> with false before
    /// returning false; otherwise the action runs once when the advertisement closes.
    /// </summary>
    public bool ShowRewarded(Action<bool> action)
    {
        rewardedRequests++;
        aRewarded = action;
        if (!IsRewardBasedVideo())
        {
            aRewarded = null;
            action?.Invoke(false);
            return false;
        }
        return true;
    }

    /// <summary>Shows nothing: runs <paramref name="action"/> at once and returns false.</summary>
    public bool ShowInterstitial(Action action, float delai, bool force)
    {
        action?.Invoke();
        return false;
    }
}
