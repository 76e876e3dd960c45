using Tempered.Engine;
using Tempered.Services;

namespace Tempered.Game.Forge;

/// <summary>
/// An upgrade card's own words: one short line on what its track does, and, while the card offers its level
/// FREE, the price of the paid level under the ribbon. After a lost fight the stamina card pulses once
/// (the defeat panel named it as the lever).
/// </summary>
public sealed class UpgradeCardLines : Component
{
    public const string IncomeKey = "card.income", StrengthKey = "card.strength", StaminaKey = "card.stamina", OrPriceKey = "card.orPrice";

    /// <summary>Which track the card buys: <see cref="UpgradeTrack.Income"/>, <see cref="UpgradeTrack.Strength"/> or <see cref="UpgradeTrack.Stamina"/>.</summary>
    public UpgradeTrack track;
    public LocalizedText what;
    /// <summary>Under the FREE ribbon (a child of it, so it shows with it): the paid level's price.</summary>
    public LocalizedText orPrice;
    /// <summary>Whether this card pulses once after a lost fight.</summary>
    public bool pulseAfterLoss;

    private int _shownPrice = int.MinValue, _shownGain = int.MinValue;

    /// <summary>Whether this card's pulse after a loss has played in this scene.</summary>
    public bool pulsed { get; private set; }

    protected override void Start()
    {
        if (pulseAfterLoss && Prefs.GetInt(StoreKeys.StaminaCardPulse) == 1)
        {
            Prefs.SetInt(StoreKeys.StaminaCardPulse, 0);
            pulsed = true;
            StartRoutine(Pulse());
        }
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null || track == null) return;
        if (what != null)
        {
            int gain = track == UpgradeTrack.Income ? gm.howmuchMoneyWillIncrease : 0;
            if (gain != _shownGain)
            {
                _shownGain = gain;
                if (track == UpgradeTrack.Income) what.Show(IncomeKey, gain);
                else what.Show(track == UpgradeTrack.Strength ? StrengthKey : StaminaKey);
            }
        }
        if (orPrice != null && orPrice.gameObject.activeInHierarchy)
        {
            int price = track.price(gm);
            if (price != _shownPrice)
            {
                _shownPrice = price;
                orPrice.Show(OrPriceKey, price);
            }
        }
    }

    /// <summary>Swells and settles twice, on top of the card's resting scale.</summary>
    private IEnumerator<Wait> Pulse()
    {
        var t = transform;
        var rest = t.localScale;
        for (int i = 0; i < 2; i++)
        {
            t.ScaleTo(rest * 1.14f, 0.18f).SetEase(Ease.OutQuad);
            yield return Wait.RealSeconds(0.2f);
            t.ScaleTo(rest, 0.25f).SetEase(Ease.OutBack);
            yield return Wait.RealSeconds(0.3f);
        }
    }
}
