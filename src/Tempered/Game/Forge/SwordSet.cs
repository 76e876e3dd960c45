using Tempered.Engine;

namespace Tempered.Game.Forge;

/// <summary>
/// The eleven sword models of a scene, one per tier, of which one is shown: the swap that the forge's
/// manager, its idle loop and the blades of the fruit and duel scenes all make.
/// </summary>
public static class SwordSet
{
    /// <summary>Hides every sword of the set.</summary>
    public static void HideAll(List<GameObject> swords)
    {
        foreach (var s in swords) if (s != null) s.SetActive(false);
    }

    /// <summary>The entry for the stored tier; false when the tier has no entry in the set.</summary>
    public static bool TryStoredTier(List<GameObject> swords, out GameObject sword)
    {
        int tier = Prefs.GetInt(StoreKeys.TopLevelText);
        bool inRange = tier >= 0 && tier < swords.Count;
        sword = inRange ? swords[tier] : null;
        return inRange;
    }
}
