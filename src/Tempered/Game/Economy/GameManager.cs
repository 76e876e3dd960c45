using System.Numerics;
using Tempered.Content;
using Tempered.Engine;
using Tempered.Services;

namespace Tempered.Game.Economy;

/// <summary>
/// The training scene's economy: rebuilds money, prices, levels and per-hit values from the progress
/// store every frame, performs paid and rewarded upgrade purchases, and shows the sword of the stored
/// tier and the hammer of the strength stage. The store is the truth; these fields are caches.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager instance;

    public List<GameObject> Swords = new();
    public GameObject currentSword;
    public int money;
    public int increaseMoney;
    public int incomeMoney;
    public int strengthMoney;
    public int staminaMoney;
    public int incomeLevel;
    public int strengthLevel;
    public int staminaLevel;
    public GameObject SparkParticle1, SmokeParticle1, SparkParticle2, SmokeParticle2, SparkParticle3, SmokeParticle3;
    public GameObject SmokePoofParticle;
    public GameObject ShinyWallParticle;
    public float TopSliderIncreaseValue;
    /// <summary>
    /// Base pay of a hit. Update adds the stored IncreaseMoney sum to it, so a base of 5 with 3
    /// stored pays 8.
    /// </summary>
    public int howmuchThePlayerWillEarnWhenHit;
    public int howmuchMoneyWillIncrease;
    /// <summary>
    /// Step a paid purchase adds to the track's stored price sum; rewarded levels leave that sum
    /// alone.
    /// </summary>
    public int howmuchUpgradeMoneyWillIncrease;
    public float howmuchStrengthAmountWillIncrease;
    /// <summary>
    /// Stamina saving added per bought level. Update overrides it with 0.005 from shown level 6 on.
    /// </summary>
    public float howmuchStaminaAmountWillIncrease;
    public GameObject auraParticle;
    public GameObject strengthBlendObject;
    public List<GameObject> hammerList = new();
    public GameObject player;
    public Sprite incomeFree, incomeNormal, strengthFree, strengthNormal, staminaFree, staminaNormal;

    /// <summary>Price every track starts at: stored price sums are shown this much higher.</summary>
    public const int BasePrice = 50;
    /// <summary>The stamina saving a level adds from displayed stamina level 6 on.</summary>
    public const float LateStaminaStep = 0.005f;

    /// <summary>The stored strength level S (after a purchase) at which each hammer stage is reached, stage by stage.</summary>
    private static readonly int[] HammerMilestoneLevels = { 4, 9, 14, 19, 24 };

    protected override void Awake()
    {
        instance = this;
        // Shown levels are the stored ones plus 1. They are loaded here because the first Update
        // tests staminaLevel before it refreshes it.
        strengthLevel = Prefs.GetInt(StoreKeys.StrengthLevel) + 1;
        staminaLevel = Prefs.GetInt(StoreKeys.StaminaLevel) + 1;
        // The player's win in the duel sets the time scale to 0.4 and FightExit loads this scene
        // without restoring it, so normal speed is set here.
        Time.timeScale = 1f;
        Prefs.SetInt(StoreKeys.HandSliceTutorial, 1);
    }

    // A second copy that destroys itself must not clear the live one.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        var ui = UIManager.instance;
        if (!Prefs.HasKey(StoreKeys.DuelloSceneFillImage) && ui != null && ui.duelloSceneFillImage != null)
            ui.duelloSceneFillImage.fillAmount = 0f;

        SwordChangeIngame();
        ShowHammer(Prefs.GetInt(StoreKeys.HammerIndex));

        var growth = HammerGrowthMesh();
        if (growth != null)
        {
            // The key test separates "no stage reached yet" (weight 0) from stage 0, which already
            // has weight 20.
            if (!Prefs.HasKey(StoreKeys.HammerIndex)) growth.SetBlendShapeWeight(1, 0f);
            else if (HammerWeightForStage(Prefs.GetInt(StoreKeys.HammerIndex)) is float w) growth.SetBlendShapeWeight(1, w);
        }
    }

    /// <summary>The hammer growth weight a stored stage shows; null for a stage outside 0..4 (left as it is).</summary>
    public static float? HammerWeightForStage(int stage) => stage >= 0 && stage < HammerMilestoneLevels.Length ? 20f * (stage + 1) : null;

    /// <summary>The stage a growth weight stands for (the nearest, held to the stages there are).</summary>
    public static int HammerStageForWeight(float weight) => Math.Clamp((int)MathF.Round(weight / 20f) - 1, 0, HammerMilestoneLevels.Length - 1);

    protected override void Update()
    {
        var hub = OrvikManager.instance;
        if (hub != null && hub.noInternetManager != null) hub.noInternetManager.CheckInternet();

        if (staminaLevel >= 6) howmuchStaminaAmountWillIncrease = LateStaminaStep;

        money = Prefs.GetInt(StoreKeys.Money);
        increaseMoney = Prefs.GetInt(StoreKeys.IncreaseMoney) + howmuchThePlayerWillEarnWhenHit;
        for (int k = 0; k < UpgradeTrack.All.Count; k++) // no enumerator: this runs every frame
        {
            var track = UpgradeTrack.All[k];
            track.setPrice(this, Prefs.GetInt(track.priceKey) + BasePrice);
            track.setLevel(this, Prefs.GetInt(track.levelKey) + 1);
        }
        TopSliderIncreaseValue = Prefs.GetFloat(StoreKeys.ToplevelSliderIncreaseVal) + 0.002f;

        var stamina = StaminaController.instance;
        if (stamina != null) stamina.StaminaDecreaseAmount = HitCost(Prefs.GetFloat(StoreKeys.StaminaDecreaseAmount));

        if (DebugKeys.GetKey(Key.Space)) Wallet.Earn(100);
    }

    /// <summary>Stamina a hit costs for a stored saving: 0.2 − saving, or 0.01 once the saving passes 0.2.</summary>
    public static float HitCost(float staminaSaving)
    {
        // A saving of 0.05 leaves a cost of 0.15; a saving of 0.25 would give -0.05, so 0.01 is
        // returned and the cost is never negative.
        float d = 0.2f - staminaSaving;
        return d < 0f ? 0.01f : d;
    }

    // ------------------------------------------------------------------ purchases

    public void IncomeMoneyLevel() => Buy(UpgradeTrack.Income);
    public void StrengthMoneyLevel() => Buy(UpgradeTrack.Strength);
    public void StaminaMoneyLevel() => Buy(UpgradeTrack.Stamina);
    public void IncomeMoneyLevelRewarded() => BuyRewarded(UpgradeTrack.Income);
    public void StrengthMoneyLevelRewarded() => BuyRewarded(UpgradeTrack.Strength);
    public void StaminaMoneyLevelRewarded() => BuyRewarded(UpgradeTrack.Stamina);

    /// <summary>
    /// Compares the fields of the last Update, not the store. Buy makes no such test itself, so the
    /// caller has to ask first.
    /// </summary>
    public bool EnoughMoneyforIncome() => money >= incomeMoney;
    public bool EnoughMoneyforStrength() => money >= strengthMoney;
    public bool EnoughMoneyforStamina() => money >= staminaMoney;

    public void IncreaseMoney() => Wallet.Earn(increaseMoney);

    /// <summary>Buys a level of <paramref name="t"/> with money: pays the price and raises the next price.</summary>
    public void Buy(UpgradeTrack t)
    {
        ButtonFeedback(t);
        Prefs.SetInt(StoreKeys.Money, Prefs.GetInt(StoreKeys.Money) - t.price(this));
        t.gain(this);
        Prefs.SetInt(t.priceKey, Prefs.GetInt(t.priceKey) + howmuchUpgradeMoneyWillIncrease);
        LevelUp(t);
        SoundCues.Purchase();
    }

    /// <summary>Grants a level of <paramref name="t"/> for a watched advertisement: no price, no price step.</summary>
    public void BuyRewarded(UpgradeTrack t)
    {
        var ui = UIManager.instance;
        if (ui != null) t.setRewarded(ui, true);
        Prefs.SetInt(t.rewardedKey, 1);
        ButtonFeedback(t);
        t.gain(this);
        LevelUp(t);
        SoundCues.Purchase();
    }

    private void LevelUp(UpgradeTrack t)
    {
        // The level must be stored before the milestone check, which reads it back from Prefs.
        Prefs.SetInt(t.levelKey, Prefs.GetInt(t.levelKey) + 1);
        if (t.raisesHammer) HammerMilestoneCheck();
        PlayerFeedback();
    }

    private static void ButtonFeedback(UpgradeTrack t)
    {
        var button = UIManager.instance != null ? t.button(UIManager.instance) : null;
        if (button == null) return;
        var tr = button.transform;
        // Both scales are absolute, so repeated taps still settle at 1.5 instead of growing.
        tr.ScaleTo(1.6f, 0.25f).SetEase(Ease.OutBack).OnComplete(() => tr.ScaleTo(1.5f, 0.25f).SetEase(Ease.OutBack));
    }

    private void PlayerFeedback()
    {
        if (player == null) return;
        var tr = player.transform;
        tr.ScaleTo(1.8f, 0.1f).OnComplete(() => tr.ScaleTo(1.75f, 0.1f));
    }

    private void HammerMilestoneCheck()
    {
        int stage = Array.IndexOf(HammerMilestoneLevels, Prefs.GetInt(StoreKeys.StrengthLevel));
        if (stage < 0) return;
        var growth = HammerGrowthMesh();
        if (growth != null) growth.SetBlendShapeWeight(1, HammerWeightForStage(stage).Value);
        Effects.Play(auraParticle);
        Prefs.SetInt(StoreKeys.HammerIndex, stage);
        ShowHammer(stage);
    }

    private void ShowHammer(int stage)
    {
        // Hiding them all first leaves at most one hammer visible, and none when the stage is
        // outside the list.
        foreach (var h in hammerList) if (h != null) h.SetActive(false);
        if (stage >= 0 && stage < hammerList.Count && hammerList[stage] != null) hammerList[stage].SetActive(true);
    }

    private SkinnedMesh HammerGrowthMesh() => strengthBlendObject != null ? strengthBlendObject.GetComponentInChildren<SkinnedMesh>(true) : null;

    // ------------------------------------------------------------------ sword

    public void TopLevelSliderValIncrease()
    {
        var slider = UIManager.instance != null ? UIManager.instance.TopLevelSlider : null;
        if (slider == null || slider.value == 1f) return;
        slider.value += TopSliderIncreaseValue;
        // Stores the value read back from the slider, so the store matches what is displayed.
        Prefs.SetFloat(StoreKeys.TopLevelSliderValue, slider.value);
    }

    /// <summary>
    /// Shows the stored tier's sword and leaves its blade progress alone, unlike SwordChange. If no
    /// tier is found, currentSword keeps its old value.
    /// </summary>
    public void SwordChangeIngame()
    {
        SwordSet.HideAll(Swords);
        if (!SwordSet.TryStoredTier(Swords, out var sword)) return;
        currentSword = sword;
        if (currentSword != null) currentSword.SetActive(true);
    }

    public void SwordChange()
    {
        SwordSet.HideAll(Swords);
        if (!SwordSet.TryStoredTier(Swords, out var sword)) return;
        currentSword = sword;
        // A new sword starts its blade over. Without this key SwordDuelManager leaves the blade
        // weight alone, and the stage stored next is the one it restores for the fight.
        Prefs.DeleteKey(StoreKeys.Blendshape);
        Prefs.SetInt(StoreKeys.BladeSap, 1);
        if (AnimationController.instance != null) AnimationController.instance.i = 100f;
        var parts = SwordParts.Of(currentSword);
        if (parts != null) parts.SetBladeWeight(100f);
        // Switched on last, once the blade weight has been reset.
        currentSword.SetActive(true);
    }
}
