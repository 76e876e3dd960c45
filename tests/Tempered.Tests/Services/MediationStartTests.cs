using Tempered.Services;
using Tempered.Services.Mediation;
using Tempered.Testing;

namespace Tempered.Tests.Services;

/// <summary>Start-ups with a changed configuration; the shipped one is read back afterwards.</summary>
public class MediationStartTests : IDisposable
{
    private HeadlessGame _game;

    private HeadlessGame Boot(Action configure)
    {
        PendingServices.LoadConfig();
        configure();
        PendingServices.ClearRecords();
        Log.Clear();
        _game = HeadlessGame.Start(new MemoryProgressStore(), seed: 3);
        _game.Step(2);
        return _game;
    }

    public void Dispose()
    {
        _game?.Dispose();
        PendingServices.LoadConfig();
    }

    [Fact]
    public void Without_a_unit_the_service_stays_off_and_every_request_completes_with_no_reward()
    {
        var game = Boot(() => PendingServices.RewardedUnit = PendingServices.InterstitialUnit = PendingServices.BannerUnit = "");
        Assert.Contains(game.Log, l => l.text == "[Zendal][CONFIG][Ads] not init" && l.level == LogLevel.Warning);
        game.RunFor(3f);
        var ads = OrvikManager.instance.adsManager;
        var results = new List<bool>();
        Assert.False(ads.ShowRewarded(results.Add));
        Assert.Equal(new[] { false }, results);
        Assert.False(MediationSdk.instance.isInitialized);
        Assert.Equal(0, PendingServices.mmpInits);
    }

    [Fact]
    public void With_a_unit_the_attribution_providers_start_before_the_network()
    {
        var game = Boot(() => { });
        Assert.Equal(1, PendingServices.mmpInits);
        Assert.True(game.RunUntil(() => MediationSdk.instance.isInitialized, 2f));
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, MediationSdk.instance.userId);
        Assert.True(MediationSdk.instance.hasUserConsent);
    }

    [Fact]
    public void A_malformed_account_key_keeps_the_network_off_and_is_never_written_out()
    {
        const string key = "not-a-real-key-but-a-secret-all-the-same";
        var game = Boot(() => PendingServices.SdkKey = key);
        game.RunFor(3f);
        Assert.False(MediationSdk.instance.isInitialized);
        Assert.False(OrvikManager.instance.adsManager.IsRewardBasedVideo());
        Assert.Contains(game.Log, l => l.level == LogLevel.Error && l.text.Contains("account key"));
        Assert.DoesNotContain(game.Log, l => l.text.Contains(key));
    }

    [Theory]
    [InlineData(true, ConsentDialogState.Applies)]
    [InlineData(false, ConsentDialogState.DoesNotApply)]
    public void The_start_up_reports_the_configured_country_and_consent_rules(bool rules, ConsentDialogState state)
    {
        var game = Boot(() => { PendingServices.Mediation.countryCode = "de"; PendingServices.Mediation.consentRulesApply = rules; });
        var ads = OrvikManager.instance.adsManager;
        Assert.True(game.RunUntil(() => ads._sdkConfiguration != null, 2f));
        Assert.Equal(new SdkConfiguration("DE", state), ads._sdkConfiguration);
        Assert.Equal(rules, ads._hasDataPrivacy);
    }

    [Fact]
    public void A_player_who_refused_advertising_consent_starts_the_network_without_it()
    {
        PendingServices.LoadConfig();
        var store = new MemoryProgressStore();
        store.SetInt("GDPR_ADS1", 0);
        _game = HeadlessGame.Start(store, seed: 3);
        Assert.True(_game.RunUntil(() => MediationSdk.instance.isInitialized, 2f));
        _game.Step();
        Assert.False(MediationSdk.instance.hasUserConsent);
    }
}

public class MediationSettingsTests
{
    [Fact]
    public void Values_out_of_range_are_brought_into_it()
    {
        var s = new MediationSettings
        {
            countryCode = " ", failureRate = 7f, displayFailureRate = -1f, loadDelaySeconds = float.NaN,
            rewardedSeconds = 0f, initDelaySeconds = float.PositiveInfinity,
        }.Sanitised();
        Assert.Equal(("FR", 1f, 0f, 1.2f, 1f, 0.3f), (s.countryCode, s.failureRate, s.displayFailureRate, s.loadDelaySeconds, s.rewardedSeconds, s.initDelaySeconds));
    }

    [Fact]
    public void The_shipped_configuration_names_a_rewarded_unit_a_valid_key_and_a_web_privacy_page()
    {
        PendingServices.LoadConfig();
        Assert.NotEqual("", PendingServices.RewardedUnit);
        Assert.True(MediationSdk.IsValidSdkKey(PendingServices.SdkKey));
        Assert.True(SystemBrowser.IsWebAddress(PendingServices.PrivacyUrl, out _));
        Assert.InRange(PendingServices.Mediation.failureRate, 0f, 1f);
    }
}
