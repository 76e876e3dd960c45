using Tempered.Services;
using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>The result card of a slicing run: the run's money and slices, filled in when it appears.</summary>
public sealed class RunSummary : Component
{
    public Text moneyText;
    public Text sliceText;
    /// <summary>The card that pops in (the dim behind it stays put).</summary>
    public Transform card;

    protected override void OnEnable()
    {
        var input = InputController.instance;
        if (input == null) return;
        if (moneyText != null) moneyText.text = I18nManager.Tr("money.amount", "amount", I18nManager.Number(input.totalMoney));
        LocalizedText.Show(sliceText, "slicing.slices", "count", I18nManager.Number(input.totalSlice));
        var t = card != null ? card : transform;
        t.localScale = new System.Numerics.Vector3(0.6f);
        t.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
    }
}
