using Tempered.Engine;
using Tempered.Scenes;

namespace Tempered.Tests.Economy;

/// <summary>
/// Earned money stops at the largest balance instead of wrapping into debt, while prices keep subtracting
/// as every stored sum does.
/// </summary>
public class EarnedMoneyTests : GameTest
{
    [Theory]
    [InlineData(10, 10 + Tuning.EarnPerHit)]
    [InlineData(int.MaxValue - Tuning.EarnPerHit, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_forge_blow_pays_up_to_the_largest_balance(int before, int after)
    {
        store.SetInt(StoreKeys.Money, before);
        TapForge();
        Assert.True(AnimationController.instance.comboHit, "the tap struck");
        Assert.Equal(after, store.GetInt(StoreKeys.Money));
    }

    [Fact]
    public void The_debug_money_key_stops_at_the_largest_balance()
    {
        store.SetInt(StoreKeys.Money, int.MaxValue - 150);
        game.DebugKeysEnabled = true;
        game.Input.KeyDown(Key.Space);
        game.Step(3);
        game.Input.KeyUp(Key.Space);
        game.Step();
        Assert.Equal(int.MaxValue, store.GetInt(StoreKeys.Money));
    }

    [Fact]
    public void A_rich_player_still_pays_full_prices()
    {
        store.SetInt(StoreKeys.Money, int.MaxValue);
        game.Step();
        GameManager.instance.IncomeMoneyLevel();
        Assert.Equal(int.MaxValue - 50, store.GetInt(StoreKeys.Money));
    }

    // A NaN or an infinity in the stamina saving made the blow's cost NaN or infinite, and the forge never
    // struck again; such a value reads as no saving at all.
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.PositiveInfinity)]
    public void A_non_finite_stamina_saving_reads_as_none_and_the_forge_still_strikes(float stored)
    {
        store.SetFloat(StoreKeys.StaminaDecreaseAmount, stored);
        game.Step();
        float before = StaminaController.instance.slider.value;
        TapForge();
        Assert.True(AnimationController.instance.comboHit, "the tap struck");
        Assert.Equal(Tuning.EarnPerHit, store.GetInt(StoreKeys.Money));
        Assert.Equal(before - 0.2f, StaminaController.instance.slider.value, 4);
    }
}
