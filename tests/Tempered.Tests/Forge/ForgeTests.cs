/*
 * Tests the forge loop from tap to tier. A tap is accepted or refused by the stamina bar; an
 * accepted one pays, costs stamina and starts a clip, and the clip's impact then thins the blade,
 * fills the gauges and, on a finished blade, leads to the next tier. ForgeTests starts from an
 * empty store and plants the state each case needs, while ForgeRestoreTests starts the game on
 * saved progress. The blade's weight lives both in AnimationController.i and in the store, so the
 * tier-up tests set the two together.
 */
using Tempered.Engine;
using Tempered.Scenes;

namespace Tempered.Tests.Forge;

/// <summary>
/// Blows are made at two levels. TapForge goes through input, stamina and clips; a direct call to
/// SwordBlendShape is the impact alone, so cases about weight, parts and gauges need no stamina and
/// no frames.
/// </summary>
public class ForgeTests : GameTest
{
    private static AnimationController Forge => AnimationController.instance;
    private static StaminaController Stamina => StaminaController.instance;

    /// <summary>
    /// Band n runs from 93 - 7n up to, but not including, 100 - 7n: 86 is still band 1 and 85.99 is
    /// band 2. Zero means no band, which is the answer at 93 and above, below 9, and at exactly 58,
    /// the one gap between bands 5 and 6.
    /// </summary>
    [Theory]
    [InlineData(100f, 0)]
    [InlineData(93f, 0)]
    [InlineData(92.9f, 1)]
    [InlineData(86f, 1)]
    [InlineData(85.99f, 2)]
    [InlineData(65f, 4)]
    [InlineData(64.9f, 5)]
    [InlineData(58.01f, 5)]
    [InlineData(58f, 0)]
    [InlineData(57.99f, 6)]
    [InlineData(51f, 6)]
    [InlineData(16f, 11)]
    [InlineData(9f, 12)]
    [InlineData(8.99f, 0)]
    [InlineData(0f, 0)]
    public void Blade_weight_falls_in_its_band(float weight, int band) => Assert.Equal(band, AnimationController.Band(weight));

    [Fact]
    public void A_tap_on_the_forge_plays_a_blow_that_thins_the_blade_pays_and_costs_stamina()
    {
        game.Step("the tap plays a blow that pays and costs stamina at once", () =>
        {
            float before = Stamina.slider.value;
            TapForge();
            Assert.True(Forge.comboHit);
            Assert.True(Forge.anim.IsPlaying("hit"));
            Assert.Equal(Tuning.EarnPerHit, store.GetInt("money"));
            Assert.Equal(before - 0.2f, Stamina.slider.value, 4);
        });
        game.Step("the hammer's impact thins the blade and fills the tier", () =>
        {
            // The store has no blendshape until the first impact writes it, so the key's
            // appearance marks the impact. Pay and stamina were settled earlier, on the tap
            // itself.
            game.RunUntil(() => store.HasKey("blendshape"), 1f, "the impact frame to shape the blade");
            Assert.Equal(100f - Tuning.HitBlendShape, store.GetFloat("blendshape"), 3);
            Assert.Equal(0.002f, store.GetFloat("topLevelSliderValue"), 5);
            Assert.Equal(1, store.GetInt("firstTutorial"));
        });
    }

    [Fact]
    public void Stamina_exactly_at_the_cost_ignores_the_tap()
    {
        // A blow costs 0.2 and the bar must be strictly above that. At equality nothing is paid,
        // and even the first hint stays up.
        Stamina.slider.value = 0.2f;
        TapForge();
        Assert.False(Forge.comboHit);
        Assert.Equal(0, store.GetInt("money"));
        Assert.Equal(0, store.GetInt("firstTutorial"));
    }

    [Fact]
    public void A_tap_on_a_button_makes_no_blow_but_dismisses_the_first_hint()
    {
        // Unlike a tap refused for stamina, one on a button does set firstTutorial, although no
        // blow is struck.
        game.Click(UIManager.instance.strengthButton);
        Assert.False(Forge.comboHit);
        Assert.Equal(1, store.GetInt("firstTutorial"));
        Assert.False(UIManager.instance.firstTutorial.activeSelf);
    }

    [Fact]
    public void Combo_cycle_alternates_two_blows_on_a_rough_blade_and_three_from_weight_80()
    {
        // The index is read after the tap, when it already points at the next step: 1, 0, 1, 0
        // means that steps 0, 1, 0, 1 were played.
        var indices = new List<int>();
        for (int k = 0; k < 4; k++)
        {
            TapForge();
            indices.Add(Forge.hitIndex);
            // Refilled after each tap, so that a low bar cannot refuse the next one and break the
            // sequence.
            Stamina.slider.value = 1f;
        }
        Assert.Equal(new[] { 1, 0, 1, 0 }, indices);

        SettleForge();
        // Weight 80 is itself inside the range with three steps. The four taps above left the
        // index at 0, so this cycle starts from its first clip.
        Forge.i = 80f;
        indices.Clear();
        var clips = new List<string>();
        for (int k = 0; k < 3; k++)
        {
            TapForge();
            indices.Add(Forge.hitIndex);
            // During a cross-fade the previous clip is still playing with some weight, so several
            // can match; Faded rules out a clip when another one has been playing for less time.
            clips.Add(new[] { "hit", "hit2", "hit3" }.First(c => Forge.anim.GetWeight(c) > 0f && Forge.anim.IsPlaying(c) && !Faded(c)));
            Stamina.slider.value = 1f;
        }
        Assert.Equal(new[] { 1, 2, 0 }, indices);
        Assert.Equal(new[] { "hit", "hit2", "hit3" }, clips);
    }

    // The newest clip is the one whose weight is rising (or full); an older one fades out behind it.
    private static bool Faded(string clip) =>
        new[] { "hit", "hit2", "hit3" }.Any(other => other != clip && Forge.anim.IsPlaying(other) && Forge.anim.GetTime(other) < Forge.anim.GetTime(clip));

    [Fact]
    public void A_rough_blade_at_the_third_step_charges_and_pays_without_a_clip()
    {
        // Index 2 is a step that only blades at 80 or below have, and this blade is still rough.
        // The tap is charged and paid like any other, but with no clip there is no impact to thin
        // the blade, and the index stays where it is.
        Forge.hitIndex = 2;
        SettleForge();
        TapForge();
        Assert.Equal(2, Forge.hitIndex);
        Assert.False(Forge.anim.IsPlaying());
        Assert.Equal(Tuning.EarnPerHit, store.GetInt("money"));
        Assert.Equal(0.8f, Stamina.slider.value, 4);
    }

    [Fact]
    public void Combo_window_closes_after_half_a_second_and_arms_regeneration()
    {
        TapForge();
        game.RunFor(0.55f);
        Assert.False(Forge.comboHit);
        Assert.Equal(0f, Forge.timer);
        // By now regeneration may be either counting its pause or already armed, depending on how
        // the frames fell, so both are accepted.
        Assert.True(Stamina.startRegen || Stamina.regenTimer > 0f);
    }

    [Fact]
    public void Regeneration_refills_one_hundredth_per_frame_after_a_pause_and_stops_at_a_new_blow()
    {
        // Arming the flag by hand skips the pause that normally follows a blow.
        Stamina.slider.value = 0.3f;
        Stamina.startRegen = true;
        game.RunUntil(() => !Stamina.startRegen, 1f);     // the routine's first step disarms it
        float at = Stamina.slider.value;
        game.Step(10);
        // Ten frames at 0.01 each.
        Assert.Equal(at + 0.1f, Stamina.slider.value, 3);
        TapForge();                                          // opens a combo window: the routine ends
        float afterTap = Stamina.slider.value;
        game.Step(5);
        Assert.True(Stamina.slider.value <= afterTap + 0.0001f);
    }

    [Fact]
    public void Regeneration_from_0_3_makes_at_most_101_steps_and_stops_at_full()
    {
        Stamina.slider.value = 0.3f;
        int steps = 0;
        // Stepped by hand rather than by the game, so the yields can be counted exactly. About 70
        // additions of 0.01 would fill the bar from 0.3; the routine yields 101 times all the
        // same, and the bar must end at 1 and not above.
        var routine = Stamina.Regen();
        while (routine.MoveNext()) steps++;
        Assert.Equal(101, steps);
        Assert.Equal(1f, Stamina.slider.value);
    }

    [Fact]
    public void Tired_smith_darkens_below_zero_and_recovers_to_the_rested_tint()
    {
        Stamina.slider.value = 0.0f;
        game.Step(500);
        // Nothing holds green and blue at zero while the smith is tired, so the recovery has
        // further to climb than the visible tint suggests; red stays at 1 throughout.
        Assert.True(Stamina.color.g < 0f && Stamina.color.b < 0f);
        Assert.Equal(1f, Stamina.color.r);
        Assert.Equal(Stamina.color, Stamina.playerMat.GetColor(Material.DimColor));
        Stamina.slider.value = 0.4f;
        game.Step(600);
        Assert.Equal(Stamina.startColor.g, Stamina.color.g, 4);
        Assert.Equal(Stamina.startColor.b, Stamina.color.b, 4);
    }

    [Fact]
    public void Sweat_shows_only_below_forty_percent()
    {
        // The two values sit on either side of the limit, with 0.4 itself already free of sweat.
        // Each wait gives the scale time to reach its end.
        Stamina.slider.value = 0.39f;
        game.RunFor(0.4f);
        Assert.Equal(1f, Stamina.sweatParticle1.transform.localScale.X, 2);
        Stamina.slider.value = 0.4f;
        game.RunFor(0.4f);
        Assert.Equal(0f, Stamina.sweatParticle1.transform.localScale.X, 2);
    }

    [Theory]
    [InlineData(0.39f, 1f)]
    [InlineData(0.9f, 0f)]
    public void While_game_time_stands_still_the_sweat_does_not_pile_up_tweens(float stamina, float sweatScale)
    {
        Stamina.slider.value = stamina;
        game.RunFor(0.4f);
        int before = game.World.tweens.activeCount;
        Time.timeScale = 0f;   // as while the sponsored card shows
        // Tweens cannot finish while the time scale is 0, so starting one on every frame would
        // leave hundreds active here. The count may grow by two at most, and the scale must still
        // come out right once time runs again.
        game.Step(600);
        Assert.InRange(game.World.tweens.activeCount, 0, before + 2);
        Time.timeScale = 1f;
        game.RunFor(0.4f);
        Assert.Equal(sweatScale, Stamina.sweatParticle1.transform.localScale.X, 2);
        Assert.Equal(sweatScale, Stamina.sweatParticle2.transform.localScale.X, 2);
    }

    [Fact]
    public void Shaping_fills_both_gauges_and_forty_impacts_fill_them()
    {
        // Putting the weight back to 100 before each impact keeps the blade from finishing, so no
        // tier-up gets in the way. One impact adds 0.025 to a gauge, and 40 of them make 1.
        for (int k = 0; k < 40; k++) { Forge.i = 100f; Forge.SwordBlendShape(); }
        Assert.Equal(1f, UIManager.instance.fruitSceneFillImage.fillAmount);
        Assert.True(UIManager.instance.sliceButton.GetComponent<Button>().interactable);
        Assert.Equal(1f, store.GetFloat("duelloSceneFillImage"));
        Assert.True(UIManager.instance.duelloButton.GetComponent<Button>().interactable);
    }

    [Fact]
    public void Blade_parts_swap_band_by_band_and_a_weight_of_58_skips_a_part()
    {
        var parts = GameManager.instance.currentSword.GetComponent<SwordParts>();
        // Adding one blow's worth first makes the weight land on 90 after the impact, whatever the
        // tuning value is; the same device picks the landing weights below.
        Forge.i = 90f + Tuning.HitBlendShape;      // lands in band 1
        Forge.SwordBlendShape();
        Assert.Equal(1, store.GetInt("bladeSap"));
        Assert.True(parts.Parts[0].activeSelf);

        store.SetInt("bladeSap", 4);
        Forge.i = 58f + Tuning.HitBlendShape;      // exactly 58: no band, nothing changes
        Forge.SwordBlendShape();
        Assert.Equal(4, store.GetInt("bladeSap"));
        Forge.i = 55f + Tuning.HitBlendShape;      // band 6 wants stage 5 but finds 4: no swap, stores 6
        Forge.SwordBlendShape();
        // Storing 6 without a swap lets the following band find the stage it expects, so the blade
        // falls back into step there.
        Assert.Equal(6, store.GetInt("bladeSap"));
    }

    [Fact]
    public void A_weight_landing_on_zero_fills_the_tier_slider_and_shows_the_finished_part()
    {
        // Stage 12 belongs to the last band, so the blade is one blow from done; the finished part
        // comes after the twelve band parts, at index 12.
        store.SetInt("bladeSap", 12);
        Forge.i = Tuning.HitBlendShape;
        Forge.SwordBlendShape();
        Assert.Equal(0f, Forge.i);
        Assert.Equal(1f, UIManager.instance.TopLevelSlider.value);
        Assert.True(GameManager.instance.currentSword.GetComponent<SwordParts>().Parts[12].activeSelf);
    }

    // With a step of 5 + 0.3 one strength level leaves 4.6 after eighteen blows; that remainder used to
    // stall the blade until twelve more strength levels were bought. Now it finishes.
    [Fact]
    public void A_remainder_smaller_than_one_blow_finishes_the_blade_instead_of_stalling()
    {
        store.SetFloat("strengthAmount", 0.3f);
        Forge.hitBlendshapeval = 5f;
        Forge.i = 100f;
        for (int k = 0; k < 18; k++) Forge.SwordBlendShape();
        Assert.Equal(4.6f, Forge.i, 3);
        Forge.SwordBlendShape();
        Assert.Equal(0f, Forge.i);
        Assert.Equal(0f, GameManager.instance.currentSword.GetComponent<SwordParts>().bladeMesh.GetBlendShapeWeight(0));
        Assert.Equal(4.6f, store.GetFloat("blendshape"), 3);   // the finish does not store the weight
    }

    [Fact]
    public void Six_blows_on_a_finished_blade_bring_the_next_tier_with_a_fresh_blank()
    {
        Forge.i = 0f;
        store.SetFloat("blendshape", 0f);
        // Five blows are one short of a tier, which fixes the count at exactly six.
        for (int k = 0; k < 5; k++) Forge.SwordBlendShape();
        Assert.Equal(0, store.GetInt("TopLevelText"));
        Forge.SwordBlendShape();
        Assert.Equal(1, store.GetInt("TopLevelText"));
        Assert.Equal(100f, Forge.i);
        Assert.Equal(100f, store.GetFloat("blendshape"));
        Assert.Equal(0, store.GetInt("bladeSap"));
        Assert.Equal(0f, store.GetFloat("topLevelSliderValue"));
        Assert.Same(GameManager.instance.Swords[1], GameManager.instance.currentSword);
        Assert.True(GameManager.instance.Swords[1].activeSelf);
        Assert.False(GameManager.instance.Swords[0].activeSelf);
        // The sword is swapped within the impact call, but the label is read only after a frame
        // has run.
        game.Step();
        Assert.Equal("LVL 2", UIManager.instance.TopLevelText.text);
    }

    [Fact]
    public void At_the_last_tier_the_sixth_blow_changes_nothing()
    {
        store.SetInt("TopLevelText", 10);
        GameManager.instance.SwordChangeIngame();
        Forge.i = 0f;
        store.SetFloat("blendshape", 0f);
        // Eight blows go two past the six that would raise any earlier tier, so a late or repeated
        // tier-up would be caught as well.
        for (int k = 0; k < 8; k++) Forge.SwordBlendShape();
        Assert.Equal(10, store.GetInt("TopLevelText"));
        Assert.Equal(0f, Forge.i);
    }

    [Fact]
    public void Debug_key_q_buys_a_strength_and_a_stamina_level_every_frame_and_space_starts_regeneration()
    {
        StaminaController.instance.slider.value = 0.5f;
        game.DebugKeysEnabled = true;
        game.Input.KeyPress(Key.Space);
        Assert.True(StaminaController.instance.slider.value > 0.5f);

        // Q acts for as long as it is held: three frames with the key down buy three levels, and
        // the frame after its release adds none.
        game.Input.KeyDown(Key.Q);
        game.Step(3);
        game.Input.KeyUp(Key.Q);
        game.Step();
        Assert.Equal(3, store.GetInt("strengthLevel"));
        Assert.Equal(3, store.GetInt("staminaLevel"));
    }
}

public class ForgeRestoreTests : GameTest
{
    /// <summary>
    /// Handed to the base constructor so that the values are in the store before the game starts,
    /// as they would be after a real restart.
    /// </summary>
    public ForgeRestoreTests() : base(s =>
    {
        s.SetFloat("blendshape", 40f);
        s.SetInt("bladeSap", 5);
        s.SetInt("TopLevelText", 3);
        s.SetFloat("duelloSceneFillImage", 0.5f);
    })
    { }

    [Fact]
    public void A_restart_restores_blade_weight_part_and_tier_and_empties_a_partial_duel_gauge()
    {
        game.RunFor(0.2f);
        var sword = GameManager.instance.currentSword;
        Assert.Same(GameManager.instance.Swords[3], sword);
        var parts = sword.GetComponent<SwordParts>();
        Assert.Equal(40f, parts.bladeMesh.GetBlendShapeWeight(0));
        // Part indexes run one below the stage, so a stored stage of 5 shows Parts[4], and only
        // that one.
        Assert.True(parts.Parts[4].activeSelf);
        Assert.Single(parts.Parts, p => p.activeSelf);
        Assert.Equal(40f, AnimationController.instance.i);
        Assert.Equal(0f, UIManager.instance.duelloSceneFillImage.fillAmount);
        Assert.False(UIManager.instance.duelloButton.GetComponent<Button>().interactable);
        Assert.True(AnimationController.instance.duelButton.GetComponent<Button>().interactable, "blade below half: the showcase button works");
        AnimationController.instance.SwordBlendShape();
        // One impact from empty gives 0.025. Had the seeded 0.5 lived on in the store, this would
        // read 0.525.
        Assert.Equal(0.025f, store.GetFloat("duelloSceneFillImage"), 5);
    }
}
