/*
 * Starts the game on altered copies of the shipped configuration and checks when the advertising
 * network and the attribution providers come up, which consent the network is told, and how frames
 * are counted while an advertisement shows. ShippedWith edits the JSON and Boot runs the game on
 * it; tests then advance the game with RunFor or RunUntil, since the network becomes ready some
 * time after Boot. MediationSettingsTests needs no running game and checks only the limits and
 * defaults of the parsed settings.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tempered.Services;
using Tempered.Services.Mediation;

namespace Tempered.Tests.Services;

/// <summary>Start-ups of the advertising service with the shipped configuration, changed where a test says.</summary>
public class MediationStartTests : ServiceTest
{
    /// <summary>The shipped services configuration with <paramref name="change"/> applied.</summary>
    private static string ShippedWith(Action<JsonObject> change)
    {
        // The parser rejects comments and trailing commas by default, so both are allowed
        // explicitly. The text returned is plain JSON without them.
        var root = JsonNode.Parse(Resources.LoadText(OrvikConfig.FileName), documentOptions:
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }).AsObject();
        change(root);
        return root.ToJsonString();
    }

    [Fact]
    public void Without_a_unit_the_service_stays_off_and_every_request_completes_with_no_reward()
    {
        Boot(ShippedWith(c => { c["AndroidRewarded"] = ""; c["AndroidInterstitial"] = ""; c["AndroidBanner"] = ""; }));
        Assert.Contains(game.Log, l => l.text == "[Zendal][CONFIG][Ads] not init" && l.level == LogLevel.Warning);
        game.RunFor(3f);
        // The list records each callback. Exactly one false is expected, because a caller waiting
        // for the outcome must be answered even when no advertisement can be shown.
        var results = new List<bool>();
        Assert.False(Hub.adsManager.ShowRewarded(results.Add));
        Assert.Equal(new[] { false }, results);
        Assert.False(MediationSdk.instance.isInitialized);
        Assert.False(Hub.mmpManager.initialized);
    }

    [Fact]
    public void With_a_unit_the_attribution_providers_start_with_the_network()
    {
        Boot(ShippedWith(_ => { }));
        // The providers are already up after the two frames of Boot, while the network still has
        // to be waited for.
        Assert.True(Hub.mmpManager.initialized);
        game.RunUntil(() => MediationSdk.instance.isInitialized, 2f);
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, MediationSdk.instance.userId);
        Assert.DoesNotContain(game.Log, l => l.text.Contains("not init"));
    }

    // Where consent rules apply, the consent dialog gives it; where they do not, the stored consent (default
    // yes) is passed as it always was.
    [Theory]
    [InlineData(true, null, false)]
    [InlineData(true, 1, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, null, true)]
    [InlineData(false, 0, false)]
    public void The_network_is_told_consent_only_once_given_where_the_consent_dialog_applies(bool rulesApply, int? storedAds, bool told)
    {
        // With null the key stays absent, which differs from a stored 0. Where the rules do not
        // apply, absent is passed on as true and 0 as false; where they apply, only a stored 1
        // gives true.
        if (storedAds is int ads) store.SetInt("GDPR_ADS1", ads);
        Boot(ShippedWith(c => c["mediation"]!["consentRulesApply"] = rulesApply));
        game.RunUntil(() => MediationSdk.instance.isInitialized, 2f);
        Assert.Equal(told, MediationSdk.instance.hasUserConsent);
    }

    [Fact]
    public void A_malformed_account_key_keeps_the_network_off_and_is_never_written_out()
    {
        ExpectLoggedError("[Mediation] the account key is not a valid key");
        const string key = "not-a-real-key-but-a-secret-all-the-same";
        Boot(ShippedWith(c => c["sdkKey"] = key));
        game.RunFor(3f);
        Assert.False(MediationSdk.instance.isInitialized);
        Assert.False(Hub.adsManager.IsRewardBasedVideo());
        Assert.Contains(game.Log, l => l.level == LogLevel.Error && l.text.Contains("account key"));
        // Every log line is searched, whatever its level, so the key may not appear in the error
        // that reports it either.
        Assert.DoesNotContain(game.Log, l => l.text.Contains(key));
    }

    [Theory]
    [InlineData(true, ConsentDialogState.Applies)]
    [InlineData(false, ConsentDialogState.DoesNotApply)]
    public void The_start_up_reports_the_configured_country_and_consent_rules(bool rules, ConsentDialogState state)
    {
        // The country is written in lower case here and expected as "DE", so the start-up has to
        // normalise it.
        Boot(ShippedWith(c => { c["mediation"]["countryCode"] = "de"; c["mediation"]["consentRulesApply"] = rules; }));
        var ads = Hub.adsManager;
        // The configuration stays null until the network reports back, so reading it straight
        // after Boot would be too early.
        game.RunUntil(() => ads._sdkConfiguration != null, 2f);
        Assert.Equal(new SdkConfiguration("DE", state), ads._sdkConfiguration);
        Assert.Equal(rules, ads._hasDataPrivacy);
    }

    [Fact]
    public void A_player_who_refused_advertising_consent_starts_the_network_without_it()
    {
        store.SetInt("GDPR_ADS1", 0);
        Boot(ShippedWith(_ => { }));
        game.RunUntil(() => MediationSdk.instance.isInitialized, 2f);
        game.Step();
        Assert.False(MediationSdk.instance.hasUserConsent);
    }

    [Fact]
    public void Frames_with_the_card_on_screen_count_apart_for_the_session()
    {
        // A failure rate of 0 takes chance out of the load, and the 0.2 s delay fits well within
        // the 3 s allowed for it below.
        Boot(ShippedWith(c => { c["mediation"]["failureRate"] = 0; c["mediation"]["loadDelaySeconds"] = 0.2; c["mediation"]["rewardedSeconds"] = 1; }));
        var ads = Hub.adsManager;
        var analytics = Hub.analyticsManager;
        game.RunUntil(() => ads.IsRewardBasedVideo(), 3f);
        Assert.True(ads.ShowRewarded(_ => { }));
        game.RunUntil(() => ads.rewardedVisible, 1f);
        // Both counters have been running since Boot, so they are read once the card is visible
        // and only the differences are compared.
        int withAds = analytics._fpsAdsNb, withoutAds = analytics._fpsNoAdsNb;
        game.Step(30);
        Assert.Equal(withAds + 30, analytics._fpsAdsNb);
        Assert.Equal(withoutAds, analytics._fpsNoAdsNb);

        MediationSdk.instance.card.Close();
        // The ten frames are split between the counters: up to two may still count as
        // advertisement frames, which leaves eight to ten for the other one.
        game.Step(10);
        Assert.False(ads.rewardedVisible);
        Assert.InRange(analytics._fpsAdsNb, withAds + 30, withAds + 32);   // the close reaches the service a frame later
        Assert.InRange(analytics._fpsNoAdsNb, withoutAds + 8, withoutAds + 10);
    }
}

public class MediationSettingsTests
{
    [Fact]
    public void Values_out_of_range_are_brought_into_it()
    {
        // Finite values move into range: 7 becomes 1, -1 becomes 0, and a duration of 0 s becomes
        // 1 s. NaN and infinity come back as the usable delays 1.2 and 0.3, and a blank country
        // becomes FR.
        var s = new MediationSettings
        {
            countryCode = " ", failureRate = 7f, displayFailureRate = -1f, loadDelaySeconds = float.NaN,
            rewardedSeconds = 0f, initDelaySeconds = float.PositiveInfinity,
        }.Sanitised();
        Assert.Equal(("FR", 1f, 0f, 1.2f, 1f, 0.3f), (s.countryCode, s.failureRate, s.displayFailureRate, s.loadDelaySeconds, s.rewardedSeconds, s.initDelaySeconds));
    }

    [Fact]
    public void The_shipped_configuration_names_a_rewarded_unit_a_valid_key_a_web_privacy_page_and_the_network()
    {
        // Parses the shipped text without starting the game, so a bad edit of that file fails here
        // directly.
        var c = OrvikConfig.Parse(Resources.LoadText(OrvikConfig.FileName));
        Assert.NotEqual("", c.AndroidRewarded);
        Assert.True(MediationSdk.IsValidSdkKey(c.sdkKey));
        Assert.True(SystemBrowser.IsWebAddress(c.dataPrivacyUrl, out _));
        Assert.Equal("FR", c.mediation.countryCode);
        Assert.InRange(c.mediation.failureRate, 0f, 1f);
    }

    [Fact]
    public void A_configuration_without_the_network_section_gets_its_defaults()
    {
        var c = OrvikConfig.Parse("{ \"AndroidRewarded\": \"u\" }");
        Assert.NotNull(c.mediation);
        // Compared with a fresh settings object rather than a number, so the test still holds when
        // the default changes.
        Assert.Equal(new MediationSettings().loadDelaySeconds, c.mediation.loadDelaySeconds);
    }
}
