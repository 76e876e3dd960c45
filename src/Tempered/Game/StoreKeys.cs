namespace Tempered.Game;

/// <summary>
/// The game's save format: every key the game keeps in the progress store, by subsystem. These strings are
/// the stored format: renaming one loses every player's value under it. Read and write keys only through
/// these names, so a typo is a compile error. Absent keys read as 0, 0.0 or ""; the keys whose absence means
/// something else say so (the components test them with HasKey).
/// </summary>
public static class StoreKeys
{
    // ---- Economy ------------------------------------------------------------------------------------
    /// <summary>int: money balance.</summary>
    public const string Money = "money";
    /// <summary>int: income bought so far; money per forge hit = this + the base value.</summary>
    public const string IncreaseMoney = "increaseMoney";
    /// <summary>int: sum of income price steps; price = this + 50.</summary>
    public const string IncomeMoney = "incomeMoney";
    /// <summary>int: sum of strength price steps; price = this + 50.</summary>
    public const string StrengthMoney = "strengthMoney";
    /// <summary>int: sum of stamina price steps; price = this + 50.</summary>
    public const string StaminaMoney = "staminaMoney";
    /// <summary>int: income levels bought; shown + 1.</summary>
    public const string IncomeLevel = "incomeLevel";
    /// <summary>int: strength levels bought; shown + 1.</summary>
    public const string StrengthLevel = "strengthLevel";
    /// <summary>int: stamina levels bought; shown + 1.</summary>
    public const string StaminaLevel = "staminaLevel";
    /// <summary>float: blade-shaping bonus added to every shaping impact.</summary>
    public const string StrengthAmount = "strengthAmount";
    /// <summary>float: stamina saving; training hit cost = 0.2 − this (0.01 below zero).</summary>
    public const string StaminaDecreaseAmount = "staminaDecreaseAmount";
    /// <summary>float: extra top-level progress per hit.</summary>
    public const string ToplevelSliderIncreaseVal = "toplevelSliderIncreaseVal";
    /// <summary>int 0..4: hammer stage. Absent: no hammer milestone yet (hammer model 0, weight 0).</summary>
    public const string HammerIndex = "hammerIndex";
    /// <summary>int 0/1: the last income level was a rewarded one.</summary>
    public const string IsRewardedWatchedforIncome = "isRewardedWatchedforIncome";
    /// <summary>int 0/1: the last strength level was a rewarded one.</summary>
    public const string IsRewardedWatchedforStrength = "isRewardedWatchedforStrength";
    /// <summary>int 0/1: the last stamina level was a rewarded one.</summary>
    public const string IsRewardedWatchedforStamina = "isRewardedWatchedforStamina";

    // ---- Sword --------------------------------------------------------------------------------------
    /// <summary>int 0..10: sword tier, shown as "LVL " + (tier + 1).</summary>
    public const string TopLevelText = "TopLevelText";
    /// <summary>float 0..1: progress of the top-level slider.</summary>
    public const string TopLevelSliderValue = "topLevelSliderValue";
    /// <summary>float: blade weight, 100 fresh to 0 finished. Absent: a fresh blank, weight 100.</summary>
    public const string Blendshape = "blendshape";
    /// <summary>int 0..12: blade-part stage. Absent: no blade part restored.</summary>
    public const string BladeSap = "bladeSap";

    // ---- Training screen ----------------------------------------------------------------------------
    /// <summary>float 0..1: fill of the duel gauge. Absent: empty.</summary>
    public const string DuelloSceneFillImage = "duelloSceneFillImage";
    /// <summary>int 0/1: a fruit race has started once; the duel button stays available.</summary>
    public const string CangoDuello = "cangoDuello";
    /// <summary>int: 2 = the duel button is shown.</summary>
    public const string Duello = "duello";
    /// <summary>int 0/1: the first tap has been made.</summary>
    public const string FirstTutorial = "firstTutorial";
    /// <summary>int: 1 from the first frame of every training scene.</summary>
    public const string HandSliceTutorial = "handSliceTutorial";
    /// <summary>int 0/1: the full-blade slicing hint has been shown.</summary>
    public const string FullbladeSliceHand = "fullbladeSliceHand";
    /// <summary>int 0/1: the duel panel has been opened once.</summary>
    public const string HandDuelloTutorial = "handDuelloTutorial";
    /// <summary>int 0/1: the first swipe in fruit slicing has been made.</summary>
    public const string SwipeTutorial = "swipeTutorial";

    // ---- Duel and opponent --------------------------------------------------------------------------
    /// <summary>int 0/1 (2 after some fights): the opponent's average beats the player's. Absent: set to 1.</summary>
    public const string IsBotStronger = "isBotStronger";
    /// <summary>int: opponent strength. Absent: no opponent yet.</summary>
    public const string StrBot = "strBot";
    /// <summary>int: opponent stamina.</summary>
    public const string StaBot = "staBot";
    /// <summary>int 0/1: 1 after a won sword fight, 0 after a lost one.</summary>
    public const string Won = "won";
    /// <summary>int 1..10: drawn at a won sword fight; chooses how the opponent is re-rolled.</summary>
    public const string Randomy = "randomy";
    /// <summary>int 0/1/2: expected fruit-race outcome.</summary>
    public const string Results = "results";
    /// <summary>int: duels won.</summary>
    public const string DuelWins = "duelWins";
    /// <summary>int: duel level, 1-based. Absent: created as 1 when the duel scene first starts.</summary>
    public const string LevelCounter = "levelCounter";
    /// <summary>int: first number of the five-level strip. Absent: set to 1.</summary>
    public const string Leveltextnumber = "leveltextnumber";
    /// <summary>int: index of the current boss opponent. Absent: boss 0 is chosen and stored.</summary>
    public const string ActiveAI = "activeAI";
    /// <summary>int 0..9: opponent colour set.</summary>
    public const string Aicolor = "aicolor";

    // ---- Teaching hints: the game's additions to the save format --------------------------------------
    // Keys of our own, none of the original format's: they only remember which explanations a player has
    // already seen, so a restart neither repeats them forever nor shows them to a new install too late.
    /// <summary>int: sword fights begun with the fight's intro on screen; the intro shows while this is below 3.</summary>
    public const string FightIntroFights = "fightIntroFights";
    /// <summary>int: times the forge's "let the bar refill" hint has shown; it shows at most 3 times an install.</summary>
    public const string ForgeRhythmHints = "forgeRhythmHints";
    /// <summary>int 0/1: a fight was lost and the forge's stamina card has yet to pulse for it.</summary>
    public const string StaminaCardPulse = "staminaCardPulse";
    /// <summary>int 0/1: a fruit-slicing run has begun on this install; until then the slice button shows what a run takes.</summary>
    public const string SliceRunBegun = "sliceRunBegun";
    /// <summary>int 0/1: the slice button has asked once whether to give up a forged blade.</summary>
    public const string SliceQuestionAsked = "sliceQuestionAsked";

    // ---- Settings -----------------------------------------------------------------------------------
    /// <summary>int 0/1: sound on. Absent: set to 1 with "haptic" at the training-screen start.</summary>
    public const string Sound = "sound";
    /// <summary>int 0/1: vibrations on.</summary>
    public const string Haptic = "haptic";
    /// <summary>int 0/1: the store-review prompt has been shown.</summary>
    public const string ReviewShown = "ReviewShown";

    // ---- Publisher services: raw keys -------------------------------------------------------------
    /// <summary>int: launches of this install, +1 at each start of the service hub.</summary>
    public const string OrvikLaunchCount = "Orvik_PLAYER_LAUNCH_COUNT";
    /// <summary>int: levels opened through the hub's level hook.</summary>
    public const string OrvikGameCount = "Orvik_PLAYER_GAME_COUNT";
    /// <summary>text: the install's first day, "yyyy-MM-dd" (older installs: that launch's culture's short date). Absent or "NoDate": not yet set.</summary>
    public const string OrvikFirstDay = "Orvik_PLAYER_FIRST_DAY";
    /// <summary>Prefix of the retention flags; "Orvik_PLAYER_RETENTION_D1" int 1 = the day-1 event was sent.</summary>
    public const string OrvikRetentionDayPrefix = "Orvik_PLAYER_RETENTION_D";
    /// <summary>text: the install's A/B sample ("1-control", "1-Shop"; "" when no test runs).</summary>
    public const string OrvikPlayerSample = "Orvik_PLAYER_SAMPLE";

    // ---- Publisher services: names kept by the service data manager -------------------------------
    // The data manager stores each under the name followed by its version digit: "REWARDEDS_NB" is kept as
    // "REWARDEDS_NB1".
    /// <summary>int (Unix seconds): when the service data was first created.</summary>
    public const string ServiceTimestamp = "TIMESTAMP";
    /// <summary>int: rewarded advertisements displayed.</summary>
    public const string ServiceRewardedsNb = "REWARDEDS_NB";
    /// <summary>int: levels finished.</summary>
    public const string ServiceLevelPlayed = "LEVEL_PLAYED";
    /// <summary>int: levels won.</summary>
    public const string ServiceLevelWon = "LEVEL_WON";
    /// <summary>int 0/1: advertising consent. Absent: 1.</summary>
    public const string ServiceGdprAds = "GDPR_ADS";
    /// <summary>int 0/1: analytics consent; 0 sends no analytics session. Absent: 1.</summary>
    public const string ServiceGdprAnalytics = "GDPR_ANALYTICS";
    /// <summary>text: the platform's advertising identifier ("" when it has none).</summary>
    public const string ServiceAdvertisingId = "ADVERTISING_ID";
    /// <summary>text: the chosen language code. Absent: "EN".</summary>
    public const string ServiceLanguage = "LANGUAGE";
    /// <summary>text: JSON object from text to number, revenue waiting to be reported. Absent: "{}".</summary>
    public const string ServiceRevenue = "ZIDUDIR_REVENUE";
}
