using Tempered.Engine;
using Tempered.Services;

namespace Tempered.Game.Duel;

/// <summary>
/// Dresses the player's fighter for the fight: the sword forged in training (tier, blade part, blade weight)
/// and the strength look of the hammer level. Shows the duel scene's shop items for the "Shop" variant,
/// keeps the player's attack cost in step with the stamina upgrades, and runs the connectivity check.
/// </summary>
public sealed class SwordDuelManager : Component
{
    public List<GameObject> Swords = new();
    public GameObject currentSword;
    public GameObject strengthBlendObject;
    public GameObject[] duelloshopItems = Array.Empty<GameObject>();

    /// <summary>The A/B variant that shows the shop items by their stored flags.</summary>
    public const string ShopSample = "Shop";
    /// <summary>Attack cost with no stamina upgrade, and its floor.</summary>
    public const float BaseCost = 0.2f, CostFloor = 0.01f;

    private bool _enabledOnce;

    protected override void Awake()
    {
        foreach (var s in Swords) if (s != null) s.SetActive(false);
        int tier = Prefs.GetInt(StoreKeys.TopLevelText);
        if (tier >= 0 && tier < Swords.Count && Swords[tier] != null)
        {
            currentSword = Swords[tier];
            currentSword.SetActive(true);
        }
    }

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        Delay();
        var hub = OrvikManager.instance;
        if (hub != null && hub.abTestingManager != null && hub.abTestingManager.IsPlayerSample(ShopSample))
            foreach (var item in duelloshopItems)
                if (item != null) item.SetActive(Prefs.GetInt(item.name) != 0);
    }

    /// <summary>Restores the blade part of the stored stage and the body's strength look.</summary>
    public void Delay()
    {
        if (Prefs.HasKey(StoreKeys.BladeSap) && currentSword != null)
        {
            var parts = currentSword.GetComponent<SwordParts>();
            if (parts != null) parts.RestoreStage(Prefs.GetInt(StoreKeys.BladeSap));
        }
        var body = strengthBlendObject != null ? strengthBlendObject.GetComponent<SkinnedMesh>() : null;
        if (body == null) return;
        if (!Prefs.HasKey(StoreKeys.HammerIndex)) { body.SetBlendShapeWeight(1, 0f); return; }
        if (GameManager.HammerWeightForStage(Prefs.GetInt(StoreKeys.HammerIndex)) is float w) body.SetBlendShapeWeight(1, w);
    }

    /// <summary>The player's attack cost for a stored stamina saving: 0.2 − 0.5 × saving, 0.01 once that is negative.</summary>
    public static float AttackCost(float staminaSaving)
    {
        float cost = BaseCost - 0.5f * staminaSaving;
        return cost < 0f ? CostFloor : cost;
    }

    protected override void Update()
    {
        var hub = OrvikManager.instance;
        if (hub != null && hub.noInternetManager != null) hub.noInternetManager.CheckInternet();

        if (Prefs.HasKey(StoreKeys.Blendshape) && currentSword != null)
        {
            var parts = currentSword.GetComponent<SwordParts>();
            var blade = parts != null ? parts.bladeMesh : null;
            if (blade != null) blade.SetBlendShapeWeight(0, Prefs.GetFloat(StoreKeys.Blendshape));
        }

        var bars = DuelStaminaController.instance;
        if (bars != null) bars.StaminaDecreaseAmount = AttackCost(Prefs.GetFloat(StoreKeys.StaminaDecreaseAmount));
    }
}
