namespace Tempered.Game.Forge;

/// <summary>Marks the tier badge "MAX" once the sword has reached the last tier, where forging on adds no tier.</summary>
public sealed class TierMaxTag : Component
{
    public GameObject badge;
    /// <summary>The last sword tier (stored "TopLevelText").</summary>
    public int lastTier = 10;

    protected override void Update()
    {
        bool max = Prefs.GetInt(StoreKeys.TopLevelText) >= lastTier;
        if (badge != null && badge.activeSelf != max) badge.SetActive(max);
    }
}
