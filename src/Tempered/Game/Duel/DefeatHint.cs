using Tempered.Services;

namespace Tempered.Game.Duel;

/// <summary>
/// The defeat panel's advice, which names what really decides a fight: the pace of the strikes, and what
/// stamina levels do to them: the nearest level that buys one more strike per bar ("STAMINA LV 8: 6
/// STRIKES PER BAR (NOW 5)"), worked out from the fight's strike cost and its stamina gate, level by level
/// as the forge sells them. A shown defeat also asks the forge to point at its stamina card once.
/// </summary>
public sealed class DefeatHint : Component
{
    public const string PaceKey = "defeat.pace", StaminaKey = "defeat.stamina";

    public LocalizedText pace;
    public LocalizedText stamina;
    /// <summary>Scene value: the stamina saving one level buys in the forge before the late levels.</summary>
    public float stepPerLevel;

    /// <summary>Levels looked ahead for one more strike per bar (the saving per level shrinks from level 6 on).</summary>
    public const int LookAhead = 60;

    /// <summary>The nearest stamina level (as shown) that gives more strikes per bar than today, and those strikes.</summary>
    public int nextLevel { get; private set; }
    public int strikesNow { get; private set; }
    public int strikesNext { get; private set; }

    protected override void OnEnable()
    {
        float saving = Prefs.GetFloat(StoreKeys.StaminaDecreaseAmount);
        int shownLevel = Prefs.GetInt(StoreKeys.StaminaLevel) + 1;
        strikesNow = FightStakes.StrikesPerBar(SwordDuelManager.AttackCost(saving));
        (nextLevel, strikesNext) = FirstLevelWithMoreStrikes(saving, shownLevel, stepPerLevel, strikesNow);
        if (pace != null) pace.Show(PaceKey);
        if (stamina != null) stamina.Show(StaminaKey, nextLevel, strikesNext, strikesNow);
        Prefs.SetInt(StoreKeys.StaminaCardPulse, 1);
    }

    /// <summary>
    /// Buys stamina levels one by one as the forge adds their saving, until a full bar pays for more strikes
    /// than <paramref name="strikes"/>; the next level when none within <see cref="LookAhead"/> does.
    /// </summary>
    public static (int level, int strikes) FirstLevelWithMoreStrikes(float saving, int shownLevel, float stepPerLevel, int strikes)
    {
        float s = saving;
        int level = shownLevel;
        for (int k = 1; k <= LookAhead; k++)
        {
            s = FightStakes.SavingAfterNextLevel(s, level, stepPerLevel);
            level++;
            int n = FightStakes.StrikesPerBar(SwordDuelManager.AttackCost(s));
            if (n > strikes) return (level, n);
        }
        float next = FightStakes.SavingAfterNextLevel(saving, shownLevel, stepPerLevel);
        return (shownLevel + 1, FightStakes.StrikesPerBar(SwordDuelManager.AttackCost(next)));
    }
}
