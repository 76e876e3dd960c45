using Tempered.Engine;

namespace Tempered.Game.Forge;

/// <summary>
/// A mirror of the player's forged sword and hammer on its own set of models, re-applied every frame
/// from the store (tier, blade weight, blade part, hammer stage).
/// </summary>
public sealed class SwordIdle : Component
{
    public List<GameObject> Swords = new();
    public GameObject currentSword;
    public GameObject strengthBlendObject;

    protected override void Update()
    {
        int tier = Prefs.GetInt(StoreKeys.TopLevelText);
        for (int k = 0; k < Swords.Count; k++)
        {
            var s = Swords[k];
            if (s != null && k != tier && s.activeSelf) s.SetActive(false);
        }
        if (tier < 0 || tier >= Swords.Count) return;
        currentSword = Swords[tier];
        if (currentSword == null) return;
        currentSword.SetActive(true);

        var parts = currentSword.GetComponent<SwordParts>();
        if (Prefs.HasKey(StoreKeys.Blendshape) && parts != null) parts.SetBladeWeight(Prefs.GetFloat(StoreKeys.Blendshape));
        if (Prefs.HasKey(StoreKeys.BladeSap) && parts != null) parts.RestoreStage(Prefs.GetInt(StoreKeys.BladeSap));

        var hammer = strengthBlendObject != null ? strengthBlendObject.GetComponentInChildren<SkinnedMesh>(true) : null;
        if (hammer != null)
        {
            if (!Prefs.HasKey(StoreKeys.HammerIndex)) hammer.SetBlendShapeWeight(1, 0f);
            else if (GameManager.HammerWeightForStage(Prefs.GetInt(StoreKeys.HammerIndex)) is float w) hammer.SetBlendShapeWeight(1, w);
        }
    }
}
