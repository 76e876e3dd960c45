using System.Numerics;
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
    public int howmuchThePlayerWillEarnWhenHit;
    public int howmuchMoneyWillIncrease;
    public int howmuchUpgradeMoneyWillIncrease;
    public float howmuchStrengthAmountWillIncrease;
    public float howmuchStaminaAmountWillIncrease;
    public GameObject auraParticle;
    public GameObject strengthBlendObject;
    public List<GameObject> hammerList = new();
    public GameObject player;
    public Sprite incomeFree, incomeNormal, strengthFree, strengthNormal, staminaFree, staminaNormal;

    /// <summary>Price every track starts at: stored price sums are shown this much higher.</summary>
    public const int BasePrice = 50;

    // (stored strength level S after a purchase) → (hammer growth weight, hammer stage)
    private static readonly (int level, float weight, int stage)[] HammerMilestones =
    {
        (4, 20f, 0), (9, 40f, 1), (14, 60f, 2), (19, 80f, 3), (24, 100f, 4),
    };

    protected internal override void Awake()
    {
        instance = this;
        strengthLevel = Prefs.GetInt("strengthLevel") + 1;
        staminaLevel = Prefs.GetInt("staminaLevel") + 1;
        Time.timeScale = 1f;
        Prefs.SetInt("handSliceTutorial", 1);
    }

    protected internal override void Start()
    {
        var ui = UIManager.instance;
        if (!Prefs.HasKey("duelloSceneFillImage") && ui?.duelloSceneFillImage != null)
            ui.duelloSceneFillImage.fillAmount = 0f;

        SwordChangeIngame();
        ShowHammer(Prefs.GetInt("hammerIndex"));

        var growth = HammerGrowthMesh();
        if (growth != null)
        {
            if (!Prefs.HasKey("hammerIndex")) growth.SetBlendShapeWeight(1, 0f);
            else if (HammerWeightForStage(Prefs.GetInt("hammerIndex")) is float w) growth.SetBlendShapeWeight(1, w);
        }
    }

    /// <summary>The hammer growth weight a stored stage shows; null for a stage outside 0..4 (left as it is).</summary>
    public static float? HammerWeightForStage(int stage) => stage is >= 0 and <= 4 ? 20f * (stage + 1) : null;

    protected internal override void Update()
    {
        OrvikManager.instance?.noInternetManager?.CheckInternet();

        if (staminaLevel >= 6) howmuchStaminaAmountWillIncrease = 0.005f;

        money = Prefs.GetInt("money");
        increaseMoney = Prefs.GetInt("increaseMoney") + howmuchThePlayerWillEarnWhenHit;
        incomeMoney = Prefs.GetInt("incomeMoney") + BasePrice;
        strengthMoney = Prefs.GetInt("strengthMoney") + BasePrice;
        staminaMoney = Prefs.GetInt("staminaMoney") + BasePrice;
        incomeLevel = Prefs.GetInt("incomeLevel") + 1;
        strengthLevel = Prefs.GetInt("strengthLevel") + 1;
        staminaLevel = Prefs.GetInt("staminaLevel") + 1;
        TopSliderIncreaseValue = Prefs.GetFloat("toplevelSliderIncreaseVal") + 0.002f;

        var stamina = StaminaController.instance;
        if (stamina != null) stamina.StaminaDecreaseAmount = HitCost(Prefs.GetFloat("staminaDecreaseAmount"));

        if (Input.GetKey(Key.Space)) Wallet.Earn(100);
    }

    /// <summary>Stamina a hit costs for a stored saving: 0.2 − saving, or 0.01 once the saving passes 0.2.</summary>
    public static float HitCost(float staminaSaving)
    {
        float d = 0.2f - staminaSaving;
        return d < 0f ? 0.01f : d;
    }

    // ------------------------------------------------------------------ purchases

    public void IncomeMoneyLevel() => PaidPurchase(Track.Income);
    public void StrengthMoneyLevel() => PaidPurchase(Track.Strength);
    public void StaminaMoneyLevel() => PaidPurchase(Track.Stamina);
    public void IncomeMoneyLevelRewarded() => RewardedPurchase(Track.Income);
    public void StrengthMoneyLevelRewarded() => RewardedPurchase(Track.Strength);
    public void StaminaMoneyLevelRewarded() => RewardedPurchase(Track.Stamina);

    public bool EnoughMoneyforIncome() => money >= incomeMoney;
    public bool EnoughMoneyforStrength() => money >= strengthMoney;
    public bool EnoughMoneyforStamina() => money >= staminaMoney;

    public void IncreaseMoney() => Wallet.Earn(increaseMoney);

    private enum Track { Income, Strength, Stamina }

    private static string PriceKey(Track t) => t switch { Track.Income => "incomeMoney", Track.Strength => "strengthMoney", _ => "staminaMoney" };
    private static string LevelKey(Track t) => t switch { Track.Income => "incomeLevel", Track.Strength => "strengthLevel", _ => "staminaLevel" };

    private int Price(Track t) => t switch { Track.Income => incomeMoney, Track.Strength => strengthMoney, _ => staminaMoney };

    private GameObject ButtonOf(Track t)
    {
        var ui = UIManager.instance;
        if (ui == null) return null;
        return t switch { Track.Income => ui.incomeButton, Track.Strength => ui.strengthButton, _ => ui.staminaButton };
    }

    private void PaidPurchase(Track t)
    {
        ButtonFeedback(t);
        Prefs.SetInt("money", Prefs.GetInt("money") - Price(t));
        TrackGain(t);
        Prefs.SetInt(PriceKey(t), Prefs.GetInt(PriceKey(t)) + howmuchUpgradeMoneyWillIncrease);
        Prefs.SetInt(LevelKey(t), Prefs.GetInt(LevelKey(t)) + 1);
        if (t == Track.Strength) HammerMilestoneCheck();
        PlayerFeedback();
    }

    private void RewardedPurchase(Track t)
    {
        var ui = UIManager.instance;
        switch (t)
        {
            case Track.Income: if (ui != null) ui.isRewardedWatchedforIncome = true; Prefs.SetInt("isRewardedWatchedforIncome", 1); break;
            case Track.Strength: if (ui != null) ui.isRewardedWatchedforStrength = true; Prefs.SetInt("isRewardedWatchedforStrength", 1); break;
            default: if (ui != null) ui.isRewardedWatchedforStamina = true; Prefs.SetInt("isRewardedWatchedforStamina", 1); break;
        }
        ButtonFeedback(t);
        TrackGain(t);
        Prefs.SetInt(LevelKey(t), Prefs.GetInt(LevelKey(t)) + 1);
        if (t == Track.Strength) HammerMilestoneCheck();
        PlayerFeedback();
    }

    private void TrackGain(Track t)
    {
        switch (t)
        {
            case Track.Income:
                Prefs.SetInt("increaseMoney", Prefs.GetInt("increaseMoney") + howmuchMoneyWillIncrease);
                break;
            case Track.Strength:
                Prefs.SetFloat("strengthAmount", Prefs.GetFloat("strengthAmount") + howmuchStrengthAmountWillIncrease);
                Prefs.SetFloat("toplevelSliderIncreaseVal", Prefs.GetFloat("toplevelSliderIncreaseVal") + 0.0005f);
                break;
            default:
                Prefs.SetFloat("staminaDecreaseAmount", Prefs.GetFloat("staminaDecreaseAmount") + howmuchStaminaAmountWillIncrease);
                break;
        }
    }

    private void ButtonFeedback(Track t)
    {
        var button = ButtonOf(t);
        if (button == null) return;
        var tr = button.transform;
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
        int s = Prefs.GetInt("strengthLevel");
        foreach (var (level, weight, stage) in HammerMilestones)
        {
            if (s != level) continue;
            HammerGrowthMesh()?.SetBlendShapeWeight(1, weight);
            auraParticle?.GetComponent<ParticleSystem>()?.Play();
            Prefs.SetInt("hammerIndex", stage);
            ShowHammer(stage);
            return;
        }
    }

    private void ShowHammer(int stage)
    {
        foreach (var h in hammerList) h?.SetActive(false);
        if (stage >= 0 && stage < hammerList.Count) hammerList[stage]?.SetActive(true);
    }

    private SkinnedMesh HammerGrowthMesh() => strengthBlendObject?.GetComponentInChildren<SkinnedMesh>(true);

    // ------------------------------------------------------------------ sword

    public void TopLevelSliderValIncrease()
    {
        var slider = UIManager.instance?.TopLevelSlider;
        if (slider == null || slider.value == 1f) return;
        slider.value += TopSliderIncreaseValue;
        Prefs.SetFloat("topLevelSliderValue", slider.value);
    }

    public void SwordChangeIngame()
    {
        foreach (var s in Swords) s?.SetActive(false);
        int tier = Prefs.GetInt("TopLevelText");
        if (tier < 0 || tier >= Swords.Count) return;
        currentSword = Swords[tier];
        currentSword?.SetActive(true);
    }

    public void SwordChange()
    {
        foreach (var s in Swords) s?.SetActive(false);
        int tier = Prefs.GetInt("TopLevelText");
        if (tier < 0 || tier >= Swords.Count) return;
        currentSword = Swords[tier];
        Prefs.DeleteKey("blendshape");
        Prefs.SetInt("bladeSap", 1);
        if (AnimationController.instance != null) AnimationController.instance.i = 100f;
        currentSword.GetComponent<SwordParts>()?.bladeMesh?.SetBlendShapeWeight(0, 100f);
        currentSword.SetActive(true);
    }
}
