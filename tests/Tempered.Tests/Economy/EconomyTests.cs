/*
 * Checks the forge's economy: starting values, upgrade prices and gains, and the looks of hammer
 * and sword that depend on stored progress. Tests write to the store or call the GameManager's
 * upgrade methods directly, then compare its live fields with the stored keys. Where a live field
 * is refreshed from the store, a frame is stepped in between. The store holds what has been added,
 * while the live fields add the starting values, so a first purchase stores a price of one step
 * but shows 50 plus that step.
 */
using Tempered.Engine;
using Tempered.Scenes;

namespace Tempered.Tests.Economy;

public class EconomyTests : GameTest
{
    private static GameManager Gm => GameManager.instance;

    [Fact]
    public void A_fresh_install_starts_from_the_base_values()
    {
        Assert.Equal(0, Gm.money);
        Assert.Equal((50, 50, 50), (Gm.incomeMoney, Gm.strengthMoney, Gm.staminaMoney));
        Assert.Equal((1, 1, 1), (Gm.incomeLevel, Gm.strengthLevel, Gm.staminaLevel));
        Assert.Equal(0.002f, Gm.TopSliderIncreaseValue, 6);
        Assert.Equal(0.2f, StaminaController.instance.StaminaDecreaseAmount, 6);
        Assert.Equal(Tuning.EarnPerHit, Gm.increaseMoney);
        // These keys are written on the first start. The hammer stage is not, and stays absent
        // until strength reaches its first milestone.
        foreach (var key in new[] { "handSliceTutorial", "sound", "haptic", "duello", "isBotStronger", "strBot", "staBot", "leveltextnumber" })
            Assert.True(store.HasKey(key), key);
        Assert.False(store.HasKey("hammerIndex"));
        Assert.Same(Gm.Swords[0], Gm.currentSword);
        Assert.True(Gm.hammerList[0].activeSelf);
        Assert.Equal(0f, Gm.strengthBlendObject.GetComponentInChildren<SkinnedMesh>(true).GetBlendShapeWeight(1));
    }

    /// <summary>
    /// The cost is 0.2 less the saving, so 0.15 leaves 0.05 and exactly 0.2 leaves a free hit.
    /// Beyond 0.2 the result would be negative, and a cost of 0.01 takes its place.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0.05f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.2001f, 0.01f)]
    [InlineData(0.5f, 0.01f)]
    [InlineData(0f, 0.2f)]
    public void Hit_cost_follows_the_stamina_saving(float saving, float cost) => Assert.Equal(cost, GameManager.HitCost(saving), 5);

    [Fact]
    public void A_paid_purchase_takes_the_price_and_raises_price_level_and_gain()
    {
        store.SetInt("money", 500);
        // Lets the manager pick up the stored balance before it is spent.
        game.Step();
        Gm.IncomeMoneyLevel();
        game.Step();
        Assert.Equal(450, store.GetInt("money"));
        Assert.Equal(Tuning.PriceStep, store.GetInt("incomeMoney"));
        // The stored level counts purchases from 0, whereas a fresh install already shows level 1.
        Assert.Equal(1, store.GetInt("incomeLevel"));
        Assert.Equal(Tuning.EarnPerHit + Tuning.IncomePerLevel, Gm.increaseMoney);
        Assert.Equal(50 + Tuning.PriceStep, Gm.incomeMoney);

        Gm.StaminaMoneyLevel();
        Assert.Equal(Tuning.StaminaPerLevel, store.GetFloat("staminaDecreaseAmount"), 6);
    }

    /// <summary>
    /// The rewarded route gives the same kind of gain as a purchase. It also speeds the tier slider
    /// by 0.0005 and marks the reward as watched, in the store and in the UI.
    /// </summary>
    [Fact]
    public void A_rewarded_strength_level_leaves_money_and_price_alone()
    {
        store.SetInt("money", 30);
        game.Step();
        Gm.StrengthMoneyLevelRewarded();
        game.Step();
        Assert.Equal(30, store.GetInt("money"));
        Assert.Equal(0, store.GetInt("strengthMoney"));
        Assert.Equal(1, store.GetInt("strengthLevel"));
        Assert.Equal(Tuning.StrengthPerLevel, store.GetFloat("strengthAmount"), 6);
        Assert.Equal(0.0005f, store.GetFloat("toplevelSliderIncreaseVal"), 6);
        Assert.Equal(1, store.GetInt("isRewardedWatchedforStrength"));
        Assert.True(UIManager.instance.isRewardedWatchedforStrength);
    }

    [Fact]
    public void A_purchase_without_money_still_takes_the_price()
    {
        Gm.StrengthMoneyLevel();
        Assert.Equal(-50, store.GetInt("money"));
    }

    /// <summary>
    /// Together with the starting level, 4, 9, 14 and 24 bought levels make 5, 10, 15 and 25, where
    /// the head grows. Between milestones the weight holds, so 8 still reads 20.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, false)]
    [InlineData(4, 20f, true)]
    [InlineData(8, 20f, true)]
    [InlineData(9, 40f, true)]
    [InlineData(14, 60f, true)]
    [InlineData(24, 100f, true)]
    public void Hammer_grows_at_strength_milestones_and_keeps_its_look_after_a_restart(int boughtLevels, float weight, bool hasStage)
    {
        for (int k = 0; k < boughtLevels; k++) Gm.StrengthMoneyLevelRewarded();
        var head = Gm.strengthBlendObject.GetComponentInChildren<SkinnedMesh>(true);
        Assert.Equal(weight, head.GetBlendShapeWeight(1));
        Assert.Equal(hasStage, store.HasKey("hammerIndex"));
        // Reads 0 when no stage has been stored, which matches the first hammer being shown.
        int stage = store.GetInt("hammerIndex");
        Assert.True(Gm.hammerList[stage].activeSelf);

        // After the restart the manager is fetched anew, so the checks see a hammer rebuilt from
        // the store and not the one changed above.
        Restart();
        Assert.Equal(weight, GameManager.instance.strengthBlendObject.GetComponentInChildren<SkinnedMesh>(true).GetBlendShapeWeight(1));
        Assert.True(GameManager.instance.hammerList[stage].activeSelf);
    }

    [Fact]
    public void Every_hammer_stage_has_one_weight_and_the_weight_reads_back_as_its_stage()
    {
        // Turning a stage into a weight and back must return the same stage, because both the
        // stored index and the blend shape describe the hammer. Numbers outside the range of
        // stages have no weight and give null.
        for (int stage = 0; stage < Tempered.Content.HammerModels.StageCount; stage++)
            Assert.Equal(stage, GameManager.HammerStageForWeight(GameManager.HammerWeightForStage(stage).Value));
        Assert.Null(GameManager.HammerWeightForStage(Tempered.Content.HammerModels.StageCount));
        Assert.Null(GameManager.HammerWeightForStage(-1));
    }

    [Fact]
    public void Holding_space_for_ten_frames_adds_a_thousand()
    {
        game.DebugKeysEnabled = true;
        game.Input.KeyDown(Key.Space);
        // Each frame with the key held adds 100, so ten frames make 1000.
        game.Step(10);
        game.Input.KeyUp(Key.Space);
        game.Step();
        Assert.Equal(1000, store.GetInt("money"));
    }

    [Fact]
    public void The_tier_slider_at_exactly_one_stores_nothing()
    {
        // A full slider is left alone and nothing is saved. Below that, one call adds the base
        // gain of 0.002, so 0.5 is stored as 0.502.
        UIManager.instance.TopLevelSlider.value = 1f;
        Gm.TopLevelSliderValIncrease();
        Assert.False(store.HasKey("topLevelSliderValue"));
        UIManager.instance.TopLevelSlider.value = 0.5f;
        Gm.TopLevelSliderValIncrease();
        Assert.Equal(0.502f, store.GetFloat("topLevelSliderValue"), 5);
    }

    [Fact]
    public void Stamina_saving_step_becomes_small_from_stamina_level_six()
    {
        for (int k = 0; k < 5; k++) Gm.StaminaMoneyLevelRewarded();
        // Lets the manager take in the five new levels. With the starting level that makes six, so
        // the next saving is 0.005 instead of the full step.
        game.Step(2);
        Gm.StaminaMoneyLevelRewarded();
        Assert.Equal(5 * Tuning.StaminaPerLevel + 0.005f, store.GetFloat("staminaDecreaseAmount"), 5);
    }

    [Fact]
    public void Sword_change_shows_a_fresh_blank_of_the_stored_tier()
    {
        store.SetInt("TopLevelText", 2);
        // Progress on the old blade, which must not carry over: the key is deleted and the new
        // sword starts at weight 100, with the shaping counter at the same value.
        store.SetFloat("blendshape", 30f);
        Gm.SwordChange();
        Assert.Same(Gm.Swords[2], Gm.currentSword);
        Assert.False(store.HasKey("blendshape"));
        Assert.Equal(1, store.GetInt("bladeSap"));
        Assert.Equal(100f, AnimationController.instance.i);
        Assert.Equal(100f, Gm.currentSword.GetComponent<SwordParts>().bladeMesh.GetBlendShapeWeight(0));
    }
}
