using Tempered.Engine;
using Tempered.Scenes;
using Tempered.Testing;
using Xunit.Abstractions;

namespace Tempered.Tests.Economy;

/// <summary>
/// A scripted player who buys the cheapest affordable upgrade whenever it can and taps the forge
/// otherwise, waiting for stamina when it runs out. Prints how many taps the milestones take.
/// </summary>
public class PacingReport : GameTest
{
    private readonly ITestOutputHelper _out;
    public PacingReport(ITestOutputHelper output) => _out = output;

    private sealed record Milestone(string name, int taps, int moneyPerTap, int upgrades);

    [Fact]
    public void Prices_and_income_keep_in_step_from_the_first_upgrade_to_tier_five()
    {
        var milestones = new List<Milestone>();
        int taps = 0, upgrades = 0;
        var ui = UIManager.instance;
        var forge = AnimationController.instance;
        var stamina = StaminaController.instance;
        bool firstUpgrade = false;
        int lastTier = 0;

        while (taps < 3000)
        {
            var gm = GameManager.instance;
            var cheapest = new[] { (gm.incomeMoney, ui.incomeButton), (gm.strengthMoney, ui.strengthButton), (gm.staminaMoney, ui.staminaButton) }
                .Where(b => b.Item2.GetComponent<Button>().interactable && gm.money >= b.Item1)
                .OrderBy(b => b.Item1).Select(b => b.Item2).FirstOrDefault();
            if (cheapest != null)
            {
                game.Click(cheapest);
                upgrades++;
                if (!firstUpgrade)
                {
                    firstUpgrade = true;
                    milestones.Add(new("first upgrade", taps, gm.increaseMoney, upgrades));
                }
                continue;
            }
            if (stamina.slider.value <= stamina.StaminaDecreaseAmount)
            {
                game.RunUntil(() => stamina.slider.value >= 0.99f, 10f);
                continue;
            }
            TapForge();
            taps++;
            // The idle clip loops behind the blow, so wait for the blow's own clips, not for silence.
            game.RunUntil(() => !forge.anim.IsPlaying("hit") && !forge.anim.IsPlaying("hit2") && !forge.anim.IsPlaying("hit3"), 1f);
            game.RunUntil(() => forge.timer == 0f, 1f);
            int tier = Prefs.GetInt("TopLevelText");
            if (tier != lastTier)
            {
                lastTier = tier;
                if (tier == 1) milestones.Add(new("tier 2", taps, GameManager.instance.increaseMoney, upgrades));
                if (tier == 4) { milestones.Add(new("tier 5", taps, GameManager.instance.increaseMoney, upgrades)); break; }
            }
        }

        _out.WriteLine("| milestone | taps | money per tap | upgrades bought |");
        _out.WriteLine("|---|---|---|---|");
        foreach (var m in milestones) _out.WriteLine($"| {m.name} | {m.taps} | {m.moneyPerTap} | {m.upgrades} |");

        Assert.Equal(3, milestones.Count);
        var first = milestones[0]; var t2 = milestones[1]; var t5 = milestones[2];
        Assert.InRange(first.taps, 5, 20);                 // the first upgrade comes quickly
        Assert.True(t5.moneyPerTap > first.moneyPerTap);   // income grows
        Assert.True(t5.upgrades > t2.upgrades);            // and the player keeps buying
        // Later tiers must not take many times as many taps as the first (strength speeds shaping up).
        double firstTier = t2.taps, perLaterTier = (t5.taps - t2.taps) / 3.0;
        Assert.InRange(perLaterTier / firstTier, 0.3, 2.0);
    }
}

/// <summary>
/// The guard of the pacing report (<c>--pacing</c>): each simulated player, at each frame rate, forges its first
/// tier-up and fills its slice gauge within ten minutes, every blow shapes once, and the frame rate changes the
/// pace by no more than a tenth.
/// </summary>
public class PacingGuard
{
    private readonly ITestOutputHelper _out;
    public PacingGuard(ITestOutputHelper output) => _out = output;

    public static readonly TheoryData<string> Players = new() { "3 taps/s", "8 taps/s", "patient", "reads the screen" };

    [Theory]
    [MemberData(nameof(Players))]
    public void Every_player_reaches_a_tier_up_and_the_slice_within_ten_minutes_at_any_frame_rate(string name)
    {
        var policy = PlayerPolicy.All.Single(p => p.name == name);
        var rows = PacingRun.FrameRates
            .Select(fps => PacingRun.Play(policy, fps, 600f, enough: f => f.firstTierUp != null && f.firstSliceIt != null))
            .ToList();
        _out.WriteLine(PacingFigures.Table(rows));

        foreach (var r in rows)
        {
            Assert.NotNull(r.firstUpgrade);
            Assert.NotNull(r.firstTierUp);
            Assert.NotNull(r.firstSliceIt);
            Assert.True(r.blows > 0);
            Assert.Equal(r.blows, r.shapingImpacts);
            if (policy.patient || policy.readsScreen) Assert.Equal(0, r.refusedTired);
        }
        foreach (Func<PacingFigures, float> milestone in new Func<PacingFigures, float>[] { r => r.firstTierUp.Value, r => r.firstSliceIt.Value })
        {
            float slowest = rows.Max(milestone), fastest = rows.Min(milestone);
            Assert.True(slowest <= fastest * 1.1f, $"{name}: {fastest:0.0} s to {slowest:0.0} s across the frame rates");
        }
    }
}
