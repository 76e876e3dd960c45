using Tempered.Engine;

namespace Tempered.Game.Duel;

/// <summary>Shows the boss marks of the opponent's health panel (crown, title) on every fifth level.</summary>
public sealed class BossBadge : Component
{
    public GameObject bossMarks;
    public GameObject rivalMarks;

    protected override void Start()
    {
        bool boss = Prefs.GetInt(StoreKeys.LevelCounter) % 5 == 0;
        if (bossMarks != null) bossMarks.SetActive(boss);
        if (rivalMarks != null) rivalMarks.SetActive(!boss);
    }
}
