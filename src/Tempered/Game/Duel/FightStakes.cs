namespace Tempered.Game.Duel;

/// <summary>
/// What a sword fight asks of each side, worked out with the fight's own rules: the opponent's hit count
/// for a level, the blow sizes that "isBotStronger" picks, the lethality probe that turns the last blow
/// into the finishing move, and the stamina gate on the player's strikes. The duel panel, the fight's
/// start and the defeat panel all read their numbers from here, so no screen can promise another fight
/// than the one that is played.
/// </summary>
public static class FightStakes
{
    /// <summary>Whether a level is a boss level (every fifth; the model lists' fifth entry).</summary>
    public static bool IsBoss(int levelCounter) => levelCounter % 5 == 0;

    /// <summary>The opponent's hit count g on a level, from the scene's hit count, as the set-up adjusts it.</summary>
    public static float HitCount(int levelCounter, float sceneHitCount)
    {
        float g = sceneHitCount;
        if (levelCounter == 1) g = AIController.FirstLevelHits;
        if (IsBoss(levelCounter)) g += AIController.BossExtraHits;
        return g;
    }

    /// <summary>
    /// "isBotStronger" as the fruit race leaves it for the fight: a 0 becomes 1 won or lost, a 1 stays 1,
    /// any other value is left alone.
    /// </summary>
    public static int AfterRace(int isBotStronger) => isBotStronger == 0 ? 1 : isBotStronger;

    /// <summary>The share of the opponent's bar one of the player's blows takes.</summary>
    public static float PlayerBlow(float g, int isBotStronger) => isBotStronger != 0 ? 1f / (2f * g) : 1f / g;

    /// <summary>The share of the player's bar one of the opponent's strikes takes.</summary>
    public static float RivalBlow(float g, int isBotStronger) => isBotStronger != 0 ? 1f / g : 1f / (1.1f * g);

    /// <summary>
    /// Landed blows that empty a full bar, the finishing one included: every blow before it lands in full,
    /// and the one whose probe reads empty becomes the finishing move. Counted in the bar's own float steps.
    /// </summary>
    public static int BlowsToEmpty(float blow)
    {
        if (!(blow > 0f)) return int.MaxValue;
        float bar = 1f;
        int n = 1;
        while (!FighterClips.Empties(bar, blow) && n < 100_000)
        {
            bar = Math.Clamp(bar - blow, 0f, 1f);
            n++;
        }
        return n;
    }

    /// <summary>Landed strikes the player needs, and the rival needs, on a level with a stored "isBotStronger" as the fight reads it.</summary>
    public static (int player, int rival) HitsNeeded(float g, int isBotStronger) =>
        (BlowsToEmpty(PlayerBlow(g, isBotStronger)), BlowsToEmpty(RivalBlow(g, isBotStronger)));

    /// <summary>
    /// Strikes a full stamina bar pays for at a strike cost: a strike is accepted while the bar is above the
    /// cost (or the cost is negative), and each one takes the cost off.
    /// </summary>
    public static int StrikesPerBar(float cost)
    {
        if (cost < 0f || cost == 0f) return int.MaxValue;
        float bar = 1f;
        int n = 0;
        while (bar > cost && n < 100_000)
        {
            bar = Math.Clamp(bar - cost, 0f, 1f);
            n++;
        }
        return n;
    }

    /// <summary>
    /// The stored stamina saving after one more stamina level: the forge adds its per-level step, a smaller
    /// one from displayed level 6 on.
    /// </summary>
    public static float SavingAfterNextLevel(float saving, int displayedStaminaLevel, float stepPerLevel) =>
        saving + (displayedStaminaLevel >= 6 ? GameManager.LateStaminaStep : stepPerLevel);
}
