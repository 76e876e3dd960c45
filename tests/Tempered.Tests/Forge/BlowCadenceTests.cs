using Tempered.Engine;
using Tempered.Scenes;

namespace Tempered.Tests.Forge;

/// <summary>Every blow lands, however fast the player taps and whatever the machine's frame rate.</summary>
public class BlowCadenceTests : GameTest
{
    private static AnimationController Forge => AnimationController.instance;
    private static StaminaController Stamina => StaminaController.instance;

    /// <summary>Hears the hit clips' impact events beside the forge, which receives the same calls.</summary>
    public sealed class ImpactTally : Component
    {
        public int shapes, sparkles;
        public void SwordBlendShape() => shapes++;
        public void Sparkle1() => sparkles++;
        public void Sparkle2() => sparkles++;
        public void Sparkle3() => sparkles++;
    }

    private ImpactTally Listen() => Forge.gameObject.AddComponent<ImpactTally>();

    /// <summary>Taps the forge <paramref name="blows"/> times, <paramref name="apart"/> seconds apart, then lets the last blow finish.</summary>
    private int TapEvery(float apart, int blows, bool freeStamina)
    {
        int accepted = 0;
        float start = game.Time;
        for (int k = 0; k < blows; k++)
        {
            game.RunUntil(() => game.Time - start >= k * apart - 1e-4f, 2f);
            if (freeStamina) Stamina.slider.value = 1f;
            int money = store.GetInt("money");
            game.Input.PointerDown(ForgePoint.X, ForgePoint.Y);
            game.Step();
            game.Input.PointerUp();
            if (store.GetInt("money") > money) accepted++;
        }
        game.RunFor(1f);
        return accepted;
    }

    [Theory]
    [InlineData(30f, 0.10f)]
    [InlineData(30f, 0.125f)]
    [InlineData(30f, 0.20f)]
    [InlineData(30f, 0.33f)]
    [InlineData(60f, 0.10f)]
    [InlineData(60f, 0.125f)]
    [InlineData(60f, 0.15f)]
    [InlineData(60f, 0.20f)]
    [InlineData(60f, 0.33f)]
    [InlineData(144f, 0.10f)]
    [InlineData(144f, 0.15f)]
    [InlineData(144f, 0.20f)]
    [InlineData(144f, 0.33f)]
    public void Each_blow_shapes_once_at_any_tapping_speed_and_frame_rate(float fps, float apart)
    {
        game.FrameTime = 1f / fps;
        store.SetFloat("StaminaDecreaseAmount", 1f);          // a blow costs 0.01; the bar is refilled before each
        game.Step();
        var tally = Listen();

        int blows = TapEvery(apart, 30, freeStamina: true);

        Assert.Equal(30, blows);
        Assert.Equal(blows, tally.shapes);
        Assert.Equal(blows, tally.sparkles);
        // Thirty blows of 5 finish the 100 blank after twenty; the other ten strike the finished blade, the sixth
        // of which brings the next tier, whose fresh blank the last four thin.
        Assert.Equal(1, store.GetInt("TopLevelText"));
        Assert.Equal(100f - 4 * Tuning.HitBlendShape, store.GetFloat("blendshape"), 3);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void The_blow_that_tires_the_smith_still_shapes(float fps)
    {
        game.FrameTime = 1f / fps;
        game.Step();
        var tally = Listen();
        Stamina.slider.value = 0.9f;                         // 0.7, 0.5, 0.3, then 0.1: the fourth blow tires

        int blows = TapEvery(0.25f, 4, freeStamina: false);

        Assert.Equal(4, blows);
        Assert.True(Stamina.slider.value < Stamina.StaminaDecreaseAmount);
        Assert.Equal(4, tally.shapes);
        Assert.Equal(100f - 4 * Tuning.HitBlendShape, store.GetFloat("blendshape"), 3);
    }

    [Fact]
    public void A_blow_on_the_finished_blade_runs_the_finish_even_when_the_next_follows_at_once()
    {
        store.SetFloat("blendshape", 3f);                   // less than one blow left
        store.SetInt("bladeSap", 12);
        Restart();
        store.SetFloat("StaminaDecreaseAmount", 1f);
        game.Step();
        var tally = Listen();

        int blows = TapEvery(0.1f, 3, freeStamina: true);

        Assert.Equal(3, blows);
        Assert.Equal(3, tally.shapes);
        Assert.Equal(0f, Forge.i);
        Assert.Equal(2, Forge.x);                           // the finishing blow, then two on the finished blade
    }

    [Fact]
    public void At_the_last_tier_blows_on_the_finished_blade_fill_the_slice_gauge_and_open_the_slice_button()
    {
        store.SetInt("TopLevelText", AnimationController.LastTier);
        store.SetFloat("blendshape", 0f);
        store.SetInt("bladeSap", 12);
        store.SetFloat("duelloSceneFillImage", 0.5f);
        Restart();
        store.SetFloat("StaminaDecreaseAmount", 1f);
        game.Step();
        var ui = UIManager.instance;
        var slice = ui.sliceButton.GetComponent<Button>();
        float sliceFill = ui.fruitSceneFillImage.fillAmount, duelFill = ui.duelloSceneFillImage.fillAmount;
        Assert.False(slice.interactable);

        TapEvery(0.25f, 2, freeStamina: true);
        Assert.Equal(sliceFill + 2 * AnimationController.GaugeStep, ui.fruitSceneFillImage.fillAmount, 4);

        int left = (int)MathF.Round((1f - ui.fruitSceneFillImage.fillAmount) / AnimationController.GaugeStep);
        TapEvery(0.25f, left, freeStamina: true);
        Assert.Equal(1f, ui.fruitSceneFillImage.fillAmount);
        Assert.True(slice.interactable);
        // Only the slice gauge: the duel gauge, the blade and the tier stay as they were.
        Assert.Equal(duelFill, ui.duelloSceneFillImage.fillAmount);
        Assert.Equal(0.5f, store.GetFloat("duelloSceneFillImage"));
        Assert.Equal(0f, store.GetFloat("blendshape"));
        Assert.Equal(0f, Forge.i);
        Assert.Equal(AnimationController.LastTier, store.GetInt("TopLevelText"));
    }
}
