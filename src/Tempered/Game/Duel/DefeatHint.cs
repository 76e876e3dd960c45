using Tempered.Services;

namespace Tempered.Game.Duel;

/// <summary>
/// The defeat panel's advice, which names what really decides a fight: the pace of the strikes, and what
/// the next stamina level does to them ("STAMINA LV 8: 6 STRIKES PER BAR"), worked out from the fight's
/// strike cost and its stamina gate. A shown defeat also asks the forge to point at its stamina card once.
/// </summary>
public sealed class DefeatHint : Component
{
    public const string PaceKey = "defeat.pace", StaminaKey = "defeat.stamina";

    public LocalizedText pace;
    public LocalizedText stamina;
    /// <summary>Scene value: the stamina saving one level buys in the forge before the late levels.</summary>
    public float stepPerLevel;

    public int nextLevel { get; private set; }
    public int strikesNow { get; private set; }
    public int strikesNext { get; private set; }

    protected override void OnEnable()
    {
        float saving = Prefs.GetFloat(StoreKeys.StaminaDecreaseAmount);
        int shownLevel = Prefs.GetInt(StoreKeys.StaminaLevel) + 1;
        nextLevel = shownLevel + 1;
        strikesNow = FightStakes.StrikesPerBar(SwordDuelManager.AttackCost(saving));
        strikesNext = FightStakes.StrikesPerBar(SwordDuelManager.AttackCost(FightStakes.SavingAfterNextLevel(saving, shownLevel, stepPerLevel)));
        if (pace != null) pace.Show(PaceKey);
        if (stamina != null) stamina.Show(StaminaKey, nextLevel, strikesNext, strikesNow);
        Prefs.SetInt(StoreKeys.StaminaCardPulse, 1);
    }
}
