/*
 * Checks how the A/B testing service turns a JSON configuration and one random draw into the
 * player's sample. A test sets the options, boots the game on its configuration, then compares the
 * service's answers with what the store holds. The two can differ on purpose: a running service
 * keeps the sample it started with, and a forced sample is never written down. The share
 * arithmetic is also tested directly through PickSample, without a boot.
 */
using Tempered.Services;

namespace Tempered.Tests.Services;

public class ABTestingTests : ServiceTest
{
    private ABTestingManager AB => Hub.abTestingManager;

    /// <summary>
    /// The draw must be in the options before the boot, because the sample is picked while the
    /// service starts.
    /// </summary>
    private void BootWithDraw(float r, string config)
    {
        options.abDraw = () => r;
        Boot(config);
    }

    [Fact]
    public void With_no_variants_the_stored_sample_is_empty_and_every_question_is_false()
    {
        Boot("""{ "ABSamples": [] }""");
        Assert.Empty(AB.GetABSamples());
        // The key is written even when there is nothing to pick, and "control" joins the list only
        // beside a variant.
        Assert.True(store.HasKey("Orvik_PLAYER_SAMPLE"));
        Assert.Equal("", store.GetString("Orvik_PLAYER_SAMPLE"));
        Assert.False(AB.IsPlayerSample("Shop"));
        Assert.False(AB.IsPlayerSample("control"));
        Assert.False(AB.IsPlayerSample(""));
    }

    [Theory]
    [InlineData(0f, "1-control", false)]
    [InlineData(0.4999f, "1-control", false)]
    [InlineData(0.5f, "1-Shop", true)]
    [InlineData(0.9999f, "1-Shop", true)]
    [InlineData(1f, "", false)]
    public void With_one_variant_half_the_draws_are_control_and_half_the_variant(float r, string stored, bool shop)
    {
        // Variant names are trimmed and prefixed with the version, and control comes first. Two
        // samples give shares of 0.5: a draw of 0.4999 is below the first bound, 0.5 is not and
        // falls to Shop, and 1 is below no bound, so nobody is sampled.
        BootWithDraw(r, """{ "ABVersion": 1, "ABSamples": [" Shop "] }""");
        Assert.Equal(new[] { "1-control", "1-Shop" }, AB.GetABSamples());
        Assert.Equal(0.5f, AB.GetABPercent());
        Assert.Equal(stored, store.GetString("Orvik_PLAYER_SAMPLE"));
        Assert.Equal(shop, AB.IsPlayerSample("Shop"));
        Assert.Equal(shop, AB.IsPlayerSampleContains("Sh"));
        Assert.Equal(stored, Hub.analyticsManager._appData.game_ab_testing);
    }

    [Theory]
    [InlineData(4, 0f, 0)]
    [InlineData(4, 0.2499f, 0)]
    [InlineData(4, 0.25f, 1)]
    [InlineData(4, 0.75f, 3)]
    [InlineData(3, 0.33333334f, 1)]
    [InlineData(3, 0.9999999f, 2)]
    [InlineData(3, 1f, -1)]
    public void The_draw_picks_the_first_share_it_is_below(int n, float r, int index)
    {
        // With three samples the first bound is 1/3, and 0.33333334f is that same float, so it is
        // not below it and index 1 wins.
        var samples = Enumerable.Range(0, n).Select(i => "s" + i).ToArray();
        Assert.Equal(index < 0 ? "" : samples[index], ABTestingManager.PickSample(samples, r));
    }

    [Fact]
    public void The_sample_is_drawn_once_per_install_and_answers_never_change_while_the_service_lives()
    {
        BootWithDraw(0.9f, """{ "ABSamples": ["Shop", "ShopUpgrades"] }""");
        Assert.Equal("1-ShopUpgrades", store.GetString("Orvik_PLAYER_SAMPLE"));
        Assert.True(AB.IsPlayerSample("ShopUpgrades"));
        // SetSample changes the store only; the running service still answers with the sample it
        // started with.
        AB.SetSample("1-control");
        Assert.True(AB.IsPlayerSample("ShopUpgrades"));

        options.abDraw = () => 0f;
        Relaunch();
        Assert.Equal("1-control", AB.GetPlayerSample());
        AB.SetSample(null);
        Assert.False(store.HasKey("Orvik_PLAYER_SAMPLE"));
    }

    [Theory]
    [InlineData(true, "1-ShopMoneyBonus")]
    [InlineData(false, "1-control")]
    public void A_forced_sample_applies_in_development_builds_only_and_is_never_stored(bool development, string sample)
    {
        options.developmentBuild = development;
        // A draw of 0.1 is below 1/3, so control is stored in both cases; the forced name only
        // replaces the answer.
        BootWithDraw(0.1f, """{ "ABSamples": ["Shop", "ShopMoneyBonus"], "ABForcedSample": "ShopMoneyBonus" }""");
        Assert.Equal(sample, AB.GetPlayerSample());
        Assert.Equal("1-control", store.GetString("Orvik_PLAYER_SAMPLE"));
    }

    [Fact]
    public void The_sample_is_logged_at_start()
    {
        BootWithDraw(0.6f, """{ "ABVersion": 3, "ABSamples": ["Shop"] }""");
        Assert.Contains(game.Log, l => l.text == "[AB Testing] : 3-Shop");
    }
}
