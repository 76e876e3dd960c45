using Tempered.Services;

namespace Tempered.Game.Duel;

/// <summary>
/// The sword fight's screen: the tap-to-start hint, the money and the combo counter while the fight runs;
/// the win sequence (level counter, reward, win panel with the ranking climb) or the loss sequence (camera
/// switch, fail panel) when a fighter falls; and the panels' buttons, which pay out, record the result for
/// the next opponent and return to the forge.
/// </summary>
public sealed class DuelUIManager : Component
{
    public static DuelUIManager instance;

    /// <summary>The label the decline button shows once it appears.</summary>
    // The panels' texts, by their catalogue keys; the combo is a format with a {count} slot.
    public const string DeclineLabel = "results.noThanks";
    public const string ComboPrefix = "fight.combo";
    /// <summary>What the claim says when it pays nothing: no advertisement to show, or one closed before its end.</summary>
    public const string NoAdText = "results.noAd", NotWatchedText = "results.notWatched";

    public Text taptoStartText;
    public Text comboText;
    /// <summary>Combo display; the fighter fires "0to1", "1to1.1" and "to0".</summary>
    public Animator comboAnim;
    public GameObject Winpanel, Failpanel, Gamepanel;
    /// <summary>The fight's two camera set-ups; a loss switches from the first to the second.</summary>
    public GameObject vcam1, vcam2;
    public Text moneyText;
    /// <summary>Reward × multiplier.</summary>
    public Text finalmoneyText;
    /// <summary>Money display; trigger "moneyanim".</summary>
    public Animator moneyAnim;
    /// <summary>The decline button; its first child holds its label.</summary>
    public GameObject gobackButton;
    /// <summary>Base money reward of the won fight; 0 until drawn.</summary>
    public int rewardWinInt;
    public int rewardWinIntMultiplier = 2;
    /// <summary>The ranking panel on the win panel.</summary>
    public GameObject leaderboard;
    /// <summary>A button hidden at start when the scene has pop-up items.</summary>
    public GameObject controlEndButton;
    public GameObject[] PopUpItems = Array.Empty<GameObject>();
    /// <summary>Reward × multiplier, on the claim button.</summary>
    public Text finalMoneytextRewarded;
    public Sprite moneyButtonColorful, moneyButtonNormal;
    /// <summary>The claim button's image.</summary>
    public Image moneyImage;

    /// <summary>The player's fighter and the opponent, as the scene pairs them.</summary>
    public IPlayerFighter player;
    public IOpponentAward opponent;
    /// <summary>Shown for a moment when a rewarded claim pays nothing; its text says why.</summary>
    public GameObject rewardedUnavailable;

    /// <summary>The leaderboard panel's vertical position and scale on the win panel.</summary>
    public const float LeaderboardY = 230f, LeaderboardScale = 1.2f;

    /// <summary>Raised when a rewarded claim paid nothing (no advertisement, or one closed early): the panel stays.</summary>
    public event Action rewardRefused;
    /// <summary>The stings of the win and the fail panel.</summary>
    public AudioClip victorySting, defeatSting;

    /// <summary>What declining a won fight pays, both ends included.</summary>
    public const int DeclineMin = 200, DeclineMax = 400;

    private bool _firstEnableDone;
    // Set once a button has paid out and asked for the forge: a rewarded claim that completes late (or a
    // second button) must not pay a second time.
    private bool _leaving;
    private RoutineHandle _unavailableFlash;
    // Set while the advertising service is being asked: a "no reward" that comes back at once means no
    // advertisement could be shown, one that comes later means the player closed it early.
    private bool _asking;

    private readonly CachedNumberText _money = new(grouped: true), _final = new(grouped: true), _finalRewarded = new(grouped: true),
        _combo = new(ComboPrefix, "count");

    protected override void Awake()
    {
        instance = this;
        Time.timeScale = 1f;
    }

    protected override void OnEnable()
    {
        if (_firstEnableDone) return;
        _firstEnableDone = true;
        foreach (var item in PopUpItems)
        {
            if (item != null) item.SetActive(true);
            if (controlEndButton != null) controlEndButton.SetActive(false);
            var panelAnimator = Winpanel != null ? Winpanel.GetComponent<Animator>() : null;
            if (panelAnimator != null) panelAnimator.enabled = true;
        }
        if (moneyImage != null) moneyImage.sprite = moneyButtonColorful;
    }

    protected override void Update()
    {
        if (player != null && player.DuelStarted && taptoStartText != null && taptoStartText.gameObject.activeSelf)
            taptoStartText.gameObject.SetActive(false);
        _money.Show(moneyText, Prefs.GetInt(StoreKeys.Money));
        int total = FinalReward;
        _final.Show(finalmoneyText, total);
        _finalRewarded.Show(finalMoneytextRewarded, total);
        if (comboText != null && player != null)
        {
            _combo.Show(comboText, player.comboCount);
            comboText.enabled = player.hitcombo;
        }
    }

    /// <summary>What the claim pays: the base reward times the chosen multiplier.</summary>
    public int FinalReward => (int)Math.Clamp((long)rewardWinInt * rewardWinIntMultiplier, int.MinValue, int.MaxValue);

    // ------------------------------------------------------------------ sequences

    /// <summary>The win sequence, as a timed routine for the fighter that landed the finishing blow to own.</summary>
    public IEnumerator<Wait> Win()
    {
        if (gobackButton != null) gobackButton.SetActive(false);
        yield return Wait.RealSeconds(2f);

        var hub = OrvikManager.instance;
        if (hub != null) hub.OnGameFinished(true, 0f);
        Time.timeScale = 0.5f;
        if (player == null || !player.playerWin) yield break;

        int level = Prefs.GetInt(StoreKeys.LevelCounter) + 1;
        Prefs.SetInt(StoreKeys.LevelCounter, level);
        if (hub != null) hub.OnGameStarted(level);
        // Each fifth level starts a new strip of five on the training screen (levels 6..10, 11..15, ...).
        if (level > 1 && (level - 1) % 5 == 0)
            Prefs.SetInt(StoreKeys.Leveltextnumber, Prefs.GetInt(StoreKeys.Leveltextnumber) + 5);
        Prefs.SetInt(StoreKeys.DuelWins, Prefs.GetInt(StoreKeys.DuelWins) + 1);
        Prefs.DeleteKey(StoreKeys.ActiveAI);
        Prefs.DeleteKey(StoreKeys.DuelloSceneFillImage);

        if (Winpanel != null) Winpanel.SetActive(true);
        SoundCues.Play(victorySting);
        if (leaderboard != null)
        {
            leaderboard.transform.ScaleTo(LeaderboardScale, 0f);
            var rt = leaderboard.rectTransform;
            if (rt != null) rt.AnchorMoveTo(new System.Numerics.Vector2(rt.anchoredPosition.X, LeaderboardY), 0f);
        }
        if (Gamepanel != null) Gamepanel.SetActive(false);
        if (moneyAnim != null) moneyAnim.SetTrigger("moneyanim");

        rewardWinInt = DrawReward();

        for (int i = 0; i < 100; i++) yield return Wait.RealSeconds(0.01f);
        yield return Wait.RealSeconds(1.25f);

        if (gobackButton != null)
        {
            gobackButton.SetActive(true);
            if (gobackButton.transform.childCount > ChildSlots.DeclineLabel)
            {
                var label = gobackButton.transform.GetChild(ChildSlots.DeclineLabel).GetComponent<Text>();
                LocalizedText.Show(label, DeclineLabel);
            }
        }
    }

    /// <summary>The base reward from the opponent's bounds; two A/B variants pay a bonus.</summary>
    private int DrawReward()
    {
        int min = opponent != null ? opponent.moneyAwardMin : 0;
        int max = opponent != null ? opponent.moneyAwardMax : 0;
        var hub = OrvikManager.instance;
        var ab = hub != null ? hub.abTestingManager : null;
        bool bonus = ab != null && (ab.IsPlayerSample("ShopMoneyBonus") || ab.IsPlayerSample("ShopUpgrades"));
        var (lo, hi) = RewardBounds(min, max, bonus);
        return Rng.RangeInclusive(lo, hi);
    }

    /// <summary>The range (both ends included) the base reward is drawn from; the bonus variants pay more.</summary>
    public static (int lo, int hi) RewardBounds(int awardMin, int awardMax, bool abBonus) =>
        abBonus ? (awardMin + 100, awardMax + 250) : (awardMin, awardMax);

    /// <summary>The loss sequence, as a timed routine for the opponent to own.</summary>
    public IEnumerator<Wait> Fail()
    {
        var hub = OrvikManager.instance;
        if (hub != null) hub.OnGameFinished(false, 0f);
        if (vcam1 != null) vcam1.SetActive(false);
        if (vcam2 != null) vcam2.SetActive(true);
        yield return Wait.RealSeconds(2f);

        Time.timeScale = 0.5f;
        if (player != null && player.aiWin)
        {
            if (Failpanel != null) Failpanel.SetActive(true);
            SoundCues.Play(defeatSting);
            if (Gamepanel != null) Gamepanel.SetActive(false);
        }
    }

    // ------------------------------------------------------------------ buttons

    /// <summary>Decline (after a win) or continue (after a loss): records the result, pays the small purse, back to the forge.</summary>
    public void GoFirstScene()
    {
        if (_leaving) return;
        _leaving = true;
        if (RecordResult()) Wallet.Earn(Rng.RangeInclusive(DeclineMin, DeclineMax));
        var ads = Ads;
        if (ads != null) ads.ShowInterstitial(LoadForge, -1f, false);
        else LoadForge();
    }

    /// <summary>Claims the multiplied reward: pays only when the rewarded advertisement was watched.</summary>
    public void GoFirstSceneRewarded()
    {
        if (_leaving) return;
        var ads = Ads;
        if (ads == null) { RewardedUnavailable(NoAdText); return; }
        _asking = true;
        try { ads.ShowRewarded(OnRewardedClosed); }
        finally { _asking = false; }
    }

    private void OnRewardedClosed(bool earned)
    {
        if (!earned) { RewardedUnavailable(_asking ? NoAdText : NotWatchedText); return; }
        if (_leaving) return;
        _leaving = true;
        RecordResult();
        Wallet.Earn(FinalReward);
        LoadForge();
    }

    /// <summary>Straight back to the forge: nothing is paid or stored.</summary>
    public void ReturnHome()
    {
        _leaving = true;
        LoadForge();
    }

    /// <summary>
    /// Stores the result the duel panel re-rolls the next opponent from; only a stored "isBotStronger" of 0
    /// or 1 takes part. Returns whether a win was recorded.
    /// </summary>
    private bool RecordResult()
    {
        int stronger = Prefs.GetInt(StoreKeys.IsBotStronger);
        if ((stronger != 0 && stronger != 1) || player == null) return false;
        if (player.aiWin)
        {
            Prefs.SetInt(StoreKeys.IsBotStronger, stronger);
            Prefs.SetInt(StoreKeys.Won, 0);
            return false;
        }
        if (!player.playerWin) return false;
        Prefs.SetInt(StoreKeys.IsBotStronger, 1);
        Prefs.SetInt(StoreKeys.Won, 1);
        Prefs.SetInt(StoreKeys.Randomy, Rng.RangeInclusive(1, 10));
        return true;
    }

    private static AdsManager Ads
    {
        get
        {
            var hub = OrvikManager.instance;
            return hub != null && hub.adsManager != null ? hub.adsManager : null;
        }
    }

    private static void LoadForge() => SceneManager.LoadScene(Tempered.Scenes.BuildList.Training);

    private void RewardedUnavailable(string why)
    {
        rewardRefused?.Invoke();
        if (rewardedUnavailable == null || !isActiveAndEnabled) return;
        LocalizedText.Show(rewardedUnavailable.GetComponent<Text>(), why);
        StopRoutine(_unavailableFlash);
        _unavailableFlash = StartRoutine(FlashUnavailable());
    }

    private IEnumerator<Wait> FlashUnavailable()
    {
        rewardedUnavailable.SetActive(true);
        yield return Wait.RealSeconds(1.5f);
        rewardedUnavailable.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
