/*
 * Ties the training screen's widgets to the key-value store and the running GameManager. Start
 * settles defaults and the opponent, then Update repaints from current values, so an upgrade press
 * only changes state and leaves the drawing to a later frame. Each upgrade card's visible face is
 * recorded as it is drawn, and the press handler reads that face to choose between a purchase and
 * a rewarded advertisement. Purchases and the duel panel's exits are passed to the interstitial
 * call as callbacks, or run directly when there is no ads manager. The stored IsBotStronger links
 * the duel steps: OpponentSetUp reads the value left earlier, OpponentComparison rewrites it, and
 * DuelloScene settles Results with it.
 */
using System.Numerics;
using Tempered.Engine;
using Tempered.Services;

namespace Tempered.Game.Forge;

/// <summary>
/// The training screen: restores settings and hints at start, rebuilds every text and button state from
/// the store each frame, sells upgrades (paid, or free after a rewarded advertisement), animates the slice
/// and duel buttons, and runs the duel entry panel with the opponent's numbers.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>
    /// Set in Awake and cleared when the live copy is destroyed, so it can be null;
    /// StaminaController tests it before reading sliderIcon.
    /// </summary>
    public static UIManager instance;

    public Text moneyText;
    public Text incomeMoneyLevelText, strengthMoneyLevelText, staminaMoneyLevelText;
    public Text incomeMoneyText, strengthMoneyText, staminaMoneyText;
    public Text increaseMoneyText;
    public Slider TopLevelSlider;
    public Text TopLevelText;
    public GameObject sliceButton;
    public GameObject incomeButton, strengthButton, staminaButton;
    public GameObject duelloButton;
    public Image fruitSceneFillImage;
    public Image duelloSceneFillImage;
    public Animator fruitButtonAnim;
    public Animator duelloButtonAnimator;
    public GameObject duelloPanel, duelloStatsObject, gamePanel, gameCam, duelloStatCam;
    /// <summary>
    /// DuelloScene writes these four numbers once, when the panel opens; their colours come from
    /// OpponentComparison, which runs from Update.
    /// </summary>
    public Text playerStr, playerSta, botStr, botSta;
    /// <summary>
    /// Added to the first draw in OpponentSetUp, so a value set beforehand raises the first
    /// opponent: 0 gives 4 or 5, 2 gives 6 or 7. Re-rolls go straight to the store and leave these
    /// fields as they are.
    /// </summary>
    public int strBot, staBot;
    /// <summary>
    /// Holds back OpponentComparison until DelayFix sets it, 0.1 s after Start.
    /// </summary>
    public bool delayFix;
    public Text duelWinText;
    public List<GameObject> levelImages = new();
    public Text level1text, level2text, level3text, level4text, level5text;
    public Image LevelSlider;
    public GameObject sliderIcon;
    public GameObject firstTutorial;
    public GameObject sliceHandTutorial;
    public GameObject duelloHandTutorial;
    public GameObject sliceHandTutorialWhenFullBlade;
    public Image sliceFillers;
    public Image[] duelloFillers = Array.Empty<Image>();
    /// <summary>
    /// Working copies of three stored flags, loaded in Start. While a track's flag is set, its card
    /// shows the locked face instead of the free offer when money is short; a paid press clears the
    /// flag and its stored copy together.
    /// </summary>
    public bool isRewardedWatchedforIncome, isRewardedWatchedforStrength, isRewardedWatchedforStamina;

    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color HalfWhite = new(1f, 1f, 1f, 0.5f);
    public static readonly Color StripGrey = new(201f / 255f, 200f / 255f, 203f / 255f, 1f);
    public static readonly Color StripGreen = new(91f / 255f, 203f / 255f, 0f, 1f);
    public static readonly Color StatRed = new(1f, 0.25f, 0.25f, 1f);
    public static readonly Color StatGreen = new(0f, 0.6f, 0f, 1f);
    public static readonly Color StatGrey = new(0.6f, 0.6f, 0.6f, 1f);

    /// <summary>
    /// Anchored positions the two buttons bounce to, in BounceHome.
    /// </summary>
    public static readonly Vector2 SliceButtonHome = new(-50f, 295f);
    public static readonly Vector2 DuelButtonHome = new(-50f, 475f);

    // Texts are rebuilt only when their number changes, so a steady frame builds no strings.
    private readonly CachedNumberText _money = new(grouped: true);
    // One price and one level text per upgrade track, in the table's order.
    private readonly CachedNumberText[] _trackPrice = UpgradeTrack.All.Select(_ => new CachedNumberText(grouped: true)).ToArray();
    private readonly CachedNumberText[] _trackLevel = UpgradeTrack.All.Select(_ => new CachedNumberText()).ToArray();
    private readonly CachedNumberText _perHit = new("forge.perHit", "amount", grouped: true), _tier = new("forge.tier", "level"),
        _duelWins = new(grouped: true);
    private readonly CachedNumberText[] _strip = { new(), new(), new(), new(), new() };

    protected override void Awake() => instance = this;

    // A second copy that destroys itself must not clear the live one.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        // The panel's own animator is switched off, if it has one, before anything on the panel is
        // moved.
        var panelAnimator = gamePanel != null ? gamePanel.GetComponent<Animator>() : null;
        if (panelAnimator != null) panelAnimator.enabled = false;

        // The Sound key alone decides whether both settings get their default of on, so a Haptic
        // value stored without a Sound value is overwritten here.
        if (!Prefs.HasKey(StoreKeys.Sound))
        {
            Prefs.SetInt(StoreKeys.Sound, 1);
            Prefs.SetInt(StoreKeys.Haptic, 1);
        }
        var settings = OrvikManager.instance != null ? OrvikManager.instance.settingManager : null;
        bool soundOn = Prefs.GetInt(StoreKeys.Sound) == 1;
        AudioListener.volume = soundOn ? 1f : 0f;
        // The mark means "off", hence the negation: it shows when the stored setting is anything
        // but 1.
        SetOffMark(settings != null ? settings.soundbutton : null, !soundOn);
        SetOffMark(settings != null ? settings.hapticbutton : null, Prefs.GetInt(StoreKeys.Haptic) != 1);

        delayFix = false;
        Haptics.Init();

        StartRoutine(sliceButtonScale());
        // Covers buttons that are already visible, which the routine behind sliceButtonAnim and
        // duelloButtonAnim would leave alone, since it ends when it finds its button active.
        if (sliceButton != null && sliceButton.activeSelf) BounceHome(sliceButton, SliceButtonHome);
        if (duelloButton != null && duelloButton.activeSelf) BounceHome(duelloButton, DuelButtonHome);

        // Makes Update show the duel button from its first pass, whatever was stored before.
        Prefs.SetInt(StoreKeys.Duello, 2);

        // Must come before the SetActive below: once the button is active, the routine's first
        // step ends it and no bounce happens.
        StartRoutine(sliceButtonAnim());
        if (sliceButton != null) sliceButton.SetActive(true);

        if (Prefs.GetInt(StoreKeys.HandSliceTutorial) == 1 && sliceHandTutorial != null) sliceHandTutorial.SetActive(false);
        if (Prefs.GetInt(StoreKeys.HandDuelloTutorial) == 1 && duelloHandTutorial != null) duelloHandTutorial.SetActive(false);

        // Needs the IsBotStronger value left by the previous visit, so it has to run before
        // OpponentComparison starts overwriting that key.
        OpponentSetUp();

        CallByName(nameof(DelayFix), 0.1f);

        // The level strip counts up from this number; without the default a new install would
        // start at 0 instead of 1.
        if (!Prefs.HasKey(StoreKeys.Leveltextnumber)) Prefs.SetInt(StoreKeys.Leveltextnumber, 1);

        isRewardedWatchedforIncome = Prefs.GetInt(StoreKeys.IsRewardedWatchedforIncome) == 1;
        isRewardedWatchedforStrength = Prefs.GetInt(StoreKeys.IsRewardedWatchedforStrength) == 1;
        isRewardedWatchedforStamina = Prefs.GetInt(StoreKeys.IsRewardedWatchedforStamina) == 1;
    }

    private static void SetOffMark(GameObject button, bool show) => SettingManager.SetMark(button, show);

    public void DelayFix() => delayFix = true;

    protected override void Update()
    {
        var gm = GameManager.instance;

        int first = Prefs.GetInt(StoreKeys.Leveltextnumber);
        // Five consecutive numbers from the stored one: 6 fills the strip with 6 to 10.
        for (int k = 0; k < 5; k++) _strip[k].Show(LevelText(k), first + k);

        var duelButton = duelloButton != null ? duelloButton.GetComponent<Button>() : null;
        // Two ways to unlock the duel button: the panel was opened once before (DuelloScene stores
        // the tutorial flag), or the fill has reached exactly 1. Either way the fill is pinned at
        // 1 from then on, so a button unlocked by the flag also looks full.
        if (Prefs.GetInt(StoreKeys.HandDuelloTutorial) == 1 || (duelloSceneFillImage != null && duelloSceneFillImage.fillAmount == 1f))
        {
            if (duelButton != null) duelButton.interactable = true;
            if (duelloButtonAnimator != null) duelloButtonAnimator.enabled = false;
            if (duelloSceneFillImage != null) duelloSceneFillImage.fillAmount = 1f;
        }

        LevelStrip(Prefs.GetInt(StoreKeys.LevelCounter));

        if (delayFix && gm != null) OpponentComparison(gm);

        if (DebugKeys.GetKeyDown(Key.A)) Prefs.SetInt(StoreKeys.Duello, 2);

        // A stored 2 shows the duel button and any other value hides it. The bounce routine is
        // started while the button is still hidden, since it ends at once on an active one.
        if (Prefs.GetInt(StoreKeys.Duello) == 2)
        {
            // The bounce routine ends at its first step while the button is active, so it is only started
            // when it has something to do (starting it every frame would allocate every frame).
            if (duelloButton != null && !duelloButton.activeSelf) StartRoutine(duelloButtonAnim());
            if (duelloButton != null) duelloButton.SetActive(true);
        }
        else if (duelloButton != null) duelloButton.SetActive(false);

        // Without a manager, money, prices and levels keep their last text; the tier, slider and
        // duel wins below come from the store and are refreshed regardless.
        if (gm != null)
        {
            _money.Show(moneyText, gm.money);
            for (int k = 0; k < UpgradeTrack.All.Count; k++)
            {
                // The same index picks the track and its cached texts, so both arrays must keep
                // the order of UpgradeTrack.All.
                var track = UpgradeTrack.All[k];
                _trackPrice[k].Show(track.priceText(this), track.price(gm));
                _trackLevel[k].Show(track.levelText(this), track.level(gm));
            }
            _perHit.Show(increaseMoneyText, gm.increaseMoney);
        }
        // The stored tier counts from 0 and the shown one from 1: a stored 3 reads as 4.
        _tier.Show(TopLevelText, Prefs.GetInt(StoreKeys.TopLevelText) + 1);
        if (TopLevelSlider != null) TopLevelSlider.value = Prefs.GetFloat(StoreKeys.TopLevelSliderValue);
        _duelWins.Show(duelWinText, Prefs.GetInt(StoreKeys.DuelWins));

        if (gm != null)
        {
            for (int k = 0; k < UpgradeTrack.All.Count; k++) UpgradeButtonState(UpgradeTrack.All[k], gm); // no enumerator: this runs every frame
        }

        // Each filler follows its button: full alpha when it can be pressed, half when not. The
        // duel fillers also take over the slice filler's red, green and blue. This comes after the
        // unlock step above, so a duel button unlocked this frame is already drawn bright.
        if (sliceFillers != null)
        {
            bool sliceOn = sliceButton != null && sliceButton.GetComponent<Button>() is Button slice && slice != null && slice.interactable;
            var c = sliceFillers.color;
            sliceFillers.color = new Color(c.r, c.g, c.b, sliceOn ? 1f : 0.5f);
            bool duelOn = duelButton != null && duelButton.interactable;
            foreach (var img in duelloFillers)
                if (img != null) img.color = new Color(c.r, c.g, c.b, duelOn ? 1f : 0.5f);
        }
    }

    private Text LevelText(int k) => k switch { 0 => level1text, 1 => level2text, 2 => level3text, 3 => level4text, _ => level5text };

    /// <summary>The five-level strip for a level counter: image m green, the ones before it marked done.</summary>
    private void LevelStrip(int levelCounter)
    {
        // Position within the current group of five, from 0. Counter 7 gives 1: the second image
        // turns green, the first gets its done mark and the slider fills to 0.25. Counter 5 gives
        // 4 and a full slider, and 6 starts again at 0. A counter of 0 gives -1 and leaves the
        // strip untouched.
        int m = (levelCounter - 1) % 5;
        if (m < 0 || m > 4) return;
        for (int k = 0; k < levelImages.Count; k++)
        {
            var img = levelImages[k] != null ? levelImages[k].GetComponent<Image>() : null;
            if (img != null) img.color = StripGrey;
        }
        if (m < levelImages.Count)
        {
            var img = levelImages[m] != null ? levelImages[m].GetComponent<Image>() : null;
            if (img != null) img.color = StripGreen;
        }
        for (int k = 0; k < m && k < levelImages.Count; k++)
        {
            var t = levelImages[k] != null ? levelImages[k].transform : null;
            if (t != null && t.childCount > ChildSlots.LevelDoneMark) t.GetChild(ChildSlots.LevelDoneMark).gameObject.SetActive(true);
        }
        if (LevelSlider != null) LevelSlider.fillAmount = m * 0.25f;
    }

    /// <summary>
    /// The marker's active state also serves as the record of the free face: UpgradeButtonState
    /// sets it and UpgradePress reads it. Gives null for a missing button or one with too few
    /// children, which UpgradePress treats as the paid face.
    /// </summary>
    private static GameObject RewardMarker(GameObject button) =>
        button != null && button.transform.childCount > ChildSlots.UpgradeRewardMarker
            ? button.transform.GetChild(ChildSlots.UpgradeRewardMarker).gameObject
            : null;

    private void UpgradeButtonState(UpgradeTrack track, GameManager gm)
    {
        var button = track.button(this);
        var price = track.priceText(this);
        var level = track.levelText(this);
        int money = gm.money, cost = track.price(gm), displayedLevel = track.level(gm);
        bool rewardedFlag = track.rewarded(this), dimLevelWhenLocked = track.dimLevelWhenLocked;
        Sprite free = track.freeSprite(gm), normal = track.normalSprite(gm);
        if (button == null) return;
        var b = button.GetComponent<Button>();
        var img = button.GetComponent<Image>();
        var marker = RewardMarker(button);
        // The second argument is the condition for the final else branch below, written out. If
        // the branches change, it must change with them, or the guard against quick second taps
        // would time the wrong moment.
        NoteFlip(track, !(money >= cost) && !(displayedLevel < 2 || rewardedFlag));
        // Picks one of three faces. With a price of 80: 90 money gives the paid face; 50 money at
        // level 1, or with the rewarded flag set, gives the locked face; 50 money at level 3
        // without the flag gives the free offer.
        if (money >= cost)
        {
            if (b != null) b.interactable = true;
            if (price != null) { price.gameObject.SetActive(true); price.color = White; }
            if (level != null) level.color = White;
            if (marker != null) marker.SetActive(false);
            if (img != null) img.sprite = normal;
        }
        else if (displayedLevel < 2 || rewardedFlag)
        {
            if (b != null) b.interactable = false;
            if (price != null) { price.gameObject.SetActive(true); price.color = HalfWhite; }
            // Tracks that don't dim keep whatever colour the level text already had.
            if (level != null && dimLevelWhenLocked) level.color = HalfWhite;
            if (marker != null) marker.SetActive(false);
            if (img != null) img.sprite = normal;
        }
        else
        {
            if (price != null) price.gameObject.SetActive(false);
            if (level != null) level.color = White;
            if (marker != null) marker.SetActive(true);
            if (img != null) img.sprite = free;
        }
    }

    // ------------------------------------------------------------------ upgrade buttons

    public void IncomeButton() => UpgradePress(UpgradeTrack.Income);
    public void StrengthButton() => UpgradePress(UpgradeTrack.Strength);
    public void StaminaButton() => UpgradePress(UpgradeTrack.Stamina);

    /// <summary>
    /// Seconds of unscaled time a card that has just turned between its paid and its free (rewarded) face
    /// ignores presses. Buying one upgrade can flip the others at once, and the quick second tap of a player
    /// buying two would open a sponsored card they never asked for.
    /// </summary>
    public const float FlipGuardSeconds = 0.5f;

    // Per track (in UpgradeTrack.All order): whether the card shows its free face, and since when (unscaled).
    private readonly bool[] _offerShown = new bool[UpgradeTrack.All.Count];
    /// <summary>
    /// Compared with unscaled time, so the guard runs out even while game time is stopped.
    /// </summary>
    private readonly float[] _flippedAt = new float[UpgradeTrack.All.Count];
    private readonly bool[] _faceKnown = new bool[UpgradeTrack.All.Count];

    private void NoteFlip(UpgradeTrack track, bool offer)
    {
        int k = TrackIndex(track);
        if (k < 0) return;
        // The first sighting is not a turn. Negative infinity makes the elapsed time infinite, so
        // a card's first face accepts presses immediately.
        if (!_faceKnown[k]) _flippedAt[k] = float.NegativeInfinity;
        else if (_offerShown[k] != offer) _flippedAt[k] = Time.unscaledTime;
        _offerShown[k] = offer;
        _faceKnown[k] = true;
    }

    private static int TrackIndex(UpgradeTrack track)
    {
        // Compares against the table entries themselves; a track outside the table gives -1, which
        // NoteFlip ignores and JustFlipped reports as not turned.
        for (int k = 0; k < UpgradeTrack.All.Count; k++) if (UpgradeTrack.All[k] == track) return k;
        return -1;
    }

    /// <summary>Whether the track's card turned face (paid ↔ free) less than <see cref="FlipGuardSeconds"/> ago.</summary>
    public bool JustFlipped(UpgradeTrack track)
    {
        int k = TrackIndex(track);
        // A card that turned at 12.0 s ignores a press at 12.3 s and accepts one at 12.5 s, as the
        // limit itself is outside the guard.
        return k >= 0 && Time.unscaledTime - _flippedAt[k] < FlipGuardSeconds;
    }

    private void UpgradePress(UpgradeTrack track)
    {
        if (JustFlipped(track)) return;
        var ads = OrvikManager.instance != null ? OrvikManager.instance.adsManager : null;
        var marker = RewardMarker(track.button(this));
        // Decided by the face last drawn, so the press does what the player saw. This branch
        // returns whether or not an advertisement could be requested, so a press on a free card
        // can't turn into a paid purchase.
        if (marker != null && marker.activeSelf && !track.rewarded(this))
        {
            if (ads != null) ads.ShowRewarded(earned =>
            {
                // The manager is looked up when the result arrives, not when the button is
                // pressed, because the scene's manager may have gone by then. An unearned reward
                // buys nothing.
                if (earned && GameManager.instance != null) GameManager.instance.BuyRewarded(track);
            });
            return;
        }

        void PaidAction()
        {
            // Cleared before the money check, so even a press that ends up buying nothing lets the
            // free offer return at level 2 or above.
            track.setRewarded(this, false);
            Prefs.SetInt(track.rewardedKey, 0);
            var gm = GameManager.instance;
            // Checked again here because this may run after an advertisement, when money or price
            // can differ from what they were at the press.
            if (gm == null || gm.money < track.price(gm)) return;
            gm.Buy(track);
            if (Prefs.GetInt(StoreKeys.Haptic) == 1)
            {
                if (track.popHaptic) Haptics.Pop(); else Haptics.Vibrate(10);
            }
        }

        if (ads != null) ads.ShowInterstitial(PaidAction, -1f, false);
        else PaidAction();
    }

    public void Settings()
    {
        var hub = OrvikManager.instance;
        if (hub != null && hub.settingManager != null) hub.settingManager.Show();
    }

    // ------------------------------------------------------------------ button motion

    private static void BounceHome(GameObject button, Vector2 home)
    {
        var rt = button.transform as RectTransform;
        if (rt != null) rt.AnchorMoveTo(home, 1f).SetEase(Ease.OutBounce);
    }

    /// <summary>Pulses the slice and duel buttons every 6 s, forever.</summary>
    public IEnumerator<Wait> sliceButtonScale()
    {
        // One cycle takes about 5.5 s: a 5 s wait and 0.5 s of growth. The 0.5 s shrink overlaps
        // the next cycle's wait, because the routine restarts itself without waiting for it.
        yield return Wait.Seconds(5f);
        if (sliceButton != null) sliceButton.transform.ScaleTo(1.1f, 0.5f);
        if (duelloButton != null) duelloButton.transform.ScaleTo(1.1f, 0.5f);
        yield return Wait.Seconds(0.5f);
        if (sliceButton != null) sliceButton.transform.ScaleTo(1f, 0.5f);
        if (duelloButton != null) duelloButton.transform.ScaleTo(1f, 0.5f);
        StartRoutine(sliceButtonScale());
    }

    /// <summary>Bounces the slice button into place once it becomes active.</summary>
    public IEnumerator<Wait> sliceButtonAnim() => BounceUntilActive(sliceButton, SliceButtonHome);

    /// <summary>Bounces the duel button into place once it becomes active.</summary>
    public IEnumerator<Wait> duelloButtonAnim() => BounceUntilActive(duelloButton, DuelButtonHome);

    // Runs once a frame while the button is hidden, so the bounce starts on the frame it is shown.
    private IEnumerator<Wait> BounceUntilActive(GameObject button, Vector2 home)
    {
        // Tested on entry only. A button shown during the wait below still gets its bounce; the
        // restarted routine then finds it active and ends the chain.
        if (button == null || button.activeSelf) yield break;
        yield return Wait.Seconds(0f);
        BounceHome(button, home);
        StartRoutine(BounceUntilActive(button, home));
    }

    // ------------------------------------------------------------------ duel entry

    /// <summary>The opponent's numbers at the start of training: a new opponent, or a re-roll after a won fight.</summary>
    private void OpponentSetUp()
    {
        // Defaults to 1 so that a new install passes the next test and gets its first opponent.
        if (!Prefs.HasKey(StoreKeys.IsBotStronger)) Prefs.SetInt(StoreKeys.IsBotStronger, 1);
        if (Prefs.GetInt(StoreKeys.IsBotStronger) != 1) return;
        if (!Prefs.HasKey(StoreKeys.StrBot))
        {
            strBot += Rng.RangeInclusive(4, 5);
            Prefs.SetInt(StoreKeys.StrBot, strBot);
            staBot += Rng.RangeInclusive(4, 5);
            Prefs.SetInt(StoreKeys.StaBot, staBot);
            return;
        }
        // A re-roll needs both conditions: the opponent was last rated stronger, and the last
        // stored result was a win. Otherwise the stored opponent stays.
        if (Prefs.GetInt(StoreKeys.Won) != 1) return;
        var ranges = RerollRanges(Prefs.GetInt(StoreKeys.Randomy));
        if (ranges == null) return;
        var (aMin, aMax, bMin, bMax) = ranges.Value;
        int a = Rng.RangeInclusive(aMin, aMax);
        int b = Rng.RangeInclusive(bMin, bMax);
        var gm = GameManager.instance;
        // The stored level is one lower than the manager's displayed one, hence the + 1 when there
        // is no manager.
        int strengthLevel = gm != null ? gm.strengthLevel : Prefs.GetInt(StoreKeys.StrengthLevel) + 1;
        int staminaLevel = gm != null ? gm.staminaLevel : Prefs.GetInt(StoreKeys.StaminaLevel) + 1;
        // Level 6 with a draw of -5 gives 1. Level 3 with the same draw would give -2, so an old
        // value of 4 becomes 6 instead.
        Prefs.SetInt(StoreKeys.StrBot, Reroll(strengthLevel, a, Prefs.GetInt(StoreKeys.StrBot)));
        Prefs.SetInt(StoreKeys.StaBot, Reroll(staminaLevel, b, Prefs.GetInt(StoreKeys.StaBot)));
    }

    /// <summary>
    /// The draw ranges of a re-roll after a won fight (both ends included): a close rival for a "randomy" of
    /// 1..4, a slightly stronger one for 5..9; any other value keeps the opponent as it is (null).
    /// </summary>
    public static (int aMin, int aMax, int bMin, int bMax)? RerollRanges(int randomy) => randomy switch
    {
        >= 1 and <= 4 => (-5, 1, -5, 2),
        >= 5 and <= 9 => (0, 3, 0, 2),
        _ => null,
    };

    /// <summary>The opponent's new number: the player's level plus the draw, or the old number + 2 when that is not above 0.</summary>
    public static int Reroll(int playerLevel, int draw, int oldValue) => playerLevel + draw > 0 ? playerLevel + draw : oldValue + 2;

    /// <summary>Integer averages of the player's displayed levels and the opponent's numbers.</summary>
    public static (int player, int bot) Averages(int strengthLevel, int staminaLevel, int strBot, int staBot) =>
        ((strengthLevel + staminaLevel) / 2, (strBot + staBot) / 2);

    private void OpponentComparison(GameManager gm)
    {
        int sb = Prefs.GetInt(StoreKeys.StrBot), tb = Prefs.GetInt(StoreKeys.StaBot);
        var (p, b) = Averages(gm.strengthLevel, gm.staminaLevel, sb, tb);
        // The averages drop halves: levels 4 and 5 average 4, so an opponent of 4 and 4 ties and
        // stores 0. Only a strictly higher opponent average stores 1.
        Prefs.SetInt(StoreKeys.IsBotStronger, p < b ? 1 : 0);
        Colour(playerStr, botStr, gm.strengthLevel, sb);
        Colour(playerSta, botSta, gm.staminaLevel, tb);
    }

    /// <summary>
    /// The higher number is green and the lower red, on whichever side it stands; equal numbers are
    /// both grey.
    /// </summary>
    private static void Colour(Text player, Text bot, int playerValue, int botValue)
    {
        Color pc, bc;
        if (botValue < playerValue) { bc = StatRed; pc = StatGreen; }
        else if (playerValue < botValue) { bc = StatGreen; pc = StatRed; }
        else { bc = pc = StatGrey; }
        if (player != null) player.color = pc;
        if (bot != null) bot.color = bc;
    }

    public void DuelloScene()
    {
        if (gamePanel != null) gamePanel.SetActive(false);
        if (gameCam != null) gameCam.SetActive(false);
        if (duelloStatCam != null) duelloStatCam.SetActive(true);
        if (duelloPanel != null) duelloPanel.SetActive(true);
        if (duelloStatsObject != null) duelloStatsObject.SetActive(true);
        Haptics.Vibrate(10);
        if (Prefs.GetInt(StoreKeys.HandDuelloTutorial) == 0)
        {
            // Besides retiring the hand hint, this flag keeps the duel button unlocked in Update
            // from now on.
            Prefs.SetInt(StoreKeys.HandDuelloTutorial, 1);
            if (duelloHandTutorial != null) duelloHandTutorial.SetActive(false);
        }
        var gm = GameManager.instance;
        int stronger = Prefs.GetInt(StoreKeys.IsBotStronger);
        // The panel is already open at this point; without a manager, or with another flag value,
        // its numbers and Results stay as they were.
        if (gm == null || (stronger != 0 && stronger != 1)) return;
        int sb = Prefs.GetInt(StoreKeys.StrBot), tb = Prefs.GetInt(StoreKeys.StaBot);
        if (playerStr != null) playerStr.text = gm.strengthLevel.ToString();
        if (playerSta != null) playerSta.text = gm.staminaLevel.ToString();
        if (botStr != null) botStr.text = sb.ToString();
        if (botSta != null) botSta.text = tb.ToString();
        var (p, b) = Averages(gm.strengthLevel, gm.staminaLevel, sb, tb);
        // Results becomes 0 when the opponent's average is higher, 1 for a tie and 2 when the
        // player's is higher. It is written only when the stored flag agrees with the averages
        // just taken: with flag 1 and averages of 5 and 5, the old Results stays.
        if (stronger == 1)
        {
            if (p < b) Prefs.SetInt(StoreKeys.Results, 0);
        }
        else
        {
            if (p == b) Prefs.SetInt(StoreKeys.Results, 1);
            else if (p > b) Prefs.SetInt(StoreKeys.Results, 2);
        }
    }

    public void KeepTrainingButton()
    {
        // Undoes DuelloScene's switches in reverse order. As the interstitial's callback, it
        // leaves the duel panel up until it is called.
        void Back()
        {
            if (duelloStatsObject != null) duelloStatsObject.SetActive(false);
            if (duelloPanel != null) duelloPanel.SetActive(false);
            if (duelloStatCam != null) duelloStatCam.SetActive(false);
            if (gameCam != null) gameCam.SetActive(true);
            if (gamePanel != null) gamePanel.SetActive(true);
        }
        var ads = OrvikManager.instance != null ? OrvikManager.instance.adsManager : null;
        if (ads != null) ads.ShowInterstitial(Back, -1f, false); else Back();
    }

    public void GoDuelloButton()
    {
        static void Go() => SceneManager.LoadScene(Tempered.Scenes.BuildList.SwordDuello);
        var ads = OrvikManager.instance != null ? OrvikManager.instance.adsManager : null;
        if (ads != null) ads.ShowInterstitial(Go, -1f, false); else Go();
    }
}
