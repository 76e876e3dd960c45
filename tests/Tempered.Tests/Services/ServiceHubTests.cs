/*
 * Tests the service hub in a running game: that it exists once, survives scene loads, and keeps
 * its promises to the game code calling it. The tests reach everything through the static
 * OrvikManager.instance and use the game and store supplied by the base class. Several of them pin
 * down order, since callers rely on an advertising callback having run before the call returns.
 */
using Tempered.Engine;
using Tempered.Services;

namespace Tempered.Tests.Services;

public class ServiceHubTests : GameTest
{
    private static OrvikManager Hub => OrvikManager.instance;

    [Fact]
    public void The_hub_and_its_services_exist_from_the_first_frame()
    {
        Assert.NotNull(Hub);
        Assert.NotNull(Hub.adsManager);
        Assert.NotNull(Hub.settingManager);
        Assert.NotNull(Hub.noInternetManager);
        Assert.NotNull(Hub.abTestingManager);
        Assert.NotNull(Hub.gdprManager);
        Assert.NotNull(Hub.i18nManager);
        Assert.NotNull(AppReview.instance);
        // The shipped configuration names a rewarded unit, so the advertising service starts.
        Assert.DoesNotContain(game.Log, l => l.text == "[Zendal][CONFIG][Ads] not init");
    }

    [Fact]
    public void A_reload_of_the_first_scene_keeps_the_one_hub_and_its_copy_removes_itself()
    {
        var hub = Hub;
        var review = AppReview.instance;
        for (int i = 0; i < 3; i++)
        {
            // Loading the first scene brings another hub with it, which needs frames to remove
            // itself. Three rounds would show copies piling up.
            game.LoadScene(0);
            game.Step(2);
        }
        Assert.Same(hub, Hub);
        Assert.Same(review, AppReview.instance);
        // Instances are counted over the roots of all scenes, because a leftover copy would not
        // show through the static instance.
        int hubs = 0, sheets = 0;
        foreach (var s in game.World.AllScenes())
            foreach (var root in s.rootObjects)
            {
                if (root.GetComponent<OrvikManager>() != null) hubs++;
                if (root.GetComponent<RatingSheet>() != null) sheets++;
            }
        Assert.Equal(1, hubs);
        Assert.Equal(1, sheets); // the rating sheet outlives loads too, and must not pile up
        Assert.NotNull(Hub.settingManager.soundbutton);
    }

    [Fact]
    public void Interstitial_runs_its_action_before_returning_false()
    {
        bool ran = false;
        // The action runs whether or not an advertisement is shown, so a caller can put its next
        // step there. A null action is accepted too.
        bool shown = Hub.adsManager.ShowInterstitial(() => ran = true, -1f, false);
        Assert.True(ran);
        Assert.False(shown);
        Assert.False(Hub.adsManager.ShowInterstitial(null, -1f, false));
    }

    [Fact]
    public void Rewarded_with_nothing_ready_has_run_the_action_with_false_before_returning_false()
    {
        var results = new List<bool>();
        // A video that never starts must not leave game time stopped or altered.
        float scale = Time.timeScale;
        bool shown = Hub.adsManager.ShowRewarded(earned => results.Add(earned));
        Assert.False(shown);
        Assert.Equal(new[] { false }, results);
        Assert.False(Hub.adsManager.IsRewardBasedVideo());
        Assert.Equal(scale, Time.timeScale);
    }

    [Fact]
    public void Go_loads_through_the_interstitial_so_the_load_is_asked_for_before_the_call_returns()
    {
        UIManager.instance.GoDuelloButton();
        // One frame is enough only because the load was requested inside the button call.
        game.Step();
        Assert.Equal("SwordDuello", game.ActiveScene.name);
    }

    [Fact]
    public void Level_hooks_open_once_and_close_only_an_open_level()
    {
        // No level is open yet, so finishing does nothing. Later the second start is ignored, and
        // the session holds one entry, for level 3.
        Hub.OnGameFinished(true, 0f);
        Assert.False(Hub.HasGameStarted);
        Hub.OnGameStarted(3);
        Hub.OnGameStarted(4);
        Assert.True(Hub.HasGameStarted);
        var games = Hub.analyticsManager.GetSession().games;
        Assert.Equal(3, Assert.Single(games).level);
        Hub.OnGameFinished(false, 0f);
        Assert.False(Hub.HasGameStarted);
        // Finishing fills in the entry made at the start, so the list fetched earlier shows the
        // result.
        Assert.Equal("LOSE", games[0].status);
    }

    [Fact]
    public void The_offline_overlay_stays_hidden()
    {
        // Forced on by hand, to show that the next frame hides it again.
        Hub.noInternetManager.canvas.SetActive(true);
        game.Step();
        Assert.False(Hub.noInternetManager.canvas.activeSelf);
    }

    [Fact]
    public void The_review_is_asked_for_once_per_install()
    {
        var service = new SilentReviewService();
        AppReview.instance._reviewManager = service;
        AppReview.instance.CallReview();
        // The mark is stored during the call itself, before any frame has run, so quitting midway
        // still counts as asked.
        Assert.Equal(1, store.GetInt("ReviewShown"));
        game.RunFor(0.3f);
        Assert.Equal(1, service.requests);
        Assert.Equal(1, service.launches);
        Assert.Null(AppReview.instance._playReviewInfo);
        AppReview.instance.CallReview();
        game.RunFor(0.3f);
        // The stored mark stops the second call, so the request count stays at 1.
        Assert.Equal(1, service.requests);
    }
}
