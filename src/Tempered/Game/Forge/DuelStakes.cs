using Tempered.Services;

namespace Tempered.Game.Forge;

/// <summary>
/// The duel panel's stakes: how many landed hits each side will need in the sword fight, worked out with
/// the fight's own rules from the level it will be fought at and "isBotStronger" as the race will leave
/// it; a boss level's badge with its hit count. Where the panel colours the player's numbers as better,
/// the line says plainly that the fight still asks for more hits than the rival needs.
/// </summary>
public sealed class DuelStakes : Component
{
    public const string HitsKey = "stakes.hits", LeadKey = "stakes.lead", BossKey = "stakes.boss";

    public LocalizedText stakesText;
    public GameObject bossBadge;
    public LocalizedText bossText;
    /// <summary>Scene value of the fight: the opponent's hit count before the level adjusts it.</summary>
    public float sceneHitCount;

    public int playerHits { get; private set; }
    public int rivalHits { get; private set; }
    public bool boss { get; private set; }
    /// <summary>Whether the panel shows one of the player's numbers as better than the rival's.</summary>
    public bool playerLooksBetter { get; private set; }

    private (int level, int stronger, bool lead) _shown = (-1, -1, false);

    protected override void OnEnable() => Refresh(force: true);

    protected override void Update() => Refresh(force: false);

    private void Refresh(bool force)
    {
        var gm = GameManager.instance;
        // The fight creates a missing level counter as 1 before it sets the opponent up.
        int level = Prefs.HasKey(StoreKeys.LevelCounter) ? Prefs.GetInt(StoreKeys.LevelCounter) : 1;
        int stronger = FightStakes.AfterRace(Prefs.GetInt(StoreKeys.IsBotStronger));
        bool lead = gm != null && (gm.strengthLevel > Prefs.GetInt(StoreKeys.StrBot) || gm.staminaLevel > Prefs.GetInt(StoreKeys.StaBot));
        if (!force && _shown == (level, stronger, lead)) return;
        _shown = (level, stronger, lead);

        boss = FightStakes.IsBoss(level);
        (playerHits, rivalHits) = FightStakes.HitsNeeded(FightStakes.HitCount(level, sceneHitCount), stronger);
        playerLooksBetter = lead;
        if (stakesText != null) stakesText.Show(lead && playerHits > rivalHits ? LeadKey : HitsKey, playerHits, rivalHits);
        if (bossBadge != null) bossBadge.SetActive(boss);
        if (bossText != null && boss) bossText.Show(BossKey, playerHits);
    }
}
