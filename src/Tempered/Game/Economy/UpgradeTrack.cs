using Tempered.Engine;

namespace Tempered.Game.Economy;

/// <summary>
/// One upgrade the forge sells: income, strength or stamina. Holds where the track's numbers are stored,
/// which fields of the forge and its screen belong to it, its card, and what a bought level adds, so the
/// purchase, the per-frame numbers, the card layout and the button logic are written once for all three
/// (<see cref="All"/>). A fourth track is one more entry here (and its look in the training scene).
/// </summary>
public sealed class UpgradeTrack
{
    public string name { get; private init; }
    /// <summary>Sum of the price steps bought so far; the price is this + the base price.</summary>
    public string priceKey { get; private init; }
    public string levelKey { get; private init; }
    /// <summary>Set when the last level came from a rewarded advertisement.</summary>
    public string rewardedKey { get; private init; }
    /// <summary>Strength levels can reach a new hammer stage.</summary>
    public bool raisesHammer { get; private init; }
    /// <summary>The income button pops (a short tap) where the others vibrate.</summary>
    public bool popHaptic { get; private init; }
    /// <summary>The level text dims with the price while the track is too dear.</summary>
    public bool dimLevelWhenLocked { get; private init; }

    /// <summary>The card's object name, its title's catalogue key and the <see cref="UIManager"/> method a press calls.</summary>
    public string cardName { get; private init; }
    public string titleKey { get; private init; }
    public string pressMethod { get; private init; }

    public Func<GameManager, int> price { get; private init; }
    public Func<GameManager, int> level { get; private init; }
    /// <summary>Where the forge keeps the price and the shown level it reads from the store each frame.</summary>
    public Action<GameManager, int> setPrice { get; private init; }
    public Action<GameManager, int> setLevel { get; private init; }
    /// <summary>What one bought level adds to the stored amounts.</summary>
    public Action<GameManager> gain { get; private init; }
    public Func<GameManager, Sprite> freeSprite { get; private init; }
    public Func<GameManager, Sprite> normalSprite { get; private init; }

    public Func<UIManager, GameObject> button { get; private init; }
    /// <summary>The scene builder hands the card, its price text and its level text over through these.</summary>
    public Action<UIManager, GameObject> setButton { get; private init; }
    public Action<UIManager, Text> setPriceText { get; private init; }
    public Action<UIManager, Text> setLevelText { get; private init; }
    public Func<UIManager, Text> priceText { get; private init; }
    public Func<UIManager, Text> levelText { get; private init; }
    public Func<UIManager, bool> rewarded { get; private init; }
    public Action<UIManager, bool> setRewarded { get; private init; }

    public static readonly UpgradeTrack Income = new()
    {
        name = "income", priceKey = StoreKeys.IncomeMoney, levelKey = StoreKeys.IncomeLevel,
        rewardedKey = StoreKeys.IsRewardedWatchedforIncome, popHaptic = true,
        cardName = "IncomeButton", titleKey = "forge.income", pressMethod = nameof(UIManager.IncomeButton),
        price = gm => gm.incomeMoney, level = gm => gm.incomeLevel,
        setPrice = (gm, v) => gm.incomeMoney = v, setLevel = (gm, v) => gm.incomeLevel = v,
        gain = gm => Prefs.SetInt(StoreKeys.IncreaseMoney, Prefs.GetInt(StoreKeys.IncreaseMoney) + gm.howmuchMoneyWillIncrease),
        freeSprite = gm => gm.incomeFree, normalSprite = gm => gm.incomeNormal,
        button = ui => ui.incomeButton, priceText = ui => ui.incomeMoneyText, levelText = ui => ui.incomeMoneyLevelText,
        setButton = (ui, v) => ui.incomeButton = v, setPriceText = (ui, v) => ui.incomeMoneyText = v, setLevelText = (ui, v) => ui.incomeMoneyLevelText = v,
        rewarded = ui => ui.isRewardedWatchedforIncome, setRewarded = (ui, v) => ui.isRewardedWatchedforIncome = v,
    };

    public static readonly UpgradeTrack Strength = new()
    {
        name = "strength", priceKey = StoreKeys.StrengthMoney, levelKey = StoreKeys.StrengthLevel,
        rewardedKey = StoreKeys.IsRewardedWatchedforStrength, raisesHammer = true, dimLevelWhenLocked = true,
        cardName = "StrengthButton", titleKey = "forge.strength", pressMethod = nameof(UIManager.StrengthButton),
        price = gm => gm.strengthMoney, level = gm => gm.strengthLevel,
        setPrice = (gm, v) => gm.strengthMoney = v, setLevel = (gm, v) => gm.strengthLevel = v,
        gain = gm =>
        {
            Prefs.SetFloat(StoreKeys.StrengthAmount, Prefs.GetFloat(StoreKeys.StrengthAmount) + gm.howmuchStrengthAmountWillIncrease);
            Prefs.SetFloat(StoreKeys.ToplevelSliderIncreaseVal, Prefs.GetFloat(StoreKeys.ToplevelSliderIncreaseVal) + 0.0005f);
        },
        freeSprite = gm => gm.strengthFree, normalSprite = gm => gm.strengthNormal,
        button = ui => ui.strengthButton, priceText = ui => ui.strengthMoneyText, levelText = ui => ui.strengthMoneyLevelText,
        setButton = (ui, v) => ui.strengthButton = v, setPriceText = (ui, v) => ui.strengthMoneyText = v, setLevelText = (ui, v) => ui.strengthMoneyLevelText = v,
        rewarded = ui => ui.isRewardedWatchedforStrength, setRewarded = (ui, v) => ui.isRewardedWatchedforStrength = v,
    };

    public static readonly UpgradeTrack Stamina = new()
    {
        name = "stamina", priceKey = StoreKeys.StaminaMoney, levelKey = StoreKeys.StaminaLevel,
        rewardedKey = StoreKeys.IsRewardedWatchedforStamina, dimLevelWhenLocked = true,
        cardName = "StaminaButton", titleKey = "forge.stamina", pressMethod = nameof(UIManager.StaminaButton),
        price = gm => gm.staminaMoney, level = gm => gm.staminaLevel,
        setPrice = (gm, v) => gm.staminaMoney = v, setLevel = (gm, v) => gm.staminaLevel = v,
        gain = gm => Prefs.SetFloat(StoreKeys.StaminaDecreaseAmount, Prefs.GetFloat(StoreKeys.StaminaDecreaseAmount) + gm.howmuchStaminaAmountWillIncrease),
        freeSprite = gm => gm.staminaFree, normalSprite = gm => gm.staminaNormal,
        button = ui => ui.staminaButton, priceText = ui => ui.staminaMoneyText, levelText = ui => ui.staminaMoneyLevelText,
        setButton = (ui, v) => ui.staminaButton = v, setPriceText = (ui, v) => ui.staminaMoneyText = v, setLevelText = (ui, v) => ui.staminaMoneyLevelText = v,
        rewarded = ui => ui.isRewardedWatchedforStamina, setRewarded = (ui, v) => ui.isRewardedWatchedforStamina = v,
    };

    /// <summary>The tracks in the order of the forge's buttons.</summary>
    public static readonly IReadOnlyList<UpgradeTrack> All = new[] { Income, Strength, Stamina };

    public override string ToString() => name;
}
