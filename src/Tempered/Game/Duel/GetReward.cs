namespace Tempered.Game.Duel;

/// <summary>The win panel's multiplier selector: each option sets the reward multiplier of the fight's screen.</summary>
public sealed class GetReward : Component
{
    public void Double() => Set(2);
    public void Triple() => Set(3);
    public void Fifth() => Set(5);

    private static void Set(int multiplier)
    {
        var ui = DuelUIManager.instance;
        if (ui != null) ui.rewardWinIntMultiplier = multiplier;
    }
}
