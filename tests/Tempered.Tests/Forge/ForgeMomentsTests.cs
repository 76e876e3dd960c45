/*
 * Tests the short visual moments of the forge: the tier-up ceremony, the shake of the stamina bar
 * on a refused blow, and the blade showcase. Each test records the resting state, sets the moment
 * off, checks it midway and runs on until it should be over, then compares with what was recorded.
 * Tier-ups are triggered by calling the impact directly, while the refusal tests go through real
 * taps, since it is the tap that gets refused.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Tests.Forge;

/// <summary>The forge's feedback moments: they show, end on their own, and change nothing stored.</summary>
public class ForgeMomentsTests : GameTest
{
    private static AnimationController Forge => AnimationController.instance;
    private static TierUpMoment Moment => TierUpMoment.instance;

    /// <summary>
    /// Leaves the blade finished, then calls the impact itself, so no stamina or clip is involved.
    /// Six blows on a finished blade bring the next tier; the weight is set both in the forge and
    /// in the store, because either one left at its old value would undo the other.
    /// </summary>
    private void FinishBladeAndStrike(int blows)
    {
        Forge.i = 0f;
        store.SetFloat(StoreKeys.Blendshape, 0f);
        game.Step();                                  // the forge shows the stored weight every frame
        for (int k = 0; k < blows; k++) Forge.SwordBlendShape();
    }

    [Fact]
    public void A_tier_up_lifts_the_finished_sword_and_names_the_new_tier_then_clears_away()
    {
        var finished = GameManager.instance.currentSword;
        FinishBladeAndStrike(6);

        Assert.True(Moment.banner.activeSelf);
        Assert.Equal("LVL 2!", Moment.bannerText.text);
        var copy = Moment.rising;
        Assert.NotNull(copy);
        Assert.NotSame(finished, copy);
        Assert.False(finished.activeSelf);           // the real swap happened at once
        // Weight 0 is the finished shape; the sword that has just taken its place is a fresh blank
        // at 100.
        Assert.Equal(0f, copy.GetComponent<SwordParts>().bladeMesh.GetBlendShapeWeight(0));
        float startY = copy.transform.localPosition.Y;

        game.RunFor(0.45f);
        Assert.True(copy.transform.localPosition.Y > startY + 0.4f, "the finished sword rises off the anvil");

        game.RunFor(1.2f);
        // The local is never reassigned, so this can hold only through the type's own == counting
        // a destroyed object as null; Assert.Null would look at the bare reference and fail.
        Assert.True(copy == null, "the copy is gone once the moment is over");
        Assert.False(Moment.banner.activeSelf);
    }

    [Fact]
    public void A_tier_up_stores_exactly_what_it_stores_without_the_ceremony()
    {
        FinishBladeAndStrike(6);
        // Lets the ceremony play, so that a value written by it along the way would show up below.
        game.RunFor(1.5f);
        Assert.Equal(1, store.GetInt(StoreKeys.TopLevelText));
        Assert.Equal(100f, store.GetFloat(StoreKeys.Blendshape));
        Assert.Equal(0, store.GetInt(StoreKeys.BladeSap));
        Assert.Equal(0f, store.GetFloat(StoreKeys.TopLevelSliderValue));
        Assert.Equal(100f, GameManager.instance.currentSword.GetComponent<SwordParts>().bladeMesh.GetBlendShapeWeight(0));
    }

    [Fact]
    public void The_last_tier_has_no_ceremony()
    {
        store.SetInt(StoreKeys.TopLevelText, 10);
        // Brings the current sword into line with the tier just written to the store.
        GameManager.instance.SwordChangeIngame();
        FinishBladeAndStrike(8);
        Assert.False(Moment.banner.activeSelf);
        Assert.Null(Moment.rising);
    }

    [Fact]
    public void A_blow_refused_for_stamina_shakes_the_stamina_bar_and_it_settles_back()
    {
        var cue = RefusedBlowCue.instance;
        var home = cue.bar.anchoredPosition;
        var colour = cue.fill.color;
        StaminaController.instance.slider.value = 0.1f;

        TapForge();
        Assert.True(cue.playing);
        game.Step(3);
        Assert.NotEqual(home, cue.bar.anchoredPosition);

        game.RunFor(0.6f);
        Assert.False(cue.playing);
        // Compared exactly: a bar that settled even slightly off would drift further with every
        // refused blow.
        Assert.Equal(home, cue.bar.anchoredPosition);
        Assert.Equal(colour, cue.fill.color);
        Assert.Equal(0, store.GetInt(StoreKeys.Money));
    }

    [Fact]
    public void A_tired_tap_on_a_button_is_not_a_refused_blow()
    {
        // Stamina is too low for a blow, so it is only the button under the tap that keeps the cue
        // from playing.
        StaminaController.instance.slider.value = 0.1f;
        var card = UIManager.instance.incomeButton;
        game.Click(card);
        Assert.False(RefusedBlowCue.instance.playing);
    }

    [Fact]
    public void A_blow_with_stamina_gives_no_refusal_cue()
    {
        TapForge();
        Assert.False(RefusedBlowCue.instance.playing);
    }

    [Fact]
    public void The_showcase_moves_in_turns_the_sword_and_returns_the_camera_and_sword_to_rest()
    {
        var showcase = Object.FindObjectOfType<BladeShowcase>();
        var rig = showcase.cameraRig;
        var rigHome = rig.localPosition;
        var sword = GameManager.instance.currentSword.transform;
        var swordHome = sword.localPosition;
        var swordTurn = sword.localRotation;

        showcase.Show();
        Assert.True(showcase.showing);
        game.RunFor(0.5f);
        Assert.True(Vector3.Distance(rig.localPosition, showcase.closePosition) < 0.05f, "the camera is in close");
        Assert.True(sword.localPosition.Y > swordHome.Y + 0.2f, "the sword is lifted");
        showcase.Show();                              // a second press while showing is ignored

        game.RunUntil(() => !showcase.showing, 4f);
        // The second press came while the sword was lifted; had it taken that pose as the rest
        // position, these checks would fail.
        Assert.True(Vector3.Distance(rig.localPosition, rigHome) < 1e-3f);
        Assert.True(Vector3.Distance(sword.localPosition, swordHome) < 1e-3f);
        // A quaternion and its negative describe the same turn, so the sign of the dot product is
        // dropped; a value near 1 means equal rotations.
        Assert.True(MathF.Abs(Quaternion.Dot(sword.localRotation, swordTurn)) > 0.9999f);
    }
}
